using Engine;
using Engine.Tweens;
using Engine.Ui;

/// <summary>Plays its shade clip each time it is enabled.</summary>
public class ShadeOnAwake : Component
{
    public LegacyAnimation? shade;
    public AnimationClip? shadeAnim;

    protected override void OnEnable()
    {
        if (!shade.Exists() || shadeAnim is null) return;
        shade.AddClip(shadeAnim, shadeAnim.Name);
        shade.Play(shadeAnim.Name);
    }
}

/// <summary>Scales the pointer's drag threshold with the main canvas: ten canvas units.</summary>
public class ScaleDragThreshold : Component
{
    public Canvas? canvasMain;

    protected override void Start()
    {
        if (!canvasMain.Exists())
        {
            Debug.LogError("ScaleDragThreshold has no canvas", SceneObject);
            return;
        }
        EventSystem.Of(Host).PixelDragThreshold = (int)MathF.Round(canvasMain.ScaleFactor * 10, MidpointRounding.ToEven);
    }
}
