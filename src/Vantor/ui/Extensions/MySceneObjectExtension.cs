using Engine;
using Engine.Board;

/// <summary>
/// Shortcuts on scene objects for the screens: show, hide, copy, destroy, find components
/// and name an object's place for traces. Alive checks stay the engine's
/// <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public static partial class MySceneObjectExtension
{
    public static void Show(this SceneObject obj) => obj.SetActive(true);

    public static void Hide(this SceneObject obj) => obj.SetActive(false);

    public static void SwitchActiveState(this SceneObject obj) => obj.SetActive(!obj.ActiveSelf);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(this SceneObject obj) => SceneObject.Destroy(obj);

    public static void DestroyImmediately(this SceneObject obj) => SceneObject.DestroyImmediate(obj);

    /// <summary>Destroys every direct child at the end of the frame; the object stays.</summary>
    public static void DestroyChildren(this SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    /// <summary>A copy beside the original: same parent, same local values, active when the original is.</summary>
    public static SceneObject Clone(this SceneObject obj) => SceneObject.Instantiate(obj, obj.Transform.Parent);

    /// <summary>Copies the object and hands out the copy's first T (null when it has none; the copy stays).</summary>
    public static T? Clone<T>(this SceneObject obj) where T : class => obj.Clone().GetComponent<T>();

    public static List<Transform> GetChildrens(this SceneObject obj) => obj.Transform.GetChildrens();

    public static List<SceneObject> GetChildrensAsSO(this SceneObject obj) => obj.Transform.GetChildrensAsSO();

    /// <summary>The number of ancestors: 0 for a root object.</summary>
    public static int LevelInHierarchy(this SceneObject obj) => obj.Transform.LevelInHierarchy();

    /// <summary>"Scene - Root/Child/Object/" for traces; "NULL" (with an error trace) for an absent object.</summary>
    public static string MyGetPath(this SceneObject? obj)
    {
        if (!obj.Exists())
        {
            DebugablePrimitive.error("the object is absent", "MyGetPath");
            return "NULL";
        }
        return (obj.Scene?.Name ?? "") + " - " + NamesFromRoot(obj.Transform);
    }

    internal static string NamesFromRoot(Transform t)
    {
        var names = new List<string>();
        for (Transform? p = t; p is not null; p = p.Parent) names.Add(p.SceneObject.Name);
        names.Reverse();
        return string.Concat(names.Select(n => n + "/"));
    }

    public static bool HasComponent<T>(this SceneObject obj, out T? component) where T : class
    {
        component = obj.GetComponent<T>();
        return component is not null;
    }

    public static bool DontHaveComponent<T>(this SceneObject obj) where T : class => !obj.HasComponent<T>();

    public static bool DontHaveComponent<T>(this SceneObject obj, out T? component) where T : class => !obj.HasComponent(out component);

    public static T GetComponentOrAddIfDontHave<T>(this SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>Destroys the object's first T at the end of the frame; the caller makes sure there is one.</summary>
    public static void DestroyComponent<T>(this SceneObject obj) where T : Component =>
        SceneObject.Destroy(obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{obj.Name}' has no {typeof(T).Name}"));

    /// <summary>The first direct child with a T, null when none.</summary>
    public static SceneObject? GetChildWithComponent<T>(this SceneObject obj) where T : class
    {
        foreach (var child in obj.Transform.Children)
            if (!child.IsDestroyed && child.SceneObject.GetComponent<T>() is not null) return child.SceneObject;
        return null;
    }

    /// <summary>Destroys, at the end of the frame, every direct child that has a T.</summary>
    public static void RemoveChildComponent<T>(this SceneObject obj) where T : class
    {
        foreach (var child in obj.Transform.Children.ToArray())
            if (!child.IsDestroyed && child.SceneObject.GetComponent<T>() is not null) SceneObject.Destroy(child.SceneObject);
    }

    /// <summary>
    /// The main colour of the object's board surface (its territory prism's face). Our board
    /// has colours, not material assets, so this is the one material member there is.
    /// </summary>
    public static void SetMaterialColor(this SceneObject obj, Color color)
    {
        var prism = obj.GetComponent<Prism>();
        if (prism is null)
        {
            DebugablePrimitive.error("'" + obj.Name + "' has no mesh renderer", "SetMaterialColor");
            return;
        }
        prism.SetColor(color);
    }
}

namespace Vantor
{
    /// <summary>The path of an object for traces, "null" for an absent one.</summary>
    public static class MySceneObjectUtil
    {
        public static string MyGetPath(SceneObject? obj) => obj.Exists() ? obj.MyGetPath() : "null";
    }
}
