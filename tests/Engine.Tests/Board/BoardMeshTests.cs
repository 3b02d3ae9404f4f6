/*
 * Builds flat bands and walls with MeshBuilder and checks their geometry, then follows a BoardMesh
 * through upload, drawing and release. The geometry tests need only the builder, whose Build
 * returns a list because large input is split over several meshes. The last test steps the host
 * and reads the headless recorder's counters.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class BoardMeshTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Corners go round in one direction, and the side is twice the given half.
    /// </summary>
    private static Vector2[] Square(float half) => [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];

    [Fact]
    public void A_band_covers_exactly_the_area_between_its_two_rings()
    {
        var b = new MeshBuilder();
        b.Band(Square(2), Square(1), 0.3f);
        var mesh = Assert.Single(b.Build());
        // Two rings of 4 corners give 8 vertices, and each of the 4 sides is a quad of two
        // triangles.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(8, mesh.TriangleCount);
        float area = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 p0 = mesh.Positions[mesh.Indices[t]], p1 = mesh.Positions[mesh.Indices[t + 1]], p2 = mesh.Positions[mesh.Indices[t + 2]];
            Assert.All(new[] { p0, p1, p2 }, p => Assert.Equal(0.3f, p.Y));
            // Absolute areas are summed, so an overlap would push the total above 16 - 4 = 12 and
            // a gap would pull it below, whichever way the triangles wind.
            area += MathF.Abs(Polygon.SignedArea([new(p0.X, p0.Z), new(p1.X, p1.Z), new(p2.X, p2.Z)]));
        }
        // 4 x 4 outside, 2 x 2 inside: no gap and no overlap.
        Assert.Equal(12, area, 3);
    }

    [Fact]
    public void Rings_of_different_lengths_are_refused()
    {
        // Four corners against three: a band pairs the rings corner by corner, so it needs equal
        // counts.
        var b = new MeshBuilder();
        Assert.Throws<ArgumentException>(() => b.Band(Square(2), [new(0, 0), new(1, 0), new(1, 1)], 0));
    }

    [Fact]
    public void A_builder_starts_a_new_mesh_before_the_sixteen_bit_indices_run_out()
    {
        var b = new MeshBuilder();
        var ring = new Vector2[5000];
        var inner = new Vector2[5000];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2;
            inner[i] = ring[i] / 2;
        }
        // Six bands make 60 000 vertices; a seventh would reach 70 000, more than the 65 536 that
        // 16-bit indices can address, so it goes into a second mesh.
        for (int k = 0; k < 7; k++) b.Band(ring, inner, 0); // 7 x 10 000 vertices
        var meshes = b.Build();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(70000, meshes.Sum(m => m.VertexCount));
        Assert.All(meshes, m => Assert.All(m.Indices, i => Assert.True(i < m.VertexCount)));
        // Whole bands stay in one mesh.
        Assert.All(meshes, m => Assert.Equal(0, m.VertexCount % 10000));
    }

    [Fact]
    public void Appended_meshes_keep_their_shades_and_move_up()
    {
        var b = new MeshBuilder();
        b.Band(Square(2), Square(1), 0);
        var walls = PrismMesh.Sides(Square(1), 0.5f);
        // The offset is added to each height, so -0.1 lowers the walls. The band's 8 vertices and
        // 24 indices stay in front, and the walls' indices are shifted by 8 to keep pointing at
        // their own vertices.
        b.Append(walls, -0.1f);
        var mesh = Assert.Single(b.Build());
        Assert.Equal(8 + walls.VertexCount, mesh.VertexCount);
        for (int i = 0; i < walls.VertexCount; i++)
        {
            Assert.Equal(walls.Positions[i] - new Vector3(0, 0.1f, 0), mesh.Positions[8 + i]);
            Assert.Equal(walls.Shades[i], mesh.Shades[8 + i]);
        }
        Assert.Equal(walls.Indices.Select(i => i + 8), mesh.Indices.Skip(24).Select(i => (int)i));
    }

    [Fact]
    public void A_board_mesh_uploads_once_draws_once_a_frame_and_releases_on_destroy()
    {
        var b = new MeshBuilder();
        b.Band(Square(2), Square(1), 0);
        var obj = new SceneObject("Shelf");
        var mesh = obj.AddComponent<BoardMesh>();
        mesh.Mesh = b.Build()[0];
        CameraRig.Create(new Vector3(0, 8, -4), 0, 60, 50);
        var g = ((HeadlessBackend)host.Backend).Recorder;
        // Two frames tell the counters apart: uploads add up over the run and stay at 1, while
        // draws are counted per frame.
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        Assert.Equal(1, g.MeshesUploaded);
        Assert.Equal(1, g.MeshDraws);
        mesh.Visible = false;
        host.Step(1 / 60f);
        Assert.Equal(0, g.MeshDraws);
        // Hiding only stops the drawing; the uploaded mesh is checked as released once the object
        // is destroyed and a further step has run.
        SceneObject.Destroy(obj);
        host.Step(1 / 60f);
        Assert.Equal(0, g.MeshesLive);
    }
}
