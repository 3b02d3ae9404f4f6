/*
 * Checks how input events queued between frames are handed out to an InputState. Frame plays one
 * engine frame: it begins the frame and then drains the queue. A second change of the same button
 * or key has to wait for the next frame, so that a quick tap is still seen as both a press and a
 * release. The last test covers the window's close button through a whole TestHost.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InputQueueTests
{
    /// <summary>
    /// BeginFrame has to come before Drain, because the down and up flags that Drain sets must
    /// still be readable when this returns.
    /// </summary>
    private static InputState Frame(InputQueue q, InputState s)
    {
        s.BeginFrame();
        q.Drain(s);
        return s;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_show_as_a_press_and_then_a_release()
    {
        var q = new InputQueue();
        var s = new InputState();
        Vector2 a = new(10, 20), b = new(30, 40);
        q.PushButton(0, true, a);
        q.PushButton(0, false, b);
        // The move is queued behind the release, so it waits too: the first frame shows position
        // a, and the second handles the release at b and ends at (50, 60).
        q.PushMove(new Vector2(50, 60));

        Frame(q, s);
        Assert.True(s.GetMouseButtonDown(0));
        Assert.False(s.GetMouseButtonUp(0));
        Assert.Equal(a, s.MousePosition);
        Assert.Equal(TouchPhase.Began, s.GetTouch(0).Phase);

        Frame(q, s);
        Assert.True(s.GetMouseButtonUp(0));
        Assert.False(s.GetMouseButton(0));
        Assert.Equal(TouchPhase.Ended, s.GetTouch(0).Phase);
        // The event keeps the position of the release itself, though the pointer has moved on by
        // the end of the frame.
        Assert.Equal(new[] { new MouseButtonEvent(0, false, b) }, s.MouseButtonEvents);
        Assert.Equal(new Vector2(50, 60), s.MousePosition);
        Assert.Equal(0, q.Count);

        Frame(q, s);
        Assert.False(s.GetMouseButtonDown(0) || s.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_key_tapped_within_a_frame_is_pressed_on_one_frame_and_released_on_the_next()
    {
        var q = new InputQueue();
        var s = new InputState();
        q.PushKey(KeyCode.Escape, true);
        // This release cannot share a frame with its press, so it stays queued along with
        // everything after it, including the press of A.
        q.PushKey(KeyCode.Escape, false);
        q.PushKey(KeyCode.A, true); // another key in the same batch changes on the first frame
        Frame(q, s);
        Assert.True(s.GetKeyDown(KeyCode.Escape));
        Assert.True(s.GetKeyDown(KeyCode.A) is false, "an event after a deferred one waits, keeping the order");
        Frame(q, s);
        Assert.True(s.GetKeyUp(KeyCode.Escape));
        Assert.True(s.GetKeyDown(KeyCode.A));
    }

    [Fact]
    public void Repeats_of_a_held_key_press_it_again_and_unchanged_states_cost_nothing()
    {
        var q = new InputQueue();
        var s = new InputState();
        q.PushKey(KeyCode.Backspace, true);
        Frame(q, s);
        // Pushing a state the key already has is no change. If it counted as one, the repeat
        // behind it would be held back and the queue would not be empty after this frame.
        q.PushKey(KeyCode.Backspace, true); // the once-a-frame sample repeats the state
        q.PushRepeat(KeyCode.Backspace);
        Frame(q, s);
        Assert.True(s.GetKeyDown(KeyCode.Backspace));
        Assert.Equal(0, q.Count);
        q.PushText("é");
        q.PushScroll(new Vector2(0, 2));
        Frame(q, s);
        Assert.Equal("é", s.InputString);
        Assert.Equal(new Vector2(0, 2), s.ScrollDelta);
        Assert.False(s.GetKeyDown(KeyCode.Backspace));
    }

    [Fact]
    public void The_close_button_quits_unless_the_game_asks_first()
    {
        using (var t = new TestHost())
        {
            t.Backend.PressCloseButton();
            t.Step();
            Assert.True(t.Host.QuitRequested);
        }
        using (var t = new TestHost())
        {
            int asked = 0;
            // Returning false refuses the quit. The press is used up by the question, so three
            // frames ask only once.
            t.Host.WantsToQuit += () => { asked++; return false; };
            t.Backend.PressCloseButton();
            t.Step(3);
            Assert.Equal(1, asked);
            Assert.False(t.Host.QuitRequested);
        }
    }
}
