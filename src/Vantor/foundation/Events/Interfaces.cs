using Engine;

namespace DervinUtil;

/// <summary>The observe-only side of an event without argument.</summary>
public interface MyIObservable
{
    void ObserveEvent(Action observer);
    void ObserveEvent(Component owner, Action observer);
    void StopObserving(Action observer);
}

/// <summary>The fire-only side of an event without argument.</summary>
public interface IFireable
{
    void FireEvent();
}

public interface MyIObservable<T>
{
    void ObserveEvent(Action<T> observer);
    void ObserveEvent(Component owner, Action<T> observer);
    void StopObserving(Action<T> observer);
    bool NoObservers { get; }
}

public interface IFireable<T>
{
    void FireEvent(T t);
    void FireEventOrBufferUntilSomeoneSubscribe(T t);
}

/// <summary>
/// Observer sequences are never edited in place: every change builds a new array, and a fire
/// walks the array it read when it began. Observers compare by target and method.
/// </summary>
internal static class ObserverSequence
{
    public static TDelegate[] Append<TDelegate>(TDelegate[] seq, TDelegate? item) where TDelegate : Delegate
    {
        if (item is null) return seq;
        var next = new TDelegate[seq.Length + 1];
        Array.Copy(seq, next, seq.Length);
        next[^1] = item;
        return next;
    }

    /// <summary>Drops the last entry equal to the item; the others keep their order.</summary>
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] seq, TDelegate? item) where TDelegate : Delegate
    {
        if (item is null) return seq;
        for (int i = seq.Length - 1; i >= 0; i--)
        {
            if (!seq[i].Equals(item)) continue;
            var next = new TDelegate[seq.Length - 1];
            Array.Copy(seq, 0, next, 0, i);
            Array.Copy(seq, i + 1, next, i, seq.Length - i - 1);
            return next;
        }
        return seq;
    }
}
