/*
 * Runs the start-up version check end to end: one POST to the check route, then one for the
 * configuration at the address the first reply gave. The fixture keeps one server for the class,
 * while the constructor resets it and builds a host and a surviving Runner for each test.
 * CountingHttp is installed as WebHttp.Client and tells Drive whether a request is under way.
 * Single runs one attempt and Loop the retrying routine; both step the host through Drive until
 * there is an outcome, and the tests then compare static configuration, panels and the request
 * log.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.Ui;
using Fakes.Web;

namespace Vantor.Tests.net.VersionCheck;

/// <summary>One fake web API on loopback for the whole class; each test scripts its routes anew.</summary>
public sealed class FakeWebFixture : IDisposable
{
    /// <summary>
    /// Started when xUnit creates the fixture, before the first test of the class, and closed by
    /// Dispose after the last one.
    /// </summary>
    public FakeWebApi Web { get; } = FakeWebApi.Start();

    public void Dispose() => Web.Dispose();
}

/// <summary>The real adapter, counting the requests in flight so the clock can stand still while one travels.</summary>
internal sealed class CountingHttp(IWebHttp inner) : IWebHttp
{
    /// <summary>
    /// Changed with Interlocked because a send may finish on another thread than the one that steps
    /// the host and reads Busy.
    /// </summary>
    private int inFlight;

    public bool Busy => Volatile.Read(ref inFlight) > 0;

    public async Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
    {
        // Counted before the first await, so Busy is already true when the caller gets its task
        // back and the next step leaves the clock alone.
        Interlocked.Increment(ref inFlight);
        // The finally also covers errors and cancellation. A count left above zero would hold the
        // clock still until Drive hits its ceiling.
        try { return await inner.SendAsync(request, release); }
        finally { Interlocked.Decrement(ref inFlight); }
    }
}

/// <summary>Runs routines that outlive the scene changes of a test.</summary>
internal sealed class Runner : MyDebugableComponent;

/// <summary>
/// The start-up version check against the fake web API over real loopback HTTP. The host's
/// clock stands still while a request travels and steps 1/60 s otherwise, so the 1 s waits
/// pass by stepping and their sum can be measured; a real-time ceiling bounds every wait.
/// </summary>
public sealed class VersionCheckTests : IClassFixture<FakeWebFixture>, IDisposable
{
    private const string Elsewhere = "Elsewhere";
    /// <summary>
    /// Check hangs under start/, where the constructor points, and Config under cfg/, the address
    /// the check's reply hands out. A hit on Config therefore also shows that the start address was
    /// moved.
    /// </summary>
    private const string Check = "/start/checkversion/";
    private const string Config = "/cfg/version/";

    private readonly FakeWebApi web;
    private readonly GameHost game;
    private readonly CountingHttp http = new(new WebHttp());
    private readonly Runner runner;
    /// <summary>
    /// Filled by the host's UnhandledError event and judged in Dispose.
    /// </summary>
    private readonly List<Exception> errors = new();

    public VersionCheckTests(FakeWebFixture fixture)
    {
        game = new GameHost();
        web = fixture.Web;
        web.Reset();
        web.Scenario = null;
        web.GameServerPort = 9933;
        game.Host.UnhandledError += (e, _) => errors.Add(e);
        Boot.InstallUi(game.Host);
        // The builder runs on a load of this scene and creates the WarningAlertManager whose
        // panels the tests read; the Elsewhere scene builds none.
        game.Host.Scenes.Register(VersionController.ChooseModeScene, _ =>
            WarningAlertManager.Build(Controls.Canvas("ChooseModeCanvas").Transform));
        game.Host.Scenes.Register(Elsewhere, _ => { });
        var obj = new SceneObject("Runner");
        // Without this the runner would go with its scene, and the routines it carries would end
        // at the first scene load.
        SceneObject.DontDestroyOnLoad(obj);
        runner = obj.AddComponent<Runner>();
        game.Host.Scenes.LoadScene(VersionController.ChooseModeScene);
        var texts = new SceneObject("LanguageManager");
        SceneObject.DontDestroyOnLoad(texts);
        texts.AddComponent<LanguageManager>();
        game.Step();

        // Client and start address are static, and a good check moves the start address to cfg/,
        // so both are set anew for each test.
        WebHttp.Client = http;
        VersionController.URL_START_WEB_API = web.BaseAddress + "start/";
    }

    public void Dispose()
    {
        game.Dispose();
        // Checked after the host is disposed, so an error reported by a routine or during shutdown
        // fails the test even if its own assertions held.
        Assert.Empty(errors);
    }

    /// <summary>
    /// Looked up at each use, because loading the mode-choice scene a second time builds another
    /// manager.
    /// </summary>
    private WarningAlertManager Manager => WarningAlertManager.instance!;

    /// <summary>Steps until the condition holds: the clock still while a request travels.</summary>
    private void Drive(Func<bool> done, double ceilingSeconds = 30)
    {
        // Real time, since the host's clock does not advance during a request and could not bound
        // the wait.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < ceilingSeconds, "timed out waiting on the version check");
            // Gives other threads a chance to move the request on. The step of 0 s that follows
            // still runs a frame, so a routine can pick up its reply without time passing.
            if (http.Busy) Thread.Yield();
            game.Host.Step(http.Busy ? 0f : 1f / 60f);
        }
    }

    /// <summary>Steps a few frames with nothing in flight, to see that nothing more happens.</summary>
    private void Settle(int frames = 90) => Drive(() => !http.Busy && frames-- <= 0);

    /// <summary>
    /// One attempt without retries. The result is what the callback received, and null when the
    /// routine ended without calling it, as it does for a blocked build.
    /// </summary>
    private bool? Single()
    {
        bool? result = null;
        var routine = VersionController.DownloadConnectionStrings(runner, ok => result = ok)!;
        Drive(() => !routine.IsRunning);
        return result;
    }

    /// <summary>
    /// Runs the retrying routine and measures it on the host's clock. The wait also ends when the
    /// executing flag drops, so a loop that gave no answer returns null instead of timing out. This
    /// needs the flag to be up by the time StartRoutine returns, or Drive would stop before the
    /// first step.
    /// </summary>
    private (bool? Result, double Seconds) Loop()
    {
        bool? result = null;
        double start = game.Host.Clock.Time;
        runner.StartRoutine(VersionController.DownloadConnectionStringsUntilSucceed(ok => result = ok));
        Drive(() => result is not null || !VersionController.downloadConnectionStringsUntilSucceedExecuting);
        return (result, game.Host.Clock.Time - start);
    }

    /// <summary>
    /// Null stands for no warning on screen, whether the window was not created or is inactive;
    /// otherwise the text it shows.
    /// </summary>
    private static string? WarningBody()
    {
        var window = PanelsService.WindowsManager?.Warning;
        return window.Exists() && window.ActiveInHierarchy ? window.GetComponent<PopupWarningController>()!.BodyRich!.Value : null;
    }

    [Fact]
    public void A_good_check_and_download_sets_the_configuration_and_every_address()
    {
        Assert.True(Single());
        var config = VersionController.versionConfig!;
        Assert.Equal("127.0.0.1", config.serverIp);
        Assert.Equal(9933, config.serverPort);
        Assert.Equal(9933, config.serverPortWebGl);
        Assert.Equal("Zolt", config.zoneName);
        Assert.Equal(web.BaseAddress + "api/", config.webapiUrl);
        Assert.Equal(web.BaseAddress + "api/", Constants.ApiBaseURL);
        Assert.Equal(web.BaseAddress + "files/", Globals.FILES_URL);
        // The start address itself was replaced by the one in the check's reply, and the second
        // request below already went there.
        Assert.Equal(web.BaseAddress + "cfg/", VersionController.URL_START_WEB_API);
        Assert.Equal([Check, Config], web.Requests.Select(r => r.Path));
        Assert.All(web.Requests, r => Assert.Equal("POST", r.Method));
        Assert.All(web.Requests, r => Assert.StartsWith("application/json", r.Headers["Content-Type"], StringComparison.Ordinal));
        Assert.False(Manager.blockedVersionPanel!.ActiveSelf);
        Assert.False(Manager.hasUpdatePanel!.ActiveSelf);
    }

    [Fact]
    public void The_check_sends_its_version_as_a_number_and_the_download_its_version_as_text()
    {
        Assert.True(Single());
        var check = JsonDocument.Parse(web.Requests[0].Body).RootElement;
        Assert.Equal(JsonValueKind.Number, check.GetProperty("version").ValueKind);
        // The same version number travels in two forms: as a JSON number here and as the text
        // "80000021" in the download.
        Assert.Equal(80000021, check.GetProperty("version").GetInt32());
        Assert.Equal("Android", check.GetProperty("platform").GetString());

        var body = JsonDocument.Parse(web.Requests[1].Body).RootElement;
        Assert.Equal(JsonValueKind.String, body.GetProperty("versionNumber").ValueKind);
        Assert.Equal("80000021", body.GetProperty("versionNumber").GetString());
        Assert.Equal(3, body.GetProperty("platform").GetInt32());
        Assert.False(body.GetProperty("isDev").GetBoolean());
        // Pins the size of the serialized record: a member added to it changes the request and has
        // to be counted here. Unset texts are sent as explicit nulls, not left out.
        Assert.Equal(13, body.EnumerateObject().Count());
        foreach (var unset in new[] { "storeUrl", "updateMessage", "webapiUrl", "serverIp", "zoneName", "zoneNameFriends", "releaseNotes" })
            Assert.Equal(JsonValueKind.Null, body.GetProperty(unset).ValueKind);
        Assert.Equal(0, body.GetProperty("serverPort").GetInt32());
    }

    [Fact]
    public void A_blocked_build_with_an_update_shows_only_the_blocked_panel_and_asks_for_no_configuration()
    {
        // Both flags are set on purpose, to show that the block wins over the update notice.
        web.Script("POST", Check, new RouteScript { Body = """{"isBlocked":true,"showUpdate":true,"apiUrl":null,"urlFiles":"https://files.vantor.invalid/"}""" });
        // Null, not false: the routine ends without its callback, so a caller that waits for an
        // answer must watch the routine as well.
        Assert.Null(Single());
        Assert.True(Manager.blockedVersionPanel!.ActiveSelf);
        Assert.False(Manager.hasUpdatePanel!.ActiveSelf);
        Assert.Equal(0, web.Count(Config));
        Assert.Null(VersionController.versionConfig);
    }

    [Fact]
    public void A_blocked_build_ends_the_loop_at_once_with_false_and_no_warning_over_its_panel()
    {
        web.Scenario = "blocked";
        var (result, _) = Loop();
        // The single attempt stays silent for a blocked build, so it is the loop that turns this
        // end into an answer of false.
        Assert.False(result);
        // Ninety frames of 1/60 s make 1.5 s, longer than the one-second pause between attempts,
        // so a retry would show up in the count below.
        Settle();
        Assert.Equal(1, web.Count(Check));
        Assert.Null(WarningBody());
        Assert.True(Manager.blockedVersionPanel!.ActiveSelf);
        Assert.False(VersionController.downloadConnectionStringsUntilSucceedExecuting);
    }

    [Fact]
    public void The_panels_wait_for_the_mode_choice_before_they_show()
    {
        web.Scenario = "update";
        // Leaves the scene that owns the panels; the runner survives the change and carries the
        // routine on.
        game.Host.Scenes.LoadScene(Elsewhere);
        bool? result = null;
        var routine = VersionController.DownloadConnectionStrings(runner, ok => result = ok)!;
        Drive(() => web.Count(Check) == 1 && !http.Busy);
        // The reply is in by now. Another 1.5 s of frames shows that the routine is held back by
        // the scene and not merely a few steps behind.
        Settle();
        Assert.True(routine.IsRunning);
        Assert.Equal(0, web.Count(Config));

        // Loading the scene releases the routine, which shows the panel and only then goes on to
        // the configuration request.
        game.Host.Scenes.LoadScene(VersionController.ChooseModeScene);
        Drive(() => !routine.IsRunning);
        Assert.True(result);
        Assert.True(Manager.hasUpdatePanel!.ActiveSelf);
        Assert.False(Manager.blockedVersionPanel!.ActiveSelf);
        Assert.Equal(1, web.Count(Config));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    public void A_check_without_a_files_address_still_downloads_and_leaves_the_files_readers_without_a_host(string files)
    {
        // An earlier address is put in place first, so that the empty text expected below proves a
        // reset and not a value that was empty from the start.
        Globals.FILES_URL = "https://files-before.vantor.invalid/";
        web.Script("POST", Check, new RouteScript { Body = "{\"isBlocked\":false,\"showUpdate\":false,\"apiUrl\":\"" + web.BaseAddress + "cfg/\",\"urlFiles\":" + files + "}" });
        Assert.True(Single());
        Assert.Equal(web.BaseAddress + "api/", Constants.ApiBaseURL);
        Assert.Equal("", Globals.FILES_URL);
        // The reward pictures then ask for nothing; the documents keep showing their address.
        Assert.Null(TorneioSpriteUtil.AddressOf("trofeu.png"));
        Assert.Null(WarningBody());
    }

    /// <summary>
    /// The two flags follow the order in which the check's reply is used. A relative files address
    /// stops before anything is stored (false, false); a bad or missing api address stops after the
    /// files address was taken (true, false); a failure in the configuration comes after both
    /// (true, true).
    /// </summary>
    public static TheoryData<string, string, RouteScript, bool, bool> Failures => new()
    {
        // The route scripted, a note, the script; whether the files address was taken and the start address moved to "apiUrl".
        { Check, "an HTML page", new RouteScript { HtmlErrorPage = true }, false, false },
        { Check, "a server error", new RouteScript { Status = 500, Body = "{}" }, false, false },
        { Check, "not JSON", new RouteScript { Body = "{\"isBlocked\":" }, false, false },
        { Check, "a wrapped reply", new RouteScript { Form = ReplyForm.WrappedString }, false, false },
        { Check, "a relative files address", new RouteScript { Body = """{"apiUrl":"https://api.vantor.invalid/cfg/","urlFiles":"files/"}""" }, false, false },
        { Check, "an api address in clear to another host", new RouteScript { Body = """{"apiUrl":"http://api.vantor.invalid/cfg/","urlFiles":"https://files.vantor.invalid/"}""" }, true, false },
        { Check, "no api address", new RouteScript { Body = """{"urlFiles":"https://files.vantor.invalid/"}""" }, true, false },
        { Config, "an HTML page", new RouteScript { HtmlErrorPage = true }, true, true },
        { Config, "a server error", new RouteScript { Status = 503, Body = "{}" }, true, true },
        { Config, "not JSON", new RouteScript { Body = "<<" }, true, true },
        { Config, "a web-API address in clear to another host", new RouteScript { Body = """{"webapiUrl":"http://api.vantor.invalid/api/","serverIp":"10.0.0.1"}""" }, true, true },
        { Config, "no web-API address", new RouteScript { Body = """{"serverIp":"10.0.0.1"}""" }, true, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_reply_fails_the_download_and_keeps_what_it_did_not_reach(string route, string what, RouteScript script, bool filesTaken, bool startMoved)
    {
        // Kept as an object so that Assert.Same can tell an untouched configuration from a new one
        // with equal content.
        var old = new global::Version { webapiUrl = "https://old.vantor.invalid/api/" };
        VersionController.versionConfig = old;
        const string filesBefore = "https://files-before.vantor.invalid/";
        Globals.FILES_URL = filesBefore;
        web.Script("POST", route, script);

        Assert.False(Single(), what);
        Assert.Same(old, VersionController.versionConfig);
        Assert.Equal(Constants.DefaultApiBaseURL, Constants.ApiBaseURL);
        // Applies when the files address was taken: it must have changed. Otherwise it compares
        // with an empty text, which holds by itself, and the next line does the real check.
        Assert.NotEqual(filesBefore, filesTaken ? Globals.FILES_URL : "");
        if (!filesTaken) Assert.Equal(filesBefore, Globals.FILES_URL);
        Assert.Equal(web.BaseAddress + (startMoved ? "cfg/" : "start/"), VersionController.URL_START_WEB_API);
        // The configuration is asked for just in the rows where the start address had moved, so a
        // failed check stops before the second request.
        Assert.Equal(startMoved ? 1 : 0, web.Count(Config));
        // A single attempt reports its failure through the callback alone; the warning belongs to
        // the loop.
        Assert.Null(WarningBody());
    }

    [Fact]
    public void Three_failures_then_a_success_answer_true_after_three_one_second_pauses_without_a_warning()
    {
        // Attempts one to three fail and each is followed by a pause of 1 s; the fourth succeeds.
        // That makes four checks, 3 s and one configuration request.
        web.Script("POST", Check, new RouteScript { FailuresBeforeSuccess = 3 });
        var (result, seconds) = Loop();
        Assert.True(result);
        // The upper 0.2 s leaves room for twelve frames of 1/60 s, spent on picking up replies and
        // starting the next attempt. Travel time does not count, as the clock stands still then.
        Assert.InRange(seconds, 3.0, 3.2);
        Assert.Equal(4, web.Count(Check));
        Assert.Equal(1, web.Count(Config));
        Assert.Null(WarningBody());
        Assert.NotNull(VersionController.versionConfig);
    }

    [Fact]
    public void Four_failures_answer_false_and_warn_with_the_start_address()
    {
        // Ten failures outlast the four attempts. The time is again 3 s and not 4, so no pause
        // follows the last failure.
        web.Script("POST", Check, new RouteScript { FailuresBeforeSuccess = 10 });
        var (result, seconds) = Loop();
        Assert.False(result);
        Assert.InRange(seconds, 3.0, 3.2);
        Settle(5);
        Assert.Equal(4, web.Count(Check));
        string body = WarningBody()!;
        Assert.Contains(web.BaseAddress + "start/", body, StringComparison.Ordinal);
        // The warning text carries a marker where the address belongs; it must be gone, replaced
        // by the start address in use.
        Assert.DoesNotContain(VersionController.AddressMarker, body, StringComparison.Ordinal);
        Assert.False(VersionController.downloadConnectionStringsUntilSucceedExecuting);
        Assert.True(VersionController.VersionLock);
    }

    [Fact]
    public void A_second_caller_during_the_loop_is_never_called_back()
    {
        web.Script("POST", Check, new RouteScript { FailuresBeforeSuccess = 1 });
        int first = 0, second = 0;
        // The first call raises the executing flag while it is being started, so the second one
        // finds the loop taken and ends without sending or answering. The two checks counted below
        // are the first loop's failure and its success.
        runner.StartRoutine(VersionController.DownloadConnectionStringsUntilSucceed(_ => first++));
        runner.StartRoutine(VersionController.DownloadConnectionStringsUntilSucceed(_ => second++));
        Drive(() => first > 0);
        Settle();
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Equal(2, web.Count(Check));
    }

    [Fact]
    public void A_routine_that_ends_early_releases_its_request()
    {
        // The delay is three times the 10 s ceiling below, so Busy can fall in time only if the
        // request is cancelled.
        web.Script("POST", Check, new RouteScript { Delay = TimeSpan.FromSeconds(30) });
        VersionController.DownloadConnectionStrings(runner, _ => { });
        Drive(() => http.Busy);
        // Destroying the object ends the routine it runs, and that end has to release the request;
        // the count then drops in the finally of CountingHttp.
        SceneObject.Destroy(runner.SceneObject);
        var watch = Stopwatch.StartNew();
        Drive(() => !http.Busy, ceilingSeconds: 10);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_developer_run_pointed_at_the_fakes_checks_on_the_real_mode_choice()
    {
        // A second host beside the test's own, started through Boot.Start. Drive steps only the
        // first host, so this test has a stepping loop of its own with the same clock rule.
        var real = new GameHost(developer: true);
        try
        {
            real.Host.UnhandledError += (e, _) => errors.Add(e);
            AudioSystem.Install(real.Host, new NullAudioBackend());
            web.Scenario = "blocked";
            Boot.Start(real.Host, new LaunchOptions { Developer = true, Api = web.BaseAddress + "start/" });
            var watch = Stopwatch.StartNew();
            while (WarningAlertManager.instance?.blockedVersionPanel?.ActiveSelf != true)
            {
                Assert.True(watch.Elapsed.TotalSeconds < 30, "the blocked panel never showed");
                real.Host.Step(http.Busy ? 0f : 1f / 60f);
            }
            Assert.Equal(ChooseModeScene.Name, real.Host.Scenes.ActiveScene.Name);
            Assert.False(WarningAlertManager.instance.hasUpdatePanel!.ActiveSelf);
            Assert.Equal(1, web.Count(Check));
        }
        finally
        {
            real.Dispose();
            // Makes the test's own host the current one again, since Dispose still has to shut it
            // down.
            game.Host.MakeCurrent();
        }
    }

    /// <summary>
    /// In these rows plain http passes for loopback hosts only, while a remote host needs https.
    /// The address must also be absolute, use http or https and end in a slash, because the route
    /// name follows it directly.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/start/", true)]
    [InlineData("http://localhost:5000/start/", true)]
    [InlineData("https://api.vantor.invalid/start/", true)]
    [InlineData("http://api.vantor.invalid/start/", false)]
    [InlineData("http://127.0.0.1:5000/start", false)]
    [InlineData("ftp://127.0.0.1/start/", false)]
    [InlineData("start/", false)]
    public void The_api_switch_takes_only_an_address_the_token_may_go_to(string address, bool accepted)
    {
        string[] args = ["--developer", "--api", address];
        if (accepted) Assert.Equal(address, LaunchOptions.Parse(args).Api);
        else Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
    }

    /// <summary>
    /// The last column is what is stored after the read. With no entry the read itself writes -1:
    /// the final GetInt would give its default of 99 if the key were still missing.
    /// </summary>
    [Theory]
    [InlineData(null, false, -1)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, -1)]
    [InlineData(1, true, 1)]
    public void The_developer_flag_reads_true_only_for_a_stored_1(int? stored, bool expected, int after)
    {
        using var developer = new GameHost(developer: true);
        Prefs.DeleteKey(VersionController.KeyIsDev);
        if (stored is { } v) Prefs.SetInt(VersionController.KeyIsDev, v);
        Assert.Equal(expected, VersionController.IS_DEV);
        Assert.Equal(after, Prefs.GetInt(VersionController.KeyIsDev, 99));
    }

    [Fact]
    public void Without_the_developer_switch_a_stored_developer_mark_counts_for_nothing()
    {
        // The constructor's host is created without the developer switch, so the stored 1, which
        // counts in the row above, is ignored here.
        Prefs.SetInt(VersionController.KeyIsDev, 1);
        Assert.False(VersionController.IS_DEV);
    }
}
