/*
 * Drives an Animator through a small die state machine and checks when states change, which
 * parameters are used up and how time is counted. Make builds an animator on the Die controller
 * and records its events in the log; a test then sets parameters or calls Play, steps the host and
 * reads the state. Transitions are taken during a step, whereas Play and a new controller take
 * effect at once. The step that enters a state adds no time to it, so the counts of steps below
 * start after that one.
 */
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class AnimatorTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>A die: idle until thrown, the throw plays one second, then it rests until it clashes.</summary>
    private static AnimatorController Die()
    {
        var c = new AnimatorController("die")
            .Parameter("throw", AnimatorParameterType.Trigger)
            .Parameter("brokeRotate", AnimatorParameterType.Trigger)
            .Parameter("atkLost", AnimatorParameterType.Bool)
            .Parameter("power", AnimatorParameterType.Int);
        c.State("Idle", 1, loop: true);
        c.State("Throw", 1);
        c.State("Rest", 0.5f, loop: true);
        c.State("Clash", 0.5f);
        c.State("Lost", 0.5f);
        c.State("Shot", 0.5f, loop: true);
        // A null source means any state, so a throw can interrupt whatever is playing.
        c.Transition(null, "Throw").When("throw");
        c.Transition("Throw", "Rest").After(1);
        c.Transition("Rest", "Clash").When("brokeRotate");
        // After counts in plays of the state, not seconds: After(1) on the 0.5 s Clash is due
        // after 0.5 s. The two exits need opposite values of the bool, so exactly one is open.
        c.Transition("Clash", "Lost").After(1).When("atkLost");
        c.Transition("Clash", "Rest").After(1).When("atkLost", ConditionMode.IfNot);
        c.Transition("Rest", "Shot").When("power", ConditionMode.Greater, 0);
        c.Transition("Shot", "Rest").When("power", ConditionMode.Equals, 0).Blend(0.5f);
        return c;
    }

    private Animator Make()
    {
        var a = new SceneObject("die").AddComponent<Animator>();
        a.Controller = Die();
        // Handlers are attached after the controller is set, so the log begins with leaving Idle,
        // not with entering it.
        a.StateEntered += (_, s) => log.Add("enter " + s);
        a.StateExited += (_, s) => log.Add("exit " + s);
        return a;
    }

    [Fact]
    public void Starts_in_the_default_state_and_a_trigger_is_used_once()
    {
        var a = Make();
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger("throw");
        host.Step(Dt);
        Assert.Equal("Throw", a.CurrentState);
        Assert.False(a.IsTriggerSet("throw"));
        host.Step(Dt);
        Assert.Equal("Throw", a.CurrentState); // not restarted by the any-state transition
        Assert.Equal(0.25f, a.NormalizedTime, 4);
    }

    [Fact]
    public void A_timed_transition_fires_when_the_state_has_played_through()
    {
        var a = Make();
        a.SetTrigger("throw");
        host.Step(Dt);
        // Three steps bring the 1 s throw to 0.75, still short of its exit; the fourth reaches 1
        // and leaves.
        host.StepFrames(3, Dt);
        Assert.Equal("Throw", a.CurrentState);
        host.Step(Dt);
        Assert.Equal("Rest", a.CurrentState);
        Assert.Equal(new[] { "exit Idle", "enter Throw", "exit Throw", "enter Rest" }, log);
    }

    [Theory]
    [InlineData(true, "Lost")]
    [InlineData(false, "Rest")]
    public void Bools_choose_the_way_out_of_a_state(bool lost, string end)
    {
        var a = Make();
        a.Play("Rest");
        a.SetBool("atkLost", lost);
        a.SetTrigger("brokeRotate");
        host.Step(Dt);
        Assert.Equal("Clash", a.CurrentState);
        // Two steps of 0.25 s play the 0.5 s Clash through once, which opens its timed exits.
        host.StepFrames(2, Dt);
        Assert.Equal(end, a.CurrentState);
        Assert.Equal(lost, a.GetBool("atkLost")); // bools stay as set
    }

    [Fact]
    public void A_trigger_with_no_way_out_waits_until_one_opens()
    {
        var a = Make();
        a.Play("Throw");
        a.SetTrigger("brokeRotate");
        host.Step(Dt);
        Assert.True(a.IsTriggerSet("brokeRotate"));
        // The fourth step since Play completes the throw, and both changes, Throw to Rest and Rest
        // to Clash, happen within that one step. An unused trigger is kept until a transition
        // takes it or ResetTrigger clears it.
        host.StepFrames(3, Dt); // the throw ends and the die rests; the waiting trigger fires at once
        Assert.Equal("Clash", a.CurrentState);
        Assert.False(a.IsTriggerSet("brokeRotate"));
        a.SetTrigger("brokeRotate");
        a.ResetTrigger("brokeRotate");
        Assert.False(a.IsTriggerSet("brokeRotate"));
    }

    [Fact]
    public void Ints_compare_and_a_blend_keeps_the_source_current_until_it_ends()
    {
        var a = Make();
        var weights = new List<(string, float)>();
        // The Motion callback gets the state's blend weight as its last argument, which shows how
        // strongly Rest is applied during the blend.
        a.Controller!.GetState("Rest")!.Motion = (_, _, w) => weights.Add(("Rest", w));
        a.Play("Rest");
        a.SetInteger("power", 1);
        host.Step(Dt);
        Assert.Equal("Shot", a.CurrentState);
        a.SetInteger("power", 0);
        // This step only starts the 0.5 s blend. The next brings it to 0.25 / 0.5 = 0.5, and the
        // one after completes it and makes Rest current at weight 1.
        host.Step(Dt);
        Assert.Equal("Shot", a.CurrentState);
        Assert.Equal("Rest", a.NextState);
        Assert.True(a.IsInTransition);
        host.Step(Dt);
        Assert.Equal(0.5f, a.TransitionProgress, 4);
        Assert.Contains(("Rest", 0.5f), weights);
        host.Step(Dt);
        Assert.Equal("Rest", a.CurrentState);
        Assert.False(a.IsInTransition);
        Assert.Equal(1, weights[^1].Item2);
    }

    [Fact]
    public void Speed_scales_play_and_a_new_controller_starts_over()
    {
        var a = Make();
        a.Speed = 2;
        a.Play("Throw");
        // At speed 2 two steps count as 1 s, the whole throw.
        host.StepFrames(2, Dt);
        Assert.Equal("Rest", a.CurrentState);
        a.SetBool("atkLost", true);
        // Even an equal controller resets both the state and the parameters.
        a.Controller = Die();
        Assert.Equal("Idle", a.CurrentState);
        Assert.False(a.GetBool("atkLost"));
    }

    [Fact]
    public void A_paused_game_holds_the_animation_and_an_inactive_object_is_not_advanced()
    {
        var a = Make();
        a.Play("Throw");
        host.Clock.TimeScale = 0;
        // Eight steps are 2 s, twice the throw's length, so any time leaking through would have
        // moved the die on to Rest.
        host.StepFrames(8, Dt);
        Assert.Equal(0, a.NormalizedTime);
        host.Clock.TimeScale = 1;
        a.SceneObject.SetActive(false);
        host.StepFrames(8, Dt);
        a.SceneObject.SetActive(true);
        Assert.Equal("Throw", a.CurrentState);
        Assert.Equal(0, a.NormalizedTime);
    }
}
