using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace DervinUtil;

/// <summary>A leftover; its one operation turns pointer hits off for the images of its tree.</summary>
public class MyImageUtil : MyDebugableComponent
{
    protected override void Awake() =>
        error("This component was left as trash, can delete safely:" + SceneObject.MyGetPath() + "[MyImageUtil]");

    public void disableRaycast()
    {
        var images = Transform.GetAllChildren<Image>();
        var own = GetComponent<Image>();
        if (own is not null) images.Add(own);
        foreach (var image in images) image.RaycastTarget = false;
    }
}

/// <summary>The scene's shared easing curve, reached through the singleton.</summary>
public class MyCurveUtil : Singleton<MyCurveUtil>
{
    // Quick at first, settling gently at the end.
    public AnimationCurve smoothEnd = new(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));

    /// <summary>The curve of the scene's instance; null when no scene holds one.</summary>
    public static AnimationCurve? SmoothEnd => SINGLETON?.smoothEnd;
}
