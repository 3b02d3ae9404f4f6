/*
 * Each icon sits in a Lazy whose callback draws it when its property is first read; later reads
 * return the stored result without drawing again.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Small icons the controls use, drawn once by code at 64 pixels (white, to be tinted) and
/// shared by every host.
/// </summary>
public static class BuiltinSprites
{
    private static readonly Lazy<Sprite> checkmark = new(() => Icon("checkmark", t =>
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(14, 34), new(27, 47), new(51, 18) }, 8, Color.White)));

    /// <summary>
    /// Y grows downward, so the middle point at 42 lies below the ends at 24 and the tip points
    /// down.
    /// </summary>
    private static readonly Lazy<Sprite> chevronDown = new(() => Icon("chevron down", t =>
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(14, 24), new(32, 42), new(50, 24) }, 7, Color.White)));

    private static readonly Lazy<Sprite> chevronUp = new(() => Icon("chevron up", t =>
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(14, 40), new(32, 22), new(50, 40) }, 7, Color.White)));

    /// <summary>
    /// Two separate strokes, because one polyline through all four points would also draw the side
    /// from (48, 48) to (48, 16).
    /// </summary>
    private static readonly Lazy<Sprite> cross = new(() => Icon("cross", t =>
    {
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(16, 16), new(48, 48) }, 7, Color.White);
        ShapeRasterizer.StrokePolyline(t, new Vector2[] { new(48, 16), new(16, 48) }, 7, Color.White);
    }));

    /// <summary>
    /// Radius 30 around 32 spans 2 to 62, so the soft edge is not cut off at the border.
    /// </summary>
    private static readonly Lazy<Sprite> disc = new(() => Icon("disc", t => ShapeRasterizer.FillCircle(t, new Vector2(32, 32), 30, Color.White)));

    public static Sprite Checkmark => checkmark.Value;
    public static Sprite ChevronDown => chevronDown.Value;
    public static Sprite ChevronUp => chevronUp.Value;
    public static Sprite Cross => cross.Value;
    public static Sprite Disc => disc.Value;

    /// <summary>
    /// The points and stroke widths above are absolute pixels on this 64 by 64 grid, so changing
    /// the size means rescaling them all.
    /// </summary>
    private static Sprite Icon(string name, Action<Texture2D> draw) => Sprite.Drawn(name, 64, 64, draw);
}
