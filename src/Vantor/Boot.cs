using Engine;

namespace Vantor;

/// <summary>Registers the game's scenes with a host and loads the first one.</summary>
public static class Boot
{
    /// <summary>The start-up scene: it waits for the managers, then opens the mode choice.</summary>
    public const string FirstScene = StartupScene.Name;

    public static void RegisterScenes(EngineHost host, LaunchOptions opts)
    {
        host.Scenes.Register(StartupScene.Name, StartupScene.Build, buildIndex: 0);
        host.Scenes.Register(ChooseModeScene.Name, ChooseModeScene.Build, buildIndex: 1);
        Zolt.GameScene.Register(host);
        SelectPlayersScene.Register(host);
        MainMenuScene.Register(host);
        VantorPropertiesData.Register(host.Resources, opts.Developer ? opts.Api : null);
        StoreTemplates.Register(host.Resources);
        ClanTemplates.Register(host.Resources);
        ClanV2Templates.Register(host.Resources);
        if (opts.Developer) devtools.DeveloperScenes.Register(host);
    }

    public static void Start(EngineHost host, LaunchOptions opts)
    {
        RandomSources.Seed(opts.Seed);
        if (opts is { Developer: true, ClanBackend: { } clans }) ClanBridge.DeveloperChoice = clans;
        if (opts is { Developer: true, OlderHome: true }) ScreenMainMenu.UseOlderHome = true;
        if (opts is { Developer: true, Ads: { } ads }) AdsManager.Service = new DesktopAdService(ads.Mode, ads.Seconds);
        if (opts is { Developer: true, Store: "fake" }) Quarnel.IAPManager.Store = new DesktopPurchaseStore(FakeStoreTable.Default);
        if (opts.Developer)
        {
            LoginPanel.PageAddress = opts.PageUrl;
            LoginPanel.StartSocialToken = opts.SocialToken;
        }
        if (opts is { Developer: true, FeedPort: { } feedPort }) Test.TCPServer.Port = feedPort;
        if (opts is { Developer: true, Headless: true }) Test.TestScene.QuitAtEnd = true;
        RegisterScenes(host, opts);
        host.Resources.Load<VantorPropertiesData>(VantorProject.PropertiesResource)?.ApplyDiagnostics();
        if (opts is { Developer: true, Api: { } api })
        {
            // The login panel copies the start address from the properties and checks on its first frame.
            VersionController.URL_START_WEB_API = api;
            ConnectionChecker.ProbeAddress = api + "ip";
            // The fakes answer the postal-code lookups too: a run against them reaches no public host.
            if (Uri.TryCreate(api, UriKind.Absolute, out var origin)) PostalCodes.ServiceOverride = origin.GetLeftPart(UriPartial.Authority) + "/";
        }
        // Windows, popups and the waiting indicator live across every scene from the start.
        UiFramework.Install(host);
        string scene = opts.Scene ?? FirstScene;
        if (!InstanceLock.Take(host))
        {
            InstanceLock.Register(host);
            host.Scenes.LoadScene(InstanceLock.SceneName);
            return;
        }
        if (!host.Scenes.IsRegistered(scene))
        {
            EngineLog.Warning($"Scene '{scene}' is not available{(opts.Developer ? "" : " (developer scenes need --developer)")}; starting normally");
            scene = FirstScene;
        }
        host.Scenes.LoadScene(scene);
    }

    /// <summary>
    /// The network code's questions to the features, answered once per process before any host;
    /// each answer reads the calling host's state.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void JoinNetwork()
    {
        SFSManager.PlayingOffline = () => Zolt.GameController.IsPlayingOffline;
        ServerManager.ShippedBadges = () => ContentService.Instance?.EmbededContentImages;
        WebService.RootWindows = () => QServices.Instance?.PanelsService;
        ServerGoneNotice.LeaveToModeChoice = LobbySession.DisconnectAndGoToLogin;
        ServerManager.DesignEvent = name => AnalyticsManager.Instance?.SendDesignEvent(name);
    }
}
