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

    /// <summary>The screen box of a laid-out object's rectangle.</summary>
    public static Rect WorldRect(SceneObject o)
    {
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    // Half a pixel of slack: rounding of laid-out edges is not a spill.
    public static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    public static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    /// <summary>
    /// Why a text does not read whole in its box, or null: a line wider than the box, lines
    /// below it, or a line that starts inside a word.
    /// </summary>
    public static string? NotWhole(Text t)
    {
        t.ForceMeshUpdate();
        var info = t.TextInfo;
        var r = t.RectTransform.Rect;
        for (int i = 0; i < info.LineCount; i++)
        {
            var line = info.Lines[i];
            if (line.Width > r.Width + 0.5f) return $"line {i} of \"{t.Value}\" is {line.Width} wide in {r.Width}";
            if (line.Bottom < r.YMin - 0.5f) return $"line {i} of \"{t.Value}\" ends below its box";
            if (i > 0 && line.FirstCharacter > 0 && info.Characters[line.FirstCharacter - 1].Codepoint is not (' ' or '\n'))
                return $"\"{t.Value}\" breaks inside a word at line {i}";
        }
        return null;
    }

    /// <summary>The object whose raycast target a click at the centre of this one reaches first.</summary>
    public static SceneObject? TopmostAt(SceneObject o)
    {
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        var events = EventSystem.Current;
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2) }, hits);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>Whether a click at the centre of the object reaches it (or a child of it) first.</summary>
    public static bool Reachable(SceneObject o)
    {
        for (var t = TopmostAt(o)?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, o)) return true;
        return false;
    }

    /// <summary>The first active descendant of that name, depth first.</summary>
    public static SceneObject? Named(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Named(child, name) is { } found) return found;
        }
        return null;
    }
}
