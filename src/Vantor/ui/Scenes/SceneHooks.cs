using Engine;

namespace Vantor.Util
{
    /// <summary>While enabled, turns each active-scene change into the game's scene event.</summary>
    public class SceneChangeListener : MyDebugableComponent
    {
        private SceneLoader? loader;

        protected override void OnEnable()
        {
            loader = Host.Scenes;
            loader.ActiveSceneChanged += OnActiveSceneChanged;
        }

        protected override void OnDisable()
        {
            if (loader is not null) loader.ActiveSceneChanged -= OnActiveSceneChanged;
            loader = null;
        }

        private void OnActiveSceneChanged(Scene from, Scene to)
        {
            log("Active scene changed from: " + from.Name + " to: " + to.Name);
            if (SceneUtil.TryGetKey(to.Name, out var key)) SceneEvents.OnSceneLoad.FireEvent(key);
            else Debug.LogError("failed to map scene " + to.Name);
        }
    }
}

namespace Vantor
{
    /// <summary>
    /// Per-scene start callbacks: a temporary one for the next load only, a permanent one for
    /// every load, then the subscribers, in that order. The first instance binds the hook once
    /// per engine host.
    /// </summary>
    public class OnSceneStart : Singleton<OnSceneStart>
    {
        public static bool ended { get => endedSlot.Value; set => endedSlot.Value = value; }
        private static readonly HostLocal<bool> endedSlot = new();
        public static Action<string>? onStartTemporary { get => onStartTemporarySlot.Value; set => onStartTemporarySlot.Value = value; }
        private static readonly HostLocal<Action<string>?> onStartTemporarySlot = new();
        public static Action<string>? onStartPermanent { get => onStartPermanentSlot.Value; set => onStartPermanentSlot.Value = value; }
        private static readonly HostLocal<Action<string>?> onStartPermanentSlot = new();
        public static event Action<string>? onSceneLoadedEvent { add => onSceneLoadedEventSlot.Value += value; remove => onSceneLoadedEventSlot.Value -= value; }
        private static readonly HostLocal<Action<string>?> onSceneLoadedEventSlot = new();

        public static void SetOnStartAction(Action<string>? callback) => onStartTemporary = callback;

        public static void SetOnStartPermanent(Action<string>? callback) => onStartPermanent = callback;

        public static void BindOnSceneLoaded(Action<string> callback) => onSceneLoadedEvent += callback;

        public static void UnbindOnSceneLoaded(Action<string> callback) => onSceneLoadedEvent -= callback;

        protected override void Awake()
        {
            if (!ReferenceEquals(SINGLETON, this) || ended) return;
            ended = true;
            Zolt.Player.BindEvent();
            Host.Scenes.SceneLoaded += scene => OnSceneLoaded(scene.Name);
        }

        private static void OnSceneLoaded(string sceneName)
        {
            var temporary = onStartTemporary;
            temporary?.Invoke(sceneName);
            onStartTemporary = null;
            onStartPermanent?.Invoke(sceneName);
            onSceneLoadedEventSlot.Value?.Invoke(sceneName);
        }
    }

    /// <summary>Values carried from one scene to the next, by text id.</summary>
    public class MultiSceneDataHolder : MyDebugableComponent
    {
        public const string IsInitedSFS = "isInitedSFS";
        public const string StartTournamentOpen = "startTournamentOpen";

        public static MultiSceneDataHolder? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static readonly HostLocal<MultiSceneDataHolder?> instanceSlot = new();

        public Dictionary<string, object?> data = new(StringComparer.Ordinal);

        protected override void Awake()
        {
            instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        public object? GetDataById(string id) => data.TryGetValue(id, out var value) ? value : null;

        public void SetDataById(string id, object? value) => data[id] = value;
    }

    /// <summary>The start-up gate: once the ads manager and the texts are ready, the mode choice replaces the start-up scene.</summary>
    public partial class ReadyChecker : MyDebugableComponent
    {
        public const int ModeChoiceBuildIndex = 1;

        /// <summary>The language manager has loaded its texts.</summary>
        public static bool languageManager { get => languageManagerSlot.Value; set => languageManagerSlot.Value = value; }
        private static readonly HostLocal<bool> languageManagerSlot = new();

        /// <summary>The ads manager has started.</summary>
        public static bool adsManager { get => adsManagerSlot.Value; set => adsManagerSlot.Value = value; }
        private static readonly HostLocal<bool> adsManagerSlot = new();

        private int updates;

        // The load waits for the second frame, as a scene load lands in the frame after it is
        // asked for: the start-up screen is on the screen first, and the mode choice is built
        // behind it instead of before anything is shown.
        protected override void Update()
        {
            if (++updates < 2) return;
            if (adsManager && languageManager) Host.Scenes.LoadScene(ModeChoiceBuildIndex);
        }
    }

    /// <summary>Shows its object only on the platforms it is flagged for; this build counts as Android.</summary>
    public class PlatformChooser : MyDebugableComponent
    {
        public bool editor;
        public bool webgl;
        public bool android;
        public bool ios;
        public bool windows;
        public bool isShown;

        protected override void Start()
        {
            isShown = android;
            SceneObject.SetActive(android);
        }
    }

    /// <summary>Holds the app bundle's version code as the name of its first child.</summary>
    public class AppBundleVersionCodeHandler : MyDebugableComponent
    {
        public static AppBundleVersionCodeHandler? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static readonly HostLocal<AppBundleVersionCodeHandler?> instanceSlot = new();

        protected override void Awake()
        {
            instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        /// <summary>The first child's name as a decimal number.</summary>
        public int VersionCode => int.Parse(Transform.GetChild(0).SceneObject.Name, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The project's properties asset.</summary>
    public static class VantorProject
    {
        public const string PropertiesResource = "Vantor/VantorPropertiesData";

        public static VantorPropertiesData? Properties { get => PropertiesSlot.Value; set => PropertiesSlot.Value = value; }
        private static readonly HostLocal<VantorPropertiesData?> PropertiesSlot = new();

        public static void Init(Component? any) => Properties = Resources.Load<VantorPropertiesData>(PropertiesResource);
    }

    /// <summary>
    /// Values of the build: the version check's first address, the diagnostics' addresses (the
    /// problem-report collector, the web-log target and its public-address echo; empty: none) and
    /// the colours of a few screens.
    /// </summary>
    public sealed class VantorPropertiesData
    {
        public string VERSION_CONTROLLER_URL = VersionController.URL_INICIAL;
        public string PROBLEM_REPORT_URL = "";
        public string WEB_LOG_URL = "";
        public string IP_ECHO_URL = "";
        public Color DAILY_BONUS_FRONT_DAY_COLOR = VantorTheme.Surface;
        public Color DAILY_BONUS_BACK_DAY_COLOR = VantorTheme.SurfaceRaised;
        public Color DAILY_BONUS_CURRENT_DAY_COLOR = VantorTheme.Gold;
        public Color COLOR_TAB_ON = VantorTheme.Gold;
        public Color COLOR_TAB_OFF = VantorTheme.SurfaceRaised;
        public Color COLOR_TEXT_ON = VantorTheme.Ink;
        public Color COLOR_TEXT_OFF = VantorTheme.TextMuted;
        public Color COLOR_TAB_ON_ROMA = VantorTheme.Crimson;
        public Color COLOR_TAB_OFF_ROMA = VantorStyle.Roma.Theme.SurfaceRaised;
        public Color COLOR_TEXT_ON_ROMA = VantorTheme.Text;
        public Color COLOR_TEXT_OFF_ROMA = VantorTheme.TextMuted;
        public Color RANKING_SELF_COLOR = VantorTheme.Gold;
        public Color RANKING_SELF_COLOR_ROMA = VantorTheme.Crimson;

        /// <summary>The collector's path on a developer run's web API host.</summary>
        public const string DeveloperCollectorPath = "/collector/";

        /// <summary>
        /// Registers the asset. A developer run may name another start address for the version
        /// check; its host then also takes the diagnostics, under <see cref="DeveloperCollectorPath"/>.
        /// </summary>
        public static void Register(ResourceRegistry resources, string? versionControllerUrl = null) =>
            resources.RegisterAsset(VantorProject.PropertiesResource, () =>
            {
                var data = new VantorPropertiesData { VERSION_CONTROLLER_URL = versionControllerUrl ?? VersionController.URL_INICIAL };
                if (versionControllerUrl is not null && Uri.TryCreate(versionControllerUrl, UriKind.Absolute, out var api))
                {
                    string collector = new Uri(api, DeveloperCollectorPath).ToString();
                    (data.PROBLEM_REPORT_URL, data.WEB_LOG_URL, data.IP_ECHO_URL) = (collector + "report", collector, collector);
                }
                return data;
            });

        /// <summary>Hands the diagnostics their addresses.</summary>
        public void ApplyDiagnostics()
        {
            ZoltReport.Endpoint = PROBLEM_REPORT_URL;
            QWebLog.TargetUrl = WEB_LOG_URL;
            QWebLog.IpEchoUrl = IP_ECHO_URL;
        }
    }
}
