using System.Globalization;
using System.Numerics;
using Engine;

namespace Vantor;

/// <summary>Turns a UI rectangle into a straight segment between two points of its parent.</summary>
public static class MyLineRenderer
{
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>
    /// Makes the rectangle a segment of the thickness from one point to the other and returns
    /// it; a segment of 0.01 or shorter leaves the rectangle as it was and returns null.
    /// </summary>
    public static RectTransform? DrawLine(RectTransform line, float thickenss, Vector2 from, Vector2 to)
    {
        ArgumentNullException.ThrowIfNull(line);
        DebugablePrimitive.log(string.Format(CultureInfo.InvariantCulture, "from:{0}, to:{1}", from, to));
        Vector2 d = to - from;
        float length = d.Length();
        if (length <= 0.01f) return null;
        line.SizeDelta = new Vector2(length, thickenss);
        line.AnchoredPosition = (from + to) / 2;
        float angle = MathF.Acos(Math.Clamp(d.X / length, -1f, 1f)) * DegreesPerRadian;
        if (d.Y < 0) angle = -angle;
        line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / DegreesPerRadian);
        return line;
    }
}
