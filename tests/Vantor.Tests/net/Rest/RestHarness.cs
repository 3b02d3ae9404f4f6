using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Fakes.Web;

namespace Vantor.Tests.net.Rest;

/// <summary>One fake web API on loopback for a test class; each test scripts it anew.</summary>
public sealed class RestWebFixture : IDisposable
{
    public RestWebFixture() => Web.Accounts.SeedDemoAccounts();

    public FakeWebApi Web { get; } = FakeWebApi.Start();

    public void Dispose() => Web.Dispose();
}

/// <summary>The real adapter, counting the requests in flight so the clock can stand still while one travels.</summary>
internal sealed class CountingHttp(IWebHttp inner) : IWebHttp
{
    private int inFlight;

    public bool Busy => Volatile.Read(ref inFlight) > 0;

    public async Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
    {
        Interlocked.Increment(ref inFlight);
        try { return await inner.SendAsync(request, release); }
        finally { Interlocked.Decrement(ref inFlight); }
    }
}

/// <summary>
/// A headless host with the window framework, the REST client on the fake over real loopback
/// HTTP, and the configuration already downloaded. Work starts on the host's loop; the clock
/// stands still while a request travels and steps 1/60 s otherwise, under a real-time ceiling.
/// </summary>
public abstract class RestTest : IDisposable
{
    public const string Probe = "/api/probe";

    protected readonly FakeWebApi web;
    protected readonly GameHost game;
    private readonly CountingHttp http = new(new WebHttp());
    private readonly List<Exception> errors = new();

    protected RestTest(RestWebFixture fixture)
    {
        game = new GameHost();
        ServerManager.ServeWaitingProcesses();
        web = fixture.Web;
        web.Reset();
        web.Scenario = null;
        game.Host.UnhandledError += (e, _) => errors.Add(e);
        Boot.InstallUi(game.Host);
        game.Step();
        WebHttp.Client = http;
        Configure();
    }

    /// <summary>The configuration as a good download leaves it, naming the fake.</summary>
    protected void Configure()
    {
        VersionController.URL_START_WEB_API = web.BaseAddress + "start/";
        VersionController.versionConfig = new global::Version { webapiUrl = Api };
        Constants.ApiBaseURL = Api;
    }

    protected string Api => web.BaseAddress + "api/";

    protected static ServerManager Rest => ServerManager.instance;

    public virtual void Dispose()
    {
        game.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(errors);
    }

    /// <summary>Runs the action inside the host's next frame, as the game's own code runs.</summary>
    protected void OnLoop(Action action)
    {
        bool ran = false;
        game.Host.SyncContext.Post(_ =>
        {
            action();
            ran = true;
        }, null);
        game.Host.Step(0f);
        Assert.True(ran);
    }

    /// <summary>Starts an awaitable call on the loop and steps until it ends.</summary>
    protected T Await<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        OnLoop(() => task = start());
        Drive(() => task!.IsCompleted);
        return task!.Result;
    }

    /// <summary>Steps until the condition holds: the clock still while a request travels.</summary>
    protected void Drive(Func<bool> done, double ceilingSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < ceilingSeconds, "timed out waiting on the web API");
            bool busy = http.Busy;
            if (busy) Thread.Yield();
            game.Host.Step(busy ? 0f : 1f / 60f);
        }
    }

    /// <summary>Steps some frames with nothing in flight, to see that nothing more happens.</summary>
    protected void Settle(int frames = 10) => Drive(() => !http.Busy && frames-- <= 0);

    /// <summary>An address on loopback where nothing listens.</summary>
    protected static string ClosedAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port + "/api/";
    }

    /// <summary>The warning layer shows a window.</summary>
    protected static bool WarningShown()
    {
        var window = PanelsService.WindowsManager?.Warning;
        return window.Exists() && window.ActiveInHierarchy;
    }

    /// <summary>Logs the account in on the fake and holds its token, as a finished login leaves it.</summary>
    protected string HoldTokenOf(string nickname)
    {
        if (web.Accounts.Find(nickname) is null) web.Accounts.Add(nickname);
        string token = web.Accounts.IssueToken(nickname);
        Globals.playerToken = token;
        return token;
    }
}
