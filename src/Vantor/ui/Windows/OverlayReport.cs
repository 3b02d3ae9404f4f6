using Engine;

namespace Vantor;

/// <summary>
/// Writes "overlay: none" once each scene has stood for a moment with no waiting overlay over
/// it, so a run driven from outside the game (the window run of the build checks) can tell a
/// screen that answers from one that waits.
/// </summary>
public sealed class OverlayReport(TextWriter output) : IFrameSystem
{
    public const string Line = "overlay: none";
    /// <summary>How long a scene stands uncovered before it counts: longer than a probe's first failure takes to cover it.</summary>
    public const double StandSeconds = 1.5;

    private Scene? scene;
    private double clearSince = -1;
    private bool reported;

    public void Tick(EngineHost host)
    {
        var now = host.Scenes.ActiveScene;
        double t = host.Clock.UnscaledTime;
        if (!ReferenceEquals(now, scene))
        {
            scene = now;
            reported = false;
            clearSince = -1;
        }
        if (reported) return;
        if (PanelsService.WindowsManager?.Processing is { } overlay && overlay.Exists() && overlay.ActiveInHierarchy)
        {
            clearSince = -1;
            return;
        }
        if (clearSince < 0) clearSince = t;
        if (t - clearSince < StandSeconds) return;
        reported = true;
        output.WriteLine(Line + " (" + now.Name + ")");
        output.Flush();
    }
}
