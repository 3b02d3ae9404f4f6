using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

/// <summary>
/// The window backend drops the triangles of a one-sided mesh that turn away from the camera,
/// so each of them must turn its front (counter-clockwise as seen) out of the solid.
/// </summary>
public sealed class FacingTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });

    public void Dispose() => host.Dispose();

    private static Vector2[] Square(float x0, float z0, float size) =>
        [new(x0, z0), new(x0 + size, z0), new(x0 + size, z0 + size), new(x0, z0 + size)];

    private static Vector2[] Comb() =>
        [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    private static Vector2[] Star()
    {
        var r = new Vector2[10];
        for (int i = 0; i < r.Length; i++)
        {
            float a = i * MathF.Tau / r.Length;
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 3f : 1.1f);
        }
        return r;
    }

    /// <summary>
    /// A step from each triangle's centre toward its front leaves the solid and a step back enters
    /// it. The solid of a triangle reaches up to the triangle's highest point (walls and face to
    /// the top, the strip just above it). In the board's left-handed frame a triangle seen
    /// counter-clockwise has its cross product pointing away from the viewer.
    /// </summary>
    private static void AssertFacesOut(MeshData mesh, Func<Vector3, float, bool> inside, string what)
    {
        Assert.True(mesh.OneSided, $"{what}: not one-sided");
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            Vector3 front = -Vector3.Cross(b - a, c - a);
            if (front.LengthSquared() < 1e-12f) continue; // folded away
            front = Vector3.Normalize(front) * 0.004f;
            Vector3 m = (a + b + c) / 3;
            float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            Assert.True(!inside(m + front, top) && inside(m - front, top), $"{what}: triangle {t / 3} faces into the solid");
        }
    }

    private static Func<Vector3, float, bool> Extruded(Vector2[] outline) =>
        (p, top) => p.Y > 0 && p.Y < top && Polygon.Contains(outline, new Vector2(p.X, p.Z));

    public static TheoryData<string, Vector2[]> Outlines() => new()
    {
        { "square", Square(0, 0, 2) },
        { "comb", Comb() },
        { "star", Star() },
        { "comb given clockwise", Comb().Reverse().ToArray() },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Every_triangle_of_a_prism_faces_out(string name, Vector2[] outline)
    {
        AssertFacesOut(PrismMesh.Face(outline, 0.4f), Extruded(outline), name + " face");
        AssertFacesOut(PrismMesh.Sides(outline, 0.4f), Extruded(outline), name + " walls");
        AssertFacesOut(PrismMesh.Outline(outline, 0.4f, 0.1f), Extruded(outline), name + " strip");
    }

    [Fact]
    public void A_built_mesh_is_one_sided_only_while_all_its_pieces_are()
    {
        var square = Square(0, 0, 1);
        var prisms = new MeshBuilder();
        prisms.Append(PrismMesh.Sides(square, 0.3f));
        prisms.Append(PrismMesh.Face(square, 0.3f), 0.1f);
        Assert.True(Assert.Single(prisms.Build()).OneSided);

        // A band's grown ring may fold over; a box of the effects winds as it comes.
        var band = new MeshBuilder();
        band.Append(PrismMesh.Face(square, 0.3f));
        band.Band(Square(-1, -1, 3), square, 0);
        Assert.False(Assert.Single(band.Build()).OneSided);
        var box = new MeshBuilder();
        box.Append(Shapes.Box(Vector3.One));
        Assert.False(Assert.Single(box.Build()).OneSided);

        // The next mesh of a builder starts one-sided again.
        var ring = new Vector2[5000];
        var inner = new Vector2[5000];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2;
            inner[i] = ring[i] / 2;
        }
        var split = new MeshBuilder();
        for (int k = 0; k < 6; k++) split.Band(ring, inner, 0);
        split.Append(PrismMesh.Sides(ring, 0.3f));
        var meshes = split.Build();
        Assert.Equal([false, true], meshes.Select(m => m.OneSided));
    }

    [Fact]
    public void Merged_pieces_face_out_even_when_placed_mirrored()
    {
        CameraRig.Create(new Vector3(0, 10, -4), 0, 60, 50);
        var mirror = new SceneObject("Mirror");
        mirror.Transform.LocalScale = new Vector3(-1, 1, 1);
        var pieces = new List<Prism>();
        foreach (var (parent, outline) in new[] { ((Transform?)null, Comb()), (mirror.Transform, Square(2, 0, 2)) })
        {
            var p = new SceneObject("Piece", parent).AddComponent<Prism>();
            p.SetOutline(outline);
            p.SetColor(new Color(0.8f, 0.1f, 0.1f));
            pieces.Add(p);
        }
        var batch = new SceneObject("Batch").AddComponent<PrismBatch>();
        foreach (var p in pieces) batch.Add(p);
        host.Step(1 / 60f);
        Assert.Equal(0, batch.DrawnAlone);

        bool Inside(Vector3 world, float top) => pieces.Any(p =>
        {
            Matrix4x4.Invert(p.Transform.LocalToWorldMatrix, out var toLocal);
            Vector3 q = Vector3.Transform(world, toLocal);
            return q.Y > 0 && q.Y < top && Polygon.Contains(p.Outline.ToArray(), new Vector2(q.X, q.Z));
        });
        var merged = ((HeadlessBackend)host.Backend).Recorder.LiveMeshes.ToList();
        Assert.Equal(2, merged.Count);
        foreach (var mesh in merged) AssertFacesOut(mesh, Inside, "merged");
    }
}
