using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Lets pointers hit the graphics of its canvas: every enabled raycast-target graphic whose
/// rectangle holds the point, inside every clipping mask above it, and under no canvas group
/// that stops raycasts. A nested canvas with a raycaster of its own is left to that one.
/// </summary>
public sealed class GraphicRaycaster : UiBehaviour
{
    [ThreadStatic] private static List<RectTransform>? clipStack;

    protected internal override void OnEnable() => EventSystem.Of(Host).AddRaycaster(this);
    protected internal override void OnDisable() => EventSystem.Of(Host).RemoveRaycaster(this);

    public Canvas? Canvas => OwnerOrNull?.GetComponentInParent<Canvas>();

    /// <summary>Adds the hits under the event's position (unsorted; the event system sorts).</summary>
    public void Raycast(PointerEventData e, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.SceneObject.ActiveInHierarchy) return;
        var root = canvas.RootCanvas;
        var start = canvas.Transform;
        if (start.Parent is not null && !CanvasGroup.AllowsRaycasts(start.Parent.SceneObject)) return;
        var clips = clipStack ??= new List<RectTransform>();
        clips.Clear();
        int depth = 0;
        Walk(start, e.Position, results, clips, ref depth, root.SortingOrder, root.sequence, true);
        clips.Clear();
    }

    private void Walk(Transform t, Vector2 p, List<RaycastResult> results, List<RectTransform> clips, ref int depth,
        int sortingOrder, int sequence, bool isStart)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed || t is not RectTransform rect) return;
        Graphic? graphic = null;
        bool clipper = false;
        foreach (var c in so.components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g when !g.BlocksRaycasts: return;
                case Ui.Canvas when !isStart && so.GetComponent<GraphicRaycaster>() is { } own && own != this && own.Enabled: return;
                case Graphic gr when graphic is null: graphic = gr; break;
            }
            if (c is IClipper) clipper = true;
        }
        depth++;
        if (graphic is not null && graphic.RaycastTarget && Inside(rect, p) && InsideClips(clips, p) && graphic.IsRaycastLocationValid(p))
            results.Add(new RaycastResult(so, graphic, this, p, sortingOrder, depth, sequence));
        if (clipper) clips.Add(rect);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], p, results, clips, ref depth, sortingOrder, sequence, false);
        if (clipper) clips.RemoveAt(clips.Count - 1);
    }

    private static bool Inside(RectTransform rect, Vector2 p) => RectUtil.ContainsScreenPoint(rect, p);

    private static bool InsideClips(List<RectTransform> clips, Vector2 p)
    {
        foreach (var c in clips)
            if (!Inside(c, p)) return false;
        return true;
    }
}
