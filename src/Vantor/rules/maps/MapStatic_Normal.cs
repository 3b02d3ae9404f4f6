/*
 * Holds the classic world map as static tables and turns them into the objects a match uses. World
 * creates an instance when this map type is selected; the constructor fills the colour cache, and
 * the base class runs the other Build methods when their lists are first read or reloaded.
 * Territories are built from the cached continents, and objectives from the cached continents and
 * colours, so on a reload those two must be renewed first. The tables refer to one another by
 * plain numbers, so a changed id has to be followed through rows, neighbour lists and list order.
 */
namespace Vantor.Zolt;

/// <summary>
/// The classic world map: six colours, six continents, 42 territories and fourteen objectives.
/// Territory ids follow creation order (continent by continent); the list holds them in
/// another order, so ids are found with <see cref="Territory.Get"/>.
/// </summary>
public class MapStatic_Normal : CachedMapStatic
{
    /// <summary>
    /// Each value is a continent id and also the position of its row in Continents, so the two must
    /// stay in step. ANY is one past the last id, 6 after 0 to 5, and so matches no row; a seventh
    /// continent would need that number.
    /// </summary>
    public enum Type
    {
        NORTH_AMERICA = 0,
        SOUTH_AMERICA = 1,
        EUROPE = 2,
        AFRICA = 3,
        ASIA = 4,
        OCEANIA = 5,
        /// <summary>In a bot's continent list: any further continent.</summary>
        ANY = 6,
    }

    /// <summary>
    /// Zero is the symbol Territory gives its two wildcards, so the rows below use only 1 to 3.
    /// Each of those three occurs on 14 of the 42 territories.
    /// </summary>
    public enum SymbolType
    {
        Wildcard = 0,
        Circle = 1,
        Square = 2,
        Triangle = 3,
    }

    /// <summary>
    /// The rows and the objective helper take plain ints, so the casts are gathered here and the
    /// tables stay readable.
    /// </summary>
    private const int NA = (int)Type.NORTH_AMERICA, SA = (int)Type.SOUTH_AMERICA, EU = (int)Type.EUROPE,
        AF = (int)Type.AFRICA, AS = (int)Type.ASIA, OC = (int)Type.OCEANIA, ANY = (int)Type.ANY;
    private const int Circle = (int)SymbolType.Circle, Square = (int)SymbolType.Square, Triangle = (int)SymbolType.Triangle;

    /// <summary>
    /// Row order matters: a colour's id is its list position, which the game server also sends. The
    /// components are stored values; VantorColor multiplies them by 0.85 when read, so the 1 of
    /// AMARELO comes out as 0.85.
    /// </summary>
    internal static readonly ColorRow[] Colors =
    [
        new("AMARELO", 1f, 0.855f, 0f, "Color.Yellow.Name"),
        new("AZUL", 0.075f, 0.742f, 0.831f, "Color.Blue.Name"),
        new("ROXO", 0.342f, 0.173f, 0.533f, "Color.Purple.Name"),
        // The grey armies are called black in the texts.
        new("CINZA", 0.258f, 0.258f, 0.258f, "Color.Black.Name"),
        new("VERDE", 0.407f, 0.721f, 0.207f, "Color.Green.Name"),
        new("VERMELHO", 0.8f, 0.09f, 0.207f, "Color.Red.Name"),
    ];

    /// <summary>
    /// The first number after the key equals the count of rows in Territories with that continent:
    /// 9, 4, 7, 6, 12 and 4, together 42. Moving a territory to another continent changes two of
    /// these numbers.
    /// </summary>
    internal static readonly ContinentRow[] Continents =
    [
        new(NA, "Profile.Info.Statistics.MostAchievedContinent.NorthAmerica", 9, 5),
        new(SA, "Profile.Info.Statistics.MostAchievedContinent.SouthAmerica", 4, 2),
        new(EU, "Profile.Info.Statistics.MostAchievedContinent.Europe", 7, 5),
        new(AF, "Profile.Info.Statistics.MostAchievedContinent.Africa", 6, 3),
        new(AS, "Profile.Info.Statistics.MostAchievedContinent.Asia", 12, 7),
        new(OC, "Profile.Info.Statistics.MostAchievedContinent.Oceania", 4, 2),
    ];

    /// <summary>In creation order: each row takes the next id. Neighbours keep their order.</summary>
    internal static readonly TerritoryRow[] Territories =
    [
        new(0, "MapClassic.Country.9", NA, Triangle, [2, 3, 9]),
        new(1, "MapClassic.Country.13", NA, Circle, [2, 4, 25]),
        new(2, "MapClassic.Country.11", NA, Circle, [5, 3, 0, 1]),
        new(3, "MapClassic.Country.8", NA, Triangle, [0, 2, 5, 6]),
        new(4, "MapClassic.Country.12", NA, Square, [1, 5, 7]),
        new(5, "MapClassic.Country.10", NA, Circle, [4, 3, 6, 7, 2]),
        new(6, "MapClassic.Country.7", NA, Square, [3, 5, 7, 8]),
        new(7, "MapClassic.Country.6", NA, Triangle, [5, 4, 8, 6]),
        new(8, "MapClassic.Country.5", NA, Square, [6, 7, 28]),
        new(9, "MapClassic.Country.29", AS, Circle, [0, 17, 16, 11, 10]),
        new(10, "MapClassic.Country.30", AS, Triangle, [9, 11, 12]),
        new(11, "MapClassic.Country.26", AS, Triangle, [10, 9, 16, 14, 12]),
        new(12, "MapClassic.Country.31", AS, Circle, [10, 11, 13, 14]),
        new(13, "MapClassic.Country.32", AS, Square, [12, 14, 16, 15, 22]),
        new(14, "MapClassic.Country.33", AS, Circle, [11, 16, 13, 12]),
        new(15, "MapClassic.Country.35", AS, Triangle, [22, 13, 16, 19, 18]),
        new(16, "MapClassic.Country.34", AS, Circle, [14, 11, 9, 17, 20, 19, 15, 13]),
        new(17, "MapClassic.Country.28", AS, Square, [16, 9]),
        new(18, "MapClassic.Country.37", AS, Square, [32, 15, 19, 24, 22]),
        new(19, "MapClassic.Country.36", AS, Square, [18, 15, 16, 20, 39]),
        new(20, "MapClassic.Country.27", AS, Triangle, [19, 16, 41]),
        new(21, "MapClassic.Country.19", EU, Circle, [22, 26]),
        new(22, "MapClassic.Country.21", EU, Triangle, [13, 15, 21, 24, 18]),
        new(23, "MapClassic.Country.17", EU, Circle, [26, 24, 27]),
        new(24, "MapClassic.Country.18", EU, Square, [22, 23, 27, 18, 32]),
        new(25, "MapClassic.Country.14", EU, Triangle, [1, 26]),
        new(26, "MapClassic.Country.15", EU, Circle, [25, 21, 23, 27]),
        new(27, "MapClassic.Country.16", EU, Square, [23, 26, 33, 32, 24]),
        new(28, "MapClassic.Country.4", SA, Triangle, [8, 29, 30]),
        new(29, "MapClassic.Country.1", SA, Circle, [28, 33, 31, 30]),
        new(30, "MapClassic.Country.3", SA, Triangle, [28, 29, 31]),
        new(31, "MapClassic.Country.2", SA, Square, [30, 29]),
        new(32, "MapClassic.Country.38", AF, Triangle, [18, 34, 24, 27, 33]),
        new(33, "MapClassic.Country.43", AF, Circle, [27, 29, 32, 34, 35]),
        new(34, "MapClassic.Country.39", AF, Square, [32, 33, 35, 37, 36]),
        new(35, "MapClassic.Country.40", AF, Square, [33, 34, 36]),
        new(36, "MapClassic.Country.41", AF, Triangle, [37, 34, 35]),
        new(37, "MapClassic.Country.42", AF, Circle, [36, 34]),
        new(38, "MapClassic.Country.22", OC, Triangle, [39, 41, 40]),
        new(39, "MapClassic.Country.25", OC, Square, [19, 38]),
        new(40, "MapClassic.Country.23", OC, Circle, [41, 38]),
        new(41, "MapClassic.Country.24", OC, Square, [20, 38, 40]),
    ];

    /// <summary>The order of the territory list: grouped by continent, not by id.</summary>
    internal static readonly int[] ListOrder =
    [
        36, 37, 34, 32, 33, 35, // Africa
        0, 8, 6, 1, 2, 7, 4, 5, 3, // North America
        29, 31, 30, 28, // South America
        15, 16, 12, 19, 17, 14, 13, 18, 10, 11, 20, 9, // Asia
        23, 27, 26, 25, 22, 24, 21, // Europe
        38, 41, 40, 39, // Oceania
    ];

    /// <summary>
    /// Fills the colour cache at once, while the other three lists wait for their first reader. The
    /// virtual call from a constructor works because BuildColorList reads only the static table,
    /// which is initialised before any instance exists.
    /// </summary>
    public MapStatic_Normal() => GetColors();

    /// <summary>
    /// A fixed text, not a translation key; World writes it to the log after selecting the map.
    /// </summary>
    public override string MapName() => "Classic";
    public override string SceneName() => "Game";
    public override int GetMinPlayers() => 3;

    protected override IReadOnlyList<VantorColor> BuildColorList() => BuildColors(Colors);

    protected override IReadOnlyList<Continent> BuildContinentList() => BuildContinents(Continents);

    /// <summary>
    /// List position and id differ here: position 0 holds id 36, while id 0 sits at position 6. The
    /// rows carry translation keys, hence localizedNames, and the number in a key is not the id
    /// either: id 0 uses Country.9. Territories keep the continent objects passed in, so they need
    /// rebuilding after the continents.
    /// </summary>
    protected override IReadOnlyList<Territory> BuildTerritoryList() => BuildTerritories(Territories, ListOrder, GetContinents(), localizedNames: true);

    protected override IReadOnlyList<Objective> BuildObjectiveList()
    {
        // The counter is static and outlives this list, so without the reset a rebuild after a
        // language change would carry on from the previous numbers.
        Objective.idCount = 0;
        // Both calls return the cached lists, or build them if nothing has read them yet, so the
        // objectives refer to the same objects other readers of this definition get.
        var continents = GetContinents();
        var colors = GetColors();
        const string destroy = "Objective.Classic.DestroyCollor.Text.";
        // Created ahead of the list because the six elimination objectives below all receive this
        // same instance, which is also entry 0. The number passed is one less than the one in the
        // key, 23 for Domain24, as with 17 for Domain18_2.
        var domain24 = TerritoryObjective("Objective.Classic.Domain24", 23, 1);
        var objectives = new List<Objective> { domain24, TerritoryObjective("Objective.Classic.Domain18_2", 17, 2) };
        foreach (var row in Colors)
            objectives.Add(new Objective(ColorNamed(colors, row.Name), DestroyText(destroy, row.DisplayKey, destroy + "3"), domain24));
        // The first ANY tells the helper which id is the marker, since that number differs between
        // maps; the ids after it are the continents asked for. Here those are 0 and 5, with no
        // further continent.
        objectives.Add(ContinentObjective("Objective.Classic.DomainNorthAmericaAndOceania", continents, ANY, NA, OC));
        objectives.Add(ContinentObjective("Objective.Classic.DomainNORTHAMERICA_AFRICA", continents, ANY, NA, AF));
        objectives.Add(ContinentObjective("Objective.Classic.DomainAsiaAndAfrica", continents, ANY, AS, AF));
        objectives.Add(ContinentObjective("Objective.Classic.DomainAsiaAndSouthAmerica", continents, ANY, AS, SA));
        // ANY now also stands in the list itself, so Europe and South America must be joined by a
        // third continent of any kind.
        objectives.Add(ContinentObjective("Objective.Classic.DomainEuropeSouthAmericaAndOther", continents, ANY, EU, SA, ANY));
        objectives.Add(ContinentObjective("Objective.Classic.DomainEuropeOceaniaAndOther", continents, ANY, EU, OC, ANY));
        // Entries 0 and 1 are the territory goals, 2 to 7 the colours in row order and 8 to 13 the
        // continent goals. The base caches this list and hands it to every caller, so it is
        // wrapped against changes.
        return objectives.AsReadOnly();
    }
}
