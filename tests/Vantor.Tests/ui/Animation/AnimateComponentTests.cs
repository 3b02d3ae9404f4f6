/*
 * Exercises AnimateComponent, which plays scale, fade and move animations on a UI object and
 * reports when a run has ended. Setup takes the finish action, the animations, the window action
 * and a callback in one call; Process plays a list of definitions, with the callback set on the
 * component beforehand. Objects from Obj keep the component's default 1 s fade, while Bare removes
 * it, and several expectations depend on which of the two is used. Time moves only through Ui.Step
 * and Ui.Seconds, so each check reads a known moment.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using static Models;

namespace Vantor.Tests.ui.Animation;

public class AnimateComponentTests : UiTest
{
    private SceneObject Obj(string name = "Window")
    {
        var o = Controls.Object(name, Ui.Canvas.Transform, new Vector2(200, 100));
        o.AddComponent<Image>();
        return o;
    }

    // A component configured before it wakes, as a template's is: no default fade.
    private AnimateComponent Bare(string name = "Window")
    {
        var o = Obj(name);
        // The component must be added while the object is inactive; on an active one it would wake
        // with its default fade before the list could be emptied.
        o.SetActive(false);
        var anim = o.AddComponent<AnimateComponent>();
        anim.Animations.Clear();
        o.SetActive(true);
        return anim;
    }

    /// <summary>
    /// Each pair is (from, to), and a pair left out keeps that part switched off. Easing is linear,
    /// so the share of time passed equals the share of the way covered.
    /// </summary>
    private static AnimationSettings Settings(float duration, (float, float)? scale = null, (float, float)? fade = null)
    {
        var s = new AnimationSettings { BaseProperties = { Duration = duration, EaseType = EaseType.Linear } };
        if (scale is { } sc) s.ScaleProperties = new AnimationScaleProperties { UseAnimation = true, ScaleFrom = sc.Item1, ScaleTo = sc.Item2 };
        if (fade is { } f) s.FadeProperties = new AnimationFadeProperties { UseAnimation = true, FadeFrom = f.Item1, FadeTo = f.Item2 };
        return s;
    }

    [Fact]
    public void A_run_of_a_short_scale_and_a_long_fade_ends_once_after_the_fade()
    {
        var anim = Bare();
        var o = anim.SceneObject;
        int finished = 0;
        anim.Setup(FinishedAnimationAction.Nothing, new List<AnimationDefinition>
        {
            new() { Type = AnimationType.Scale, From = 0, To = 1, Duration = 0.5f, EaseType = EaseType.Linear },
            new() { Type = AnimationType.Alpha, From = 0, To = 1, Duration = 1f, EaseType = EaseType.Linear },
        }, WindowAction.Open, _ => finished++);
        // At 0.75 s the 0.5 s scale is complete but the 1 s fade is not, so the run must still be
        // open.
        Ui.Seconds(0.75f);
        Assert.Equal(0, finished);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        // Now at 1.25 s, past the longer fade. The further second below would reveal a repeated
        // call.
        Ui.Seconds(0.5f);
        Assert.Equal(1, finished);
        Ui.Seconds(1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Two_tweens_ending_in_the_same_frame_end_their_run_once()
    {
        var o = Obj();
        var anim = o.AddComponent<AnimateComponent>();
        int finished = 0;
        // The default fade of 1 s runs beside the configured scale and fade of 1 s.
        anim.Setup(FinishedAnimationAction.Nothing, Settings(1, scale: (2, 1), fade: (0, 1)), WindowAction.Open, _ => finished++);
        Ui.Seconds(1.5f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Settings_that_switch_no_part_on_end_the_run_in_the_same_call()
    {
        var anim = Obj().AddComponent<AnimateComponent>();
        int finished = 0;
        // With nothing to play, the callback runs inside Setup itself, so a caller must have its
        // state ready before making the call.
        anim.Setup(FinishedAnimationAction.Nothing, new AnimationSettings(), WindowAction.Close, _ => finished++);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Destroy_at_the_end_calls_nothing_while_hide_deactivates_before_calling()
    {
        var a = Obj("A");
        int called = 0;
        // With Destroy the object goes away and the callback is not called, so follow-up work
        // after closing cannot hang on it.
        a.AddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Destroy, Settings(0.2f, fade: (1, 0)), WindowAction.Close, _ => called++);
        var b = Obj("B");
        // Starts as true so that a false at the end proves both that the callback ran and that the
        // object was already inactive by then.
        bool activeWhenCalled = true;
        b.AddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Hide, Settings(0.2f, fade: (1, 0)), WindowAction.Close, o => activeWhenCalled = o.ActiveSelf);
        Ui.Seconds(0.5f);
        Assert.False(a.Exists());
        Assert.Equal(0, called);
        Assert.False(b.ActiveSelf);
        Assert.False(activeWhenCalled);
    }

    [Fact]
    public void An_opening_scale_fades_in_with_the_default_fade_but_shows_at_once_without_one()
    {
        var withFade = Obj("WithFade");
        withFade.AddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Nothing, Settings(1, scale: (2, 1)), WindowAction.Open, null);
        var anim = Bare("Bare");
        var bare = anim.SceneObject;
        anim.Setup(FinishedAnimationAction.Nothing, Settings(1, scale: (2, 1)), WindowAction.Open, null);
        // Both objects are transparent straight after Setup, before any frame has run, so neither
        // flashes at full size and opacity.
        Assert.Equal(0f, UiHost.Alpha(withFade));
        Assert.Equal(0f, UiHost.Alpha(bare));
        Ui.Step(2);
        float partial = UiHost.Alpha(withFade);
        Assert.InRange(partial, 0.001f, 0.99f);
        Assert.Equal(1f, UiHost.Alpha(bare));
        // The scale is still on its way from 2 to 1, so the bare object became opaque at the start
        // of its run and not at the end.
        Assert.InRange(bare.Transform.LocalScale.X, 1.01f, 2f);
    }

    [Fact]
    public void A_delayed_opening_stays_transparent_for_the_delay_in_game_time()
    {
        var anim = Bare();
        var o = anim.SceneObject;
        // At half speed the 2 s delay takes 4 s of real time, and 3.9 s amounts to only 1.95 s of
        // it.
        Ui.Host.Clock.TimeScale = 0.5f;
        anim.Process(new List<AnimationDefinition>
        {
            new() { Type = AnimationType.Alpha, HideBeforeStart = true, DelayedStart = 2, From = 0, To = 1, Duration = 0.5f, EaseType = EaseType.Linear },
        }, WindowAction.Open);
        Ui.Seconds(3.9f); // under 2 s of game time at half speed
        Assert.Equal(0f, UiHost.Alpha(o));
        Ui.Seconds(0.4f);
        // 4.3 s of real time is 0.3 s past the delay. The fade itself runs on unscaled time, so
        // alpha is near 0.3 / 0.5 = 0.6; the range leaves room for frame rounding.
        Assert.InRange(UiHost.Alpha(o), 0.2f, 1f);
    }

    [Fact]
    public void Animations_run_on_unscaled_time_so_a_paused_game_still_finishes_them()
    {
        var o = Obj();
        int finished = 0;
        Ui.Host.Clock.TimeScale = 0;
        o.AddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Nothing, Settings(0.5f, scale: (1, 2)), WindowAction.Close, _ => finished++);
        // 0.7 s is beyond the 0.5 s scale but short of the default fade's 1 s, so the end of the
        // run does not wait for that fade.
        Ui.Seconds(0.7f);
        Assert.Equal(1, finished);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_ping_pong_fade_keeps_going_while_moves_play_once_from_the_saved_place()
    {
        var anim = Bare();
        var o = anim.SceneObject;
        // This is the place the moves return to. MoveFrom and MoveTo act as offsets from it: a
        // move starts 100 to the right and, with MoveTo at zero, ends exactly here.
        o.RectTransform!.AnchoredPosition = new Vector2(10, 20);
        int finished = 0;
        anim.FinishedAnimationCallback = _ => finished++;
        anim.Process(new List<AnimationDefinition>
        {
            new() { Type = AnimationType.Alpha, From = 0, To = 1, Duration = 0.5f, EaseType = EaseType.Linear, LoopType = LoopType.PingPong },
        }, WindowAction.Open);
        var move = new List<AnimationDefinition>
        {
            new() { Type = AnimationType.Position, MoveFrom = new Vector3(100, 0, 0), MoveTo = Vector3.Zero, Duration = 0.3f, LoopType = LoopType.Restart },
        };
        var start = o.Transform.LocalPosition;
        anim.Process(move, WindowAction.Close);
        // Longer than the 0.3 s move. Although its loop type is Restart, the move plays once and
        // rests at the start position.
        Ui.Seconds(0.55f);
        Assert.Equal(start, o.Transform.LocalPosition);
        anim.Process(move, WindowAction.Close);
        Ui.Step(2);
        Assert.True(o.Transform.LocalPosition.X > start.X, "a second move starts again from the saved place");
        Ui.Seconds(0.5f);
        Assert.Equal(start, o.Transform.LocalPosition);
        Assert.Equal(2, finished); // each move run ended; the fade never does
        float a1 = UiHost.Alpha(o);
        Ui.Seconds(0.25f);
        // A full there-and-back cycle takes 1 s, so just after 1.05 s alpha is low and rising. A
        // quarter second later it has climbed by about 0.25 / 0.5 = 0.5, which a stopped fade
        // could not do.
        Assert.NotEqual(a1, UiHost.Alpha(o), 2);
    }

    [Fact]
    public void Playing_on_an_inactive_object_does_nothing_at_all()
    {
        var o = Obj();
        o.SetActive(false);
        var anim = o.AddComponent<AnimateComponent>();
        int finished = 0;
        // Unlike settings with nothing switched on, which end at once, a run on an inactive object
        // reports no end: neither the Destroy action nor the callback happens, so a caller must
        // not wait for them.
        anim.Setup(FinishedAnimationAction.Destroy, Settings(0.1f, fade: (1, 0)), WindowAction.Close, _ => finished++);
        Ui.Seconds(1);
        Assert.True(o.Exists());
        Assert.Equal(0, finished);
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void Clearing_removes_the_animation_tweens_at_once()
    {
        var o = Obj();
        var anim = o.AddComponent<AnimateComponent>();
        // One frame is enough to get the default fade going; its tween is filed under the name for
        // the Open action.
        Ui.Step();
        Assert.True(Tween.IsRunning(o, AnimateComponent.TweenName(WindowAction.Open)));
        anim.ClearAnimation();
        // Checked without another step, because the tweens must be gone when ClearAnimation
        // returns.
        Assert.False(Tween.IsTweening(o));
    }
}
