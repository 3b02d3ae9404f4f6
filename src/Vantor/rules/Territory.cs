using Engine;
namespace Vantor.Zolt;

/// <summary>
/// One territory of the current map and, at the same time, its card. Ids follow the map's
/// creation order; the list is in the map's own order, so ids are turned into territories
/// only by <see cref="Get"/>. The two wildcard cards (42 and 43) serve every map.
/// </summary>
public sealed class Territory : MapItems<Territory>, IMapItem<Territory>
{
    public const int Wildcard1Id = 42;
    public const int Wildcard2Id = 43;
    public const string WildcardName = "Coringa";

    /// <summary>Next id of a map territory; a definition resets it before it builds its territories.</summary>
    public static int idCount { get => idCountSlot.Value; set => idCountSlot.Value = value; }
    private static readonly HostLocal<int> idCountSlot = new();

    public static readonly Territory Wildcard1 = new(0);
    public static readonly Territory Wildcard2 = new(1);

    /// <summary>Below 0: the next map territory. 0 or above: wildcard 42 + joker.</summary>
    public Territory(int joker)
    {
        if (joker < 0)
        {
            id = idCount++;
            name = "";
            return;
        }
        id = Wildcard1Id + joker;
        name = WildcardName;
        symbol = 0;
    }

    public Territory(int id, string name, Continent? continent, int symbol)
    {
        this.id = id;
        this.name = name;
        this.continent = continent;
        this.symbol = symbol;
    }

    /// <summary>The next map territory with its name, continent and card symbol.</summary>
    internal static Territory Next(string name, Continent? continent, int symbol) =>
        new(-1) { name = name, continent = continent, symbol = symbol };

    public int id { get; }
    public string name { get; private init; }

    /// <summary>None for a wildcard.</summary>
    public Continent? continent { get; private init; }

    /// <summary>0 for a wildcard, 1 to 3 for the map's three symbols.</summary>
    public int symbol { get; private init; }

    /// <summary>Set once by the map definition after all its territories exist; empty for a wildcard.</summary>
    public IReadOnlyList<Territory> neighbours
    {
        get => neighbourList;
        internal set
        {
            ArgumentNullException.ThrowIfNull(value);
            neighbourArray = [.. value];
            neighbourList = Array.AsReadOnly(neighbourArray);
            isBorder = false;
            foreach (var n in neighbourArray)
                if (n.continent?.id != continent?.id) isBorder = true;
        }
    }

    private IReadOnlyList<Territory> neighbourList = [];
    private Territory[] neighbourArray = [];
    private bool isBorder;

    /// <summary>The neighbours for the rules' and bots' scans: a loop over it allocates nothing, unlike one over the list.</summary>
    internal ReadOnlySpan<Territory> NeighbourSpan => neighbourArray;

    public bool IsWildcard => id == Wildcard1Id || id == Wildcard2Id;

    /// <summary>Any neighbour lies in another continent (continents never change, so it is known once the neighbours are).</summary>
    public bool IsBorder => isBorder;

    static IReadOnlyList<Territory> IMapItem<Territory>.FromMap(MapStatic map) => map.GetTerritories();

    static IReadOnlyList<Territory> IMapItem<Territory>.ReloadFromMap(MapStatic map) => map.ReloadTerritories();

    /// <summary>42 and 43 are the wildcards; any other id is searched in the current list (none when absent).</summary>
    public static Territory? Get(int id)
    {
        if (id == Wildcard1Id) return Wildcard1;
        if (id == Wildcard2Id) return Wildcard2;
        return byId.Get(LIST, id);
    }

    private static IdIndex<Territory> byId => byIdSlot.Value;
    private static readonly HostLocal<IdIndex<Territory>> byIdSlot = new(() => new(t => t.id));

    public override string ToString() => name;
}
