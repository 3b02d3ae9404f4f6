using Engine;

namespace DervinUtil;

/// <summary>
/// A named event without argument. A fire calls every observer synchronously in subscription
/// order, over the sequence as it was when the fire began; an observer that throws ends the
/// fire and the error reaches the caller.
/// </summary>
public class MyObservableEvent : DebugablePrimitive, MyIObservable, IFireable
{
    private Action[] observer = [];
    private readonly string name;

    public MyObservableEvent(string name)
    {
        this.name = name;
        log("Creating event " + name);
    }

    public bool HasBeenFired { get; set; }

    internal int ObserverCount => observer.Length;

    public void ObserveEvent(Action observer)
    {
        log("Observing " + name);
        this.observer = ObserverSequence.Append(this.observer, observer);
    }

    /// <summary>Subscribes until the owner's scene object is destroyed.</summary>
    public void ObserveEvent(Component owner, Action observer) =>
        MyObservableWrapper.Of(owner).Bind(observer, this);

    /// <summary>Subscribes, then calls the observer once at once, fired before or not.</summary>
    public void ObserveEventAndExecute(Action observer)
    {
        ObserveEvent(observer);
        observer();
    }

    public void ObserveEventAndExecute(Component owner, Action observer)
    {
        ObserveEvent(owner, observer);
        observer();
    }

    public void StopObserving(Action observer)
    {
        log("Stop observing " + name);
        this.observer = ObserverSequence.RemoveLast(this.observer, observer);
    }

    public void FireEvent()
    {
        HasBeenFired = true;
        log("Firing " + name);
        var seq = observer;
        for (int i = 0; i < seq.Length; i++) seq[i]();
    }
}

/// <summary>
/// A named event with one value. It keeps the last value, counts subscriptions, and can hold
/// a fire until the first observer arrives.
/// </summary>
public class MyObservableEvent<T> : DebugablePrimitive, MyIObservable<T>, IFireable<T>
{
    private Action<T>[] observer = [];
    private readonly string name;
    private T dataBuffer;
    private int observeCount;
    private bool autoFireOnSubscribe;

    /// <summary>Set by some owners on their events; the event itself never reads it.</summary>
    public bool Silent;

    public MyObservableEvent(string name) : this(name, default!) { }

    public MyObservableEvent(string name, T dataBuffer)
    {
        this.name = name;
        this.dataBuffer = dataBuffer;
        log("Creating event " + name);
    }

    /// <summary>Subscriptions minus unsubscriptions, whether or not anything was added or removed.</summary>
    public int ObserveCount => observeCount;

    internal int ObserverCount => observer.Length;

    public bool NoObservers => observeCount == 0;

    public void ObserveEvent(Action<T> observer)
    {
        observeCount++;
        log("Observing " + name + ", current observers: " + observeCount);
        this.observer = ObserverSequence.Append(this.observer, observer);
        if (autoFireOnSubscribe)
        {
            autoFireOnSubscribe = false;
            log(name + " auto firing");
            FireEvent(dataBuffer);
        }
    }

    public void ObserveEvent(Component owner, Action<T> observer) =>
        MyObservableWrapper.Of(owner).Bind(observer, this);

    /// <summary>Subscribes, then hands the kept value to this observer alone.</summary>
    public void ObserveEventAndFireBuffer(Action<T> observer)
    {
        ObserveEvent(observer);
        observer?.Invoke(dataBuffer);
    }

    public void ObserveEventAndFireBuffer(Component owner, Action<T> observer)
    {
        ObserveEvent(owner, observer);
        observer?.Invoke(dataBuffer);
    }

    public void StopObserving(Action<T> observer)
    {
        observeCount--;
        log("Stop observing " + name + ", current observers: " + observeCount);
        this.observer = ObserverSequence.RemoveLast(this.observer, observer);
    }

    public void FireEvent(T t)
    {
        dataBuffer = t;
        var seq = observer;
        for (int i = 0; i < seq.Length; i++) seq[i](t);
    }

    /// <summary>Fires now when someone observes; otherwise keeps t and fires at the next subscription.</summary>
    public void FireEventOrBufferUntilSomeoneSubscribe(T t)
    {
        if (!NoObservers)
        {
            FireEvent(t);
            return;
        }
        log(name + " has no observing, will trigger when someone observers");
        autoFireOnSubscribe = true;
        dataBuffer = t;
    }

    public T GetBuffer() => dataBuffer;
}

/// <summary>A named event with two values; keeps both last values.</summary>
public class MyObservableEvent<T, T2> : DebugablePrimitive
{
    private Action<T, T2>[] observer = [];
    private readonly string name;
    private T dataBuffer1;
    private T2 dataBuffer2;

    public MyObservableEvent(string name) : this(name, default!, default!) { }

    public MyObservableEvent(string name, T dataBuffer1, T2 dataBuffer2)
    {
        this.name = name;
        this.dataBuffer1 = dataBuffer1;
        this.dataBuffer2 = dataBuffer2;
        log("Creating event " + name);
    }

    public void ObserveEvent(Action<T, T2> observer)
    {
        log("Observing " + name);
        this.observer = ObserverSequence.Append(this.observer, observer);
    }

    public void ObserveEventAndFireBuffer(Action<T, T2> observer)
    {
        ObserveEvent(observer);
        observer?.Invoke(dataBuffer1, dataBuffer2);
    }

    public void StopObserving(Action<T, T2> observer)
    {
        log("Stop observing " + name);
        this.observer = ObserverSequence.RemoveLast(this.observer, observer);
    }

    public void FireEvent(T t1, T2 t2)
    {
        dataBuffer1 = t1;
        dataBuffer2 = t2;
        var seq = observer;
        for (int i = 0; i < seq.Length; i++) seq[i](t1, t2);
    }

    public T GetBuffer1() => dataBuffer1;
    public T2 GetBuffer2() => dataBuffer2;
}
