namespace Vantor.Zolt;

/// <summary>
/// A small map of the classic map's two Americas: two continents, thirteen territories and ten
/// objectives. It supplies no colours, name or scene of its own, so the base answers those
/// (and its elimination objectives have no target). No screen offers it.
/// </summary>
public class MapStatic_Americas : CachedMapStatic
{
    public enum Type
    {
        NORTH_AMERICA = 0,
        SOUTH_AMERICA = 1,
        /// <summary>No objective of this map asks for a further continent.</summary>
        ANY = 2,
    }

    public enum SymbolType
    {
        Wildcard = 0,
        Circle = 1,
        Square = 2,
        Triangle = 3,
    }

    private const int NA = (int)Type.NORTH_AMERICA, SA = (int)Type.SOUTH_AMERICA, ANY = (int)Type.ANY;
    private const int Circle = (int)SymbolType.Circle, Square = (int)SymbolType.Square, Triangle = (int)SymbolType.Triangle;

    internal static readonly ContinentRow[] Continents =
    [
        new(NA, "Profile.Info.Statistics.MostAchievedContinent.NorthAmerica", 9, 2),
        new(SA, "Profile.Info.Statistics.MostAchievedContinent.SouthAmerica", 4, 1),
    ];

    /// <summary>The classic Americas without their other borders; 8 and 9 join the two continents.</summary>
    internal static readonly TerritoryRow[] Territories =
    [
        new(0, "MapClassic.Country.9", NA, Triangle, [2, 3]),
        new(1, "MapClassic.Country.13", NA, Circle, [2, 4]),
        new(2, "MapClassic.Country.11", NA, Circle, [5, 3, 0, 1]),
        new(3, "MapClassic.Country.8", NA, Triangle, [0, 2, 5, 6]),
        new(4, "MapClassic.Country.12", NA, Square, [1, 5, 7]),
        new(5, "MapClassic.Country.10", NA, Circle, [4, 3, 6, 7, 2]),
        new(6, "MapClassic.Country.7", NA, Square, [3, 5, 7, 8]),
        new(7, "MapClassic.Country.6", NA, Triangle, [5, 4, 8, 6]),
        new(8, "MapClassic.Country.5", NA, Square, [6, 7, 9]),
        new(9, "MapClassic.Country.4", SA, Triangle, [8, 10, 11]),
        new(10, "MapClassic.Country.1", SA, Circle, [9, 12, 11]),
        new(11, "MapClassic.Country.3", SA, Triangle, [9, 10, 12]),
        new(12, "MapClassic.Country.2", SA, Square, [11, 10]),
    ];

    internal static readonly int[] ListOrder = [0, 8, 6, 1, 2, 7, 4, 5, 3, 10, 12, 11, 9];

    /// <summary>The fixed colour names the elimination objectives look for, with their display keys.</summary>
    internal static readonly (string Name, string DisplayKey)[] EliminationTargets =
    [
        ("AMARELO", "Color.Yellow.Name"), ("AZUL", "Color.Blue.Name"), ("ROXO", "Color.Purple.Name"),
        ("CINZA", "Color.Black.Name"), ("VERDE", "Color.Green.Name"), ("VERMELHO", "Color.Red.Name"),
    ];

    protected override IReadOnlyList<Continent> BuildContinentList() => BuildContinents(Continents);

    protected override IReadOnlyList<Territory> BuildTerritoryList() => BuildTerritories(Territories, ListOrder, GetContinents(), localizedNames: true);

    protected override IReadOnlyList<Objective> BuildObjectiveList()
    {
        Objective.idCount = 0;
        var continents = GetContinents();
        var colors = GetColors();
        const string destroy = "Objective.Classic.DestroyCollor.Text.";
        var domain10 = TerritoryObjective("Objective.Classic.Domain10", 9, 1);
        var objectives = new List<Objective> { domain10, TerritoryObjective("Objective.Classic.Domain8_2", 7, 2) };
        foreach (var (name, key) in EliminationTargets)
            objectives.Add(new Objective(ColorNamed(colors, name), DestroyText(destroy, key, destroy + "3b"), domain10));
        objectives.Add(ContinentObjective("Objective.Classic.DomainNorthAmerica", continents, ANY, NA));
        objectives.Add(ContinentObjective("Objective.Classic.DomainSouthAmerica", continents, ANY, SA));
        return objectives.AsReadOnly();
    }
}
