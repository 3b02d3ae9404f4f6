/*
 * Checks scene travel and the services around it on a test host whose registered scenes are mostly
 * empty. SceneManager.ChangeScene records its request at once but needs a frame step to arrive,
 * while Host.Scenes.LoadScene takes effect without one, so the tests step only where the former or
 * a component's own frame work is involved. Objects meant to outlive a load are marked with
 * DontDestroyOnLoad right after creation. Listeners and callbacks are static or persistent and
 * must be bound before the load they observe. The second test class covers the gate that leaves
 * the start-up scene once two static flags are set.
 */
using Engine;
using Vantor.Util;

namespace Vantor.Tests.ui.Scenes;

/// <summary>
/// Replaces the probe with a list of the requested scene names in call order, so a test can see
/// which changes would have been checked.
/// </summary>
internal sealed class FakeChecker : ConnectionChecker
{
    public List<string> Probes = new();
    protected override void Probe(string sceneName) => Probes.Add(sceneName);
}

public sealed class SceneManagerTests : FreshWorldTest
{
    private readonly GameHost game = new();

    public SceneManagerTests()
    {
        // A scene must be registered before it can be loaded. "Login" and "3" are here because
        // they load but have no SceneKeys value; "Nowhere", used below, is left out on purpose.
        foreach (var name in new[] { "MainMenu", "MainMenuRoma", "GameClassic", "SelectPlayersClassic", "ChooseMode", "Login", "3" })
            game.Host.Scenes.Register(name, _ => { });
    }

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Read afresh on each use, so the same expression can be compared before and after a step.
    /// </summary>
    private string Active => game.Host.Scenes.ActiveScene.Name;

    [Fact]
    public void The_history_remembers_only_what_was_asked_for_and_keeps_repeats()
    {
        var sm = SceneManager.instance;
        sm.ChangeScene("MainMenu", addOnHistoric: false);
        Assert.Empty(sm.scenesHistoric);
        sm.ChangeScene("GameClassic", addOnHistoric: true);
        sm.ChangeScene("GameClassic", addOnHistoric: true);
        // Two equal requests in a row give two entries, since the history does not merge repeats.
        // No frame has been stepped, so entries come from the request and not from the arrival.
        Assert.Equal(["GameClassic", "GameClassic"], sm.scenesHistoric);
    }

    [Fact]
    public void A_change_resets_the_game_speed_at_once_and_the_scene_arrives_a_frame_later()
    {
        var sm = SceneManager.instance;
        // A speed of 0 is a paused game; the change must put it back to 1 without waiting for a
        // frame.
        game.Host.Clock.TimeScale = 0;
        sm.ChangeScene("MainMenuRoma");
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.Equal(["MainMenuRoma"], sm.scenesHistoric); // remembered at request time
        Assert.NotEqual("MainMenuRoma", Active);
        game.Step();
        Assert.Equal("MainMenuRoma", Active);
        Assert.Same(sm, SceneManager.instance); // the changer survived the load
        Assert.Equal("MainMenuRoma", sm.CurrentScene.Name);
    }

    [Fact]
    public void The_network_check_runs_only_when_asked_for_and_only_with_a_checker()
    {
        var sm = SceneManager.instance;
        sm.ChangeScene("ChooseMode", false, requireNetworkConnection: true); // no checker: nothing
        var checker = new SceneObject("Checker").AddComponent<FakeChecker>();
        SceneObject.DontDestroyOnLoad(checker);
        sm.ChangeScene("MainMenu", true, requireNetworkConnection: false);
        sm.ChangeScene("MainMenuRoma", true, requireNetworkConnection: true);
        // The mode choice belongs to the offline road: it never waits for the probe.
        sm.ChangeScene("ChooseMode", false, requireNetworkConnection: true);
        // Three requests were made with the checker present: MainMenu did not ask for the check
        // and ChooseMode is exempt, which leaves MainMenuRoma alone.
        Assert.Equal(["MainMenuRoma"], checker.Probes);
    }

    [Fact]
    public void A_scene_the_build_lacks_changes_nothing()
    {
        var sm = SceneManager.instance;
        // Half speed differs from the 1 that a successful change would set, so an unwanted reset
        // would show.
        game.Host.Clock.TimeScale = 0.5f;
        sm.ChangeScene("Nowhere");
        game.Step();
        Assert.Empty(sm.scenesHistoric);
        Assert.Equal(0.5f, game.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_changer_makes_its_persistent_object_once_and_keeps_the_screen_awake()
    {
        var sm = SceneManager.instance;
        Assert.Equal(SceneManager.ObjectName, sm.SceneObject.Name);
        // Living in the persistent scene is what lets the changer survive the loads it starts.
        Assert.Same(game.Host.Scenes.PersistentScene, sm.SceneObject.Scene);
        Assert.Same(sm, SceneManager.instance);
        game.Step();
        // Asserted only after a step, as the changer sets the timeout in its frame work and not
        // necessarily when it is created.
        Assert.Equal(SceneManager.NeverSleep, game.Host.Screen.SleepTimeout);
        Assert.Single(SceneObject.FindObjectsByType<SceneManager>());
    }

    [Theory]
    [InlineData("MainMenuRoma", true, false, false, false)]
    [InlineData("MainMenu", true, false, false, false)]
    [InlineData("SelectPlayersClassic", false, false, true, false)]
    [InlineData("GameClassic", false, true, false, false)]
    [InlineData("ChooseMode", false, false, false, true)]
    public void Scene_questions_compare_whole_names(string scene, bool mainMenu, bool inGame, bool choosingPlayers, bool choosingMode)
    {
        game.Host.Scenes.LoadScene(scene);
        // Both main menu names count as the main menu. GameClassic is the only game scene in the
        // table, so IsInGame and IsInGameClassic share one expected value and IsInGameRoma stays
        // false in each row.
        Assert.Equal(mainMenu, SceneUtil.IsInMainMenu());
        Assert.Equal(inGame, SceneUtil.IsInGame());
        Assert.Equal(inGame, SceneUtil.IsInGameClassic());
        Assert.False(SceneUtil.IsInGameRoma());
        Assert.Equal(choosingPlayers, SceneUtil.IsInPlayersChoose());
        Assert.Equal(choosingMode, SceneUtil.IsInChooseMode());
        Assert.True(SceneUtil.StringEquals(SceneKeys.MainMenu, "MainMenu"));
        // The comparison is case-sensitive: "mainmenu" does not match the key MainMenu.
        Assert.False(SceneUtil.StringEquals(SceneKeys.MainMenu, "mainmenu"));
    }

    [Fact]
    public void Scene_changes_become_scene_events_and_unmapped_names_an_error()
    {
        var listener = new SceneObject("Listener").AddComponent<SceneChangeListener>();
        // Three loads follow, and without this the listener would go away with the scene it was
        // made in.
        SceneObject.DontDestroyOnLoad(listener);
        var seen = new List<SceneKeys>();
        SceneEvents.OnSceneLoad.ObserveEvent(seen.Add);
        using var trace = new TraceCapture();

        game.Host.Scenes.LoadScene("GameClassic");
        game.Host.Scenes.LoadScene("Login");
        game.Host.Scenes.LoadScene("3");
        // Names without a key raise no event and only write an error line. "3" matters because
        // .NET's enum parsing accepts numeric strings, so a plain TryParse would turn it into a
        // key.
        Assert.Equal([SceneKeys.GameClassic], seen);
        Assert.Contains(trace.Lines, l => l.Level == LogLevel.Error && l.Text == "failed to map scene Login");
        Assert.Contains(trace.Lines, l => l.Text == "failed to map scene 3");

        listener.Enabled = false;
        game.Host.Scenes.LoadScene("MainMenu");
        // MainMenu does have a key, so the count staying at 1 shows that a disabled listener no
        // longer forwards loads.
        Assert.Single(seen);
    }

    [Fact]
    public void Start_callbacks_run_temporary_once_then_permanent_then_subscribers_on_every_load()
    {
        var log = new List<string>();
        var hooks = new SceneObject("Hooks");
        hooks.AddComponent<OnSceneStart>();
        SceneObject.DontDestroyOnLoad(hooks);
        // A second hook object must not bind a second time.
        var second = new SceneObject("MoreHooks");
        second.AddComponent<OnSceneStart>();
        SceneObject.DontDestroyOnLoad(second);
        // Registered in the reverse of the expected order, so the log proves that the order is
        // fixed by OnSceneStart and not by who came first.
        OnSceneStart.BindOnSceneLoaded(n => log.Add("sub:" + n));
        OnSceneStart.SetOnStartPermanent(n => log.Add("perm:" + n));
        OnSceneStart.SetOnStartAction(n => log.Add("temp:" + n));

        game.Host.Scenes.LoadScene("MainMenu");
        game.Host.Scenes.LoadScene("GameClassic");
        // The temporary action is cleared after its first run and is missing from the second load.
        // Each other entry appears once per load although two hook objects exist.
        Assert.Equal(["temp:MainMenu", "perm:MainMenu", "sub:MainMenu", "perm:GameClassic", "sub:GameClassic"], log);
        Assert.Null(OnSceneStart.onStartTemporary);
        Assert.True(OnSceneStart.ended);
    }

    [Fact]
    public void Unbinding_a_subscriber_stops_it()
    {
        var hooks = new SceneObject("Hooks");
        hooks.AddComponent<OnSceneStart>();
        SceneObject.DontDestroyOnLoad(hooks);
        int calls = 0;
        // Kept in a variable because unbinding finds the subscriber by delegate equality; a second
        // lambda with the same body would not match.
        Action<string> count = _ => calls++;
        OnSceneStart.BindOnSceneLoaded(count);
        game.Host.Scenes.LoadScene("MainMenu");
        OnSceneStart.UnbindOnSceneLoaded(count);
        game.Host.Scenes.LoadScene("MainMenu");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_data_holder_carries_values_across_loads_and_a_later_holder_starts_empty()
    {
        // The holder is not marked persistent here, yet it is still found after the load below, so
        // it sees to its own survival.
        var holder = new SceneObject("Holder").AddComponent<MultiSceneDataHolder>();
        Assert.Same(holder, MultiSceneDataHolder.instance);
        Assert.Null(holder.GetDataById(MultiSceneDataHolder.IsInitedSFS));
        holder.SetDataById(MultiSceneDataHolder.IsInitedSFS, false);
        // The second write to the same id replaces the first: false becomes true, and true is what
        // the next scene reads.
        holder.SetDataById(MultiSceneDataHolder.IsInitedSFS, true);
        game.Host.Scenes.LoadScene("MainMenu");
        Assert.Equal(true, MultiSceneDataHolder.instance!.GetDataById(MultiSceneDataHolder.IsInitedSFS));

        var later = new SceneObject("Later").AddComponent<MultiSceneDataHolder>();
        Assert.Same(later, MultiSceneDataHolder.instance);
        Assert.Null(later.GetDataById(MultiSceneDataHolder.IsInitedSFS));
        // A later holder takes over the static instance without destroying the earlier one or
        // copying its values.
        Assert.True(holder.Exists());
    }

    [Fact]
    public void The_project_properties_load_from_their_resource_once_registered()
    {
        VantorProject.Init(null);
        // Without the registered resource, Init leaves Properties null and does not throw.
        // Registering alone is not enough: Init has to run again to load them.
        Assert.Null(VantorProject.Properties);
        VantorPropertiesData.Register(game.Host.Resources);
        VantorProject.Init(null);
        Assert.Equal(VersionController.URL_INICIAL, VantorProject.Properties!.VERSION_CONTROLLER_URL);
        Assert.Equal(VantorTheme.Gold, VantorProject.Properties.COLOR_TAB_ON);
    }

    [Fact]
    public void The_platform_filter_shows_its_object_only_on_android()
    {
        var shown = new SceneObject("Android").AddComponent<PlatformChooser>();
        // The flags are set after AddComponent but before the first step, which is when the filter
        // decides.
        shown.android = true;
        var hidden = new SceneObject("Web").AddComponent<PlatformChooser>();
        hidden.webgl = true;
        hidden.windows = true;
        game.Step();
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.True(shown.isShown);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.False(hidden.isShown);
    }
}

/// <summary>
/// Covers ReadyChecker, which waits in the scene at build index 0 until both of its static flags
/// are true and then loads index 1. The flags are set by hand here, so either one can be held back.
/// </summary>
public sealed class StartupGateTests : FreshWorldTest
{
    private readonly GameHost game = new();

    public StartupGateTests()
    {
        game.Host.Scenes.Register("Gate", _ => new SceneObject("ReadyChecker").AddComponent<ReadyChecker>(), buildIndex: 0);
        game.Host.Scenes.Register("Next", _ => { }, buildIndex: 1);
    }

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void With_a_flag_missing_the_start_up_scene_stays(bool ads, bool language)
    {
        game.Host.Scenes.LoadScene("Gate");
        // Set after the load, once the checker already exists; being static, the flags reach it
        // without a reference.
        ReadyChecker.adsManager = ads;
        ReadyChecker.languageManager = language;
        game.Step(10);
        Assert.Equal("Gate", game.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void With_both_flags_the_scene_at_build_index_one_replaces_the_start_up_scene()
    {
        game.Host.Scenes.LoadScene("Gate");
        ReadyChecker.adsManager = true;
        game.Step(3);
        ReadyChecker.languageManager = true;
        // Three frames with one flag did not open the gate; after the second flag a single frame
        // is enough.
        game.Step();
        Assert.Equal("Next", game.Host.Scenes.ActiveScene.Name);
        // The checker belonged to the Gate scene and went with it, so it cannot trigger a second
        // load.
        Assert.Null(SceneObject.FindFirstObjectByType<ReadyChecker>());
    }
}
