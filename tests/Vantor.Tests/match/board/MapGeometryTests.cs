/*
 * Checks the geometry of the two real maps against the rules' neighbour tables and against plain
 * planar rules. Load reads each map once and shares it between the tests through a static
 * dictionary, so a test must not change what it gets. MapTables supplies the expected neighbours
 * and continents. The helpers at the end serve the border and crossing test: Less gives an edge
 * one direction, Cells sorts edges into buckets, and HoldsRun finds a border within an outline.
 */
using System.Numerics;
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

public class MapGeometryTests
{
    public static TheoryData<string> Maps => new() { "classic", "roma" };

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and an instance
    /// field would load the maps again each time.
    /// </summary>
    private static readonly Dictionary<string, MapGeometry> Loaded = new();

    private static MapGeometry Load(string map)
    {
        // Held over the lookup and the load, so two callers cannot fill the dictionary at the same
        // time. A failed load throws before the entry is stored, so the next test tries again and
        // reports the error itself.
        lock (Loaded)
        {
            if (Loaded.TryGetValue(map, out var cached)) return cached;
            string assets = Path.Combine(AppContext.BaseDirectory, "Assets");
            Assert.True(MapGeometryLoader.TryLoad(assets, map, out var geometry, out string error), error);
            Loaded[map] = geometry!;
            return geometry!;
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Drawn_borders_and_sea_links_join_exactly_the_neighbours(string map)
    {
        var g = Load(map);
        var table = MapTables.For(map);
        // Pairs come with the lower id first, and Adjacency must give them the same way: (1, 0) in
        // place of (0, 1) would count as one missing and one extra.
        var expected = table.Pairs().OrderBy(p => p).ToList();
        var actual = g.Adjacency();

        var missing = expected.Except(actual).ToList();
        var extra = actual.Except(expected).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"neighbours without a border or link: {string.Join(" ", missing)}; joined but not neighbours: {string.Join(" ", extra)}");
        // A sea link is only for neighbours that do not touch.
        foreach (var link in g.SeaLinks)
            Assert.DoesNotContain(g.Borders, b => b.Joins(link.A, link.B));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_territory_has_a_face_with_room_for_its_label_and_badge(string map)
    {
        var g = Load(map);
        var table = MapTables.For(map);
        // Must hold before the loop, which uses territory ids as indexes into the table.
        Assert.Equal(table.Continents.Length, g.Territories.Count);
        float totalArea = g.Territories.Sum(t => t.Area);
        foreach (var t in g.Territories)
        {
            Assert.Equal(table.Continents[t.Id], t.Continent);
            Assert.All(t.Parts, part => Assert.True(Polygons.Area(part) > 0, $"territory {t.Id} has a part that is not counter-clockwise"));
            Assert.True(t.Contains(t.LabelPoint), $"the label point of territory {t.Id} lies outside its face");
            // No slivers: a disc of 2.5 cells around the label point and a fair share of the land.
            Assert.True(t.LabelRoom >= 2.5f * g.CellSize, $"territory {t.Id} has only {t.LabelRoom / g.CellSize:0.0} cells of room at its label");
            // The least allowed area is an eighth of the mean: if 40 territories covered 4000
            // square units, the mean would be 100 and the limit 12.5.
            Assert.True(t.Area >= totalArea / table.Continents.Length / 8, $"territory {t.Id} is a sliver ({t.Area:0.0} square units)");
            Assert.True(t.BoundsMin.X >= g.Min.X && t.BoundsMin.Y >= g.Min.Y && t.BoundsMax.X <= g.Max.X && t.BoundsMax.Y <= g.Max.Y, $"territory {t.Id} reaches past the board's edge");
        }
    }

    /// <summary>
    /// First looks for each border in both outlines, then tests the edges of all rings, the wilds
    /// included, for crossings. Buckets keep this from comparing every edge with every other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void Faces_are_simple_and_neighbours_share_the_very_same_border(string map)
    {
        var g = Load(map);
        var rings = g.Territories.SelectMany(t => t.Parts).Concat(g.Wilds).ToList();

        // Each drawn border runs in A's outline one way and in B's the other way, point for point.
        foreach (var border in g.Borders)
        {
            Assert.True(g.Territories[border.A].Parts.Any(r => HoldsRun(r, border.Points)), $"border {border.A}-{border.B} is not in the outline of {border.A}");
            Assert.True(g.Territories[border.B].Parts.Any(r => HoldsRun(r, border.Points.Reverse().ToArray())), $"border {border.A}-{border.B} is not in the outline of {border.B}");
        }

        // All outlines together form a planar drawing: no two edges cross or touch away from shared points.
        var edges = new Dictionary<(Vector2, Vector2), (Vector2 A, Vector2 B)>();
        foreach (var ring in rings)
            for (int i = 0; i < ring.Length; i++)
            {
                Vector2 a = ring[i], b = ring[(i + 1) % ring.Length];
                Assert.NotEqual(a, b);
                // Neighbours walk a shared edge in opposite directions. Ordering its ends gives
                // both the same key, so the edge is stored once and is not compared with itself.
                var key = Less(a, b) ? (a, b) : (b, a);
                edges.TryAdd(key, key);
            }
        var list = edges.Values.ToList();
        var grid = new Dictionary<(int, int), List<int>>();
        float cell = g.CellSize * 2;
        for (int k = 0; k < list.Count; k++)
            foreach (var c in Cells(list[k].A, list[k].B, cell))
            {
                if (!grid.TryGetValue(c, out var bucket)) grid[c] = bucket = new();
                bucket.Add(k);
            }
        var crossings = new List<string>();
        // Edges that touch have a point in common, and the bucket of that point lists both, so
        // comparing within buckets misses no pair. A pair that shares several buckets is compared
        // in each and may be reported more than once.
        foreach (var bucket in grid.Values)
            for (int x = 0; x < bucket.Count; x++)
                for (int y = x + 1; y < bucket.Count; y++)
                {
                    var (a, b) = list[bucket[x]];
                    var (c, d) = list[bucket[y]];
                    // Edges that meet at a common end point are joined properly, as along a ring
                    // or where borders meet.
                    if (a == c || a == d || b == c || b == d) continue;
                    if (Polygons.SegmentsTouch(a, b, c, d)) crossings.Add($"{a}-{b} x {c}-{d}");
                }
        Assert.True(crossings.Count == 0, $"{crossings.Count} crossing edges, first {crossings.FirstOrDefault()}");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Outlines_and_sea_links_agree_with_the_faces(string map)
    {
        var g = Load(map);
        float land = g.Territories.Sum(t => t.Area) + g.Wilds.Sum(w => Polygons.Area(w));
        // The tolerance grows with the land, one part in ten thousand, since float sums over many
        // rings do not match exactly.
        Assert.Equal(land, g.Coastline.Sum(r => Polygons.Area(r)), land * 1e-4f);
        foreach (var continent in g.Continents)
        {
            float faces = g.Territories.Where(t => t.Continent == continent.Id).Sum(t => t.Area);
            Assert.Equal(faces, continent.Rings.Sum(r => Polygons.Area(r)), faces * 1e-4f);
        }

        foreach (var link in g.SeaLinks)
        {
            var from = link.Segments[0][0];
            var to = link.Segments[^1][^1];
            // Compares for equality with the outline's points, so a link must start and end
            // exactly on a vertex of its territory.
            Assert.Contains(g.Territories[link.A].Parts, r => r.Contains(from));
            Assert.Contains(g.Territories[link.B].Parts, r => r.Contains(to));
            // The crossing runs over water (or the two ends), never over a third territory.
            foreach (var segment in link.Segments)
                for (int i = 0; i + 1 < segment.Length; i++)
                    for (float s = 0.05f; s < 1; s += 0.05f)
                    {
                        // Samples the stretch at steps of a twentieth of its length; -1 means
                        // water.
                        int under = g.TerritoryAt(Vector2.Lerp(segment[i], segment[i + 1], s));
                        Assert.True(under == -1 || under == link.A || under == link.B, $"link {link.A}-{link.B} crosses territory {under}");
                    }
            if (link.AcrossEdge)
            {
                Assert.Equal(2, link.Segments.Count);
                // Leaving by one side and coming back by the other differ in X by the whole board
                // width.
                Assert.Equal(g.Width, MathF.Abs(link.Segments[0][^1].X - link.Segments[1][0].X), 1e-3f);
            }
        }
    }

    /// <summary>
    /// Orders by X, then by Y: (1, 5) comes before (2, 0), and (1, 2) before (1, 5).
    /// </summary>
    private static bool Less(Vector2 a, Vector2 b) => a.X < b.X || (a.X == b.X && a.Y < b.Y);

    /// <summary>
    /// Yields the buckets under the edge's bounding box, which may be more than the edge crosses.
    /// With size 2, the edge (1, 1) to (5, 3) gives columns 0 to 2 and rows 0 to 1, six buckets.
    /// </summary>
    private static IEnumerable<(int, int)> Cells(Vector2 a, Vector2 b, float size)
    {
        // Floor rather than a bare cast, which would round -0.5 up to 0 and merge the buckets on
        // both sides of zero.
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) / size), x1 = (int)MathF.Floor(MathF.Max(a.X, b.X) / size);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) / size), y1 = (int)MathF.Floor(MathF.Max(a.Y, b.Y) / size);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                yield return (x, y);
    }

    /// <summary>
    /// Follows the run around the ring from its first point, wrapping at the end: in P, Q, R, S the
    /// run S, P matches from index 3. The run must not be empty.
    /// </summary>
    private static bool HoldsRun(Vector2[] ring, Vector2[] run)
    {
        int start = Array.IndexOf(ring, run[0]);
        if (start < 0) return false;
        for (int k = 0; k < run.Length; k++)
            if (ring[(start + k) % ring.Length] != run[k]) return false;
        return true;
    }
}
