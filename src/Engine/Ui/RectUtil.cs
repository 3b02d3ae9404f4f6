using System.Numerics;

namespace Engine.Ui;

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>Conversions between the screen (bottom-left pixels) and layout rectangles.</summary>
public static class RectUtil
{
    /// <summary>The point in a rectangle's local space (relative to its pivot) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inv))
        {
            localPoint = default;
            return false;
        }
        Vector3 l = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p) && rect.Rect.Contains(p);

    /// <summary>The smallest screen rectangle (bottom-left pixels) holding the four world corners.</summary>
    public static Rect WorldBounds(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        Vector2 min = new(c[0].X, c[0].Y), max = min;
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, new Vector2(c[i].X, c[i].Y));
            max = Vector2.Max(max, new Vector2(c[i].X, c[i].Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent and places it at an inset from that
    /// edge with a size along that axis (what layout groups do to their children).
    /// </summary>
    public static void SetInsetAndSizeFromParentEdge(this RectTransform rect, RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        Vector2 amin = rect.AnchorMin, amax = rect.AnchorMax, sd = rect.SizeDelta, ap = rect.AnchoredPosition;
        amin = Set(amin, axis, anchor);
        amax = Set(amax, axis, anchor);
        sd = Set(sd, axis, size);
        float pivot = axis == 0 ? rect.Pivot.X : rect.Pivot.Y;
        float pos = end ? -inset - size * (1 - pivot) : inset + size * pivot;
        ap = Set(ap, axis, pos);
        SetIfChanged(rect, amin, amax, sd, ap);
    }

    /// <summary>Sets the rectangle's four placement values, touching it only when one differs.</summary>
    internal static void SetIfChanged(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (rect.AnchorMin != anchorMin) rect.AnchorMin = anchorMin;
        if (rect.AnchorMax != anchorMax) rect.AnchorMax = anchorMax;
        if (rect.SizeDelta != sizeDelta) rect.SizeDelta = sizeDelta;
        if (rect.AnchoredPosition != anchoredPosition) rect.AnchoredPosition = anchoredPosition;
    }

    /// <summary>Sets a size along one axis with the current anchors, only when it changes.</summary>
    internal static void SetSizeIfChanged(RectTransform rect, int axis, float size)
    {
        float current = axis == 0 ? rect.Size.X : rect.Size.Y;
        if (MathF.Abs(current - size) > 1e-4f) rect.SetSizeWithCurrentAnchors(axis, size);
    }

    internal static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
