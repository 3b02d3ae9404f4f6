using System.Numerics;
using Engine.Backends;

namespace Engine.Ui;

/// <summary>
/// Base of the UI components: they live on objects with a <see cref="Engine.RectTransform"/>
/// and report changes that need a new layout.
/// </summary>
public abstract class UiBehaviour : Component
{
    internal int layoutVersion;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' has no rectangle transform: create UI objects with rect: true");

    internal RectTransform? RectOrNull => OwnerOrNull?.Transform as RectTransform;

    /// <summary>Marks the layout of this object's canvas stale (a size-affecting property changed).</summary>
    protected void SetLayoutDirty() => layoutVersion++;

    internal EngineHost? HostOrNull => OwnerOrNull?.HostOrNull;
}

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// A screen-space surface for UI. A root canvas fills the screen: its world origin is the
/// screen's lower-left corner and its local scale is the scale factor, so its own rectangle
/// measures the screen in canvas units. It draws its subtree in sibling order (later siblings
/// above), after every lower sorting order. A canvas under another canvas draws as part of it.
/// </summary>
public sealed class Canvas : UiBehaviour, IDrawable
{
    /// <summary>Added to the sorting order, so every canvas draws above the world (the board).</summary>
    public const int DrawOrderBase = 1 << 20;

    private int sortingOrder;
    private float scaleFactor = 1;
    internal DrawList drawList = new();
    internal long layoutStamp;
    internal int sequence;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Canvas units to screen pixels; written by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set => scaleFactor = value > 0 && float.IsFinite(value) ? value : 1;
    }

    public int DrawOrder => DrawOrderBase + sortingOrder;

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    private Canvas? ParentCanvas
    {
        get
        {
            for (var t = OwnerOrNull?.Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        if (RectOrNull is null) EngineLog.Warning($"Canvas on '{Name}' needs a rectangle transform; it draws nothing");
        UiRuntime.Of(Host).AddCanvas(this);
    }

    protected internal override void OnDisable() => UiRuntime.Of(Host).RemoveCanvas(this);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        drawList = new DrawList();
        layoutStamp = 0;
    }

    /// <summary>Replays what the layout pass prepared; drawing never lays out.</summary>
    public void Draw(IGraphics g)
    {
        if (!IsRootCanvas) return;
        drawList.Replay(g);
    }

    /// <summary>Lays out every canvas of the current host now, as the frame would before drawing.</summary>
    public static void ForceUpdateCanvases() => UiRuntime.Of(EngineHost.Current).UpdateLayout(force: false);

    /// <summary>Lays out and prepares what every canvas of the current host draws, as the frame does before drawing.</summary>
    public static void PrepareCanvases()
    {
        var host = EngineHost.Current;
        UiRuntime.Of(host).Tick(host);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Sets its canvas's scale factor from the screen: with <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the reference resolution maps to the screen, matched on width (0), height (1) or between
/// (interpolated in log space, so halving and doubling balance).
/// </summary>
public sealed class CanvasScaler : UiBehaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the reference width, 1 the reference height; writable every frame.</summary>
    public float MatchWidthOrHeight { get; set; } = 1;
    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1;

    /// <summary>The factor from the last screen size it was computed for.</summary>
    public float ScaleFactor { get; private set; } = 1;

    public float Compute(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    internal void Apply(Canvas canvas, float screenWidth, float screenHeight)
    {
        ScaleFactor = Compute(screenWidth, screenHeight);
        canvas.ScaleFactor = ScaleFactor;
    }
}

/// <summary>
/// Opacity and input for a whole subtree: alpha multiplies down through nested groups,
/// blocks-raycasts off lets pointers pass through, interactable off disables the controls
/// under it. A group that ignores its parents starts the product afresh.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the subtree under this group's object draws with.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    a *= g.alpha;
                    if (g.IgnoreParentGroups) return a;
                }
        return a;
    }

    /// <summary>Whether the groups above an object let it be interacted with.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Walk(obj, static g => g.Interactable);

    /// <summary>Whether the groups above an object let it catch pointer hits.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Walk(obj, static g => g.BlocksRaycasts);

    private static bool Walk(SceneObject obj, Func<CanvasGroup, bool> flag)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.SceneObject.components)
                if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!flag(g)) return false;
                    if (g.IgnoreParentGroups) stop = true;
                }
            if (stop) return true;
        }
        return true;
    }
}
