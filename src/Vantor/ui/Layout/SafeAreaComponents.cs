using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Keeps its rectangle inside the screen's safe area: whenever the safe area changes, the
/// anchors become the area's corners as fractions of the window. On the desktop the safe
/// area is the whole window.
/// </summary>
public class ResizeToSafeArea : MyDebugableComponent
{
    public RectTransform? rectTransform;
    public Rect safeArea;
    public Vector2 anchorMin;
    public Vector2 anchorMax;

    protected override void Awake() => rectTransform = SceneObject.RectTransform;

    protected override void Update()
    {
        var screen = Host.Screen;
        var area = screen.SafeArea;
        // A window with no size (minimised) has no fractions; try again when it has one.
        if (area == safeArea || screen.Width <= 0 || screen.Height <= 0) return;
        safeArea = area;
        anchorMin = new Vector2(area.X / screen.Width, area.Y / screen.Height);
        anchorMax = new Vector2((area.X + area.Width) / screen.Width, (area.Y + area.Height) / screen.Height);
        if (!rectTransform.Exists()) return;
        rectTransform.AnchorMin = anchorMin;
        rectTransform.AnchorMax = anchorMax;
    }
}

/// <summary>
/// Puts a panel that lives inside a safe-area parent back at the screen's lower-left corner,
/// after the layouts of the first frames have settled.
/// </summary>
public class HelperBypassScreenSafeArea : Component
{
    protected override void OnEnable() => StartRoutine(Bypass());

    private IEnumerator Bypass()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        if (SceneObject.RectTransform is { } rect) rect.Pivot = Vector2.Zero;
        yield return WaitForEndOfFrame.Instance;
        Transform.Position = Vector3.Zero;
        yield return WaitForEndOfFrame.Instance;
    }
}
