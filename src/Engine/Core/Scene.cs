namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        o.SetSceneRecursive(this);
    }

    public override string ToString() => Name;
}

/// <summary>The handle of an asynchronous scene load; it completes in a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
