using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The 30 shields of the older clans, "Clan00" to "Clan29", drawn by code and answered by the
/// picture loader without a download. Each pairs one of ten field colourings with one of three
/// outlines, so no two share both; the division and the charge vary on top of that.
/// </summary>
public static class ClanShields
{
    public const int Count = 30;
    public const int Size = 128;
    public const string Prefix = "Clan";

    // Field, second field, charge.
    private static readonly (uint Field, uint Second, uint Charge)[] Palette =
    [
        (0x1E3A8A, 0x2F5BD0, 0xF4C542), // blue
        (0x8E1B1B, 0xC0392B, 0xF4C542), // red
        (0x1B5E20, 0x2E8B3A, 0xF7F1DE), // green
        (0x4A148C, 0x7B3FC4, 0xF4C542), // purple
        (0x212121, 0x4A4A4A, 0xE0E0E0), // black
        (0xB8860B, 0xE0B040, 0x3A1F0B), // gold
        (0x0D5B6B, 0x1C8FA3, 0xF7F1DE), // teal
        (0x6D2E12, 0xA0522D, 0xF4C542), // brown
        (0xE8E2D0, 0xFFFFFF, 0x8E1B1B), // silver
        (0xC2571A, 0xF08A3C, 0x1E1E1E), // orange
    ];

    private static readonly Lazy<Sprite>[] shields = Enumerable.Range(0, Count).Select(i => new Lazy<Sprite>(() => Draw(i))).ToArray();

    private static readonly Lazy<Sprite> blank = new(() => Sprite.Drawn("Clan shield outline", Size, Size, t =>
        ShapeRasterizer.StrokePolyline(t, Outline(0), 8, Color.White, closed: true)));

    /// <summary>An empty shield in white, to be tinted: the mark of no clan.</summary>
    public static Sprite Blank => blank.Value;

    /// <summary>The picture name of a shield index: "Clan" and the index in two digits.</summary>
    public static string NameOf(int index) => Prefix + index.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The shield of a picture name ("Clan07" or "Clan07.png"); null for any other name.</summary>
    public static Sprite? Find(string? name) => IndexOf(name) is int i ? shields[i].Value : null;

    /// <summary>The index a shield's picture name names; null when it names none of the 30.</summary>
    public static int? IndexOf(string? name)
    {
        if (name is null) return null;
        string n = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        if (n.Length != Prefix.Length + 2 || !n.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        if (!char.IsAsciiDigit(n[^2]) || !char.IsAsciiDigit(n[^1])) return null;
        int i = (n[^2] - '0') * 10 + (n[^1] - '0');
        return i < Count ? i : null;
    }

    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static Sprite Draw(int index)
    {
        var (field, second, charge) = Palette[index % 10];
        int outline = index / 10;
        var shape = Outline(outline);
        var rim = Hex(0xD4AF37);
        var ink = Hex(0x15110C);
        return Sprite.Drawn(NameOf(index), Size, Size, t =>
        {
            ShapeRasterizer.FillPolygon(t, Grow(shape, new Vector2(64, 64), 5), ink);
            ShapeRasterizer.FillPolygon(t, shape, Hex(field));
            // The division: per pale, per fess or per bend, in the second colour.
            var half = ((index + outline) % 3) switch
            {
                0 => Clip(shape, p => p.X >= 64),
                1 => Clip(shape, p => p.Y >= 62),
                _ => Clip(shape, p => p.X - p.Y >= 0),
            };
            if (half.Length >= 3) ShapeRasterizer.FillPolygon(t, half, Hex(second));
            Charge(t, index % 7, Hex(charge), ink);
            ShapeRasterizer.StrokePolyline(t, shape, 4, rim, closed: true);
        });
    }

    // Heater, rounded and kite outlines, in texture pixels (y down).
    private static Vector2[] Outline(int kind)
    {
        var pts = new List<Vector2>();
        switch (kind)
        {
            case 0:
                pts.Add(new(18, 14));
                pts.Add(new(110, 14));
                pts.Add(new(110, 60));
                for (int i = 1; i <= 12; i++)
                {
                    float a = i / 12f;
                    pts.Add(new(110 - 46 * a, 60 + 56 * MathF.Sin(a * MathF.PI / 2)));
                }
                for (int i = 11; i >= 0; i--)
                {
                    float a = i / 12f;
                    pts.Add(new(18 + 46 * a, 60 + 56 * MathF.Sin(a * MathF.PI / 2)));
                }
                break;
            case 1:
                pts.Add(new(20, 14));
                pts.Add(new(108, 14));
                pts.Add(new(108, 72));
                for (int i = 1; i < 16; i++)
                {
                    float a = i / 16f * MathF.PI;
                    pts.Add(new(64 + 44 * MathF.Cos(a), 72 + 44 * MathF.Sin(a)));
                }
                pts.Add(new(20, 72));
                break;
            default:
                for (int i = 0; i <= 10; i++)
                {
                    float a = i / 10f;
                    pts.Add(new(22 + 84 * a, 18 - 8 * MathF.Sin(a * MathF.PI)));
                }
                pts.Add(new(112, 40));
                pts.Add(new(64, 120));
                pts.Add(new(16, 40));
                break;
        }
        return pts.ToArray();
    }

    // The part of a convex outline on one side of a straight line (the side test must be linear).
    private static Vector2[] Clip(Vector2[] poly, Func<Vector2, bool> inside)
    {
        var output = new List<Vector2>();
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            bool ina = inside(a), inb = inside(b);
            if (ina) output.Add(a);
            if (ina != inb)
            {
                // Bisect the edge for the crossing point.
                Vector2 lo = a, hi = b;
                for (int k = 0; k < 20; k++)
                {
                    var mid = (lo + hi) / 2;
                    if (inside(mid) == ina) lo = mid; else hi = mid;
                }
                output.Add((lo + hi) / 2);
            }
        }
        return output.ToArray();
    }

    private static void Charge(Texture2D t, int kind, Color c, Color ink)
    {
        var centre = new Vector2(64, 60);
        switch (kind)
        {
            case 0: // star
                var star = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float r = i % 2 == 0 ? 30 : 12;
                    star[i] = centre + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
                }
                ShapeRasterizer.FillPolygon(t, Grow(star, centre, 3), ink);
                ShapeRasterizer.FillPolygon(t, star, c);
                break;
            case 1: // cross
                ShapeRasterizer.FillRoundedRect(t, new Rect(56, 26, 16, 70), 3, c);
                ShapeRasterizer.FillRoundedRect(t, new Rect(32, 48, 64, 16), 3, c);
                break;
            case 2: // chevrons
                ShapeRasterizer.StrokePolyline(t, [new(34, 70), new(64, 44), new(94, 70)], 11, c);
                ShapeRasterizer.StrokePolyline(t, [new(40, 92), new(64, 71), new(88, 92)], 8, c);
                break;
            case 3: // roundel with a ring
                ShapeRasterizer.FillCircle(t, centre, 25, ink);
                ShapeRasterizer.FillCircle(t, centre, 22, c);
                ShapeRasterizer.StrokeCircle(t, centre, 12, 5, ink);
                break;
            case 4: // lozenge
                Vector2[] lozenge = [new(64, 26), new(92, 62), new(64, 98), new(36, 62)];
                ShapeRasterizer.FillPolygon(t, Grow(lozenge, new Vector2(64, 62), 3), ink);
                ShapeRasterizer.FillPolygon(t, lozenge, c);
                break;
            case 5: // tower
                ShapeRasterizer.FillRoundedRect(t, new Rect(42, 44, 44, 48), 2, c);
                for (int i = 0; i < 3; i++) ShapeRasterizer.FillRoundedRect(t, new Rect(42 + i * 17, 32, 10, 14), 0, c);
                ShapeRasterizer.FillRoundedRect(t, new Rect(57, 70, 14, 22), 6, ink);
                break;
            default: // crown
                Vector2[] crown = [new(34, 86), new(34, 46), new(49, 62), new(64, 36), new(79, 62), new(94, 46), new(94, 86)];
                ShapeRasterizer.FillPolygon(t, crown, c);
                ShapeRasterizer.FillRoundedRect(t, new Rect(34, 78, 60, 4), 0, ink);
                break;
        }
    }

    private static Vector2[] Grow(Vector2[] pts, Vector2 c, float by) =>
        pts.Select(p => c + (p - c) * ((Vector2.Distance(p, c) + by) / MathF.Max(1, Vector2.Distance(p, c)))).ToArray();
}
