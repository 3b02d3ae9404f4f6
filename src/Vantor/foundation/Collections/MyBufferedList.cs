namespace DervinUtil;

public interface IMyBufferedList<T>
{
    /// <summary>Whether the list was set since it was last read.</summary>
    bool Updated { get; }

    /// <summary>A live read-only view; reading it clears <see cref="Updated"/>.</summary>
    IReadOnlyList<T> ReadOnly { get; }
}

/// <summary>A list with a flag that tells a reader whether it was set since the last read.</summary>
public class MyBufferedList<T> : IMyBufferedList<T>
{
    private readonly List<T> internalList = new();
    private bool updated = true;

    public bool Updated => updated;

    public IReadOnlyList<T> ReadOnly
    {
        get
        {
            updated = false;
            return internalList.AsReadOnly();
        }
    }

    public void Set(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Copied first: items may be this list's own view.
        var copy = items.ToList();
        updated = true;
        internalList.Clear();
        internalList.AddRange(copy);
    }

    /// <summary>A copy of the elements; the flag is untouched.</summary>
    public List<T> Get() => new(internalList);

    /// <summary>Empties the list; the flag is untouched.</summary>
    public void Clear() => internalList.Clear();
}

/// <summary>A cursor over a list that is read live; moves past either end are ignored.</summary>
public class MetaIndex<T> : DebugablePrimitive
{
    private int index;
    private readonly IList<T> list;

    public MetaIndex(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        this.list = list;
    }

    public int Index => index;

    /// <summary>The element at the cursor; an empty list fails with the list's index error.</summary>
    public T Value => list[index];

    public bool HasNext => index < list.Count - 1;

    public bool HasPrevious => index > 0;

    public void Next()
    {
        if (!HasNext)
        {
            log("ignoring, dont have next");
            return;
        }
        index++;
    }

    public void Previous()
    {
        if (!HasPrevious)
        {
            log("ignoring, dont have previous");
            return;
        }
        index--;
    }
}
