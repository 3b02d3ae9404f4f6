using Engine;
using Vantor;

/// <summary>
/// Reaches the one scene instance of a manager or screen. It finds an instance (active objects
/// first, then inactive ones, never templates) and never creates one; keeping it alive across
/// scenes is each subclass's business. Once the application quits it answers nothing.
/// Subclasses that override <see cref="OnDestroy"/> or <see cref="OnApplicationQuit"/> call the base.
/// </summary>
public class Singleton<T> : MyDebugableComponent where T : Component
{
    private static bool m_ShuttingDown { get => m_ShuttingDownSlot.Value; set => m_ShuttingDownSlot.Value = value; }
    private static readonly HostLocal<bool> m_ShuttingDownSlot = new();
    private static T? _singleton { get => _singletonSlot.Value; set => _singletonSlot.Value = value; }
    private static readonly HostLocal<T?> _singletonSlot = new();

    public static T? SINGLETON
    {
        get
        {
            if (m_ShuttingDown) return null;
            if (!_singleton.Exists()) _singleton = Search();
            return _singleton;
        }
    }

    /// <summary>Whether a live instance is cached now; no search.</summary>
    public static bool EXISTS => _singleton.Exists();

    /// <summary>Makes t the instance; another live instance loses its component at once.</summary>
    public static void SetSingleton(T t)
    {
        var current = SINGLETON;
        if (ReferenceEquals(current, t)) return;
        if (current.Exists()) SceneObject.DestroyImmediate(current);
        _singleton = t;
    }

    private static T? Search()
    {
        if (EngineHost.CurrentOrNull is null) return null;
        var found = SceneObject.FindFirstObjectByType<T>();
        if (found.Exists()) return found;
        foreach (var candidate in SceneObject.FindObjectsByType<T>(includeInactive: true))
            if (candidate.Exists() && candidate.SceneObject.Scene is { IsLoaded: true }) return candidate;
        return null;
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => _singleton = null;
}
