/*
 * Checks how a ScrollRect turns normalized positions, drags and flicks into the anchored position
 * of its content, and how its viewport clips what is scrolled away. Most tests start from
 * VerticalList, whose content overflows the viewport by 1000 - 384 = 616 units, the number behind
 * most expected positions. Content Y is 0 at the top and grows as the list scrolls down, while the
 * normalized position runs the other way, from 1 to 0. Tests step after changing sizes, so that
 * layout has settled before positions are read.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ScrollRectTests
{
    // A 400x400 view (viewport 384 after its 8-unit margins) over a 400x1000 column of content.
    private static ScrollRect VerticalList(UiFixture ui, MovementType movement = MovementType.Clamped, bool inertia = false)
    {
        var s = Controls.ScrollView(ui.Root);
        s.RectTransform.SizeDelta = new Vector2(400, 400);
        s.MovementType = movement;
        // Inertia is off by default here so that content stays exactly where a drag or a set
        // position leaves it.
        s.Inertia = inertia;
        s.Content!.SizeDelta = new Vector2(0, 1000);
        ui.Step();
        return s;
    }

    [Fact]
    public void Vertical_position_one_is_the_top_and_zero_the_bottom()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui);
        var changes = new List<Vector2>();
        s.OnValueChanged.AddListener(changes.Add);
        Assert.Equal(1, s.VerticalNormalizedPosition, 4);

        s.VerticalNormalizedPosition = 0;
        // At the bottom the content has moved up by its whole overflow, 616, which brings its
        // lower edge level with the viewport's.
        Assert.Equal(1000 - 384, s.Content!.AnchoredPosition.Y, 2);
        var view = s.Viewport!.GetWorldCorners();
        var content = s.Content.GetWorldCorners();
        Assert.Equal(view[0].Y, content[0].Y, 2);

        s.VerticalNormalizedPosition = 0.25f;
        // A quarter of the way up from the bottom is three quarters down from the top: 0.75 * 616
        // = 462.
        Assert.Equal(0.75f * 616, s.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, s.VerticalNormalizedPosition, 4);
        ui.Step();
        // Two positions were set before this step, yet the listener hears once, with the last
        // value: changes are reported on the step and not from the setter.
        Assert.Equal(0.25f, Assert.Single(changes).Y, 4);
    }

    [Fact]
    public void Content_smaller_than_the_view_rests_at_the_top()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui);
        // 100 units of content in a 384-unit viewport leave nothing to scroll, so the overflow
        // would come out negative. Whatever value is set, the content must stay at 0.
        s.Content!.SizeDelta = new Vector2(0, 100);
        ui.Step();
        foreach (var v in new[] { 0f, 0.5f, 1f })
        {
            s.VerticalNormalizedPosition = v;
            ui.Step();
            Assert.Equal(0, s.Content.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void Clamped_dragging_stops_at_the_ends()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui);
        var c = UiFixture.CenterOf(s);
        // Already at the top, a downward drag would take Y below 0, and clamping holds it there.
        ui.Drag(c, c + new Vector2(0, -150), steps: 5);
        Assert.Equal(0, s.Content!.AnchoredPosition.Y, 2);
        ui.Drag(c, c + new Vector2(0, 150), steps: 5);
        // The first step of a drag does not move the content: 150 over 5 steps is 30 a step, and
        // the 4 that count give 120.
        Assert.Equal(120, s.Content.AnchoredPosition.Y, 1);
        ui.Drag(c + new Vector2(0, -190), c + new Vector2(0, 190), steps: 19);
        // 380 over 19 steps is 20 a step, so 18 steps add 360 to the earlier 120. The same drag
        // again would reach 840 and is held at 616.
        Assert.Equal(480, s.Content.AnchoredPosition.Y, 1);
        ui.Drag(c + new Vector2(0, -190), c + new Vector2(0, 190), steps: 19);
        Assert.Equal(616, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, s.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_springs_back()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui, MovementType.Elastic);
        var c = UiFixture.CenterOf(s);
        ui.Backend.Enqueue(i => { i.SetMousePosition(c); i.SetMouseButton(0, true); });
        for (int k = 1; k <= 10; k++)
        {
            // The position is worked out into a variable of its own for each pass, because the
            // queued lambda runs only later and would otherwise see the final k.
            var p = c + new Vector2(0, -20 * k);
            ui.Backend.Enqueue(i => i.SetMousePosition(p));
        }
        ui.Flush();
        // The button is still down, so this reads the stretch before the spring can take over. The
        // pointer went 200 down, 180 without the first step, and the content may not go further
        // than that.
        float stretched = s.Content!.AnchoredPosition.Y;
        Assert.InRange(stretched, -180, -1);
        ui.Backend.Enqueue(i => i.SetMouseButton(0, false));
        ui.Flush();
        Assert.True(ui.Host.StepUntil(() => MathF.Abs(s.Content.AnchoredPosition.Y) < 0.5f, 120));
    }

    [Fact]
    public void A_flick_keeps_moving_and_slows_down()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui, MovementType.Clamped, inertia: true);
        var c = UiFixture.CenterOf(s);
        ui.Drag(c, c + new Vector2(0, 120), steps: 4);
        float released = s.Content!.AnchoredPosition.Y;
        Assert.True(s.Velocity.Y > 0);
        ui.Step(10);
        Assert.True(s.Content.AnchoredPosition.Y > released);
        // The loop ends early once the speed is exactly zero, and the assertion after it fails if
        // 600 steps were not enough.
        ui.Host.StepUntil(() => s.Velocity == Vector2.Zero, 600);
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void A_horizontal_view_scrolls_sideways_only()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = Controls.ScrollView(ui.Root, vertical: false, horizontal: true);
        s.RectTransform.SizeDelta = new Vector2(400, 200);
        s.MovementType = MovementType.Clamped;
        s.Inertia = false;
        s.Content!.SizeDelta = new Vector2(1200, 184);
        ui.Step();
        Assert.Equal(0, s.HorizontalNormalizedPosition, 4);
        s.HorizontalNormalizedPosition = 1;
        // The left end is 0, and scrolling right moves the content left, hence the negative X of
        // -816.
        Assert.Equal(-(1200 - 384), s.Content.AnchoredPosition.X, 2);
        var c = UiFixture.CenterOf(s);
        // The drag is diagonal on purpose: its X part moves the content by 80, four steps of 20,
        // while its Y part must be ignored.
        ui.Drag(c, c + new Vector2(100, 100), steps: 5);
        Assert.Equal(-(1200 - 384) + 80, s.Content.AnchoredPosition.X, 1);
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_clipped_for_drawing_and_for_clicks()
    {
        using var ui = new UiFixture(1920, 1080);
        var s = VerticalList(ui);
        var item = Controls.Button(s.Content!, "Item");
        item.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 80));
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        ui.Step();
        s.VerticalNormalizedPosition = 0;
        ui.Step();
        // The item sits above the viewport now: a press where it lies reaches nothing of it.
        var p = UiFixture.CenterOf(item);
        // World Y points up and corner 1 is a top corner, so a greater Y means above the viewport.
        Assert.True(p.Y > s.Viewport!.GetWorldCorners()[1].Y);
        ui.Click(p);
        Assert.Equal(0, clicks);
        // Drawn, but wholly outside the viewport's clip (window pixels, y down).
        var clipped = ui.Drawn.Quads.Where(q => q.Clip is not null).ToList();
        Assert.NotEmpty(clipped);
        // Clips are in window pixels with y down, so a world Y is subtracted from the screen
        // height before the two are compared.
        var viewTop = ui.Host.Screen.Height - s.Viewport.GetWorldCorners()[1].Y;
        Assert.All(clipped, q => Assert.Equal(viewTop, q.Clip!.Value.Y, 1));
        float itemBottom = ui.Host.Screen.Height - item.RectTransform.GetWorldCorners()[0].Y;
        // In window pixels a smaller y is higher up: even the item's bottom edge lies above the
        // top of the clip.
        Assert.True(itemBottom < viewTop);
    }
}
