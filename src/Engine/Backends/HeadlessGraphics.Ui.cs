using System.Numerics;
using System.Text;
using Engine.Ui;

namespace Engine.Backends;

/// <summary>A quad as the UI drew it, with the clip in force (window pixels, top-left origin).</summary>
public readonly record struct DrawnQuad(Texture2D? Texture, UiQuad Quad, Color Color, Rect? Clip);

/// <summary>A character as the UI drew it: pen origin on the baseline (window pixels), scale and rotation.</summary>
public readonly record struct DrawnGlyph(int Codepoint, FontStyle Style, int PixelHeight, Vector2 Origin, float Scale, float Rotation, Color Color, Rect? Clip);

// What the UI drew in the last completed frame, for tests.
public sealed partial class HeadlessGraphics
{
    private int uiFrame = -1;
    private readonly List<DrawnQuad> quads = new();
    private readonly List<DrawnGlyph> glyphs = new();

    public IReadOnlyList<DrawnQuad> Quads => Fresh ? quads : Array.Empty<DrawnQuad>();
    public IReadOnlyList<DrawnGlyph> Glyphs => Fresh ? glyphs : Array.Empty<DrawnGlyph>();
    public int QuadsDrawn => Quads.Count;
    public int GlyphsDrawn => Glyphs.Count;

    /// <summary>Every character drawn in the last frame, in drawing order (spaces are not drawn).</summary>
    public string GlyphText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var g in Glyphs)
                sb.Append(g.Codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(g.Codepoint) : "\uFFFD");
            return sb.ToString();
        }
    }

    private bool Fresh => uiFrame == Frames - 1;

    // Nested clips intersect, as on screen.
    private Rect? CurrentClip()
    {
        Rect? r = null;
        foreach (var c in clips)
        {
            if (r is not { } a) { r = c; continue; }
            float x0 = MathF.Max(a.X, c.X), y0 = MathF.Max(a.Y, c.Y);
            float x1 = MathF.Min(a.XMax, c.XMax), y1 = MathF.Min(a.YMax, c.YMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        return r;
    }

    private void TouchFrame()
    {
        if (uiFrame == Frames) return;
        uiFrame = Frames;
        quads.Clear();
        glyphs.Clear();
    }

    public void DrawQuad(Texture2D? texture, in UiQuad quad, Color color)
    {
        TouchFrame();
        quads.Add(new DrawnQuad(texture, quad, color, CurrentClip()));
    }

    public void DrawGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 baselineOrigin, float scale, float rotationDegrees, Color color)
    {
        TouchFrame();
        glyphs.Add(new DrawnGlyph(codepoint, style, pixelHeight, baselineOrigin, scale, rotationDegrees, color, CurrentClip()));
    }
}
