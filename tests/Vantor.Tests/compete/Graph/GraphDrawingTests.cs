/*
 * Checks what GraphHandler draws for a given view: grid lines, axis numbers, points, the lines
 * between them and the range of points that is visible. GraphRig supplies a running graph, and
 * most tests set its zoom, offset or points directly and then call UpdateGraph, since a change to
 * those reaches the screen only on a redraw. At the default zoom one unit is 100 pixels, which
 * turns the values passed in into the positions expected. The last test starts the graph without
 * one of its requirements and uses TraceCaptureAfterHost to read what it logs.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.compete.Graph;

public class GraphDrawingTests
{
    /// <summary>
    /// Entry 0 is the axis itself, so it is skipped. Grid rectangles not needed for the current
    /// view stay in the list but inactive, so they are filtered out.
    /// </summary>
    private static List<float> ActiveX(GraphHandler g) =>
        g.xGridRects.Skip(1).Where(r => r.SceneObject.ActiveSelf).Select(r => r.AnchoredPosition.X).ToList();

    [Fact]
    public void With_the_defaults_the_view_shows_eight_by_four_units_with_a_line_and_a_whole_number_every_unit()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        Assert.Equal(Vector2.Zero, g.BottomLeft);
        Assert.Equal(new Vector2(8, 4), g.TopRight);
        Assert.Equal(new Vector2(4, 2), g.Center);
        Assert.Equal(new[] { 100f, 200, 300, 400, 500, 600, 700, 800 }, ActiveX(g));
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8" }, rig.Labels(g.xAxisTexts));
        Assert.Equal(new[] { "1", "2", "3", "4" }, rig.Labels(g.yAxisTexts));
        // The axes lie on x = 0 and y = 0, and the x labels sit their offset above the line y = 0.
        Assert.Equal(Vector2.Zero with { Y = 200 }, g.xGridRects[0].AnchoredPosition);
        Assert.Equal(Vector2.Zero with { X = 400 }, g.yGridRects[0].AnchoredPosition);
        var label = g.xAxisTextRects[0];
        Assert.Equal(10, label.Transform.Position.Y - g.graphContent.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The step is 2 to the power -floor(log2 zoom): zoom 1.9 still has floor 0 and step 1, zoom 2
    /// gives 0.5, and zoom 0.49 has floor -2 and step 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "1")]
    [InlineData(1.9f, 1f, "1")]
    [InlineData(2f, 0.5f, "0.5")]
    [InlineData(3.9f, 0.5f, "0.5")]
    [InlineData(4f, 0.25f, "0.25")]
    [InlineData(0.5f, 2f, "2")]
    [InlineData(0.99f, 2f, "2")]
    [InlineData(0.49f, 4f, "4")]
    public void The_grid_step_halves_only_when_the_zoom_crosses_a_power_of_two(float zoom, float step, string firstLabel)
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        // The zoom and its target are set together, so the smoothing has no distance left to cover
        // and the redraw uses exactly this value.
        g.zoom = g.targetZoom = new Vector2(zoom);
        g.UpdateGraph();
        // The spacing is counted in lines per unit, the inverse of the step: a step of 0.25 gives
        // 4.
        Assert.Equal(new Vector2(1 / step), g.CalculateGridSpacing());
        Assert.Equal(firstLabel, rig.Labels(g.xAxisTexts)[0]);
        Assert.Equal(firstLabel, rig.Labels(g.yAxisTexts)[0]);
        var xs = ActiveX(g);
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(step * g.contentScale.X, p.Second - p.First, 2));
    }

    [Fact]
    public void No_grid_line_is_drawn_over_an_axis_the_following_lines_move_one_step_on()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        // The origin in the middle of the view: from -4 to 4 and from -2 to 2.
        g.moveOffset = g.targetMoveOffset = new Vector2(-400, -200);
        g.UpdateGraph();
        Assert.Equal(new Vector2(-4, -2), g.BottomLeft);
        // From -4 to 4 there are nine whole numbers; leaving out 0 gives eight labels, and the
        // last still reaches the edge.
        Assert.Equal(new[] { "-4", "-3", "-2", "-1", "1", "2", "3", "4" }, rig.Labels(g.xAxisTexts));
        Assert.Equal(new[] { "-2", "-1", "1", "2" }, rig.Labels(g.yAxisTexts));
        Assert.DoesNotContain(0f, ActiveX(g));
        Assert.Equal(0, g.xGridRects[0].AnchoredPosition.X);
    }

    /// <summary>
    /// The results are positions in sortedIndices, not point indices. Sorted by x the points are 1,
    /// 2, 2, 2, 3, so a view from 2 to 2 covers positions 1 to 3. -1 means that no point lies on
    /// that side of the limit, as with a left edge of 3.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 1, 3)]
    [InlineData(-5f, 10f, 0, 4)]
    [InlineData(1.5f, 2.5f, 1, 3)]
    [InlineData(3.5f, 10f, -1, 4)]
    [InlineData(-5f, 0.5f, 0, -1)]
    public void The_visible_range_is_found_by_binary_search_settling_on_the_outer_of_equal_x(float left, float right, int first, int last)
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        g.MyCreateGraph(new List<Vector2> { new(1, 0), new(2, 5), new(2, 1), new(2, 5), new(3, 0) });
        // By x, then y; equal points keep the order they were added in.
        Assert.Equal(new[] { 0, 2, 1, 3, 4 }, g.sortedIndices);
        // The edges are written straight into the fields, with no redraw after them that would
        // work them out again from the zoom and offset.
        g.bottomLeft = new Vector2(left, 0);
        g.topRight = new Vector2(right, 4);
        Assert.Equal((first, last), (g.MinMaxBinarySearch(true), g.MinMaxBinarySearch(false)));
    }

    [Fact]
    public void A_point_added_outside_the_view_starts_hidden_with_the_line_that_reaches_it()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        g.CreatePoint(new Vector2(1, 1));
        g.CreatePoint(new Vector2(20, 1));
        g.CreatePoint(new Vector2(2, 1));
        Assert.Equal(new[] { true, false, true }, g.pointOutlines.Select(o => o.ActiveSelf));
        // A line starts with the state of the point added along with it: the first came with the
        // point at x = 20 and is hidden, the second with the one at x = 2 and is shown, though its
        // other end is hidden.
        Assert.Equal(new[] { false, true }, g.lines.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void A_created_point_shows_after_the_next_redraw_and_a_created_graph_at_once()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        g.CreatePoint(new Vector2(3, 2));
        g.CreatePoint(new Vector2(5, 1));
        // Zero here means not yet placed; the point's own place would be (300, 200).
        Assert.Equal(Vector2.Zero, g.pointOutlineRects[0].AnchoredPosition);
        g.ChangePoint(1, new Vector2(6, 1));
        Assert.Equal(Vector2.Zero, g.pointOutlineRects[1].AnchoredPosition);
        g.UpdateGraph();
        Assert.Equal(new Vector2(300, 200), g.pointOutlineRects[0].AnchoredPosition);
        Assert.Equal(new Vector2(600, 100), g.pointOutlineRects[1].AnchoredPosition);
        // The line between them: centred, as long as the gap, turned down toward the second point.
        var line = g.lineRects[0];
        // Between (300, 200) and (600, 100) the middle is (450, 150), the length about 316.23 and
        // the angle about -18.43 degrees.
        Assert.Equal(new Vector2(450, 150), line.AnchoredPosition);
        Assert.Equal(MathF.Sqrt(300 * 300 + 100 * 100), line.SizeDelta.X, 2);
        Assert.Equal(-MathF.Atan2(100, 300) * 180 / MathF.PI, WrapDegrees(line.LocalEulerAngles.Z), 2);

        using var other = new GraphRig();
        other.Graph.MyCreateGraph(new List<Vector2> { new(1, 1), new(2, 3) });
        Assert.Equal(new Vector2(200, 300), other.Graph.pointOutlineRects[1].AnchoredPosition);
    }

    [Fact]
    public void The_demonstration_function_gives_250_points_of_its_curve()
    {
        using var rig = new GraphRig();
        rig.Graph.ExampleFunction();
        var v = rig.Graph.Values;
        Assert.Equal(250, v.Count);
        Assert.All(v, p => Assert.Equal(0.2f * p.X + MathF.Sin(p.X), p.Y, 4));
        // The points are 0.2 apart from x = 0, so the last is at 249 × 0.2 = 49.8.
        Assert.Equal(49.8f, v[^1].X, 3);
        // Points start shown only inside the view; the next redraw shows one beyond its right edge too, for the line leaving it.
        var g = rig.Graph;
        var shown = Enumerable.Range(0, v.Count).Where(i => g.pointOutlines[i].ActiveSelf).ToList();
        Assert.All(shown, i => Assert.InRange(v[i].X, g.BottomLeft.X, g.TopRight.X));
        // The view ends at x = 8, which takes in indices 0 to 40. Index 41, at 8.2, is the one
        // that the redraw adds.
        Assert.Equal(41, shown.Count);
        g.UpdateGraph();
        Assert.Equal(shown.Append(41), Enumerable.Range(0, v.Count).Where(i => g.pointOutlines[i].ActiveSelf));
    }

    /// <summary>
    /// Each row takes away one requirement and leaves the other two, so the expected message can
    /// only come from that one.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "This SceneObject has no GraphSettings script attached. Attach GraphSettings and restart")]
    [InlineData(true, false, true, "No font was found. Assign a font for GraphSettings.GridTextFont and restart")]
    [InlineData(true, true, false, "No point sprite was found. Assign a sprite for GraphSettings.PointSprite and restart")]
    public void Without_its_settings_font_or_sprite_the_graph_says_so_and_stays_inert(bool settings, bool font, bool sprite, string line)
    {
        using var trace = new TraceCaptureAfterHost(out var rig, settings, font, sprite);
        Assert.True(rig.Graph.error);
        Assert.Contains(trace.Capture.Lines, l => l.Text.Contains(line, StringComparison.Ordinal));
        // Once error is set these calls must return without effect, so the checks below look for
        // values, preparation and children that should not be there.
        rig.Graph.CreatePoint(new Vector2(1, 1));
        rig.Graph.ExampleFunction();
        Assert.Empty(rig.Graph.Values);
        Assert.False(rig.Graph.prepared);
        Assert.Equal(0, rig.Graph.Transform.ChildCount);
    }

    /// <summary>
    /// Euler angles are read back from 0 to 360, so a slope of -18.43 arrives as 341.57 and has to
    /// be brought back below zero before it is compared.
    /// </summary>
    private static float WrapDegrees(float d) => d > 180 ? d - 360 : d;

    // The facade's lines are kept per host: the capture starts once the rig's host exists, before the graph starts.
    private sealed class TraceCaptureAfterHost : IDisposable
    {
        public TraceCapture Capture { get; private set; } = null!;
        private readonly GraphRig rig;

        public TraceCaptureAfterHost(out GraphRig rig, bool settings, bool font, bool sprite)
        {
            TraceCapture? capture = null;
            // GraphRig runs the callback during its own construction, so capture is set by the
            // time it returns; the next line relies on that.
            rig = new GraphRig((_, _) => capture = new TraceCapture(), withSprite: sprite, withFont: font, withSettings: settings);
            Capture = capture!;
            this.rig = rig;
        }

        public void Dispose()
        {
            // Released in the reverse order of creation: the capture belongs to the rig's host, so
            // it ends while that host still exists.
            Capture.Dispose();
            rig.Dispose();
        }
    }
}
