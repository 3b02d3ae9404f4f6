namespace Engine;

/// <summary>A text file among the game's resources.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}

/// <summary>
/// Resources by path. Templates are code factories registered by name and built once, outside
/// every scene; other assets are factories or files under the resources folder. A miss is
/// null from <see cref="Load{T}"/>, so callers can tell and recover.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<SceneObject>> templateFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<string> fileRoots = new();

    public void RegisterTemplate(string path, Func<SceneObject> build)
    {
        templateFactories[path] = build;
        templates.Remove(path);
    }

    public void RegisterAsset(string path, Func<object> build)
    {
        assetFactories[path] = build;
        assets.Remove(path);
    }

    /// <summary>Adds a folder searched for files: "Languages/pt" finds "root/Languages/pt" or "root/Languages/pt.txt" and the like.</summary>
    public void AddFileRoot(string folder)
    {
        if (!fileRoots.Contains(folder)) fileRoots.Add(folder);
    }

    public bool HasTemplate(string path) => templateFactories.ContainsKey(path);

    /// <summary>The paths of every registered template.</summary>
    public IReadOnlyCollection<string> TemplatePaths => templateFactories.Keys;

    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (assets.TryGetValue(path, out var a)) return a as T;
        if (assetFactories.TryGetValue(path, out var f))
        {
            var made = f();
            assets[path] = made;
            return made as T;
        }
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object))
        {
            var text = LoadTextFile(path);
            if (text is not null) return text as T;
        }
        return null;
    }

    private SceneObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t) && t.Exists()) return t;
        if (!templateFactories.TryGetValue(path, out var f)) return null;
        var built = f();
        if (!built.IsTemplate) throw new InvalidOperationException($"Template '{path}' was built inside a scene; use SceneObject.CreateTemplate");
        templates[path] = built;
        return built;
    }

    private TextAsset? LoadTextFile(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var root in fileRoots)
        {
            string basePath = Path.Combine(root, path);
            if (File.Exists(basePath)) return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(basePath));
            foreach (var ext in new[] { ".txt", ".json", ".xml", ".bytes", ".csv" })
                if (File.Exists(basePath + ext)) return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(basePath + ext));
        }
        return null;
    }
}

/// <summary>Static view of the current host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineHost.Current.Resources.Load<T>(path);
}
