/*
 * Covers messages sent by method name, overlaps between trigger volumes, particle bursts and the
 * pool of effect objects. Each test class holds a host in a field; xUnit makes a new instance of
 * the class for every test, so each test has its own host, which exists before the first
 * SceneObject is made and is disposed at the end. Messages and the pool answer at once, overlaps
 * are found when the host steps, and a burst moves on with host steps or with direct calls to
 * Advance.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class MessageTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    private sealed class Spear : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Private, and called by name alone, so SendMessage has to reach methods that are not
        /// public.
        /// </summary>
        private void InitializePillum(Transform target) => Log.Add("init " + target.Name);
        public void ResetPillum(Transform target) => Log.Add("reset " + target.Name);
        public void Ping() => Log.Add("ping");
    }

    private sealed class Bystander : Component;

    [Fact]
    public void A_message_reaches_every_component_of_the_object_but_not_its_children()
    {
        var o = new SceneObject("figure");
        var a = o.AddComponent<Spear>();
        var b = o.AddComponent<Spear>();
        o.AddComponent<Bystander>();
        var child = new SceneObject("child", o.Transform).AddComponent<Spear>();
        var target = new SceneObject("defender").Transform;

        // The result counts the components that took the message: the two Spears, but neither the
        // Bystander nor the child's Spear.
        Assert.Equal(2, o.SendMessage("InitializePillum", target));
        Assert.Equal(2, o.SendMessage("ResetPillum", target));
        Assert.Equal(["init defender", "reset defender"], a.Log);
        Assert.Equal(a.Log, b.Log);
        Assert.Empty(child.Log);
    }

    [Fact]
    public void Missing_receivers_and_missing_arguments_are_fine()
    {
        var o = new SceneObject("plain");
        o.AddComponent<Bystander>();
        Assert.Equal(0, o.SendMessage("InitializePillum", o.Transform));
        var s = o.AddComponent<Spear>();
        // A method without parameters takes a message with an argument, too.
        Assert.Equal(1, o.SendMessage("Ping", 3));
        Assert.Equal(1, o.SendMessage("Ping"));
        Assert.Equal(["ping", "ping"], s.Log);
        // An argument of the wrong type finds no receiver.
        Assert.Equal(0, o.SendMessage("ResetPillum", "not a transform"));
    }
}

public sealed class TriggerTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    private sealed class Receiver : Component, ITriggerReceiver
    {
        public readonly List<string> Entered = new();
        public void OnTriggerEnter(TriggerVolume other) => Entered.Add(other.SceneObject.Tag);
    }

    private static (TriggerVolume Volume, Receiver Receiver) Make(string tag, Vector3 at, bool trigger)
    {
        // The tag is what the other side's Receiver logs, so it tells who was met.
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = at;
        var v = o.AddComponent<TriggerVolume>();
        // Two unscaled volumes overlap when their centres are less than 0.5 + 0.5 = 1 unit apart.
        v.Radius = 0.5f;
        v.IsTrigger = trigger;
        return (v, o.AddComponent<Receiver>());
    }

    [Fact]
    public void An_overlap_is_told_once_to_both_sides_and_again_only_after_parting()
    {
        // Only this side is a trigger, which is enough for both to be told.
        var def = Make("def", Vector3.Zero, trigger: true);
        var atk = Make("diceAtk", new Vector3(3, 0, 0), trigger: false);
        host.StepFrames(2, 1 / 60f);
        Assert.Empty(def.Receiver.Entered);

        // 0.9 is under the 1 unit at which the two spheres touch. The three steps that follow keep
        // them overlapping and must add just one entry.
        atk.Volume.Transform.Position = new Vector3(0.9f, 0, 0);
        host.StepFrames(3, 1 / 60f);
        Assert.Equal(["diceAtk"], def.Receiver.Entered);
        Assert.Equal(["def"], atk.Receiver.Entered);

        atk.Volume.Transform.Position = new Vector3(3, 0, 0);
        // This step lets the host see the two apart; the next overlap then counts as a new one.
        host.StepFrames(1, 1 / 60f);
        atk.Volume.Transform.Position = Vector3.Zero;
        host.StepFrames(1, 1 / 60f);
        Assert.Equal(["diceAtk", "diceAtk"], def.Receiver.Entered);
    }

    [Fact]
    public void Two_plain_volumes_and_disabled_volumes_never_report()
    {
        // All three sit at the same point, so only the missing trigger and the disabled volume can
        // explain the silence.
        var a = Make("a", Vector3.Zero, trigger: false);
        var b = Make("b", Vector3.Zero, trigger: false);
        var c = Make("c", Vector3.Zero, trigger: true);
        c.Volume.Enabled = false;
        host.StepFrames(2, 1 / 60f);
        Assert.Empty(a.Receiver.Entered);
        Assert.Empty(b.Receiver.Entered);
        Assert.Empty(c.Receiver.Entered);

        // Scale grows the sphere: a volume scaled 4 times reaches 2 units.
        c.Volume.Enabled = true;
        c.Volume.Transform.Position = new Vector3(2.2f, 0, 0);
        // The reach is 0.5 × 4 = 2 for this volume plus 0.5 for "a", so 2.5 covers the distance of
        // 2.2; unscaled, the reach of 1 would not.
        c.Volume.Transform.LocalScale = new Vector3(4);
        host.StepFrames(1, 1 / 60f);
        Assert.Equal(["c"], a.Receiver.Entered);
    }
}

public sealed class ParticleTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    private static ParticleBurst Burst(ulong seed)
    {
        var o = new SceneObject("burst");
        // Switched off before the component is added, because switching on is what starts the
        // burst and the settings below must be in place by then.
        o.SetActive(false);
        var p = o.AddComponent<ParticleBurst>();
        p.Count = 20;
        p.Lifetime = new Vector2(0.5f, 1f);
        p.Gravity = new Vector3(0, -9.8f, 0);
        // A fixed seed makes the random choices the same in every run.
        p.Random = new GameRandom(seed);
        return p;
    }

    [Fact]
    public void Switching_on_throws_the_burst_which_dies_within_its_longest_life()
    {
        var p = Burst(7);
        Assert.False(p.IsPlaying);
        p.SceneObject.SetActive(true);
        Assert.Equal(20, p.AliveCount);
        host.StepFrames(20, 0.02f); // 0.4 s: nothing has lived its shortest life yet
        Assert.Equal(20, p.AliveCount);
        // With the 20 steps before, 51 steps make 1.02 s, just past the longest life of 1 s.
        host.StepFrames(31, 0.02f); // past 1 s: all gone
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsPlaying);

        // Switched on again from the pool, it plays again; switched off, it clears at once.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        Assert.Equal(20, p.AliveCount);
        p.SceneObject.SetActive(false);
        Assert.Equal(0, p.AliveCount);
    }

    [Fact]
    public void A_burst_spread_over_time_comes_out_gradually()
    {
        var p = Burst(1);
        p.EmitOver = 1;
        // Every particle lives 5 s, longer than the 1.1 s played here, so AliveCount equals the
        // number thrown so far.
        p.Lifetime = new Vector2(5, 5);
        p.SceneObject.SetActive(true);
        Assert.InRange(p.AliveCount, 1, 2);
        // Half of the 1 s spread has passed, so half of the 20 are out. The next call goes to 1.1
        // s, past the end, and must stop at 20.
        p.Advance(0.5f);
        Assert.Equal(10, p.AliveCount);
        p.Advance(0.6f);
        Assert.Equal(20, p.AliveCount);
    }

    [Fact]
    public void The_pool_gives_the_first_idle_object_and_nothing_when_all_are_busy()
    {
        // A new SceneObject is active, and active means busy here, so the pool has to switch off
        // what the factory returns before it can offer it.
        var pool = new EffectPool(2, i => new SceneObject("fx" + i));
        var first = pool.FirstIdle()!;
        Assert.Equal("fx0", first.Name);
        first.SetActive(true);
        // Asking does not reserve anything: "fx1" is offered again on the next call, and only
        // switching it on makes it busy.
        Assert.Equal("fx1", pool.FirstIdle()!.Name);
        pool.FirstIdle()!.SetActive(true);
        Assert.Null(pool.FirstIdle());
        Assert.Equal(2, pool.Busy);
        // Switching an object off is all it takes to give it back to the pool.
        first.SetActive(false);
        Assert.Same(first, pool.FirstIdle());
    }
}
