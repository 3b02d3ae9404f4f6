/*
 * Changes graph settings through GraphRig and reads the result from the graph's own rects, images
 * and labels. The tests separate three timings: setters that act at once, with no frame stepped;
 * the point radius, which needs frames to take effect; and setters called before the graph is
 * built, whose values are used when it is.
 */
using System.Numerics;
using Engine;

namespace Vantor.Tests.compete.Graph;

public class GraphSettingsTests
{
    [Fact]
    public void A_new_size_resizes_the_view_its_background_frame_and_grid_at_once()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        rig.Settings.GraphSize = new Vector2(600, 300);
        Assert.Equal(new Vector2(600, 300), g.graph.SizeDelta);
        Assert.Equal(new Vector2(600, 300), g.maskObj.SizeDelta);
        Assert.Equal(new Vector2(600, 300), g.backgroundRect.SizeDelta);
        // The bottom bar: as wide as the view and both side bars, just below it.
        Assert.Equal(new Vector2(610, 5), g.outlines[1].SizeDelta);
        // Measured from the view's middle: half the height plus half the bar, 150 + 2.5.
        Assert.Equal(new Vector2(0, -152.5f), g.outlines[1].AnchoredPosition);
        // The scale stays at 100 pixels a unit, so 600 × 300 pixels show 6 × 3 units.
        Assert.Equal(new Vector2(6, 3), g.TopRight);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, rig.Labels(g.xAxisTexts));
        // Half the line's length equals the view's width, so the line itself is 1200 long.
        Assert.Equal(600, g.yGridRects[1].SizeDelta.X * 0.5f, 3);
    }

    [Fact]
    public void A_new_background_colour_shows_at_once()
    {
        using var rig = new GraphRig();
        var c = new Color(0.2f, 0.3f, 0.4f);
        rig.Settings.BackgroundColor = c;
        Assert.Equal(c, rig.Graph.backgroundImage.Color);
    }

    [Fact]
    public void A_larger_point_radius_grows_every_visible_point_smoothly_at_the_hover_speed()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        g.MyCreateGraph(new List<Vector2> { new(1, 1), new(2, 2), new(3, 1) });
        // Two seconds of frames let the new points reach their resting size before the radius
        // changes.
        rig.Step(120);
        Assert.Empty(g.lockedHoveredPoints);
        rig.Settings.PointRadius = 25;
        // The setter alone moves nothing; growth starts with the next frame.
        Assert.All(g.pointRects, r => Assert.Equal(new Vector2(5), r.SizeDelta));
        rig.Step();
        // One frame moves the side a twelfth of the way (speed 5 over a sixtieth of a second).
        Assert.All(g.pointRects, r => Assert.Equal(5 + 20 * 5f / 60, r.SizeDelta.X, 3));
        // The comparison below is exact, so the size has to land on 25 and not just come near it.
        rig.Step(120);
        Assert.All(g.pointRects, r => Assert.Equal(new Vector2(25), r.SizeDelta));
        Assert.Empty(g.lockedHoveredPoints);
    }

    [Fact]
    public void A_new_label_colour_recolours_the_labels_there_are_and_those_made_later()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        var c = new Color(1, 0, 1);
        // Kept to prove that the denser grid really made new labels, or the last check would only
        // see recoloured ones.
        int before = g.xAxisTexts.Count;
        rig.Settings.XAxisTextColor = c;
        Assert.All(g.xAxisTexts, t => Assert.Equal(c, t.Color));
        Assert.All(g.yAxisTexts, t => Assert.NotEqual(c, t.Color));
        // A denser grid needs more labels.
        rig.Settings.GridSpacing = new Vector2(2);
        Assert.True(g.xAxisTexts.Count > before);
        Assert.All(g.xAxisTexts, t => Assert.Equal(c, t.Color));
    }

    [Fact]
    public void A_setter_before_the_graph_is_built_only_keeps_its_value()
    {
        // The rig runs this callback before it steps its first frame, so both setters meet a graph
        // that isn't built yet.
        using var rig = new GraphRig((g, s) =>
        {
            s.GraphSize = new Vector2(500, 250);
            s.XAxisTextColor = new Color(0, 1, 0);
        });
        Assert.Equal(new Vector2(500, 250), rig.Graph.graph.SizeDelta);
        Assert.All(rig.Graph.xAxisTexts, t => Assert.Equal(new Color(0, 1, 0), t.Color));
    }
}
