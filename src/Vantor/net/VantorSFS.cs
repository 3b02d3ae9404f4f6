using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The lobby layer of the connection: the zone login, the player's user variables, the lobby
/// requests, the routing of room joins to the main menu's panels and the lobby replies turned
/// into popups, events and screen changes. It sees every event after the friends controller and
/// the match layer, and passes on what it does not consume.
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
    /// <summary>The rewarded-video placement of a friend's classic private room, and the general one.</summary>
    public const string PlacementPrivateClassic = AdsManager.reward_android_classic_match;
    public const string PlacementGeneral = AdsManager.reward_android_roman_match;

    private static bool subscribedToLogin { get => subscribedToLoginSlot.Value; set => subscribedToLoginSlot.Value = value; }
    private static readonly HostLocal<bool> subscribedToLoginSlot = new();

    public Header? header;
    public event Action<int> OnCountdownUpdate = delegate { };
    public event Action<SFSUser?, Color, string> OnPublicMessage = delegate { };
    public event Action<List<SFSUser>> OnRoomUserListUpdate = delegate { };
    public ShowWaitingHandler.ShowWaitingData? reconnectHandler;
    public ShowWaitingHandler.ShowWaitingData? exitRoomWaitingData;
    private Routine? joinTimeout;

    protected override void Awake()
    {
        base.Awake();
        if (subscribedToLogin) return;
        subscribedToLogin = true;
        SFSEvents.OnLogin.ObserveEvent(() => SFS.Vantor?.SetVersion(1));
    }

    public abstract Color GetColor(int colorId);

    // ---------- Queries ----------

    /// <summary>The users of the last joined room; a new empty list without one.</summary>
    public List<SFSUser> UserList => sfs?.LastJoinedRoom?.UserList.ToList() ?? new List<SFSUser>();

    /// <summary>The colour of the user's "color" variable; colour 1 without one.</summary>
    public Color GetColor(SFSUser user) =>
        GetVar(user, "color") is { } v && v.TryGetInt(out int id) ? GetColor(id) : GetColor(1);

    public int GetFrameId(string userName) => IntOf(userName, "frameId");
    public int GetBattleSoundId(string userName) => IntOf(userName, "battleSoundId");

    private int IntOf(string userName, string variable) =>
        sfs?.LastJoinedRoom?.GetUserByName(userName)?.GetVariable(variable) is { } v && v.TryGetInt(out int i) ? i : 0;

    // ---------- Requests ----------

    private static SFSObject Gv(int value) => SFSObject.NewInstance().PutInt("gv", value);
    private static SFSObject RoomParam(string roomName) => SFSObject.NewInstance().PutText(SFS_Commands.PARAM_ROOMNAME, roomName ?? "");

    public void PlayRankedRequest()
    {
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

    public void CreatePrivateRequestByEnergy()
    {
        switch (World.MapType)
        {
            case MapType.CLASSIC:
                AnalyticsManager.Instance?.SendDesignEvent("Mapa:Classic|Modo:ComAmigos");
                Globals.hasClickedPrivateGame = true;
                Send("createPrivate", null, Gv(2));
                break;
            case MapType.ROMA:
                AnalyticsManager.Instance?.SendDesignEvent("Mapa:Roma|Modo:ComAmigos");
                Globals.hasClickedPrivateGame = true;
                Send("romaCreatePrivate", null, Gv(2));
                break;
        }
    }

    public void CreatePrivateByAd()
    {
        switch (World.MapType)
        {
            case MapType.CLASSIC:
                Globals.hasClickedPrivateGame = true;
                Send("createPrivateReward", null, Gv(2));
                break;
            case MapType.ROMA:
                Globals.hasClickedPrivateGame = true;
                Send("romaCreatePrivateReward", null, Gv(2));
                break;
        }
    }

    /// <summary>Joins a friend's private room: paid with coins, else through a rewarded video; 5 s without a join shows an error.</summary>
    public void JoinPrivate(string roomName)
    {
        int price = World.MapType == MapType.CLASSIC ? Globals.gameQuickplayCost : Globals.gameQuickplayCostRoman;
        if (Globals.playerCoins >= price)
        {
            Send("joinPrivate", null, RoomParam(roomName));
            ArmJoinTimeout();
            return;
        }
        if (AdsManager.Instance is not { } ads)
        {
            error("no ads manager: the room cannot be joined without coins");
            return;
        }
        ads.rewardVideoAction = () =>
        {
            Send("joinPrivateReward", null, RoomParam(roomName));
            ArmJoinTimeout();
        };
        ads.RewardVideo(RoomUtil.RoomIsPrivadoClassic(roomName) ? PlacementPrivateClassic : PlacementGeneral);
    }

    private void ArmJoinTimeout()
    {
        joinTimeout?.Stop();
        joinTimeout = StartRoutine(JoinTimeout());
    }

    private IEnumerator JoinTimeout()
    {
        yield return new WaitForSecondsRealtime(JoinTimeoutSeconds);
        joinTimeout = null;
        ServerManager.instance.HideWaitingAnim("join timed out");
        OpenMessage(PopupTexts.UniversalErrorTitle1, "UniversalError.Text.2");
    }

    public void PlayPrivateRequest() => Send("start", LastRoom, null);

    public void KickPrivateRequest(int playerId) => Send("kick", LastRoom, SFSObject.NewInstance().PutInt("p", playerId));

    public virtual void ExitRoomRequest()
    {
        exitRoomWaitingData = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ExitRoomProcess);
        Send("exitRoom", null, null);
    }

    public void ExitWaitList()
    {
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
    public void SetFrameId(int frameId) => SetUserVariable(new SFSUserVariable("frameId", frameId));
    public void SetBattleSoundId(int battleSoundId) => SetUserVariable(new SFSUserVariable("battleSoundId", battleSoundId));
    public void SetAvatar(string avatar) => SetUserVariable(new SFSUserVariable("avatar", avatar ?? ""));

    private void SetUserVariable(SFSUserVariable variable) => sfs?.SetUserVariables(new[] { variable });

    // ---------- Events ----------

    public override void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        switch (type)
        {
            case "connection":
                OnConnection(data.TryGetValue("success", out var s) && s is true);
                return;
            case "loginError":
                base.OnEventResponse(type, data);
                // Refused after a reconnection, the session is over: the login form says so.
                if (hadLogin)
                {
                    FinishReconnectHandler();
                    ServerGoneNotice.EndSession();
                    return;
                }
                if (data.TryGetValue("errorCode", out var code) && code is "6") Globals.errorOnLoginUserAlreadyLoggedIn = true;
                SFS.DisconnectAndGoToLogin();
                return;
            case "login":
                OnLoginEvent();
                return;
            case "roomJoin":
                if (data.TryGetValue("room", out var r) && r is ServerRoom room) OnRoomJoin(room);
                return;
            case "userEnterRoom":
                OnRoomUserListUpdate(UserList);
                return;
            case "userExitRoom":
                OnUserExit(data.TryGetValue("user", out var u) ? u as SFSUser : null);
                return;
            case "publicMessage":
                OnPublicMessageEvent(data.TryGetValue("sender", out var sender) ? sender as SFSUser : null,
                    data.TryGetValue("message", out var m) && m is string text ? text : "");
                return;
            case "userVariablesUpdate":
                return;
            case "LOG_ERROR":
                error("game server: " + (data.TryGetValue("errorCode", out var ec) ? ec + " " : "") + (data.TryGetValue("message", out var msg) ? msg : ""));
                return;
            case "connectionLost":
                FinishReconnectHandler();
                reconnectHandler = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ReconnectingProcess);
                break;
        }
        base.OnEventResponse(type, data);
    }

    protected override void OnServerUnreachable()
    {
        FinishReconnectHandler();
        ServerGoneNotice.Unreachable(() =>
        {
            FinishReconnectHandler();
            reconnectHandler = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(ReconnectingProcess);
            StartRefresh();
        });
    }

    private void FinishReconnectHandler()
    {
        if (reconnectHandler is { Ended: false } h) h.Finish();
    }

    private void OnConnection(bool success)
    {
        if (!success)
        {
            instance?.OnConnectionFailEvent();
            return;
        }
        FinishReconnectHandler();
        ConnectionChecker.IsSFSConnected = true;
        // The token travels only as the login's parameter; nothing here logs it.
        var parameters = SFSObject.NewInstance().PutLongText("Token", Globals.playerToken ?? "");
        sfs?.Login(Globals.playerNickname ?? "", "", settings?.ZoneName ?? "", parameters);
        instance?.OnConnectionSuccessEvent();
    }

    private void OnLoginEvent()
    {
        SetFrameId(InventoryManager.ApplyedFrameInInventory(Globals.appliedInventory));
        SetBattleSoundId(InventoryManager.AppliededBattlesoundInInventory(Globals.appliedInventory));
        StartRoutine(FireOnLoginWhenReady());
        SFS.Friends?.SetInGameRequest(false);
    }

    private static IEnumerator FireOnLoginWhenReady()
    {
        yield return new WaitUntil(() => FriendsController.SINGLETON is { } f && f.Connection.sfs is { IsConnected: true });
        SFSEvents.OnLogin.FireEvent();
    }

    // ---------- Room joins ----------

    private void OnRoomJoin(ServerRoom room)
    {
        SFSEvents.RoomJoin.FireEvent(room);
        joinTimeout?.Stop();
        joinTimeout = null;
        if (MainMenuController.Instance is null) return;
        ServerManager.instance.ShowWaitingAnim("room join");
        Route(room.Name);
        ServerManager.instance.HideWaitingAnim("room join");
    }

    private void Route(string name)
    {
        var map = World.MapType;
        bool classicMatch = name.StartsWith(RoomUtil.RankedClassicoPrefix, StringComparison.Ordinal) || name.StartsWith(RoomUtil.PrivadoClassicoPrefix, StringComparison.Ordinal);
        bool romanMatch = name.StartsWith(RoomUtil.RankedRomanoPrefix, StringComparison.Ordinal) || name.StartsWith(RoomUtil.PrivadoRomanoPrefix, StringComparison.Ordinal);
        if (classicMatch || romanMatch)
        {
            if (classicMatch && map == MapType.ROMA) SwitchMainMenu(MapType.CLASSIC, MainMenuClassic, name);
            else if (romanMatch && map == MapType.CLASSIC) SwitchMainMenu(MapType.ROMA, MainMenuRoma, name);
            else Navigate(name);
            return;
        }
        if (name.StartsWith("A_", StringComparison.Ordinal))
        {
            if (name.StartsWith("A_CLASSIC_", StringComparison.Ordinal) && map == MapType.ROMA) World.SetMapType(MapType.CLASSIC);
            // Kept as the server has always been read: the wait list takes the classic map to the Roman one.
            else if (name.StartsWith("A_WAITLIST", StringComparison.Ordinal) && map == MapType.CLASSIC) World.SetMapType(MapType.ROMA);
            else Navigate(name);
            return;
        }
        error("room of no known kind joined: " + name);
    }

    private void SwitchMainMenu(MapType map, string scene, string roomName)
    {
        World.SetMapType(map);
        Host.Scenes.LoadSceneAsync(scene);
        StartRoutine(DelayedNavigation(roomName));
    }

    private IEnumerator DelayedNavigation(string roomName)
    {
        yield return new WaitForSecondsRealtime(DelayedNavigationSeconds);
        Navigate(roomName);
    }

    private void Navigate(string roomName)
    {
        var menu = MainMenuController.Instance;
        Models.NavigationDefinition? target = null;
        if (roomName.StartsWith(RoomUtil.RankedClassicoPrefix, StringComparison.Ordinal) || roomName.StartsWith(RoomUtil.RankedRomanoPrefix, StringComparison.Ordinal))
            target = menu?.RankedGameLobby;
        else if (roomName.StartsWith(RoomUtil.PrivadoClassicoPrefix, StringComparison.Ordinal) || roomName.StartsWith(RoomUtil.PrivadoRomanoPrefix, StringComparison.Ordinal))
            target = menu?.FriendlyGameLobby;
        if (target is not null) PanelsService.Instance?.Process(target);
        OnRoomUserListUpdate(UserList);
        SFS.Friends?.SetInGameRequest(true);
    }

    private void OnUserExit(SFSUser? user)
    {
        if (user is null) return;
        if (!user.IsItMe)
        {
            OnRoomUserListUpdate(UserList);
            return;
        }
        SFS.Friends?.SetInGameRequest(false);
        exitRoomWaitingData?.Finish();
        if (MainMenuController.Instance is { } menu && PanelsService.Instance is { } panels) panels.Process(menu.Home);
        if (SceneObject.FindWithTag(ChatCanvasTag) is { } chat) SceneObject.Destroy(chat);
        if (SceneObject.Find(AvatarTopLayer)?.GetComponent<Image>() is { } picture) picture.Color = Color.White;
    }

    private void OnPublicMessageEvent(SFSUser? sender, string text)
    {
        var players = GameController.Instance?.gs?.players;
        if (players is null) return;
        var color = sender is not null && players.Exists(p => p.name == sender.Name) ? GetColor(sender) : Color.White;
        OnPublicMessage(sender, color, text);
    }

    // ---------- Extension replies ----------

    public override void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        parameters ??= SFSObject.NewInstance();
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
                ServerManager.instance.ShowWaitingAnim("slot exit wait list");
                return;
            case "confirmExitWaitList":
                PopupManager.instance.ClosePopup(false);
                ServerManager.instance.HideWaitingAnim("confirm exit wait list");
                return;
            case "errorJoinRoom":
                ServerManager.instance.HideWaitingAnim("error join room");
                MainMenuController.Instance?.ShowPopupMessageRoomEnterError();
                return;
            case SFS_Commands.CAN_RECONNECT_CMD or SFS_Commands.CAN_RECONNECT_SPECTATOR_CMD:
                OfferReconnect(parameters.GetText("roomName"));
                return;
            case "cantReconnect":
                if (SceneObject.FindWithTag(CanvasWaitingTag) is { } waiting) SceneObject.Destroy(waiting);
                OpenMessage("UniversalError.Title.2", "UniversalError.Text.3");
                return;
            case "serverUniversalError":
                var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupUniversalError, true).GetComponent<PopupMessage>();
                // The server's words are shown as given, never read as markup.
                popup?.ConfigureError(parameters.GetText("errorCode"), parameters.GetText("errorText"));
                SceneObject.FindFirstObjectByType<MainMenuHomeController>()?.OnSFSResponse();
                return;
            case "au":
                if (World.MapType == MapType.CLASSIC) AchievementManager.Show(parameters.GetInt("id"), 1);
                return;
            case "aur":
                if (World.MapType == MapType.ROMA) AchievementManager.Show(parameters.GetInt("id"), 2);
                return;
            case "clanInvite":
                Header.HAS_CLAN_ALERT = true;
                Header.Instance?.ShowClanAlert();
                return;
            case SFS_Commands.INTERNAL_COMMAND_CANCEL_INVITE:
                if (FriendsController.SINGLETON is { } friends) friends.Aswered = true;
                PopupManager.instance.ClosePopup(false);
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
        var stack = PopupManager.popupStack;
        SceneObject? popup;
        if (stack.Count == 0) popup = PopupManager.instance.OpenPopupAdvanced(PopupWaitlist, true, 1, 1);
        else if (stack.Peek() is { } top && top.Exists() && top.Name.StartsWith(PopupWaitlist, StringComparison.Ordinal)) popup = top;
        else return;
        int.TryParse(position, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p);
        string message = p == 0 ? NextInLine : (p + 1).ToString(CultureInfo.InvariantCulture);
        popup.GetComponent<PopupMessage>()?.Configure(LanguageManager.TextById("UniversalError.Text.5"), message, ExitWaitList);
    }

    private void OfferReconnect(string roomName)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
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
