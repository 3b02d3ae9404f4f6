using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The developer's online road: through the input only, it taps the title, the map card and the
/// online road, types the nickname and password into the login form and presses enter, then
/// waits for the main menu's home panel to unlock its play buttons. A named road may continue
/// from there; "home" is the unlocked home itself; "ranked-quit" asks for a ranked match, gives
/// up in the waiting room as soon as it may and comes home to the quit ban; "private-bots" creates
/// a private room, takes a seat, adds two bots and waits for the start button to be usable;
/// "clan-join-create" searches clans, asks to join one, founds its own and edits its motto;
/// "clan-find-refused" finds the clan the other road founded and is refused at creation;
/// "private-invite" makes a private room, sits, adds a bot and invites the first friend the invite
/// panel offers into the next seat; "accept-invite" waits at the home for an invitation and takes it;
/// "clan-requests-accept" accepts a join request, promotes the new member and invites a player;
/// "clan-requests-join" accepts that invitation from the header's request popup;
/// "clan-older-invite" and "clan-older-accept" are the older clan's moderator and invited player;
/// the "clan-v2-" roads walk the action set's clan screens (founding, a join request, a leader's
/// acceptance, promotion and chat, a member's answer);
/// "tournament" reads the emblem, signs up with energy and plays from the tournament button.
/// </summary>
public sealed partial class OnlineAutoplay : ScriptedRun
{
    /// <summary>The real-time ceiling of a wait on the network.</summary>
    public const double NetworkSeconds = 30;

    /// <summary>The roads a run can continue along past the unlocked home.</summary>
    public static readonly IReadOnlyList<string> Roads =
    [
        "home",
        "store",
        "signup-delete",
        "ranked-quit",
        "private-bots",
        "clan-join-create",
        "clan-find-refused",
        "private-invite",
        "accept-invite",
        "clan-requests-accept",
        "clan-requests-join",
        "match",
        "match-drop-on-conquest",
        "match-stop-on-conquest",
        "match-rejoin",
        "private-invite-match",
        "accept-invite-match",
        "clan-older-invite",
        "clan-older-accept",
        "clan-v2-create",
        "clan-v2-join",
        "clan-v2-accept-chat",
        "clan-v2-chat-answer",
        "tournament",
        "rankings",
    ];

    public MapType map = MapType.CLASSIC;
    public string user = "";
    public string password = "";
    public string road = "home";

    protected override string Prefix => "online";

    public static OnlineAutoplay Begin(ScriptedInput input, MapType map, string user, string password, string road)
    {
        var o = new SceneObject("OnlineAutoplay");
        SceneObject.DontDestroyOnLoad(o);
        var a = o.AddComponent<OnlineAutoplay>();
        (a.input, a.map, a.user, a.password, a.road) = (input, map, user, password, road);
        return a;
    }

    protected override void Start() => StartRoutine(Drive());

    private string Look => "ChooseModeCanvas/" + LoginPanelScene.Name + "/" + (map == MapType.ROMA ? LoginPanelScene.RomaName : LoginPanelScene.ClassicName);

    private IEnumerator Drive()
    {
        yield return Until(() => SceneUtil.IsInChooseMode() && Find("ChooseModeCanvas/InitialScene") is { ActiveInHierarchy: true }, "the title");
        Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        if (road == "tournament")
        {
            yield return ReadEmblem();
            if (Outcome is not null) yield break;
        }
        yield return ToLoginForm();
        if (Outcome is not null) yield break;
        if (road == "signup-delete")
        {
            yield return SignUp();
            if (Outcome is not null) yield break;
        }
        yield return LogIn();
        if (Outcome is not null) yield break;

        string menu = map == MapType.ROMA ? MainMenuScene.Roma : MainMenuScene.Classic;
        var panel = SceneObject.FindFirstObjectByType<LoginPanel>();
        double until = WallSeconds + NetworkSeconds;
        while (Host.Scenes.ActiveScene.Name != menu)
        {
            if (panel.Exists() && !panel.LoginInFlight && panel.panelType is LoginPanel.PanelType.InvalidUser or LoginPanel.PanelType.Message)
            {
                End(1, "online: login refused");
                yield break;
            }
            if (WallSeconds > until)
            {
                End(1, "online: no main menu within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        until = WallSeconds + NetworkSeconds;
        while (MainMenuHomeController.instance is not { IsUnlocked: true } || PanelsService.WindowsManager?.Processing is not null)
        {
            if (WallSeconds > until)
            {
                End(1, "online: the play buttons stayed locked for " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        switch (road)
        {
            case "home":
                End(0, "online: " + menu + " unlocked");
                break;
            case "store":
                yield return BuyFirstPack();
                break;
            case "signup-delete":
                yield return DeleteAndTryAgain();
                break;
            case "ranked-quit":
                yield return RankedQuit();
                break;
            case "private-bots":
                yield return PrivateBots();
                break;
            case "clan-join-create":
                yield return ClanJoinCreate();
                break;
            case "clan-find-refused":
                yield return ClanFindRefused();
                break;
            case "private-invite":
                yield return PrivateInvite();
                break;
            case "accept-invite":
                yield return AcceptInvite();
                break;
            case "clan-requests-accept":
                yield return ClanRequestsAccept();
                break;
            case "clan-requests-join":
                yield return ClanRequestsJoin();
                break;
            case "match" or "match-drop-on-conquest" or "match-stop-on-conquest" or "match-rejoin":
                yield return MatchRoad();
                break;
            case "private-invite-match":
                yield return PrivateInvite();
                if (Outcome is null) yield return StartAndPlay();
                break;
            case "accept-invite-match":
                yield return AcceptInvite();
                if (Outcome is null) yield return PlayWhenStarted();
                break;
            case "clan-older-invite":
                yield return OlderClanInvite();
                break;
            case "clan-older-accept":
                yield return OlderClanAccept();
                break;
            case "clan-v2-create":
                yield return ClanV2Create();
                break;
            case "clan-v2-join":
                yield return ClanV2Join();
                break;
            case "clan-v2-accept-chat":
                yield return ClanV2AcceptPromoteChat();
                break;
            case "clan-v2-chat-answer":
                yield return ClanV2ChatAnswer();
                break;
            case "tournament":
                yield return TournamentRoad();
                break;
            case "rankings":
                yield return Rankings();
                break;
        }
    }

    private IEnumerator RankedQuit()
    {
        var home = MainMenuHomeController.instance!;
        yield return TapAndSettle(home.PlayRankedButton);
        ScreenRoom? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoom>()) is not null && room.Exists() && JoinedRoom is not null, "the ranked waiting room");
        if (Outcome is not null) yield break;
        string joined = JoinedRoom!;
        yield return UntilNetwork(() => room!.CanGiveUp, "a usable give-up button");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(room!.BtDesistir!.SceneObject);
        MainMenuHomeController? back = null;
        yield return UntilNetwork(() => (back = MainMenuHomeController.instance) is { IsSetUp: true } && !room.Exists() && back.BanSecondsLeft is not null, "the home panel with its quit ban");
        if (Outcome is not null) yield break;
        End(0, "ranked: " + joined + " joined, gave up, ban " + back!.PlayRankedBanBaseTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private IEnumerator PrivateBots()
    {
        var home = MainMenuHomeController.instance!;
        yield return TapAndSettle(home.PlayFriendlyButton);
        ScreenRoomFriends? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoomFriends>()) is not null && room.Exists() && room.setted
            && SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } n && RoomUtil.RoomIsPrivate(n), "the private room");
        if (Outcome is not null) yield break;
        string joined = SFS.Vantor!.sfs!.LastJoinedRoom!.Name;
        // The owner sits in the first seat, then a bot goes into each of the next two.
        yield return TapAndSettle(room!.playerSnippets[0].SceneObject);
        yield return UntilNetwork(() => !Zolt.GameRoomContext.HasToSetupOwner && room.playerSnippets[0].IsUser, "the owner's seat");
        for (int i = 1; i <= 2 && Outcome is null; i++)
        {
            var seat = room.playerSnippets[i];
            yield return TapAndSettle(seat.btnNext?.SceneObject);
            yield return UntilNetwork(() => seat.User is MyBotUser, "a bot in seat " + (i + 1));
        }
        if (Outcome is not null) yield break;
        yield return UntilNetwork(() => room.buttonStartGame is { Interactable: true } b && b.SceneObject.ActiveInHierarchy, "a usable start button");
        if (Outcome is not null) yield break;
        int bots = room.playerSnippets.Count(s => s.User is MyBotUser);
        End(0, "private: " + joined + " seated, bots " + bots.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", start enabled");
    }

    private static string? JoinedRoom =>
        SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } name && RoomUtil.RoomIsRanked(name) ? name : null;

    // A wait on the server, under the network's real-time ceiling.
    private IEnumerator UntilNetwork(Func<bool> condition, string what)
    {
        double until = WallSeconds + NetworkSeconds;
        while (Outcome is null && !condition())
        {
            if (WallSeconds > until)
            {
                End(1, "online: no " + what + " within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
    }

    // The header's store, its first pack bought, and the energy the reloaded player data brings.
    private IEnumerator BuyFirstPack()
    {
        yield return TapAndSettle(MainMenuScene.CanvasName + "/" + MainMenuScene.HeaderName + "/Strip/EnergyGroup/ButtonStore");
        if (Outcome is not null) yield break;
        PopupStore? store = null;
        double until = WallSeconds + NetworkSeconds;
        while (store is null || store.Rows.Count == 0)
        {
            store = PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek().GetComponent<PopupStore>() : null;
            if (store?.NoticeText is { } notice)
            {
                End(1, "store: " + notice);
                yield break;
            }
            if (WallSeconds > until)
            {
                End(1, "store: no packs within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        // The popup's entry animation ends before the tap.
        for (int i = 0; i < 40; i++) yield return null;
        decimal before = Globals.playerCoins;
        var row = store.Rows[0];
        var c = ((RectTransform)row.btn!.Transform).GetWorldCorners();
        Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        until = WallSeconds + NetworkSeconds;
        while (Globals.playerCoins <= before || PopupManager.popupStack.Count > 0)
        {
            if (WallSeconds > until)
            {
                End(1, "store: no new energy within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        End(0, string.Format(System.Globalization.CultureInfo.InvariantCulture, "store: bought {0}, energy {1} -> {2}", row.productId, before, Globals.playerCoins));
    }

    // From the map menu (with or without the title before it) to the map's login form.
    private IEnumerator ToLoginForm(string when = "")
    {
        yield return Until(() => Find("ChooseModeCanvas/" + ChooseModeScene.MapMenuName) is { ActiveInHierarchy: true }
            && Find("ChooseModeCanvas/InitialScene") is not { ActiveInHierarchy: true }, "the map menu");
        yield return TapAndSettle("ChooseModeCanvas/" + ChooseModeScene.MapMenuName + "/" + (map == MapType.ROMA ? "MapRoma" : "MapClassic"));
        yield return TapAndSettle("ChooseModeCanvas/" + ChooseModeScene.MapMenuName + "/ButtonOnline");
        string form = Look + "/Card/PanelLogin";
        yield return Until(() => Find(form) is { ActiveInHierarchy: true } && Find(Look)?.GetComponent<CanvasGroup>() is { Alpha: >= 1 }, "the login form" + when);
    }

    private IEnumerator LogIn()
    {
        string form = Look + "/Card/PanelLogin";
        // A kept login fills the form: the run types over it.
        yield return TypeInto(form + "/Nickname", user);
        yield return TypeInto(form + "/Password", password);
        yield return TapAndSettle(form + "/ButtonEnter");
    }

    // The sign-up form filled and sent; its message read and closed.
    private IEnumerator SignUp()
    {
        yield return TapAndSettle(Look + "/Card/" + (map == MapType.ROMA ? "PanelLogin/ButtonCreateAccount" : "TabSignup"));
        string form = Look + "/Card/PanelSignup";
        yield return TypeInto(form + "/Nickname", user);
        yield return TypeInto(form + "/Email", user.ToLowerInvariant() + "@vantor.test");
        yield return TypeInto(form + "/Password", password);
        yield return TypeInto(form + "/Confirm", password);
        yield return TapAndSettle(form + "/ButtonSign");
        if (Outcome is not null) yield break;
        var panel = SceneObject.FindFirstObjectByType<LoginPanel>();
        double until = WallSeconds + NetworkSeconds;
        while (panel is not { panelType: LoginPanel.PanelType.Message or LoginPanel.PanelType.UsedNickname })
        {
            if (WallSeconds > until)
            {
                End(1, "online: no sign-up reply within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        string expected = (LanguageManager.TextById(LoginPanel.RoadKeys.SignupDone) ?? "").Replace(LanguageManager.TextById(LoginPanel.Keys.Marker) ?? "", user.ToLowerInvariant() + "@vantor.test", StringComparison.Ordinal);
        if (panel.panelType != LoginPanel.PanelType.Message || panel.messageText?.Value != expected)
        {
            End(1, "online: the sign-up of " + user + " was refused");
            yield break;
        }
        // The request's waiting overlay takes the taps until it has gone.
        yield return Until(() => PanelsService.WindowsManager?.Processing is null, "the end of the sign-up wait");
        yield return TapAndSettle(Look + "/Card/PanelMessage/ButtonBack");
    }

    // The account deleted from the settings popup with the password, then the same login tried again.
    private IEnumerator DeleteAndTryAgain()
    {
        // A new account is asked about e-mails first: the question is closed unanswered.
        if (SceneObject.FindFirstObjectByType<PopupReceberEmails>() is { } consent && consent.btnClose.Exists())
        {
            yield return Frames(45);
            yield return TapAndSettle(PathOf(consent.btnClose.SceneObject));
        }
        yield return TapAndSettle(PathOf("ButtonSettings"));
        yield return Until(() => SceneObject.FindFirstObjectByType<ZoltPopupSettings>() is { } s && s.SceneObject.Transform.LocalScale.X >= 0.99f, "the settings popup");
        // The popup's elastic opening moves its buttons: the tap waits for it to end.
        yield return Frames(45);
        yield return TapAndSettle(PathOf("ButtonDeleteAccount"));
        yield return Until(() => SceneObject.FindFirstObjectByType<PopupExcluirConta>() is { SceneObject.ActiveInHierarchy: true }, "the deletion window", 120);
        yield return Frames(45);
        var window = SceneObject.FindFirstObjectByType<PopupExcluirConta>();
        if (!window.Exists())
        {
            End(1, "online: no deletion window");
            yield break;
        }
        yield return TypeInto(PathOf(window.senhaIF!.SceneObject), password);
        yield return TapAndSettle(PathOf(window.confirmarBtn!.SceneObject));
        double until = WallSeconds + NetworkSeconds;
        while (!SceneUtil.IsInChooseMode())
        {
            if (WallSeconds > until)
            {
                End(1, "online: the deletion did not return to the mode choice");
                yield break;
            }
            yield return null;
        }
        yield return ToLoginForm(" after the deletion");
        if (Outcome is not null) yield break;
        yield return Until(() => PanelsService.WindowsManager?.Processing is null, "the end of the logout wait");
        yield return LogIn();
        if (Outcome is not null) yield break;
        var panel = SceneObject.FindFirstObjectByType<LoginPanel>();
        until = WallSeconds + NetworkSeconds;
        while (panel is not { LoginInFlight: false, panelType: LoginPanel.PanelType.InvalidUser })
        {
            if (Host.Scenes.ActiveScene.Name != ChooseModeScene.Name || WallSeconds > until)
            {
                End(1, "online: the deleted account was not refused");
                yield break;
            }
            yield return null;
        }
        End(0, "account: " + user + " signed up, deleted, login refused");
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    // The path from its root of the first shown object of that name.
    private static string PathOf(string name)
    {
        var found = SceneObject.FindObjectsByType<RectTransform>().Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
        return found is null ? name : PathOf(found);
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    private IEnumerator TypeInto(string path, string text)
    {
        yield return TapAndSettle(path);
        if (Outcome is not null) yield break;
        var field = Find(path)?.GetComponent<InputField>();
        // Select all and type over, as a player clearing the field would.
        for (int i = 0; i < 64 && field is { Text.Length: > 0 }; i++)
        {
            input?.Key(KeyCode.Backspace);
            yield return new WaitUntil(() => input is null || input.Pending == 0);
        }
        input?.Type(text);
        yield return new WaitUntil(() => input is null || input.Pending == 0);
        yield return null;
    }
}
