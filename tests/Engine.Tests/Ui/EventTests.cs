/*
 * Covers how pointer input finds its target and becomes clicks, drags, scrolling, selection and
 * button states. Input is queued on a fake backend, the fixture runs frames so the event system
 * consumes it, and listeners or a recording component note what arrives. Hits are ordered by what
 * is drawn on top, canvas groups can block, disable or fade a subtree, and an event goes to the
 * nearest handler up the hierarchy. Positions have to be read after layout, which is why many
 * tests step first.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class EventTests
{
    /// <summary>
    /// Makes a button whose log gains its own name per click, so the log's length is the click
    /// count. The image gives the button an area the pointer can hit.
    /// </summary>
    private static (Button Button, List<string> Log) LoggedButton(UiFixture ui, string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var log = new List<string>();
        var o = ui.Object(name, pos, size, parent);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => log.Add(name));
        return (b, log);
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_gets_the_click()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (a, _) = LoggedButton(ui, "A", new Vector2(0, 0), new Vector2(200, 100));
        var (b, _) = LoggedButton(ui, "B", new Vector2(100, 0), new Vector2(200, 100));
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        ui.Step();
        // The centres are 100 units apart and the buttons 200 wide, so the midpoint lies inside
        // both.
        Vector2 overlap = (UiFixture.CenterOf(a) + UiFixture.CenterOf(b)) / 2;

        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(new PointerEventData(ui.Events) { Position = overlap }, hits);
        // Hits are listed front to back. B was created later, is drawn over A and so comes first.
        Assert.Equal(new[] { "B", "A" }, hits.Select(h => h.SceneObject.Name));

        ui.Click(overlap);
        Assert.Equal(new[] { "B" }, clicks);

        // Sibling order is draw order: moving A last puts it on top.
        a.Transform.SetAsLastSibling();
        ui.Click(overlap);
        // The list accumulates over both clicks: B from the first, A from the second.
        Assert.Equal(new[] { "B", "A" }, clicks);
    }

    [Fact]
    public void A_still_pointer_costs_the_event_system_no_allocation_over_a_button_or_over_nothing()
    {
        using var ui = new UiFixture();
        var (button, _) = LoggedButton(ui, "Button", Vector2.Zero, new Vector2(200, 100));
        // Ticking the system directly keeps the rest of the frame, such as layout and drawing, out
        // of the measurement.
        IFrameSystem events = ui.Events;
        foreach (var at in new[] { UiFixture.CenterOf(button), new Vector2(5, 5) })
        {
            ui.Backend.MoveMouse(at);
            ui.Flush();
            // The pointer has to arrive and its enter handling has to finish before measuring, as
            // only a resting pointer is promised to be free of cost.
            ui.Step(2);
            // The runtime's own tier-up can charge a window to this thread once; a cost of the
            // event system shows in every window.
            long least = long.MaxValue;
            // Up to four windows of 50 ticks are tried and the smallest cost is kept. The loop
            // stops at the first window that allocates nothing.
            for (int window = 0; window < 4 && least > 0; window++)
            {
                // The counter belongs to the current thread, so work on other threads does not
                // disturb it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 50; i++) events.Tick(ui.Host);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
        }
    }

    [Fact]
    public void An_image_that_is_no_raycast_target_lets_the_click_through()
    {
        using var ui = new UiFixture();
        var (button, log) = LoggedButton(ui, "Button", Vector2.Zero, new Vector2(200, 100));
        var cover = ui.Object("Cover", Vector2.Zero, new Vector2(300, 300)).AddComponent<Image>();
        cover.Color = Color.Black.WithAlpha(0.5f);
        cover.RaycastTarget = false;
        ui.Click(button);
        Assert.Single(log);

        // The cover was created after the button and lies on top, so as a raycast target it takes
        // the second click. The log stays at one entry from the first click.
        cover.RaycastTarget = true;
        ui.Click(button);
        Assert.Single(log);
        Assert.True(ui.Events.IsPointerOverUI());
        Assert.Equal("Cover", ui.Events.Pointer.PointerEnter?.Name);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_first_whatever_its_creation_order()
    {
        using var ui = new UiFixture();
        var top = Controls.Canvas("Top", sortingOrder: 10);
        var (under, underLog) = LoggedButton(ui, "Under", Vector2.Zero, new Vector2(200, 100));
        var overObj = new SceneObject("Over", top.Transform, rect: true);
        overObj.RectTransform!.SizeDelta = new Vector2(200, 100);
        overObj.AddComponent<Image>();
        var overLog = new List<string>();
        overObj.AddComponent<Button>().OnClick.AddListener(() => overLog.Add("over"));
        ui.Step();
        // Click aims at a screen position, not at an object. Both buttons are centred on the same
        // point, and the canvas with sorting order 10 wins although its button's sibling on the
        // other canvas was the intended one.
        ui.Click(under);
        Assert.Empty(underLog);
        Assert.Single(overLog);
        Assert.True(top.DrawOrder > ui.Canvas.DrawOrder);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_pointers_reach_what_lies_below()
    {
        using var ui = new UiFixture();
        var (below, belowLog) = LoggedButton(ui, "Below", Vector2.Zero, new Vector2(200, 100));
        var panel = ui.Object("Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.AddComponent<CanvasGroup>();
        var (inPanel, panelLog) = LoggedButton(ui, "InPanel", Vector2.Zero, new Vector2(200, 100), panel.Transform);
        // The button in the panel covers the same spot as the one below, so this first click ends
        // up in the panel.
        ui.Click(below);
        Assert.Single(panelLog);
        Assert.Empty(belowLog);

        // The group's panel is still drawn on top, but hits on its children no longer count and
        // the same click position now reaches the button below.
        group.BlocksRaycasts = false;
        ui.Click(below);
        Assert.Single(panelLog);
        Assert.Single(belowLog);
        GC.KeepAlive(inPanel);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_controls_under_it_but_still_blocks()
    {
        using var ui = new UiFixture();
        var (below, belowLog) = LoggedButton(ui, "Below", Vector2.Zero, new Vector2(200, 100));
        var panel = ui.Object("Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var (inPanel, panelLog) = LoggedButton(ui, "InPanel", Vector2.Zero, new Vector2(200, 100), panel.Transform);
        ui.Click(below);
        Assert.Empty(panelLog);
        // Being disabled does not open a hole: the panel's button swallows the click, and neither
        // button reports one.
        Assert.Empty(belowLog);
        Assert.False(inPanel.IsInteractable());
        Assert.Equal(SelectionState.Disabled, inPanel.CurrentState);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_subtree_unless_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var outer = ui.Object("Outer", Vector2.Zero, new Vector2(400, 400));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Object("Inner", Vector2.Zero, new Vector2(300, 300), outer.Transform);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var img = ui.Object("Image", Vector2.Zero, new Vector2(100, 100), inner.Transform).AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 0.8f);
        ui.Step();
        // The image's own 0.8 is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. EffectiveAlpha
        // covers the groups alone and gives 0.25.
        Assert.Equal(0.8f * 0.25f, DrawnAlpha(ui), 3);
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(img.SceneObject), 4);

        innerGroup.IgnoreParentGroups = true;
        ui.Step();
        // The inner group now cuts off the outer one, leaving 0.8 * 0.5 = 0.4.
        Assert.Equal(0.8f * 0.5f, DrawnAlpha(ui), 3);

        innerGroup.IgnoreParentGroups = false;
        innerGroup.Alpha = 0;
        ui.Step();
        // At zero alpha the image is left out of the draw list instead of being drawn invisibly.
        Assert.Empty(ui.Drawn.Quads);
    }

    /// <summary>
    /// Requires exactly one drawn quad, so a stray graphic fails the test rather than giving the
    /// wrong alpha.
    /// </summary>
    private static float DrawnAlpha(UiFixture ui) => Assert.Single(ui.Drawn.Quads).Color.A;

    [Fact]
    public void Pointer_events_reach_the_handler_up_the_hierarchy_in_order()
    {
        using var ui = new UiFixture();
        var parent = ui.Object("Parent", Vector2.Zero, new Vector2(400, 400));
        // The handler sits on the parent while the only image is on the child. Events therefore
        // have to travel up from the object that was hit.
        var recorder = parent.AddComponent<Recorder>();
        var child = ui.Object("Child", Vector2.Zero, new Vector2(100, 100), parent.Transform);
        child.AddComponent<Image>();
        ui.Step();
        ui.Backend.MoveMouse(UiFixture.CenterOf(child.RectTransform!));
        ui.Click(UiFixture.CenterOf(child.RectTransform!));
        ui.Backend.MoveMouse(new Vector2(5, 5));
        ui.Flush();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder.Events);
        // The recorded target is the object under the pointer, not the one that handles the event.
        // Exit is logged without a target, as the pointer has left by then.
        Assert.All(recorder.Targets, t => Assert.Equal("Child", t));
    }

    [Fact]
    public void The_drag_threshold_tells_a_tap_from_a_drag()
    {
        using var ui = new UiFixture();
        var scroll = Controls.ScrollView(ui.Root);
        scroll.RectTransform.SizeDelta = new Vector2(400, 400);
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        scroll.Content!.SizeDelta = new Vector2(0, 1200);
        var item = Controls.Button(scroll.Content, "Item");
        item.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 80));
        // Placed beside the scroll view's own handler, so it sees the drag events that the view
        // receives.
        var recorder = scroll.SceneObject.AddComponent<Recorder>();
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        ui.Step();
        var p = UiFixture.CenterOf(item);

        // A small wobble (under the 10-pixel threshold) is still a tap.
        ui.Drag(p, p + new Vector2(0, 6), steps: 3);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", recorder.Events);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);

        // Past the threshold the scroll view takes the press: it scrolls and the button does not click.
        ui.Drag(p, p + new Vector2(0, 120), steps: 6);
        Assert.Equal(1, clicks);
        // A drag event comes with many moves. Distinct folds the repeats so that only the kinds
        // and their order are compared.
        Assert.Equal(new[] { "begin", "drag", "end" }, recorder.Events.Where(e => e is "begin" or "end" or "drag").Distinct());
        // The content follows the pointer from where the drag began (20 px in, past the threshold).
        float s = ui.Canvas.ScaleFactor;
        // Six steps of 20 px: the first passes the threshold and starts the drag, the other 100 px
        // move the content. Dividing by the scale factor turns pixels into canvas units.
        Assert.Equal(100 / s, scroll.Content.AnchoredPosition.Y, 1);

        // A move of 20 px drags with the default threshold and is a tap with a larger one.
        scroll.VerticalNormalizedPosition = 1;
        ui.Step();
        p = UiFixture.CenterOf(item);
        ui.Drag(p, p + new Vector2(0, 20), steps: 2);
        Assert.Equal(1, clicks);
        // The steps are 10 px each. The first already meets the threshold and starts the drag, so
        // the content follows the remaining 10 px.
        Assert.Equal(10 / s, scroll.Content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 1;
        // With 40 px needed, the same 20 px movement stays a tap: the click count rises to 2 and
        // the content does not move.
        ui.Events.PixelDragThreshold = 40;
        ui.Step();
        float before = scroll.Content.AnchoredPosition.Y;
        ui.Drag(p, p + new Vector2(0, 20), steps: 2);
        Assert.Equal(2, clicks);
        Assert.Equal(before, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_press_selects_a_control_and_a_press_elsewhere_clears_the_selection()
    {
        using var ui = new UiFixture();
        var (a, _) = LoggedButton(ui, "A", new Vector2(-300, 0), new Vector2(200, 100));
        ui.Click(a);
        Assert.Same(a.SceneObject, ui.Events.CurrentSelectedGameObject);
        // Under the pointer it still lights up; once the pointer leaves, it shows the selection.
        Assert.Equal(SelectionState.Highlighted, a.CurrentState);
        ui.Backend.MoveMouse(new Vector2(1200, 700));
        ui.Flush();
        Assert.Equal(SelectionState.Selected, a.CurrentState);
        // Nothing lies at this point, and pressing there clears the selection.
        ui.Click(new Vector2(1200, 700));
        Assert.Null(ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_a_click_and_two_such_taps_are_two()
    {
        using var ui = new UiFixture();
        var (button, log) = LoggedButton(ui, "Tap", Vector2.Zero, new Vector2(200, 100));
        var (other, otherLog) = LoggedButton(ui, "Other", new Vector2(-400, 0), new Vector2(200, 100));
        ui.Step();
        Vector2 p = UiFixture.CenterOf(button), q = UiFixture.CenterOf(other);
        // The button is up again when the frame ends, so looking at the final state would miss the
        // tap. The presses and releases have to be handled as a sequence.
        ui.Backend.Enqueue(i => { i.SetMousePosition(p); i.SetMouseButton(0, true); i.SetMouseButton(0, false); });
        ui.Flush();
        Assert.Single(log);

        // Two taps in one frame, each where it happened: one on each button.
        ui.Backend.Enqueue(i =>
        {
            i.SetMousePosition(p); i.SetMouseButton(0, true); i.SetMouseButton(0, false);
            i.SetMousePosition(q); i.SetMouseButton(0, true); i.SetMouseButton(0, false);
        });
        ui.Flush();
        // One tap from the first frame and one from the second. Using the frame's last pointer
        // position for both taps would have credited the other button twice.
        Assert.Equal(2, log.Count);
        Assert.Single(otherLog);
        Assert.Equal(SelectionState.Highlighted, other.CurrentState);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_hover_and_press()
    {
        using var ui = new UiFixture();
        var (button, _) = LoggedButton(ui, "B", Vector2.Zero, new Vector2(200, 100));
        button.Colors = UiTheme.Default.Tints;
        var g = button.TargetGraphic!;
        // Tints fade over time, so frames are run until the resting colour is reached before it is
        // stored for comparison.
        ui.Step(20);
        var rest = g.TransitionTint;
        Vector2 p = UiFixture.CenterOf(button);
        ui.Backend.MoveMouse(p);
        ui.Flush();
        ui.Step(20);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.True(g.TransitionTint.R > rest.R + 0.1f, "hover brightens");
        ui.Backend.Enqueue(i => i.SetMouseButton(0, true));
        ui.Flush();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // Checked right after the input, without the extra frames the hover needed, because a
        // press must not wait for a fade.
        Assert.True(g.TransitionTint.R < rest.R - 0.1f, "a press darkens at once");
        ui.Backend.Enqueue(i => i.SetMouseButton(0, false));
        ui.Backend.MoveMouse(new Vector2(5, 5));
        ui.Flush();
        ui.Step(20);
        // The press has also selected the button, so this is the tint of the selected state, which
        // must match the resting one in the default theme.
        Assert.Equal(rest.R, g.TransitionTint.R, 2);
    }

    [Fact]
    public void The_wheel_scrolls_what_lies_under_the_pointer()
    {
        using var ui = new UiFixture();
        var scroll = Controls.ScrollView(ui.Root);
        scroll.MovementType = MovementType.Clamped;
        scroll.Content!.SizeDelta = new Vector2(0, 2000);
        ui.Step();
        ui.Backend.MoveMouse(UiFixture.CenterOf(scroll));
        ui.Backend.Scroll(new Vector2(0, -2));
        ui.Flush();
        // Two notches down move the content up by two times the sensitivity. The normalized
        // position is 1 at the top and drops as the view scrolls down.
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 2);
        Assert.True(scroll.VerticalNormalizedPosition < 1);
    }

    /// <summary>
    /// Writes down pointer events in the order they arrive. Events holds the kinds, and Targets
    /// holds the names of hit objects for those events that go through Log, so the two lists can
    /// differ in length.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public List<string> Targets { get; } = new();

        private void Log(string what, PointerEventData e)
        {
            Events.Add(what);
            // The raycast result is null when nothing lies under the pointer, and then no target
            // is added.
            if (e.PointerCurrentRaycast is { } r) Targets.Add(r.SceneObject.Name);
        }

        public void OnPointerEnter(PointerEventData e) => Log("enter", e);
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log("down", e);
        public void OnPointerUp(PointerEventData e) => Log("up", e);
        public void OnPointerClick(PointerEventData e) => Log("click", e);
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
