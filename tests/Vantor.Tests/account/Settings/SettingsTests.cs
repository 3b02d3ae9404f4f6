/*
 * Drives the settings popup in a headless host and checks what a setting leaves behind: the
 * buttons shown, the stored keys, the active scene and the popup's own lifetime. SettingsPopup
 * holds the shared steps (open, find by name, click), and the three test classes start from
 * different states: logged in through OnlineLobby, outside a login through a booted GameHost, and
 * in a match through GameSceneFixture. Actions take effect as the host steps, so the tests step a
 * fixed count or wait on a condition before they look at the result.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Quarnel;
using Vantor.Tests.account.Login;
using Vantor.Tests.match;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.account.Settings;

/// <summary>The settings popup's pieces: its buttons by name under the popup.</summary>
internal static class SettingsPopup
{
    public static ZoltPopupSettings Open(Action<int> step, string name = PopupSettings.TemplateName)
    {
        PopupManager.instance.OpenPopup(name, true);
        // The lookup below goes by component type, so a popup that is still closing must be gone
        // before the next Open, or the old one may be returned.
        step(40);
        return SceneObject.FindFirstObjectByType<ZoltPopupSettings>()!;
    }

    /// <summary>
    /// The search takes inactive children too, because Shown must find a hidden button in order to
    /// answer false. A name that is not under the popup makes First throw.
    /// </summary>
    public static SceneObject Control(ZoltPopupSettings s, string name) =>
        s.SceneObject.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// Reads the state in the hierarchy, so a button that is active itself still counts as hidden
    /// when one of its parents is off.
    /// </summary>
    public static bool Shown(ZoltPopupSettings s, string name) => Control(s, name).ActiveInHierarchy;

    /// <summary>
    /// Queues the click on the backend, then steps the host at 60 frames a second until no input
    /// frame is pending. When it returns the press has been delivered, but a closing or opening
    /// popup may need more steps.
    /// </summary>
    public static void Click(HeadlessBackend backend, EngineHost host, SceneObject o)
    {
        backend.Click((RectTransform)o.Transform);
        while (backend.PendingInputFrames > 0) host.Step(1f / 60f);
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so each case gets a lobby of its own and Dispose
/// ends it even when an assertion fails.
/// </summary>
public sealed class LoggedInSettingsTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    private ZoltPopupSettings Open() => SettingsPopup.Open(lobby.Step);

    private void Click(ZoltPopupSettings s, string name) => lobby.Click(SettingsPopup.Control(s, name));

    [Theory]
    [InlineData(MapType.CLASSIC, "PopupSettingsClassic")]
    [InlineData(MapType.ROMA, "PopupSettingsRoma")]
    public void In_the_main_menu_the_popup_wears_the_map_style_and_shows_the_player_controls_but_no_leave_or_full_screen(MapType map, string copy)
    {
        lobby.LogInToHome(map);
        // The header's gear opens it.
        lobby.Click(SceneObject.FindObjectsByType<RectTransform>().First(r => r.SceneObject.Name == "ButtonSettings" && r.SceneObject.ActiveInHierarchy).SceneObject);
        // This path opens the popup by the gear and not through SettingsPopup.Open, so it makes
        // the same 40 steps itself before the lookup.
        lobby.Step(40);
        var s = SceneObject.FindFirstObjectByType<ZoltPopupSettings>()!;
        Assert.Equal(copy, s.SceneObject.Name);
        // Nothing has been muted in this run, so both "On" buttons belong to the shown list and
        // both "Off" buttons to the hidden one.
        foreach (var shown in new[] { "ButtonMusicOn", "ButtonSoundEffectsOn", "ButtonTerms", "ButtonPrivacy", "ButtonMoreGames", "ButtonSupport", "ButtonChangeMode", "ButtonDeleteAccount", "ButtonLogout", "ButtonClose" })
            Assert.True(SettingsPopup.Shown(s, shown), shown);
        foreach (var hidden in new[] { "ButtonLeave", "ButtonFullscreen", "ButtonMusicOff", "ButtonSoundEffectsOff" })
            Assert.False(SettingsPopup.Shown(s, hidden), hidden);
        Assert.True(s.battleView!.SceneObject.ActiveInHierarchy);
        Click(s, "ButtonClose");
        lobby.Step(30);
        // The variable still holds the object after closing; Exists tells whether the engine
        // object behind it is gone.
        Assert.False(s.Exists());
        Assert.False(PopupManager.instance.canvasPopup.Exists());
        Assert.Empty(lobby.Errors);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, MapType.ROMA, "MainMenuRoma")]
    [InlineData(MapType.ROMA, MapType.CLASSIC, "MainMenu")]
    public void The_map_switch_changes_the_map_and_loads_the_other_main_menu(MapType from, MapType to, string scene)
    {
        lobby.LogInToHome(from);
        var s = Open();
        Click(s, "ButtonChangeMode");
        // Waits for the scene and not for a step count, since the switch loads another menu. From
        // CLASSIC the wait ends at "MainMenuRoma" with World.MapType at ROMA; the second row runs
        // the other way.
        lobby.Drive(() => lobby.Active == scene, scene);
        Assert.Equal(to, World.MapType);
        Assert.False(SceneObject.FindFirstObjectByType<ZoltPopupSettings>().Exists());
    }

    [Fact]
    public void The_map_switch_does_nothing_on_the_americas_map()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        var s = Open();
        // The map is changed only after the classic home and the popup are up, so the active scene
        // can prove below that ChangeMode loaded nothing.
        World.SetMapType(MapType.AMERICAS);
        s.ChangeMode();
        // Gives a wrongly started scene load time to show before the scene is checked.
        lobby.Step(20);
        Assert.Equal(MainMenuScene.Classic, lobby.Active);
        Assert.Equal(MapType.AMERICAS, World.MapType);
    }

    [Fact]
    public void Logout_keeps_the_kept_login_loads_the_mode_choice_once_and_leaves_no_connection()
    {
        // Logs in by hand, because the keep-connected toggle must be set before OnClickEnter for
        // the name and password to be kept.
        var panel = lobby.ToLogin(MapType.CLASSIC);
        panel.keepConnectedToggle!.IsOn = true;
        lobby.Type(panel, "BETO", "senha123");
        panel.OnClickEnter();
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic && MainMenuHomeController.instance is { IsUnlocked: true }, "the unlocked home");
        // The user must be seen on the game server first. Without this wait the later wait for the
        // user to be absent could pass before the connection was ever made.
        lobby.Drive(() => lobby.Fakes.Game!.Users.Any(u => u.Name == "BETO"), "the game-server login");
        // Counting starts after the login, so loads of the mode choice on the way there are left
        // out.
        int loads = 0;
        lobby.Host.Scenes.SceneLoaded += sc => loads += sc.Name == ChooseModeScene.Name ? 1 : 0;

        var s = Open();
        Click(s, "ButtonLogout");
        lobby.Drive(() => lobby.Active == ChooseModeScene.Name, "the mode choice");
        lobby.Drive(() => !lobby.Fakes.Game!.Users.Any(u => u.Name == "BETO"), "the connection to close");
        // The extra steps give a second load of the mode choice time to happen, which the count of
        // exactly one would then catch.
        lobby.Step(30);
        Assert.Equal(1, loads);
        Assert.False(SFS.Vantor.Exists());
        // The session's copies of the token, password and login data are wiped, while the kept
        // login in the preferences must survive, as the last three checks show.
        Assert.Equal("", Globals.playerToken);
        Assert.Equal("", Globals.playerPassword);
        Assert.Null(Globals.LoginData);
        Assert.Equal(1, Prefs.GetInt(LoginPanel.KeyKeepConnected));
        Assert.Equal("BETO", Prefs.GetString(LoginPanel.KeyUsername));
        Assert.Equal("senha123", KeptLogin.Load());
    }

    [Fact]
    public void The_outside_pages_open_in_the_browser_and_the_terms_and_privacy_windows_show_over_the_popup_and_give_it_back()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        // The header's support button has asked already; the popup's asks once of its own.
        lobby.Step(10);
        // Taken before the popup opens, so the check for asked + 1 counts the popup's own request
        // alone.
        int asked = lobby.Fakes.Web!.Requests.Count(r => r.Path.EndsWith("Config/IsSupportOnline", StringComparison.Ordinal));
        var s = Open();
        Click(s, "ButtonMoreGames");
        // Support is off hours on the fake: the button asks, then opens the support desk.
        lobby.Step(10);
        Click(s, "ButtonSupport");
        lobby.Drive(() => lobby.Opened.Count == 2, "the support desk");
        // The order matters: the site was clicked first and the support desk second, and the desk
        // opens only after the support request is answered.
        Assert.Equal([PopupSettings.SiteAddress, PopupSettings.SupportDeskAddress + "/index.php?a=add"], lobby.Opened);
        Assert.Equal(asked + 1, lobby.Fakes.Web!.Requests.Count(r => r.Path.EndsWith("Config/IsSupportOnline", StringComparison.Ordinal)));

        // One pass for each window: it opens, shows the text of its key, hides the popup canvas
        // while it is up, and on closing gives back the same settings popup, which the next pass
        // clicks again.
        foreach (var (button, window, key) in new[] { ("ButtonTerms", "TermsAndConditionsClassic", AccountTemplates.Keys.TermsText), ("ButtonPrivacy", "PrivacyPolicyClassic", AccountTemplates.Keys.PrivacyText) })
        {
            Click(s, button);
            lobby.Step(30);
            var open = SceneObject.FindFirstObjectByType<InfoWindow>();
            Assert.True(open.Exists(), window);
            // Compares only the start of the name, so a suffix on the instance's name does no
            // harm.
            Assert.StartsWith(window, open!.SceneObject.Name);
            Assert.Equal(LanguageManager.TextById(key), open.SceneObject.Transform.Find("Scroll/Viewport/Content/Text")!.SceneObject.GetComponent<Text>()!.Value);
            Assert.False(PopupManager.instance.canvasPopup!.ActiveSelf);
            lobby.Click(open.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
            lobby.Drive(() => !SceneObject.FindFirstObjectByType<InfoWindow>().Exists(), "the window to close");
            Assert.True(PopupManager.instance.canvasPopup.ActiveSelf);
            Assert.True(s.SceneObject.ActiveInHierarchy);
        }
        Assert.Empty(lobby.Errors);
    }

    [Fact]
    public void The_quality_notice_names_the_level_in_force_and_closes_with_its_button()
    {
        lobby.LogInToHome(MapType.ROMA);
        // Set before the notice opens. With 3 the expected text is the Before text, a space, the
        // Level3 text, a full stop and a line break, then the After text.
        Globals.qualidadeGrafica = 3;
        PopupManager.instance.OpenPopupAdvanced(PopupChangeImageQuality.TemplateName, false, 1, 0);
        lobby.Step(40);
        var notice = SceneObject.FindFirstObjectByType<PopupChangeImageQuality>()!;
        Assert.Equal("PopupChangeImageQualityRoma", notice.SceneObject.Name);
        string text = notice.textQuality!.Value;
        Assert.Equal(LanguageManager.TextById(PopupChangeImageQuality.Keys.Before) + " " + LanguageManager.TextById(PopupChangeImageQuality.Keys.Level3) + ".\n"
            + LanguageManager.TextById(PopupChangeImageQuality.Keys.After), text);
        lobby.Click(notice.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        lobby.Step(30);
        Assert.False(notice.Exists());
    }
}

public sealed class SettingsOutsideALoginTests
{
    /// <summary>
    /// Boots a game up to the mode choice and fails here if that scene is not reached within the
    /// limit. Preferences are not kept in memory, so a second Start with the same root reads what
    /// the first one stored. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (GameHost Game, HeadlessBackend Backend) Start(string? root = null)
    {
        var game = new GameHost(root, inMemoryPrefs: false);
        Boot.Start(game.Host, new LaunchOptions { Seed = 3 });
        Assert.True(game.Host.StepUntil(() => game.Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 20));
        game.Step(5);
        return (game, (HeadlessBackend)game.Host.Backend);
    }

    [Fact]
    public void The_mute_buttons_swap_and_their_keys_survive_a_restart()
    {
        var (game, backend) = Start();
        // Read before the host is disposed, to hand the same folder to the second start.
        string root = game.Root;
        var s = SettingsPopup.Open(game.Step);
        Assert.Equal("PopupSettingsClassic", s.SceneObject.Name);
        foreach (var hidden in new[] { "ButtonChangeMode", "ButtonDeleteAccount", "ButtonLogout", "ButtonLeave", "ButtonFullscreen" })
            Assert.False(SettingsPopup.Shown(s, hidden), hidden);
        SettingsPopup.Click(backend, game.Host, SettingsPopup.Control(s, "ButtonMusicOn"));
        SettingsPopup.Click(backend, game.Host, SettingsPopup.Control(s, "ButtonSoundEffectsOn"));
        Assert.True(SettingsPopup.Shown(s, "ButtonMusicOff") && !SettingsPopup.Shown(s, "ButtonMusicOn"));
        Assert.True(SettingsPopup.Shown(s, "ButtonSoundEffectsOff") && !SettingsPopup.Shown(s, "ButtonSoundEffectsOn"));
        // Turns the sound effects back on, so the two keys end up different: music muted, effects
        // not. A restart that lost both keys or mixed them up would then fail.
        SettingsPopup.Click(backend, game.Host, SettingsPopup.Control(s, "ButtonSoundEffectsOff"));
        Assert.True(SettingsPopup.Shown(s, "ButtonSoundEffectsOn"));
        // The first run ends before the second one starts on the same root.
        game.Host.Dispose();

        var (again, backend2) = Start(root);
        // The second host is disposed in the finally block, so a failed check does not leave it
        // running.
        try
        {
            Assert.True(LocalData.Get<bool>(Audio.MuteKey(Audio.Channel.BGM)));
            Assert.False(LocalData.Get<bool>(Audio.MuteKey(Audio.Channel.SFX)));
            var s2 = SettingsPopup.Open(again.Step);
            Assert.True(SettingsPopup.Shown(s2, "ButtonMusicOff"));
            Assert.True(SettingsPopup.Shown(s2, "ButtonSoundEffectsOn"));
            // The key follows the button both ways: a click on the "Off" button ends the mute and
            // stores false.
            SettingsPopup.Click(backend2, again.Host, SettingsPopup.Control(s2, "ButtonMusicOff"));
            Assert.False(LocalData.Get<bool>(Audio.MuteKey(Audio.Channel.BGM)));
        }
        finally { again.Dispose(); }
    }

    [Fact]
    public void Without_a_browser_more_games_and_support_say_so_with_the_address()
    {
        var (game, backend) = Start();
        using var _ = game;
        // Stands for a machine where no page can be opened: the opener answers false, and the
        // popup must then give the address in a message.
        Application.UrlOpener = _ => false;
        var s = SettingsPopup.Open(game.Step);
        foreach (var (button, address) in new[] { ("ButtonMoreGames", PopupSettings.SiteAddress), ("ButtonSupport", PopupSettings.SupportDeskAddress + "/index.php?a=add") })
        {
            game.Step(10);
            SettingsPopup.Click(backend, game.Host, SettingsPopup.Control(s, button));
            game.Step(40);
            // The message lies on top of the popup stack, above the settings, so Peek gives it and
            // not the settings popup.
            var told = PopupManager.popupStack.Peek().GetComponent<PopupMessage>();
            Assert.True(told is not null, button + " said nothing");
            Assert.Equal(LanguageManager.TextById(OutsideLink.TitleKey), told.textTitle!.Value);
            Assert.Contains(address, told.textMessage!.Value, StringComparison.Ordinal);
            // The message must be dismissed before the next pass, which clicks a button on the
            // settings beneath it.
            SettingsPopup.Click(backend, game.Host, told.buttonOk!.SceneObject);
            game.Step(40);
            Assert.True(s.SceneObject.ActiveInHierarchy, "the settings did not come back after " + button);
        }
        // The address was told by a popup message, not by a warning window. The check also passes
        // when there is no windows manager.
        Assert.Null(PanelsService.WindowsManager?.Warning);
    }

    [Fact]
    public void Each_popup_takes_the_style_of_the_map_in_force_when_it_opens()
    {
        var (game, _) = Start();
        using var _game = game;
        var classic = SettingsPopup.Open(game.Step);
        Assert.Equal("PopupSettingsClassic", classic.SceneObject.Name);
        // The classic popup must be gone before the second Open, whose lookup by type could
        // otherwise return this one.
        classic.OnClickClose();
        game.Step(30);
        World.SetMapType(MapType.ROMA);
        var roma = SettingsPopup.Open(game.Step);
        Assert.Equal("PopupSettingsRoma", roma.SceneObject.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_battle_view_change_outside_a_match_ends_the_fast_mode_and_opening_changes_nothing(bool soldiers, bool noAnimations)
    {
        // The row (false, true) starts without soldiers and picks tGuerreiros, which must store
        // true for soldiers. The row (true, false) starts with soldiers and picks tDados, which
        // must store false.
        var (game, backend) = Start();
        using var _game = game;
        LocalData.Set(LocalServer.KeySoldierAnimation, soldiers);
        LocalData.Set(LocalServer.KeyNoAnimations, noAnimations);
        LocalData.Set(LocalServer.KeyFastMode, true);
        var s = SettingsPopup.Open(game.Step);
        // Opening sets up the toggles from the stored keys, and that must not count as a change by
        // the player, or the fast mode would end here already.
        Assert.True(LocalData.Get<bool>(LocalServer.KeyFastMode));
        // Takes the choice that is not in force, so that the click is a real change of the toggle.
        var target = soldiers ? s.battleView!.tDados! : s.battleView!.tGuerreiros!;
        SettingsPopup.Click(backend, game.Host, target.SceneObject);
        Assert.True(target.IsOn);
        Assert.False(LocalData.Get<bool>(LocalServer.KeyFastMode));
        Assert.Equal(!soldiers, LocalData.Get<bool>(LocalServer.KeySoldierAnimation));
        SettingsPopup.Click(backend, game.Host, s.battleView.tNenhuma!.SceneObject);
        Assert.True(LocalData.Get<bool>(LocalServer.KeyNoAnimations));
    }
}

public sealed class MatchSettingsTests
{
    [Theory]
    [InlineData(MapType.CLASSIC, "PopupSettingsGameClassic")]
    [InlineData(MapType.ROMA, "PopupSettingsGameRoma")]
    public void In_a_match_a_battle_view_change_resets_the_fast_mode_its_button_and_the_bots_step_and_the_leave_button_shows(MapType map, string copy)
    {
        // The map is set before the fixture is made, so that the map and the scene loaded for it
        // agree.
        World.SetMapType(map);
        using var f = new GameSceneFixture(map == MapType.ROMA ? GameScene.Roma : GameScene.Classic);
        Boot.RegisterTemplates(f.Host);
        var gc = f.Controller;
        f.StartBots(3, 4);
        // The settings are opened only once the draft is over; the test stops here if that does
        // not happen within the limit.
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        // With soldiers off, the later click on tGuerreiros is a change and not a repeat of the
        // current choice.
        LocalData.Set(LocalServer.KeySoldierAnimation, false);
        // The fast mode lives in three places: the stored key, the match's button and the bots'
        // step. All three are set here by hand so that the test can see each of them reset.
        LocalData.Set(LocalServer.KeyFastMode, true);
        gc.UpdateFastModeBt(true);
        AI.SetStep(true);

        gc.footer!.OnClickSettings();
        f.Game.Step(40);
        var s = SceneObject.FindFirstObjectByType<ZoltPopupSettings>()!;
        Assert.Equal(copy, s.SceneObject.Name);
        Assert.True(SettingsPopup.Shown(s, "ButtonLeave"));
        Assert.False(SettingsPopup.Shown(s, "ButtonLogout"));
        Assert.False(SettingsPopup.Shown(s, "ButtonFullscreen"));
        // Opening alone must leave the fast mode as it was, in the key and in the bots' step.
        Assert.True(LocalData.Get<bool>(LocalServer.KeyFastMode));
        Assert.Equal(AI.FastStep, AI.STEP);

        var backend = (HeadlessBackend)f.Host.Backend;
        SettingsPopup.Click(backend, f.Host, s.battleView!.tGuerreiros!.SceneObject);
        Assert.False(LocalData.Get<bool>(LocalServer.KeyFastMode));
        // The button is a pair of objects of which one shows: after the reset the "Off" one is
        // active and the "On" one is not.
        Assert.True(gc.BtFastModeOff!.ActiveSelf);
        Assert.False(gc.BtFastModeOn!.ActiveSelf);
        Assert.Equal(AI.NormalStep, AI.STEP);

        SettingsPopup.Click(backend, f.Host, SettingsPopup.Control(s, "ButtonClose"));
        f.Game.Step(30);
        Assert.False(s.Exists());
        Assert.True(gc.canvasUnderPopUp!.ActiveSelf);
        Assert.Empty(f.Errors);
    }
}
