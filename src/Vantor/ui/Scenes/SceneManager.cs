using Engine;

namespace Vantor;

/// <summary>
/// The one scene changer, on the persistent object "ManagerScene" made on first use. Every
/// change resets the game speed, may start the network check and may be remembered in the
/// history, which is only ever appended to.
/// </summary>
public class SceneManager : Singleton<SceneManager>
{
    public const string ObjectName = "ManagerScene";
    public const string SceneName_MainMenu = "MainMenu";
    /// <summary>The screen's sleep time-out that keeps it awake.</summary>
    public const int NeverSleep = -1;

    public List<string> scenesHistoric = new();

    /// <summary>The network check of the changes that ask for one; the reachability probe sets it while it lives.</summary>
    public static Action<string>? NetworkCheck { get => networkCheckSlot.Value; set => networkCheckSlot.Value = value; }
    private static readonly HostLocal<Action<string>?> networkCheckSlot = new();

    /// <summary>The scene changer; made with its object when none exists.</summary>
    public static SceneManager instance
    {
        get
        {
            var found = SINGLETON;
            if (found.Exists()) return found;
            var made = new SceneObject(ObjectName).AddComponent<SceneManager>();
            SceneObject.DontDestroyOnLoad(made.SceneObject);
            return made;
        }
    }

    public Scene CurrentScene => Host.Scenes.ActiveScene;

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Start() => Screen.SleepTimeout = NeverSleep;

    /// <summary>
    /// Asks for the named scene in place of the loaded ones; the load completes in a later frame.
    /// A name the build does not hold changes nothing.
    /// </summary>
    public virtual void ChangeScene(string sceneName, bool addOnHistoric = true, bool requireNetworkConnection = false)
    {
        log("ChangeScene: " + sceneName);
        if (!Host.Scenes.IsRegistered(sceneName))
        {
            Debug.LogError("!!! ERRO !!! scene " + sceneName + " is not in the build");
            return;
        }
        VantorUtil.ChangeTimeScale(1f);
        if (requireNetworkConnection) NetworkCheck?.Invoke(sceneName);
        if (addOnHistoric) scenesHistoric.Add(sceneName);
        Host.Scenes.LoadSceneAsync(sceneName);
    }
}
