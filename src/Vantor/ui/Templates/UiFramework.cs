using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// Sets up the window framework of a host once: registers its own templates, then builds, across
/// scene loads, the window manager's canvas and the services object holding the window
/// manager and the waiting-process registry. The features' templates are registered by the boot.
/// </summary>
public static class UiFramework
{
    public const string RootName = "UiRoot";
    public const string ServicesName = "UiServices";

    public static void RegisterTemplates(EngineHost host)
    {
        if (!host.Resources.HasTemplate(UiTemplates.WindowContainner)) UiTemplates.Register(host.Resources);
    }

    /// <summary>The live window manager, made with its canvas when there is none.</summary>
    public static PanelsService Install(EngineHost host)
    {
        RegisterTemplates(host);
        if (PanelsService.Instance is { } live) return live;
        var root = Controls.Canvas(RootName, UiTemplates.WindowsSortingOrder);
        root.SceneObject.AddComponent<KeepAcrossScenes>();
        root.SceneObject.AddComponent<FitNarrowScreens>();
        // Configured before it wakes: the window model is built when it is created.
        var services = new SceneObject(ServicesName);
        services.SetActive(false);
        var panels = services.AddComponent<PanelsService>();
        UiTemplates.Configure(panels, host.Resources);
        panels.DefaultContainnerRoot = root.SceneObject;
        services.AddComponent<ShowWaitingHandler>();
        services.AddComponent<CloseAppGuard>();
        services.AddComponent<KeepAcrossScenes>();
        services.SetActive(true);
        return panels;
    }
}

/// <summary>
/// Keeps its object across scene loads from the moment it wakes, so objects made while a scene
/// is being built still wake with that scene.
/// </summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
}

/// <summary>
/// Windows are laid out for 16:9. On a narrower screen their canvas keeps the reference width
/// (and grows taller) instead of the reference height, so nothing is cut at the sides.
/// </summary>
public sealed class FitNarrowScreens : Component
{
    protected override void Update()
    {
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = Host.Screen.Width * 9 < Host.Screen.Height * 16 ? 0 : 1;
    }
}
