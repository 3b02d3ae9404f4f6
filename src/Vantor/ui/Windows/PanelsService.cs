using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>
/// The layered window manager. Six layers (panel, menu, sub-menu, popup, warning, processing)
/// each hold at most one window and one blackout under it; screens describe navigation steps
/// and hand them to <see cref="Process(NavigationDefinition)"/>. The window model is
/// per engine host: built once under a root that outlives scene loads, which clear every layer
/// but the processing overlay.
/// </summary>
public partial class PanelsService : MyDebugableComponent
{
    public const string ExceptionPrefix = "Panels Service Exception |";
    public const string UnknownWindowType = "Panels Service - Unknown Window Type";
    public const string NoContainerTemplate = "Panels Service - no container template was found";

    private static PanelsService? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<PanelsService?> instanceSlot = new();

    /// <summary>The live service; absent before the first one and after it is destroyed.</summary>
    public static PanelsService? Instance => instance.Exists() ? instance : null;

    public static WindowManagementModel? WindowsManager { get => WindowsManagerSlot.Value; set => WindowsManagerSlot.Value = value; }
    private static readonly HostLocal<WindowManagementModel?> WindowsManagerSlot = new();

    /// <summary>The extra-popups container, where the popup stack puts its unstacked popups.</summary>
    public static Transform? PopupTransform => WindowsManager?.ExtraPopups is { } extra && extra.Exists() ? extra.Transform : null;

    // ---- Configuration ----
    public SceneObject? WindowContainnerTemplate;
    public SceneObject? DefaultContainnerRoot;
    public SceneObject? SceneContainnerRoot;
    public string SceneContainnerRootName = "_Screens";

    // The warnings' and blackouts' templates are named at configuration and built on first use.
    private readonly Dictionary<string, (string? Name, SceneObject? Built)> templateSlots = new(StringComparer.Ordinal);

    /// <summary>Builds a template by name; the configuration sets it with the names.</summary>
    public Func<string, SceneObject?>? TemplateSource;

    /// <summary>Names the template a slot gets on first use (a set value wins).</summary>
    public void NameTemplate(string slot, string templateName) => templateSlots[slot] = (templateName, null);

    private SceneObject? Slot([System.Runtime.CompilerServices.CallerMemberName] string slot = "")
    {
        if (!templateSlots.TryGetValue(slot, out var s)) return null;
        if (s.Built is null && s.Name is { } name && TemplateSource is { } source)
            templateSlots[slot] = s = (name, source(name));
        return s.Built;
    }

    private void SetSlot(SceneObject? value, [System.Runtime.CompilerServices.CallerMemberName] string slot = "") => templateSlots[slot] = (null, value);

    public SceneObject? WarningDefault { get => Slot(); set => SetSlot(value); }
    public SceneObject? warningDefaultRoman { get => Slot(); set => SetSlot(value); }
    public SceneObject? WarningTournament { get => Slot(); set => SetSlot(value); }
    public SceneObject? warningTournamentRoman { get => Slot(); set => SetSlot(value); }
    public SceneObject? WarningConfirmationDefault { get => Slot(); set => SetSlot(value); }
    public SceneObject? WarningConfirmationDefaultRoman { get => Slot(); set => SetSlot(value); }
    public SceneObject? ProcessingDefault { get => Slot(); set => SetSlot(value); }

    public SceneObject? PanelDefaultBlackout { get => Slot(); set => SetSlot(value); }
    public SceneObject? PopupDefaultBlackout { get => Slot(); set => SetSlot(value); }
    public SceneObject? MenuDefaultBlackout { get => Slot(); set => SetSlot(value); }
    public SceneObject? SubMenuDefaultBlackout { get => Slot(); set => SetSlot(value); }
    public SceneObject? WarningDefaultBlackout { get => Slot(); set => SetSlot(value); }
    public SceneObject? ProcessingDefaultBlackout { get => Slot(); set => SetSlot(value); }

    public AnimationSettingsGroup PanelSettings = Group(
        Settings(1.5f, EaseType.OutExpo, scale: (2, 1)),
        Settings(1f, EaseType.InExpo));
    public AnimationSettingsGroup MenuSettings = Group(
        Settings(1f, EaseType.OutExpo, move: (new Vector3(1000, 0, 0), Vector3.Zero)),
        Settings(0.5f, EaseType.InExpo, move: (Vector3.Zero, new Vector3(-1000, 0, 0))));
    public AnimationSettingsGroup SubMenuSettings = Group(
        Settings(1f, EaseType.OutExpo, fade: (0, 1), move: (new Vector3(0, -200, 0), Vector3.Zero)),
        Settings(0.5f, EaseType.InExpo, fade: (1, 0), move: (Vector3.Zero, new Vector3(0, -200, 0))));
    public AnimationSettingsGroup PopupSettings = Group(
        Settings(1f, EaseType.OutExpo, scale: (2, 1), fade: (0, 1)),
        Settings(0.5f, EaseType.InExpo, scale: (1, 2), fade: (1, 0)));
    public AnimationSettingsGroup WarningSettings = Group(
        Settings(1f, EaseType.OutExpo, scale: (2, 1)),
        Settings(0.5f, EaseType.InExpo, fade: (1, 0)));
    public AnimationSettingsGroup ProcessingSettings = Group(
        Settings(1f, EaseType.OutExpo, scale: (0.5f, 1)),
        Settings(0.5f, EaseType.Linear, fade: (1, 0)));
    public AnimationSettingsGroup BlackoutSettings = Group(
        Settings(1f, EaseType.OutExpo, fade: (0, 1)),
        Settings(0.5f, EaseType.InExpo, fade: (1, 0)));

    private static AnimationSettingsGroup Group(AnimationSettings open, AnimationSettings close) =>
        new() { OpenProperties = open, CloseProperties = close };

    private static AnimationSettings Settings(float duration, EaseType ease, (float From, float To)? scale = null,
        (float From, float To)? fade = null, (Vector3 From, Vector3 To)? move = null)
    {
        var s = new AnimationSettings { BaseProperties = { Duration = duration, EaseType = ease } };
        if (scale is { } sc) s.ScaleProperties = new AnimationScaleProperties { UseAnimation = true, ScaleFrom = sc.From, ScaleTo = sc.To };
        if (fade is { } f) s.FadeProperties = new AnimationFadeProperties { UseAnimation = true, FadeFrom = f.From, FadeTo = f.To };
        if (move is { } m) s.MoveProperties = new AnimationMoveProperties { UseAnimation = true, MoveFrom = m.From, MoveTo = m.To };
        return s;
    }

    // ---- Life cycle ----

    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else SceneObject.Destroy(SceneObject);
        if (WindowsManager is null) SetWindowsManager(null);
        Host.Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy()
    {
        Host.Scenes.SceneLoaded -= SceneLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Every layer but the processing overlay goes, at once; the extra popups stay.
    private void SceneLoaded(Scene scene)
    {
        if (!WindowContainnerTemplate.Exists())
        {
            error(NoContainerTemplate);
            return;
        }
        InstaClose(WindowType.Warning, true, false);
        InstaClose(WindowType.SubMenu, true, false);
        InstaClose(WindowType.Menu, true, false);
        InstaClose(WindowType.Popup, true, false);
        InstaClose(WindowType.Panel, true, false);
    }

    // ---- The window model ----

    private static readonly string[] LayerNames = ["Panel", "Popup", "Menu", "SubMenu", "Warning", "Processing"];

    /// <summary>Builds the containers under a root (the argument, the scene's root, the named root, or the default).</summary>
    public WindowManagementModel? SetWindowsManager(SceneObject? MainContainer)
    {
        if (!WindowContainnerTemplate.Exists())
        {
            error(NoContainerTemplate);
            return null;
        }
        try
        {
            var root = MainContainer.Exists() ? MainContainer
                : SceneContainnerRoot.Exists() ? SceneContainnerRoot
                : FindRoot(SceneContainnerRootName) ?? DefaultContainnerRoot;
            if (!root.Exists()) throw new InvalidOperationException("no root for the window containers");
            WindowsManager ??= new WindowManagementModel();
            var current = WindowsManager.Containners.MainContainner;
            if (current.Exists() && ReferenceEquals(current, root)) return WindowsManager;
            if (current is not null)
                foreach (var t in new[] { WindowType.Processing, WindowType.Warning, WindowType.SubMenu, WindowType.Menu, WindowType.Popup, WindowType.Panel })
                    Close(t, true, false);
            if (root.GetComponent<GraphicRaycaster>() is null) root.AddComponent<GraphicRaycaster>();
            SceneObject Container(Transform parent, string name)
            {
                var c = SceneObject.Instantiate(WindowContainnerTemplate, parent);
                c.Name = name;
                return c;
            }
            // Sibling order is draw order: later layers cover earlier ones.
            var layers = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            foreach (var name in new[] { "PanelContainner", "PopupContainner", "MenuContainner", "SubMenuContainner", "WarningContainner", "ExtraPopups", "ProcessingContainner" })
                layers[name] = Container(root.Transform, name);
            var inner = new Dictionary<string, (SceneObject Blackout, SceneObject Window)>(StringComparer.Ordinal);
            foreach (var layer in LayerNames)
            {
                var parent = layers[layer + "Containner"].Transform;
                inner[layer] = (Container(parent, layer + "Blackout"), Container(parent, layer));
            }
            WindowsManager = new WindowManagementModel
            {
                Containners = new WindowContainnerManagementModel(root,
                    inner["Panel"].Blackout, inner["Panel"].Window,
                    inner["Popup"].Blackout, inner["Popup"].Window,
                    inner["Menu"].Blackout, inner["Menu"].Window,
                    inner["SubMenu"].Blackout, inner["SubMenu"].Window,
                    inner["Warning"].Blackout, inner["Warning"].Window,
                    inner["Processing"].Blackout, inner["Processing"].Window),
                ExtraPopups = layers["ExtraPopups"],
            };
            return WindowsManager;
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
            return null;
        }
    }

    private static SceneObject? FindRoot(string name) => string.IsNullOrEmpty(name) ? null : SceneObject.Find(name);

    // The per-layer table: containers, settings, default blackout, click-to-close.
    private (SceneObject? Window, SceneObject? Blackout) Containers(int layer)
    {
        var c = WindowsManager?.Containners ?? default;
        return layer switch
        {
            0 => (c.PanelsContainner, c.PanelsBlackoutContainner),
            1 => (c.MenuContainner, c.MenuBlackoutContainner),
            2 => (c.SubMenuContainner, c.SubMenuBlackoutContainner),
            3 => (c.PopupContainner, c.PopupBlackoutContainner),
            4 => (c.WarningContainner, c.WarningBlackoutContainner),
            _ => (c.ProcessingContainner, c.ProcessingBlackoutContainner),
        };
    }

    private AnimationSettingsGroup LayerSettings(int layer) => layer switch
    {
        0 => PanelSettings,
        1 => MenuSettings,
        2 => SubMenuSettings,
        3 => PopupSettings,
        4 => WarningSettings,
        _ => ProcessingSettings,
    };

    private SceneObject? DefaultBlackout(int layer) => layer switch
    {
        0 => PanelDefaultBlackout,
        1 => MenuDefaultBlackout,
        2 => SubMenuDefaultBlackout,
        3 => PopupDefaultBlackout,
        4 => WarningDefaultBlackout,
        _ => ProcessingDefaultBlackout,
    };

    private static bool BlackoutClosesLayer(int layer) => layer is 1 or 2 or 3 or 4;

    // ---- Navigation ----

    /// <summary>Runs one step; returns the window it opened, if any.</summary>
    public SceneObject? Process(NavigationDefinition? Navigation)
    {
        if (Navigation is null) return null;
        log("Processing " + Navigation);
        switch (Navigation.TargetAction)
        {
            case WindowAction.Close:
                Close(Navigation.TargetType, true, false);
                return null;
            case WindowAction.Open when Navigation.TargetWindow.Exists():
                if (Navigation.TargetType == WindowType.Scene && string.IsNullOrEmpty(Navigation.TargetScene)) return null;
                return Open(Navigation.TargetType, Navigation.TargetWindow, Navigation.CloseIfOpen, Navigation.UseBlackOut, Navigation.CustomBlackout);
            default:
                return null;
        }
    }

    /// <summary>Runs the steps in order; returns the windows opened.</summary>
    public List<SceneObject> Process(List<NavigationDefinition>? Navigation)
    {
        var opened = new List<SceneObject>();
        if (Navigation is null) return opened;
        foreach (var step in Navigation)
            if (Process(step) is { } w) opened.Add(w);
        return opened;
    }

    // ---- Opening ----

    /// <summary>Opens a template on a layer (keeping the same one when it shows already); returns the layer's window.</summary>
    public SceneObject? Open(WindowType windowType, SceneObject? target, bool closeIfOpen, bool useBlackout, SceneObject? customBlackout)
    {
        int layer = WindowManagementModel.LayerIndex(windowType);
        var model = WindowsManager;
        if (layer < 0 || model is null) return null;
        var (windowContainer, blackoutContainer) = Containers(layer);
        model.SetWindow(layer, Open(target, windowContainer, model.Window(layer), closeIfOpen, LayerSettings(layer)));
        if (useBlackout)
        {
            var template = customBlackout.Exists() ? customBlackout : DefaultBlackout(layer);
            if (!template.Exists()) Debug.LogWarning("Panels Service - no blackout template for " + windowType);
            else
            {
                var blackout = Open(template, blackoutContainer, model.Blackout(layer), false, BlackoutSettings);
                model.SetBlackout(layer, blackout);
                if (blackout.Exists() && BlackoutClosesLayer(layer)) MakeClickToClose(blackout, windowType);
            }
        }
        else if (model.Blackout(layer) is { } old) Close(old, BlackoutSettings.CloseProperties, false);
        return model.Window(layer);
    }

    public SceneObject? OpenUI(WindowType windowType, SceneObject? target, bool closeIfOpen, bool useBlackout, SceneObject? customBlackout) =>
        Open(windowType, target, closeIfOpen, useBlackout, customBlackout);

    // A click on the blackout, or Escape while it is up, closes the layer with its blackout.
    private static void MakeClickToClose(SceneObject blackout, WindowType windowType)
    {
        var nav = blackout.GetComponent<NavigationComponent>() ?? blackout.AddComponent<NavigationComponent>();
        nav.NavigationType = NavigationType.Button;
        nav.NavigationActions = new List<NavigationDefinition>
        {
            new() { TargetAction = WindowAction.Close, TargetType = windowType, UseBlackOut = true, CloseIfOpen = false },
        };
        if (blackout.GetComponent<CursorListenerHelper>() is { } cursor) SceneObject.DestroyImmediate(cursor);
    }

    /// <summary>The slot form: keeps the slot's window when its name contains the template's name, else replaces it.</summary>
    public SceneObject? Open(SceneObject? target, SceneObject? containner, SceneObject? managedWindow, bool closeIfOpen, AnimationSettingsGroup? windowAnimation)
    {
        if (!target.Exists())
        {
            // A missing template opens nothing and leaves what is shown.
            error(ExceptionPrefix + "no window template to open");
            return managedWindow.Exists() ? managedWindow : null;
        }
        // A window already playing its close animation is on its way out: it is not kept.
        if (managedWindow.Exists() && managedWindow.GetComponent<WindowClosing>() is null)
        {
            if (!closeIfOpen && managedWindow.Name.Contains(target.Name, StringComparison.Ordinal)) return managedWindow;
            Close(managedWindow, windowAnimation?.CloseProperties, false);
        }
        return InstatiateWindow(target, containner, windowAnimation?.OpenProperties, WindowAction.Open, null);
    }

    /// <summary>A copy of the template under the parent, playing the open animation at once.</summary>
    public SceneObject InstatiateWindow(SceneObject _target, SceneObject? _parent, AnimationSettings? _animation,
        WindowAction windowAction, Action<SceneObject>? _callback)
    {
        var copy = SceneObject.Instantiate(_target, _parent.Exists() ? _parent.Transform : null);
        var animate = copy.AddComponent<AnimateComponent>();
        animate.Setup(FinishedAnimationAction.Nothing, _animation, WindowAction.Open, _callback);
        return copy;
    }

    // ---- Closing ----

    /// <summary>Closes the layer's window with its animation and, when asked, its blackout.</summary>
    public void Close(WindowType windowType, bool blackout, bool forceCloseBlackout)
    {
        int layer = WindowManagementModel.LayerIndex(windowType);
        var model = WindowsManager;
        if (layer < 0)
        {
            Debug.LogWarning(UnknownWindowType);
            return;
        }
        if (model is null) return;
        if (model.Window(layer) is { } window) Close(window, LayerSettings(layer).CloseProperties, false);
        if (blackout && model.Blackout(layer) is { } b)
            Close(b, BlackoutSettings.CloseProperties, windowType == WindowType.Processing && forceCloseBlackout);
    }

    public void CloseUI(WindowType windowType, bool blackout) => Close(windowType, blackout, false);

    /// <summary>Closes the layer once per element of the list (the elements are not looked at).</summary>
    public void Close(WindowType windowType, List<SceneObject>? target, bool blackout)
    {
        if (target is null) return;
        for (int i = 0; i < target.Count; i++) Close(windowType, blackout, false);
    }

    /// <summary>
    /// Closes one object: with close properties and an animation component it plays the close
    /// animation and is destroyed at its end; otherwise it is destroyed now. A closing object
    /// takes no more clicks.
    /// </summary>
    public void Close(SceneObject? target, AnimationSettings? windowAnimation, bool forceClose)
    {
        try
        {
            if (!target.Exists()) return;
            var animate = target.GetComponent<AnimateComponent>();
            if (windowAnimation is not null && animate is not null && !forceClose && target.ActiveInHierarchy)
            {
                var group = target.GetOrAddComponent<CanvasGroup>();
                group.Interactable = false;
                group.BlocksRaycasts = false;
                target.GetOrAddComponent<WindowClosing>();
                animate.Setup(FinishedAnimationAction.Nothing, windowAnimation, WindowAction.Close, Closed);
            }
            // An inactive window would play nothing and never leave its slot: it goes now.
            else SceneObject.Destroy(target);
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
        }
    }

    /// <summary>The end of a close animation.</summary>
    public void Closed(SceneObject target) => SceneObject.Destroy(target);

    /// <summary>Removes the layer's window and blackout at once, without animation.</summary>
    public void InstaClose(WindowType windowType, bool blackout, bool forceCloseBlackout)
    {
        int layer = WindowManagementModel.LayerIndex(windowType);
        if (layer is < 0 or 5)
        {
            Debug.LogWarning(UnknownWindowType);
            return;
        }
        var model = WindowsManager;
        if (model is null) return;
        if (model.Window(layer) is { } w) SceneObject.DestroyImmediate(w);
        if (model.Blackout(layer) is { } b) SceneObject.DestroyImmediate(b);
    }
}

/// <summary>Marks a window or blackout that is playing its close animation.</summary>
public sealed class WindowClosing : Component;
