using Engine;

/// <summary>Traces its enables and disables (silent in the product).</summary>
public class OnEnableDisableComp : MyDebugableComponent
{
    protected override void OnEnable() => log("enabled");

    protected override void OnDisable() => log("disabled");
}

/// <summary>A leftover with no behaviour; it only says so.</summary>
public class RectTransformUtil : MyDebugableComponent
{
    protected override void Awake() =>
        error("This component was left as trash, can delete safely:" + TrashTrace.PathOf(SceneObject) + "[RectTransformUtil]");
}

internal static class TrashTrace
{
    /// <summary>"Root/Child/Object/": the names from the root down, each followed by a slash.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Concat(names.Select(n => n + "/"));
    }
}
