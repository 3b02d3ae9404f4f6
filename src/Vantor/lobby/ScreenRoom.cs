using System.Globalization;
using Engine;
using Engine.Ui;
using Multiplayer;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The ranked waiting room: one anonymous seat per player in the room, the server's countdown
/// to the match, and the give-up button, locked in the countdown's last seconds. Giving up
/// starts the home screen's quit ban.
/// </summary>
public class ScreenRoom : MyDebugableComponent
{
    [TextKey] public const string WaitKey = "MainMenu.Lobby.Ranked.Message.Wait";
    [TextKey] public const string StartingKey = "MainMenu.Lobby.Ranked.Message.Starting";
    [TextKey] public const string TimerKey = "MainMenu.Lobby.Ranked.Message.Timer";
    public const string QuitEvent = "Desistir:Ranqueado";
    /// <summary>Give up is locked from this countdown value down to 0.</summary>
    public const int LockFrom = 3;
    /// <summary>The countdown value at which the matchmaking time is reported.</summary>
    public const int ReportAt = 2;

    public List<PlayerSlotRoom> playerSnippets = new();
    public Text? textWaitingEnemies;
    public Button? BtDesistir;
    public bool isPrivate;
    public string? chatCanvasTemplate;
    public SceneObject? chat;
    public float timeWaiting;

    private VantorSFS? subscribed;

    protected override void Awake() => Create();

    protected virtual void Create()
    {
        if (textWaitingEnemies.Exists()) textWaitingEnemies.Value = T(WaitKey);
        if (SFS.Vantor is { } live && live.Exists())
        {
            subscribed = live;
            live.OnCountdownUpdate += UpdateCountDown;
            live.OnRoomUserListUpdate += UpdatePlayerSnippets;
        }
        if (isPrivate && !string.IsNullOrEmpty(chatCanvasTemplate) && Resources.Load<SceneObject>(chatCanvasTemplate) is { } template)
            chat = SceneObject.Instantiate(template);
    }

    protected override void Update() => Step();

    protected virtual void Step() => timeWaiting += Time.DeltaTime;

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnCountdownUpdate -= UpdateCountDown;
            subscribed.OnRoomUserListUpdate -= UpdatePlayerSnippets;
            subscribed = null;
        }
        base.OnDestroy();
    }

    /// <summary>Give up is usable while no countdown runs or more than <see cref="LockFrom"/> seconds are left.</summary>
    public bool CanGiveUp => !BtDesistir.Exists() || BtDesistir.Interactable;

    public void UpdateCountDown(int countdown)
    {
        if (textWaitingEnemies.Exists())
            textWaitingEnemies.Value = countdown == 0 ? T(StartingKey)
                : countdown < 0 ? T(WaitKey)
                : T(TimerKey) + " " + countdown.ToString(CultureInfo.InvariantCulture);
        if (BtDesistir.Exists()) BtDesistir.Interactable = countdown < 0 || countdown > LockFrom;
        if (countdown == ReportAt) AnalyticsManager.Instance?.MatchmakingTime((int)timeWaiting);
    }

    public void UpdatePlayerSnippets(List<SFSUser> users)
    {
        try
        {
            var occupants = users.Select(u => new MyGameServerUser(u)).ToList();
            for (int i = 0; i < playerSnippets.Count; i++)
            {
                if (i < occupants.Count) playerSnippets[i].SetPlayer(occupants[i]);
                else playerSnippets[i].ClearSlot();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error("!!! ERRO !!! ScreenRoom - UpdatePlayerSnippets - " + e.Message);
        }
    }

    public void OnClickQuit()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        AnalyticsManager.Instance?.SendDesignEvent(QuitEvent);
        MainMenuController.banTimer = (float)Time.TimeSinceStart;
        SFS.Vantor?.ExitRoomRequest();
        if (chat.Exists()) SceneObject.Destroy(chat);
    }
}
