using Engine;
using Vantor;

/// <summary>
/// The analytics sender. There is no analytics service on the desktop, so it only keeps the
/// names of the events it would send, in order. It lives across scenes from the start-up
/// scene on; <see cref="Instance"/> is absent until it has started.
/// </summary>
public partial class AnalyticsManager : MyDebugableComponent
{
    public const string MoreGamesHome = "clicou_no_mais_jogos_na_home";
    public const string MoreGamesLogo = "clicou_no_mais_jogos_no_logo";
    public const string MoreGamesSettings = "clicou_no_mais_jogos_nas_configuracoes";
    public const string RegionMenuOpened = "oppened_roman_menu_region";
    public const string RegionMenuClosed = "closed_roman_menu_region";
    public const string RegionMenuFinishedOpen = "finished_roman_open_menu_region";
    public const string RegionMenuFinishedWithoutOpen = "finished_roman_without_open_menu_region";

    private static AnalyticsManager? instance;
    private readonly List<string> sent = new();

    static AnalyticsManager() => StaticReset.Register(() => instance = null);

    public static AnalyticsManager? Instance => instance.Exists() && instance.hasStarted ? instance : null;

    private bool hasStarted;

    /// <summary>The design events recorded so far.</summary>
    public IReadOnlyList<string> Sent => sent;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => hasStarted = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ClickMaisJogos(int origin)
    {
        string? name = origin switch
        {
            0 => MoreGamesHome,
            1 => MoreGamesLogo,
            2 => MoreGamesSettings,
            _ => null,
        };
        if (name is not null) Send(name);
    }

    /// <summary>
    /// A design event: the bare name when the value is negative infinity, else the name with
    /// the parameter and its value. Nothing is sent from a developer's install (the stored mark,
    /// on a start with the developer switch).
    /// </summary>
    public void SendDesignEvent(string eventName, string parameterName = "", float value = float.NegativeInfinity)
    {
        if (Application.DeveloperMode && VersionController.IS_DEV) return;
        Send(float.IsNegativeInfinity(value)
            ? eventName
            : eventName + "|" + parameterName + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OppenedRegionMenu() => SendOutsideDevelopment(RegionMenuOpened);
    public void ClosedRegionMenu() => SendOutsideDevelopment(RegionMenuClosed);
    public void FinishedOpenRegionMenu() => SendOutsideDevelopment(RegionMenuFinishedOpen);
    public void FinishedWithOutOpenRegionMenu() => SendOutsideDevelopment(RegionMenuFinishedWithoutOpen);

    private void SendOutsideDevelopment(string name)
    {
        if (Application.IsDevelopmentBuild) return;
        Send(name);
    }

    private void Send(string name)
    {
        log("analytics event " + name);
        sent.Add(name);
    }
}
