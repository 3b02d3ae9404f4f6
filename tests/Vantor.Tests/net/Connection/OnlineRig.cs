using System.Diagnostics;
using Engine;
using Fakes.Accounts;
using Fakes.Game;
using Multiplayer;

namespace Vantor.Tests.net.Connection;

/// <summary>Runs an action on its first frame.</summary>
public sealed class AfterStart : Component
{
    public Action? Then;

    protected override void Start() => Then?.Invoke();
}

/// <summary>Marks a panel of the minimal main menu.</summary>
public sealed class PanelMark : Component
{
    public string Panel = "";

    public SceneObject Mark(string panel)
    {
        Panel = panel;
        return SceneObject;
    }
}

/// <summary>
/// One engine host with its own real-time clock, one fake game server on a free loopback port
/// with the lobby handlers, one account and the downloaded configuration naming that server.
/// The clock moves only when a test says so; frames are stepped while the network answers,
/// under a real-time ceiling.
/// </summary>
public sealed class OnlineRig : IDisposable
{
    public const string Nickname = "ana";
    public const string Token = "tok-7c1e";
    /// <summary>
    /// The safety net of every wait on the network, in seconds: the waits end on the event they
    /// expect, and the net only stops a test that would otherwise hang, on a machine loaded many times over.
    /// </summary>
    public const double Ceiling = 180;
    /// <summary>
    /// The match scene is built in one go on the test's own thread: seconds of CPU in a debug
    /// build, several times more when the machine runs the whole suite. Its wait has its own net.
    /// </summary>
    public const double MatchSceneCeiling = 300;

    public ManualClock Clock { get; } = new();
    public GameHost Game { get; }
    public AccountRegistry Accounts { get; } = new();
    public FakeGameServer Server { get; }
    public FakeLobby Lobby { get; }
    public List<Exception> Errors { get; } = new();

    public OnlineRig(bool login = true, bool developer = false)
    {
        Game = new GameHost(clock: Clock, developer: developer);
        Game.Host.UnhandledError += (e, _) => Errors.Add(e);
        Boot.InstallUi(Game.Host);
        foreach (var name in new[] { ChooseModeScene.Name, "Elsewhere" })
            Game.Host.Scenes.Register(name, _ => { });
        foreach (var name in new[] { "Home", "Ranked", "Friendly" })
        {
            Game.Host.Resources.RegisterTemplate("Panel" + name, () => SceneObject.CreateTemplate("Panel" + name, rect: true).AddComponent<PanelMark>().Mark(name));
        }
        foreach (var name in new[] { "MainMenu", "MainMenuRoma" })
            Game.Host.Scenes.Register(name, _ => MainMenu(name));
        Accounts.Add(Nickname, accountId: 11, idVantor: 501);
        Accounts.AddToken(Nickname, Token);
        Server = FakeGameServer.Start(new FakeGameOptions { Developer = developer }, Accounts);
        Lobby = FakeLobby.Install(Server);
        VersionController.versionConfig = new global::Version { serverIp = "127.0.0.1", serverPort = Server.Port, zoneName = FakeGameServer.Zone };
        // Short attempts: a refused port fails at once, a silent one within a second.
        SFSManager.ClientOptionsFactory = () => new ClientOptions { ConnectTimeout = TimeSpan.FromSeconds(1) };
        if (login)
        {
            Globals.playerId = 11;
            Globals.playerNickname = Nickname;
            Globals.playerToken = Token;
        }
        Game.Step();
    }

    /// <summary>A minimal main menu: its controller with the three panels to navigate to, and a home screen.</summary>
    private void MainMenu(string scene)
    {
        var menu = new SceneObject("MainMenuController").AddComponent<MainMenuController>();
        Models.NavigationDefinition To(string panel) => new()
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Panel,
            TargetWindow = Game.Host.Resources.Load<SceneObject>("Panel" + panel),
        };
        // Given after the shell's first frame: the routing tests start from an empty panel layer.
        var home = To("Home");
        new SceneObject("HomeLater").AddComponent<AfterStart>().Then = () => menu.Home = home;
        menu.RankedGameLobby = To("Ranked");
        menu.FriendlyGameLobby = To("Friendly");
        new SceneObject("Home").AddComponent<MainMenuHomeController>();
        new SceneObject("Scene " + scene);
    }

    /// <summary>The panels open now, by name.</summary>
    public List<string> OpenPanels() =>
        SceneObject.FindObjectsByType<PanelMark>().Where(p => p.Exists()).Select(p => p.Panel).ToList();

    public VantorSFS Connection => SFS.Vantor ?? throw new InvalidOperationException("no connection");
    public FakeUser? User => Server.FindUser(Nickname);

    /// <summary>Steps frames with the clock still until the condition holds.</summary>
    public void Drive(Func<bool> done, string what = "the condition", double ceiling = Ceiling)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > ceiling) throw new TimeoutException("timed out waiting for " + what);
            Thread.Yield();
            Game.Step();
        }
    }

    /// <summary>Steps until the match scene's controller is up (its build has its own ceiling).</summary>
    public void WaitForMatchScene() => Drive(() => Vantor.Zolt.GameController.Instance is not null, "the match scene", MatchSceneCeiling);

    /// <summary>Moves the real-time clock on and steps a frame for the waits to see it.</summary>
    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        Game.Step();
    }

    /// <summary>Connects, logs in and waits until the fake knows the user and the ping's first request is due.</summary>
    public FakeUser Connect()
    {
        LobbySession.CreateAndConnect();
        Drive(() => User is not null && Connection.sfs?.MySelf is not null, "the zone login");
        return User!;
    }

    /// <summary>Steps a few frames to let anything already on its way arrive.</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Thread.Yield();
            Game.Step();
        }
    }

    public IReadOnlyList<RequestLogEntry> Requests(string kind, string? cmd = null) =>
        Server.Requests.Where(r => r.Kind == kind && (cmd is null || r.Command == cmd) && r.RefusedBecause is null).ToList();

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
        Assert.Empty(Errors);
    }
}
