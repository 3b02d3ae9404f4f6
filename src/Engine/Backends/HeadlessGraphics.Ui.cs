using System.Numerics;
using System.Text;
using Engine.Ui;

namespace Engine.Backends;

// What the UI drew in the last frame, for tests: counts and the characters in drawing order.
public sealed partial class HeadlessGraphics
{
    private int uiFrame = -1;
    private int quads, texturedQuads, glyphs;
    private readonly StringBuilder glyphText = new();
    private readonly List<UiQuad> quadList = new();

    /// <summary>Quads the UI drew in the last completed frame.</summary>
    public int QuadsDrawn => Fresh ? quads : 0;
    public int TexturedQuadsDrawn => Fresh ? texturedQuads : 0;
    public int GlyphsDrawn => Fresh ? glyphs : 0;
    /// <summary>Every character drawn in the last frame, in drawing order.</summary>
    public string GlyphText => Fresh ? glyphText.ToString() : "";
    public IReadOnlyList<UiQuad> Quads => Fresh ? quadList : Array.Empty<UiQuad>();

    private bool Fresh => uiFrame == Frames - 1;

    private void TouchFrame()
    {
        if (uiFrame == Frames) return;
        uiFrame = Frames;
        quads = texturedQuads = glyphs = 0;
        glyphText.Clear();
        quadList.Clear();
    }

    public void DrawQuad(Texture2D? texture, in UiQuad quad, Color color)
    {
        TouchFrame();
        quads++;
        if (texture is not null) texturedQuads++;
        quadList.Add(quad);
    }

    public void DrawGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 baselineOrigin, float scale, float rotationDegrees, Color color)
    {
        TouchFrame();
        glyphs++;
        glyphText.Append(char.ConvertFromUtf32(codepoint));
    }
}
