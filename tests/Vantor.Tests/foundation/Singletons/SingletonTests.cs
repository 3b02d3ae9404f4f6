/*
 * Checks two kinds of singleton: Singleton<T>, a component looked up in the scene and cached, and
 * SimpleSingleton<T>, a plain object built on first read. Reading SINGLETON searches when the
 * cache is empty, while EXISTS only reports the cache, so EXISTS can be false with a live instance
 * in the scene. Component tests create a GameHost first and their objects mostly through Make.
 */
using Engine;

namespace Vantor.Tests.foundation.Singletons;

public sealed class SingletonTests : FreshWorldTest
{
    public sealed class Manager : Singleton<Manager>
    {
        public string Id = "";
    }

    private static Manager Make(string id, bool active = true)
    {
        var obj = new SceneObject(id);
        var m = obj.AddComponent<Manager>();
        m.Id = id;
        obj.SetActive(active);
        return m;
    }

    [Fact]
    public void The_active_instance_is_found_before_an_inactive_one_and_an_inactive_one_before_none()
    {
        using var game = new GameHost();
        // The inactive one is made first, so creation order cannot explain why the active one is
        // found.
        var sleeping = Make("sleeping", active: false);
        var awake = Make("awake");
        Assert.Same(awake, Manager.SINGLETON);

        SceneObject.DestroyImmediate(awake.SceneObject);
        Assert.False(Manager.EXISTS);
        Assert.Same(sleeping, Manager.SINGLETON);
    }

    [Fact]
    public void A_template_outside_every_scene_is_never_the_instance()
    {
        using var game = new GameHost();
        SceneObject.CreateTemplate("template").AddComponent<Manager>();
        Assert.Null(Manager.SINGLETON);
    }

    [Fact]
    public void After_the_quit_notification_there_is_no_instance_even_though_it_still_exists()
    {
        using var game = new GameHost();
        var m = Make("m");
        Assert.Same(m, Manager.SINGLETON);
        game.Host.Quit();
        Assert.True(m.Exists());
        // The read above had already found m, so this shows that an instance found earlier is
        // withheld too.
        Assert.Null(Manager.SINGLETON);
    }

    [Fact]
    public void Destroying_another_instance_empties_the_cache_and_the_next_read_searches_again()
    {
        using var game = new GameHost();
        var first = Make("first");
        var second = Make("second");
        Assert.Same(first, Manager.SINGLETON);

        SceneObject.DestroyImmediate(second);
        // Destroying another instance clears the cache as well, not just destroying the cached
        // one; a false EXISTS therefore does not mean that nothing is there.
        Assert.False(Manager.EXISTS);
        Assert.Same(first, Manager.SINGLETON);
    }

    [Fact]
    public void SetSingleton_keeps_the_current_instance_and_replaces_another_by_removing_its_component()
    {
        using var game = new GameHost();
        var old = Make("old");
        Manager.SetSingleton(old);
        Assert.True(old.Exists());

        var fresh = Make("fresh");
        Manager.SetSingleton(fresh);
        // The replacement takes effect within the call: the old component is gone at once, but its
        // scene object stays.
        Assert.False(old.Exists());
        Assert.True(old.SceneObject.Exists());
        Assert.Same(fresh, Manager.SINGLETON);
    }

    [Fact]
    public void Without_an_engine_host_there_is_no_instance()
    {
        Assert.Null(Manager.SINGLETON);
    }

    public sealed class Facade : SimpleSingleton<Facade>
    {
        public Facade() { }
    }

    [Fact]
    public void A_simple_singleton_built_by_hand_before_the_first_read_is_a_separate_instance()
    {
        // Needs a world where Facade was not read yet; after a read this constructor call throws,
        // as the next test shows.
        var byHand = new Facade();
        Assert.NotSame(byHand, Facade.SINGLETON);
        Assert.Same(Facade.SINGLETON, Facade.SINGLETON);
    }

    [Fact]
    public void A_simple_singleton_built_by_hand_after_the_first_read_is_refused()
    {
        _ = Facade.SINGLETON;
        var e = Assert.Throws<InvalidOperationException>(() => new Facade());
        Assert.Equal("An instance of this Singleton already exists.", e.Message);
    }

    [Fact]
    public void Racing_first_reads_build_one_simple_singleton()
    {
        using var game = new GameHost();
        var seen = new Facade[8];
        // Threads that share one host share its world, so they race for one instance. Own
        // threads, not pooled ones, so none keeps the host as its current one afterwards.
        using var start = new Barrier(seen.Length);
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            // Each new thread has to select the host itself; the barrier then releases all eight
            // together so that their first reads can overlap.
            game.Host.MakeCurrent();
            start.SignalAndWait();
            seen[i] = Facade.SINGLETON;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(seen, f => Assert.Same(seen[0], f));
    }
}
