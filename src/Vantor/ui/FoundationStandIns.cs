// Stand-ins for the foundation services (sound, cool-down timer, global state, scene changer,
// analytics, object paths) with the same names and signatures, so the UI code reads as it
// will; this file goes away when those services arrive.
using System.Collections;
using Engine;
using Vantor;

namespace Quarnel
{
    /// <summary>
    /// Effects are not sounded here: Play appends the clip name to a list, and its volume, pitch
    /// and cache arguments leave no trace.
    /// </summary>
    public static class Audio
    {
        /// <summary>Effect names played, in order (read by tests).</summary>
        internal static readonly List<string> played = new();

        static Audio() => StaticReset.Register(played.Clear);

        public static void Play(string clipName, float volume = 1f, float pitch = 1f, bool cache = true) => played.Add(clipName);
    }
}

namespace Vantor
{
    public static class Globals
    {
        public static string FILES_URL { get; set; } = "";
        public static int qualidadeGrafica = 2;
        internal static int disconnects;
        internal static readonly List<int> moreGames = new();

        /// <summary>
        /// The reset repeats the field initialisers above, so a new static field needs a line in
        /// both places; the read-only list is emptied in place.
        /// </summary>
        static Globals() => StaticReset.Register(() =>
        {
            FILES_URL = "";
            qualidadeGrafica = 2;
            disconnects = 0;
            moreGames.Clear();
        });

        public static void Disconnect() => disconnects++;

        public static void ShowMoreGames(int origin) => moreGames.Add(origin);

        public static Plataforma GetBuildPlatform() => Plataforma.Android;
    }

    public enum Plataforma { WEB = 1, Android = 3 }

    public class SceneManager : Singleton<SceneManager>
    {
        public List<string> scenesHistoric = new();

        /// <summary>
        /// Returns the live singleton or builds one on demand. The new object is kept across scene
        /// loads, since ChangeScene starts such loads and the history lives on this component.
        /// </summary>
        public static SceneManager instance
        {
            get
            {
                var found = SINGLETON;
                if (found.Exists()) return found;
                var made = new SceneObject("ManagerScene").AddComponent<SceneManager>();
                SceneObject.DontDestroyOnLoad(made.SceneObject);
                return made;
            }
        }

        public virtual void ChangeScene(string sceneName, bool addOnHistoric = true, bool requireNetworkConnection = false)
        {
            // An unregistered name leaves before the history is touched, so this method records
            // only scenes it goes on to load.
            if (!Host.Scenes.IsRegistered(sceneName)) return;
            if (addOnHistoric) scenesHistoric.Add(sceneName);
            Host.Scenes.LoadSceneAsync(sceneName);
        }
    }

    public static class MySceneObjectExtension
    {
        /// <summary>
        /// Walks from the object up to its root, then reverses the names: Button under Panel in
        /// scene Lobby gives "Lobby - Panel/Button/". A null or destroyed object gives "NULL".
        /// </summary>
        public static string MyGetPath(this SceneObject? obj)
        {
            if (!obj.Exists()) return "NULL";
            var names = new List<string>();
            for (Transform? p = obj.Transform; p is not null; p = p.Parent) names.Add(p.SceneObject.Name);
            names.Reverse();
            return (obj.Scene?.Name ?? "") + " - " + string.Concat(names.Select(n => n + "/"));
        }
    }
}

public class AnalyticsManager : MyDebugableComponent
{
    private static AnalyticsManager? instance;
    private readonly List<string> sent = new();

    static AnalyticsManager() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// Turns a destroyed manager into a real null, because callers use ?. and that tests only the
    /// reference.
    /// </summary>
    public static AnalyticsManager? Instance => instance.Exists() ? instance : null;

    public IReadOnlyList<string> Sent => sent;

    protected override void Awake() => instance = this;

    public void OppenedRegionMenu() => sent.Add("oppened_roman_menu_region");
    public void ClosedRegionMenu() => sent.Add("closed_roman_menu_region");
    public void FinishedOpenRegionMenu() => sent.Add("finished_roman_open_menu_region");
    public void FinishedWithOutOpenRegionMenu() => sent.Add("finished_roman_without_open_menu_region");
}

/// <summary>A cool-down on the game clock: <see cref="Activate"/> locks it for <see cref="Timer"/> seconds; a new one is unlocked.</summary>
public class MyTimer : DebugablePrimitive
{
    private double since;
    /// <summary>
    /// Seconds credited on top of the clock difference: the full duration for a new timer, 0 after
    /// Activate.
    /// </summary>
    private double carried;

    public MyTimer(float timer)
    {
        Timer = timer;
        since = Now;
        carried = timer;
    }

    /// <summary>
    /// Can change while running, but the credit stays: new MyTimer(5) with Timer then set to 10 is
    /// locked for 5 more seconds.
    /// </summary>
    public float Timer { get; set; }
    private static double Now => Time.TimeSinceStart;

    public void Activate()
    {
        since = Now;
        carried = 0;
    }

    /// <summary>
    /// Subtracts in double and narrows last, so a long-running clock keeps its fractions.
    /// </summary>
    public float Elapsed => (float)(Now - since + carried);
    /// <summary>
    /// Strictly greater: activated at 100 with Timer 3, it is still locked at 103 and unlocked just
    /// after.
    /// </summary>
    public bool Unlocked => Elapsed > Timer;
    public bool TimesUp => Elapsed > Timer;
    public bool Locked => Elapsed <= Timer;

    /// <summary>
    /// An iterator: neither the wait nor the callback happens until a coroutine runner steps it.
    /// </summary>
    public static IEnumerator SimpleTimerRoutine(float time, Action? callback)
    {
        yield return new WaitForSeconds(time);
        callback?.Invoke();
    }
}
