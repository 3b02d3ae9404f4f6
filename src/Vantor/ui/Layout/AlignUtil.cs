using System.Numerics;
using Engine;

public static class AlignUtil
{
    /// <summary>
    /// Resizes a rectangle and, for a centred pivot, keeps its upper-left corner (UPPER_LEFT)
    /// or its left edge (CENTER_LEFT) in place; CENTER keeps the centre.
    /// </summary>
    public static void Align(RectTransform rect, Vector2 oldSize, Vector2 newSize, RawImageAnchor anchor)
    {
        rect.SetSizeWithCurrentAnchors(0, newSize.X);
        rect.SetSizeWithCurrentAnchors(1, newSize.Y);
        float dx = newSize.X - oldSize.X, dy = newSize.Y - oldSize.Y;
        if (anchor == RawImageAnchor.UPPER_LEFT) rect.AnchoredPosition += new Vector2(dx / 2, -dy / 2);
        else if (anchor == RawImageAnchor.CENTER_LEFT) rect.AnchoredPosition += new Vector2(dx / 2, 0);
    }
}
