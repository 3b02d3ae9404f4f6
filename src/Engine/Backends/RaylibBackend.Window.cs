using Raylib_cs;

namespace Engine.Backends;

public sealed partial class RaylibBackend : IWindowState
{
    public bool IsFocused => !open || Raylib.IsWindowFocused();
    public bool IsMinimised => open && Raylib.IsWindowMinimized();
}
