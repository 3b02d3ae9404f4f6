using System.Collections;

namespace DervinUtil;

/// <summary>
/// A list that fires its change event, carrying the list itself, after every add, every
/// remove that removed something and every modification through <see cref="ModifyMatch"/>.
/// <see cref="Replace"/> changes it silently. Matches equal to the default of T count as
/// no match, so a null element or a 0 can never be found by a predicate.
/// </summary>
public class MyObservableList<T> : DebugablePrimitive, IEnumerable<T>
{
    private readonly string name = "unammed";
    private List<T> list;
    private readonly MyObservableEvent<MyObservableList<T>> listUpdate;

    public MyObservableList(string name)
    {
        this.name = name;
        list = new List<T>();
        listUpdate = new MyObservableEvent<MyObservableList<T>>(this.name + "_listUpdate", this);
        ListUpdate = new MyObserveOnlyObservableEvent<MyObservableList<T>>(listUpdate);
    }

    public MyObserveOnlyObservableEvent<MyObservableList<T>> ListUpdate { get; }

    public int Count => list.Count;

    /// <summary>Adopts the given list (no copy), then fires.</summary>
    public void Initialize(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        this.list = list;
        Fire();
    }

    public void Add(T newValue)
    {
        list.Add(newValue);
        Fire();
    }

    /// <summary>Removes the first element equal to t; fires only when one was removed.</summary>
    public void Remove(T t)
    {
        if (list.Remove(t)) Fire();
    }

    /// <summary>Puts newValue in place of the first match, without firing.</summary>
    public void Replace(Predicate<T> match, T newValue)
    {
        T found = FirstOrDefault(match);
        if (MyEqualityUtil.IsEqualsDefault(found)) return;
        list[list.IndexOf(found)] = newValue;
    }

    /// <summary>The first element that satisfies match; false when none, or when it is the default of T.</summary>
    public bool HasMatch(Predicate<T> match, out T value)
    {
        value = FirstOrDefault(match);
        return !MyEqualityUtil.IsEqualsDefault(value);
    }

    /// <summary>Hands the first match to modifier and fires, whether or not anything changed.</summary>
    public bool ModifyMatch(Predicate<T> match, Action<T>? modifier)
    {
        if (!HasMatch(match, out var value)) return false;
        modifier?.Invoke(value);
        Fire();
        return true;
    }

    public bool RemoveMatch(Predicate<T> match)
    {
        if (!HasMatch(match, out var value)) return false;
        Remove(value);
        return true;
    }

    public IEnumerator<T> GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private T FirstOrDefault(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var item in list)
            if (match(item)) return item;
        return default!;
    }

    private void Fire() => listUpdate.FireEvent(this);
}
