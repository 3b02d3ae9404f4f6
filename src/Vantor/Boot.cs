using System.Runtime.CompilerServices;
using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The composition root: registers the game's scenes and templates with a host, makes the
/// objects that live for the whole run and loads the first scene.
/// </summary>
public static class Boot
{
    /// <summary>The start-up scene: it waits for the managers, then opens the mode choice.</summary>
    public const string FirstScene = StartupScene.Name;

    public static void RegisterScenes(EngineHost host, LaunchOptions opts)
    {
        host.Scenes.Register(StartupScene.Name, scene => StartupScene.Build(scene, MakeManagers), buildIndex: 0);
        host.Scenes.Register(ChooseModeScene.Name, ChooseModeScene.Build, buildIndex: 1);
        Zolt.GameScene.Register(host);
        SelectPlayersScene.Register(host);
        MainMenuScene.Register(host);
        VantorPropertiesData.Register(host.Resources, opts.Developer ? opts.Api : null);
        StoreTemplates.Register(host.Resources);
        ClanTemplates.Register(host.Resources);
        ClanV2Templates.Register(host.Resources);
        if (opts.Developer) devtools.DeveloperScenes.Register(host);

        // The net layer's part in the windows: the REST client counts the waiting processes.
        ServerManager.ServeWaitingProcesses();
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
        if (host.Resources.Load<VantorPropertiesData>(VantorProject.PropertiesResource) is { } properties) ApplyDiagnostics(properties);
        if (opts is { Developer: true, Api: { } api })
        {
            // The login panel copies the start address from the properties and checks on its first frame.
            VersionController.URL_START_WEB_API = api;
            ConnectionChecker.ProbeAddress = api + "ip";
            // The fakes answer the postal-code lookups too: a run against them reaches no public host.
            if (Uri.TryCreate(api, UriKind.Absolute, out var origin)) PostalCodes.ServiceOverride = origin.GetLeftPart(UriPartial.Authority) + "/";
        }
        // Windows, popups and the waiting indicator live across every scene from the start.
        InstallUi(host);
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

    /// <summary>Every window template: the framework's own, then the features'.</summary>
    public static void RegisterTemplates(EngineHost host)
    {
        UiFramework.RegisterTemplates(host);
        var r = host.Resources;
        AccountTemplates.Register(r);
        AvatarEditorTemplates.Register(r);
        AddressTemplates.Register(r);
        ProfileTemplates.Register(r);
        OlderClanTemplates.Register(r);
        CompeteTemplates.Register(r);
        BonusTemplates.Register(r);
    }

    /// <summary>The live window manager, with every template registered first.</summary>
    public static PanelsService InstallUi(EngineHost host)
    {
        RegisterTemplates(host);
        return UiFramework.Install(host);
    }

    // The managers of the start-up scene, in the order they wake.
    private static void MakeManagers()
    {
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("InventoryManager").AddComponent<InventoryManager>();
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new SceneObject("PushNotification").AddComponent<PushNotificationControll>();
        new SceneObject("ConnectionChecker").AddComponent<ConnectionChecker>();
        MakeServicesRoot();
        new SceneObject("QWebLog").AddComponent<QWebLog>();
        // Bound before the scene hooks, so a game scene's load restarts the team ids ahead of their callbacks.
        Zolt.Player.BindEvent();
    }

    // The newer services' root and its content catalogue, for the whole run. The catalogue is
    // asked for by the login and the main menu, never on the offline road.
    private static void MakeServicesRoot()
    {
        var root = new SceneObject("QServices");
        root.SetActive(false);
        var services = root.AddComponent<QServices>();
        services.InitializeOnStart = false;
        services.ThemeService = root.AddComponent<ThemeService>();
        services.PanelsService = PanelsService.Instance;
        root.AddComponent<ContentService>();
        root.SetActive(true);
    }

    /// <summary>Hands the diagnostics their addresses.</summary>
    private static void ApplyDiagnostics(VantorPropertiesData properties)
    {
        ZoltReport.Endpoint = properties.PROBLEM_REPORT_URL;
        QWebLog.TargetUrl = properties.WEB_LOG_URL;
        QWebLog.IpEchoUrl = properties.IP_ECHO_URL;
    }

    /// <summary>
    /// Joins the higher layers to the seams of the lower ones, once per process before any host: the
    /// lower code asks or raises, the higher answers, and every handler acts on the calling host's state.
    /// </summary>
    [ModuleInitializer]
    internal static void JoinLayers()
    {
        MyStringUtil.FindTextsWith(key => LanguageManager.TextById(key) is { } text && text != LanguageManager.MissingKey(key) ? text : null);
        UsageReport.FindWith(() => AnalyticsManager.Instance);
        // The features keep state of the player: it comes with the login and goes with the player.
        Globals.LoggedIn += GlobalsInventario.SetConfigData;
        Globals.LoggedIn += GlobalsClan.SetConfigData;
        Globals.LoggedOut += ClanBridge.OnLoggedOut;
        Globals.LoggedOut += GlobalsInventario.Clear;
        Globals.LoggedOut += RankingService.Clear;
        Globals.Disconnected += ClanService.Logout;
        Globals.Disconnected += () => LobbySession.Friends = null;
        ClanV2DTO.JoinClans(() => GlobalsClan.Roles, () => ClanEvents.ClanMembersUpdate.FireEvent());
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
        // The features outside the match reach the running match, its save and its connection only through these.
        MatchScreen.Running = () => GameController.Instance;
        SavedMatchStore.AddTo = obj => obj.AddComponent<SaveManager>();
        LobbySession.Connect = SFSManager.CreateAndConnect<ZoltSFS>;
    }
}
