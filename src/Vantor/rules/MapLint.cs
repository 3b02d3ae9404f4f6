/*
 * Checks a map's continents, territories, colours and objectives against one another and collects
 * each problem as a line of text, so one run reports many faults instead of stopping at the first.
 * Check covers structure: ids, counts, links between territories and what objectives refer to.
 * MissingTexts separately looks for names and texts that did not resolve in the current language.
 * Both only read the map and return a fresh list, empty when nothing was found, and neither calls
 * the other.
 */
using System.Globalization;

namespace Vantor.Zolt;

/// <summary>
/// Consistency checks of a map definition's data, each problem named by the entry at fault.
/// Tests run them on every map; an empty answer means the map is sound.
/// </summary>
public static class MapLint
{
    /// <summary>
    /// Membership is tested by object reference, not by id, so an entry that belongs to another map
    /// is reported even when its id matches one here.
    /// </summary>
    public static List<string> Check(MapStatic map)
    {
        var problems = new List<string>();
        var continents = map.GetContinents();
        var territories = map.GetTerritories();
        var colors = map.GetColors();
        var objectives = map.GetObjectives();

        for (int i = 0; i < continents.Count; i++)
        {
            var c = continents[i];
            // LocalServer fills its placement pools by list position but reads them by continent
            // id, so a mismatch would spend another continent's armies.
            if (c.id != i) problems.Add(F("continent {0} ({1}) is at list position {2}", c.id, c.name, i));
            int count = territories.Count(t => ReferenceEquals(t.continent, c));
            if (count != c.territoriesCount)
                problems.Add(F("continent {0} ({1}) says {2} territories but holds {3}", c.id, c.name, c.territoriesCount, count));
            if (c.bonusArmy <= 0) problems.Add(F("continent {0} ({1}) has no bonus", c.id, c.name));
        }

        var inList = new HashSet<Territory>(territories, ReferenceEqualityComparer.Instance);
        var ids = new HashSet<int>();
        foreach (var t in territories)
        {
            string who = F("territory {0} ({1})", t.id, t.name);
            // Unique ids that also lie within 0 to Count - 1 must cover that range without gaps.
            // List order is not checked for territories, unlike the other three lists.
            if (!ids.Add(t.id)) problems.Add(who + " appears twice");
            if (t.id < 0 || t.id >= territories.Count) problems.Add(F("{0} has an id outside 0 to {1}", who, territories.Count - 1));
            if (t.continent is null || !continents.Any(c => ReferenceEquals(c, t.continent)))
                problems.Add(who + " is in no continent of this map");
            if (t.symbol is < 1 or > 3) problems.Add(F("{0} has card symbol {1}", who, t.symbol));
            if (t.neighbours.Count == 0) problems.Add(who + " has no neighbours");
            var seen = new HashSet<Territory>(ReferenceEqualityComparer.Instance);
            foreach (var n in t.neighbours)
            {
                // The chain reports at most one problem per entry. The last test wants every
                // border listed from both sides: if 3 lists 7 but 7 omits 3, the fault is named
                // under territory 3.
                if (ReferenceEquals(n, t)) problems.Add(who + " is its own neighbour");
                else if (!seen.Add(n)) problems.Add(F("{0} lists {1} twice", who, n.id));
                else if (!inList.Contains(n)) problems.Add(F("{0} lists {1}, which is not on this map", who, n.id));
                else if (!n.neighbours.Any(b => ReferenceEquals(b, t)))
                    problems.Add(F("{0} lists {1} ({2}) but {1} does not list {3}", who, n.id, n.name, t.id));
            }
        }

        for (int i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            if (c.id != i) problems.Add(F("colour {0} ({1}) is at list position {2}", c.id, c.name, i));
            // Looks only at earlier colours, so a repeated name is reported at the later entry and
            // not at the first.
            if (colors.Take(i).Any(o => o.name == c.name)) problems.Add(F("colour {0} repeats the name {1}", c.id, c.name));
        }

        // One past the last continent id, which objectives use for "any further continent": with 6
        // continents, 0 to 5 name real ones and 6 means any other.
        int anyId = continents.Count;
        for (int i = 0; i < objectives.Count; i++)
        {
            var o = objectives[i];
            string who = F("objective {0} ({1})", o.id, o.text);
            if (o.id != i) problems.Add(F("{0} is at list position {1}", who, i));
            if (o.Check is null) problems.Add(who + " has no check");
            if (o.info is not { } info)
            {
                problems.Add(who + " has no description for the bots");
                // Without a description there is no type to check, so only this objective's
                // remaining tests are skipped.
                continue;
            }
            switch (info.objectiveType)
            {
                case ObjectiveType.PlayerElimination:
                    if (!ReferenceEquals(info.playerTarget, o.target)) problems.Add(who + " describes another target than it checks");
                    // A missing target passes only on a map that has no colours.
                    if (o.target is null ? colors.Count > 0 : !colors.Any(c => ReferenceEquals(c, o.target)))
                        problems.Add(F("{0} targets {1}, which is not a colour of this map", who, o.target?.name ?? "nothing"));
                    break;
                case ObjectiveType.TerritoryConquest:
                    if (info.numberOfTroopsRequired < 1) problems.Add(who + " asks for fewer than one army");
                    break;
                case ObjectiveType.ContinentConquest:
                    var list = info.continentsToConquer ?? [];
                    if (list.Count == 0) problems.Add(who + " names no continent");
                    for (int k = 0; k < list.Count; k++)
                    {
                        int id = list[k];
                        if (id < 0 || id > anyId) problems.Add(F("{0} names continent {1}, which this map lacks", who, id));
                        else if (id == anyId && k != list.Count - 1) problems.Add(who + " asks for any further continent before the end of its list");
                        // The any-continent id counts as a repeat too: with 6 continents, the list
                        // 6, 6 gives one problem for the early entry and one for the duplicate.
                        if (list.Take(k).Contains(id)) problems.Add(F("{0} names continent {1} twice", who, id));
                    }
                    break;
            }
        }
        return problems;
    }

    /// <summary>Names and texts that fell back to the missing-key form of the current language.</summary>
    public static List<string> MissingTexts(MapStatic map)
    {
        var problems = new List<string>();
        // A text counts as missing when it is null, blank or contains "<<" anywhere, so a genuine
        // name must not use that mark.
        static bool Missing(string? text) => string.IsNullOrWhiteSpace(text) || text.Contains("<<", StringComparison.Ordinal);
        foreach (var c in map.GetContinents())
            if (Missing(c.name)) problems.Add(F("continent {0} has no text: {1}", c.id, c.name));
        foreach (var t in map.GetTerritories())
            if (Missing(t.name)) problems.Add(F("territory {0} has no text: {1}", t.id, t.name));
        foreach (var o in map.GetObjectives())
            if (Missing(o.text)) problems.Add(F("objective {0} has no text: {1}", o.id, o.text));
        return problems;
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
