/*
 * Checks which lifecycle methods run on a component, and in what order, as its object is
 * activated, stepped, cloned or destroyed. A Probe writes each call into its Log, and the tests
 * compare that list with the expected one. Adding a component to an active object runs Awake and
 * OnEnable at once, while Start waits for a frame in which the component is active and enabled. An
 * error in one component's Update must not stop the others.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The log already holds Awake and OnEnable on return. The caller has to dispose the host.
    /// </summary>
    private static (TestHost t, SceneObject o, Probe p) Make()
    {
        var t = new TestHost();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        return (t, o, p);
    }

    /// <summary>
    /// Each row pairs a script with the full log, including the two calls made before its first
    /// step. In "DFAF" the first frame logs nothing, and Start runs only after the object is active
    /// again. In "DI" the object is already disabled, so destroying it adds OnDestroy but no second
    /// OnDisable.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        // Script steps: F = one frame, D = deactivate object, A = activate, d = disable component, e = enable,
        // X = destroy (end of frame), I = destroy immediately, Q = quit.
        { "F", new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" } },
        { "FF", new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" } },
        { "DF", new[] { "Awake", "OnEnable", "OnDisable" } },
        { "DFAF", new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" } },
        { "FdFeF", new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" } },
        { "FX", new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" } },
        { "I", new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" } },
        { "DI", new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" } },
        { "FQ", new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnApplicationQuit" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Lifecycle_calls_follow_the_documented_order(string script, string[] expected)
    {
        var (t, o, p) = Make();
        // Disposes the host only after the final assertion, so calls made during shutdown do not
        // reach the compared log.
        using var _ = t;
        foreach (char step in script)
        {
            switch (step)
            {
                case 'F': t.Step(); break;
                case 'D': o.SetActive(false); break;
                case 'A': o.SetActive(true); break;
                case 'd': p.Enabled = false; break;
                case 'e': p.Enabled = true; break;
                // The object is marked before the frame begins, so that frame logs no Update for
                // it, only OnDisable and OnDestroy.
                case 'X': SceneObject.Destroy(o); t.Step(); break;
                case 'I': SceneObject.DestroyImmediate(o); break;
                case 'Q': t.Host.Quit(); break;
            }
        }
        Assert.Equal(expected.Select(h => "p." + h), p.Log);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_only_when_the_object_activates()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        // A frame passes while the object is inactive, and not even Awake may run. Activating it
        // then runs Awake and OnEnable at once, and Start is absent because no further frame is
        // stepped.
        t.Step();
        Assert.Empty(p.Log);
        o.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_them()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        t.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent, which is how it comes back when the
        // parent is activated again.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnEnable" }, p.Log);
    }

    [Fact]
    public void Templates_never_run_a_lifecycle_and_their_clones_do()
    {
        using var t = new TestHost();
        var template = SceneObject.CreateTemplate("Popup");
        var p = template.AddComponent<Probe>();
        t.Step(3);
        Assert.Empty(p.Log);
        var clone = SceneObject.Instantiate(template);
        var cp = clone.GetComponent<Probe>()!;
        t.Step();
        // The host has now run frames both before and after the cloning, and the template's own
        // log must still be empty.
        Assert.Empty(p.Log);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, cp.Log);
        Assert.NotSame(p.Log, cp.Log); // lists are copied, not shared with the template
    }

    [Fact]
    public void An_error_in_one_update_is_reported_and_the_others_still_run()
    {
        using var t = new TestHost();
        var errors = new List<Exception>();
        t.Host.UnhandledError += (e, _) => errors.Add(e);
        // Added before the probe, so that an error which ended the update loop would be likely to
        // keep the probe from updating.
        new SceneObject("bad").AddComponent<Thrower>();
        var p = new SceneObject("good").AddComponent<Probe>();
        t.Step(2);
        // Two frames give two errors, so a component that throws is reported and then called again
        // in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.Equal(2, p.Log.Count(l => l == "p.Update"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
