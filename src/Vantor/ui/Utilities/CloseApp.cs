using Engine;

namespace Vantor;

/// <summary>
/// The question before the game closes ("PopupCloseApp", in the map's style): from the
/// window's close button anywhere, and from Escape where a scene allows it (the title and the
/// mode choice at their top level). Escape on the open question keeps the game.
/// </summary>
public static class CloseAppPopup
{
    public const string Name = "PopupCloseApp";

    [TextKey]
    public static class Keys
    {
        public const string Title = "CloseApp.Title";
        public const string Text = "CloseApp.Text";
        public const string Quit = "CloseApp.Quit";
    }

    /// <summary>Set by a scene whose Escape asks to close; true when nothing else of it is open.</summary>
    public static Func<bool>? EscapeAsks { get => EscapeAsksSlot.Value; set => EscapeAsksSlot.Value = value; }
    private static readonly HostLocal<Func<bool>?> EscapeAsksSlot = new();

    /// <summary>The question is the top popup.</summary>
    public static bool IsOpen =>
        PopupManager.popupStack.TryPeek(out var top) && top.Exists() && top.Name.StartsWith(Name, StringComparison.Ordinal);

    /// <summary>Asks, unless the question is already up.</summary>
    public static void Ask()
    {
        if (IsOpen) return;
        try { PopupManager.instance.OpenPopup(Name, true); }
        catch (InvalidOperationException e)
        {
            // Without its template the game keeps running: closing must never happen unasked.
            EngineLog.Warning("The close question could not open: " + e.Message);
        }
    }
}

/// <summary>Lives across scenes: the window's close button asks first, and Escape answers "stay".</summary>
public sealed class CloseAppGuard : Component
{
    private Func<bool>? ask;

    protected override void Awake()
    {
        ask = () =>
        {
            CloseAppPopup.Ask();
            return false;
        };
        Host.WantsToQuit += ask;
    }

    protected override void OnDestroy()
    {
        if (ask is not null) Host.WantsToQuit -= ask;
    }

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(KeyCode.Escape)) return;
        if (CloseAppPopup.IsOpen) PopupManager.instance.ClosePopup(false);
        else if (CloseAppPopup.EscapeAsks?.Invoke() == true) CloseAppPopup.Ask();
    }
}

/// <summary>While its scene is up, Escape asks to close the game whenever <see cref="TopLevel"/> holds.</summary>
public sealed class EscapeAsksToClose : Component
{
    public Func<bool> TopLevel { get; set; } = () => true;

    private Func<bool>? mine;

    protected override void OnEnable()
    {
        mine = () => TopLevel();
        CloseAppPopup.EscapeAsks = mine;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(CloseAppPopup.EscapeAsks, mine)) CloseAppPopup.EscapeAsks = null;
    }

    /// <summary>No window of the window manager and no stacked popup is open.</summary>
    public static bool NothingOpen()
    {
        foreach (var p in PopupManager.popupStack)
            if (p.Exists()) return false;
        var w = PanelsService.WindowsManager;
        return w is null || (w.Menu is null && w.SubMenu is null && w.Popup is null && w.Warning is null && w.Processing is null);
    }
}
