/*
 * Covers the debugging helpers: the log facade and its switch file, the caller-naming trace, the
 * debug switches placed in a scene, and the tracing integer wrapper. Output is observed through
 * capture objects, which must be created before the calls they are to see. The facade tests write
 * the switch file after building the host and before the first log call, and show that a developer
 * run and the file are both needed.
 */
using Engine;

namespace Vantor.Tests.foundation.Debugging;

public sealed class DebugTests : FreshWorldTest
{
    /// <summary>
    /// The folder may not exist yet in a new host, so it is created first; creating an existing one
    /// does nothing.
    /// </summary>
    private static void WriteDebugFile(GameHost game, string json)
    {
        Directory.CreateDirectory(game.Host.Folders.AssetsPath);
        File.WriteAllText(Path.Combine(game.Host.Folders.AssetsPath, "debug.txt"), json);
    }

    /// <summary>
    /// Puts the assets under a new folder of the test's own, so a switch file written for one case
    /// is not found by a host with another folder.
    /// </summary>
    private static GameHost HostWithOwnAssets(bool developer)
    {
        string root = GameHost.NewFolder();
        return new GameHost(root, developer: developer, assets: Path.Combine(root, "assets"));
    }

    /// <summary>
    /// The file says on but the host is not a developer one, and that alone decides: no line
    /// reaches the engine log.
    /// </summary>
    [Fact]
    public void The_facade_is_silent_in_the_product_and_IsEnable_is_false_even_with_the_switch_file_on()
    {
        using var game = HostWithOwnAssets(developer: false);
        WriteDebugFile(game, """{"debug": true}""");
        using var engineLog = new EngineLogCapture();
        global::Debug.Log("hello");
        global::Debug.LogError("!!! ERRO !!! x");
        Assert.False(global::Debug.DebugEnabled);
        Assert.False(global::Debug.IsEnable());
        Assert.Empty(engineLog.Lines);
    }

    [Fact]
    public void A_developer_run_with_the_switch_file_on_sends_the_lines_to_the_engine_log()
    {
        using var game = HostWithOwnAssets(developer: true);
        WriteDebugFile(game, """{"debug": true}""");
        using var engineLog = new EngineLogCapture();
        global::Debug.Log("hello");
        DebugablePrimitive.log("traced");
        Assert.True(global::Debug.DebugEnabled);
        // IsEnable stays false even while lines are flowing, so it cannot be used to ask whether
        // debugging is on; DebugEnabled answers that.
        Assert.False(global::Debug.IsEnable());
        Assert.Contains("hello", engineLog.Texts(LogLevel.Info));
        // Traced lines go out at debug level with the caller's name in brackets in front, so only
        // the ending is compared.
        Assert.Contains(engineLog.Texts(LogLevel.Debug), t => t.EndsWith("] traced", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case is valid JSON holding text where a boolean is expected, and counts as off
    /// just as the others do.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"debug": "yes"}""")]
    [InlineData("""{"debug": false}""")]
    public void A_malformed_or_off_switch_file_leaves_debugging_off_without_a_word(string content)
    {
        using var game = HostWithOwnAssets(developer: true);
        WriteDebugFile(game, content);
        global::Debug.Log("x");
        Assert.False(global::Debug.DebugEnabled);
        Assert.Null(global::Debug.Output);
    }

    [Fact]
    public void Seserialise_writes_indented_json_skipping_loops_and_returns_the_error_text_on_failure()
    {
        var node = new Node { Name = "a" };
        // A node that points to itself would never finish serialising if loops were followed.
        node.Next = node;
        string json = global::Debug.Seserialise(node);
        Assert.Contains("\"Name\": \"a\"", json);

        using var capture = new TraceCapture();
        // A failure comes back as text and is traced as well, so a caller that expects JSON must
        // allow for the error prefix.
        string failed = global::Debug.Seserialise(new Throwing());
        Assert.StartsWith("ERROR IN SERIALIZATION! eror=", failed);
        Assert.True(capture.Has("ERROR IN SERIALIZATION!"));
    }

    public sealed class Node
    {
        public string Name { get; set; } = "";
        public Node? Next { get; set; }
    }

    public sealed class Throwing
    {
        /// <summary>
        /// The getter runs during serialisation, which makes the failure happen inside the
        /// serialiser.
        /// </summary>
        public int Value => throw new InvalidOperationException("no value");
    }

    [Fact]
    public void Trace_lines_name_their_caller_in_brackets_when_an_output_is_set()
    {
        using var capture = new TraceCapture();
        DebugablePrimitive.log("started");
        DebugablePrimitive.log(new object?[] { 1, null, "b" });
        Assert.Contains(capture.Lines, l => l.Text == "[Trace_lines_name_their_caller_in_brackets_when_an_output_is_set] started");
        // The array form shows [log] instead of the test's name, because the caller seen is the
        // log method that passes the joined text on. Null elements are spelled out as null.
        Assert.Contains(capture.Lines, l => l.Text == "[log] [1 , null , b]");
    }

    /// <summary>
    /// The static switches read from the component in the scene. With none present they give false
    /// or 0, so callers need no check of their own.
    /// </summary>
    [Fact]
    public void DebugUtil_switches_read_off_in_a_scene_without_one_and_on_with_one()
    {
        using var game = new GameHost();
        Assert.False(DebugUtil.ForceCrashRewardAd);
        Assert.Equal(0f, DebugUtil.DelayGameServerConnectionAmount);

        var util = new SceneObject("Debug").AddComponent<DebugUtil>();
        util.forceCrashRewardAd = true;
        util.delayGameServerConnectionSeconds = 2.5f;
        Assert.True(DebugUtil.ForceCrashRewardAd);
        Assert.True(DebugUtil.DelayGameServerConnection);
        Assert.Equal(2.5f, DebugUtil.DelayGameServerConnectionAmount);
        Assert.False(DebugUtil.InstantEndGame);
    }

    [Fact]
    public void The_ad_delay_switch_clears_itself_after_its_seconds_of_game_time()
    {
        using var game = new GameHost();
        var obj = new SceneObject("Debug");
        // The fields are set while the object is inactive, so that both the switch and its
        // duration are in place when activation starts the countdown.
        obj.SetActive(false);
        var util = obj.AddComponent<DebugUtil>();
        util.delayLoadAd = true;
        util.delayAdTime = 1;
        obj.SetActive(true);

        game.Host.StepFrames(30);
        Assert.True(DebugUtil.DelayLoadAd);
        // The switch must still be on after 30 frames and off within 60 more, so it goes out
        // between frames 30 and 90.
        Assert.True(game.Host.StepUntil(() => !DebugUtil.DelayLoadAd, 60));
    }

    /// <summary>
    /// A stored address is ignored outside a developer run. In one, an https address is taken,
    /// while a file address or nothing stored gives the built-in default.
    /// </summary>
    [Theory]
    [InlineData(false, "https://dev.example.org/api/", DebugUtil.HOMOLOG_URL)]
    [InlineData(true, "https://dev.example.org/api/", "https://dev.example.org/api/")]
    [InlineData(true, "file:///etc/passwd", DebugUtil.HOMOLOG_URL)]
    [InlineData(true, null, DebugUtil.HOMOLOG_URL)]
    public void The_debug_address_override_counts_only_in_a_developer_run_and_only_as_a_web_address(bool developer, string? stored, string expected)
    {
        using var game = new GameHost(developer: developer);
        if (stored is not null) Prefs.SetString(DebugUtil.KeyDebugUrl, stored);
        Assert.Equal(expected, DebugUtil.GetDebugURL());
    }

    [Fact]
    public void GetExceptionInfo_names_the_raising_file_and_line_with_no_blank_before_the_number()
    {
        Exception caught;
        // The exception has to be really thrown, since one that is only constructed has no stack
        // trace to take the file and line from.
        try { throw new InvalidOperationException("bad"); }
        catch (InvalidOperationException e) { caught = e; }
        string info = DebugUtil.GetExceptionInfo(caught);
        Assert.Matches(@"^Exception at DebugTests\.cs, line\d+, : System\.InvalidOperationException: bad", info);
    }

    private sealed class Connection : Vantor.Zolt.ZoltSFS
    {
        public readonly List<string> Requests = new();
        /// <summary>
        /// Records the clan id in place of making a request, so the hooks can be checked without a
        /// server.
        /// </summary>
        public override void RequestToEnterClanChat(string clanId) => Requests.Add(clanId);
    }

    [Fact]
    public void The_clan_chat_hooks_ask_the_live_connection_and_do_nothing_without_one()
    {
        using var game = new GameHost();
        var util = new SceneObject("Debug").AddComponent<DebugUtil>();
        // No connection is set yet, and the call must simply return; the final list shows that it
        // left no request behind.
        util.test();

        var connection = new SceneObject("Connection").AddComponent<Connection>();
        SFS.Vantor = connection;
        util.test();
        util.test2();
        Assert.Equal(["1", "2"], connection.Requests);
    }

    /// <summary>
    /// The conversion from 3 traces before a label exists, so that line has none. The label
    /// function is called once over the whole sequence, and the traced change to 5 includes its
    /// text.
    /// </summary>
    [Fact]
    public void An_int_surrogate_traces_with_its_label_and_converts_both_ways()
    {
        using var capture = new TraceCapture();
        IntSurrogate s = 3;
        int labelCalls = 0;
        s.SetDebug(() => { labelCalls++; return "lives"; });
        s.SetValue(5);
        int back = s;
        Assert.Equal(5, back);
        Assert.Equal(1, labelCalls);
        Assert.True(capture.Has("IntSurrogate - Setting initial = 3"));
        Assert.True(capture.Has("IntSurrogate - lives Setting value = 5"));
    }
}
