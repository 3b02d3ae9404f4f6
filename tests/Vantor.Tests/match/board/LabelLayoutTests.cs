using Engine;
using Engine.Backends;
using Engine.Board;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

public class LabelLayoutTests : FreshWorldTest
{
    /// <summary>The screen boxes of the names shown, as drawn at the camera's present pose.</summary>
    internal static List<(string Text, Rect Box)> NameBoxes(BoardFixture f)
    {
        var host = f.Host;
        var cam = f.Camera.rig.Camera;
        var g = host.Backend.Graphics;
        var ctx = new BoardDrawContext(g, cam.BuildView(g.Width, g.Height), cam);
        var boxes = new List<(string, Rect)>();
        foreach (var o in f.Camera.letters)
        {
            if (!o.Exists() || !o.ActiveInHierarchy) continue;
            var l = o.GetComponent<WorldLabel>()!;
            if (l.Layout(ctx) is not { } at) continue;
            var size = g.MeasureText(l.Text, at.Size, l.Style);
            boxes.Add((l.Text, new Rect(at.TopLeft.X, at.TopLeft.Y, size.X, size.Y)));
        }
        return boxes;
    }

    internal static List<string> Overlaps(List<(string Text, Rect Box)> boxes)
    {
        var found = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (ScreenBoxes.Overlap(boxes[i].Box, boxes[j].Box)) found.Add(boxes[i].Text + " / " + boxes[j].Text);
        return found;
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 1280, 720)]
    [InlineData(MapType.CLASSIC, 800, 600)]
    [InlineData(MapType.ROMA, 1280, 720)]
    [InlineData(MapType.ROMA, 800, 600)]
    public void Every_name_shows_at_the_start_view_and_at_the_closest_zoom_with_no_two_overlapping(MapType map, int width, int height)
    {
        using var f = new BoardFixture(map, width, height, texts: true);
        int names = f.Camera.letters.Count(l => l.Exists() && l.GetComponent<WorldLabel>() is { Text.Length: > 0 } w
            && l.GetComponentInParent<TerritoryObject>() is not null);

        // The start view is also the widest zoom.
        Assert.Equal(f.Camera.ZoomBounds.Y, f.Camera.FieldOfView);
        var start = NameBoxes(f);
        Assert.True(start.Count >= names, $"{start.Count} of {names} names show at the start view");
        Assert.Empty(Overlaps(start));
        var screen = new Rect(0, 0, width, height);
        // A name whose middle shows is not cut by the window's edge; the originals of the territories
        // copied past the map's edge may be where the window is narrow, and then their copy shows whole.
        Assert.All(start.Where(b => screen.Contains(b.Box.Center)), b => Assert.True(ScreenBoxes.Inside(b.Box, screen) || OnEdgeCopy(f, b.Text),
            $"{b.Text} is cut by the window's edge at {b.Box}"));
        // The copies past the wrapped edge never show a cut name ("ADIVOSTOK").
        Assert.All(CopyBoxes(f), b => Assert.True(ScreenBoxes.Inside(b.Box, screen) || !ScreenBoxes.Overlap(b.Box, screen),
            $"the copy of {b.Text} is cut by the window's edge at {b.Box}"));

        f.Camera.rig.FieldOfView = f.Camera.ZoomBounds.X;
        f.Step(3);
        Assert.Empty(Overlaps(NameBoxes(f)));
    }

    private static List<(string Text, Rect Box)> CopyBoxes(BoardFixture f)
    {
        var g = f.Host.Backend.Graphics;
        var cam = f.Camera.rig.Camera;
        var ctx = new BoardDrawContext(g, cam.BuildView(g.Width, g.Height), cam);
        var boxes = new List<(string, Rect)>();
        foreach (var copy in SceneObject.FindObjectsByType<TerritoryCopy>())
            if (copy.territoryNameText is { } l && l.Layout(ctx) is { } at)
            {
                var size = g.MeasureText(l.Text, at.Size, l.Style);
                boxes.Add((l.Text, new Rect(at.TopLeft.X, at.TopLeft.Y, size.X, size.Y)));
            }
        return boxes;
    }

    // Names of the territories that cross the map's edge also show on their copies past it.
    private static bool OnEdgeCopy(BoardFixture f, string text) =>
        f.Camera.letters.Count(l => l.Exists() && l.GetComponent<WorldLabel>()?.Text == text) > 1;
}
