/*
 * Runs a real client connection against a fake game server and checks the requests it sent and the
 * scene, panels, popups and lobby state that came of it. A typical test calls rig.Connect, makes
 * the fake push or answer something, then steps the game with rig.Drive until a condition holds or
 * with rig.Advance past a timer. After a push with no signal of its own to wait on, AfterReplies
 * holds the test until the push has been handled. Much of what is checked lives in statics such as
 * Globals, World, PopupManager and LobbySession, so a test sets the values its case depends on
 * before it acts.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.net.Lobby;

/// <summary>The lobby layer through the real connection and the fake game server's lobby.</summary>
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so none shares a
    /// rig with another, and Dispose ends the rig after each.
    /// </summary>
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    private VantorSFS C => rig.Connection;

    /// <summary>
    /// Peek throws on an empty stack, so the count is tested first and no popup reads as null.
    /// </summary>
    private static SceneObject? Top => PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek() : null;
    /// <summary>
    /// Looked up again at each read: after a push or a close it belongs to another popup, so a test
    /// that needs the same popup twice must keep it in a local.
    /// </summary>
    private static PopupMessage? TopMessage => Top?.GetComponent<PopupMessage>();

    /// <summary>A countdown pushed behind a reply: once it is seen, the reply before it was handled.</summary>
    private void AfterReplies()
    {
        bool seen = false;
        void See(int _) => seen = true;
        // Subscribed before the countdown is sent, so the push cannot come before anyone listens.
        // The wait rests on the connection delivering messages in the order the server sent them.
        C.OnCountdownUpdate += See;
        rig.Lobby.Countdown(rig.User!, 1);
        rig.Drive(() => seen, "the countdown behind the replies");
        // Several tests call this more than once, and without this the old handlers would pile up
        // on the connection.
        C.OnCountdownUpdate -= See;
    }

    /// <summary>
    /// Puts the game in the home scene that belongs to the map. Map and scene have to agree,
    /// because a room join is routed by both; a test that skips this stays outside the main menu.
    /// </summary>
    private void InMainMenu(MapType map)
    {
        World.SetMapType(map);
        rig.Game.Host.Scenes.LoadScene(map == MapType.ROMA ? "MainMenuRoma" : "MainMenu");
        rig.Game.Step();
    }

    /// <summary>
    /// Two connections use one account: the second client logs in first and stays, so the game's
    /// own login is the one refused.
    /// </summary>
    [Fact]
    public void A_login_refused_as_already_logged_in_sets_the_flag_and_returns_to_the_mode_choice()
    {
        // The same account already logged in on another connection.
        using var other = new GameServerClient();
        other.Connect("127.0.0.1", rig.Server.Port);
        // The rig does not step this second client, so the condition pumps its events itself
        // before it looks at the state.
        rig.Drive(() => { other.ProcessEvents(); return other.IsConnected; }, "the other client");
        other.Login(OnlineRig.Nickname, "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", OnlineRig.Token));
        rig.Drive(() => { other.ProcessEvents(); return other.MySelf is not null; }, "the other login");

        LobbySession.CreateAndConnect();
        // The connection going back to null is the sign that the refusal was handled; the few
        // frames after it let the scene change finish.
        rig.Drive(() => SFS.Vantor is null, "the refused login");
        rig.Settle(5);
        Assert.True(Globals.errorOnLoginUserAlreadyLoggedIn);
        Assert.Equal(ChooseModeScene.Name, rig.Game.Host.Scenes.ActiveScene.Name);
        // A refused login leaves no friends controller and no player id behind, so nothing later
        // can take the player for logged in.
        Assert.Null(LobbySession.Friends);
        Assert.Equal(0, Globals.playerId);
    }

    /// <summary>
    /// A token the server does not know gives a different login error. The way back is the same,
    /// but the flag must stay false, since it tells only the double login.
    /// </summary>
    [Fact]
    public void Another_login_error_returns_to_the_mode_choice_without_the_flag()
    {
        Globals.playerToken = "not-the-token";
        LobbySession.CreateAndConnect();
        rig.Drive(() => SFS.Vantor is null, "the refused login");
        rig.Settle(5);
        Assert.False(Globals.errorOnLoginUserAlreadyLoggedIn);
        Assert.Equal(ChooseModeScene.Name, rig.Game.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_login_sets_frame_and_battle_sound_then_the_version_once_the_friends_see_the_connection()
    {
        // The expected values below show the use of the parts: the first, 7, goes out as frameId
        // and the second, 3, as battleSoundId.
        Globals.appliedInventory = "7/3/0";
        var user = rig.Connect();
        // UV_V is the last of the three to be sent, so once it has arrived the list read below is
        // complete.
        rig.Drive(() => rig.Requests("setUserVariables").Any(r => r.Parameters!.ContainsKey("UV_V")), "the version variable");
        var sets = rig.Requests("setUserVariables").Select(r => r.Parameters!).ToList();
        // The inner Assert.Single makes each request carry exactly one variable, and the list
        // comparison fixes the order in which they were sent.
        Assert.Equal(["frameId", "battleSoundId", "UV_V"], sets.Select(p => Assert.Single(p.GetKeys())).ToArray());
        Assert.Equal([7, 3, 1], sets.Select(p => p.GetInt(p.GetKeys()[0])).ToArray());
        // The friends controller tells the buddy list the player is not in a game.
        rig.Drive(() => rig.Requests("setBuddyVariables").Count > 0, "the buddy variables");
        var inGame = Assert.Single(rig.Requests("setBuddyVariables"));
        // The default is true, so a request without the key fails here instead of passing as
        // false.
        Assert.False(inGame.Parameters!.GetBool("inGame", true));
        // Read from the server's own user, which proves that the variable was applied there and
        // not only sent.
        Assert.Equal(7, rig.Server.Read(() => user.Variables.GetInt("frameId")));
    }

    // map, room, map after, scene loaded (null: none), panel (null: none), at once (else 1 s later), user list fired
    public static readonly (MapType Map, string Room, MapType After, string? Scene, string? Panel, bool AtOnce, bool Listed)[] Joins =
    {
        (MapType.CLASSIC, "R_1", MapType.CLASSIC, null, "Ranked", true, true),
        (MapType.CLASSIC, "ROMA_R_1", MapType.ROMA, "MainMenuRoma", "Ranked", false, true),
        (MapType.CLASSIC, "P_1", MapType.CLASSIC, null, "Friendly", true, true),
        (MapType.CLASSIC, "ROMA_P_1", MapType.ROMA, "MainMenuRoma", "Friendly", false, true),
        (MapType.CLASSIC, "A_CLASSIC_1", MapType.CLASSIC, null, null, true, true),
        (MapType.CLASSIC, "A_WAITLIST", MapType.ROMA, null, null, true, false),
        (MapType.CLASSIC, "X_1", MapType.CLASSIC, null, null, true, false),
        (MapType.ROMA, "R_2", MapType.CLASSIC, "MainMenu", "Ranked", false, true),
        (MapType.ROMA, "ROMA_R_2", MapType.ROMA, null, "Ranked", true, true),
        (MapType.ROMA, "P_2", MapType.CLASSIC, "MainMenu", "Friendly", false, true),
        (MapType.ROMA, "ROMA_P_2", MapType.ROMA, null, "Friendly", true, true),
        (MapType.ROMA, "A_CLASSIC_2", MapType.CLASSIC, null, null, true, false),
        (MapType.ROMA, "A_WAITLIST_2", MapType.ROMA, null, null, true, true),
        (MapType.ROMA, "X_2", MapType.ROMA, null, null, true, false),
    };

    /// <summary>
    /// Walks the table over one connection. For example, ROMA_P_1 joined on the classic map turns
    /// the map to ROMA and loads MainMenuRoma; no panel is open at first, and Friendly opens after
    /// the one second delay. P_1 on the same map keeps the scene and opens Friendly at once.
    /// </summary>
    [Fact]
    public void A_room_join_routes_by_name_and_map_to_its_scene_and_panel()
    {
        var user = rig.Connect();
        int listed = 0;
        // Subscribed once for the whole table; the count is set back to zero in each row.
        C.OnRoomUserListUpdate += _ => listed++;
        foreach (var (map, name, after, scene, panel, atOnce, expectListed) in Joins)
        {
            string what = $"{map} {name}";
            InMainMenu(map);
            // Kept for the rows that expect no scene load: there the active scene must still be
            // this one.
            string before = rig.Game.Host.Scenes.ActiveScene.Name;
            listed = 0;
            bool joined = false;
            // Only the room of this row counts, and the flag stays set once its join was seen.
            void Joined(ServerRoom r) => joined |= r.Name == name;
            SFSEvents.RoomJoin.ObserveEvent(Joined);
            rig.Server.Join(user, rig.Server.CreateRoom(name));
            rig.Drive(() => joined, "the join of " + what);
            SFSEvents.RoomJoin.StopObserving(Joined);
            rig.Game.Step(2);
            Assert.True(after == World.MapType, what + ": map");
            Assert.True((scene ?? before) == rig.Game.Host.Scenes.ActiveScene.Name, what + ": scene");
            // SingleOrDefault gives null with no panel open and throws with more than one, so a
            // second panel fails the row too. Rows with a delayed panel expect null here.
            Assert.True((atOnce ? panel : null) == rig.OpenPanels().SingleOrDefault(), what + ": panel at once");
            // Just past the one second delay, so a late panel is open by now, and a row without a
            // panel shows that none came late.
            rig.Advance(1.01);
            rig.Game.Step(2);
            Assert.True(panel == rig.OpenPanels().SingleOrDefault(), what + ": panel");
            Assert.True(expectListed == (listed == 1), what + ": user list");
            // The join must leave no waiting animation running, whichever way it was routed.
            Assert.True(ServerManager.instance.ShowCalls == 0, what + ": waiting animation");
            // Closes the panel of this row, or it would be counted in the next one.
            PanelsService.Instance!.InstaClose(Models.WindowType.Panel, false, true);
            rig.Game.Step();
        }
        Assert.True(LobbySession.Friends!.InGame);
    }

    /// <summary>
    /// The main menu is never loaded here, so a name that would open Friendly there opens nothing
    /// and the player does not count as in a game.
    /// </summary>
    [Fact]
    public void A_join_outside_the_main_menu_only_fires_the_event()
    {
        var user = rig.Connect();
        ServerRoom? seen = null;
        SFSEvents.RoomJoin.ObserveEvent(r => seen = r);
        rig.Server.Join(user, rig.Server.CreateRoom("P_9"));
        rig.Drive(() => seen is not null, "the join");
        // Waits past the delay used after a scene change, so a panel that was only late would show
        // up.
        rig.Advance(1.01);
        Assert.Empty(rig.OpenPanels());
        Assert.False(LobbySession.Friends!.InGame);
    }

    /// <summary>
    /// Sets up the rewarded videos in the given mode. The service is put in place before the
    /// component exists, so the component finds it when it starts.
    /// </summary>
    private AdsManager Ads(DesktopAdService.LoadMode mode = DesktopAdService.LoadMode.Grant)
    {
        AdsManager.Service = new DesktopAdService(mode);
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        // Started, the service ready, the videos loaded or refused.
        rig.Game.Step(3);
        return ads;
    }

    /// <summary>
    /// Runs three joins of P_5 in a row, so the request counts below add up: one joinPrivate after
    /// the first, still one after the rewarded join, two after the unanswered one.
    /// </summary>
    [Fact]
    public void Joining_a_friends_room_pays_with_coins_or_a_granted_video_and_a_silent_server_shows_an_error_after_five_seconds()
    {
        var user = rig.Connect();
        Ads();
        World.SetMapType(MapType.CLASSIC);
        Globals.gameQuickplayCost = 20;
        var room = rig.Server.CreateRoom("P_5");
        // Exactly the price: 20 coins for a cost of 20 are enough. Further down, 19 is one too few
        // and leads to the video.
        Globals.playerCoins = 20;
        C.JoinPrivate("P_5");
        rig.Drive(() => C.sfs!.LastJoinedRoom?.Name == "P_5", "the paid join");
        Assert.Single(rig.Requests("extension", "joinPrivate"));
        Assert.Empty(rig.Requests("extension", "joinPrivateReward"));
        // Past the five second limit of an unanswered join: a join that was answered must have
        // stopped its timer, so no error popup appears.
        rig.Advance(5.01);
        Assert.Empty(PopupManager.popupStack);

        // Fewer coins: the rewarded video grants on the next frame, and the reward joins.
        rig.Server.Remove(user, room);
        rig.Drive(() => C.sfs!.LastJoinedRoom is null, "the exit");
        Globals.playerCoins = 19;
        C.JoinPrivate("P_5");
        rig.Drive(() => rig.Requests("extension", "joinPrivateReward").Count == 1, "the rewarded join");
        // Still the one request of the first join: the rewarded path does not send the coin
        // request as well.
        Assert.Single(rig.Requests("extension", "joinPrivate"));
        Assert.Equal("P_5", rig.Requests("extension", "joinPrivateReward")[0].Parameters!.GetText("r"));
        rig.Drive(() => C.sfs!.LastJoinedRoom?.Name == "P_5", "the rewarded join's room");

        // A server that never answers: 5 s of real time later the error popup, the waiting animation released.
        rig.Server.OnZoneRequest("joinPrivate", _ => { });
        Globals.playerCoins = 50;
        // Raises the count of shown animations, so the zero at the end proves a release.
        ServerManager.instance.ShowWaitingAnim("join");
        C.JoinPrivate("P_5");
        rig.Drive(() => rig.Requests("extension", "joinPrivate").Count == 2, "the unanswered join");
        // With game time standing still only a timer on real time can run out. The two advances
        // reach 4.9 and then 5.1 seconds, one on each side of the limit.
        rig.Game.Host.Clock.TimeScale = 0;
        rig.Advance(4.9);
        Assert.Empty(PopupManager.popupStack);
        rig.Advance(0.2);
        Assert.Equal("PopupMessage", Top!.Name);
        Assert.Equal(LanguageManager.TextById("UniversalError.Text.2"), TopMessage!.textMessage!.Value);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }

    /// <summary>
    /// With 0 coins for a cost of 20 the join depends on the video. Whether it fails or stays
    /// silent, no reward request may go out.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdService.LoadMode.Fail)]
    [InlineData(DesktopAdService.LoadMode.Never)]
    public void A_video_that_fails_or_never_answers_joins_nothing(DesktopAdService.LoadMode mode)
    {
        rig.Connect();
        var ads = Ads(mode);
        World.SetMapType(MapType.CLASSIC);
        Globals.gameQuickplayCost = 20;
        Globals.playerCoins = 0;
        C.JoinPrivate("P_1");
        rig.Settle(5);
        // A waiting reward action shows that the video path was taken, so the empty request list
        // below means a missing grant and not a join that was never tried.
        Assert.NotNull(ads.rewardVideoAction);
        // Longer than the five second limit: no request was sent, so no timer may raise the error
        // popup either.
        rig.Advance(6);
        Assert.Empty(rig.Requests("extension", "joinPrivateReward"));
        Assert.Empty(PopupManager.popupStack);
    }

    /// <summary>
    /// Three situations in turn: no popup yet, the list's own popup on top, and a foreign popup on
    /// top.
    /// </summary>
    [Fact]
    public void The_wait_list_opens_reuses_its_popup_and_keeps_out_from_under_another()
    {
        var user = rig.Connect();
        World.SetMapType(MapType.ROMA);
        rig.Lobby.InWaitList(user, 0);
        AfterReplies();
        var popup = Top!;
        Assert.Equal("PopupWaitlistRoma", popup.Name);
        // Position 0 has its own text for the next in line instead of a number.
        Assert.Equal(VantorSFS.NextInLine, TopMessage!.textMessage!.Value);
        Assert.Equal(LanguageManager.TextById("UniversalError.Text.5"), TopMessage.textTitle!.Value);

        rig.Lobby.InWaitList(user, 4);
        AfterReplies();
        Assert.Same(popup, Top);
        Assert.Single(PopupManager.popupStack);
        // The server counts from zero and the popup from one, so position 4 reads 5.
        Assert.Equal("5", TopMessage!.textMessage!.Value);

        // Its button leaves the list: the waiting animation until the server confirms.
        TopMessage.OnClickOk();
        rig.Drive(() => rig.Requests("extension", "exitWaitList").Count == 1, "the exit request");
        // The popup does not end the stay by itself: the animation shows until the confirmation
        // below, which closes the popup and brings the count back to zero.
        Assert.Equal(1, ServerManager.instance.ShowCalls);
        rig.Lobby.ConfirmExitWaitList(user);
        AfterReplies();
        Assert.Empty(PopupManager.popupStack);
        Assert.Equal(0, ServerManager.instance.ShowCalls);

        // With another popup open the position update is dropped: it neither covers that popup nor
        // adds one beneath it.
        var other = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true);
        rig.Lobby.InWaitList(user, 2);
        AfterReplies();
        Assert.Same(other, Top);
        Assert.Single(PopupManager.popupStack);
    }

    /// <summary>
    /// Both answers send the room name from the offer back under "r" and close the popup; only the
    /// command differs.
    /// </summary>
    [Theory]
    [InlineData(true, "acceptReconnect")]
    [InlineData(false, "declineReconnect")]
    public void A_reconnect_offer_answers_yes_or_no_and_closes(bool yes, string command)
    {
        var user = rig.Connect();
        rig.Lobby.CanReconnect(user, "R_33");
        AfterReplies();
        var popup = TopMessage!;
        Assert.Equal(LanguageManager.TextById("UniversalError.Text.4"), popup.textMessage!.Value);
        // The offer needs a choice, so both buttons have to be active.
        Assert.True(popup.buttonYes!.SceneObject.ActiveSelf && popup.buttonNo!.SceneObject.ActiveSelf);
        if (yes) popup.OnClickYes(); else popup.OnClickNo();
        rig.Drive(() => rig.Requests("extension", command).Count == 1, command);
        Assert.Equal("R_33", rig.Requests("extension", command)[0].Parameters!.GetText("r"));
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void A_server_error_opens_the_universal_error_and_releases_the_home_screen()
    {
        var user = rig.Connect();
        InMainMenu(MapType.CLASSIC);
        // Taken before the error arrives, so the check at the end looks at the home screen that
        // was waiting.
        var home = SceneObject.FindFirstObjectByType<MainMenuHomeController>()!;
        rig.Lobby.ServerUniversalError(user, "77", "Sala <b>cheia</b>.");
        AfterReplies();
        Assert.Equal(UiTemplates.PopupUniversalError, Top!.Name);
        Assert.Equal(LanguageManager.TextById("UniversalError.Title.1") + " 77", TopMessage!.textTitle!.Value);
        // The server's text comes first with its tags unchanged, then the game's own sentence. The
        // code 77 appears only in the title.
        Assert.Equal("Sala <b>cheia</b>." + LanguageManager.TextById("UniversalError.Text.1"), TopMessage.textMessage!.Value);
        Assert.False(home.waitingInitSFS);
    }

    /// <summary>
    /// Goes through the four pairs of map and achievement kind; a canvas appears just where the two
    /// agree.
    /// </summary>
    [Fact]
    public void Achievements_are_queued_for_their_own_map_only()
    {
        var user = rig.Connect();
        Globals.playerAchievements = [new Achievement { Id = 12, Title = "Doze" }];
        foreach (var (map, roman, queued) in new[] { (MapType.CLASSIC, false, true), (MapType.CLASSIC, true, false), (MapType.ROMA, true, true), (MapType.ROMA, false, false) })
        {
            World.SetMapType(map);
            // A canvas left by the row before would make a dropped achievement look queued, so it
            // is removed at once and not at the end of a frame.
            if (AchievementManager.canvasSceneObj.Exists()) SceneObject.DestroyImmediate(AchievementManager.canvasSceneObj);
            rig.Lobby.Achievement(user, 12, roman);
            AfterReplies();
            var canvas = AchievementManager.canvasSceneObj;
            Assert.Equal(queued, canvas.Exists());
            if (queued)
            {
                Assert.Equal(roman ? AchievementManager.CanvasRoman : AchievementManager.CanvasClassic, canvas!.Name);
                Assert.Equal(12, canvas.GetComponent<AchievementManager>()!.currentId);
            }
        }
    }

    [Fact]
    public void A_withdrawn_invitation_answers_the_friends_controller_and_closes_the_top_popup_and_a_clan_invite_marks_the_header()
    {
        var user = rig.Connect();
        // Cleared first, so that the true below can only come from the withdrawn invitation.
        LobbySession.Friends!.Aswered = false;
        PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true);
        rig.Lobby.CancelInvite(user);
        AfterReplies();
        Assert.True(LobbySession.Friends.Aswered);
        Assert.Empty(PopupManager.popupStack);

        var header = new SceneObject("Header").AddComponent<Header>();
        header.alertClan = new SceneObject("AlertClan");
        // Hidden at the start, so the active alert at the end is the work of the clan invite.
        header.alertClan.SetActive(false);
        rig.Lobby.ClanInvite(user);
        AfterReplies();
        Assert.True(Header.HAS_CLAN_ALERT);
        Assert.True(header.alertClan.ActiveSelf);
    }

    /// <summary>
    /// The message goes to the server and comes back to this client with the sender filled in by
    /// the server.
    /// </summary>
    [Fact]
    public void A_direct_message_arrives_with_the_sender_the_server_names()
    {
        rig.Connect();
        MessageData? got = null;
        SFSDmAdapter.SINGLETON.OnMessageReceived.ObserveEvent(m => got = m);
        SFSDmAdapter.SINGLETON.SendDM("ana", "oi");
        rig.Drive(() => got is not null, "the relayed message");
        Assert.Equal("oi", got!.Message);
        Assert.Equal(OnlineRig.Nickname, got.Sender);
        // The recipient was given as "ana" and leaves in capitals, so the server gets the name in
        // that form.
        Assert.Equal("ANA", rig.Requests("extension", "UCSDM")[0].Parameters!.GetText("n"));
    }

    [Fact]
    public void The_own_exit_opens_home_drops_the_chat_canvas_and_whitens_the_avatar_layer()
    {
        rig.Connect();
        InMainMenu(MapType.CLASSIC);
        // Gets the player into a ranked room the way a player would; the open panel shows that the
        // join was handled.
        C.ClassicoPlayRankedRequest();
        rig.Drive(() => rig.OpenPanels().Contains("Ranked"), "the ranked panel");
        // Stands in the scene as a leftover of the room; the exit finds it by its tag and destroys
        // it.
        var chat = new SceneObject("Chat") { Tag = VantorSFS.ChatCanvasTag };
        var avatar = new SceneObject(VantorSFS.AvatarTopLayer).AddComponent<Image>();
        // Any colour but white would do: it makes the reset to white visible.
        avatar.Color = new Color(0.4f, 0.1f, 0.1f, 0.5f);
        Assert.True(LobbySession.Friends!.InGame);

        C.ExitRoomRequest();
        // Read straight after the request, before a frame is stepped; its Ended flag then tells
        // when the server's answer was handled.
        var wait = C.exitRoomWaitingData!;
        Assert.Equal(VantorSFS.ExitRoomProcess, wait.Name);
        rig.Drive(() => wait.Ended, "the own exit");
        rig.Game.Step(2);
        Assert.Contains("Home", rig.OpenPanels());
        Assert.False(chat.Exists());
        Assert.Equal(Color.White, avatar.Color);
        Assert.False(LobbySession.Friends.InGame);
        Assert.Null(C.sfs!.LastJoinedRoom);
    }

    /// <summary>
    /// Needs a second account with its own token, since one account cannot be logged in twice.
    /// </summary>
    [Fact]
    public void Another_users_exit_only_refreshes_the_user_list()
    {
        var user = rig.Connect();
        var room = rig.Server.CreateRoom("R_7");
        rig.Accounts.Add("bia", 12, 502);
        rig.Accounts.AddToken("bia", "tok-b");
        using var bia = new GameServerClient();
        bia.Connect("127.0.0.1", rig.Server.Port);
        rig.Drive(() => { bia.ProcessEvents(); return bia.IsConnected; }, "bia's connection");
        bia.Login("bia", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", "tok-b"));
        // Waits on the server's user list, because the joins below need the server's user and not
        // bia's client.
        rig.Drive(() => rig.Server.FindUser("bia") is not null, "bia's login");
        rig.Server.Join(user, room);
        rig.Server.Join(rig.Server.FindUser("bia")!, room);
        var lists = new List<int>();
        // The game is not in the main menu, so the own join fires no list update, and the first
        // one counted is bia entering.
        C.OnRoomUserListUpdate += l => lists.Add(l.Count);
        rig.Drive(() => lists.Count == 1, "bia entering");
        rig.Server.Remove(rig.Server.FindUser("bia")!, room);
        rig.Drive(() => lists.Count == 2, "bia leaving");
        // Two users once bia is in, one after she has left. The own user stays in the room, which
        // the last check confirms.
        Assert.Equal([2, 1], lists);
        Assert.NotNull(C.sfs!.LastJoinedRoom);
    }

    /// <summary>
    /// Works on a bare connection component without a server: the colour lookup needs only the
    /// user's variables and the map type.
    /// </summary>
    [Fact]
    public void A_user_without_a_colour_variable_gets_colour_one()
    {
        World.SetMapType(MapType.CLASSIC);
        var connection = new SceneObject("C").AddComponent<ZoltSFS>();
        var plain = new SFSUser(5, "x");
        Assert.Equal(ZoltColor.Get(1)!.color, connection.GetColor(plain));
        plain.SetVariable(new SFSUserVariable("color", 3));
        Assert.Equal(ZoltColor.Get(3)!.color, connection.GetColor(plain));
        // Guards the test itself: were colours 1 and 3 equal, the checks above could not tell the
        // default from the variable.
        Assert.NotEqual(ZoltColor.Get(1)!.color, ZoltColor.Get(3)!.color);
    }

    /// <summary>
    /// Two pushes, two popups: the first also removes the waiting overlay by its tag, the second
    /// also releases the waiting animation.
    /// </summary>
    [Fact]
    public void A_cancelled_reconnect_and_a_refused_join_show_their_popups()
    {
        var user = rig.Connect();
        InMainMenu(MapType.CLASSIC);
        var overlay = new SceneObject("Waiting") { Tag = VantorSFS.CanvasWaitingTag };
        rig.Lobby.CantReconnect(user);
        AfterReplies();
        Assert.False(overlay.Exists());
        Assert.Equal(LanguageManager.TextById("UniversalError.Text.3"), TopMessage!.textMessage!.Value);
        // The first popup has to go, or the next TopMessage could still be the old one.
        PopupManager.instance.ClosePopup(true);

        ServerManager.instance.ShowWaitingAnim("join");
        rig.Lobby.ErrorJoinRoom(user);
        AfterReplies();
        Assert.Equal(MainMenuController.RoomEnterErrorTitle, TopMessage!.textTitle!.Value);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }

    /// <summary>
    /// Sends a message twice from the same room; the only change between them is that a match
    /// exists.
    /// </summary>
    [Fact]
    public void A_public_message_reaches_the_match_chat_only_during_a_match_in_the_senders_colour()
    {
        var user = rig.Connect();
        World.SetMapType(MapType.CLASSIC);
        rig.Server.Join(user, rig.Server.CreateRoom("R_4"));
        rig.Drive(() => C.sfs!.LastJoinedRoom is not null, "the room");
        var heard = new List<(string? Name, Color Color, string Text)>();
        C.OnPublicMessage += (u, c, t) => heard.Add((u?.Name, c, t));
        C.PublicMessageRequest("sem partida");
        // The request must have reached the server before the countdown is pushed, so that the
        // countdown comes behind the message the server sends back.
        rig.Drive(() => rig.Requests("publicMessage").Count == 1, "the first message");
        AfterReplies();
        Assert.Empty(heard);

        var match = new SceneObject("Match");
        match.SetActive(false);
        // A controller with a state, set as Instance by hand, is all the match that the chat
        // needs.
        var gc = match.AddComponent<GameController>();
        gc.gs = new GameState(new List<Player> { new() { name = OnlineRig.Nickname } }, new List<TerritoryState>());
        GameController.Instance = gc;
        C.PublicMessageRequest("olá");
        rig.Drive(() => heard.Count == 1, "the match message");
        // The fake gives every user the colour variable 0.
        Assert.Equal((OnlineRig.Nickname, ZoltColor.Get(0)!.color, "olá"), heard[0]);
    }

    /// <summary>
    /// Checks the whole chain of a private room on the Roman map: the request, the room's
    /// variables, and the panel that opens from the join.
    /// </summary>
    [Fact]
    public void Creating_a_private_room_by_energy_joins_a_room_whose_variables_stand_before_the_join()
    {
        rig.Connect();
        InMainMenu(MapType.ROMA);
        ServerRoom? joined = null;
        SFSEvents.RoomJoin.ObserveEvent(r => joined = r);
        C.CreatePrivateRequestByEnergy();
        rig.Drive(() => joined is not null, "the private room");
        Assert.True(Globals.hasClickedPrivateGame);
        // This request carries "gv" 2, while the ranked queue at the end carries 1; the server can
        // tell the two by it.
        Assert.Equal(2, rig.Requests("extension", "romaCreatePrivate")[0].Parameters!.GetInt("gv"));
        Assert.StartsWith("ROMA_P_", joined!.Name);
        // No frame is stepped between seeing the join and this check, so a variable that came
        // later would be missing here.
        foreach (var name in new[] { "owner", "RV_COLORS", "RV_PS", "RV_UA", "RV_CS" })
            Assert.True(joined.ContainsVariable(name), name);
        // The owner by account id, as the room screen reads it.
        Assert.True(joined.GetVariable("owner")!.TryGetInt(out int owner) && owner == 501);
        rig.Game.Step(2);
        Assert.Contains("Friendly", rig.OpenPanels());

        // The ranked queue of the Roman map is the one request with "gv" 1.
        C.PlayRankedRequest();
        rig.Drive(() => rig.Requests("extension", "romaPlayRanked").Count == 1, "the Roman queue");
        Assert.Equal(1, rig.Requests("extension", "romaPlayRanked")[0].Parameters!.GetInt("gv"));
    }
}
