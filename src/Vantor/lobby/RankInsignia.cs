using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The rank insignia drawn by code in white to be tinted: five of the classic map (chevrons, then
/// stars) and seven of the Roman map (bars, then eagle, laurel and crown). Rank 1 is the first.
/// </summary>
public static class RankInsignia
{
    public const int ClassicCount = 5;
    public const int RomaCount = 7;

    // Drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite[]> classic = new(() => Enumerable.Range(1, ClassicCount).Select(r => Draw("rank classic " + r, t => Classic(t, r))).ToArray());
    private static readonly Lazy<Sprite[]> roma = new(() => Enumerable.Range(1, RomaCount).Select(r => Draw("rank roma " + r, t => Roma(t, r))).ToArray());

    public static IReadOnlyList<Sprite> For(MapType map) => map == MapType.ROMA ? roma.Value : classic.Value;

    /// <summary>The insignia of a rank, clamped to the map's range.</summary>
    public static Sprite Of(MapType map, int rank)
    {
        var all = For(map);
        return all[Math.Clamp(rank, 1, all.Count) - 1];
    }

    private static void Classic(Texture2D t, int rank)
    {
        if (rank <= 3)
        {
            for (int i = 0; i < rank; i++) Chevron(t, 40 + i * 26 - (rank - 1) * 13);
            return;
        }
        Star(t, new Vector2(64, rank == 4 ? 64 : 46), rank == 4 ? 46 : 34);
        if (rank == 5)
        {
            Chevron(t, 92);
            Chevron(t, 114);
        }
    }

    private static void Roma(Texture2D t, int rank)
    {
        if (rank <= 3)
        {
            for (int i = 0; i < rank; i++)
                ShapeRasterizer.FillRoundedRect(t, new Rect(24, 54 + (i - (rank - 1) / 2f) * 26, 80, 14), 3, Color.White);
            return;
        }
        switch (rank)
        {
            case 4: // the eagle: wings and a head over a bar
                ShapeRasterizer.FillPolygon(t, new Vector2[] { new(10, 40), new(64, 70), new(118, 40), new(100, 80), new(64, 92), new(28, 80) }, Color.White);
                ShapeRasterizer.FillCircle(t, new Vector2(64, 44), 13, Color.White);
                ShapeRasterizer.FillRoundedRect(t, new Rect(40, 100, 48, 10), 3, Color.White);
                break;
            case 5:
                Laurel(t);
                break;
            case 6:
                Laurel(t);
                ShapeRasterizer.FillRoundedRect(t, new Rect(44, 58, 40, 12), 3, Color.White);
                break;
            default: // the crown
                ShapeRasterizer.FillPolygon(t, new Vector2[] { new(16, 96), new(16, 40), new(40, 66), new(64, 28), new(88, 66), new(112, 40), new(112, 96) }, Color.White);
                ShapeRasterizer.FillRoundedRect(t, new Rect(16, 102, 96, 12), 3, Color.White);
                break;
        }
    }

    private static void Chevron(Texture2D t, float y) =>
        ShapeRasterizer.StrokePolyline(t, [new(22, y - 14), new(64, y + 12), new(106, y - 14)], 12, Color.White);

    private static void Star(Texture2D t, Vector2 c, float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.42f;
            pts[i] = c + new Vector2(rr * MathF.Cos(a), rr * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, pts, Color.White);
    }

    // Two branches of leaves closing a ring.
    private static void Laurel(Texture2D t)
    {
        var c = new Vector2(64, 64);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 6; i++)
            {
                float a = MathF.PI / 2 + side * (0.45f + i * 0.42f);
                var p = c + new Vector2(46 * MathF.Cos(a), 46 * MathF.Sin(a));
                ShapeRasterizer.FillCircle(t, p, 9, Color.White);
            }
        }
    }

    private static Sprite Draw(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 128, 128, draw);
}
