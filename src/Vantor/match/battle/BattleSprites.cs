/*
 * Draws the battle pictures in code, mostly as white shapes, and hands them out as sprites. The
 * first read of a property runs its Lazy callback, which for most pictures goes through Draw and
 * the shape rasterizer; later reads return the same sprite. The right-hand tip and laurel are made
 * by Mirror from the finished left ones, so reading one first also draws its left partner.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>The drawn pictures of the battle screens: banner, banner tips, laurels, emblem, shine and crossed swords.</summary>
public static class BattleSprites
{
    // Texture coordinates run from the top-left corner, y down.
    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> banner = new(() => Draw("banner", 256, 64, t =>
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(4, 6), new(252, 6), new(252, 58), new(4, 58) }, Color.White);
        // A darker lower half and a light rim give the ribbon its fold.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(4, 36), new(252, 36), new(252, 58), new(4, 58) }, new Color(0.78f, 0.78f, 0.78f));
        // The rims come last, or the darker half would cover the lower one.
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(6, 9), new(250, 9) }, 3, new Color(1, 0.9f, 0.6f), false);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(6, 55), new(250, 55) }, 3, new Color(1, 0.9f, 0.6f), false);
    }));

    /// <summary>
    /// The fifth point, (40, 32), cuts a notch 38 pixels deep into the left edge.
    /// </summary>
    private static readonly Lazy<Sprite> tip = new(() => Draw("banner tip", 128, 64, t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(2, 8), new(126, 8), new(126, 56), new(2, 56), new(40, 32) }, Color.White)));

    private static readonly Lazy<Sprite> laurel = new(() => Draw("laurel", 128, 128, t =>
    {
        // A stem curving up the left side, pointed leaves on both sides of it.
        var gold = Color.White;
        var stem = new Vector2[9];
        for (int i = 0; i < stem.Length; i++)
        {
            // The angle runs from 90 to 189 degrees, which takes the points from (92, 112) to
            // about (33, 52).
            float a = MathF.PI * (0.5f + 0.55f * i / (stem.Length - 1f));
            stem[i] = new Vector2(92 + 60 * MathF.Cos(a), 64 + 52 * MathF.Sin(a) - 4);
        }
        // Turns the order round, and with it the way the leaves point, since they take their
        // direction from neighbouring points.
        Array.Reverse(stem);
        ShapeRasterizer.StrokePolyline(t, stem, 4, gold);
        // Starts at 1 because a direction needs the point before it. The paired leaves lean out
        // about 48 degrees from the stem and shrink from 21 to 14 pixels.
        for (int i = 1; i < stem.Length; i++)
        {
            Vector2 c = stem[i], dir = Vector2.Normalize(stem[i] - stem[i - 1]), side = new(dir.Y, -dir.X);
            foreach (float sgn in new[] { -1f, 1f })
                Leaf(t, c + side * 3 * sgn, Vector2.Normalize(dir + side * 1.1f * sgn), 22 - i, 6.5f, gold);
        }
        Leaf(t, stem[^1], Vector2.Normalize(stem[^1] - stem[^2]), 16, 6, gold);
    }));

    private static void Leaf(Texture2D t, Vector2 at, Vector2 dir, float length, float width, Color c)
    {
        var n = new Vector2(-dir.Y, dir.X);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Five points go out along one side and five come back along the other. With length 16
            // and width 6, points 2 and 7 both lie 8 along, 6 out to either side, so the leaf is
            // 12 across. The lengths hold for a dir of length 1.
            float k = i < 5 ? i / 4f : (9 - i) / 4f;
            float w = MathF.Sin(k * MathF.PI) * width * (i < 5 ? 1 : -1);
            pts[i] = at + dir * (k * length) + n * w;
        }
        ShapeRasterizer.FillPolygon(t, pts, c);
    }

    private static readonly Lazy<Sprite> star = new(() => Draw("emblem star", 128, 128, t =>
    {
        ShapeRasterizer.FillCircle(t, new Vector2(64, 64), 60, Color.White.WithAlpha(0.35f));
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees from the top, outer and inner radius by turns: point 0 is (64,
            // 10), point 1 about (77, 46).
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 54 : 22;
            pts[i] = new Vector2(64 + r * MathF.Cos(a), 64 + r * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, pts, Color.White);
    }));

    private static readonly Lazy<Sprite> shine = new(() => Draw("shine", 256, 256, t =>
    {
        ShapeRasterizer.FillCircle(t, new Vector2(128, 128), 60, Color.White.WithAlpha(0.16f));
        for (int i = 0; i < 16; i++)
        {
            // Rays start 22.5 degrees apart and each fills a quarter of that, about 5.6 degrees.
            float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 64;
            var c = new Vector2(128, 128);
            ShapeRasterizer.FillPolygon(t, new[] { c, c + 126 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 126 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)) },
                Color.White.WithAlpha(0.17f));
        }
    }));

    private static readonly Lazy<Sprite> swords = new(() => Draw("crossed swords", 128, 128, t =>
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign mirrors the blade: 1 runs from (20, 20) to (102, 104), -1 from (108, 20) to
            // (26, 104).
            Vector2 a = new(64 - 44 * s, 20), b = new(64 + 38 * s, 104);
            ShapeRasterizer.StrokePolyline(t, new[] { a, b }, 10, Color.White);
            // The guard crosses the blade at right angles, 78% of the way from a to b, reaching 18
            // pixels to each side.
            Vector2 g = Vector2.Lerp(a, b, 0.78f), n = Vector2.Normalize(new Vector2(b.Y - a.Y, -(b.X - a.X)));
            ShapeRasterizer.StrokePolyline(t, new[] { g - n * 18, g + n * 18 }, 9, Color.White);
        }
    }));

    private static readonly Lazy<Sprite> tipRight = new(() => Mirror(Tip, "banner tip right"));
    private static readonly Lazy<Sprite> laurelRight = new(() => Mirror(Laurel, "laurel right"));

    /// <summary>The tail and the laurel of the right side (pictures are mirrored in their pixels, not by a negative scale).</summary>
    public static Sprite TipRight => tipRight.Value;
    public static Sprite LaurelRight => laurelRight.Value;

    /// <summary>
    /// Writes into a new texture and leaves the source as it is; in a picture 128 wide, column 0
    /// lands in column 127.
    /// </summary>
    private static Sprite Mirror(Sprite source, string name)
    {
        var src = source.Texture!;
        var t = new Texture2D(src.Width, src.Height, name);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                t.SetPixel(src.Width - 1 - x, y, src.GetPixel(x, y));
        t.Apply();
        return Sprite.Create(t, name: name);
    }

    public static Sprite Banner => banner.Value;
    public static Sprite Tip => tip.Value;
    public static Sprite Laurel => laurel.Value;
    public static Sprite Star => star.Value;
    public static Sprite Shine => shine.Value;
    public static Sprite Swords => swords.Value;

    private static Sprite Draw(string name, int w, int h, Action<Texture2D> draw) => Sprite.Drawn(name, w, h, draw);
}
