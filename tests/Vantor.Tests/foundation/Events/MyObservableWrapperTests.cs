/*
 * Checks subscriptions that are tied to the life of a scene object. Subscribing with an owner
 * component puts a MyObservableWrapper on the owner's object, and destroying that object takes the
 * binding off the event. Each test starts a GameHost first, then builds an object, binds an
 * observer, changes or destroys something, and in most cases fires to see who is still called.
 */
using DervinUtil;
using Engine;

namespace Vantor.Tests.foundation.Events;

public class MyObservableWrapperTests
{
    private sealed class Screen : MyDebugableComponent
    {
        public int Calls;
        public void OnChange() => Calls++;
    }

    [Fact]
    public void An_owner_bound_observer_stops_when_its_object_is_destroyed()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent("Test_owner");
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        ev.ObserveEvent(screen, screen.OnChange);

        ev.FireEvent();
        // No host step runs between this call and the next fire, so the binding has to be gone as
        // soon as Destroy returns.
        SceneObject.Destroy(screen.SceneObject);
        ev.FireEvent();
        Assert.Equal(1, screen.Calls);
        Assert.Equal(0, ev.ObserverCount);
    }

    [Fact]
    public void Two_components_of_one_object_share_one_wrapper_and_each_binding_is_removed_once()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent<int>("Test_shared");
        var outsider = new List<int>();
        Action<int> outside = v => outsider.Add(v);
        var obj = new SceneObject("Panel");
        var a = obj.AddComponent<Screen>();
        var b = obj.AddComponent<Screen>();
        ev.ObserveEvent(outside);
        ev.ObserveEvent(a, _ => a.OnChange());
        ev.ObserveEvent(b, _ => b.OnChange());
        // The outside observer sits before and after the two bound ones, so removing a wrong entry
        // would show up in outsider.
        ev.ObserveEvent(outside);
        Assert.Single(obj.GetComponents<MyObservableWrapper>());

        game.Host.Step(1f / 60f);
        SceneObject.Destroy(obj);
        game.Host.Step(1f / 60f);

        ev.FireEvent(4);
        Assert.Equal([4, 4], outsider);
        Assert.Equal(0, a.Calls + b.Calls);
        // Four subscriptions less two bindings leave 2. Removing a binding twice would push the
        // count lower, since stopping an unknown observer also lowers it.
        Assert.Equal(2, ev.ObserveCount);
    }

    [Fact]
    public void Destroying_only_the_owner_component_or_deactivating_the_object_keeps_the_binding()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent("Test_keep");
        var obj = new SceneObject("Panel");
        var owner = obj.AddComponent<Screen>();
        int calls = 0;
        ev.ObserveEvent(owner, () => calls++);

        // The binding follows the scene object and not the component that was named as owner, so
        // neither this nor the deactivation ends it.
        SceneObject.DestroyImmediate(owner);
        obj.SetActive(false);
        ev.FireEvent();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_clone_of_a_bound_object_does_not_unbind_the_original_when_it_is_destroyed()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent("Test_clone");
        var obj = new SceneObject("Panel");
        var owner = obj.AddComponent<Screen>();
        ev.ObserveEvent(owner, owner.OnChange);

        // Whatever the copy takes over from obj, destroying it must leave the subscription of obj
        // in place.
        var copy = SceneObject.Instantiate(obj);
        SceneObject.DestroyImmediate(copy);
        ev.FireEvent();
        Assert.Equal(1, owner.Calls);
    }

    [Fact]
    public void An_object_that_never_became_active_still_unbinds_when_destroyed()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent("Test_inactive");
        var obj = new SceneObject("Hidden");
        // Deactivated before the component is added, so the cleanup cannot depend on the object
        // ever having been active.
        obj.SetActive(false);
        var owner = obj.AddComponent<Screen>();
        ev.ObserveEvent(owner, owner.OnChange);

        SceneObject.DestroyImmediate(obj);
        ev.FireEvent();
        Assert.Equal(0, owner.Calls);
    }

    [Fact]
    public void Subscribing_with_a_destroyed_owner_is_refused()
    {
        using var game = new GameHost();
        var ev = new MyObservableEvent("Test_dead");
        var owner = new SceneObject("Gone").AddComponent<Screen>();
        SceneObject.DestroyImmediate(owner.SceneObject);
        // The destruction that would end such a binding has already happened, so the call throws
        // instead of subscribing.
        Assert.Throws<ArgumentException>(() => ev.ObserveEvent(owner, owner.OnChange));
    }
}
