/*
 * Describes the Roman map through static tables and builds its colours, regions, provinces and
 * objectives from them. The constructor prepares the colours when World selects the map; the base
 * class asks for the remaining lists on first use and again on a reload. Provinces take their
 * regions from the cached list, and objectives take regions and colours from theirs, which fixes
 * the order of a reload. Unlike the classic map, a province's id equals its list position and its
 * name is stored as plain text.
 */
namespace Vantor.Zolt;

/// <summary>
/// The Roman map: four colours, seven regions in the role of continents, 42 provinces with
/// fixed Latin names and thirteen objectives. Here the list order is the id order.
/// </summary>
public class MapStatic_Roman : CachedMapStatic
{
    /// <summary>
    /// Values follow the row order of Continents, not the order in which provinces are created: ids
    /// 23 to 29 belong to ASIA_MENOR (5), while 34 to 37 belong to AFRICA_SETENTRIONAL (3). ANY is
    /// 7 here and 6 on the classic map, so the marker cannot be shared between maps.
    /// </summary>
    public enum Type
    {
        EUROPA_OCIDENTAL = 0,
        EUROPA_CENTRAL = 1,
        EUROPA_ORIENTAL = 2,
        AFRICA_SETENTRIONAL = 3,
        PENINSULA_ITALICA = 4,
        ASIA_MENOR = 5,
        MEDIO_ORIENTE = 6,
        /// <summary>In a bot's continent list: any further continent.</summary>
        ANY = 7,
    }

    /// <summary>
    /// The numbers match the classic symbols under other names, so Dagger and Circle are both 1,
    /// and code that compares Territory.symbol needs no knowledge of the map. Each of the three
    /// real symbols marks 14 provinces.
    /// </summary>
    public enum SymbolType
    {
        Wildcard = 0,
        Dagger = 1,
        Helmet = 2,
        Shield = 3,
    }

    /// <summary>
    /// Short int forms of the enum, since the table rows and the objective helper work with plain
    /// numbers.
    /// </summary>
    private const int OcEu = (int)Type.EUROPA_OCIDENTAL, CeEu = (int)Type.EUROPA_CENTRAL, OrEu = (int)Type.EUROPA_ORIENTAL,
        AfSe = (int)Type.AFRICA_SETENTRIONAL, PeIt = (int)Type.PENINSULA_ITALICA, AsMe = (int)Type.ASIA_MENOR,
        MeOr = (int)Type.MEDIO_ORIENTE, ANY = (int)Type.ANY;
    private const int Dagger = (int)SymbolType.Dagger, Helmet = (int)SymbolType.Helmet, Shield = (int)SymbolType.Shield;

    /// <summary>
    /// Ids follow these positions and differ from the classic ones: ROXO is 0 here but 2 there. A
    /// colour id therefore means something only together with its map, whereas the name identifies
    /// the colour on both.
    /// </summary>
    internal static readonly ColorRow[] Colors =
    [
        new("ROXO", 0.36f, 0.18f, 0.81f, "Color.Purple.Name"),
        new("AZUL", 0.24f, 0.56f, 0.72f, "Color.Blue.Name"),
        new("VERDE", 0.3f, 1f, 0.2f, "Color.Green.Name"),
        new("VERMELHO", 0.68f, 0.21f, 0.21f, "Color.Red.Name"),
    ];

    /// <summary>
    /// The first number after each key has to agree with the province rows: 8, 5, 10, 4, 4, 7 and 4
    /// add up to 42. Province 22, Asia, for example, counts towards OrEu and not towards AsMe.
    /// </summary>
    internal static readonly ContinentRow[] Continents =
    [
        new(OcEu, "Profile.Info.Statistics.MostAchievedContinent.OcEu", 8, 5),
        new(CeEu, "Profile.Info.Statistics.MostAchievedContinent.CeEu", 5, 4),
        new(OrEu, "Profile.Info.Statistics.MostAchievedContinent.OrEu", 10, 7),
        new(AfSe, "Profile.Info.Statistics.MostAchievedContinent.AfSe", 4, 5),
        new(PeIt, "Profile.Info.Statistics.MostAchievedContinent.PeIt", 4, 2),
        new(AsMe, "Profile.Info.Statistics.MostAchievedContinent.AsMe", 7, 4),
        new(MeOr, "Profile.Info.Statistics.MostAchievedContinent.MeOr", 4, 2),
    ];

    /// <summary>In creation order, which is also the list order. Names are not translated.</summary>
    internal static readonly TerritoryRow[] Territories =
    [
        new(0, "Britannia", OcEu, Shield, [5, 8]),
        new(1, "Belgica", OcEu, Helmet, [8, 11, 2]),
        new(2, "Lugdunensis", OcEu, Dagger, [1, 11, 4, 3]),
        new(3, "Aquitania", OcEu, Shield, [2, 4, 5]),
        new(4, "Narbonensis", OcEu, Helmet, [5, 3, 2, 11, 10, 41]),
        new(5, "Terraconensis", OcEu, Dagger, [3, 4, 0, 6, 7]),
        new(6, "Lusitania", OcEu, Shield, [5, 7]),
        new(7, "Baetica", OcEu, Helmet, [6, 5, 37]),
        new(8, "Germania Inferior", CeEu, Dagger, [1, 11, 0]),
        new(9, "Illyricum", CeEu, Shield, [12, 41, 20, 14, 10]),
        new(10, "Raetia/Noricum", CeEu, Helmet, [12, 9, 41, 4, 11]),
        new(11, "Germania Superior", CeEu, Shield, [2, 1, 8, 4, 10]),
        new(12, "Pannonia", CeEu, Dagger, [15, 20, 9, 10]),
        new(13, "Taurica", OrEu, Shield, [21, 15]),
        new(14, "Macedonia", OrEu, Shield, [20, 9, 17, 19]),
        new(15, "Dacia", OrEu, Shield, [12, 20, 13]),
        new(16, "Creta", OrEu, Shield, [19, 26, 36]),
        new(17, "Thracia", OrEu, Helmet, [21, 22, 14, 20]),
        new(18, "Galatia", OrEu, Helmet, [21, 24, 22]),
        new(19, "Epirus/Achaea", OrEu, Helmet, [16, 41, 14]),
        new(20, "Moesia", OrEu, Dagger, [15, 12, 9, 14, 17]),
        new(21, "Bithynia", OrEu, Dagger, [17, 18, 22, 24, 28, 13]),
        new(22, "Asia", OrEu, Dagger, [17, 21, 18, 24, 26]),
        new(23, "Mesopotamia", AsMe, Helmet, [29, 25, 24, 33]),
        new(24, "Cappadocia", AsMe, Shield, [26, 22, 18, 21, 28, 25, 23, 33]),
        new(25, "Armenia", AsMe, Shield, [28, 24, 23, 29]),
        new(26, "Lycia/Cilicia", AsMe, Dagger, [22, 16, 27, 33, 24]),
        new(27, "Cyprus", AsMe, Helmet, [26]),
        new(28, "Pontus", AsMe, Helmet, [21, 24, 25]),
        new(29, "Assyria", AsMe, Dagger, [23, 25]),
        new(30, "Judaea", MeOr, Shield, [31, 33]),
        new(31, "Arabia Patraea", MeOr, Helmet, [33, 30, 32]),
        new(32, "Aegyptus", MeOr, Dagger, [31, 36]),
        new(33, "Syria", MeOr, Dagger, [30, 31, 26, 24, 23]),
        new(34, "Africa", AfSe, Shield, [38, 35, 37]),
        new(35, "Numidia", AfSe, Helmet, [36, 34, 37]),
        new(36, "Cyrenaica", AfSe, Dagger, [16, 35, 32]),
        new(37, "Mauretania", AfSe, Dagger, [34, 35, 7]),
        new(38, "Sicilia", PeIt, Helmet, [34, 41]),
        new(39, "Sardinia", PeIt, Shield, [40]),
        new(40, "Corsica", PeIt, Dagger, [41, 39]),
        new(41, "Italia", PeIt, Helmet, [4, 10, 9, 19, 38, 40]),
    ];

    /// <summary>
    /// The identity order, 0 to 41, given so that the shared builder can be called as for the other
    /// maps. The length is written out, so it has to change along with the number of rows in
    /// Territories.
    /// </summary>
    internal static readonly int[] ListOrder = Enumerable.Range(0, 42).ToArray();

    /// <summary>
    /// Builds the colours on creation. World makes a new instance for each selection, so no cached
    /// list is carried over from an earlier one.
    /// </summary>
    public MapStatic_Roman() => GetColors();

    public override string MapName() => "Roma";
    public override string SceneName() => "GameRoma";
    public override int GetMinPlayers() => 3;

    protected override IReadOnlyList<VantorColor> BuildColorList() => BuildColors(Colors);

    protected override IReadOnlyList<Continent> BuildContinentList() => BuildContinents(Continents);

    /// <summary>
    /// With localizedNames false the names are taken as written. A reload still matters, because it
    /// creates new provinces tied to the continent objects that are current by then.
    /// </summary>
    protected override IReadOnlyList<Territory> BuildTerritoryList() => BuildTerritories(Territories, ListOrder, GetContinents(), localizedNames: false);

    protected override IReadOnlyList<Objective> BuildObjectiveList()
    {
        // Restarts the shared static counter, so the numbering does not continue from the
        // objectives of a previous build or another map.
        Objective.idCount = 0;
        // Fetched through the caches, so after a language change the regions must already have
        // been reloaded, or the objectives would be tied to the old ones.
        var continents = GetContinents();
        var colors = GetColors();
        const string destroy = "Objective.Roman.DestroyCollor.Text.";
        // Kept in a variable because it is used twice: as the first entry and as the last argument
        // of all four elimination objectives. As on the classic map, the number is one below the
        // key's, 23 for Domain24.
        var domain24 = TerritoryObjective("Objective.Roman.Domain24", 23, 1);
        var objectives = new List<Objective> { domain24, TerritoryObjective("Objective.Roman.Domain18_2", 17, 2) };
        // Blue, purple, green, red: not the colour id order.
        foreach (var (name, key) in new[]
                 {
                     ("AZUL", "Color.Blue.Name"), ("ROXO", "Color.Purple.Name"),
                     ("VERDE", "Color.Green.Name"), ("VERMELHO", "Color.Red.Name"),
                 })
            objectives.Add(new Objective(ColorNamed(colors, name), DestroyText(destroy, key, destroy + "3"), domain24));
        // From here each call names the marker id first and then the regions required, in this
        // case 0 and 5 and nothing more.
        objectives.Add(ContinentObjective("Objective.Roman.DomainWesternEuropeAndAsiaMinor", continents, ANY, OcEu, AsMe));
        objectives.Add(ContinentObjective("Objective.Roman.DomainEasternEuropeAndNorthernAfrica", continents, ANY, OrEu, AfSe));
        objectives.Add(ContinentObjective("Objective.Roman.DomainEasternEuropeAndItalicPeninsula", continents, ANY, PeIt, OrEu));
        // The closing ANY asks for one more region besides the two named, here any in addition to
        // 6 and 1. The four goals from this one on have that form; the three before it name
        // exactly two regions.
        objectives.Add(ContinentObjective("Objective.Roman.DomaincentralEuropeMiddleEastAndOther", continents, ANY, MeOr, CeEu, ANY));
        objectives.Add(ContinentObjective("Objective.Roman.DomainCentralEuropeNorthernAfricaAndOther", continents, ANY, CeEu, AfSe, ANY));
        objectives.Add(ContinentObjective("Objective.Roman.DomainWesternEuropeMiddleEastAndOther", continents, ANY, OcEu, MeOr, ANY));
        objectives.Add(ContinentObjective("Objective.Roman.DomainAsiaMinorItalicPeninsulaAndOther", continents, ANY, AsMe, PeIt, ANY));
        // Thirteen entries result: two territory goals, colours at 2 to 5 and regions at 6 to 12.
        // Because the colours are not in id order, entry 2 targets colour id 1 and entry 3 colour
        // id 0, so a position cannot be turned into a colour id by subtracting 2.
        return objectives.AsReadOnly();
    }
}
