/*
 * Rasterizes the lobby's pictures as white shapes on 128 by 128 textures. Each picture is a Lazy
 * field whose callback runs at the first read of its property; later reads return the same Sprite,
 * so a change made to one instance would show wherever it is used. Shapes are placed in texture
 * pixels around the centre at 64, 64, with y growing downwards.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The lobby's pictures, drawn once by code in white to be tinted: map emblems, seat kinds, arrows.</summary>
internal static class LobbyArt
{
    private const float W = 6; // the one stroke width of the emblems, in texture pixels

    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> globe = new(() => Draw("globe", t =>
    {
        var c = new Vector2(64, 64);
        ShapeRasterizer.StrokeCircle(t, c, 54, W, Color.White);
        // The curve must be closed because Ellipse stops one step short of its starting point.
        ShapeRasterizer.StrokePolyline(t, Ellipse(c, 24, 54), W, Color.White, closed: true);
        ShapeRasterizer.StrokePolyline(t, [new(10, 64), new(118, 64)], W, Color.White);
        // These lines lie 26 pixels above and below the centre, where the ring of radius 54 is
        // about 47 wide to each side; ending 44 out keeps them from sticking through it.
        ShapeRasterizer.StrokePolyline(t, [new(20, 38), new(108, 38)], W - 1, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(20, 90), new(108, 90)], W - 1, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(64, 10), new(64, 118)], W, Color.White);
    }));

    private static readonly Lazy<Sprite> temple = new(() => Draw("temple", t =>
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(12, 42), new(64, 12), new(116, 42) }, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(16, 46, 96, 9), 2, Color.White);
        // The left edges fall at 22, 46, 70 and 94 and the last column ends at 106, which centres
        // the row on x 64.
        for (int i = 0; i < 4; i++) ShapeRasterizer.FillRoundedRect(t, new Rect(22 + i * 24, 60, 12, 40), 2, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(12, 104, 104, 11), 2, Color.White);
    }));

    private static readonly Lazy<Sprite> human = new(() => Draw("human", t =>
    {
        ShapeRasterizer.FillCircle(t, new Vector2(64, 40), 22, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(26, 70, 76, 48), 22, Color.White);
    }));

    private static readonly Lazy<Sprite> bot = new(() => Draw("bot", t =>
    {
        ShapeRasterizer.StrokePolyline(t, [new(64, 14), new(64, 34)], W, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(64, 14), 7, Color.White);
        ShapeRasterizer.StrokeRoundedRect(t, new Rect(22, 36, 84, 64), 16, W + 2, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(48, 64), 9, Color.White);
        ShapeRasterizer.FillCircle(t, new Vector2(80, 64), 9, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(44, 106, 40, 10), 4, Color.White);
    }));

    private static readonly Lazy<Sprite> closed = new(() => Draw("closed", t =>
    {
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 46, W + 2, Color.White);
        // Each end lies about 45 pixels from the centre, just within the circle's radius of 46, so
        // the slash meets the ring without crossing it.
        ShapeRasterizer.StrokePolyline(t, [new(32, 96), new(96, 32)], W + 2, Color.White);
    }));

    private static readonly Lazy<Sprite> left = new(() => Draw("chevron left", t =>
        ShapeRasterizer.StrokePolyline(t, [new(80, 28), new(44, 64), new(80, 100)], 12, Color.White)));

    /// <summary>
    /// Mirrors the left chevron by taking 128 minus each x: 80 becomes 48 and 44 becomes 84. Change
    /// both together to keep the pair symmetric.
    /// </summary>
    private static readonly Lazy<Sprite> right = new(() => Draw("chevron right", t =>
        ShapeRasterizer.StrokePolyline(t, [new(48, 28), new(84, 64), new(48, 100)], 12, Color.White)));

    public static Sprite Globe => globe.Value;
    public static Sprite Temple => temple.Value;
    public static Sprite Human => human.Value;
    public static Sprite Bot => bot.Value;
    public static Sprite Closed => closed.Value;
    public static Sprite ChevronLeft => left.Value;
    public static Sprite ChevronRight => right.Value;

    private static Vector2[] Ellipse(Vector2 c, float rx, float ry)
    {
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            // The float cast prevents integer division, which would make every angle zero. The 48
            // points stand 7.5 degrees apart, so index 12 is at 90 degrees and the last at 352.5.
            float a = i / (float)pts.Length * MathF.PI * 2;
            pts[i] = c + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
        }
        return pts;
    }

    private static Sprite Draw(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 128, 128, draw);
}
