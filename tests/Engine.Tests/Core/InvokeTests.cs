/*
 * Checks calls scheduled by method name on a component, with a delay, repeated or cancelled. Each
 * test attaches a Target, schedules its Ping and steps the host by known amounts of time, then
 * reads how often Ping ran. The delays count scaled time, so a time scale of zero holds them
 * still.
 */
using Engine;

namespace Engine.Tests.Core;

public class InvokeTests
{
    private sealed class Target : Component
    {
        public int Calls;
        /// <summary>
        /// Found only through the string "Ping", which also shows that private methods can be
        /// called. Renaming it breaks the tests at run time, not at build time.
        /// </summary>
        private void Ping() => Calls++;
    }

    [Fact]
    public void A_named_call_runs_after_its_delay_of_scaled_time()
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        c.Invoke("Ping", 0.5f);
        Assert.True(c.IsInvoking("Ping"));
        // Four frames of 0.1 s reach 0.4 s, so nothing has run yet; the fifth reaches the delay of
        // 0.5 s.
        t.Step(4, 0.1f);
        Assert.Equal(0, c.Calls);
        t.Step(1, 0.1f);
        Assert.Equal(1, c.Calls);
        Assert.False(c.IsInvoking("Ping"));
    }

    [Fact]
    public void A_zero_delay_call_runs_in_the_next_frame()
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        t.Step();
        c.Invoke("Ping", 0);
        // Even without a delay the call is not made inside Invoke itself; it waits for the next
        // frame.
        Assert.Equal(0, c.Calls);
        t.Step();
        Assert.Equal(1, c.Calls);
    }

    /// <summary>
    /// Names the three ways to drop a pending call; the switch in the test below must have a case
    /// for each.
    /// </summary>
    public static TheoryData<string> Cancels => new() { "byName", "all", "destroy" };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Cancelled_calls_never_run(string how)
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        c.Invoke("Ping", 0.1f);
        switch (how)
        {
            case "byName": c.CancelInvoke("Ping"); break;
            case "all": c.CancelInvoke(); break;
            case "destroy": SceneObject.DestroyImmediate(c.SceneObject); break;
        }
        t.Step(20);
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void Pending_calls_run_on_an_inactive_object_and_freeze_with_time_scale_zero()
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        c.Invoke("Ping", 0.2f);
        c.SceneObject.SetActive(false);
        // With a scale of 0, thirty frames of 0.1 s add no scaled time. Back at 1, three frames
        // give 0.3 s and pass the 0.2 s delay, even though the object is inactive.
        t.Host.Clock.TimeScale = 0;
        t.Step(30, 0.1f);
        Assert.Equal(0, c.Calls);
        t.Host.Clock.TimeScale = 1;
        t.Step(3, 0.1f);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled()
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        c.InvokeRepeating("Ping", 0.1f, 0.1f);
        // The first call is due at 0.1 s and then one every 0.1 s, so ten frames of that length
        // make exactly ten calls.
        t.Step(10, 0.1f);
        Assert.Equal(10, c.Calls);
        c.CancelInvoke("Ping");
        t.Step(10, 0.1f);
        Assert.Equal(10, c.Calls);
    }

    [Fact]
    public void An_unknown_method_name_fails_at_the_call()
    {
        using var t = new TestHost();
        var c = new SceneObject("o").AddComponent<Target>();
        // The name is looked up when Invoke is called, so the error appears here without any frame
        // being stepped.
        Assert.Throws<MissingMethodException>(() => c.Invoke("Nope", 1));
    }
}
