using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;
using Fakes;
using Vantor.Zolt;

namespace Vantor.Tests.account.Login;

/// <summary>
/// The real start of a developer run pointed at its own loopback fakes (web API and game
/// server with the lobby handlers, the demo accounts seeded), on a headless host with its own
/// folders and a settings file. Frames are 1/60 s; waits on the network have a real-time ceiling.
/// </summary>
internal sealed class OnlineLobby : IDisposable
{
    public const double Ceiling = 20;

    public OnlineLobby(bool developer = true, int width = 1280, int height = 720, Action<FolderSet>? beforeStart = null, Action<EngineHost>? beforeBoot = null, FakeServers? fakes = null)
    {
        // A second client may share the first one's fakes; only their starter ends them.
        ownsFakes = fakes is null;
        Fakes = fakes ?? FakeServers.Start(new FakeOptions(), TextWriter.Null);
        Root = GameHost.NewFolder();
        beforeStart?.Invoke(FolderSet.Under(Root));
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(new EngineHostOptions { Backend = Backend, Folders = FolderSet.Under(Root), InMemoryPrefs = false, Developer = developer });
        Host.UnhandledError += (e, _) => Errors.Add(e);
        AudioSystem.Install(Host, new NullAudioBackend());
        Opened = new List<string>();
        Application.UrlOpener = uri => { Opened.Add(uri.ToString()); return true; };
        beforeBoot?.Invoke(Host);
        Boot.Start(Host, new LaunchOptions { Seed = 7, Developer = developer, Api = developer ? Fakes.Web!.BaseAddress + "start/" : null });
        Assert.True(Host.StepUntil(() => Active == ChooseModeScene.Name, 20));
        Step();
    }

    private readonly bool ownsFakes;

    public FakeServers Fakes { get; }
    public string Root { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public List<Exception> Errors { get; } = new();
    public List<string> Opened { get; }

    public string Active => Host.Scenes.ActiveScene.Name;
    public LoginPanel Panel => SceneObject.FindFirstObjectByType<LoginPanel>()!;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps frames until the condition holds, under the real-time ceiling.</summary>
    public void Drive(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > Ceiling) throw new TimeoutException("timed out waiting for " + what);
            Thread.Yield();
            Host.Step(1f / 60f);
        }
    }

    /// <summary>The title tapped away, the map chosen and the online road taken at once: the map's login form.</summary>
    public LoginPanel ToLogin(MapType map)
    {
        SceneObject.FindFirstObjectByType<InitialSceneController>()!.OnClickToPlay();
        Step(40);
        World.SetMapType(map);
        SceneObject.FindFirstObjectByType<ChooseModeController>()!.OnChooseMapType(true);
        Step();
        // The panel's own version check has the configuration in hand.
        Drive(() => VersionController.versionConfig is not null, "the configuration");
        return Panel;
    }

    public void Type(LoginPanel panel, string nickname, string password)
    {
        panel.loginNickname!.Text = nickname;
        panel.loginPassword!.Text = password;
    }

    public int Logins => Fakes.Web!.Count(global::Fakes.Web.FakeWebApi.LoginPath);

    public void Click(SceneObject o)
    {
        Backend.Click((RectTransform)o.Transform);
        while (Backend.PendingInputFrames > 0) Host.Step(1f / 60f);
    }

    public void PressKey(KeyCode key)
    {
        Backend.PressKey(key);
        while (Backend.PendingInputFrames > 0) Host.Step(1f / 60f);
    }

    /// <summary>Logs in through the form and waits for the main menu with its play buttons unlocked.</summary>
    public MainMenuHomeController LogInToHome(MapType map, string nickname = "ANA")
    {
        var panel = ToLogin(map);
        Type(panel, nickname, "senha123");
        panel.OnClickEnter();
        string menu = map == MapType.ROMA ? MainMenuScene.Roma : MainMenuScene.Classic;
        Drive(() => Active == menu && MainMenuHomeController.instance is { IsUnlocked: true } && PanelsService.WindowsManager?.Processing is null, "the unlocked home");
        return MainMenuHomeController.instance!;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFakes) Fakes.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}
