/*
 * Drives tweens frame by frame through a real engine host and checks values, completion, looping,
 * delays, killing and time bases. A test creates tweens, steps the host by a fixed time and reads
 * the property the setter wrote. With quarter-second frames a one-second tween takes four steps,
 * which is how the expected numbers are derived. Tweens belong to a target object, and that target
 * decides their default clock and which kill calls reach them.
 */
using System.Numerics;
using Engine.Board;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // A quarter second per frame keeps every sample point exact in binary.
    private const float Dt = 0.25f;
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test has its own host, clock and
    /// value. The tween calls do not name the host, yet stepping it is what advances them.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    private float value;

    [Theory]
    [InlineData(EaseType.Linear, 1, 0.25f)]
    [InlineData(EaseType.Linear, 2, 0.5f)]
    [InlineData(EaseType.InQuad, 2, 0.25f)]
    [InlineData(EaseType.OutQuad, 3, 0.9375f)]
    [InlineData(EaseType.Linear, 4, 1f)]
    [InlineData(EaseType.OutBack, 4, 1f)]
    public void The_value_is_computed_from_the_clock(EaseType ease, int frames, float expected)
    {
        // Progress is elapsed time over duration, passed through the ease. OutQuad after three
        // frames has progress 0.75 and gives 1 - 0.25² = 0.9375.
        Tween.Float(this, 0, 1, 1f, v => value = v).SetEase(ease);
        host.StepFrames(frames, Dt);
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void A_delay_holds_the_property_and_the_start_value_is_taken_when_it_ends()
    {
        value = 10;
        // The getter is what lets the start value be read late. Reading it at creation would start
        // from 10 and make the property jump back when the delay ends.
        var t = Tween.To(this, () => value, v => value = v, 20, 1f).SetDelay(0.5f).SetEase(EaseType.Linear);
        host.Step(Dt);
        value = 12; // changed by someone else during the delay
        host.Step(Dt);
        Assert.Equal(12, value); // the delay just ended: starts from the value it found
        Assert.True(t.IsActive);
        host.Step(Dt);
        // A quarter of the way from 12 to 20 is 12 + 8 * 0.25 = 14.
        Assert.Equal(14, value, 4);
        host.StepFrames(3, Dt);
        Assert.Equal(20, value);
        Assert.True(t.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5, 0.25f)]
    [InlineData(LoopType.Restart, 6, 0.5f)]
    [InlineData(LoopType.PingPong, 5, 0.75f)]
    [InlineData(LoopType.PingPong, 6, 0.5f)]
    [InlineData(LoopType.PingPong, 9, 0.25f)]
    [InlineData(LoopType.Incremental, 5, 1.25f)]
    [InlineData(LoopType.Incremental, 10, 2.5f)]
    public void Loops_restart_run_back_and_forth_or_go_on(LoopType type, int frames, float expected)
    {
        // Five frames are 1.25 cycles. Restart is 0.25 into its second run, PingPong is 0.25 into
        // its way back and shows 0.75, and Incremental adds the finished cycle to give 1.25. By
        // frame nine PingPong runs forward again.
        Tween.Float(this, 0, 1, 1f, v => value = v).SetEase(EaseType.Linear).SetLoops(3, type);
        host.StepFrames(frames, Dt);
        Assert.Equal(expected, value, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.PingPong, 1f)]
    [InlineData(LoopType.Incremental, 3f)]
    public void A_looped_tween_completes_after_its_last_cycle_at_its_end_value(LoopType type, float end)
    {
        int completions = 0;
        Tween.Float(this, 0, 1, 1f, v => value = v).SetEase(EaseType.Linear).SetLoops(3, type).OnComplete(() => completions++);
        // Three one-second cycles take twelve frames, so after eleven nothing may have completed.
        // PingPong ends on 1 because its third cycle runs forward. The extra frames after the end
        // check that completion is not raised again.
        host.StepFrames(11, Dt);
        Assert.Equal(0, completions);
        host.Step(Dt);
        Assert.Equal(1, completions);
        Assert.Equal(end, value, 5);
        host.StepFrames(4, Dt);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        bool done = false;
        var t = Tween.Float(this, 0, 1, 0.5f, v => value = v).SetLoops(-1, LoopType.PingPong).OnComplete(() => done = true);
        // 400 frames are 100 seconds, or 200 cycles of this half-second tween.
        host.StepFrames(400, Dt);
        Assert.False(done);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void Completion_comes_in_the_frame_the_end_value_is_applied_after_every_value_of_that_frame()
    {
        var seen = new List<string>();
        float other = 0;
        // The text captures both values at callback time. The second tween was created later, yet
        // its value for the frame, 8 * 0.5 = 4, is already in place, so callbacks must wait until
        // the frame's values are written.
        Tween.Float(this, 0, 1, 0.5f, v => value = v).OnComplete(() => seen.Add($"done at frame {host.Clock.FrameCount} with {value} and {other}"));
        Tween.Float(this, 0, 8, 1f, v => other = v).SetEase(EaseType.Linear);
        host.Step(Dt);
        Assert.Empty(seen);
        host.Step(Dt);
        Assert.Equal(new[] { "done at frame 2 with 1 and 4" }, seen);
    }

    [Fact]
    public void A_zero_length_tween_completes_in_a_later_frame_never_in_the_creating_call()
    {
        var calls = new List<int>();
        var owner = new SceneObject("owner").AddComponent<Starter>();
        // This tween is born inside the Update of frame 1, unlike the next one, which exists
        // before the first step. Its value appears in frame 1 but its completion waits for frame
        // 2. The other one logs negative frame numbers so the two can be told apart.
        owner.Make = () => Tween.Float(owner, 0, 5, 0, v => value = v).OnComplete(() => calls.Add(host.Clock.FrameCount));
        Tween.Float(this, 0, 1, 0, _ => { }).OnComplete(() => calls.Add(-host.Clock.FrameCount));
        Assert.Empty(calls);
        host.Step(Dt); // the starter makes its tween in this frame's Update
        Assert.Equal(5, value); // the end value is applied at once
        Assert.Equal(new[] { -1 }, calls);
        host.Step(Dt);
        Assert.Equal(new[] { -1, 2 }, calls);
    }

    private sealed class Starter : Component
    {
        public Action? Make;

        protected internal override void Update()
        {
            Make?.Invoke();
            // Cleared after the first run, otherwise every later Update would start another tween.
            Make = null;
        }
    }

    [Fact]
    public void Tweens_on_the_same_property_coexist_and_the_newest_writes_last()
    {
        var a = Tween.Float(this, 0, 10, 1f, v => value = v).SetEase(EaseType.Linear);
        host.Step(Dt);
        var b = Tween.Float(this, 100, 200, 1f, v => value = v).SetEase(EaseType.Linear);
        host.Step(Dt);
        // In this frame the older tween writes 5 and the newer one 100 + 25 = 125. Both run, and
        // the later write is the one that remains.
        Assert.Equal(125, value, 4);
        Assert.True(a.IsActive && b.IsActive);
        host.StepFrames(2, Dt);
        Assert.True(a.IsComplete); // the older one ran out on its own
        Assert.True(b.IsActive);
    }

    [Fact]
    public void Kills_by_target_by_property_and_by_name_leave_the_rest_running()
    {
        var go = new SceneObject("panel");
        var other = new SceneObject("other");
        bool killedCompleted = false;
        var scale = go.Transform.TweenLocalScale(2, 1f).SetName("AnimateComponent: Open").OnComplete(() => killedCompleted = true);
        var alpha = Tween.Alpha(go, 0, 1, 1f, _ => { }).SetName("AnimateComponent: Close");
        var move = go.Transform.TweenLocalPosition(Vector3.One, 1f).SetName("slide");
        var elsewhere = other.Transform.TweenLocalScale(2, 1f).SetName("AnimateComponent: Open");

        Assert.Equal(1, Tween.KillTweensOf(go, TweenProperty.Alpha));
        Assert.True(alpha.IsKilled);
        // The alpha tween's name matches too, but it is already killed and no longer counts. The
        // tween on the other object shares the text and is left alone because the target must
        // match as well.
        Assert.Equal(1, Tween.KillNameContaining(go, "AnimateComponent"));
        Assert.True(scale.IsKilled);
        Assert.True(move.IsActive && elsewhere.IsActive);
        Assert.Equal(1, Tween.KillTweensOf(go)); // the object stands for its transform
        Assert.True(move.IsKilled && elsewhere.IsActive);

        // Eight frames are two seconds, twice the tweens' length, so a killed tween that still ran
        // or completed would show up here.
        host.StepFrames(8, Dt);
        Assert.False(killedCompleted);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector3(2), other.Transform.LocalScale);
    }

    [Fact]
    public void Running_by_name_covers_delayed_tweens_and_ends_with_completion()
    {
        var go = new SceneObject("w");
        // One second of delay and half a second of motion make six frames. Five frames are
        // therefore still inside the run, and the sixth ends it.
        go.Transform.TweenLocalScale(0.5f, 0.5f).SetDelay(1).SetName("fade");
        Assert.True(Tween.IsRunning(go, "fade"));
        Assert.False(Tween.IsRunning(go, "other"));
        Assert.True(go.Transform.IsTweening(TweenProperty.Scale));
        host.StepFrames(5, Dt);
        Assert.True(Tween.IsRunning(go, "fade"));
        host.Step(Dt);
        Assert.False(Tween.IsRunning(go, "fade"));
        Assert.False(go.Transform.IsTweening());
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        var go = new SceneObject("gone");
        bool done = false;
        go.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => done = true);
        host.Step(Dt);
        SceneObject.Destroy(go);
        host.StepFrames(6, Dt);
        Assert.False(done);
        // The runner must also let go of the tween, not just stop writing to it.
        Assert.Equal(0, TweenRunner.For(host).Count);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_ui_tweens_default_to_unscaled()
    {
        var ui = new SceneObject("button", rect: true);
        var world = new SceneObject("die");
        float scaled = 0, unscaled = 0, forced = 0;
        // No time base is set on these two, so it comes from the target: the plain object gives
        // scaled time, the object with a rect gives unscaled time.
        var a = Tween.Float(world, 0, 1, 1f, v => scaled = v).SetEase(EaseType.Linear);
        var b = Tween.Float(ui.Transform, 0, 1, 1f, v => unscaled = v).SetEase(EaseType.Linear);
        Tween.Float(world, 0, 1, 1f, v => forced = v).SetEase(EaseType.Linear).SetUnscaled();
        Assert.Equal(TimeBase.Scaled, a.TimeBase);
        Assert.Equal(TimeBase.Unscaled, b.TimeBase);
        host.Clock.TimeScale = 0;
        host.StepFrames(2, Dt);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 5);
        Assert.Equal(0.5f, forced, 5);
        host.Clock.TimeScale = 2;
        // The scaled tween stood still while the time scale was 0. One frame at scale 2 then
        // counts as 0.25 * 2 = 0.5 s.
        host.Step(Dt);
        Assert.Equal(0.5f, scaled, 5);
    }

    [Fact]
    public void A_popup_scale_with_elastic_ease_overshoots_and_ends_exactly_at_one()
    {
        var popup = new SceneObject("popup", rect: true);
        popup.Transform.LocalScale = Vector3.Zero;
        bool done = false;
        // An amplitude of 0.1 acts as 1, so the curve peaks near 1.42. Half a second is 30 frames
        // at 60 per second, just the length of the loop below.
        popup.Transform.TweenLocalScale(1, 0.5f).SetEase(EaseType.OutElastic, 0.1f, 0.25f).OnComplete(() => done = true);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step(1 / 60f);
            peak = MathF.Max(peak, popup.Transform.LocalScale.X);
        }
        Assert.True(peak > 1.2f);
        Assert.True(done);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void Rotate_by_turns_through_full_turns_and_incremental_loops_carry_on()
    {
        var ring = new SceneObject("ring");
        ring.Transform.TweenRotateBy(new Vector3(0, 0, 180), 1f).SetLoops(-1, LoopType.Incremental);
        host.StepFrames(2, Dt);
        Assert.Equal(90, ring.Transform.LocalEulerAngles.Z, 2);
        host.StepFrames(4, Dt); // 1.5 cycles in: 270 degrees
        Assert.Equal(270, ring.Transform.LocalEulerAngles.Z, 2);
        host.StepFrames(2, Dt);
        // The angle may come out just below 360 or just above 0, which are the same direction.
        // Adding 0.01 before wrapping moves 359.995 to 0.005, so both sides compare as 0.
        Assert.Equal(0, MathUtil.Wrap360(ring.Transform.LocalEulerAngles.Z + 0.01f), 1);
    }

    [Fact]
    public void A_punch_swings_out_and_returns_to_the_start_scale()
    {
        var badge = new SceneObject("badge");
        float max = 0;
        // The punch is added to the starting scale, so 1.5 allows at most about 2.5. The loop's 24
        // frames cover the 0.4 s, after which the scale must be back at exactly 1.
        badge.Transform.TweenPunchScale(new Vector3(1.5f), 0.4f, vibrato: 1, elasticity: 1);
        for (int i = 0; i < 24; i++)
        {
            host.Step(1 / 60f);
            max = MathF.Max(max, badge.Transform.LocalScale.X);
        }
        Assert.True(max > 1.9f);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        Assert.False(badge.Transform.IsTweening());
    }

    [Fact]
    public void Rotation_and_anchored_position_tweens_reach_their_targets()
    {
        var rig = new SceneObject("rig");
        var panel = new SceneObject("panel", rect: true);
        var target = MathUtil.Euler(0, 90, 0);
        rig.Transform.TweenRotation(target, 1f).SetEase(EaseType.InOutQuad);
        panel.RectTransform!.TweenAnchoredPosition(new Vector2(0, -612), 0.5f);
        host.StepFrames(2, Dt);
        Assert.Equal(45, rig.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector2(0, -612), panel.RectTransform!.AnchoredPosition);
        host.StepFrames(2, Dt);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Transform.Rotation, target)) > 0.99999f);
    }

    [Fact]
    public void A_camera_zoom_tween_is_killed_with_the_rest_of_the_rig()
    {
        var rig = CameraRig.Create(new Vector3(0, 20, -10), 0, 60, 70);
        rig.Camera.TweenFieldOfView(30, 1f).SetEase(EaseType.Linear);
        rig.Transform.TweenPosition(new Vector3(4, 20, -10), 1f);
        host.StepFrames(2, Dt);
        // Half way from 70 to 30 is 50, and the value must still be there after the kills and four
        // more frames.
        Assert.Equal(50, rig.FieldOfView, 3);
        Assert.Equal(1, Tween.KillTweensOf(rig.Camera));
        // The camera's tween is gone by now, so the count of one is the position tween, found
        // through the object that owns the transform.
        Assert.Equal(1, Tween.KillTweensOf(rig.SceneObject));
        host.StepFrames(4, Dt);
        Assert.Equal(50, rig.FieldOfView, 3);
    }
}
