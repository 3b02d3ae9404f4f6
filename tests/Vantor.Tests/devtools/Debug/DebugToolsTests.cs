/*
 * Tests the developer tools: the dice probability printer, the tool scenes with their cards and
 * probes, and the stored server override. The dice tests call the calculation directly and compare
 * it with known counts. The scene tests open a scene through Open, drive its controls by queued
 * clicks and read texts, flags and the trace log, with unhandled errors gathered in a list that
 * must stay empty. The override tests step the panel's loading routine by hand.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.DebugNS;
using Vantor.Zolt;
using Quarnel;
using Vantor.Tests.rules;

namespace Vantor.Tests.devtools;

public class DebugProbabilityTests
{
    /// <summary>
    /// Calculates one table in a short-lived host. The host is disposed on return, which is fine
    /// because the result consists of plain numbers and strings.
    /// </summary>
    private static (List<(int Losses, int Count)> Table, int Total, List<string> Lines) Run(int attack, int defense)
    {
        using var game = new GameHost(developer: true);
        var p = new SceneObject("Printer").AddComponent<DebugProbabilities>();
        p.attackRolls = attack;
        p.defenseRolls = defense;
        return p.Calculate();
    }

    [Fact]
    public void One_die_each_counts_36_throws_and_prints_the_first_line()
    {
        var (table, total, lines) = Run(1, 1);
        Assert.Equal(36, total);
        // Two dice give 6 x 6 = 36 throws. The attacker's die is higher in 15 of them and loses
        // nothing; the 15 lower throws and the 6 ties make 21 with one loss, so ties go to the
        // defender.
        Assert.Equal([(0, 15), (1, 21)], table);
        Assert.StartsWith("result1x1_lose0 = 15.0/36.0;// = 41.66", lines[0]);
        Assert.EndsWith("%", lines[0]);
    }

    /// <summary>
    /// The totals are powers of six: five dice give 6^5 = 7776 and six dice give 6^6 = 46656.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 7_776)]
    [InlineData(3, 3, 46_656)]
    public void Larger_throws_stay_within_the_limit(int a, int d, int expected)
    {
        var (table, total, lines) = Run(a, d);
        Assert.Equal(expected, total);
        // Losses run from 0 to the number of compared pairs, which is the smaller dice count: 3
        // against 2 compares two pairs and gives rows 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, Math.Min(a, d) + 1), table.Select(t => t.Losses));
        // The text " > " belongs to the message for passing the limit, so it must not turn up
        // among these lines.
        Assert.DoesNotContain(lines, l => l.Contains(" > ", StringComparison.Ordinal));
    }

    [Fact]
    public void Seven_dice_pass_the_limit_and_print_the_partial_table()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        var p = new SceneObject("Printer").AddComponent<DebugProbabilities>();
        p.attackRolls = 4;
        p.defenseRolls = 3;
        var (table, total, _) = p.Calculate();
        // Seven dice would need 6^7 = 279936 throws, so the count stops at the limit of 46658,
        // just above the 46656 that six dice need. The partial table must still add up to the
        // reported total.
        Assert.True(log.Has("46659 > 46658"));
        Assert.Equal(46_658, total);
        Assert.Equal(46_658, table.Sum(t => t.Count));
    }

    [Theory]
    [MemberData(nameof(BattleResultTests.Exact), MemberType = typeof(BattleResultTests))]
    public void Every_table_equals_the_exact_dice_table(int a, int d, (int, int, int)[] exact)
    {
        var (table, total, _) = Run(a, d);
        Assert.Equal((int)Math.Pow(6, a + d), total);
        // The exact table's first item is the number of losses and its third the count of throws.
        // Both sides are sorted by losses, so the order in which rows were produced does not
        // matter.
        Assert.Equal(exact.Select(e => (e.Item1, e.Item3)).OrderBy(e => e.Item1), table.OrderBy(t => t.Losses));
    }
}

public class DebugToolsSceneTests
{
    /// <summary>
    /// Opens the tools scene in a developer host. The error handler is attached before the scenes
    /// are registered and loaded, so failures during start-up land in the caller's list too.
    /// </summary>
    private static GameHost Open(List<Exception> errors)
    {
        var game = new GameHost(developer: true);
        game.Host.UnhandledError += (e, _) => errors.Add(e);
        Boot.RegisterScenes(game.Host, new LaunchOptions { Developer = true });
        Boot.InstallUi(game.Host);
        game.Host.Scenes.LoadScene(Vantor.devtools.DebugToolsScene.Name);
        game.Step(3);
        return game;
    }

    /// <summary>
    /// Steps frames until the queued click has been fully played, so the control's handler has run
    /// when this returns.
    /// </summary>
    private static void Click(GameHost game, SceneObject target)
    {
        var backend = (HeadlessBackend)game.Host.Backend;
        backend.Click((RectTransform)target.Transform);
        while (backend.PendingInputFrames > 0) game.Step();
    }

    /// <summary>
    /// Looks a component up by its object's name; a missing object or component makes the test fail
    /// at the point of use.
    /// </summary>
    private static T Get<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_dice_card_prints_the_table_of_the_counts_typed()
    {
        var errors = new List<Exception>();
        using var game = Open(errors);
        Get<InputField>("AttackDice").Text = "1";
        Get<InputField>("DefenseDice").Text = "1";
        Click(game, SceneObject.Find("Calculate")!);
        Assert.StartsWith("result1x1_lose0 = 15.0/36.0", Get<Text>("Table").Value);
        Assert.Empty(errors);
    }

    [Fact]
    public void Url_toggles_are_exclusive_and_the_chosen_one_stays_on()
    {
        var errors = new List<Exception>();
        DebugSetURL.HomologHost = "";
        using var game = Open(errors);
        using var log = new TraceCapture();
        var chooser = SceneObject.FindFirstObjectByType<DebugSetURL>()!;
        // The address is put in the map before the toggle is clicked, because the choice looks it
        // up by key and shows it in the Chosen text.
        chooser.urlMap["PROD"] = "https://api.example.test/api/";
        Toggle local = Get<Toggle>("Localhost"), homolog = Get<Toggle>("Homolog"), prod = Get<Toggle>("Prod");
        Click(game, local.SceneObject);
        Assert.True(local.IsOn);
        // The chosen toggle is locked, which is how the group keeps one choice: a second click on
        // it cannot switch it off. Choosing another one unlocks it again.
        Assert.False(local.Interactable);
        Click(game, prod.SceneObject);
        Assert.Equal((false, false, true), (local.IsOn, homolog.IsOn, prod.IsOn));
        Assert.True(local.Interactable);
        Assert.True(log.Has("URL key: PROD"));
        Assert.Equal("PROD: https://api.example.test/api/", Get<Text>("Chosen").Value);
        Click(game, prod.SceneObject);
        Assert.True(prod.IsOn);
        Click(game, Get<Toggle>("Remote").SceneObject);
        Assert.True(log.Has("SFS: Remote"));
        // A label that names no key.
        Get<Toggle>("Local").GetComponentInChildren<Text>()!.Value = "nowhere";
        // This toggle is added to the group and wired to SetURL by hand. The key is taken from the
        // toggle's label, so the changed label leads to a lookup that finds nothing.
        chooser.togglesURL.Add(Get<Toggle>("Local"));
        Get<Toggle>("Local").OnValueChanged.AddListener(_ => chooser.SetURL(Get<Toggle>("Local")));
        Click(game, Get<Toggle>("Local").SceneObject);
        Assert.True(log.Has("URL: NULL"));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_message_tester_refuses_empty_input_and_lists_what_arrives()
    {
        var errors = new List<Exception>();
        using var game = Open(errors);
        using var log = new TraceCapture();
        Click(game, SceneObject.Find("Send")!);
        Assert.True(log.Has("Name or message is empty"));
        Get<InputField>("Name").Text = "ana";
        Click(game, SceneObject.Find("Send")!);
        // The log count is cumulative: one refusal with both fields empty and a second with a name
        // but no message.
        Assert.Equal(2, log.Count("Name or message is empty"));
        // The events are fired straight at the adapter, so the list can be tested without a
        // connection, and the lines must appear in order of arrival.
        SFSDmAdapter.SINGLETON.OnMessageReceived.FireEvent(new MessageData { Sender = "BETO", Message = "oi" });
        SFSDmAdapter.SINGLETON.OnMessageReceived.FireEvent(new MessageData { Sender = "CAIO", Message = "tchau" });
        var lines = SceneObject.Find("Received")!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["BETO - oi", "CAIO - tchau"], lines);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_team_toggles_set_the_texture_flags()
    {
        var errors = new List<Exception>();
        using var game = Open(errors);
        var ally = Get<Toggle>("Ally");
        var enemy = Get<Toggle>("Enemy");
        // The toggle must start in the stored state; after a click the flag has to follow it,
        // whichever state it started from.
        Assert.Equal(GameRoomContext.PaintAllyTeamTexture.GetBuffer(), ally.IsOn);
        Click(game, ally.SceneObject);
        Assert.Equal(ally.IsOn, GameRoomContext.PaintAllyTeamTexture.GetBuffer());
        Click(game, enemy.SceneObject);
        Assert.True(GameRoomContext.PaintEnemyTeamTexture.GetBuffer());
        Assert.Empty(errors);
    }

    [Fact]
    public void The_self_removing_pieces_are_gone_after_one_frame()
    {
        using var game = new GameHost(developer: true);
        var panel = new SceneObject("Panel");
        new SceneObject("Child", panel.Transform);
        panel.AddComponent<ZoltDebugPanel>();
        var other = new SceneObject("Guard");
        other.AddComponent<SelfDestructIfNotDebug>();
        // One frame is enough for both objects to remove themselves, even in a developer host, and
        // the panel must also clear its static instance.
        game.Step();
        Assert.False(panel.Exists());
        Assert.False(other.Exists());
        Assert.Null(ZoltDebugPanel.instance);
    }

    [Fact]
    public void The_probes_page_swaps_in_and_each_probe_answers_its_control()
    {
        var errors = new List<Exception>();
        using var game = Open(errors);
        using var log = new TraceCapture();
        Click(game, SceneObject.Find("SwapPage")!);
        // The old page must be gone at once, before a further frame is stepped.
        Assert.Null(SceneObject.Find("Calculate"));
        game.Step(2);
        Get<InputField>("FilterInput").Text = "um texto";
        // The expected text comes from the filter itself, so this checks the wiring of the field
        // to the result and does not depend on the word list.
        Assert.Equal(Profanity.Replace("um texto"), Get<Text>("FilterResult").Value);
        Click(game, SceneObject.Find("SwitchWater")!);
        Assert.True(SceneObject.Find("NewWater") is not null && SceneObject.Find("DefaultWater") is null);
        Click(game, SceneObject.Find("SwitchRenderMode")!);
        Assert.Equal("render mode 1", Get<Text>("RenderMode").Value);
        Click(game, SceneObject.Find("SendEvent")!);
        Assert.True(log.Has("SEND BUTTON..."));
        Click(game, SceneObject.Find("LanguageFile")!);
        Assert.NotEmpty(Get<Text>("LanguageLines").Value);
        Click(game, SceneObject.Find("RateUs")!);
        Assert.NotEmpty(PopupManager.popupStack);
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        game.Step(30);
        ((HeadlessBackend)game.Host.Backend).PressKey(KeyCode.T);
        game.Step(3);
        Assert.Equal("0", Get<Text>("InputShown").Value);
        // An address that cannot answer: the failure is logged, and nothing is asked over http.
        Get<InputField>("PictureUrl").Text = "https://127.0.0.1:1/picture.png";
        Click(game, SceneObject.Find("FetchPicture")!);
        // The failure arrives in real time and not after a fixed number of frames, so the wait is
        // bounded by a clock at 20 seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Has("- ERROR with HTTPS") && clock.Elapsed.TotalSeconds < 20) game.Step();
        Assert.True(log.Has("- ERROR with HTTPS (https://127.0.0.1:1/picture.png)"));
        Assert.False(log.Has("Trying with HTTP"));
        Click(game, SceneObject.Find("SwapPage")!);
        Assert.NotNull(SceneObject.Find("Calculate"));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_bot_tester_scene_holds_the_tester_and_refuses_without_settings()
    {
        var errors = new List<Exception>();
        using var game = new GameHost(developer: true);
        game.Host.UnhandledError += (e, _) => errors.Add(e);
        using var log = new TraceCapture();
        Boot.RegisterScenes(game.Host, new LaunchOptions { Developer = true });
        game.Host.Scenes.LoadScene(Vantor.devtools.BotLoginTesterScene.Name);
        game.Step(3);
        Assert.NotNull(SceneObject.FindFirstObjectByType<LoginBotTester>());
        // The message about missing settings can be expected only when neither source of settings
        // is complete. On a machine whose environment supplies them, this check is skipped.
        if (!new LoginBotSettings("", "", "", 587, "", "", "").Complete && !LoginBotSettings.FromEnvironment().Complete)
            Assert.True(log.Has("settings are missing"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_developer_no_tool_scene_is_registered()
    {
        using var game = new GameHost(developer: false);
        Boot.RegisterScenes(game.Host, new LaunchOptions());
        Assert.False(game.Host.Scenes.IsRegistered(Vantor.devtools.DebugToolsScene.Name));
        Assert.False(game.Host.Scenes.IsRegistered(Vantor.devtools.TestSceneBuilder.Name));
        Assert.False(game.Host.Scenes.IsRegistered(Vantor.devtools.BotLoginTesterScene.Name));
    }
}

public class DebugPanelOverrideTests
{
    /// <summary>
    /// The three cases cover https to a remote host, plain http to the loopback address and plain
    /// http to a remote host; the last one must be ignored.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/api/", true)]
    [InlineData("http://127.0.0.1:8197/api/", true)]
    [InlineData("http://api.example.test/api/", false)]
    public void The_stored_override_applies_only_over_https_or_to_this_machine(string backend, bool applied)
    {
        using var game = new GameHost(developer: true);
        string before = Lumeris.Constants.ApiBaseURL;
        PrefsUtil.SaveServerData(new PrefsUtil.ServerData { ipBackend = backend, ipSFS = "10.0.0.2", portSFS = 9933 });
        var panel = new SceneObject("Holder").AddComponent<ZoltDebugPanel>();
        // The loading routine is advanced by hand, one step at a time, so the test controls what
        // exists between its steps.
        var load = panel.Load();
        load.MoveNext();
        global::VersionController.versionConfig = new global::Version { serverIp = "1.1.1.1", serverPort = 1 };
        load.MoveNext();
        Assert.Equal(applied ? backend : before, Lumeris.Constants.ApiBaseURL);
        Assert.Equal(applied ? "10.0.0.2" : "1.1.1.1", global::VersionController.versionConfig.serverIp);
    }

    [Fact]
    public void Without_developer_a_stored_override_is_never_read()
    {
        using var game = new GameHost(developer: false);
        PrefsUtil.SaveServerData(new PrefsUtil.ServerData { ipBackend = "https://api.example.test/api/", ipSFS = "x", portSFS = 1 });
        // Saving works in a player's run, so the null result shows that the refusal lies in the
        // loading.
        Assert.Null(PrefsUtil.LoadServerData());
    }
}
