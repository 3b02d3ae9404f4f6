namespace Vantor.Zolt;

/// <summary>
/// The static list of one kind of map item. A read rebuilds it from the current definition
/// when it was built for another map type; a reload replaces it without touching that type.
/// </summary>
internal sealed class MapList<T>
{
    private readonly Func<MapStatic, IReadOnlyList<T>> get;
    private readonly Func<MapStatic, IReadOnlyList<T>> reload;
    private IReadOnlyList<T> list = [];

    public MapList(Func<MapStatic, IReadOnlyList<T>> get, Func<MapStatic, IReadOnlyList<T>> reload)
    {
        this.get = get;
        this.reload = reload;
        StaticReset.Register(() =>
        {
            list = [];
            CreatedType = MapType.NONE;
        });
    }

    public MapType CreatedType { get; set; } = MapType.NONE;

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
