/*
 * Checks when destroyed objects and components stop existing: at the end of the frame for Destroy,
 * at once for DestroyImmediate, and after scaled time for a delayed Destroy. The C# references
 * stay usable after destruction, so the tests ask Exists, which also accepts null. KillOnUpdate
 * calls Destroy from inside a frame, so that the state between the call and the end of the frame
 * can be observed.
 */
using Engine;

namespace Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_acts_at_end_of_frame_and_cascades_to_children()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var killer = new SceneObject("killer").AddComponent<KillOnUpdate>();
        killer.Victim = parent;
        bool seenAliveAfterCall = false;
        // Runs inside the killer's Update, right after Destroy, and records that parent and child
        // are both still alive at that point.
        killer.AfterKill = () => seenAliveAfterCall = parent.Exists() && child.Exists();
        t.Step(); // Start frame: the killer's first Update destroys
        Assert.True(seenAliveAfterCall);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void DestroyImmediate_acts_at_once()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        SceneObject.DestroyImmediate(o);
        Assert.False(o.Exists());
        Assert.False(p.Exists());
        // The probe's log is an ordinary list and can still be read once the component is gone.
        Assert.Contains("p.OnDestroy", p.Log);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        SceneObject.Destroy(p);
        t.Step();
        Assert.True(o.Exists());
        Assert.False(p.Exists());
        Assert.Null(o.GetComponent<Probe>());
    }

    [Fact]
    public void Exists_is_false_for_null_and_destroyed()
    {
        using var t = new TestHost();
        SceneObject? none = null;
        Assert.False(none.Exists());
        var o = new SceneObject("o");
        Assert.True(o.Exists());
        SceneObject.DestroyImmediate(o);
        Assert.False(o.Exists());
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // Twenty frames of 0.02 s reach 0.4 s, short of the 0.5 s delay; ten more reach 0.6 s and
        // pass it.
        t.Step(20, 0.02f); // 0.4 s
        Assert.True(o.Exists());
        t.Step(10, 0.02f);
        Assert.False(o.Exists());
    }

    private sealed class KillOnUpdate : Component
    {
        public SceneObject? Victim;
        public Action? AfterKill;
        protected internal override void Update()
        {
            // Exists is false for a null or destroyed victim, so later frames neither destroy it
            // again nor call AfterKill.
            if (Victim.Exists())
            {
                SceneObject.Destroy(Victim);
                AfterKill?.Invoke();
            }
        }
    }
}
