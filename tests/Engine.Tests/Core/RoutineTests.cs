/*
 * Pins down when a routine runs, waits, resumes and ends, and on which thread an await continues.
 * Every test gets a host and one component from Make, starts its work, then steps the host by hand
 * and compares a log, a flag or a frame number with what is expected. Time moves only with those
 * steps. Make hands over the host undisposed, so each test takes ownership of it with a using
 * variable.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (TestHost t, Host c) Make()
    {
        var t = new TestHost();
        var c = new SceneObject("r").AddComponent<Host>();
        return (t, c);
    }

    [Fact]
    public void A_routine_runs_synchronously_up_to_its_first_yield()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator R()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
        }
        c.StartRoutine(R());
        // Checked before any step: "a" was logged inside StartRoutine itself.
        Assert.Equal(new[] { "a" }, log);
        t.Step();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    /// <summary>
    /// Starts a routine from within a frame, ahead of the phase that resumes routines, and records
    /// the number of each frame in which it runs.
    /// </summary>
    private sealed class StartsRoutineEarly(Host c, List<int> frames) : IFrameSystem
    {
        private bool done;

        public void Tick(EngineHost host)
        {
            // Tick is called every frame; without this guard each one would start another routine
            // and frame numbers would repeat.
            if (done) return;
            done = true;
            c.StartRoutine(Record(host));
        }

        private IEnumerator Record(EngineHost host)
        {
            while (true)
            {
                frames.Add(host.Clock.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_before_the_routines_run_resumes_in_the_next_frame_not_the_same()
    {
        var (t, c) = Make();
        using var _ = t;
        var frames = new List<int>();
        // Input handlers (the UI's clicks) run in this phase, before the frame's routines.
        t.Host.AddSystem(FramePhase.AfterInput, new StartsRoutineEarly(c, frames));
        t.Step(3);
        // The start itself records frame 1. A routine resumed again in the frame that started it
        // would give 1, 1, 2 and so on.
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        // yield kind, time scale, frames of 0.1 s until resumed (-1: still waiting after 30 frames)
        { "scaled", 1f, 10 },
        { "scaled", 0f, -1 },
        { "scaled", 0.5f, 20 },
        { "realtime", 1f, 10 },
        { "realtime", 0f, 10 },
        { "until", 0f, 5 },
        { "nextframe", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_follow_their_time_base(string kind, float timeScale, int expectedFrames)
    {
        var (t, c) = Make();
        using var _ = t;
        t.Host.Clock.TimeScale = timeScale;
        int frame = 0;
        bool resumed = false;
        // The "until" condition captures the variable frame, not its value, so it follows the loop
        // below and turns true in step 5.
        object? Yield() => kind switch
        {
            "scaled" => new WaitForSeconds(1f),
            "realtime" => new WaitForSecondsRealtime(1f),
            "until" => new WaitUntil(() => frame >= 5),
            _ => null,
        };
        IEnumerator R()
        {
            yield return Yield();
            resumed = true;
        }
        c.StartRoutine(R());
        // Stays -1 if 30 steps pass without a resume, which is what scaled time at scale 0 must
        // give.
        int resumedAt = -1;
        // The counter is set before the step, so a wait that ends during the step reads and
        // reports that step's number. Example: 1 s of scaled time at scale 0.5 gains 0.05 s a step
        // and resumes in step 20.
        for (frame = 1; frame <= 30; frame++)
        {
            t.Host.Step(0.1f);
            if (resumed) { resumedAt = frame; break; }
        }
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        var p = c.SceneObject.AddComponent<Probe>();
        p.Log = log;
        t.Step(); // past Start
        // Drops the entries of the first frame, so the log holds just the frame under test.
        log.Clear();
        IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end");
        }
        // Runs up to its yield at once, outside a frame, so the end it waits for is that of the
        // next step.
        c.StartRoutine(R());
        t.Step();
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "end" }, log);
    }

    [Fact]
    public void A_nested_routine_runs_first_and_its_parent_resumes_when_it_ends()
    {
        var (t, c) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child1");
            yield return null;
            log.Add("child2");
        }
        IEnumerator Parent()
        {
            log.Add("parent1");
            // Yielding an iterator runs it as a nested routine straight away: "child1" is logged
            // before StartRoutine returns. When the child ends, the parent goes on in the same
            // step, with no frame lost between them.
            yield return Child();
            log.Add("parent2");
        }
        c.StartRoutine(Parent());
        Assert.Equal(new[] { "parent1", "child1" }, log);
        t.Step();
        Assert.Equal(new[] { "parent1", "child1", "child2", "parent2" }, log);
    }

    public static TheoryData<string> Stops => new() { "handle", "destroy", "deactivate" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopping_disposes_the_iterator_so_finally_runs(string how)
    {
        var (t, c) = Make();
        using var _ = t;
        bool cleaned = false, passed = false;
        IEnumerator R()
        {
            try
            {
                // Ten seconds are far longer than the single step taken before the stop, so the
                // routine is surely inside the try when it is stopped.
                yield return new WaitForSeconds(10);
                passed = true;
            }
            finally { cleaned = true; }
        }
        var r = c.StartRoutine(R());
        t.Step();
        switch (how)
        {
            case "handle": r.Stop(); break;
            // Destroying is given a step to take effect, while the other two ways must have
            // cleaned up by the time their call returns.
            case "destroy": SceneObject.Destroy(c.SceneObject); t.Step(); break;
            case "deactivate": c.SceneObject.SetActive(false); break;
        }
        Assert.True(cleaned);
        Assert.True(r.IsDone);
        // 700 steps of 1/60 s are about 11.7 s, longer than the wait of 10 s, so a routine that
        // was still alive would have set passed by now.
        t.Step(700);
        Assert.False(passed);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        var (t, c) = Make();
        using var _ = t;
        int ticks = 0;
        IEnumerator R()
        {
            while (true) { ticks++; yield return null; }
        }
        c.StartRoutine(R());
        c.Enabled = false;
        t.Step(3);
        // One tick from the start and one from each of the 3 steps.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_stopped()
    {
        var (t, c) = Make();
        using var _ = t;
        Exception? seen = null;
        // The exception must arrive here and not come out of Step, which would fail the test.
        t.Host.UnhandledError += (e, _) => seen = e;
        IEnumerator R()
        {
            // Puts the throw in a resumed part, so it happens during the host's step and not
            // inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("x");
        }
        var r = c.StartRoutine(R());
        t.Step();
        Assert.IsType<InvalidOperationException>(seen);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Awaits_resume_on_the_main_loop_in_a_later_frame()
    {
        var (t, c) = Make();
        using var _ = t;
        var tcs = new TaskCompletionSource();
        int resumedThread = -1, resumedFrame = -1;
        var starter = c.SceneObject.AddComponent<AsyncStarter>();
        // Can be set after the component is added, because Start does not run before the first
        // step.
        starter.Work = async () =>
        {
            await tcs.Task;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = t.Host.Clock.FrameCount;
        };
        t.Step(); // Start() kicks off the async method inside the frame
        // Completes the task from another thread. The await was begun inside a frame, so its
        // continuation has to go back to the host's loop instead of running on this worker.
        var worker = new Thread(() => tcs.SetResult());
        worker.Start();
        worker.Join();
        // The worker has finished, yet the continuation has not run: it waits for a step.
        Assert.Equal(-1, resumedFrame);
        t.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
        // Step 1 ran Start up to the await and step 2 ran the rest.
        Assert.Equal(2, resumedFrame);
    }

    private sealed class AsyncStarter : Component
    {
        public Func<Task>? Work;
        /// <summary>
        /// Returns to the host at the first unfinished await, so the frame does not wait for Work.
        /// </summary>
        protected internal override async void Start()
        {
            if (Work is not null) await Work();
        }
    }
}
