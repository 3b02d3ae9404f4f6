using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>A map button of the mode choice: its click sets the current map; with auto-select the map is set and the login panel shown on the first frame.</summary>
public class ButtonChooseMapType : MyDebugableComponent
{
    public MapType mapType;
    public bool autoSelect;

    protected override void Start()
    {
        if (!autoSelect) return;
        World.SetMapType(mapType);
        SceneObject.FindFirstObjectByType<ChooseModeController>()?.OnChooseMapType(true);
    }

    public void ChooseMap() => World.SetMapType(mapType);
}

/// <summary>Clears the map choice when its object is created.</summary>
public class MapTypeReseter : MyDebugableComponent
{
    protected override void Awake() => World.SetMapType(MapType.NONE);
}

/// <summary>
/// Makes its object follow the fade and visibility of another; once a local game has been
/// started from the mode choice (or when reverted) it only keeps that other object shown.
/// </summary>
public class Enable : MyDebugableComponent
{
    public CanvasGroup? compare;
    public bool revert;

    private CanvasGroup? own;

    protected override void Awake() => own = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (!compare.Exists()) return;
        if (revert || ChooseModeController.clickOnGame)
        {
            if (!compare.SceneObject.ActiveSelf) compare.SceneObject.SetActive(true);
            return;
        }
        if (own.Exists()) own.Alpha = compare.Alpha;
        if (!compare.SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}

/// <summary>Marks the map card of the current map as chosen, every frame (the map may change elsewhere).</summary>
public class MapChoiceMark : Component
{
    public MapType mapType;
    public SceneObject? selected;
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        bool on = World.MapType == mapType;
        if (selected.Exists() && selected.ActiveSelf != on) selected.SetActive(on);
        if (group.Exists()) group.Alpha = on ? 1f : 0.62f;
    }
}
