/*
 * Checks the order of events in a scene load, what survives one, which objects a search finds and
 * how children are ordered. Load tests register a factory under a name, then load it by name or
 * index and look at the log or at the objects left. Called between frames, LoadScene is complete
 * when it returns; called inside a frame it is done by the end of that frame, and LoadSceneAsync
 * leaves the work to a later step.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void An_async_load_finishes_in_a_later_frame_with_notifications_before_starts()
    {
        using var t = new TestHost();
        var log = new List<string>();
        // This probe keeps its default id, so "p." entries come from the old scene and "b."
        // entries from the new one. The last argument is the index that LoadScene(0) uses.
        t.Host.Scenes.Register("A", _ => new SceneObject("a").AddComponent<Probe>().Log = log, 0);
        t.Host.Scenes.Register("B", _ =>
        {
            var p = new SceneObject("b").AddComponent<Probe>();
            p.Id = "b";
            p.Log = log;
        }, 1);
        t.Host.Scenes.ActiveSceneChanged += (o, n) => log.Add($"changed {o.Name}->{n.Name}");
        t.Host.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");
        t.Host.Scenes.LoadScene(0);
        t.Step();
        // Removes the entries of the first load, so the log covers the change from A to B alone.
        log.Clear();

        var op = t.Host.Scenes.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        // Asking for the load must not touch the old scene yet; its teardown belongs to the next
        // step.
        Assert.Empty(log);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[]
        {
            "p.OnDisable", "p.OnDestroy",          // the old scene goes first
            "b.Awake", "b.OnEnable",               // the new scene wakes after its factory
            "changed A->B", "loaded B",            // then the notifications
            "b.Start", "b.Update", "b.LateUpdate", // then starts, in the same frame's update phase
        }, log);
        Assert.Equal("B", t.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Awake_sees_every_object_its_scene_factory_built()
    {
        using var t = new TestHost();
        SceneObject? found = null;
        t.Host.Scenes.Register("S", _ =>
        {
            // Built before "second" on purpose: if Awake ran as soon as the component was added,
            // the search would find nothing and Found would not even be set.
            var finder = new SceneObject("first").AddComponent<FinderOnAwake>();
            finder.Found = o => found = o;
            new SceneObject("second");
        });
        t.Host.Scenes.LoadScene("S");
        Assert.NotNull(found);
    }

    [Fact]
    public void Persistent_objects_survive_loads_and_others_do_not()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("A", _ => { });
        t.Host.Scenes.Register("B", _ => { });
        t.Host.Scenes.LoadScene("A");
        var keep = new SceneObject("keep");
        var lose = new SceneObject("lose");
        SceneObject.DontDestroyOnLoad(keep);
        t.Host.Scenes.LoadScene("B");
        Assert.True(keep.Exists());
        // The variable still refers to the destroyed object, so Exists is asked instead of
        // comparing with null.
        Assert.False(lose.Exists());
        Assert.Same(keep, SceneObject.Find("keep"));
    }

    [Fact]
    public void A_sync_load_inside_a_frame_happens_at_the_end_of_that_frame()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("A", _ => new SceneObject("loader").AddComponent<LoadOnUpdate>());
        t.Host.Scenes.Register("B", _ => { });
        t.Host.Scenes.LoadScene("A");
        // One step is enough: Update asks for B and the load is complete before Step returns.
        t.Step();
        Assert.Equal("B", t.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Searches_find_active_objects_and_never_templates()
    {
        using var t = new TestHost();
        // Template, inactive and active object all share one name, so a search that failed to skip
        // the first two would be caught.
        var template = SceneObject.CreateTemplate("_Screens");
        template.AddComponent<Probe>();
        Assert.Null(SceneObject.Find("_Screens"));
        Assert.Empty(SceneObject.FindObjectsByType<Probe>(includeInactive: true));

        var inactive = new SceneObject("_Screens");
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        var active = new SceneObject("_Screens");
        var p = active.AddComponent<Probe>();
        Assert.Same(active, SceneObject.Find("_Screens"));
        Assert.Same(p, SceneObject.FindFirstObjectByType<Probe>());
        // The inactive and the active probe; the template's stays out even when inactive ones are
        // asked for.
        Assert.Equal(2, SceneObject.FindObjectsByType<Probe>(includeInactive: true).Length);
        Assert.Single(SceneObject.FindObjectsByType<Probe>());
    }

    [Fact]
    public void Child_paths_and_sibling_order()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", root.Transform);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/x"));
        // Moves "a" behind "c", so the order a, c becomes c, a and its index goes from 0 to 1.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "c", "a" }, root.Transform.Children.Select(x => x.SceneObject.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    private sealed class FinderOnAwake : Component
    {
        public Action<SceneObject?>? Found;
        protected internal override void Awake() => Found?.Invoke(SceneObject.Find("second"));
    }

    private sealed class LoadOnUpdate : Component
    {
        /// <summary>
        /// Makes the request from inside a running frame, the case in which the load has to wait.
        /// </summary>
        protected internal override void Update() => Host.Scenes.LoadScene("B");
    }
}
