/*
 * Checks how GraphHandler answers the mouse, wheel, keys and touch: dragging pans, shift with a
 * drag zooms to a rectangle, control with a drag selects points, and a click locks a point or
 * fixes the zoom on it. GraphRig turns graph units into screen pixels and feeds the input through
 * a fake backend, and raw input queued on that backend takes effect only after Flush. Input
 * changes the target zoom or offset at once, while the displayed values follow over later frames,
 * so tests either read the targets or step long enough for the smoothing to settle. Settings that
 * differ from the defaults are given in the rig's callback.
 */
using System.Numerics;
using Engine;
using static Vantor.GraphHandler;

namespace Vantor.Tests.compete.Graph;

public class GraphInteractionTests
{
    /// <summary>
    /// Index i lies at x = i + 1, with y = 1, so a rectangle from y 0.5 to 1.5 catches points by
    /// its X range alone.
    /// </summary>
    private static readonly List<Vector2> Row = new() { new(1, 1), new(2, 1), new(3, 1), new(4, 1) };

    /// <summary>
    /// The columns are the shape, the start and end of the drag, and the zoom expected on each
    /// axis. The view is 8 × 4 units, so the factor is 8 / width and 4 / height: a free drag of 4 ×
    /// 1 gives 2 and 4. The ignored one is 0.4 × 0.3, a diagonal of 0.5 against a limit of about
    /// 0.56.
    /// </summary>
    public static TheoryData<RectangleType, float, float, float, float, float, float> ZoomRectangles => new()
    {
        // A diagonal of at most 1/16 of the view's (8.94 units) is ignored.
        { RectangleType.Free, 1, 1, 1.4f, 1.3f, 1, 1 },
        // Free: each axis zooms to fill the view, by its own factor.
        { RectangleType.Free, 1, 1, 5, 2, 2, 4 },
        // The view's proportions (2:1) whatever the vertical movement: 4 × 2 units.
        { RectangleType.PreserveAspectRatio, 1, 1, 5, 3.9f, 2, 2 },
        { RectangleType.PreserveAspectRatio, 1, 1, 5, 1.1f, 2, 2 },
        // As tall in values as it is wide: 2 × 2 units.
        { RectangleType.OriginalAspectRatio, 1, 1, 3, 1.2f, 4, 2 },
        // Dragged leftwards and down, the rectangle is the same.
        { RectangleType.Free, 5, 2, 1, 1, 2, 4 },
    };

    [Theory]
    [MemberData(nameof(ZoomRectangles))]
    public void A_zoom_rectangle_dragged_with_shift_fills_the_view_unless_it_is_too_small(RectangleType shape, float x0, float y0, float x1, float y1, float zoomX, float zoomY)
    {
        using var rig = new GraphRig((g, _) => g.rectangleType = shape);
        rig.Hold(KeyCode.LeftShift, true);
        rig.Press(new Vector2(x0, y0));
        // A stop halfway shows that the rectangle is visible during the drag, even in the case
        // that is too small to zoom.
        rig.MoveTo(new Vector2((x0 + x1) / 2, (y0 + y1) / 2));
        Assert.True(rig.Graph.zoomSelectionRectTransform.SceneObject.ActiveSelf);
        rig.MoveTo(new Vector2(x1, y1));
        rig.Release();
        Assert.False(rig.Graph.zoomSelectionRectTransform.SceneObject.ActiveSelf);
        Assert.Equal(zoomX, rig.Graph.targetZoom.X, 3);
        Assert.Equal(zoomY, rig.Graph.targetZoom.Y, 3);
        // An ignored rectangle leaves the zoom at 1, so there is no movement to follow.
        if (zoomX == 1) return;

        // The smoothing then brings the rectangle's middle to the view's centre.
        rig.Hold(KeyCode.LeftShift, false);
        // A free rectangle has its middle between the two corners dragged. The other shapes set
        // their own height, so their middle is not the drag's and is taken from the graph.
        Vector2 middle = shape == RectangleType.Free ? new Vector2((x0 + x1) / 2, (y0 + y1) / 2) : rig.Graph.zoomPoint;
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            rig.Graph.UpdateGraph();
        }
        Assert.Equal(middle.X, rig.Graph.Center.X, 2);
        Assert.Equal(middle.Y, rig.Graph.Center.Y, 2);
    }

    [Fact]
    public void A_live_selection_follows_its_rectangle_and_restores_the_points_it_leaves()
    {
        using var rig = new GraphRig((g, _) =>
        {
            g.rectangleSelectionType = RectangleSelectionType.SelectUnselect;
            g.rectangleSelectionPhase = RectangleSelectionPhase.Moving;
        });
        var g = rig.Graph;
        g.MyCreateGraph(Row);
        // Point 1 is locked beforehand so that the same drag has to lock some points and unlock
        // another.
        g.lockedPoints.Add(1);
        rig.Hold(KeyCode.LeftControl, true);
        rig.Press(new Vector2(0.5f, 0.5f));
        var steps = new (float X, int[] Locked)[]
        {
            (1.5f, new[] { 1, 0 }),    // over the first point: it locks
            (2.5f, new[] { 0 }),       // over the locked second: it unlocks
            (3.5f, new[] { 0, 2 }),    // and the third locks
            (1.5f, new[] { 0, 1 }),    // narrowed back: the second and third return to how they were
        };
        foreach (var (x, locked) in steps)
        {
            rig.MoveTo(new Vector2(x, 1.5f));
            // Both sides are sorted because only membership matters, not the order in which points
            // were locked.
            Assert.Equal(locked.Order(), g.lockedPoints.Order());
        }
        rig.Release();
        Assert.Equal(new[] { 0, 1 }, g.lockedPoints.Order());
        // Letting go accepts the state shown and clears the record of what this drag changed.
        Assert.Empty(g.recentlyLockedPoints);
        Assert.False(g.pointSelectionRectTransform.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rectangle covers points 0 and 1, of which 1 is already locked. SelectUnselect flips
    /// both, leaving only 0; SelectAll locks whatever is inside, leaving 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(RectangleSelectionType.SelectUnselect, new[] { 0 })]
    [InlineData(RectangleSelectionType.SelectAll, new[] { 0, 1 })]
    public void In_the_release_phase_a_selection_changes_nothing_until_the_button_is_let_go(RectangleSelectionType kind, int[] after)
    {
        using var rig = new GraphRig((g, _) =>
        {
            g.rectangleSelectionType = kind;
            g.rectangleSelectionPhase = RectangleSelectionPhase.Release;
        });
        var g = rig.Graph;
        g.MyCreateGraph(Row);
        g.lockedPoints.Add(1);
        rig.Hold(KeyCode.LeftControl, true);
        rig.Press(new Vector2(0.5f, 0.5f));
        rig.MoveTo(new Vector2(1.5f, 1.5f));
        rig.MoveTo(new Vector2(2.5f, 1.5f));
        Assert.True(g.pointSelectionRectTransform.SceneObject.ActiveSelf);
        // The rectangle already covers both points here, yet the locks are still those from before
        // the press.
        Assert.Equal(new[] { 1 }, g.lockedPoints);
        rig.Release();
        Assert.Equal(after, g.lockedPoints.Order());
    }

    [Fact]
    public void A_right_press_during_a_drag_hides_the_rectangle_and_the_release_does_nothing()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        rig.Hold(KeyCode.LeftShift, true);
        rig.Press(new Vector2(1, 1));
        rig.MoveTo(new Vector2(5, 3));
        Assert.True(g.zoomSelectionRectTransform.SceneObject.ActiveSelf);
        // Press and release are queued as separate steps so that the graph gets to see the button
        // go down.
        rig.Backend.Enqueue(i => i.SetMouseButton(1, true));
        rig.Backend.Enqueue(i => i.SetMouseButton(1, false));
        rig.Flush();
        Assert.False(g.zoomSelectionRectTransform.SceneObject.ActiveSelf);
        // The left button is still held, so this move proves that a cancelled drag does not start
        // again by itself.
        rig.MoveTo(new Vector2(6, 3.5f));
        Assert.False(g.zoomSelectionRectTransform.SceneObject.ActiveSelf);
        rig.Release();
        Assert.Equal(Vector2.One, g.targetZoom);
    }

    [Fact]
    public void A_plain_drag_pans_the_content_with_the_pointer()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        // In screen pixels: the content moves under the pointer while it drags.
        Vector2 from = rig.Screen(new Vector2(4, 2));
        rig.Backend.Drag(from, from - new Vector2(100, 50));
        rig.Flush();
        // The offset is the opposite of the pointer's movement: going 100 left and 50 down raises
        // it by (100, 50), which moves the view right and up over the content.
        Assert.Equal(new Vector2(100, 50), g.targetMoveOffset);
        // A press outside the view starts nothing.
        rig.Backend.Drag(new Vector2(20, 20), new Vector2(300, 300));
        rig.Flush();
        Assert.Equal(new Vector2(100, 50), g.targetMoveOffset);
    }

    [Fact]
    public void A_click_in_fixed_zoom_point_mode_holds_the_zoom_on_that_point_and_a_second_click_frees_it()
    {
        using var rig = new GraphRig((g, _) => g.pointSelectionType = PointSelectionType.FixZoomPoint);
        var g = rig.Graph;
        g.MyCreateGraph(Row);
        var point = new Vector2(3, 1);
        rig.Click(point);
        // (3, 1) is the third point of Row, index 2. In this mode the click fixes the zoom and
        // locks nothing.
        Assert.Equal(2, g.fixedPointIndex);
        Assert.Equal(point, g.zoomPoint);
        Assert.Empty(g.lockedPoints);

        // Wheel zoom elsewhere in the view keeps the fixed point where it is on screen.
        Vector2 before = rig.Screen(point);
        rig.Scroll(new Vector2(6, 3), 4);
        Assert.Equal(point, g.zoomPoint);
        for (int i = 0; i < 120; i++) rig.Step();
        // Makes sure that the zoom really moved; without it the position checks below would also
        // pass on a graph that ignored the wheel.
        Assert.True(g.zoom.X > 1.1f);
        // Within the 0.1 pixel that position writes skip.
        Assert.Equal(before.X, rig.Screen(point).X, 0);
        Assert.Equal(before.Y, rig.Screen(point).Y, 0);

        rig.Click(point);
        Assert.Equal(-1, g.fixedPointIndex);
        // With no fixed point the zoom point falls back to the centre of the view, until the next
        // wheel turn moves it to the pointer.
        Assert.InRange(Vector2.Distance(g.Center, g.zoomPoint), 0, 1e-3f);
        rig.Scroll(new Vector2(6, 3), 1);
        Assert.NotEqual(g.Center, g.zoomPoint);
    }

    [Fact]
    public void A_click_in_select_mode_locks_a_point_and_a_second_unlocks_it()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        g.MyCreateGraph(Row);
        rig.Click(new Vector2(2, 1));
        Assert.Equal(new[] { 1 }, g.lockedPoints);
        rig.Click(new Vector2(2, 1));
        Assert.Empty(g.lockedPoints);
    }

    [Fact]
    public void A_hovered_point_grows_and_settles_back_then_leaves_its_list_while_a_locked_one_keeps_its_look()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        var s = rig.Settings;
        g.MyCreateGraph(Row);
        // Newly created points are in lockedHoveredPoints until their size settles, so the list
        // has to empty before hovering can be told apart.
        rig.Step(120);
        Assert.Empty(g.lockedHoveredPoints);

        rig.MoveTo(new Vector2(2, 1));
        Assert.Equal((1, true), (g.activePointIndex, g.pointIsActive));
        Assert.Equal(new Vector2(2, 1), g.ActivePointValue);
        rig.Step(120);
        Assert.InRange(Vector2.Distance(new Vector2(s.PointHoverRadius), g.pointRects[1].SizeDelta), 0, 0.5f);
        Assert.Contains(1, g.lockedHoveredPoints); // it stays while hovered

        rig.MoveTo(new Vector2(6, 3));
        Assert.False(g.pointIsActive);
        rig.Step(120);
        // Compared exactly, unlike the hovered size above: a point leaves the list only with its
        // resting size reached, or it would stay slightly off for good.
        Assert.Equal(new Vector2(s.PointRadius), g.pointRects[1].SizeDelta);
        Assert.DoesNotContain(1, g.lockedHoveredPoints);

        // Locked, it keeps its size when the pointer leaves, and stays the active point.
        rig.Click(new Vector2(3, 1));
        rig.MoveTo(new Vector2(6, 3));
        rig.Step(120);
        // Point 1 stopped being active when the pointer left it, but the locked point 2 remains so
        // with the pointer elsewhere.
        Assert.Equal(2, g.activePointIndex);
        Assert.InRange(Vector2.Distance(new Vector2(s.PointLockedRadius), g.pointRects[2].SizeDelta), 0, 0.01f);
        Assert.InRange(MathF.Abs(s.PointLockedColor.G - g.pointImages[2].Color.G), 0, 0.01f);
    }

    /// <summary>
    /// Starting from zoom 1, a wheel unit adds 0.05: 4 gives 1.2 and -19 gives 0.05. -20 would give
    /// 0 and -100 would give -4, so both stop at 1/64.
    /// </summary>
    [Theory]
    [InlineData(4f, 1.2f)]
    [InlineData(-10f, 0.5f)]
    [InlineData(-19f, 0.05f)]
    [InlineData(-20f, 1f / 64)]
    [InlineData(-100f, 1f / 64)]
    public void The_wheel_moves_the_target_zoom_by_its_speed_and_never_below_the_floor(float wheel, float target)
    {
        using var rig = new GraphRig();
        rig.Scroll(new Vector2(4, 2), wheel);
        Assert.Equal(target, rig.Graph.targetZoom.X, 4);
        Assert.Equal(target, rig.Graph.targetZoom.Y, 4);
        Assert.Equal(new Vector2(4, 2), rig.Graph.zoomPoint);
    }

    [Fact]
    public void One_finger_pans_but_two_fingers_at_once_do_nothing()
    {
        using var rig = new GraphRig();
        var g = rig.Graph;
        Vector2 a = rig.Screen(new Vector2(4, 2)), b = a - new Vector2(100, 50);
        // The touch begins, moves and ends in separate queued steps, all under id 1, so the graph
        // follows it as one finger.
        rig.Backend.Enqueue(i => i.AddTouch(1, a, TouchPhase.Began));
        rig.Backend.Enqueue(i => i.AddTouch(1, b, TouchPhase.Moved));
        rig.Backend.Enqueue(i => i.AddTouch(1, b, TouchPhase.Ended));
        rig.Flush();
        Assert.Equal(new Vector2(100, 50), g.targetMoveOffset);

        // Both fingers go down in the same queued step, so there is no moment with a single finger
        // that could start a pan.
        rig.Backend.Enqueue(i => { i.AddTouch(1, a, TouchPhase.Began); i.AddTouch(2, a + new Vector2(50, 0), TouchPhase.Began); });
        rig.Backend.Enqueue(i => { i.AddTouch(1, b, TouchPhase.Moved); i.AddTouch(2, b, TouchPhase.Moved); });
        rig.Flush();
        // Still the offset left by the first finger: the second gesture moved by the same distance
        // and added nothing.
        Assert.Equal(new Vector2(100, 50), g.targetMoveOffset);
    }

    [Fact]
    public void A_mouse_selection_is_handled_once_although_the_mouse_also_shows_as_a_touch()
    {
        using var rig = new GraphRig((g, _) =>
        {
            g.rectangleSelectionType = RectangleSelectionType.SelectUnselect;
            g.rectangleSelectionPhase = RectangleSelectionPhase.Release;
        });
        var g = rig.Graph;
        g.MyCreateGraph(Row);
        rig.Hold(KeyCode.LeftControl, true);
        rig.Drag(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 1.5f));
        // SelectUnselect makes double handling visible: a second pass would flip points 0 and 1
        // back and leave nothing locked.
        Assert.Equal(new[] { 0, 1 }, g.lockedPoints.Order());
    }
}
