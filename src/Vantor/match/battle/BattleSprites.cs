using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>The drawn pictures of the battle screens: banner, banner tips, laurels, emblem, shine and crossed swords.</summary>
public static class BattleSprites
{
    private static readonly Lazy<Sprite> banner = new(() => Draw("banner", 256, 64, t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(0, 6), new(256, 6), new(250, 32), new(256, 58), new(0, 58), new(6, 32) }, Color.White)));

    private static readonly Lazy<Sprite> tip = new(() => Draw("banner tip", 128, 64, t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(0, 10), new(128, 10), new(96, 32), new(128, 54), new(0, 54) }, Color.White)));

    private static readonly Lazy<Sprite> laurel = new(() => Draw("laurel", 128, 128, t =>
    {
        // A branch curving up the left side, leaves on both sides of it.
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * (0.95f - i * 0.11f);
            var c = new Vector2(64 + 46 * MathF.Cos(a), 70 - 52 * MathF.Sin(a) + 24);
            var dir = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(dir.Y, -dir.X);
            foreach (float s in new[] { -1f, 1f })
            {
                Vector2 tipPt = c + side * 18 * s + dir * 6, b0 = c + dir * 7, b1 = c - dir * 7;
                ShapeRasterizer.FillPolygon(t, new[] { b0, tipPt, b1, c + side * 6 * s }, Color.White);
            }
        }
    }));

    private static readonly Lazy<Sprite> star = new(() => Draw("emblem star", 128, 128, t =>
    {
        ShapeRasterizer.FillCircle(t, new Vector2(64, 64), 60, Color.White.WithAlpha(0.35f));
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 54 : 22;
            pts[i] = new Vector2(64 + r * MathF.Cos(a), 64 + r * MathF.Sin(a));
        }
        ShapeRasterizer.FillPolygon(t, pts, Color.White);
    }));

    private static readonly Lazy<Sprite> shine = new(() => Draw("shine", 256, 256, t =>
    {
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = a0 + MathF.Tau / 36;
            var c = new Vector2(128, 128);
            ShapeRasterizer.FillPolygon(t, new[] { c, c + 126 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 126 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)) },
                Color.White.WithAlpha(0.55f));
        }
    }));

    private static readonly Lazy<Sprite> swords = new(() => Draw("crossed swords", 128, 128, t =>
    {
        foreach (float s in new[] { -1f, 1f })
        {
            Vector2 a = new(64 - 44 * s, 20), b = new(64 + 38 * s, 104);
            ShapeRasterizer.StrokePolyline(t, new[] { a, b }, 10, Color.White);
            Vector2 g = Vector2.Lerp(a, b, 0.78f), n = Vector2.Normalize(new Vector2(b.Y - a.Y, -(b.X - a.X)));
            ShapeRasterizer.StrokePolyline(t, new[] { g - n * 18, g + n * 18 }, 9, Color.White);
        }
    }));

    public static Sprite Banner => banner.Value;
    public static Sprite Tip => tip.Value;
    public static Sprite Laurel => laurel.Value;
    public static Sprite Star => star.Value;
    public static Sprite Shine => shine.Value;
    public static Sprite Swords => swords.Value;

    private static Sprite Draw(string name, int w, int h, Action<Texture2D> draw)
    {
        var t = new Texture2D(w, h, name);
        t.Fill(Color.White.WithAlpha(0));
        draw(t);
        t.Apply();
        return Sprite.Create(t, name: name);
    }
}
