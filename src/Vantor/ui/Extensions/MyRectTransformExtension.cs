using System.Numerics;
using Engine;

/// <summary>
/// Measuring and moving layout rectangles in canvas units: world corners, centring and
/// stretching along x, and the pixel size a rectangle takes from its anchors.
/// </summary>
public static partial class MyRectTransformExtension
{
    /// <summary>Corners and centre of a rectangle in canvas units.</summary>
    public sealed class GetWorldCornersRet
    {
        public Vector2 Dimension;
        public Vector2 Center;
        public float StartX;
        public float EndX;
        public float StartY;
        public float EndY;
    }

    /// <summary>The shared step of the moves: the centre of data lands on position.</summary>
    public static void toGlobalPosition(this RectTransform rect, GetWorldCornersRet data, Vector2 position) =>
        rect.AnchoredPosition += position - data.Center;

    /// <summary>Anchors and pivot x at 0.5 and anchored x at 0; y untouched.</summary>
    public static void CenterX(this RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMin with { X = 0.5f };
        rect.AnchorMax = rect.AnchorMax with { X = 0.5f };
        rect.Pivot = rect.Pivot with { X = 0.5f };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 0 };
    }

    /// <summary>Spans the parent's width; y untouched.</summary>
    public static void MaxAnchorsX(this RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMin with { X = 0 };
        rect.AnchorMax = rect.AnchorMax with { X = 1 };
        rect.Pivot = rect.Pivot with { X = 0.5f };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 0 };
        rect.SizeDelta = rect.SizeDelta with { X = 0 };
    }

    public static RectTransform? GetParentRect(this RectTransform rect) => rect.Parent as RectTransform;

    public static Vector2 GetAnchorDelta(this RectTransform rect) => rect.AnchorMax - rect.AnchorMin;

    /// <summary>The part of the size that comes from the anchors, in pixels, through the parents.</summary>
    public static Vector2 getAnchorSize(this RectTransform rect)
    {
        if (Vector2.DistanceSquared(rect.AnchorMin, rect.AnchorMax) < 1e-10f)
        {
            MyDebugableComponent.softLog("Has no anchor[" + rect.Name + "] returning 0");
            return Vector2.Zero;
        }
        var parent = rect.GetParentRect();
        if (parent is null)
        {
            MyDebugableComponent.softLog("Parent == null");
            return Vector2.Zero;
        }
        return parent.GetPixelSize() * rect.GetAnchorDelta();
    }

    public static Vector2 GetPixelSize(this RectTransform rect)
    {
        Vector2 anchorSize = rect.getAnchorSize();
        MyDebugableComponent.softLog("anchorSize of " + rect.Name + " is " + anchorSize.ToString(null, System.Globalization.CultureInfo.InvariantCulture));
        return anchorSize + rect.SizeDelta;
    }

    /// <summary>Size delta x becomes the parent's pixel width; the parent must be a layout rectangle.</summary>
    public static void SetSizeDeltaXAsParentSize(this RectTransform rect)
    {
        var parent = rect.GetParentRect() ?? throw new InvalidOperationException($"'{rect.Name}' has no layout parent");
        rect.SizeDelta = rect.SizeDelta with { X = parent.GetPixelSize().X };
    }
}
