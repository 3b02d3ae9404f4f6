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
}
