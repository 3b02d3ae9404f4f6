/*
 * Checks the flat geometry under the board pieces: Polygon's triangulation, area, centroid and
 * point test, and the prism meshes made from the same outlines. Outlines are lists of corners in
 * the plane, built by P and Star. The triangulation test runs over a table of awkward shapes,
 * while the others use an L or a comb whose areas can be added up by hand.
 */
using System.Numerics;
using Engine.Board;

namespace Engine.Tests.Board;

public class GeometryTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs. The length is halved as an integer, so an odd number left
    /// at the end would be dropped.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var r = new Vector2[xy.Length / 2];
        for (int i = 0; i < r.Length; i++) r[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return r;
    }

    /// <summary>
    /// Each shape strains the triangulation differently: notches, a clockwise order, corners on a
    /// straight edge, a corner given twice, and an arm wound into itself.
    /// </summary>
    public static TheoryData<string, Vector2[]> Outlines() => new()
    {
        { "square", P(0, 0, 2, 0, 2, 2, 0, 2) },
        { "L shape", P(0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3) },
        { "comb", P(0, 0, 5, 0, 5, 3, 4, 3, 4, 1, 3, 1, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3) },
        { "star", Star(5, 3f, 1.1f) },
        { "clockwise notch", P(0, 0, 0, 4, 4, 4, 4, 0, 2.2f, 0, 2, 3, 1.8f, 0) },
        { "with collinear points", P(0, 0, 1, 0, 2, 0, 3, 0, 3, 2, 1.5f, 1, 0, 2) },
        { "with a repeated point", P(0, 0, 4, 0, 4, 0, 4, 3, 2, 1, 0, 3) },
        { "spiral", P(0, 0, 6, 0, 6, 6, 1, 6, 1, 2, 4, 2, 4, 4, 3, 4, 3, 3, 2, 3, 2, 5, 5, 5, 5, 1, 0, 1) },
    };

    /// <summary>
    /// Alternates the two radii while the angle grows, so the corners run counter-clockwise.
    /// Star(5, 3, 1.1) has 10 corners, 36 degrees apart.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var r = new Vector2[points * 2];
        for (int i = 0; i < r.Length; i++)
        {
            float a = MathF.PI * i / points;
            float rad = i % 2 == 0 ? outer : inner;
            r[i] = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }
        return r;
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangulation_covers_the_outline_exactly_with_counter_clockwise_triangles_inside_it(string name, Vector2[] outline)
    {
        // The result holds indices into the outline, three to a triangle.
        int[] tris = Polygon.Triangulate(outline);
        Assert.True(tris.Length % 3 == 0 && tris.Length > 0, name);
        double sum = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = outline[tris[i]], b = outline[tris[i + 1]], c = outline[tris[i + 2]];
            float area = Polygon.SignedArea([a, b, c]);
            // Also holds for the clockwise outline: the triangles have one winding whatever the
            // order of the input.
            Assert.True(area > 0, $"{name}: triangle {i / 3} is not counter-clockwise");
            sum += area;
            Assert.True(Polygon.Contains(outline, (a + b + c) / 3), $"{name}: triangle {i / 3} lies outside");
        }
        // A gap would make the sum too small and an overlap too large, so together with the centre
        // test this shows an exact cover.
        Assert.Equal(Polygon.Area(outline), sum, 4);
    }

    [Fact]
    public void A_simple_outline_gives_n_minus_2_triangles_and_degenerate_input_none()
    {
        // A six-pointed star has 12 corners, so 10 triangles and 30 indices.
        Assert.Equal(3 * 10, Polygon.Triangulate(Star(6, 2, 1)).Length);
        Assert.Empty(Polygon.Triangulate(P(0, 0, 1, 1)));
        // Three points on one line enclose nothing, so the result is empty and no exception is
        // thrown.
        Assert.Empty(Polygon.Triangulate(P(0, 0, 1, 0, 2, 0)));
    }

    [Theory]
    [InlineData(0.5f, 2.5f, true)]   // in the L's upright
    [InlineData(2.5f, 0.5f, true)]   // in its foot
    [InlineData(2f, 2f, false)]      // in the notch
    [InlineData(-0.5f, 0.5f, false)]
    [InlineData(3.5f, 0.5f, false)]
    public void Point_in_polygon_respects_concave_notches(float x, float y, bool inside)
    {
        var l = P(0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3);
        Assert.Equal(inside, Polygon.Contains(l, new Vector2(x, y)));
    }

    [Fact]
    public void Centroid_and_area_of_an_L()
    {
        var l = P(0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3);
        Assert.Equal(5f, Polygon.Area(l), 5);
        Assert.True(Polygon.SignedArea(l) > 0);
        // Reversing the corners flips the sign and nothing else.
        Assert.True(Polygon.SignedArea(l.Reverse().ToArray()) < 0);
        // Two rectangles: 3x1 centred (1.5, 0.5) and 1x2 centred (0.5, 2).
        Assert.Equal(new Vector2((3 * 1.5f + 2 * 0.5f) / 5, (3 * 0.5f + 2 * 2f) / 5), Polygon.Centroid(l));
    }

    [Fact]
    public void Prism_meshes_keep_the_face_area_the_strip_inside_and_the_walls_darker()
    {
        var comb = P(0, 0, 5, 0, 5, 3, 4, 3, 4, 1, 3, 1, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3);
        var face = PrismMesh.Face(comb, 0.4f);
        double area = 0;
        for (int i = 0; i < face.Indices.Length; i += 3)
        {
            Vector3 a = face.Positions[face.Indices[i]], b = face.Positions[face.Indices[i + 1]], c = face.Positions[face.Indices[i + 2]];
            area += Vector3.Cross(b - a, c - a).Length() / 2;
            Assert.Equal(0.4f, a.Y);
        }
        // The comb is a 5 by 1 base with three teeth of 1 by 2, 11 in all.
        Assert.Equal(Polygon.Area(comb), area, 4);

        var strip = PrismMesh.Outline(comb, 0.4f, 0.1f);
        Assert.Equal(comb.Length * 2, strip.VertexCount);
        // The strip has two vertices for each corner, and the inner one stands at the odd index.
        for (int i = 1; i < strip.VertexCount; i += 2)
        {
            Vector3 inner = strip.Positions[i];
            Assert.True(Polygon.Contains(comb, new Vector2(inner.X, inner.Z)), $"inner point {i} outside");
            Assert.True(inner.Y > 0.4f); // lies just above the face
        }

        var sides = PrismMesh.Sides(comb, 0.4f);
        // Each edge gives a wall of two triangles, so 12 edges make 24.
        Assert.Equal(comb.Length * 2, sides.TriangleCount);
        // Walls stay below the face's shade of 1, so the edges of a piece show.
        Assert.All(sides.Shades, s => Assert.InRange(s, 0.2f, 0.85f));
        Assert.All(face.Shades, s => Assert.Equal(1f, s));
        // A wall facing the light is brighter than one facing away.
        Assert.True(PrismMesh.WallShade(new Vector3(0, 0, -1)) > PrismMesh.WallShade(new Vector3(0, 0, 1)));
    }
}
