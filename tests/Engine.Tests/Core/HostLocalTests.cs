/*
 * Checks that a HostLocal value belongs to the current host's world, or to the thread's own world
 * when there is no host. The two static fields are shared by all tests here, yet each test sees
 * only what was stored in the world it runs in. Creating a host makes it current on that thread,
 * so the order in which hosts are created and made current decides which world a read or write
 * reaches.
 */
namespace Engine.Tests.Core;

public sealed class HostLocalTests
{
    private static readonly HostLocal<List<int>> Items = new(() => [1]);
    private static readonly HostLocal<int> Count = new();

    [Fact]
    public void Each_host_starts_from_the_initializer_and_keeps_its_own_value()
    {
        using var a = new EngineHost();
        Items.Value.Add(2);
        Count.Value = 5;
        // Creating b makes it current, so the next reads get a fresh list and 0 instead of a's
        // values. Ref then raises b's count to 1 in place while a's stays 5.
        using var b = new EngineHost();
        Assert.Equal([1], Items.Value);
        Assert.Equal(0, Count.Value);
        Count.Ref++;
        a.MakeCurrent();
        Assert.Equal([1, 2], Items.Value);
        Assert.Equal(5, Count.Value);
        b.MakeCurrent();
        Assert.Equal(1, Count.Value);
    }

    [Fact]
    public void Without_a_host_a_thread_has_its_own_world_until_it_is_reset()
    {
        // Clears whatever an earlier test left in this thread's world, so that the test starts
        // from a known state.
        HostWorld.ResetThreadWorld();
        Count.Value = 3;
        int other = -1;
        var t = new Thread(() => other = Count.Value);
        t.Start();
        t.Join();
        // The variable started at -1, so 0 proves that the other thread did read, and got the
        // default rather than this thread's 3.
        Assert.Equal(0, other);
        Assert.Equal(3, Count.Value);
        HostWorld.ResetThreadWorld();
        Assert.Equal(0, Count.Value);
    }

    [Fact]
    public void A_frame_reads_its_own_hosts_world_whichever_host_was_current_before()
    {
        using var a = new EngineHost();
        using var b = new EngineHost();
        int seen = -1;
        Count.Value = 7; // b's world
        a.MakeCurrent();
        Count.Value = 4;
        b.Invoker.Schedule(() => seen = Count.Value, 0);
        // Stepping b while a is current must run the callback in b's world, where the count is 7,
        // and then make a current again, so that the last read gives 4.
        b.Step(0.1f);
        Assert.Equal(7, seen);
        Assert.Equal(4, Count.Value);
    }

    private sealed class Reader : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationQuit() => Seen.Add("quit " + Count.Value);
        protected internal override void OnDestroy() => Seen.Add("destroy " + Count.Value);
    }

    [Fact]
    public void A_host_disposed_on_another_thread_runs_its_quit_and_destroy_handlers_in_its_own_world()
    {
        var host = new EngineHost();
        Count.Value = 9;
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        host.Step(0.1f);
        Exception? failed = null;
        bool leftNoHost = false;
        var t = new Thread(() =>
        {
            try
            {
                host.Dispose();
                leftNoHost = EngineHost.CurrentOrNull is null;
            }
            catch (Exception e) { failed = e; }
        });
        t.Start();
        t.Join();
        Assert.Null(failed);
        Assert.Equal(["quit 9", "destroy 9"], reader.Seen);
        Assert.True(leftNoHost);
    }

    [Fact]
    public void Work_run_as_a_host_on_a_worker_reads_and_builds_in_its_world_and_leaves_the_worker_as_it_was()
    {
        using var host = new EngineHost();
        Count.Value = 6;
        int seen = -1;
        bool noHostAfter = false;
        SceneObject? built = null;
        var t = new Thread(() =>
        {
            // The worker has no host of its own. RunAsCurrent lends it this one for the length of
            // the callback, so the new object lands in the host's active scene, and afterwards the
            // worker has none again.
            host.RunAsCurrent(() =>
            {
                seen = Count.Value;
                built = new SceneObject("BuiltOnWorker");
            });
            noHostAfter = EngineHost.CurrentOrNull is null;
        });
        t.Start();
        t.Join();
        Assert.Equal(6, seen);
        Assert.True(noHostAfter);
        Assert.Same(built, host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "BuiltOnWorker"));
    }
}
