namespace Engine.Ui;

/// <summary>
/// Sizes an object asks for: minimum, preferred and flexible (share of the space left), per
/// axis; -1 means "no opinion". The horizontal input is asked first, so heights may depend
/// on the width just given (wrapped text).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority speaks.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: a group sets its children's, a self-controller its own.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public interface ILayoutSelfController : ILayoutController { }

public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Reads the layout sizes of a rectangle from the elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetLayoutProperty(rect, static e => e.MinWidth, 0) : GetLayoutProperty(rect, static e => e.MinHeight, 0);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? MathF.Max(GetMinSize(rect, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0))
        : MathF.Max(GetMinSize(rect, 1), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetLayoutProperty(rect, static e => e.FlexibleWidth, 0) : GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>
    /// The value of the highest-priority enabled element that has one (not negative); among
    /// equal priorities the largest value.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int priority = int.MinValue;
        foreach (var c in rect.SceneObject.components)
        {
            if (c is not ILayoutElement e || !c.Enabled || c.IsDestroyed) continue;
            int p = e.LayoutPriority;
            if (p < priority) continue;
            float v = property(e);
            if (v < 0) continue;
            if (p > priority) { value = v; priority = p; }
            else if (v > value) value = v;
        }
        return value;
    }

    internal static bool IgnoresLayout(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is ILayoutIgnorer i && c.Enabled && !c.IsDestroyed && i.IgnoreLayout) return true;
        return false;
    }
}

/// <summary>
/// Runs layout over a subtree: horizontal sizes bottom-up, horizontal placement top-down,
/// then the same vertically. The frame does this before drawing for every canvas whose
/// rectangles changed; code that needs the result at once forces it here.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static List<SceneObject>? scratch;

    /// <summary>Lays out the subtree under a rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var list = scratch ??= new List<SceneObject>();
        int start = list.Count;
        Collect(root.SceneObject, list);
        try
        {
            for (int pass = 0; pass < 2; pass++)
            {
                bool horizontal = pass == 0;
                for (int i = list.Count - 1; i >= start; i--)
                    foreach (var c in list[i].components)
                        if (c is ILayoutElement e && Live(c))
                        {
                            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
                        }
                for (int i = start; i < list.Count; i++)
                {
                    var comps = list[i].components;
                    // Self-controllers (fitters) first: a group then lays out inside the new size.
                    foreach (var c in comps)
                        if (c is ILayoutSelfController s && Live(c)) Run(s, horizontal);
                    foreach (var c in comps)
                        if (c is ILayoutController l && c is not ILayoutSelfController && Live(c)) Run(l, horizontal);
                }
            }
        }
        finally
        {
            list.RemoveRange(start, list.Count - start);
        }
    }

    /// <summary>Marks the layout of the rectangle's canvas stale; it is redone before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        foreach (var c in rect.SceneObject.components)
            if (c is UiBehaviour u) { u.layoutVersion++; return; }
        rect.SizeDelta = rect.SizeDelta;
    }

    private static void Run(ILayoutController c, bool horizontal)
    {
        try
        {
            if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        catch (Exception e)
        {
            var comp = c as Component;
            (comp?.OwnerOrNull?.HostOrNull ?? EngineHost.CurrentOrNull)?.ReportError(e, comp);
        }
    }

    private static bool Live(Component c) => c.Enabled && !c.IsDestroyed;

    private static void Collect(SceneObject o, List<SceneObject> list)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (o.Transform is not RectTransform) return;
        list.Add(o);
        foreach (var ch in o.Transform.Children) Collect(ch.SceneObject, list);
    }
}
