using Engine;
using Vantor;

/// <summary>
/// The main-menu controller of a main-menu scene: the navigation to its home, ranked
/// waiting-room and private-room panels (set by the scene) and its room-enter error popup.
/// </summary>
public class MainMenuController : MyDebugableComponent
{
    public const string RoomEnterErrorTitle = "SALDO INSUFICIENTE";
    public const string RoomEnterErrorText = "Você não possui energias suficientes para jogar. Obtenha através dos bônus diários ou da loja";

    private static MainMenuController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<MainMenuController?> instanceSlot = new();

    /// <summary>The controller of the loaded main-menu scene; none elsewhere.</summary>
    public static MainMenuController? Instance => instance.Exists() ? instance : null;

    public Models.NavigationDefinition? Home;
    public Models.NavigationDefinition? RankedGameLobby;
    public Models.NavigationDefinition? FriendlyGameLobby;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Not enough energy to play: the message popup, closed by its OK.</summary>
    public void ShowPopupMessageRoomEnterError()
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(RoomEnterErrorTitle, RoomEnterErrorText, () => PopupManager.instance.ClosePopup(false));
    }
}

/// <summary>The home screen of the main menu: its play buttons wait for the game server.</summary>
public class MainMenuHomeController : MyDebugableComponent
{
    /// <summary>The game-server connection has answered once; kept across scenes.</summary>
    public static bool isInitedSFS { get => isInitedSFSSlot.Value; set => isInitedSFSSlot.Value = value; }
    private static readonly HostLocal<bool> isInitedSFSSlot = new();

    /// <summary>True while the play buttons wait for the game server.</summary>
    public bool waitingSFS = true;

    /// <summary>Marks the connection ready, which releases the play buttons.</summary>
    public void OnSFSResponse()
    {
        waitingSFS = false;
        isInitedSFS = true;
    }
}
