/*
 * Pins down, frame by frame, when the routine helpers, the routine wrapper and the timer call
 * back. RoutineProbe owns a GameHost and a scene object with a RoutineHost component; a test
 * starts an IEnumerator on it, moves the clock on with Step and compares the log, whose entries
 * begin with the frame number. Entries made inside Start, before any Step, carry frame 0. The
 * wrapper and timer tests use the same probe for its host and its clock. A probe holds a game host
 * and must be disposed.
 */
using System.Collections;
using DervinUtil;
using Engine;
using Engine.Tweens;

namespace Vantor.Tests.foundation.Routines;

/// <summary>A component that only hosts routines.</summary>
internal sealed class RoutineHost : Component;

/// <summary>Runs a built routine at a steady frame time and writes down what it reports, frame by frame.</summary>
internal sealed class RoutineProbe : IDisposable
{
    private readonly GameHost game = new();
    public readonly List<string> Log = new();
    public RoutineHost Host { get; }
    public float Dt { get; }

    public RoutineProbe(float dt)
    {
        Dt = dt;
        // Frame times as long as 20 seconds are used below, so the cap on delta time is lifted
        // well above them; a capped clock would make the timer sums wrong.
        game.Host.Clock.MaximumDeltaTime = 100;
        Host = new SceneObject("host").AddComponent<RoutineHost>();
        // One frame first, so the frame time is already the steady one when the routine starts.
        game.Host.Step(dt);
    }

    public int Frame { get; private set; }

    public Action OnStart => () => Log.Add($"{Frame}:start");
    public Action OnEnd => () => Log.Add($"{Frame}:end");
    public Action<float> Report => p => Log.Add($"{Frame}:{p:0.###}");

    public Routine Start(IEnumerator routine) => Host.StartRoutine(routine);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Counting up before the host steps gives everything logged during the step its own
            // number; the warm-up step in the constructor is not counted.
            Frame++;
            game.Host.Step(Dt);
        }
    }

    public void Dispose() => game.Dispose();
}

public sealed class RoutineUtilTests
{
    [Fact]
    public void The_plain_routine_reports_one_frame_in_at_once_and_ends_the_frame_after_passing_one()
    {
        using var p = new RoutineProbe(0.3f);
        p.Start(RoutineUtil.CreateRoutine(1f, p.OnStart, p.Report, p.OnEnd));
        p.Step(5);
        // Elapsed time over duration is not clamped: 0.3, 0.6, 0.9, then 1.2, and only the next
        // frame sees that 1 was reached and calls the end callback.
        Assert.Equal(["0:start", "0:0.3", "1:0.6", "2:0.9", "3:1.2", "4:end"], p.Log);
    }

    [Fact]
    public void The_event_library_twin_behaves_the_same()
    {
        using var p = new RoutineProbe(0.3f);
        p.Start(DervinUtil.RoutineUtil.CreateRoutine(1f, p.OnStart, p.Report, p.OnEnd));
        p.Step(5);
        Assert.Equal(["0:start", "0:0.3", "1:0.6", "2:0.9", "3:1.2", "4:end"], p.Log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_duration_of_zero_or_less_starts_and_ends_in_one_step_without_a_report(float duration)
    {
        using var p = new RoutineProbe(0.3f);
        p.Start(RoutineUtil.CreateRoutine(duration, p.OnStart, p.Report, p.OnEnd));
        Assert.Equal(["0:start", "0:end"], p.Log);
    }

    [Fact]
    public void The_inverse_routine_reports_one_minus_the_ratio_and_ends_below_zero()
    {
        using var p = new RoutineProbe(0.3f);
        p.Start(RoutineUtil.CreateRoutineWithInversePercentage(1f, p.OnStart, p.Report, p.OnEnd));
        p.Step(5);
        // Each value is 1 minus the unclamped ratio, so the overshoot of 1.2 comes out as -0.2; a
        // report callback has to cope with a value below zero.
        Assert.Equal(["0:start", "0:0.7", "1:0.4", "2:0.1", "3:-0.2", "4:end"], p.Log);
    }

    [Fact]
    public void Curve_forms_report_the_curve_at_the_ratio_or_at_its_inverse()
    {
        using var p = new RoutineProbe(0.5f);
        var values = new List<float>();
        p.Start(RoutineUtil.CreateRoutine(1f, null, v => values.Add(v), null, AnimationCurve.Linear(0, 0, 1, 10)));
        p.Step(3);
        // Ratios 0.5 and 1 on a line from 0 to 10 give 5 and 10; a ratio of exactly 1 already ends
        // the reports. Null start and end callbacks are accepted.
        Assert.Equal([5f, 10f], values);

        values.Clear();
        p.Start(RoutineUtil.CreateRoutineWithInversePercentage(1f, null, v => values.Add(v), null, AnimationCurve.Linear(0, 0, 1, 10), 0f));
        p.Step(3);
        Assert.Equal([5f, 0f], values);
    }

    [Fact]
    public void A_delayed_form_waits_its_delay_of_game_time_before_it_starts()
    {
        using var p = new RoutineProbe(0.25f);
        p.Start(RoutineUtil.CreateRoutine(0.5f, p.OnStart, p.Report, p.OnEnd, 0.5f));
        Assert.Empty(p.Log);
        p.Step(5);
        // A delay of 0.5 is two frames of 0.25. The start and the first report, 0.25 / 0.5 = 0.5,
        // then fall in the same frame 2.
        Assert.Equal(["2:start", "2:0.5", "3:1", "4:end"], p.Log);
    }

    [Fact]
    public void The_bouncy_routine_rises_over_the_first_half_and_falls_over_the_second_with_one_start_and_one_end()
    {
        using var p = new RoutineProbe(0.25f);
        p.Start(RoutineUtil.CreateBouncyRoutine(2f, p.OnStart, p.Report, p.OnEnd));
        p.Step(10);
        // The duration covers both halves, 1 second each. The fall's first report, 0.75, comes in
        // frame 4, right after the peak, so the turn costs no silent frame.
        Assert.Equal(["0:start", "0:0.25", "1:0.5", "2:0.75", "3:1", "4:0.75", "5:0.5", "6:0.25", "7:0", "8:end"], p.Log);
    }

    [Fact]
    public void The_endless_bouncy_routine_stays_within_zero_and_one_and_skips_a_report_at_each_turn()
    {
        using var p = new RoutineProbe(0.3f);
        var reports = new List<(int Frame, float Value)>();
        // Here 0.6 is the length of one leg, not of the whole bounce: the first frame reports 0.3
        // / 0.6 = 0.5.
        var r = p.Start(RoutineUtil.CreateInfiniteBouncyRoutine(0.6f, v => reports.Add((p.Frame, v))));
        p.Step(12);
        Assert.True(r.IsRunning);
        Assert.All(reports, x => Assert.InRange(x.Value, 0f, 1f));
        int[] silentFrames = Enumerable.Range(0, 13).Except(reports.Select(x => x.Frame)).ToArray();
        Assert.NotEmpty(silentFrames);
        // Up to 1, a silent turn, down to 0, a silent turn, up again.
        Assert.Equal([0.5f, 1f, 1f], reports.Take(3).Select(x => MathF.Round(x.Value, 3)));
        Assert.Contains(reports, x => x.Value == 0f);
        r.Stop();
    }

    /// <summary>
    /// From red to blue: -1 is clamped to 0 and gives red, 0.5 gives half of each, 2 is clamped to
    /// 1 and gives blue. Alpha is 0 although both input colours have alpha 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void ChangeColor_clamps_the_progress_and_hands_red_green_blue_with_alpha_zero(float p, float r, float g, float b)
    {
        Color? got = null;
        RoutineUtil.ChangeColor(c => got = c, new Color(1, 0, 0, 1), new Color(0, 0, 1, 1))(p);
        Assert.Equal(new Color(r, g, b, 0), got);
    }

    [Fact]
    public void ChangeColor_without_a_changer_does_nothing()
    {
        var act = RoutineUtil.ChangeColor(null, Color.Red, Color.Blue);
        act(0.5f);
    }
}

public sealed class RoutineWrapperTests
{
    /// <summary>
    /// An iterator body runs nothing until it is first advanced, so an empty list proves that a
    /// routine was not started, and the first tick lands inside Run.
    /// </summary>
    private static IEnumerator Frames(int n, List<int> ticks)
    {
        for (int i = 0; i < n; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_run_asked_for_while_one_is_going_is_ignored_and_the_wrapper_is_idle_again_after()
    {
        using var p = new RoutineProbe(0.1f);
        var wrapper = new RoutineWrapper(p.Host);
        Assert.True(wrapper.IsFinished);
        var first = new List<int>();
        var second = new List<int>();
        wrapper.Run(Frames(3, first));
        Assert.True(wrapper.IsRunning);
        wrapper.Run(Frames(3, second));
        p.Step(4);
        Assert.Equal([0, 1, 2], first);
        Assert.Empty(second);
        Assert.True(wrapper.IsFinished);

        wrapper.Run(Frames(1, second));
        Assert.Equal([0], second);
    }

    [Fact]
    public void Abort_stops_the_running_routine()
    {
        using var p = new RoutineProbe(0.1f);
        var wrapper = new RoutineWrapper(p.Host);
        var ticks = new List<int>();
        wrapper.Abort();
        wrapper.Run(Frames(10, ticks));
        p.Step(2);
        wrapper.Abort();
        p.Step(3);
        // Tick 0 comes from Run, 1 and 2 from the two steps; the three steps after Abort add none.
        Assert.Equal([0, 1, 2], ticks);
        Assert.False(wrapper.IsRunning);
    }
}

public sealed class MyTimerTests
{
    [Fact]
    public void A_new_timer_is_locked_in_its_first_frame_and_unlocked_once_the_clock_moved()
    {
        using var p = new RoutineProbe(0.1f);
        var timer = new MyTimer(120);
        Assert.True(timer.Locked);
        Assert.False(timer.Unlocked);
        // A new timer counts as having just used up its 120 seconds, and since unlocking needs
        // strictly more, it is locked until the next frame adds 0.1.
        Assert.Equal(120f, timer.Elapsed);
        p.Step();
        Assert.True(timer.Unlocked);
        Assert.True(timer.TimesUp);
        Assert.Equal(1f, timer.ElapsedPercentage);
    }

    [Fact]
    public void Activate_locks_for_the_whole_length_and_only_strictly_more_time_unlocks()
    {
        using var p = new RoutineProbe(20f);
        var timer = new MyTimer(120);
        timer.Activate();
        Assert.Equal(0f, timer.ElapsedPercentage);
        Assert.Equal(1f, timer.InvertedElapsedPercentage);
        p.Step(3);
        Assert.True(timer.Locked);
        Assert.Equal(0.5f, timer.ElapsedPercentage, 4);
        p.Step(3);
        Assert.Equal(120f, timer.Elapsed, 3);
        Assert.True(timer.Locked); // exactly the length is still locked
        p.Step();
        Assert.True(timer.Unlocked);
        // Seven steps of 20 make 140 seconds against 120, so Remaining goes negative while the
        // percentage stays clamped at 1.
        Assert.True(timer.Remaining < 0);
        Assert.Equal(1f, timer.ElapsedPercentage);
    }

    [Fact]
    public void ForceUnlock_ends_the_lock_at_once()
    {
        using var p = new RoutineProbe(1f);
        var timer = new MyTimer(60);
        timer.Activate();
        p.Step();
        timer.ForceUnlock();
        Assert.Equal(0f, timer.Remaining);
        p.Step();
        Assert.True(timer.Unlocked);
    }

    [Fact]
    public void The_reporting_timer_routine_waits_a_frame_then_reports_elapsed_and_remaining_until_its_time()
    {
        using var p = new RoutineProbe(0.5f);
        var reports = new List<string>();
        bool ended = false;
        p.Start(MyTimer.SimpleTimerRoutine(1f, () => ended = true, (e, r) => reports.Add($"{p.Frame}:{e}/{r}")));
        Assert.Empty(reports);
        p.Step(4);
        Assert.Equal(["1:0.5/0.5", "2:1/0"], reports);
        Assert.True(ended);
    }

    [Fact]
    public void The_plain_timer_routine_calls_back_after_its_time()
    {
        using var p = new RoutineProbe(0.5f);
        int calls = 0;
        p.Start(MyTimer.SimpleTimerRoutine(1f, () => calls++));
        p.Step();
        Assert.Equal(0, calls);
        p.Step();
        // Two frames of 0.5 reach exactly 1 second and that is enough, unlike the lock of MyTimer,
        // which needs strictly more time.
        Assert.Equal(1, calls);
    }
}
