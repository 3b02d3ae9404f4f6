/*
 * Runs the mode-choice scene in a hosted lobby and checks what clicks and start-up leave behind:
 * the active scene, stored preferences, analytics names and popups. The constructor starts one
 * LobbyHost; a test then usually goes to the map menu, clicks or calls the controller directly,
 * and steps frames until the effect is due. Much of the state is static (World, Prefs, LocalData,
 * ChooseModeController), so set-up has to come before the action that reads it. Tests about a
 * different start dispose the shared lobby before they build their own host.
 */
using Engine;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>The mode choice: the map cards, the local road with and without a saved match, the resume and its failure, the online road.</summary>
public sealed class ChooseModeTests : FreshWorldTest
{
    // Made after the statics are reset, which the base constructor does.
    private readonly LobbyHost lobby;
    /// <summary>
    /// Installed once the lobby has started, so Sent cannot hold events from the start itself.
    /// </summary>
    private readonly support.RecordingAnalytics analytics;

    public ChooseModeTests()
    {
        lobby = new LobbyHost();
        analytics = support.RecordingAnalytics.Install();
    }

    public override void Dispose()
    {
        // The errors are copied while the lobby still lives and asserted last, so a failing
        // assertion cannot skip the clean-up and leave a host running into the next test.
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }

    private IReadOnlyList<string> Sent => analytics.Names;

    /// <summary>
    /// The text is no real match. It is enough where only the presence of the key counts; the tests
    /// that go on to resume it swap in a scripted manager.
    /// </summary>
    private static void StoreSave(MapType map) => LocalData.Set(Save.StoreKey(map), "saved match");

    /// <summary>
    /// Fixes the answer to a resume through accepts and counts the attempts. Call it before the
    /// step that resumes, because the screen uses whichever manager it holds then.
    /// </summary>
    private ScriptedSaveManager Scripted(ChooseModeController screen, bool accepts)
    {
        var save = new SceneObject("ScriptedSave").AddComponent<ScriptedSaveManager>();
        save.accepts = accepts;
        screen.save = save;
        return save;
    }

    [Fact]
    public void The_first_frame_starts_the_profanity_filter_and_keeps_the_soldier_animation_setting()
    {
        Assert.True(Profanity.Initialized);
        // Reading false alone would not show that the setting was written, so the key's presence
        // is checked first.
        Assert.True(LocalData.HasKey(LocalServer.KeySoldierAnimation));
        Assert.False(LocalData.Get<bool>(LocalServer.KeySoldierAnimation));
        var screen = SceneObject.FindFirstObjectByType<ChooseModeController>()!;
        Assert.False(screen.cheatText!.ActiveSelf); // not a developer's install
        Assert.True(screen.save.Exists());
    }

    [Theory]
    [InlineData("MapRoma", MapType.ROMA)]
    [InlineData("MapClassic", MapType.CLASSIC)]
    public void A_map_card_chooses_its_map_and_wears_the_mark(string card, MapType map)
    {
        lobby.ToMapMenu();
        lobby.Click(lobby.Find("ChooseModeCanvas/ChooseModePanel/" + card));
        lobby.Step();
        Assert.Equal(map, World.MapType);
        Assert.True(lobby.Find("ChooseModeCanvas/ChooseModePanel/" + card + "/Selected").ActiveSelf);
        // The mark has to move rather than pile up: with MapRoma clicked, the one on MapClassic
        // must be off.
        string other = card == "MapRoma" ? "MapClassic" : "MapRoma";
        Assert.False(lobby.Find("ChooseModeCanvas/ChooseModePanel/" + other + "/Selected").ActiveSelf);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "SelectPlayersClassic")]
    [InlineData(MapType.ROMA, "SelectPlayersRoma")]
    public void Without_a_save_the_local_road_opens_the_maps_set_up_as_a_new_game(MapType map, string scene)
    {
        var screen = lobby.ToMapMenu();
        World.SetMapType(map);
        StoreSave(map == MapType.ROMA ? MapType.CLASSIC : MapType.ROMA); // another map's save does not count
        lobby.Click(lobby.Find("ChooseModeCanvas/ChooseModePanel/ButtonLocal"));
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == scene, 5));
        // The default of -1 tells a key that was never written from a stored 0 or 1.
        Assert.Equal(0, Prefs.GetInt(ChooseModeController.KeyIsOnlineGame, -1));
        Assert.Equal(1, Prefs.GetInt(ChooseModeController.KeyNewGame, -1));
        Assert.Equal(new[] { ChooseModeController.EventLocal }, Sent);
        Assert.Contains(scene, SceneManager.instance.scenesHistoric);
        Assert.False(screen.Exists());
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void With_a_save_of_the_map_the_local_road_asks_in_that_maps_popup_only(MapType map)
    {
        var screen = lobby.ToMapMenu();
        World.SetMapType(map);
        StoreSave(map);
        screen.OnClickLocal();
        lobby.Step(3);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
        // Both popups are compared with the map, so the wrong one opening fails just like the
        // right one staying shut. For ROMA the first line expects false and the second true.
        Assert.Equal(map == MapType.CLASSIC, screen.popUpDecision.classicPopUp!.ActiveSelf);
        Assert.Equal(map == MapType.ROMA, screen.popUpDecision.romanPopUp!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(ChooseModeController.KeyIsOnlineGame, -1));
        // The road is already marked as local, but the new-game flag and the analytics event wait
        // for the player's answer.
        Assert.False(Prefs.HasKey(ChooseModeController.KeyNewGame));
        Assert.Empty(Sent);
    }

    [Fact]
    public void A_new_game_from_the_popup_drops_the_oldest_save_keeps_the_maps_and_fades_to_the_set_up()
    {
        var screen = lobby.ToMapMenu();
        StoreSave(MapType.CLASSIC);
        // Set beforehand so that its removal by the new game can be seen.
        Prefs.SetInt(LocalServer.SettingsSaveKey, 1);
        screen.OnClickLocal();
        lobby.Click(lobby.Find("ChooseModeCanvas/PopUpDecisionClassic/Card/ButtonNewGame"));
        Assert.True(ChooseModeController.clickOnGame);
        Assert.False(Prefs.HasKey(LocalServer.SettingsSaveKey));
        Assert.Equal(1, Prefs.GetInt(ChooseModeController.KeyNewGame, -1));
        Assert.False(screen.popUpDecision.classicPopUp!.ActiveSelf);
        // This lands near the middle of the fade. At 30 frames for the whole, 14 steps leave an
        // alpha of about 1 - 14/30 = 0.53, and the scene must not have changed yet.
        lobby.Step(14);
        Assert.InRange(screen.MaptypeMenu!.Alpha, 0.4f, 0.6f);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
        Assert.True(lobby.Host.StepUntil(() => lobby.Active == SelectPlayersScene.Classic, 20));
        // Starting anew does not erase the map's own save, even after the set-up scene has opened.
        Assert.True(LocalData.HasKey(Save.StoreKey(MapType.CLASSIC)));
    }

    [Fact]
    public void Continuing_covers_the_screen_and_resumes_as_a_saved_game()
    {
        var screen = lobby.ToMapMenu();
        World.SetMapType(MapType.ROMA);
        StoreSave(MapType.ROMA);
        var save = Scripted(screen, accepts: true);
        screen.OnClickLocal();
        lobby.Click(lobby.Find("ChooseModeCanvas/PopUpDecisionRoma/Card/ButtonContinue"));
        Assert.Equal(1, save.resumes);
        Assert.True(screen.blackScreenRoma!.ActiveSelf);
        Assert.False(screen.blackScreenClassic!.ActiveSelf);
        Assert.False(screen.popUpDecision.romanPopUp!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(ChooseModeController.KeyNewGame, -1));
        Assert.Equal(0, Prefs.GetInt(ChooseModeController.KeyIsOnlineGame, -1));
        // The event is sent on continuing, once, though opening the popup alone sends nothing.
        Assert.Equal(new[] { ChooseModeController.EventLocal }, Sent);
    }

    [Fact]
    public void A_refused_save_lifts_the_cover_and_stays_in_the_store()
    {
        var screen = lobby.ToMapMenu();
        StoreSave(MapType.CLASSIC);
        var save = Scripted(screen, accepts: false);
        screen.OnClickLocal();
        screen.LoadSavedGame();
        Assert.Equal(1, save.resumes);
        // Checked before any frame is stepped: the cover must be gone by the time the refused load
        // returns. The steps below then give a wrong scene change the chance to show itself.
        Assert.False(screen.blackScreenClassic!.ActiveSelf);
        Assert.True(LocalData.HasKey(Save.StoreKey(MapType.CLASSIC)));
        lobby.Step(3);
        Assert.Equal(ChooseModeScene.Name, lobby.Active);
        Assert.True(screen.MaptypeMenu!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Counts popups that are visible through all their parents, so one switched off by hand no
    /// longer counts.
    /// </summary>
    private static int WarningsOpen() =>
        SceneObject.FindObjectsByType<PopupWarningController>().Count(w => w.SceneObject.ActiveInHierarchy);

    [Fact]
    public void A_damaged_store_found_at_start_is_told_once_at_the_mode_choice()
    {
        // An ordinary start shows no warning, which ties the one found later to the damaged file.
        Assert.Equal(0, WarningsOpen());
        // One game at a time: this start is the one that finds the damaged store.
        lobby.Dispose();
        // The bytes must be on disk before the store is first read, hence the hook that runs ahead
        // of the boot.
        using var damaged = new LobbyHost(beforeBoot: h =>
        {
            Directory.CreateDirectory(h.Folders.PersistentDataPath);
            File.WriteAllBytes(Path.Combine(h.Folders.PersistentDataPath, LocalData.FILE_NAME), [1, 2, 3, 4, 5]);
        });
        Assert.Equal(1, WarningsOpen());
        // Thirty more frames must not bring a second popup; Single fails if they do.
        damaged.Step(30);
        var popup = SceneObject.FindObjectsByType<PopupWarningController>().Single(w => w.SceneObject.ActiveInHierarchy);
        Assert.Equal(LanguageManager.TextById(StoredDataNotices.DamagedKey), (popup.Body.Exists() ? popup.Body : popup.BodyRich)!.Value);

        // The popup is hidden by hand and the scene left and loaded again, so a notice repeated on
        // each visit would be counted below.
        popup.SceneObject.SetActive(false);
        damaged.Host.Scenes.LoadScene(SelectPlayersScene.Classic);
        damaged.Step();
        damaged.Host.Scenes.LoadScene(ChooseModeScene.Name);
        damaged.Step(3);
        Assert.Equal(0, WarningsOpen());
    }

    [Fact]
    public void A_damaged_settings_file_found_at_start_is_told_at_the_mode_choice()
    {
        // The class's Dispose will dispose this lobby again and read its Errors, so both have to
        // work on a host already disposed.
        lobby.Dispose();
        using var damaged = new LobbyHost(beforeStart: folders =>
        {
            Directory.CreateDirectory(folders.ConfigPath);
            // The text is well formed except that one name appears twice, and that alone must
            // count as damage.
            File.WriteAllText(folders.PrefsFile, """{ "IS_DEV": { "i": 1 }, "IS_DEV": { "i": 1 } }""");
        });
        var popup = Assert.Single(SceneObject.FindObjectsByType<PopupWarningController>(), w => w.SceneObject.ActiveInHierarchy);
        Assert.Equal(LanguageManager.TextById(StoredDataNotices.DamagedKey), (popup.Body.Exists() ? popup.Body : popup.BodyRich)!.Value);
        // The unreadable file is kept aside as exactly one copy, not simply overwritten.
        Assert.Single(StoredFiles.DamagedCopies(damaged.Host.Folders.PrefsFile));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_told_once_and_the_settings_go_on()
    {
        string path = Path.Combine(lobby.Host.Folders.PersistentDataPath, LocalData.FILE_NAME);
        // A directory takes the name the store would give its temporary file, so the write fails.
        // The name holds the process and thread ids, so the settings must be changed on this same
        // thread.
        Directory.CreateDirectory(path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);
        Assert.Equal(0, WarningsOpen());
        for (int i = 0; i < 5; i++) Audio.SetVolume(Audio.Channel.BGM, i / 10f);
        Audio.SetMute(Audio.Channel.SFX, true);
        // Five volume changes and one mute meet the blocked path, yet only one warning may open.
        Assert.Equal(1, WarningsOpen());
        lobby.Step(30);
        // The last value of the loop is 4 / 10f, so the store still answers with the newest
        // setting although the disk refused it.
        Assert.Equal(0.4f, LocalData.Get<float>("volumeBGM"));
        Assert.True(LocalData.Get<bool>("muteSFX"));
        lobby.Step();
        // Compares with the glyphs really drawn. Spaces are removed and only the first 20
        // characters are used, so the translated text must have at least 20 characters besides its
        // spaces.
        Assert.Contains(LanguageManager.TextById(StoredDataNotices.WriteFailedKey)!.Replace(" ", "")[..20], lobby.Backend.Recorder.GlyphText);
        // The road goes on: the store holds the values and the next good write clears the state.
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stored_developer_mark_shows_the_label_and_stops_analytics_only_with_the_developer_switch(bool developer)
    {
        // One game at a time: this start is the one with the mark stored.
        lobby.Dispose();
        using var marked = new LobbyHost(developer: developer, beforeBoot: h => h.Prefs.SetInt(VersionController.KeyIsDev, 1));
        // The new start is a new world: it gets its own recording sink.
        var sent = support.RecordingAnalytics.Install();
        var screen = marked.ToMapMenu();
        Assert.Equal(developer, screen.cheatText!.ActiveSelf);
        AnalyticsManager.Instance!.SendDesignEvent("probe");
        // With the switch on, the stored mark silences the probe; with it off, the mark has no
        // effect and the probe is recorded.
        Assert.Equal(!developer, sent.Names.Contains("probe"));
    }

    [Theory]
    [InlineData("MapClassic", "LoginClassic", "LoginRoma")]
    [InlineData("MapRoma", "LoginRoma", "LoginClassic")]
    public void The_online_road_fades_the_menu_then_shows_the_login_panel_of_the_chosen_map(string card, string shown, string hidden)
    {
        var screen = lobby.ToMapMenu();
        lobby.Click(lobby.Find("ChooseModeCanvas/ChooseModePanel/" + card));
        lobby.Click(lobby.Find("ChooseModeCanvas/ChooseModePanel/ButtonOnline"));
        Assert.True(screen.IsFading);
        lobby.Step(14);
        Assert.InRange(screen.MaptypeMenu!.Alpha, 0.4f, 0.6f);
        Assert.True(lobby.Host.StepUntil(() => !screen.IsFading, 20));
        Assert.False(screen.MaptypeMenu.SceneObject.ActiveSelf);
        Assert.True(lobby.Find("ChooseModeCanvas/LoginPanel/" + shown).ActiveInHierarchy);
        // The shown panel must be visible through its parents, while the hidden one must be off
        // itself, because the two share a parent that is on.
        Assert.False(lobby.Find("ChooseModeCanvas/LoginPanel/" + hidden).ActiveSelf);
        Assert.Null(PanelsService.WindowsManager!.Warning);
    }

    /// <summary>
    /// Counts calls without running the real panel, so a test sees the exact frame of the call and
    /// would notice a second one.
    /// </summary>
    private sealed class RecordingLoginPanel : LoginPanel
    {
        public int shown;
        public override void ShowPanel() => shown++;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 30)]
    public void Leaving_for_the_login_panel_hides_the_menu_at_once_or_after_half_a_second(bool instant, int frames)
    {
        var screen = lobby.ToMapMenu();
        var login = new SceneObject("Login").AddComponent<RecordingLoginPanel>();
        screen.loginPanel = login;
        screen.OnChooseMapType(instant);
        Assert.Equal(!instant, screen.IsFading);
        if (frames > 0)
        {
            // Half a second is 30 frames here: after 29 the panel must not have been asked for,
            // and the next one must do it.
            lobby.Step(frames - 1);
            Assert.Equal(0, login.shown);
            lobby.Step();
        }
        Assert.Equal(1, login.shown);
        Assert.False(screen.MaptypeMenu!.SceneObject.ActiveSelf);
        Assert.False(screen.IsFading);
        if (instant) Assert.Equal(0f, screen.MaptypeMenu.Alpha);
        Assert.Null(PanelsService.WindowsManager!.Warning);
        // Coming back must restore both the active state and the alpha. After the instant road the
        // alpha is 0, so activating the menu alone would leave it invisible.
        screen.ShowMaptypePanel();
        Assert.True(screen.MaptypeMenu.SceneObject.ActiveSelf);
        Assert.Equal(1f, screen.MaptypeMenu.Alpha);
    }

    [Fact]
    public void Asked_for_the_login_panel_the_scene_skips_the_title()
    {
        // Static, so it survives the scene load that follows; it must be set before that load and
        // is cleared by the scene, which makes the request count for one visit.
        ChooseModeController.showLoginOnStart = true;
        lobby.Host.Scenes.LoadScene(ChooseModeScene.Name);
        lobby.Step(2);
        var screen = SceneObject.FindFirstObjectByType<ChooseModeController>()!;
        Assert.False(ChooseModeController.showLoginOnStart);
        Assert.False(screen.titleOverlay!.ActiveSelf);
        // Straight onto the login panel of the map.
        Assert.False(screen.MaptypeMenu!.SceneObject.ActiveSelf);
        Assert.True(screen.loginPanel!.Look(World.MapType)!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Enable_follows_its_objects_fade_until_a_local_game_has_been_started()
    {
        var follower = new SceneObject("Follower", lobby.Find("ChooseModeCanvas").Transform, rect: true);
        var own = follower.AddComponent<CanvasGroup>();
        var enable = follower.AddComponent<Enable>();
        var screen = SceneObject.FindFirstObjectByType<ChooseModeController>()!;
        enable.compare = screen.MaptypeMenu;
        screen.MaptypeMenu!.SceneObject.SetActive(true);
        screen.MaptypeMenu.Alpha = 0.3f;
        lobby.Step();
        Assert.Equal(0.3f, own.Alpha);
        screen.MaptypeMenu.SceneObject.SetActive(false);
        lobby.Step();
        Assert.False(follower.ActiveSelf);

        // The previous step switched the follower off, so it is turned on again to get its
        // updates. The menu is still inactive here, and with clickOnGame set it must be active
        // after one step.
        follower.SetActive(true);
        ChooseModeController.clickOnGame = true;
        lobby.Step();
        Assert.True(screen.MaptypeMenu.SceneObject.ActiveSelf);
    }
}
