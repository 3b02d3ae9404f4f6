/*
 * Checks that the host turns changes of the backend's window flags into focus and pause calls on
 * components. The test sets flags, steps the host and compares the calls each Watcher noted.
 */
using Engine.Backends;

namespace Engine.Tests.Core;

public class WindowStateTests
{
    private sealed class Watcher : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add("focus " + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
    }

    [Fact]
    public void Each_change_of_focus_or_minimising_reaches_awake_components_once_at_the_next_frame()
    {
        using var t = new TestHost();
        var active = new SceneObject("A").AddComponent<Watcher>();
        var hidden = new SceneObject("B").AddComponent<Watcher>();
        t.Step();
        hidden.SceneObject.SetActive(false); // awake and inactive: still told, as at quit
        var never = new SceneObject("C");
        never.SetActive(false);
        var sleeping = never.AddComponent<Watcher>(); // never awoken: not told

        t.Backend.IsFocused = false;
        Assert.Empty(active.Calls); // nothing between frames
        // The flag changes once over three steps, so a single "focus False" shows that changes are
        // told, not the state of every frame.
        t.Step(3);
        t.Backend.IsMinimised = true;
        t.Step();
        t.Backend.IsMinimised = false;
        t.Backend.IsFocused = true;
        t.Step(2);

        // Both flags go back before the same step; focus is told ahead of pause although
        // IsMinimised was set first.
        string[] expected = ["focus False", "pause True", "focus True", "pause False"];
        Assert.Equal(expected, active.Calls);
        Assert.Equal(expected, hidden.Calls);
        Assert.Empty(sleeping.Calls);
        Assert.True(t.Host.HasFocus);
        Assert.False(t.Host.IsPaused);
    }
}
