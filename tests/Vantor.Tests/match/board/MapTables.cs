/*
 * Turns the rules' map definitions into arrays indexed by territory id, which serve as the
 * expected values for the drawn maps.
 */
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

/// <summary>Continent and neighbour list of every territory id, read from the rules' own map definitions.</summary>
internal static class MapTables
{
    public sealed record Table(int[] Continents, int[][] Neighbours)
    {
        /// <summary>
        /// Gives each pair once, under its lower id: lists {1, 2} for 0 and {0} for 1 yield (0, 1)
        /// and (0, 2).
        /// </summary>
        public IEnumerable<(int A, int B)> Pairs()
        {
            for (int a = 0; a < Neighbours.Length; a++)
                foreach (int b in Neighbours[a])
                    if (a < b) yield return (a, b);
        }
    }

    public static Table For(string map)
    {
        MapStatic data = map switch
        {
            "classic" => new MapStatic_Normal(),
            "roma" => new MapStatic_Roman(),
            _ => throw new ArgumentException(map),
        };
        var byId = data.GetTerritories().Where(t => !t.IsWildcard).OrderBy(t => t.id).ToList();
        // Ids must run 0, 1, 2 without gaps, because array positions stand for ids.
        Assert.Equal(Enumerable.Range(0, byId.Count), byId.Select(t => t.id));
        return new Table(
            byId.Select(t => t.continent!.id).ToArray(),
            byId.Select(t => t.neighbours.Select(n => n.id).ToArray()).ToArray());
    }
}
