using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests;

/// <summary>Screen boxes of laid-out UI, for the tests that check nothing spills or overlaps.</summary>
internal static class ScreenBoxes
{
    public static Rect TextBox(Text t)
    {
        var b = t.TextBounds;
        var a = t.Transform.TransformPoint(new Vector3(b.XMin, b.YMin, 0));
        var c = t.Transform.TransformPoint(new Vector3(b.XMax, b.YMax, 0));
        return Rect.FromMinMax(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
    }

    // Half a pixel of slack: rounding of laid-out edges is not a spill.
    public static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    public static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
