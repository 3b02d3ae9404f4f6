/*
 * Checks the loader that turns a map text into a MapGeometry, mostly with one small board of 8 by
 * 6 cells kept as a string. Tests that expect success go through Parse, which fails with the
 * loader's own error. The refusal test swaps one piece of that string for a damaged one and calls
 * TryParse directly. Edits to the board must keep the replaced pieces, the line numbers and the
 * cell positions that the tests spell out. Only the last test goes to the disk, through TryLoad.
 */
using System.Numerics;
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

public class MapGeometryLoaderTests
{
    // Two neighbours on one island, a third territory in two parts joined to the first by sea.
    private const string Tiny = """
        # a test board
        map tiny
        cells 8 6
        unit 1
        territory A 0 0
        territory B 1 0
        territory C 2 1 parts 2   # two islands
        link 0 2
        grid
        ........
        .AAA.CC.
        .AAB.CC.
        .ABB....
        .BBB..CC
        ........
        end
        """;

    /// <summary>
    /// Passes the loader's error as the assertion message, so a board that does not parse reports
    /// the reason. The result is non-null once the assertion has held.
    /// </summary>
    private static MapGeometry Parse(string text)
    {
        Assert.True(MapGeometryLoader.TryParse(text, "tiny.txt", out var g, out string error), error);
        return g!;
    }

    /// <summary>
    /// The grid is centred on the origin with row 0 at the top, so at unit 1 a grid point (column,
    /// row) lies at (column - 4, 3 - row). The centre of cell (1, 1) is therefore (-2.5, 1.5).
    /// </summary>
    [Fact]
    public void A_small_board_gives_faces_one_shared_border_and_its_sea_link()
    {
        var g = Parse(Tiny);

        Assert.Equal("tiny", g.Name);
        Assert.Equal(new Vector2(-4, -3), g.Min);
        Assert.Equal(new Vector2(4, 3), g.Max);
        Assert.Equal(3, g.Territories.Count);
        Assert.Equal(2, g.Territories[2].Parts.Count);
        Assert.Equal(new[] { (0, 1), (0, 2) }, g.Adjacency());

        // Cell (1, 1) is A's top-left corner cell: its centre is inside A, the cell beside the island is sea.
        Assert.Equal(0, g.TerritoryAt(new Vector2(-2.5f, 1.5f)));
        Assert.Equal(-1, g.TerritoryAt(new Vector2(0.5f, 1.5f)));

        var border = Assert.Single(g.Borders);
        Assert.Equal((0, 1), (border.A, border.B));
        // The border ends where A, B and the sea meet: on lattice points, untouched by smoothing.
        Assert.Contains(new Vector2(0, 1), new[] { border.Points[0], border.Points[^1] });
        // This is grid point (1, 4), where the A of row 3 sits on the B of row 4 at the sea. The
        // direction of the border is left open, so both ends are searched.
        Assert.Contains(new Vector2(-3, -1), new[] { border.Points[0], border.Points[^1] });
        // A ring has no fixed first point, so the border may run over the end of its array.
        // Writing the ring twice in a row lets a plain text search find it there too.
        string ring(TerritoryFace f) => string.Join(";", f.Parts[0]);
        Assert.Contains(string.Join(";", border.Points), ring(g.Territories[0]) + ";" + ring(g.Territories[0]));
        Assert.Contains(string.Join(";", border.Points.Reverse()), ring(g.Territories[1]) + ";" + ring(g.Territories[1]));

        var link = Assert.Single(g.SeaLinks);
        Assert.Equal((0, 2), (link.A, link.B));
        Assert.False(link.AcrossEdge);

        Assert.Single(g.Coastline, r => Polygons.Area(r) > 0 && r.Any(p => g.Territories[0].Parts[0].Contains(p)));
        Assert.Equal(g.Territories[0].Area + g.Territories[1].Area, g.Continents[0].Rings.Sum(r => Polygons.Area(r)), 1e-4f);
        Assert.All(g.Territories, t => Assert.True(t.Contains(t.LabelPoint)));
    }

    /// <summary>
    /// The label is given in grid units: 3.5 3.5 is the centre of cell (3, 3), a B cell, and
    /// becomes (-0.5, -0.5). The link is written as 2 0, yet its first segment must start at
    /// territory 0.
    /// </summary>
    [Fact]
    public void Given_label_points_and_crossings_over_the_edge_are_used()
    {
        var g = Parse(Tiny.Replace("link 0 2", "link 2 0 wrap\nlabel 1 3.5 3.5"));

        Assert.Equal(new Vector2(-0.5f, -0.5f), g.Territories[1].LabelPoint);
        var link = Assert.Single(g.SeaLinks);
        Assert.True(link.AcrossEdge);
        Assert.Equal(2, link.Segments.Count);
        // A lies left of the centre: its crossing leaves by the left edge and comes back by the right one into C.
        Assert.Equal(-4, link.Segments[0][^1].X);
        Assert.Equal(4, link.Segments[1][0].X);
    }

    [Theory]
    [InlineData(".AAA.CC.", ".AAA.CZ.", "line 11: unknown symbol 'Z' at column 6, row 1")]
    [InlineData("territory C 2 1 parts 2", "territory C 2 1 parts 2\nterritory D 3 1", "territory 3 ('D') has no cells in the grid")]
    [InlineData("territory C 2 1 parts 2", "territory C 2 1", "territory 2 ('C') has 2 separate parts but the legend allows 1; the smallest lies at column 6, row 4")]
    [InlineData(".ABB....", ".ABB...", "grid row 3 has 7 cells, expected 8")]
    [InlineData("........\nend", "end", "the grid has 5 rows, expected 6")]
    [InlineData("\nend", "", "the grid has no 'end'")]
    [InlineData(".ABB....", ".ABB.C..", "territory 2 ('C') touches itself only at a corner at column 6, row 4")]
    [InlineData(".AAB.CC.\n.ABB....", ".A.A.CC.\n.AAA....", "territory 0 ('A') surrounds other land or water")]
    [InlineData("territory B 1 0", "territory B 3 0", "territory ids must run from 0 without gaps; 1 is missing")]
    [InlineData("territory C 2 1", "territory A 2 1", "line 7: symbol 'A' is used twice")]
    [InlineData("unit 1", "unit -1", "line 4: expected 'unit SIZE' with a positive size")]
    [InlineData("link 0 2", "link 0 7", "link 0 7 names an unknown territory")]
    [InlineData("link 0 2", "link 0 1", "territory 0 ('A') and territory 1 ('B') already share a drawn border")]
    [InlineData("link 0 2", "link 0 2\nlabel 0 7.5 0.5", "the label of territory 0 ('A') lies outside its face")]
    [InlineData("link 0 2", "links 0 2", "line 8: unknown directive 'links'")]
    public void A_damaged_board_is_refused_with_the_fault_named(string from, string to, string message)
    {
        // Replace returns the text unchanged when the piece is not found, so this check tells a
        // stale case from a loader that accepts damage.
        Assert.Contains(from, Tiny);
        bool ok = MapGeometryLoader.TryParse(Tiny.Replace(from, to), "tiny.txt", out var g, out string error);

        Assert.False(ok);
        Assert.Null(g);
        Assert.StartsWith("tiny.txt: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_missing_board_file_is_an_error_not_a_crash()
    {
        // A fresh GUID in the name makes sure that no such folder exists.
        string folder = Path.Combine(Path.GetTempPath(), "vantor-maps-" + Guid.NewGuid().ToString("N"));

        Assert.False(MapGeometryLoader.TryLoad(folder, "Classic", out var g, out string error));
        Assert.Null(g);
        // The map is asked for as "Classic" but the error names the file in lower case.
        Assert.StartsWith("classic.txt: cannot be read", error);
    }
}
