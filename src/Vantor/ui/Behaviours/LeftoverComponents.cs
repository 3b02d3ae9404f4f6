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
        error("This component was left as trash, can delete safely:" + SceneObject.MyGetPath() + "[RectTransformUtil]");
}
