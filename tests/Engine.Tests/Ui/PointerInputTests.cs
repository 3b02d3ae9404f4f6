/*
 * Checks pointer input at two levels: the events that reach PointerTrigger components in a
 * laid-out UI, and the per-frame input state read straight from a host. The UI tests build their
 * objects through Logged, step once before reading centres, then send mouse moves and clicks and
 * compare the logged events in order. The input tests queue changes on the backend and read the
 * state after each Step. Queued entries play one per step, so the order of queueing and the number
 * of steps decide what each assertion sees.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class PointerInputTests
{
    /// <summary>
    /// Every handler appends the object's name and the event to one list per object, so a test can
    /// compare both which events came and in what order.
    /// </summary>
    private static (PointerTrigger Trigger, List<string> Log) Logged(UiFixture ui, string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var o = ui.Object(name, pos, size, parent);
        o.AddComponent<Image>();
        var t = o.AddComponent<PointerTrigger>();
        var log = new List<string>();
        t.PointerEnter += _ => log.Add(name + " enter");
        t.PointerExit += _ => log.Add(name + " exit");
        t.PointerClick += _ => log.Add(name + " click");
        return (t, log);
    }

    [Fact]
    public void A_trigger_tells_its_callbacks_of_the_pointer_entering_clicking_and_leaving()
    {
        using var ui = new UiFixture();
        var (t, log) = Logged(ui, "Dot", Vector2.Zero, new Vector2(40, 40));
        ui.Step();
        Vector2 c = UiFixture.CenterOf(t);
        ui.Backend.MoveMouse(new Vector2(5, 5));
        ui.Backend.MoveMouse(c);
        ui.Backend.Click(c);
        ui.Backend.MoveMouse(c + new Vector2(200, 0));
        ui.Flush();
        Assert.Equal(new[] { "Dot enter", "Dot click", "Dot exit" }, log);
    }

    [Fact]
    public void Each_trigger_answers_for_its_own_object_only()
    {
        using var ui = new UiFixture();
        var (a, logA) = Logged(ui, "A", new Vector2(-100, 0), new Vector2(40, 40));
        var (b, logB) = Logged(ui, "B", new Vector2(100, 0), new Vector2(40, 40));
        ui.Step();
        ui.Backend.MoveMouse(UiFixture.CenterOf(a));
        // Moving on to B is what gives A its exit. The click then finds the pointer already over
        // B, so B logs no second enter.
        ui.Backend.MoveMouse(UiFixture.CenterOf(b));
        ui.Click(UiFixture.CenterOf(b));
        Assert.Equal(new[] { "A enter", "A exit" }, logA);
        Assert.Equal(new[] { "B enter", "B click" }, logB);
    }

    [Fact]
    public void A_mask_that_hides_its_graphic_still_clips_what_its_children_draw_and_catch()
    {
        using var ui = new UiFixture();
        var maskObj = ui.Object("Mask", Vector2.Zero, new Vector2(100, 100));
        var maskImage = maskObj.AddComponent<Image>();
        maskImage.Color = Color.Red;
        maskImage.RaycastTarget = false;
        // With its graphic hidden the mask adds no red quad, yet its rectangle must still limit
        // the child's drawing and hits.
        maskObj.AddComponent<Mask>().ShowMaskGraphic = false;
        // A child twice the mask's width: only its middle may show or be hit.
        var (child, log) = Logged(ui, "Wide", Vector2.Zero, new Vector2(200, 40), maskObj.Transform);
        ((Image)child.GetComponent<Image>()!).Color = Color.Blue;
        ui.Step();

        Assert.DoesNotContain(ui.Drawn.Quads, q => q.Color == Color.Red);
        var drawn = Assert.Single(ui.Drawn.Quads, q => q.Color == Color.Blue);
        Assert.Equal(RectUtil.WorldBounds(maskObj.RectTransform!).Width, drawn.Clip!.Value.Width, 1);

        Vector2 c = UiFixture.CenterOf(child);
        ui.Click(c + new Vector2(80, 0));
        Assert.Empty(log);
        ui.Click(c);
        Assert.Contains("Wide click", log);
    }

    [Fact]
    public void Fingers_on_a_touch_screen_follow_the_mouse_which_is_always_the_first_touch()
    {
        using var host = new TestHost();
        var input = host.Host.Input;
        var finger = new Vector2(300, 200);
        // All three changes sit in one queued entry so that they reach the same frame. Queued
        // apart, they would arrive on separate steps and the first step would not show two
        // touches.
        host.Backend.Enqueue(i => { i.SetMousePosition(new Vector2(10, 20)); i.SetMouseButton(0, true); i.AddTouch(1, finger, TouchPhase.Began); });
        host.Step();
        Assert.Equal(2, input.TouchCount);
        // The delta is zeroed on the actual touch, which leaves it out of the comparison.
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began, FromMouse: true), input.GetTouch(0) with { DeltaPosition = Vector2.Zero });
        Assert.Equal((1, finger, TouchPhase.Began, false), (input.GetTouch(1).FingerId, input.GetTouch(1).Position, input.GetTouch(1).Phase, input.GetTouch(1).FromMouse));

        // A finger lasts the frame it is reported in; the held mouse stays.
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.True(input.GetTouch(0).FromMouse);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));

        host.Backend.Enqueue(i => { i.SetMouseButton(0, false); i.AddTouch(1, finger, TouchPhase.Moved, new Vector2(3, 0)); });
        host.Step();
        // The released mouse is still reported for one frame, as Ended, and keeps index 0 ahead of
        // the finger.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Moved }, new[] { input.GetTouch(0).Phase, input.GetTouch(1).Phase });

        host.Backend.Enqueue(i => i.AddTouch(1, finger, TouchPhase.Ended));
        host.Step();
        // With the mouse gone the finger moves up to index 0 while its FingerId stays 1, so an
        // index does not identify a finger between frames.
        var only = input.GetTouch(0);
        Assert.Equal((1, false, TouchPhase.Ended), (input.TouchCount, only.FromMouse, only.Phase));
    }

    [Fact]
    public void The_right_button_the_wheel_and_the_left_modifiers_reach_the_frame_state()
    {
        using var host = new TestHost();
        var input = host.Host.Input;
        host.Backend.Enqueue(i => { i.SetKey(KeyCode.LeftShift, true); i.SetKey(KeyCode.LeftControl, true); });
        // The queue plays out over the steps below: keys on the first, button down on the second,
        // button up on the third, wheel on the fourth. An extra entry or step here shifts the
        // assertions after it.
        host.Backend.Click(new Vector2(50, 50), button: 1);
        host.Backend.Scroll(new Vector2(0, -2));
        host.Step();
        Assert.True(input.GetKey(KeyCode.LeftShift) && input.GetKey(KeyCode.LeftControl));
        Assert.False(input.GetKey(KeyCode.RightShift) || input.GetKey(KeyCode.RightControl));
        host.Step();
        Assert.True(input.GetMouseButtonDown(1));
        Assert.False(input.GetMouseButtonDown(0));
        Assert.Equal(0, input.TouchCount); // only the left button stands in for a finger
        host.Step();
        Assert.True(input.GetMouseButtonUp(1));
        host.Step();
        Assert.Equal(new Vector2(0, -2), input.ScrollDelta);
        Assert.True(input.GetKey(KeyCode.LeftShift)); // held keys stay held
        host.Step();
        // The wheel is an amount per frame, so it drops to zero on the next step without any
        // queued reset.
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
    }
}
