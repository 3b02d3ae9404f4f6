using Engine;
using static Vantor.Texts;

namespace Vantor.Zolt;

/// <summary>
/// Base of the map definitions. A definition caches each list on its first request and builds
/// it anew, with texts looked up again, on a reload. The base answers for a map that supplies
/// nothing: empty lists, and a name that follows the current map type.
/// </summary>
public class MapStatic
{
    public virtual string MapName() => World.MapType == MapType.CLASSIC ? "Classic" : "Roma";
    public virtual string SceneName() => "Game";
    public virtual int GetMinPlayers() => 3;
    public virtual IReadOnlyList<VantorColor> GetColors() => new List<VantorColor>();
    public virtual IReadOnlyList<Objective> GetObjectives() => new List<Objective>();
    public virtual IReadOnlyList<Continent> GetContinents() => new List<Continent>();
    public virtual IReadOnlyList<Territory> GetTerritories() => new List<Territory>();
    public virtual IReadOnlyList<VantorColor> ReloadColors() => new List<VantorColor>();
    public virtual IReadOnlyList<Objective> ReloadObjectives() => new List<Objective>();
    public virtual IReadOnlyList<Continent> ReloadContinents() => new List<Continent>();
    public virtual IReadOnlyList<Territory> ReloadTerritories() => new List<Territory>();

    // ---- Building blocks of the concrete definitions ----

    /// <summary>One colour: fixed name, stored RGBA and the text key of its display name.</summary>
    protected internal readonly record struct ColorRow(string Name, float R, float G, float B, string DisplayKey);

    /// <summary>One continent: the text key of its name, its size and its bonus.</summary>
    protected internal readonly record struct ContinentRow(int Id, string NameKey, int TerritoriesCount, int BonusArmy);

    /// <summary>One territory: the text key of its name (or its fixed name), continent id, card symbol and neighbour ids in order.</summary>
    protected internal readonly record struct TerritoryRow(int Id, string Name, int Continent, int Symbol, int[] Neighbours);

    protected static IReadOnlyList<VantorColor> BuildColors(IReadOnlyList<ColorRow> rows)
    {
        var colors = new VantorColor[rows.Count];
        for (int i = 0; i < rows.Count; i++)
            colors[i] = new VantorColor(i, rows[i].Name, new Color(rows[i].R, rows[i].G, rows[i].B, 1f));
        return Array.AsReadOnly(colors);
    }

    protected static IReadOnlyList<Continent> BuildContinents(IReadOnlyList<ContinentRow> rows)
    {
        Continent.idCount = 0;
        var continents = new Continent[rows.Count];
        for (int i = 0; i < rows.Count; i++)
            continents[i] = Continent.Next(T(rows[i].NameKey), rows[i].TerritoriesCount, rows[i].BonusArmy);
        return Array.AsReadOnly(continents);
    }

    /// <summary>
    /// Creates the territories in row order (so each takes the next id), then lists them in
    /// <paramref name="listOrder"/> and finally gives each its neighbours.
    /// </summary>
    protected static IReadOnlyList<Territory> BuildTerritories(IReadOnlyList<TerritoryRow> rows, IReadOnlyList<int> listOrder,
        IReadOnlyList<Continent> continents, bool localizedNames)
    {
        Territory.idCount = 0;
        var byId = new Dictionary<int, Territory>();
        foreach (var row in rows)
        {
            Continent? continent = null;
            foreach (var c in continents)
                if (c.id == row.Continent) { continent = c; break; }
            var t = Territory.Next(localizedNames ? T(row.Name) : row.Name, continent, row.Symbol);
            byId[t.id] = t;
        }
        var list = new List<Territory>(listOrder.Count);
        foreach (int id in listOrder)
            if (byId.TryGetValue(id, out var t)) list.Add(t);
        foreach (var row in rows)
        {
            if (!byId.TryGetValue(row.Id, out var t)) continue;
            var neighbours = new List<Territory>(row.Neighbours.Length);
            foreach (int n in row.Neighbours)
                if (byId.TryGetValue(n, out var other)) neighbours.Add(other);
            t.neighbours = neighbours.AsReadOnly();
        }
        return list.AsReadOnly();
    }

    /// <summary>The destroy text: first piece, colour, second piece, colour again, last piece, with no separators.</summary>
    protected static string DestroyText(string prefix, string colorKey, string lastPart) =>
        T(prefix + "1") + T(colorKey) + T(prefix + "2") + T(colorKey) + T(lastPart);

    protected static Continent[] Pick(IReadOnlyList<Continent> continents, params int[] ids)
    {
        var picked = new List<Continent>(ids.Length);
        foreach (int id in ids)
            foreach (var c in continents)
                if (c.id == id) { picked.Add(c); break; }
        return picked.ToArray();
    }

    protected static Continent[] AllBut(IReadOnlyList<Continent> continents, params int[] ids) =>
        continents.Where(c => Array.IndexOf(ids, c.id) < 0).ToArray();

    protected static VantorColor? ColorNamed(IReadOnlyList<VantorColor> colors, string name)
    {
        foreach (var c in colors)
            if (c.name == name) return c;
        return null;
    }

    /// <summary>Hold more than <paramref name="moreThan"/> territories with at least <paramref name="armies"/> armies each.</summary>
    protected static Objective TerritoryObjective(string key, int moreThan, int armies) =>
        new(T(key), new ObjectiveInfo { objectiveType = ObjectiveType.TerritoryConquest, numberOfTroopsRequired = armies },
            ObjectiveChecks.Territories(moreThan, armies));

    /// <summary>
    /// Hold the listed continents; when the list holds the map's "any" id, also one more
    /// continent of the player's choice. The bots read the list as written.
    /// </summary>
    protected static Objective ContinentObjective(string key, IReadOnlyList<Continent> continents, int anyId, params int[] ids)
    {
        var named = ids.Where(id => id != anyId).ToArray();
        var required = Pick(continents, named);
        var oneMoreOf = ids.Contains(anyId) ? AllBut(continents, named) : null;
        return new Objective(T(key),
            new ObjectiveInfo { objectiveType = ObjectiveType.ContinentConquest, continentsToConquer = Array.AsReadOnly(ids) },
            ObjectiveChecks.Continents(required, oneMoreOf));
    }
}
