using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

/// <summary>
/// A short message shown at a rectangle for a while, from a pool of at most two: a free
/// tooltip is reused, a missing one is made from the template "TooltipTemplate", and when
/// both are busy the one set up longest ago starts again. It fades in after 0.2 s over 0.5 s,
/// stays its duration, and fades out over 0.5 s. Tooltips live under the scene object
/// "_TooltipRoot".
/// </summary>
public class Tooltip : Component
{
    public const string RESOURCE_PATH = "TooltipTemplate";
    public const string RootName = "_TooltipRoot";

    private static List<Tooltip> pool => poolSlot.Value;
    private static readonly HostLocal<List<Tooltip>> poolSlot = new(() => new());
    public static int poolSize { get => poolSizeSlot.Value; set => poolSizeSlot.Value = value; }
    private static readonly HostLocal<int> poolSizeSlot = new(() => 2);

    public Text? tooltipText;
    public bool isAvailable = true;
    public RectTransform? rect;
    public CanvasGroup? canvasGroup;

    internal static IReadOnlyList<Tooltip> Pool => pool;

    protected override void Awake()
    {
        rect = SceneObject.RectTransform;
        if (!canvasGroup.Exists()) canvasGroup = GetComponent<CanvasGroup>();
        if (!tooltipText.Exists()) tooltipText = GetComponentInChildren<Text>(includeInactive: true);
        if (canvasGroup.Exists()) canvasGroup.Alpha = 0;
    }

    public static Tooltip? CreateTooltip(string tooltipMessage, RectTransform anchorRect, float duration)
    {
        // Tooltips destroyed with their scene leave the pool, so a later scene gets new ones.
        pool.RemoveAll(t => !t.Exists());
        foreach (var free in pool)
        {
            if (!free.isAvailable) continue;
            free.SetupTooltip(tooltipMessage, anchorRect, duration);
            return free;
        }
        if (pool.Count < poolSize)
        {
            var made = Make();
            if (made is null) return null;
            made.SetupTooltip(tooltipMessage, anchorRect, duration);
            pool.Add(made);
            return made;
        }
        // All busy: the first child under the root is the one set up longest ago.
        var root = pool[0].Transform.Parent;
        var oldest = root is { ChildCount: > 0 } ? root.GetChild(0).SceneObject.GetComponent<Tooltip>() : null;
        if (!oldest.Exists()) oldest = pool[0];
        oldest.SetupTooltip(tooltipMessage, anchorRect, duration);
        return oldest;
    }

    public void SetupTooltip(string message, RectTransform anchorRect, float duration)
    {
        if (tooltipText.Exists()) tooltipText.Value = message ?? "";
        var root = SceneObject.Find(RootName);
        if (!root.Exists())
        {
            Debug.LogError("A tooltip needs a scene object named " + RootName);
            return;
        }
        Transform.SetParent(root.Transform, worldPositionStays: false);
        Transform.SetAsLastSibling();
        // The depth scale stays 1: a zero would leave the tooltip without an inverse for hit tests.
        Transform.LocalScale = Vector3.One;
        if (anchorRect.Exists()) Transform.Position = anchorRect.Position;
        ShowTooltip(duration);
    }

    public void ShowTooltip(float duration)
    {
        isAvailable = false;
        if (!canvasGroup.Exists()) return;
        canvasGroup.KillTweens(TweenProperty.Alpha);
        canvasGroup.Alpha = 0;
        canvasGroup.TweenAlpha(1, 0.5f).SetDelay(0.2f).OnComplete(() =>
            canvasGroup.TweenAlpha(0, 0.5f).SetDelay(duration).OnComplete(() => isAvailable = true));
    }

    private static Tooltip? Make()
    {
        var resources = EngineHost.Current.Resources;
        if (!resources.HasTemplate(RESOURCE_PATH)) resources.RegisterTemplate(RESOURCE_PATH, BuildTemplate);
        var template = resources.Load<SceneObject>(RESOURCE_PATH);
        if (template is null)
        {
            Debug.LogError("No template " + RESOURCE_PATH);
            return null;
        }
        var tooltip = SceneObject.Instantiate(template).GetComponent<Tooltip>();
        if (!tooltip.Exists()) Debug.LogError("The template " + RESOURCE_PATH + " has no tooltip");
        return tooltip;
    }

    /// <summary>
    /// The built-in look: a raised rounded bubble with one centred line, standing clear above
    /// the middle of its anchor, letting pointers through.
    /// </summary>
    internal static SceneObject BuildTemplate()
    {
        var theme = UiTheme.Default;
        var root = SceneObject.CreateTemplate(RESOURCE_PATH, rect: true);
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(440, 84);
        rt.Pivot = new Vector2(0.5f, 0);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var panel = Controls.Image(root.Transform, theme.Rounded, theme.SurfaceRaised, Vector2.Zero, "Bubble");
        panel.RectTransform.Stretch();
        panel.RectTransform.AnchoredPosition = new Vector2(0, theme.ControlHeight / 2 + 12);
        panel.RaycastTarget = false;
        var label = Controls.Label(panel.Transform, "", theme.FontSmall, theme.Text, TextAnchor.MiddleCenter, "Text");
        Controls.Fill(label.RectTransform, 16, 8);
        var tooltip = root.AddComponent<Tooltip>();
        tooltip.tooltipText = label;
        tooltip.canvasGroup = group;
        return root;
    }
}

/// <summary>Opens a tooltip at its rectangle when clicked, depending on its button's state.</summary>
public class ToolTipHelper : Component, IPointerClickHandler
{
    public enum TipActivation
    {
        WhenButtonIsInactive = 0,
        WhenButtonIsActive = 1,
    }

    public string message = "";
    public float duration = 3;
    public TipActivation tooltipType;
    public RectTransform? rect;

    public void OnPointerClick(PointerEventData e) => OpenTooltip();

    public void OpenTooltip()
    {
        var button = GetComponent<Button>();
        if (!button.Exists()) return;
        bool show = tooltipType == TipActivation.WhenButtonIsActive ? button.Interactable : !button.Interactable;
        if (!show) return;
        Tooltip.CreateTooltip(message, rect.Exists() ? rect : SceneObject.RectTransform!, duration);
    }
}
