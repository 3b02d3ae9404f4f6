using Raylib_cs;

namespace Engine.Backends;

public sealed partial class RaylibBackend : IWindowState
{
    public bool IsFocused => !open || Raylib.IsWindowFocused();
    public bool IsMinimised => open && Raylib.IsWindowMinimized();

    private volatile bool exposed;

    /// <summary>The window system asked for the window's picture again (uncovered, restored).</summary>
    private void OnRefresh() => exposed = true;

    public bool TakeRedrawRequest()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    // A frame not drawn still takes the window's events, which drawing does at its end.
    public void FrameSkipped()
    {
        if (open) Raylib.PollInputEvents();
    }
}
