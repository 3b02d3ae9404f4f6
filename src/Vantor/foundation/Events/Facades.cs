/*
 * Narrows events to what a holder may do with them, and adds two events with a once-only rule. The
 * observe-only and fire-only classes keep the real event private and forward to it, so a holder
 * cannot cast its way to the other side. SingleSubscribeEvent guards an inner event with a flag,
 * and MyTriggeredEvent keeps its own queue of actions. All calls run synchronously on the caller's
 * stack.
 */
using Engine;

namespace DervinUtil;

/// <summary>Hands out only the subscribing side of an event.</summary>
public class MyObserveOnlyObservableEvent(MyObservableEvent innerEvent) : DebugablePrimitive, MyIObservable
{
    public void ObserveEvent(Action observer) => innerEvent.ObserveEvent(observer);
    public void ObserveEvent(Component owner, Action observer) => innerEvent.ObserveEvent(owner, observer);
    public void StopObserving(Action observer) => innerEvent.StopObserving(observer);
}

/// <summary>
/// Implements no interface: MyIObservable&lt;T&gt; also asks for NoObservers, which is not offered
/// here.
/// </summary>
public class MyObserveOnlyObservableEvent<T>(MyObservableEvent<T> innerEvent) : DebugablePrimitive
{
    public void ObserveEvent(Action<T> observer) => innerEvent.ObserveEvent(observer);
    public void ObserveEvent(Component owner, Action<T> observer) => innerEvent.ObserveEvent(owner, observer);
    public void StopObserving(Action<T> observer) => innerEvent.StopObserving(observer);
    public void ObserveEventAndFireBuffer(Action<T> observer) => innerEvent.ObserveEventAndFireBuffer(observer);
}

/// <summary>Hands out only the firing side of an event.</summary>
public class MyFireOnlyObservableEvent(MyObservableEvent innerEvent) : DebugablePrimitive, IFireable
{
    public void FireEvent() => innerEvent.FireEvent();
}

public class MyFireOnlyObservableEvent<T>(MyObservableEvent<T> innerEvent) : DebugablePrimitive
{
    public void FireEvent(T t) => innerEvent.FireEvent(t);
}

/// <summary>An event that takes one subscription for good; later ones are refused.</summary>
public class SingleSubscribeEvent<T> : DebugablePrimitive, MyIObservable<T>, IFireable<T>
{
    /// <summary>
    /// Goes from false to true once and is not cleared by StopObserving, so a new subscription is
    /// refused even after the first has ended.
    /// </summary>
    private bool set;
    private readonly MyObservableEvent<T> innerEvent;

    public SingleSubscribeEvent(string name) => innerEvent = new MyObservableEvent<T>(name);

    public void ObserveEvent(Action<T> observer)
    {
        if (set)
        {
            error("Already set, ignoring");
            return;
        }
        // Set before subscribing, because the inner event may fire a buffered value during the
        // subscription; an observer that subscribes again from within that call is then refused.
        set = true;
        innerEvent.ObserveEvent(observer);
    }

    public void ObserveEvent(Component owner, Action<T> observer)
    {
        if (set)
        {
            error("Already set, ignoring");
            return;
        }
        set = true;
        innerEvent.ObserveEvent(owner, observer);
    }

    public void StopObserving(Action<T> observer) => innerEvent.StopObserving(observer);
    public void FireEvent(T t) => innerEvent.FireEvent(t);
    public void FireEventOrBufferUntilSomeoneSubscribe(T t) => innerEvent.FireEventOrBufferUntilSomeoneSubscribe(t);
    public bool NoObservers => innerEvent.NoObservers;
}

/// <summary>A one-shot latch: actions queue until the trigger, then run at once.</summary>
public class MyTriggeredEvent : DebugablePrimitive
{
    private List<Action?>? queue = new();
    private readonly string name;

    public MyTriggeredEvent(string name) => this.name = name;

    /// <summary>
    /// Setting this directly runs nothing; Trigger is what releases the queue. Back at false,
    /// actions queue again and Trigger works once more.
    /// </summary>
    public bool IsTriggered { get; set; }

    public void FireOrQueue(Action? action)
    {
        if (!IsTriggered)
        {
            // A latch set back to untriggered after its release starts a new queue.
            (queue ??= new()).Add(action);
            return;
        }
        action?.Invoke();
    }

    public void Trigger()
    {
        if (IsTriggered) return;
        log("Trigging " + name);
        // Set before the loop so that an action calling FireOrQueue during the release runs at
        // once; adding to the list while it is being enumerated would throw.
        IsTriggered = true;
        var pending = queue;
        // The queue is null when the latch was released, set back and triggered again with nothing
        // queued in between.
        if (pending is not null)
            foreach (var action in pending) action?.Invoke();
        queue = null;
    }
}
