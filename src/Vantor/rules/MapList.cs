using Engine;

namespace Vantor.Zolt;

/// <summary>
/// The static list of one kind of map item. A read rebuilds it from the current definition
/// when it was built for another map type; a reload replaces it without touching that type.
/// </summary>
internal sealed class MapList<T>
{
    private readonly Func<MapStatic, IReadOnlyList<T>> get;
    private readonly Func<MapStatic, IReadOnlyList<T>> reload;
    // Each game world builds its own lists for its own map.
    private readonly HostLocal<State> state = new(() => new State());

    private sealed class State
    {
        public IReadOnlyList<T> List = [];
        public MapType CreatedType = MapType.NONE;
    }

    public MapList(Func<MapStatic, IReadOnlyList<T>> get, Func<MapStatic, IReadOnlyList<T>> reload)
    {
        this.get = get;
        this.reload = reload;
    }

    public MapType CreatedType { get => state.Value.CreatedType; set => state.Value.CreatedType = value; }

    private IReadOnlyList<T> list { get => state.Value.List; set => state.Value.List = value; }

    public IReadOnlyList<T> Value
    {
        get
        {
            if (CreatedType != World.MapType) Create(World.MapType);
            return list;
        }
        set => list = value ?? [];
    }

    public void Create(MapType type)
    {
        CreatedType = type;
        list = World.MapStatic is { } definition ? get(definition) : [];
    }

    public void Reload()
    {
        if (World.MapStatic is { } definition) list = reload(definition);
    }
}

/// <summary>Where one kind of map item comes from in a map definition.</summary>
public interface IMapItem<TSelf> where TSelf : IMapItem<TSelf>
{
    static abstract IReadOnlyList<TSelf> FromMap(MapStatic map);
    static abstract IReadOnlyList<TSelf> ReloadFromMap(MapStatic map);
}

/// <summary>The current map's list of one kind of item, as the item's own statics.</summary>
public abstract class MapItems<T> where T : MapItems<T>, IMapItem<T>
{
    private static readonly MapList<T> list = new(m => T.FromMap(m), m => T.ReloadFromMap(m));

    public static IReadOnlyList<T> LIST
    {
        get => list.Value;
        set => list.Value = value;
    }

    public static MapType ListCreatedType
    {
        get => list.CreatedType;
        set => list.CreatedType = value;
    }

    public static void CreateList(MapType type) => list.Create(type);

    public static void Reload() => list.Reload();
}
