/*
 * Keeps the client in step with the lobby server, sending the player's requests out and turning
 * what comes back into waits, popups and C# events. Requests end in Send or in a user variable and
 * return at once; their outcome arrives later as an event or an extension reply. Events enter at
 * OnEventResponse and replies at OnExtensionResponse; both ask the stage array in index order
 * before the switches here, and unhandled ones fall to the base class. A successful connection
 * event has to come first, since it sends the login, and the login event in turn publishes the
 * client version. The join timer and the reconnect wait are the state that requests and replies
 * share, so each is stopped or finished before it is replaced.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The lobby layer of the connection: the zone login, the player's user variables, the lobby
/// requests and the lobby replies turned into popups and events. Every event and reply meets the
/// stages the features set first (friends, match, lobby: <see cref="ConnectionStage"/>), then
/// this layer, which passes on what it does not consume.
/// </summary>
public abstract class VantorSFS : SFSManager
{
    public const float JoinTimeoutSeconds = 5f;
    public const float DelayedNavigationSeconds = 1f;
    public const string ReconnectingProcess = "Reconectando...";
    public const string ExitRoomProcess = "Saindo da sala...";
    public const string PopupWaitlist = UiTemplates.PopupWaitlist;
    public const string NextInLine = "Você é o próximo!";
    public const string MainMenuClassic = "MainMenu";
    public const string MainMenuRoma = "MainMenuRoma";
    public const string ChatCanvasTag = "ChatCanvas";
    public const string CanvasWaitingTag = "CanvasWaiting";
    public const string AvatarTopLayer = "AvatarTopLayer";

    /// <summary>
    /// Kept per host rather than per component, so a second component waking in the same host finds
    /// it set and does not subscribe again.
    /// </summary>
    private static bool subscribedToLogin { get => subscribedToLoginSlot.Value; set => subscribedToLoginSlot.Value = value; }
    private static readonly HostLocal<bool> subscribedToLoginSlot = new();

    /// <summary>
    /// The three events start with an empty delegate, so they can be raised without a null check
    /// even when nobody listens.
    /// </summary>
    public event Action<int> OnCountdownUpdate = delegate { };
    public event Action<SFSUser?, Color, string> OnPublicMessage = delegate { };
    public event Action<List<SFSUser>> OnRoomUserListUpdate = delegate { };
    /// <summary>
    /// The only handle on the open reconnecting wait. It is not cleared after finishing, so test
    /// Ended as well as null before treating it as open.
    /// </summary>
    public ShowWaitingHandler.ShowWaitingData? reconnectHandler;
    public ShowWaitingHandler.ShowWaitingData? exitRoomWaitingData;
    private Routine? joinTimeout;
    /// <summary>
    /// Indexed by the numeric value of ConnectionStage and sized by the number of its values, so
    /// those values must run from 0 without gaps. Their numeric order is also the order of
    /// dispatch.
    /// </summary>
    private readonly IConnectionStage?[] stages = new IConnectionStage?[Enum.GetValues<ConnectionStage>().Length];

    /// <summary>Puts a feature's stage in its place of the dispatch; null leaves the place empty.</summary>
    public void SetStage(ConnectionStage stage, IConnectionStage? handler) => stages[(int)stage] = handler;

    protected override void Awake()
    {
        base.Awake();
        if (subscribedToLogin) return;
        subscribedToLogin = true;
        // SFS.Vantor is looked up when the login happens, not captured here, so the single
        // subscription also serves a component that replaced this one. Subscribing on every Awake
        // would send the version once per component.
        SFSEvents.OnLogin.ObserveEvent(() => SFS.Vantor?.SetVersion(1));
    }

    /// <summary>
    /// The subclass supplies the palette. It must accept id 1, which GetColor(SFSUser) uses when
    /// the variable is missing or is not an integer.
    /// </summary>
    public abstract Color GetColor(int colorId);

    // ---------- Queries ----------

    /// <summary>The users of the last joined room; a new empty list without one.</summary>
    public List<SFSUser> UserList => sfs?.LastJoinedRoom?.UserList.ToList() ?? new List<SFSUser>();

    /// <summary>The colour of the user's "color" variable; colour 1 without one.</summary>
    public Color GetColor(SFSUser user) =>
        GetVar(user, "color") is { } v && v.TryGetInt(out int id) ? GetColor(id) : GetColor(1);

    public int GetFrameId(string userName) => IntOf(userName, "frameId");
    public int GetBattleSoundId(string userName) => IntOf(userName, "battleSoundId");

    /// <summary>
    /// Each missing link, from the connection through the room and user to the variable, ends in 0,
    /// as does a value that is not an integer. A result of 0 therefore does not tell an unset
    /// variable from one set to 0.
    /// </summary>
    private int IntOf(string userName, string variable) =>
        sfs?.LastJoinedRoom?.GetUserByName(userName)?.GetVariable(variable) is { } v && v.TryGetInt(out int i) ? i : 0;

    // ---------- Requests ----------

    private static SFSObject Gv(int value) => SFSObject.NewInstance().PutInt("gv", value);
    /// <summary>
    /// A null name is sent as empty text, so the parameter is present in every request built here.
    /// </summary>
    private static SFSObject RoomParam(string roomName) => SFSObject.NewInstance().PutText(SFS_Commands.PARAM_ROOMNAME, roomName ?? "");

    public void PlayRankedRequest()
    {
        // Any other map type sends nothing and reports nothing.
        switch (World.MapType)
        {
            case MapType.ROMA: RomaPlayRankedRequest(); break;
            case MapType.CLASSIC: ClassicoPlayRankedRequest(); break;
        }
    }

    public void ClassicoPlayRankedRequest() => Send("playRanked", null, Gv(2));
    public void RomaPlayRankedRequest() => Send("romaPlayRanked", null, Gv(1));
    public void PlayRankedRewardRequest() => Send("playRankedReward", null, Gv(2));
    public void RomaPlayRankedRewardRequest() => Send("romaPlayRankedReward", null, Gv(2));
    public void PlayRankedTournamentRequestClassic() => Send("classicoPlayRankedTournament", null, Gv(2));
    public void PlayRankedTournamentRequestRoma() => Send("romaPlayRankedTournament", null, Gv(2));

    /// <summary>A private room of the map, paid with energy or, with <paramref name="byAd"/>, by a watched video; nothing on another map.</summary>
    public void CreatePrivateRequest(MapType map, bool byAd)
    {
        if (map is not (MapType.CLASSIC or MapType.ROMA)) return;
        // Set only past the map check, so a refused map leaves the flag as it was.
        Globals.hasClickedPrivateGame = true;
        string cmd = map == MapType.ROMA ? (byAd ? "romaCreatePrivateReward" : "romaCreatePrivate") : (byAd ? "createPrivateReward" : "createPrivate");
        Send(cmd, null, Gv(2));
    }

    public void CreatePrivateByAd() => CreatePrivateRequest(World.MapType, byAd: true);

    /// <summary>Joins a friend's private room, paid with coins or, with <paramref name="byAd"/>, by a watched video; 5 s without a join shows an error.</summary>
    public void JoinPrivateRequest(string roomName, bool byAd)
    {
        Send(byAd ? "joinPrivateReward" : "joinPrivate", null, RoomParam(roomName));
        // A repeated request restarts the wait instead of adding a second one: joins at 0 s and 3
        // s give one error at 8 s, where the first timer would have fired at 5 s.
        joinTimeout?.Stop();
        joinTimeout = StartRoutine(JoinTimeout());
    }

    private IEnumerator JoinTimeout()
    {
        yield return new WaitForSecondsRealtime(JoinTimeoutSeconds);
        // Cleared before the popup opens, so a later StopJoinTimeout or join request does not try
        // to stop a routine that has already run out.
        joinTimeout = null;
        // Takes one off the shared wait count, which stops at zero. JoinPrivateRequest adds
        // nothing to that count, so its caller must have shown the wait for the two to balance.
        ServerManager.instance.HideWaitingAnim("join timed out");
        OpenMessage(PopupTexts.UniversalErrorTitle1, "UniversalError.Text.2");
    }

    /// <summary>A room was joined: its join no longer times out.</summary>
    public void StopJoinTimeout()
    {
        joinTimeout?.Stop();
        joinTimeout = null;
    }

    /// <summary>
    /// Start and kick are addressed to the last joined room; the other commands sent from this
    /// class pass no room.
    /// </summary>
    public void PlayPrivateRequest() => Send("start", LastRoom, null);

    public void KickPrivateRequest(int playerId) => Send("kick", LastRoom, SFSObject.NewInstance().PutInt("p", playerId));

    public virtual void ExitRoomRequest()
    {
        // Without a registry in the scene the handle is null and the request still goes out, only
        // without an indicator.
        exitRoomWaitingData = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ExitRoomProcess);
        Send("exitRoom", null, null);
    }

    public void ExitWaitList()
    {
        // Adds one to the shared wait count; the confirmExitWaitList reply takes it off again.
        ServerManager.instance.ShowWaitingAnim("exit wait list");
        Send("exitWaitList", null, null);
    }

    public void AcceptReconnect(string roomName) => Send("acceptReconnect", null, RoomParam(roomName));
    public void DeclineReconnect(string roomName) => Send("declineReconnect", null, RoomParam(roomName));
    public void AbandonMatchRequest() => Send("abandon", null, null);

    public void ClanInviteRequest(string invitedName) =>
        Send("clanInvite", null, SFSObject.NewInstance().PutText(SFS_Commands.PARAM_USERNAME, invitedName ?? ""));

    /// <summary>A chat message to the room the client joined last.</summary>
    public void PublicMessageRequest(string message) => sfs?.SendPublicMessage(message ?? "");

    public void SetVersion(int version) => SetUserVariable(new SFSUserVariable(SFS_Commands.USER_VARIABLE_VERSION, version));
    /// <summary>
    /// The variable names written here and in SetBattleSoundId must stay equal to those that
    /// GetFrameId and GetBattleSoundId read.
    /// </summary>
    public void SetFrameId(int frameId) => SetUserVariable(new SFSUserVariable("frameId", frameId));
    public void SetBattleSoundId(int battleSoundId) => SetUserVariable(new SFSUserVariable("battleSoundId", battleSoundId));
    public void SetAvatar(string avatar) => SetUserVariable(new SFSUserVariable("avatar", avatar ?? ""));

    /// <summary>
    /// Without a connection object the change is dropped, not queued, so it has to be set again
    /// after connecting.
    /// </summary>
    private void SetUserVariable(SFSUserVariable variable) => sfs?.SetUserVariables(new[] { variable });

    // ---------- Events ----------

    /// <summary>An event meets the stages in order, then this layer and the base; the stages see it again afterwards.</summary>
    public override void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        // The first stage to return true ends the whole dispatch: later stages, this layer and the
        // base do not see the event, and no stage gets AfterEvent, not even the one that consumed
        // it.
        foreach (var stage in stages)
            if (stage?.OnEvent(type, data) == true) return;
        LobbyEvent(type, data);
        foreach (var stage in stages) stage?.AfterEvent(type, data);
    }

    private void LobbyEvent(string type, IReadOnlyDictionary<string, object?> data)
    {
        // A case that returns keeps the event from the base class; one that breaks, or a type not
        // listed, passes it on. The stages' AfterEvent runs in both cases.
        switch (type)
        {
            case "connection":
                // A missing entry, or one that is not a boolean true, counts as a failed
                // connection.
                OnConnection(data.TryGetValue("success", out var s) && s is true);
                return;
            case "userEnterRoom":
                AnnounceRoomUsers();
                return;
            // Consumed without action so that the base class does not get it; the stages still see
            // it before and after.
            case "userVariablesUpdate":
                return;
            case "LOG_ERROR":
                error("game server: " + (data.TryGetValue("errorCode", out var ec) ? ec + " " : "") + (data.TryGetValue("message", out var msg) ? msg : ""));
                return;
            case "connectionLost":
                // The old wait is finished before its handle is overwritten, otherwise nothing
                // could end it and its indicator would stay. The break then lets the base class
                // react to the loss too.
                FinishReconnectHandler();
                reconnectHandler = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ReconnectingProcess);
                break;
        }
        base.OnEventResponse(type, data);
    }

    /// <summary>The room's user list to those who show it.</summary>
    public void AnnounceRoomUsers() => OnRoomUserListUpdate(UserList);

    /// <summary>A chat line of the room to those who show it, in the colour chosen for its sender.</summary>
    public void AnnouncePublicMessage(SFSUser? sender, Color color, string text) => OnPublicMessage(sender, color, text);

    protected override void OnServerUnreachable()
    {
        FinishReconnectHandler();
        ServerGoneNotice.Unreachable(() =>
        {
            // Finished again here because a new wait may have opened between the notice and this
            // callback.
            FinishReconnectHandler();
            reconnectHandler = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ReconnectingProcess);
            StartRefresh();
        });
    }

    /// <summary>Ends the reconnecting indicator, if one is showing.</summary>
    public void FinishReconnectHandler()
    {
        // Safe to repeat: a null or already ended wait is left alone, which is why callers do not
        // check first.
        if (reconnectHandler is { Ended: false } h) h.Finish();
    }

    private void OnConnection(bool success)
    {
        if (!success)
        {
            // No login is sent after a failure, and the reconnecting wait is left open.
            instance?.OnConnectionFailEvent();
            return;
        }
        FinishReconnectHandler();
        ConnectionChecker.IsSFSConnected = true;
        // The token travels only as the login's parameter; nothing here logs it.
        var parameters = SFSObject.NewInstance().PutLongText("Token", Globals.playerToken ?? "");
        sfs?.Login(Globals.playerNickname ?? "", "", settings?.ZoneName ?? "", parameters);
        // Raised as soon as the login is handed over, without waiting for its outcome. Code that
        // needs a logged-in player should listen to SFSEvents.OnLogin, as Awake does.
        instance?.OnConnectionSuccessEvent();
    }

    // ---------- Extension replies ----------

    public override void OnExtensionResponse(string cmd, SFSObject parameters) => Reply(ConnectionStage.Friends, cmd, parameters);

    /// <summary>A reply from one stage on: the stages from <paramref name="from"/>, then this layer, then the base.</summary>
    protected void Reply(ConnectionStage from, string cmd, SFSObject parameters)
    {
        // Stages and cases below read the parameters without a null check, so a reply without any
        // gets an empty object.
        parameters ??= SFSObject.NewInstance();
        // Starting at a given stage skips the ones before it: from index 1, stage 0 is not asked.
        // A stage that returns true ends the reply there, before the switch and the base class.
        for (int i = (int)from; i < stages.Length; i++)
            if (stages[i]?.OnCommand(cmd, parameters) == true) return;
        switch (cmd)
        {
            case "cdu":
                OnCountdownUpdate(parameters.GetInt("cd"));
                return;
            case "inWaitList":
                ShowWaitList(parameters.GetText("position"));
                return;
            case "slotExitWaitList":
                PopupManager.instance.ClosePopup(false);
                // This exit did not pass through ExitWaitList, so the wait is shown here for
                // confirmExitWaitList to hide.
                ServerManager.instance.ShowWaitingAnim("slot exit wait list");
                return;
            case "confirmExitWaitList":
                PopupManager.instance.ClosePopup(false);
                ServerManager.instance.HideWaitingAnim("confirm exit wait list");
                return;
            case SFS_Commands.CAN_RECONNECT_CMD or SFS_Commands.CAN_RECONNECT_SPECTATOR_CMD:
                OfferReconnect(parameters.GetText("roomName"));
                return;
            case "cantReconnect":
                if (SceneObject.FindWithTag(CanvasWaitingTag) is { } waiting) SceneObject.Destroy(waiting);
                OpenMessage("UniversalError.Title.2", "UniversalError.Text.3");
                return;
            case SFS_Commands.USER_COMMAND_SEND_DM:
                SFSDmAdapter.SINGLETON.OnMessageReceived.FireEvent(new MessageData
                {
                    Message = parameters.GetText(SFS_Commands.PARAM_MESSAGE),
                    Sender = parameters.GetText(SFS_Commands.PARAM_USERNAME),
                });
                return;
        }
        base.OnExtensionResponse(cmd, parameters);
    }

    private void ShowWaitList(string position)
    {
        // A position update may open the popup only when no other is up, and otherwise refreshes
        // it only when it is on top. Under any other popup the update is dropped. The name is
        // compared by prefix, so an instance name with a suffix still matches.
        var stack = PopupManager.popupStack;
        SceneObject? popup;
        if (stack.Count == 0) popup = PopupManager.instance.OpenPopupAdvanced(PopupWaitlist, true, 1, 1);
        else if (stack.Peek() is { } top && top.Exists() && top.Name.StartsWith(PopupWaitlist, StringComparison.Ordinal)) popup = top;
        else return;
        // The position counts from zero: "0" shows the next-in-line text and "3" shows "4". Text
        // that is not a number leaves p at 0 and shows the same as "0".
        int.TryParse(position, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p);
        string message = p == 0 ? NextInLine : (p + 1).ToString(CultureInfo.InvariantCulture);
        popup.GetComponent<PopupMessage>()?.Configure(LanguageManager.TextById("UniversalError.Text.5"), message, ExitWaitList);
    }

    private void OfferReconnect(string roomName)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        // Both answers send back the room name from the offer, and each sends its request before
        // closing the popup.
        popup?.Configure(LanguageManager.TextById("UniversalError.Title.2"), LanguageManager.TextById("UniversalError.Text.4"),
            () =>
            {
                AcceptReconnect(roomName);
                PopupManager.instance.ClosePopup(false);
            },
            () =>
            {
                DeclineReconnect(roomName);
                PopupManager.instance.ClosePopup(false);
            }, false, true);
    }

    /// <summary>
    /// Both arguments are language text ids, not display text; they are looked up as the popup
    /// opens, and its button only closes it.
    /// </summary>
    protected static void OpenMessage(string titleKey, string messageKey)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(LanguageManager.TextById(titleKey), LanguageManager.TextById(messageKey), () => PopupManager.instance.ClosePopup(false));
    }

    /// <summary>A frame later, the energy error popup; nothing starts it.</summary>
    public IEnumerator openEnergyError()
    {
        yield return null;
        OpenMessage(PopupTexts.UniversalErrorTitle1, "UniversalError.Text.17");
    }

    private static class PopupTexts
    {
        public const string UniversalErrorTitle1 = "UniversalError.Title.1";
    }
}
