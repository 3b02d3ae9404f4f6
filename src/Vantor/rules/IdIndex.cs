namespace Vantor.Zolt;

/// <summary>
/// Items of one list found by their id in constant time. The index follows the list it was
/// built for: another list, another count or an entry no longer at its place rebuilds it, and an
/// id it does not hold is searched in the list, so every lookup gives what a scan from the
/// front gives (the first item with that id).
/// </summary>
internal sealed class IdIndex<T> where T : class
{
    // Ids above this are searched in the list rather than given a slot each.
    private const int MaxSlots = 4096;

    /// <summary>What the id function gives for an item without an id; never found.</summary>
    public const int NoId = int.MinValue;

    private readonly Func<T, int> idOf;
    private readonly int minSlots;
    private IReadOnlyList<T>? list;
    private int count = -1;
    private T?[] byId = [];
    private int[] at = [];

    public IdIndex(Func<T, int> idOf, int minSlots = 0)
    {
        this.idOf = idOf;
        this.minSlots = minSlots;
    }

    /// <summary>Slot per id (the first item of each id, none for an id the list lacks), current for <paramref name="items"/>.</summary>
    public T?[] Slots(IReadOnlyList<T> items)
    {
        if (!ReferenceEquals(list, items) || count != items.Count) Build(items);
        return byId;
    }

    public T? Get(IReadOnlyList<T> items, int id)
    {
        if (id == NoId) return null;
        var slots = Slots(items);
        if ((uint)id < (uint)slots.Length && slots[id] is { } hit)
        {
            if (Holds(items, id, hit)) return hit;
            Build(items);
            if (byId[id] is { } again && Holds(items, id, again)) return again;
        }
        var found = Scan(items, id);
        // Found where the index saw nothing: the list changed in place.
        if (found is not null && (uint)id < (uint)byId.Length) Build(items);
        return found;
    }

    private bool Holds(IReadOnlyList<T> items, int id, T item)
    {
        int i = at[id];
        return i < items.Count && ReferenceEquals(items[i], item) && idOf(item) == id;
    }

    private T? Scan(IReadOnlyList<T> items, int id)
    {
        for (int i = 0; i < items.Count; i++)
            if (idOf(items[i]) == id) return items[i];
        return null;
    }

    private void Build(IReadOnlyList<T> items)
    {
        int top = minSlots;
        for (int i = 0; i < items.Count; i++)
        {
            int id = idOf(items[i]);
            if (id >= top && id < MaxSlots) top = id + 1;
        }
        if (byId.Length != top)
        {
            byId = new T?[top];
            at = new int[top];
        }
        else Array.Clear(byId);
        for (int i = 0; i < items.Count; i++)
        {
            int id = idOf(items[i]);
            if ((uint)id < (uint)top && byId[id] is null)
            {
                byId[id] = items[i];
                at[id] = i;
            }
        }
        list = items;
        count = items.Count;
    }
}
