using Engine;

/// <summary>The scene objects a screen made, shown or destroyed together.</summary>
public class MySOContainer : DebugablePrimitive
{
    public List<SceneObject> content = new();

    public int Count => content.Count;

    public void Add(SceneObject obj) => content.Add(obj);

    public void Add(Component component) => content.Add(component.SceneObject);

    public void ShowAll()
    {
        foreach (var o in content)
            if (o.Exists()) o.SetActive(true);
    }

    /// <summary>Destroys every held object at the end of the frame, then empties the list.</summary>
    public void ClearAndDestroy()
    {
        foreach (var o in content) SceneObject.Destroy(o);
        content.Clear();
    }
}

/// <summary>A list cell that shows one data item and reports its choice through the handler.</summary>
public interface IConfigureable<T2>
{
    void Configure(T2 item, Action<T2>? handler);
}

/// <summary>The cells of a list: one copy of a template cell per data item, mapped by item.</summary>
public class MySOContainer<T, T2> : DebugablePrimitive where T : Component, IConfigureable<T2> where T2 : notnull
{
    private readonly MySOContainer internalContainer = new();
    private readonly Dictionary<T2, T> map = new();

    public int Count => internalContainer.Count;

    /// <summary>
    /// Destroys the previous cells, then copies the template beside itself for each item, in
    /// order, configures and shows the copy. Items must be distinct.
    /// </summary>
    public void Fill(IEnumerable<T2> items, T baseCell, Action<T2>? handler)
    {
        internalContainer.ClearAndDestroy();
        map.Clear();
        foreach (var item in items)
        {
            var cell = baseCell.CloneSO() ?? throw new InvalidOperationException($"The copy of '{baseCell.Name}' lost its cell");
            map.Add(item, cell);
            internalContainer.Add(cell);
            cell.Configure(item, handler);
            cell.SceneObject.SetActive(true);
        }
    }

    /// <summary>The cell of the item; null when the item is not mapped. A destroyed cell counts as absent.</summary>
    public T? GetMap(T2 item) => map.TryGetValue(item, out var cell) ? cell : null;

    public void DestroyCell(T2 item)
    {
        var cell = GetMap(item);
        if (cell.Exists()) SceneObject.Destroy(cell.SceneObject);
    }
}
