using Engine;
namespace Vantor.Zolt;

/// <summary>One continent of the current map; its id is its position in <see cref="LIST"/> and in a turn's army pools.</summary>
public sealed class Continent : MapItems<Continent>, IMapItem<Continent>
{
    /// <summary>Next id; a definition resets it before it builds its continents.</summary>
    public static int idCount { get => idCountSlot.Value; set => idCountSlot.Value = value; }
    private static readonly HostLocal<int> idCountSlot = new();

    public Continent(int id, string name, int territoriesCount, int bonusArmy)
    {
        this.id = id;
        this.name = name;
        this.territoriesCount = territoriesCount;
        this.bonusArmy = bonusArmy;
    }

    /// <summary>The next continent in creation order.</summary>
    internal static Continent Next(string name, int territoriesCount, int bonusArmy) =>
        new(idCount++, name, territoriesCount, bonusArmy);

    public int id { get; }
    public string name { get; }
    public int territoriesCount { get; }

    /// <summary>Extra armies a turn for holding the whole continent.</summary>
    public int bonusArmy { get; }

    static IReadOnlyList<Continent> IMapItem<Continent>.FromMap(MapStatic map) => map.GetContinents();

    static IReadOnlyList<Continent> IMapItem<Continent>.ReloadFromMap(MapStatic map) => map.ReloadContinents();

    /// <summary>The continent at that index of the current list; none for an index the map does not have.</summary>
    public static Continent? GetContinent(int index)
    {
        var all = LIST;
        return index >= 0 && index < all.Count ? all[index] : null;
    }

    public override string ToString() => name;
}
