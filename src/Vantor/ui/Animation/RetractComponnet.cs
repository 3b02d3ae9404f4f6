using System.Numerics;
using Engine;
using Vantor;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

/// <summary>
/// A menu that slides in and out on its button, with a glow that blinks until the first
/// click. It starts hidden, where the screen puts it, and reports its use to analytics.
/// </summary>
public class RetractComponnet : Component
{
    public bool isShowing;
    public bool hasClicked;
    public Vector3 showingPosition;
    public Vector3 hidenPosition;
    public float duration = 0.5f;
    public SceneObject[] showingObject = [];
    public SceneObject[] notShowingObject = [];
    public float glowBlinkingDuration = 2;
    public SceneObject? glowBackground;

    protected override void Start()
    {
        var glow = glowBackground.Exists() ? glowBackground.GetComponent<Image>() : null;
        if (glow is null) return;
        glow.Color = Color.White;
        glow.TweenColor(Color.White.WithAlpha(0), glowBlinkingDuration * 0.5f).SetLoops(-1, LoopType.PingPong).SetUnscaled(true);
    }

    /// <summary>The button's click: slides the menu the other way.</summary>
    public void SwitchButton()
    {
        Audio.Play("Click", 1f, 1f, true);
        if (!hasClicked)
        {
            hasClicked = true;
            if (glowBackground.Exists()) glowBackground.SetActive(false);
        }
        bool wasShowing = isShowing;
        isShowing = !isShowing;
        SetAll(wasShowing ? showingObject : notShowingObject, false);
        var target = wasShowing ? hidenPosition : showingPosition;
        var after = wasShowing ? notShowingObject : showingObject;
        Tween move = Transform is RectTransform rt
            ? rt.TweenAnchoredPosition(new Vector2(target.X, target.Y), duration)
            : Transform.TweenPosition(target, duration);
        move.SetUnscaled(true).OnComplete(() => SetAll(after, true));
        if (wasShowing) UsageReport.Current?.ClosedRegionMenu();
        else UsageReport.Current?.OppenedRegionMenu();
    }

    protected override void OnDestroy()
    {
        if (hasClicked) UsageReport.Current?.FinishedOpenRegionMenu();
        else UsageReport.Current?.FinishedWithOutOpenRegionMenu();
    }

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var o in objects)
            if (o.Exists()) o.SetActive(active);
    }
}
