using System.Numerics;

namespace Engine.Backends;

/// <summary>What the host needs of a platform: a frame time, input, a screen to draw on.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }
    bool ShouldClose { get; }
    (int Width, int Height) ScreenSize { get; }
    (int Width, int Height) DisplaySize { get; }
    IGraphics Graphics { get; }
    string Clipboard { get; set; }

    void Attach(EngineHost host);
    /// <summary>Real seconds since the previous frame.</summary>
    float FrameDelta();
    /// <summary>Moves a manual clock along with a stepped frame (no-op for real clocks).</summary>
    void AdvanceClock(float dt);
    void PollInput(InputState input);
    /// <summary>Writes what was last drawn to a PNG file; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}

public enum FontStyle { Regular, Bold }

/// <summary>
/// Drawing, called only in the host's draw pass. Coordinates are window pixels with the
/// origin at the top-left corner (the engine's own screen space is bottom-left; the UI
/// converts once before drawing).
/// </summary>
public partial interface IGraphics
{
    int Width { get; }
    int Height { get; }
    void BeginFrame();
    void EndFrame();
    void Clear(Color color);
    void FillRect(Rect rect, Color color);
    void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Regular);
    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular);
    /// <summary>Clips drawing to a rectangle until the matching pop; nested clips intersect.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>A backend that can tell whether its window has the focus and whether it is minimised.</summary>
public interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimised { get; }
}

/// <summary>
/// A backend whose window keeps showing the last frame drawn: the host tells it of each frame it
/// does not draw (so it can take the window's events and keep the pace), and it tells the host
/// when the window needs its picture again (uncovered, say).
/// </summary>
public interface IRetainedScreen
{
    /// <summary>True once after the window asked for its picture again.</summary>
    bool TakeRedrawRequest();
    void FrameSkipped();
}
