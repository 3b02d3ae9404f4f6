using Engine;
using Vantor;

/// <summary>
/// The shell of a main-menu scene: the login reply's one-time popups, the one game-server
/// connection, the home panel, the navigation to the room panels, the no-energy message and
/// the logout.
/// </summary>
public class MainMenuController : MyDebugableComponent
{
    public const string RoomEnterErrorTitle = "SALDO INSUFICIENTE";
    public const string RoomEnterErrorText = "Você não possui energias suficientes para jogar. Obtenha através dos bônus diários ou da loja";
    public const string PopupReceberEmails = "PopupReceberEmails";
    public const string PopupPersonalWarning = "PopupPersonalWarning";
    public const string ScreensTag = "Screens";

    private static MainMenuController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<MainMenuController?> instanceSlot = new();

    /// <summary>The controller of the loaded main-menu scene; none elsewhere.</summary>
    public static MainMenuController? Instance => instance.Exists() ? instance : null;

    /// <summary>Engine time at which the player quit a ranked waiting room; 0: no quit ban.</summary>
    public static float banTimer { get => banTimerSlot.Value; set => banTimerSlot.Value = value; }
    private static readonly HostLocal<float> banTimerSlot = new();

    public SceneObject? currentScreen;
    public Models.NavigationDefinition? Home;
    public Models.NavigationDefinition? RankedGameLobby;
    public Models.NavigationDefinition? FriendlyGameLobby;
    public SceneObject? noEnergyPopup;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (Globals.AceitaReceberEmails is null) OpenIfThere(PopupReceberEmails);
        if (Globals.LoginData?.PersonalWarnings is { Count: > 0 }) OpenIfThere(PopupPersonalWarning);
        try
        {
            if (!SFS.Vantor.Exists()) LobbySession.CreateAndConnect();
            PanelsService.Instance?.Process(Home);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            error("main menu set-up: " + e.Message);
        }
    }

    // The e-mail consent and the personal warnings open once their popups exist.
    private static void OpenIfThere(string popup)
    {
        try { PopupManager.instance.OpenPopupNew(popup, true); }
        catch (InvalidOperationException) { DebugablePrimitive.log("no " + popup + " yet", nameof(MainMenuController)); }
    }

    /// <summary>Not enough energy to play: the message popup, closed by its OK.</summary>
    public void ShowPopupMessageRoomEnterError()
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(RoomEnterErrorTitle, RoomEnterErrorText, () => PopupManager.instance.ClosePopup(false));
    }

    /// <summary>Logout: the token, the player state and the connection go, and the mode choice loads once.</summary>
    public void OnClickVoltar()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        Globals.playerTokenVantorGames = "";
        Globals.Clear();
        ClanService.Logout();
        LobbySession.DisconnectAndGoToLogin();
    }

    /// <summary>Replaces the current screen with the template of that name under the "Screens" object.</summary>
    public void ChangeScreen(string screenName)
    {
        if (string.IsNullOrEmpty(screenName)) return;
        if (currentScreen.Exists()) SceneObject.Destroy(currentScreen);
        currentScreen = null;
        var parent = SceneObject.FindWithTag(ScreensTag);
        if (!parent.Exists())
        {
            error("!!! ERRO !!! ManagerScreen - Objeto com a tag Screens não existe na cena!");
            return;
        }
        var template = Resources.Load<SceneObject>(screenName);
        if (template is null) return;
        currentScreen = SceneObject.Instantiate(template, parent.Transform);
    }
}
