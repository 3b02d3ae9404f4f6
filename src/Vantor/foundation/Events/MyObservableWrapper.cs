using Engine;

namespace DervinUtil;

/// <summary>
/// Ends the subscriptions bound to a scene object when that object is destroyed. One wrapper
/// per object serves every component on it. Destroying only the subscribing component, or
/// deactivating the object, ends nothing.
/// </summary>
public class MyObservableWrapper : MyDebugableComponent
{
    private List<Action> onDestroy = new();
    private bool hooked;

    internal static MyObservableWrapper Of(Component owner)
    {
        if (!owner.Exists()) throw new ArgumentException("Subscriptions need a live owner", nameof(owner));
        var w = owner.SceneObject.GetOrAddComponent<MyObservableWrapper>();
        if (!w.hooked)
        {
            // Also ends the bindings of an object that never became active (it gets no OnDestroy).
            w.hooked = true;
            owner.SceneObject.Destroyed += _ => w.UnbindAll();
        }
        return w;
    }

    public void Bind(Action observer, MyObservableEvent observable)
    {
        onDestroy.Add(() => observable.StopObserving(observer));
        observable.ObserveEvent(observer);
    }

    public void Bind<T>(Action<T> observer, MyObservableEvent<T> observable)
    {
        onDestroy.Add(() => observable.StopObserving(observer));
        observable.ObserveEvent(observer);
    }

    protected override void OnDestroy() => UnbindAll();

    private void UnbindAll()
    {
        var all = onDestroy.ToArray();
        onDestroy.Clear();
        foreach (var unbind in all) unbind();
    }

    // A copy serves the copy's own subscriptions, never the original's.
    protected override void OnCloned(Component source, CloneMap map)
    {
        onDestroy = new();
        hooked = false;
    }
}

/// <summary>A plain holder of one binding.</summary>
public class MyObservableWrapper_Inner
{
    private Action? t;
    private MyObservableEvent? observable;

    public void Bind(Action t, MyObservableEvent observable)
    {
        this.t = t;
        this.observable = observable;
        observable.ObserveEvent(t);
    }

    public void Unbind()
    {
        if (observable is not null && t is not null) observable.StopObserving(t);
    }
}
