using Engine;
using Vantor;

/// <summary>
/// The analytics sender. There is no analytics service on the desktop, so it only keeps the
/// names of the events it would send, in order. It lives across scenes from the start-up
/// scene on; <see cref="Instance"/> is absent until it has started.
/// </summary>
[StandIn("an analytics service: events are only kept by name")]
public partial class AnalyticsManager : MyDebugableComponent
{
    public const string MoreGamesHome = "clicou_no_mais_jogos_na_home";
    public const string MoreGamesLogo = "clicou_no_mais_jogos_no_logo";
    public const string MoreGamesSettings = "clicou_no_mais_jogos_nas_configuracoes";
    public const string RegionMenuOpened = "oppened_roman_menu_region";
    public const string RegionMenuClosed = "closed_roman_menu_region";
    public const string RegionMenuFinishedOpen = "finished_roman_open_menu_region";
    public const string RegionMenuFinishedWithoutOpen = "finished_roman_without_open_menu_region";

    // The design events of the match's action bar.
    public const string ClickPlayersEvent = "clicou_no_botao_jogadores";
    public const string ClickProfileEvent = "clicou_no_perfil_do_usuario";
    public const string ClickOtherProfileEvent = "clicou_no_perfil_de_outro_usuario";

    // The match's events; like the others they are only recorded on the desktop.
    public const string StartLocalGameEvent = "start_local_game";
    public const string RaiseBotSpeedEvent = "aumentar_velocidade_da_ia";
    public const string LowerBotSpeedEvent = "diminuir_velocidade_da_ia";
    public const string MatchesPlayedEvent = "matches_played";
    public const string LeaveMatchEvent = "click_abandonar_partida";

    /// <summary>Matches started in this process; the controller counts one up before it reports.</summary>
    public static int matchesPlayed { get => matchesPlayedSlot.Value; set => matchesPlayedSlot.Value = value; }
    private static readonly HostLocal<int> matchesPlayedSlot = new();

    private static AnalyticsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<AnalyticsManager?> instanceSlot = new();
    private readonly List<string> sent = new();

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
    /// the parameter and its value. Nothing is sent from a developer's install.
    /// </summary>
    public void SendDesignEvent(string eventName, string parameterName = "", float value = float.NegativeInfinity)
    {
        if (VersionController.IS_DEV) return;
        Send(float.IsNegativeInfinity(value)
            ? eventName
            : eventName + "|" + parameterName + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OppenedRegionMenu() => SendOutsideDevelopment(RegionMenuOpened);
    public void ClosedRegionMenu() => SendOutsideDevelopment(RegionMenuClosed);
    public void FinishedOpenRegionMenu() => SendOutsideDevelopment(RegionMenuFinishedOpen);
    public void FinishedWithOutOpenRegionMenu() => SendOutsideDevelopment(RegionMenuFinishedWithoutOpen);

    public void ClickPlayers() => Send(ClickPlayersEvent);
    public void ClickPerfilUsuario() => Send(ClickProfileEvent);
    public void ClickPerfilOutroUsuario() => Send(ClickOtherProfileEvent);

    public void StartLocalGame() => SendOutsideDevelopment(StartLocalGameEvent);
    public void AumentarVelocidadeDaIA() => SendOutsideDevelopment(RaiseBotSpeedEvent);
    public void DiminuirVelocidadeDaIA() => SendOutsideDevelopment(LowerBotSpeedEvent);
    public void MatchesPlayed() => SendOutsideDevelopment(MatchesPlayedEvent);
    public void ClickAbandonarPartida() => SendOutsideDevelopment(LeaveMatchEvent);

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
