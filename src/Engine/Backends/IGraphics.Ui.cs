using System.Numerics;
using Engine.Ui;

namespace Engine.Backends;

/// <summary>
/// A quad in window pixels (top-left origin), corners clockwise from the top-left, with the
/// texture region it shows (0..1, v down). Rotated and scaled UI draws as general quads.
/// </summary>
public readonly record struct UiQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, Vector2 UvMin, Vector2 UvMax)
{
    public static UiQuad FromRect(Rect r) => new(new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), Vector2.Zero, Vector2.One);

    public bool IsAxisAligned =>
        TopLeft.Y == TopRight.Y && BottomLeft.Y == BottomRight.Y && TopLeft.X == BottomLeft.X && TopRight.X == BottomRight.X;
}

// The UI's drawing members: textured quads and single glyphs. Text layout is done by the UI
// from the font files' own metrics; the backends only put each glyph where they are told.
public partial interface IGraphics
{
    /// <summary>Draws a quad with a texture region (or a solid colour when the texture is null), tinted.</summary>
    void DrawQuad(Texture2D? texture, in UiQuad quad, Color color);

    /// <summary>
    /// Draws one character rasterized at a whole pixel height, its pen on the baseline at the
    /// origin, scaled and rotated (degrees, clockwise on screen) about that origin.
    /// </summary>
    void DrawGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 baselineOrigin, float scale, float rotationDegrees, Color color);

    /// <summary>
    /// Glyphs of this style and height will be drawn soon: a backend that rasterizes a font
    /// size on first use may start on it now, away from the drawing thread.
    /// </summary>
    void PrepareGlyphs(FontStyle style, int pixelHeight) { }
}
