using System.Numerics;
using Engine;
using Engine.Backends;

namespace Vantor;

/// <summary>
/// The window smoke run: opens the real window, walks the scripted screens and writes a
/// screenshot of each. Exits non-zero when a screenshot could not be written.
/// </summary>
public static class SmokeRun
{
    public const float FrameTime = 1f / 60f;
    private const float FastForwardStep = 0.25f;
    private const int FastForwardSteps = 8000;

    /// <summary>
    /// One screenshot: the scene to load (null keeps the current one), the frames to let it
    /// settle, and what to do first (hold a gate, tap the screen).
    /// </summary>
    public sealed record Shot(string File, string? Scene, int Frames, Action<EngineHost, ScriptedInput>? Before = null)
    {
        /// <summary>Fast-forwards first: long steps until this holds (or the frames run out), then the frames to settle.</summary>
        public Func<bool>? Until { get; init; }

        public static implicit operator Shot((string File, string Scene, int Frames) s) => new(s.File, s.Scene, s.Frames);
    }

    /// <summary>Screens captured in order.</summary>
    public static readonly List<Shot> Shots = new()
    {
        // The start-up screen, its gate held so it stays on screen.
        new("startup.png", Boot.FirstScene, 20, (host, _) => SetGate(host, open: false)),
        // The gate opens: the mode-choice scene and its title waiting for a tap.
        new("title.png", null, 40, (host, _) => SetGate(host, open: true)),
        // A tap in the middle of the window: the title fades and the mode choice shows.
        new("mode-choice.png", null, 50, (host, input) => input.Tap(new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f))),
        // The Roman card chosen.
        new("mode-choice-roma.png", null, 20, (_, input) => TapObject(input, "MapRoma")),
        // The online road: the Roman login panel over the menu.
        new("mode-choice-online.png", null, 90, (_, input) => TapObject(input, "ButtonOnline")),
        // A saved Roman match: the local road asks first.
        new("mode-choice-saved.png", null, 60, (_, input) =>
        {
            SceneObject.FindFirstObjectByType<LoginPanel>()?.ClosePanel();
            Quarnel.LocalData.Set(global::Save.StoreKey(Zolt.MapType.ROMA), "smoke");
            TapObject(input, "ButtonLocal");
        }),
        // A blocked build: the version check's panel over the mode choice (staged, no server).
        new("mode-choice-blocked.png", null, 30, (_, _) =>
        {
            SceneObject.FindFirstObjectByType<ChooseModeController>()?.HideDecisionPopups();
            WarningAlertManager.instance?.blockedVersionPanel?.SetActive(true);
        }),
        // The ranked wait list as the lobby opens it, over the mode choice, in both map styles (staged, no server).
        new("popup-waitlist-classic.png", ChooseModeScene.Name, 60, (_, _) => StageWaitlist(Zolt.MapType.CLASSIC, 3)),
        new("popup-waitlist-roma.png", ChooseModeScene.Name, 60, (_, _) => StageWaitlist(Zolt.MapType.ROMA, 0)),
        // The login panel of each map, as the online road opens it.
        new("login-classic.png", ChooseModeScene.Name, 40, (_, _) => StageLogin(Zolt.MapType.CLASSIC)),
        new("login-roma.png", ChooseModeScene.Name, 40, (_, _) => StageLogin(Zolt.MapType.ROMA)),
        // The main menus with a sample player: the header over the home panel (staged, no server).
        new("main-menu-classic.png", MainMenuScene.Classic, 60, (_, _) => StagePlayer()),
        new("main-menu-roma.png", MainMenuScene.Roma, 60, (_, _) => StagePlayer()),
        // A saved Roman match: the home's local button asks first, over the header too.
        new("main-menu-saved-roma.png", null, 60, (_, _) =>
        {
            Quarnel.LocalData.Set(global::Save.StoreKey(Zolt.MapType.ROMA), "smoke");
            MainMenuHomeController.instance?.OnClickLocal();
        }),
        // The ranked card counting down a quit ban.
        new("main-menu-ban-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); MainMenuController.banTimer = (float)Time.TimeSinceStart - 4; }),
        new("main-menu-ban-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); MainMenuController.banTimer = (float)Time.TimeSinceStart - 4; }),
        ("setup-classic.png", SelectPlayersScene.Classic, 30),
        // The fourth seat turned from closed to human by its carousel.
        new("setup-classic-seats.png", null, 40, (_, input) => TapObject(input, "Seat3/TypeCarousel/Previous")),
        // The first seat's name field focused by a tap: its ring and caret.
        new("setup-classic-name.png", null, 20, (_, input) => TapObject(input, "Seat0/PlayerName")),
        ("setup-roma.png", SelectPlayersScene.Roma, 30),
        ("board-kit.png", devtools.BoardKitScene.Name, 40),
        ("gallery.png", devtools.GalleryScene.Name, 30),
        ("board-classic.png", devtools.BoardScene.Classic, 40),
        // Zoomed in over Europe: the names read plainly.
        new("board-names.png", null, 40, (_, _) => ZoomBoard(30, new Vector3(3, 0, 2.5f))),
        // South America raised above the darkened map.
        new("board-continent.png", devtools.BoardScene.Classic, 60, (_, _) => RaiseContinent(1)),
        ("board-roma.png", devtools.BoardScene.Roma, 40),
        // The real game scenes with a match of bots, once the board has been revealed.
        new("game-classic-start.png", Zolt.GameScene.Classic, 300, (_, _) => StartBots(4)),
        // The fast bot mode switched on with a tap, then the help button's tutorial over the match.
        new("game-classic-fast.png", null, 90, (_, input) =>
        {
            TapObject(input, "CanvasGame/PanelFortifyTurn/Button");
            Later(45, () => TapObject(input, "CanvasGame/FastAtackPanel/BtFastModeOff"));
        }),
        new("game-classic-tutorial.png", null, 40, (_, input) => TapObject(input, "CanvasGame/TopButtons/BtTutorial")),
        new("game-roma-start.png", Zolt.GameScene.Roma, 300, (_, _) => StartBots(4)),
        // The window's close button in a Roman match: the game asks, in the Roman style.
        new("game-roma-close.png", null, 40, (host, _) => host.RequestClose()),
        // A whole match of three bots played out in fast mode, then its end-of-match screen.
        new("game-classic-end.png", Zolt.GameScene.Classic, 120, (_, _) => StartBots(3)) { Until = FastToEndScreen },
        // A human's attack in the real classic scene with the dice view: the camera on the pair,
        // the dice tumbling over it, then their clash. The clock stops for each shot.
        new("game-classic-dice.png", Zolt.GameScene.Classic, 3000, (_, _) => devtools.SmokeAttack.Begin(3, 70)),
        new("game-classic-dice-clash.png", null, 400, (_, _) => devtools.SmokeAttack.ResumeToClash(ClashFrames)),
        // The match screen over the board: the placement bar, then each panel opened on it.
        ("hud-place.png", devtools.MatchHudScene.Name, 60),
        new("hud-cards.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => f.BtShowCards())),
        new("hud-objective.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => f.BtObjectiveLocal())),
        new("hud-continents.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => f.BtContinentes())),
        new("hud-players.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => f.BtShowPlayers())),
        new("hud-new-armies.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => f.OnClickPhase())),
        new("hud-move.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, f => devtools.MatchHudScene.Phase(f, 2))),
        new("hud-bot-turn.png", devtools.MatchHudScene.Name, 70, (host, _) => OnFooter(host, devtools.MatchHudScene.BotTurn)),
        // The event log open in the middle of a match, and the end of a finished one.
        ("match-log.png", devtools.EndScreenScenes.MatchLog, 60),
        ("end-screen.png", devtools.EndScreenScenes.EndScreen, 150),
        ("end-screen-online.png", devtools.EndScreenScenes.EndScreenOnline, 150),
        // Board input: the placement slider, an attack origin with its arrows, a move with its target.
        new("match-place.png", devtools.MatchInputScene.Name, 60, (_, _) => devtools.MatchInputScene.Show(devtools.MatchInputScene.Step.Place)),
        new("match-attack.png", devtools.MatchInputScene.Name, 60, (_, _) => devtools.MatchInputScene.Show(devtools.MatchInputScene.Step.Attack)),
        new("match-move.png", devtools.MatchInputScene.Name, 60, (_, _) => devtools.MatchInputScene.Show(devtools.MatchInputScene.Step.Move)),
        // The tutorial with its mouse pages: the first, and the attack page.
        new("match-tutorial.png", devtools.MatchInputScene.Name, 40, (_, _) => devtools.MatchInputScene.Show(devtools.MatchInputScene.Step.Tutorial)),
        new("match-tutorial-attack.png", devtools.MatchInputScene.Name, 40, (_, _) => devtools.MatchInputScene.Show(devtools.MatchInputScene.Step.TutorialAttack)),
        // The match settings popup in the real classic scene, then the leave popup it leads to.
        new("game-classic-settings.png", Zolt.GameScene.Classic, 120, (host, _) =>
        {
            StartBots(4);
            OnFooter(host, f => f.OnClickSettings());
        }),
        new("game-classic-leave.png", null, 40, (_, input) => TapObject(input, "ButtonLeave")),
        // The same human attack in the real Roman scene.
        new("game-roma-dice.png", Zolt.GameScene.Roma, 3000, (_, _) => devtools.SmokeAttack.Begin(3, 70)),
        new("game-roma-dice-clash.png", null, 400, (_, _) => devtools.SmokeAttack.ResumeToClash(ClashFrames)),
        // The rate-us prompt forced over the mode choice's map menu, in each map style.
        new("rate-us-classic.png", ChooseModeScene.Name, 60, (_, _) => ForceRateUs(Zolt.MapType.CLASSIC)),
        new("rate-us-roma.png", ChooseModeScene.Name, 60, (_, _) => ForceRateUs(Zolt.MapType.ROMA)),
        // Escape at the title asks before the game closes.
        new("title-close.png", ChooseModeScene.Name, 60, (_, input) => input.Key(KeyCode.Escape)),
        // The line graph zoomed in with a point locked, and the score history chart.
        new("graph.png", devtools.GraphScene.Name, 90, (_, _) => devtools.GraphScene.ZoomInAndLock(12)),
        new("score-chart.png", null, 20, (_, _) => devtools.GraphScene.Show(devtools.GraphScene.Page.Chart)),
        // The energy store over the main menu with the fake store's products, in both map styles;
        // with no store products, its notice; the ad-error window of each map (staged, no server).
        new("store-classic.png", MainMenuScene.Classic, 70, (_, _) => StageStore(Zolt.MapType.CLASSIC, FakeStoreTable.Default)),
        new("store-roma.png", MainMenuScene.Roma, 70, (_, _) => StageStore(Zolt.MapType.ROMA, FakeStoreTable.Default)),
        new("store-empty-classic.png", MainMenuScene.Classic, 70, (_, _) => StageStore(Zolt.MapType.CLASSIC, FakeStoreTable.Empty)),
        new("ad-error-classic.png", MainMenuScene.Classic, 60, (_, _) => StageAdError(Zolt.MapType.CLASSIC)),
        new("ad-error-roma.png", MainMenuScene.Roma, 60, (_, _) => StageAdError(Zolt.MapType.ROMA)),
        // Account: the sign-up form, the settings popup, the deletion window, the e-mail question and the quality notice, in both map styles (staged, no server).
        new("signup-classic.png", ChooseModeScene.Name, 50, (_, _) => devtools.AccountSmoke.SignUp(Zolt.MapType.CLASSIC)),
        new("signup-roma.png", ChooseModeScene.Name, 50, (_, _) => devtools.AccountSmoke.SignUp(Zolt.MapType.ROMA)),
        // The recovery form, the notice of a server that stayed away and the older clan screen over the home.
        new("login-recovery-classic.png", ChooseModeScene.Name, 50, (_, _) => devtools.AccountSmoke.Recovery(Zolt.MapType.CLASSIC)),
        new("login-recovery-roma.png", ChooseModeScene.Name, 50, (_, _) => devtools.AccountSmoke.Recovery(Zolt.MapType.ROMA)),
        new("server-gone-classic.png", MainMenuScene.Classic, 80, (_, _) => devtools.AccountSmoke.ServerGone(Zolt.MapType.CLASSIC)),
        new("server-gone-roma.png", MainMenuScene.Roma, 80, (_, _) => devtools.AccountSmoke.ServerGone(Zolt.MapType.ROMA)),
        new("clan-older-over-home-classic.png", MainMenuScene.Classic, 90, (_, _) => devtools.AccountSmoke.OlderClanOverHome(Zolt.MapType.CLASSIC)),
        new("clan-older-over-home-roma.png", MainMenuScene.Roma, 90, (_, _) => devtools.AccountSmoke.OlderClanOverHome(Zolt.MapType.ROMA)),
        new("settings-classic.png", MainMenuScene.Classic, 90, (_, _) => devtools.AccountSmoke.Settings(Zolt.MapType.CLASSIC)),
        new("settings-roma.png", MainMenuScene.Roma, 90, (_, _) => devtools.AccountSmoke.Settings(Zolt.MapType.ROMA)),
        new("delete-account-classic.png", MainMenuScene.Classic, 130, (_, _) => devtools.AccountSmoke.Deletion(Zolt.MapType.CLASSIC)),
        new("delete-account-roma.png", MainMenuScene.Roma, 130, (_, _) => devtools.AccountSmoke.Deletion(Zolt.MapType.ROMA)),
        new("consent-classic.png", MainMenuScene.Classic, 60, (_, _) => devtools.AccountSmoke.Consent(Zolt.MapType.CLASSIC)),
        new("consent-roma.png", MainMenuScene.Roma, 60, (_, _) => devtools.AccountSmoke.Consent(Zolt.MapType.ROMA)),
        new("quality-notice-classic.png", ChooseModeScene.Name, 60, (_, _) => devtools.AccountSmoke.QualityNotice(Zolt.MapType.CLASSIC)),
        new("quality-notice-roma.png", ChooseModeScene.Name, 60, (_, _) => devtools.AccountSmoke.QualityNotice(Zolt.MapType.ROMA)),
        // The account screens over a main menu (staged, no server): the avatar editor's avatars in
        // both styles, its frames with laurels applied, the picture picker over a sample folder.
        new("avatar-editor-classic.png", MainMenuScene.Classic, 100, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageEditor(Zolt.MapType.CLASSIC, 1, 0); }),
        new("avatar-editor-roma.png", MainMenuScene.Roma, 100, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageEditor(Zolt.MapType.ROMA, 1, 2); }),
        new("avatar-frames-classic.png", MainMenuScene.Classic, 100, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageEditor(Zolt.MapType.CLASSIC, 2, 5); }),
        new("avatar-sounds-classic.png", MainMenuScene.Classic, 100, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageEditor(Zolt.MapType.CLASSIC, 3, 5); }),
        new("avatar-sounds-roma.png", MainMenuScene.Roma, 100, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageEditor(Zolt.MapType.ROMA, 3, 5); }),
        new("picture-picker-classic.png", MainMenuScene.Classic, 100, (host, _) => { StagePlayer(); devtools.AvatarSmoke.StagePicker(host, Zolt.MapType.CLASSIC); }),
        new("picture-picker-roma.png", MainMenuScene.Roma, 100, (host, _) => { StagePlayer(); devtools.AvatarSmoke.StagePicker(host, Zolt.MapType.ROMA); }),
        // The address tab with its prize button, the missing number flashing.
        new("addresses-classic.png", MainMenuScene.Classic, 50, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageAddresses(Zolt.MapType.CLASSIC); }),
        new("addresses-roma.png", MainMenuScene.Roma, 50, (_, _) => { StagePlayer(); devtools.AvatarSmoke.StageAddresses(Zolt.MapType.ROMA); }),
        // Rooms: the ranked waiting room with three players in and its countdown running (staged, no server).
        new("room-ranked-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, devtools.SmokeRooms.Ranked); }),
        new("room-ranked-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); Later(5, devtools.SmokeRooms.Ranked); }),
        // The private room as its owner sees it, on each map, and as a guest sees it (staged, no server).
        new("room-private-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, () => devtools.SmokeRooms.Private(Zolt.MapType.CLASSIC, owner: true)); }),
        new("room-private-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); Later(5, () => devtools.SmokeRooms.Private(Zolt.MapType.ROMA, owner: true)); }),
        new("room-private-guest-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, () => devtools.SmokeRooms.Private(Zolt.MapType.CLASSIC, owner: false)); }),
        // Support: the report form, its contact step and the player report, staged over the mode choice.
        new("report-form-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ReportForm(Zolt.MapType.CLASSIC)),
        new("report-form-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ReportForm(Zolt.MapType.ROMA)),
        new("report-contact-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ReportContact(Zolt.MapType.CLASSIC)),
        new("player-report-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.PlayerReport(Zolt.MapType.CLASSIC)),
        new("player-report-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.PlayerReport(Zolt.MapType.ROMA)),
        new("announcement-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.Announcement(Zolt.MapType.CLASSIC)),
        new("announcement-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.Announcement(Zolt.MapType.ROMA)),
        new("server-message-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ServerMessage(Zolt.MapType.CLASSIC)),
        new("server-message-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ServerMessage(Zolt.MapType.ROMA)),
        new("personal-warning-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.PersonalWarning(Zolt.MapType.CLASSIC)),
        new("personal-warning-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.PersonalWarning(Zolt.MapType.ROMA)),
        new("update-notice-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.UpdateNotice()),
        new("problem-report-classic.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ProblemReport(Zolt.MapType.CLASSIC)),
        new("problem-report-roma.png", ChooseModeScene.Name, 60, (_, _) => SupportSmoke.ProblemReport(Zolt.MapType.ROMA)),
        // clans: each clan-service screen in both map styles, from the clan scene's fixture.
        new("clan-noclan-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.NoClan, Zolt.MapType.CLASSIC)),
        new("clan-noclan-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.NoClan, Zolt.MapType.ROMA)),
        new("clan-home-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Home, Zolt.MapType.CLASSIC)),
        new("clan-home-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Home, Zolt.MapType.ROMA)),
        new("clan-create-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Create, Zolt.MapType.CLASSIC)),
        new("clan-create-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Create, Zolt.MapType.ROMA)),
        new("clan-edit-name-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditName, Zolt.MapType.CLASSIC)),
        new("clan-edit-name-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditName, Zolt.MapType.ROMA)),
        new("clan-edit-motto-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditMotto, Zolt.MapType.CLASSIC)),
        new("clan-edit-motto-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditMotto, Zolt.MapType.ROMA)),
        new("clan-edit-badge-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditBadge, Zolt.MapType.CLASSIC)),
        new("clan-edit-badge-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.EditBadge, Zolt.MapType.ROMA)),
        new("clan-search-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Search, Zolt.MapType.CLASSIC)),
        new("clan-search-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Search, Zolt.MapType.ROMA)),
        new("clan-join-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Join, Zolt.MapType.CLASSIC)),
        new("clan-join-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Join, Zolt.MapType.ROMA)),
        new("clan-widgets-classic.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Widgets, Zolt.MapType.CLASSIC)),
        new("clan-widgets-roma.png", devtools.ClanScene.Name, 70, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Widgets, Zolt.MapType.ROMA)),
        // The test scene: its demonstration players, then a played Roman match stepped back in the replay.
        new("test-scene-classic.png", devtools.TestSceneBuilder.Name, 90),
        new("test-scene-roma.png", null, 60, (_, _) => devtools.TestSceneBuilder.StageReplay()),
        new("debug-tools.png", devtools.DebugToolsScene.Name, 40, (_, _) => devtools.DebugToolsScene.Stage()),
        new("debug-tools-probes.png", null, 20, (_, _) => devtools.DebugToolsScene.StageProbes()),
        // The online match: a staged start and the match room's chat open on a few lines.
        new("game-classic-online.png", Zolt.GameScene.Classic, 420, (_, _) => devtools.OnlineMatchSmoke.Begin()),
        new("game-roma-online.png", Zolt.GameScene.Roma, 420, (_, _) => devtools.OnlineMatchSmoke.Begin()),
        // The online match's ends in both map styles: won, lost (the winner's banner), a player who left, the connection lost.
        new("game-classic-online-won.png", Zolt.GameScene.Classic, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Won)),
        new("game-classic-online-won-end.png", null, 420),
        new("game-classic-online-lost.png", Zolt.GameScene.Classic, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Lost)),
        new("game-classic-online-left.png", Zolt.GameScene.Classic, 420, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Left)),
        new("game-classic-online-lost-connection.png", Zolt.GameScene.Classic, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.ConnectionLost)),
        new("game-roma-online-won.png", Zolt.GameScene.Roma, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Won)),
        new("game-roma-online-lost.png", Zolt.GameScene.Roma, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Lost)),
        new("game-roma-online-lost-end.png", null, 420),
        new("game-roma-online-left.png", Zolt.GameScene.Roma, 420, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.Left)),
        new("game-roma-online-lost-connection.png", Zolt.GameScene.Roma, 360, (_, _) => devtools.OnlineMatchSmoke.Begin(devtools.OnlineMatchSmoke.Moment.ConnectionLost)),
        // Profile popups over the mode choice (staged, no server; the main menu asks for its warnings): the own and another player's, each tab, the older popup.
        new("profile-classic.png", ChooseModeScene.Name, 70, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.CLASSIC, true, devtools.ProfileSmoke.Tab.Profile); }),
        new("profile-roma.png", ChooseModeScene.Name, 70, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.ROMA, true, devtools.ProfileSmoke.Tab.Profile); }),
        new("profile-other-roma.png", ChooseModeScene.Name, 70, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.ROMA, false, devtools.ProfileSmoke.Tab.Profile); }),
        new("profile-info-classic.png", ChooseModeScene.Name, 80, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.CLASSIC, true, devtools.ProfileSmoke.Tab.Info); }),
        new("profile-history-classic.png", ChooseModeScene.Name, 70, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.CLASSIC, true, devtools.ProfileSmoke.Tab.History); }),
        new("profile-history-roma.png", ChooseModeScene.Name, 70, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.ROMA, true, devtools.ProfileSmoke.Tab.History); }),
        new("profile-achievements-roma.png", ChooseModeScene.Name, 80, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.ROMA, true, devtools.ProfileSmoke.Tab.Achievements); }),
        new("profile-addresses-classic.png", ChooseModeScene.Name, 80, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageNew(Zolt.MapType.CLASSIC, true, devtools.ProfileSmoke.Tab.Addresses); }),
        new("profile-old-classic.png", ChooseModeScene.Name, 60, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageOld(Zolt.MapType.CLASSIC); }),
        new("profile-old-roma.png", ChooseModeScene.Name, 60, (_, _) => { StagePlayer(); devtools.ProfileSmoke.StageOld(Zolt.MapType.ROMA); }),
        // Friends: the header's friends panel, the private room's invite panel and an invitation (staged, no server).
        new("friends-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, devtools.FriendsSmoke.Panel); }),
        new("friends-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); Later(5, devtools.FriendsSmoke.Panel); }),
        new("room-invite-panel-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, () => devtools.FriendsSmoke.InvitePanel(Zolt.MapType.CLASSIC)); }),
        new("room-invite-panel-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); Later(5, () => devtools.FriendsSmoke.InvitePanel(Zolt.MapType.ROMA)); }),
        new("popup-invitation-roma.png", MainMenuScene.Roma, 60, (_, _) => { StagePlayer(); Later(5, devtools.FriendsSmoke.Invitation); }),
        new("popup-invitation-classic.png", MainMenuScene.Classic, 60, (_, _) => { StagePlayer(); Later(5, devtools.FriendsSmoke.Invitation); }),
        // Clan members: the members tab, the member popup, the member search and invitation, the clan's and the player's requests.
        new("clan-members-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Members, Zolt.MapType.CLASSIC)),
        new("clan-members-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Members, Zolt.MapType.ROMA)),
        new("clan-member-admin-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberAdmin, Zolt.MapType.CLASSIC)),
        new("clan-member-admin-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberAdmin, Zolt.MapType.ROMA)),
        new("clan-member-search-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberSearch, Zolt.MapType.CLASSIC)),
        new("clan-member-search-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberSearch, Zolt.MapType.ROMA)),
        new("clan-member-invite-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberInvite, Zolt.MapType.CLASSIC)),
        new("clan-member-invite-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.MemberInvite, Zolt.MapType.ROMA)),
        new("clan-requests-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Requests, Zolt.MapType.CLASSIC)),
        new("clan-requests-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.Requests, Zolt.MapType.ROMA)),
        new("clan-request-details-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.RequestDetails, Zolt.MapType.CLASSIC)),
        new("clan-request-details-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.RequestDetails, Zolt.MapType.ROMA)),
        new("clan-user-requests-classic.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.UserRequests, Zolt.MapType.CLASSIC)),
        new("clan-user-requests-roma.png", devtools.ClanScene.Name, 80, (_, _) => devtools.ClanScene.Show(devtools.ClanScene.Screen.UserRequests, Zolt.MapType.ROMA)),
        // clans: each action-set screen in both map styles, from the action-set clan scene's fixture.
        new("clan-v2-home-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Home, Zolt.MapType.CLASSIC)),
        new("clan-v2-home-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Home, Zolt.MapType.ROMA)),
        new("clan-v2-requests-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Requests, Zolt.MapType.CLASSIC)),
        new("clan-v2-requests-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Requests, Zolt.MapType.ROMA)),
        new("clan-v2-chat-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Chat, Zolt.MapType.CLASSIC)),
        new("clan-v2-chat-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Chat, Zolt.MapType.ROMA)),
        new("clan-v2-edit-name-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditName, Zolt.MapType.CLASSIC)),
        new("clan-v2-edit-name-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditName, Zolt.MapType.ROMA)),
        new("clan-v2-edit-motto-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditMotto, Zolt.MapType.CLASSIC)),
        new("clan-v2-edit-motto-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditMotto, Zolt.MapType.ROMA)),
        new("clan-v2-edit-badge-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditBadge, Zolt.MapType.CLASSIC)),
        new("clan-v2-edit-badge-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.EditBadge, Zolt.MapType.ROMA)),
        new("clan-v2-create-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Create, Zolt.MapType.CLASSIC)),
        new("clan-v2-create-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Create, Zolt.MapType.ROMA)),
        new("clan-v2-search-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Search, Zolt.MapType.CLASSIC)),
        new("clan-v2-search-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Search, Zolt.MapType.ROMA)),
        new("clan-v2-join-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Join, Zolt.MapType.CLASSIC)),
        new("clan-v2-join-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.Join, Zolt.MapType.ROMA)),
        new("clan-v2-header-requests-classic.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.HeaderRequests, Zolt.MapType.CLASSIC)),
        new("clan-v2-header-requests-roma.png", devtools.ClanV2Scene.Name, 70, (_, _) => devtools.ClanV2SceneDriver.Show(devtools.ClanV2Scene.Screen.HeaderRequests, Zolt.MapType.ROMA)),

        // Older clans: the older clan screen, its popups and the older home screen in both styles, from the clan scene (staged, no server).
        new("clan-older-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Screen, Zolt.MapType.CLASSIC))),
        new("clan-older-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Screen, Zolt.MapType.ROMA))),
        new("clan-older-invite-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Invite, Zolt.MapType.CLASSIC))),
        new("clan-older-invite-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Invite, Zolt.MapType.ROMA))),
        new("clan-older-create-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Create, Zolt.MapType.CLASSIC))),
        new("clan-older-create-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Create, Zolt.MapType.ROMA))),
        new("clan-older-shields-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Shields, Zolt.MapType.CLASSIC))),
        new("clan-older-shields-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Shields, Zolt.MapType.ROMA))),
        new("clan-older-join-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Join, Zolt.MapType.CLASSIC))),
        new("clan-older-join-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Join, Zolt.MapType.ROMA))),
        new("clan-older-edit-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Edit, Zolt.MapType.CLASSIC))),
        new("clan-older-edit-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Edit, Zolt.MapType.ROMA))),
        new("clan-older-add-member-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.AddMember, Zolt.MapType.CLASSIC))),
        new("clan-older-add-member-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.AddMember, Zolt.MapType.ROMA))),
        new("older-home-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Home, Zolt.MapType.CLASSIC))),
        new("older-home-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.Home, Zolt.MapType.ROMA))),
        new("older-home-ban-classic.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.HomeBan, Zolt.MapType.CLASSIC))),
        new("older-home-ban-roma.png", devtools.ClanScene.Name, 80, (_, _) => Later(5, () => devtools.OlderClanShots.Show(devtools.OlderClanShots.Shot.HomeBan, Zolt.MapType.ROMA))),

        // Tournaments: the pre-login emblems with the scroll and the ranking, and the main menu's panels (staged, no server).
        new("emblem-classic.png", ChooseModeScene.Name, 40, (_, _) => devtools.TournamentSmoke.Emblem("classic-running", open: false)),
        new("emblem-roma.png", ChooseModeScene.Name, 40, (_, _) => devtools.TournamentSmoke.Emblem("roma-next", open: false)),
        new("emblem-scroll-classic.png", ChooseModeScene.Name, 60, (_, _) => devtools.TournamentSmoke.Emblem("classic-running", open: true)),
        new("emblem-ranking-roma.png", ChooseModeScene.Name, 60, (_, _) => devtools.TournamentSmoke.Emblem("roma-ranking", open: true)),
        new("emblem-rules-classic.png", ChooseModeScene.Name, 60, (_, _) => devtools.TournamentSmoke.Emblem("classic-running", open: true, rules: true)),
        // The first waits out a configuration download that earlier screens without a server may have left running.
        new("tournament-rewards-classic.png", MainMenuScene.Classic, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "rewards"); })
        {
            Until = () => !VersionController.downloadConnectionStringsUntilSucceedExecuting,
        },
        new("tournament-rewards-roma.png", MainMenuScene.Roma, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "rewards"); }),
        new("tournament-plans-classic.png", MainMenuScene.Classic, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "plans"); }),
        new("tournament-plans-roma.png", MainMenuScene.Roma, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "plans"); }),
        new("tournament-plans-energy-classic.png", MainMenuScene.Classic, 90, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "plans-energy"); }),
        new("tournament-signed-classic.png", MainMenuScene.Classic, 90, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "signed"); }),
        new("tournament-plans-energy-roma.png", MainMenuScene.Roma, 90, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "plans-energy"); }),
        new("tournament-signed-roma.png", MainMenuScene.Roma, 90, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "signed"); }),
        new("tournament-performance-roma.png", MainMenuScene.Roma, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "performance"); }),
        new("tournament-ranking-classic.png", MainMenuScene.Classic, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "ranking"); }),
        new("tournament-rules-classic.png", MainMenuScene.Classic, 80, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "rules"); }),
        new("tournament-rules-roma.png", MainMenuScene.Roma, 80, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "rules"); }),
        new("tournament-notice-classic.png", MainMenuScene.Classic, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.CLASSIC, "notice"); }),
        new("tournament-notice-roma.png", MainMenuScene.Roma, 70, (_, _) => { StagePlayer(); devtools.TournamentSmoke.MainMenu(Zolt.MapType.ROMA, "notice"); }),
        // Rankings, the older tournament, achievement toasts, the daily bonus and the news.
        new("rankings-classic.png", MainMenuScene.Classic, 100, (_, _) => devtools.RankingSmoke.Rankings(Zolt.MapType.CLASSIC, clans: false, general: true)),
        new("rankings-roma.png", MainMenuScene.Roma, 100, (_, _) => devtools.RankingSmoke.Rankings(Zolt.MapType.ROMA, clans: false, general: false)),
        new("rankings-clans-classic.png", MainMenuScene.Classic, 100, (_, _) => devtools.RankingSmoke.Rankings(Zolt.MapType.CLASSIC, clans: true, general: false)),
        new("tournament-old-classic.png", MainMenuScene.Classic, 100, (_, _) => devtools.RankingSmoke.Tournament(Zolt.MapType.CLASSIC)),
        new("tournament-old-roma.png", MainMenuScene.Roma, 100, (_, _) => devtools.RankingSmoke.Tournament(Zolt.MapType.ROMA)),
        new("achievement-toast-classic.png", MainMenuScene.Classic, 80, (_, _) => devtools.RankingSmoke.Toast(Zolt.MapType.CLASSIC)),
        new("achievement-toast-roma.png", MainMenuScene.Roma, 80, (_, _) => devtools.RankingSmoke.Toast(Zolt.MapType.ROMA)),
        new("daily-bonus-classic.png", MainMenuScene.Classic, 80, (_, _) => devtools.RankingSmoke.Bonus(Zolt.MapType.CLASSIC, bonus: true)),
        new("daily-bonus-roma.png", MainMenuScene.Roma, 80, (_, _) => devtools.RankingSmoke.Bonus(Zolt.MapType.ROMA, bonus: true)),
        new("news-classic.png", MainMenuScene.Classic, 80, (_, _) => devtools.RankingSmoke.Bonus(Zolt.MapType.CLASSIC, bonus: false)),
        new("news-roma.png", MainMenuScene.Roma, 80, (_, _) => devtools.RankingSmoke.Bonus(Zolt.MapType.ROMA, bonus: false)),
    };


    private static void StageWaitlist(Zolt.MapType map, int position)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        var popup = PopupManager.instance.OpenPopupAdvanced(UiTemplates.PopupWaitlist, true, 1, 1).GetComponent<PopupMessage>()!;
        popup.Configure(LanguageManager.TextById("UniversalError.Text.5"), position == 0 ? VantorSFS.NextInLine : (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null);
    }

    // The store list as the web API sends it: the server's order, a pack no store sells, a repeated code.
    private const string StagedPacks = "[" +
        "{\"id\":1,\"idCategoria\":1,\"nome\":\"Pacote de 50 energias\",\"codigo\":\"" + FakeStoreTable.LargePack + "\"}," +
        "{\"id\":2,\"idCategoria\":1,\"nome\":\"Pacote de 10 energias\",\"codigo\":\"" + FakeStoreTable.SmallPack + "\"}," +
        "{\"id\":3,\"idCategoria\":1,\"nome\":\"Pacote antigo\",\"codigo\":\"vantor.energia.antigo\"}," +
        "{\"id\":4,\"idCategoria\":1,\"nome\":\"Pacote de 10 energias (oferta)\",\"codigo\":\"" + FakeStoreTable.SmallPack + "\"}]";

    private static void StageStore(Zolt.MapType map, FakeStoreTable table)
    {
        StagePlayer();
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        Quarnel.IAPManager.Store = new DesktopPurchaseStore(table);
        GlobalsSubscription.IAPData = new IAPData { TournamentId = FakeStoreTable.TournamentEntry };
        var popup = PopupManager.instance.OpenPopup(PopupStore.TemplateName, true);
        popup.GetComponent<PopupStore>()!.SetUpWith(StagedPacks);
    }

    private static void StageAdError(Zolt.MapType map)
    {
        StagePlayer();
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        if (AdsManager.Instance is not { } ads) return;
        AdsManager.loadError = "No fill (código 3)";
        PopupMessage.DynamicMessage = AdsManager.loadError;
        PanelsService.Instance?.Process(map == Zolt.MapType.ROMA ? ads.noAdsPopupRoman : ads.noAdsPopupClassic);
    }

    private static void StageLogin(Zolt.MapType map)
    {
        Zolt.World.SetMapType(map);
        ChooseModeController.showLoginOnStart = true;
    }

    private static void StagePlayer()
    {
        devtools.StagedWeb.PointAtNothing();
        Globals.playerNickname = "ANA";
        Globals.playerLevel = new Nivel { IdNivel = 12 };
        Globals.playerPatent = 3;
        Globals.gameMaxCoins = 10;
        Globals.gameQuickplayCost = 3;
        Globals.gameQuickplayCostRoman = 2;
        Globals.playerCoins = 7;
        // A player who answered the e-mail question: the menu opens on its own.
        Globals.AceitaReceberEmails = true;
    }

    // Frames into the dice's clash at which its shot stops the clock: the attacker die has struck.
    private const int ClashFrames = 13;

    static SmokeRun()
    {
        Shots.AddRange(BattleShots());
        // Each step of the window framework's demo, in both map styles.
        foreach (var map in new[] { Zolt.MapType.CLASSIC, Zolt.MapType.ROMA })
            foreach (var step in devtools.UiDemoScene.Steps)
            {
                string file = $"ui-demo-{(map == Zolt.MapType.ROMA ? "roma" : "classic")}-{(int)step + 1}-{step.ToString().ToLowerInvariant()}.png";
                Shots.Add(new Shot(file, devtools.UiDemoScene.Name, 100, (_, _) => devtools.UiDemoScene.Show(map, step)));
            }
    }

    /// <summary>The battle presentation: each step of the battle scene, the dice and soldiers caught mid-way and at their clash.</summary>
    private static IEnumerable<Shot> BattleShots()
    {
        Action<EngineHost, ScriptedInput> Play(devtools.BattleScene.Step step) => (_, _) => devtools.BattleScene.Show(step);
        Action<EngineHost, ScriptedInput> Wait = (_, _) => { };
        foreach (var (scene, tag) in new[] { (devtools.BattleScene.Classic, "classic"), (devtools.BattleScene.Roma, "roma") })
        {
            yield return new Shot($"battle-{tag}-dice-tumble.png", scene, 90, Play(devtools.BattleScene.Step.Dice));
            // Once the third die has landed; then the first pair's strike.
            yield return new Shot($"battle-{tag}-dice-settled.png", null, 130, Wait);
            yield return new Shot($"battle-{tag}-dice-clash.png", null, 36, Wait);
            yield return new Shot($"battle-{tag}-soldiers.png", scene, 75, Play(devtools.BattleScene.Step.Soldiers));
            yield return new Shot($"battle-{tag}-soldiers-fight.png", null, 50, Wait);
            yield return new Shot($"battle-{tag}-none.png", scene, 24, Play(devtools.BattleScene.Step.NoView));
            yield return new Shot($"battle-{tag}-epic.png", scene, 66, Play(devtools.BattleScene.Step.Epic));
            yield return new Shot($"battle-{tag}-conquest.png", scene, 90, Play(devtools.BattleScene.Step.Conquest));
            yield return new Shot($"battle-{tag}-elimination.png", scene, 90, Play(devtools.BattleScene.Step.Elimination));
            yield return new Shot($"battle-{tag}-victory.png", scene, 200, Play(devtools.BattleScene.Step.Victory));
        }
        yield return new Shot("battle-setting.png", devtools.BattleScene.Classic, 20, Play(devtools.BattleScene.Step.Setting));
    }

    // A tap on the middle of a UI object found by its path from a root object's child.
    private static void TapObject(ScriptedInput input, string path)
    {
        string[] parts = path.Split('/', 2);
        var o = SceneObject.Find(parts[0]);
        if (o.Exists() && parts.Length > 1) o = o.Transform.Find(parts[1])?.SceneObject;
        if (!o.Exists() || o.Transform is not RectTransform rt) return;
        var c = rt.GetWorldCorners();
        input.Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
    }

    private static void ZoomBoard(float fov, Vector3 offset)
    {
        if (Zolt.CameraHandler.Instance is not { } cam) return;
        cam.rig.FieldOfView = fov;
        cam.rig.Position += offset;
        cam.ClampToBounds();
    }

    private static void RaiseContinent(int continent)
    {
        var gc = Zolt.GameController.Instance;
        var map = SceneObject.FindFirstObjectByType<Zolt.MapController>();
        if (gc.Exists() && map.Exists()) gc.StartRoutine(map.RaiseContinent(continent));
    }

    /// <summary>What the local set-up does for seats of bots only: the authority handed to the scene's controller.</summary>
    private static void StartBots(int seats)
    {
        if (Zolt.GameController.Instance is not { } gc) return;
        var colors = VantorColor.LIST;
        var players = Enumerable.Range(0, Math.Min(seats, colors.Count))
            .Select(i => new Zolt.Player(i, "Bot " + (i + 1), colors[i], false, i, null, 0)).ToList();
        gc.SERVER = new Zolt.LocalServer(gc, players);
    }

    /// <summary>The map menu shown without its title, then the prompt opened as if its rules had passed.</summary>
    private static void ForceRateUs(Zolt.MapType map)
    {
        PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        var o = new SceneObject("SmokeStep");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<AfterFrames>().Run(10, () =>
        {
            if (SceneObject.FindFirstObjectByType<ChooseModeController>() is { } screen && screen.Exists())
            {
                if (screen.titleOverlay.Exists()) screen.titleOverlay.SetActive(false);
                screen.ShowMaptypePanel();
            }
            o.AddComponent<AfterFrames>().Run(2, () =>
            {
                RateUsController.instance?.VerifyRateUs(true);
                SceneObject.Destroy(o);
            });
        });
    }

    /// <summary>Acts on the action bar of the scene being loaded, a few frames after it has started.</summary>
    private static void OnFooter(EngineHost host, Action<Zolt.Footer> act)
    {
        var o = new SceneObject("SmokeStep");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<AfterFrames>().Run(10, () =>
        {
            if (Zolt.GameController.Instance?.footer is { } f && f.Exists()) act(f);
            SceneObject.Destroy(o);
        });
    }

    private static void Later(int frames, Action act)
    {
        var o = new SceneObject("SmokeStep");
        o.AddComponent<AfterFrames>().Run(frames, () =>
        {
            act();
            SceneObject.Destroy(o);
        });
    }

    private sealed class AfterFrames : Component
    {
        private int left;
        private Action? action;

        public void Run(int frames, Action then)
        {
            left = frames;
            action = then;
        }

        protected override void Update()
        {
            if (--left > 0 || action is null) return;
            var a = action;
            action = null;
            a();
        }
    }

    /// <summary>Once the match has started, the bots play at the fast step; true when the end screen shows.</summary>
    private static bool FastToEndScreen()
    {
        if (Zolt.GameController.Instance is { draftFinished: true } gc && !Zolt.GameController.FastMode) gc.ToggleFastMode();
        var end = SceneObject.FindFirstObjectByType<Zolt.EndGameController>();
        return end.Exists() && end.SceneObject.ActiveInHierarchy;
    }

    private static void SetGate(EngineHost host, bool open)
    {
        var gate = SceneObject.FindFirstObjectByType<ReadyChecker>();
        if (gate.Exists()) gate.Enabled = open;
    }

    public static int Run(LaunchOptions opts)
    {
        string dir = Path.GetFullPath(opts.SmokeDir!);
        Directory.CreateDirectory(dir);
        var size = opts.Window ?? (1280, 720);
        var backend = new RaylibBackend(new RaylibOptions { Width = size.Width, Height = size.Height });
        using var scratch = new ScratchFolders("smoke");
        using var host = new EngineHost(new EngineHostOptions
        {
            Backend = backend,
            Developer = opts.Developer,
            Folders = scratch.Set,
            Language = opts.Language,
        });
        // Before any canvas exists, so the script's input comes ahead of the UI's event system.
        var input = new ScriptedInput();
        host.AddSystem(FramePhase.AfterInput, input);
        Boot.RegisterScenes(host, opts);
        // As at a real start: the windows and popups are there from the first screen.
        Boot.InstallUi(host);
        // No server stands behind the staged online screens: their requests, some made as a scene loads, fail at once.
        devtools.StagedWeb.PointAtNothing();
        int failures = 0;
        bool taking = false;
        foreach (var shot in Shots)
        {
            // A shot without a scene carries on from the one before it, so it goes with that one.
            // The first shot boots the game (languages, settings), so it always runs.
            if (shot.Scene is not null)
                taking = opts.SmokeOnly.Length == 0 || ReferenceEquals(shot, Shots[0])
                    || opts.SmokeOnly.Any(p => shot.File.StartsWith(p, StringComparison.Ordinal));
            if (!taking) continue;
            if (shot.Scene is { } scene)
            {
                if (!host.Scenes.IsRegistered(scene))
                {
                    Console.Error.WriteLine($"smoke: scene {scene} is not registered");
                    failures++;
                    continue;
                }
                // A new scene is a fresh screen: popups a shot before left open go with the old one.
                while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
                if (PanelsService.PopupTransform is { } extra)
                    for (int i = extra.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(extra.GetChild(i).SceneObject);
                PanelsService.Instance?.InstaClose(Models.WindowType.Warning, false, true);
                // A staged warning was read; a menu opened later would show it again.
                if (Globals.LoginData is { } login) login.PersonalWarnings = null;
                host.Scenes.LoadScene(scene);
            }
            shot.Before?.Invoke(host, input);
            if (shot.Until is { } until)
                for (int i = 0; i < FastForwardSteps && !until(); i++) host.Step(FastForwardStep);
            for (int i = 0; i < shot.Frames; i++) host.Step(FrameTime);
            string path = Path.Combine(dir, shot.File);
            // The window may be showing a frame drawn a while ago; a capture takes a fresh one.
            host.RedrawNow();
            if (backend.SaveScreenshot(path)) Console.WriteLine($"smoke: wrote {path}");
            else { Console.Error.WriteLine($"smoke: could not write {path}"); failures++; }
        }
        host.Quit();
        return failures == 0 ? 0 : 1;
    }
}

/// <summary>
/// Input written over the device's after it is read, one frame's worth at a time: the smoke
/// run's taps. Screen points are bottom-left pixels, as the engine's input has them.
/// </summary>
public sealed class ScriptedInput : IFrameSystem
{
    private readonly Queue<Action<InputState>> frames = new();

    public int Pending => frames.Count;

    /// <summary>Press on one frame, release on the next, at a point.</summary>
    public void Tap(Vector2 point)
    {
        frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, true); });
        frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, false); });
    }

    public void Press(Vector2 point) => frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, true); });

    /// <summary>A key pressed on one frame and released on the next.</summary>
    public void Key(KeyCode key)
    {
        frames.Enqueue(i => i.SetKey(key, true));
        frames.Enqueue(i => i.SetKey(key, false));
    }

    /// <summary>Text typed on one frame, as the keyboard would deliver it.</summary>
    public void Type(string text) => frames.Enqueue(i => i.AddText(text));

    /// <summary>One frame with the button held at a point.</summary>
    public void Hold(Vector2 point) => frames.Enqueue(i => i.SetMousePosition(point));

    public void Release(Vector2 point) => frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, false); });

    /// <summary>One frame of a touch screen: every finger on it, each with its phase.</summary>
    public void Fingers(params Touch[] touches) => frames.Enqueue(i =>
    {
        foreach (var t in touches) i.AddTouch(t.FingerId, t.Position, t.Phase, t.DeltaPosition);
    });

    /// <summary>One frame of wheel movement (notches, up is positive) with the pointer at a point.</summary>
    public void Scroll(Vector2 point, float notches) => frames.Enqueue(i => { i.SetMousePosition(point); i.AddScroll(new Vector2(0, notches)); });

    public void Tick(EngineHost host)
    {
        if (frames.Count > 0) frames.Dequeue()(host.Input);
    }
}
