namespace Engine;

/// <summary>
/// The registry of scenes built in code, and scene loading.
///
/// A single load (sync or async) does, in this order:
///   1. destroy every object of the loaded scenes except the persistent ones (OnDisable, OnDestroy);
///   2. raise <see cref="SceneUnloaded"/> for each scene left;
///   3. create the new scene, make it active and run its factory; the objects it builds get
///      Awake and OnEnable once the factory returns, in hierarchy order;
///   4. raise <see cref="ActiveSceneChanged"/> (old, new), then <see cref="SceneLoaded"/> (new);
///   5. the new components get Start just before their first Update, in the next update phase.
/// An async load runs at the start of the next frame; a sync load runs at the end of the
/// current frame (or at once when called outside a frame).
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineHost host;
    private readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneEntry> byIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(SceneEntry entry, SceneLoadOperation op, int frame)> pendingAsync = new();
    private SceneEntry? pendingSync;
    private Scene? active;

    internal SceneLoader(EngineHost host)
    {
        this.host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    private sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    public Scene ActiveScene => EnsureActiveScene();

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCountInBuild => byIndex.Count;

    /// <summary>Registers a scene factory. A negative build index leaves it reachable by name only.</summary>
    public void Register(string name, Action<Scene> build, int buildIndex = -1)
    {
        var e = new SceneEntry(name, buildIndex, build);
        byName[name] = e;
        if (buildIndex >= 0) byIndex[buildIndex] = e;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);

    public string? NameOfIndex(int index) => byIndex.TryGetValue(index, out var e) ? e.Name : null;

    internal Scene EnsureActiveScene()
    {
        if (active is null)
        {
            active = new Scene("Untitled", -1);
            loaded.Add(active);
        }
        return active;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var e = Lookup(name);
        var op = new SceneLoadOperation(e.Name);
        pendingAsync.Add((e, op, host.Clock.FrameCount));
        return op;
    }

    public void LoadScene(string name) => LoadSync(Lookup(name));

    public void LoadScene(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var e)) throw new ArgumentException($"No scene with build index {buildIndex}");
        LoadSync(e);
    }

    private void LoadSync(SceneEntry e)
    {
        if (host.InFrame) pendingSync = e;
        else Perform(e);
    }

    private SceneEntry Lookup(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new ArgumentException($"Scene '{name}' is not registered");

    internal void RunPendingAsync()
    {
        for (int i = 0; i < pendingAsync.Count;)
        {
            var (e, op, frame) = pendingAsync[i];
            if (frame >= host.Clock.FrameCount) { i++; continue; }
            pendingAsync.RemoveAt(i);
            Perform(e);
            op.Complete();
        }
    }

    internal void RunPendingSync()
    {
        if (pendingSync is null) return;
        var e = pendingSync;
        pendingSync = null;
        Perform(e);
    }

    private void Perform(SceneEntry e)
    {
        Scene? old = active;
        foreach (var s in loaded.ToArray())
        {
            foreach (var root in s.roots.ToArray()) root.DestroyNow();
            s.IsLoaded = false;
            loaded.Remove(s);
            host.Safe(() => SceneUnloaded?.Invoke(s));
        }
        var scene = new Scene(e.Name, e.BuildIndex);
        loaded.Add(scene);
        active = scene;
        host.BuildSuspended(() => e.Build(scene), scene);
        host.Safe(() => ActiveSceneChanged?.Invoke(old ?? scene, scene));
        host.Safe(() => SceneLoaded?.Invoke(scene));
    }

    // ---------- Search ----------

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in loaded) yield return s;
        yield return PersistentScene;
    }

    internal SceneObject? FindActive(string name) => FindFirstActive(o => o.Name == name);

    internal SceneObject? FindActiveWithTag(string tag) => FindFirstActive(o => o.Tag == tag);

    private SceneObject? FindFirstActive(Func<SceneObject, bool> match)
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.roots)
            {
                var f = FindIn(r, match);
                if (f is not null) return f;
            }
        return null;
    }

    internal SceneObject[] FindAllActiveWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var s in SearchOrder())
            foreach (var r in s.roots) Collect(r, o => o.Tag == tag, list);
        return list.ToArray();
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (match(o)) list.Add(o);
        foreach (var c in o.Transform.children) Collect(c.SceneObject, match, list);
    }

    internal T? FindFirstOfType<T>() where T : class
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.roots)
            {
                var c = r.GetComponentInChildren<T>(includeInactive: false);
                if (c is not null) return c;
            }
        return null;
    }

    internal T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder())
            foreach (var r in s.roots) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.roots.ToArray()) yield return r;
    }
}
