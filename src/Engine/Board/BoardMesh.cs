using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// A fixed mesh drawn in one colour under its transform: scenery such as the sea's shelf and the
/// continents' plates, merged into one mesh each so a whole layer is one draw call. Uploaded on
/// first draw and kept until the mesh changes.
/// </summary>
public sealed class BoardMesh : Component, IBoardRenderer
{
    private MeshData? mesh;
    private IGraphics? uploadedTo;
    private MeshHandle handle;

    public Color Color { get; set; } = Color.White;
    public SurfacePattern Pattern { get; set; }
    public bool Visible { get; set; } = true;
    public int RenderQueue { get; set; }

    public MeshData? Mesh
    {
        get => mesh;
        set
        {
            Release();
            mesh = value;
        }
    }

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);
    protected internal override void OnDestroy() => Release();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        uploadedTo = null;
        handle = default;
    }

    public void Render(in BoardDrawContext ctx)
    {
        if (!Visible || mesh is null || mesh.TriangleCount == 0 || Color.A <= 0) return;
        var g = ctx.Graphics;
        if (!ReferenceEquals(uploadedTo, g))
        {
            Release();
            handle = g.UploadMesh(mesh);
            uploadedTo = g;
        }
        g.DrawMesh(handle, Transform.LocalToWorldMatrix, Color, Pattern);
    }

    private void Release()
    {
        if (uploadedTo is null) return;
        uploadedTo.ReleaseMesh(handle);
        uploadedTo = null;
        handle = default;
    }
}

/// <summary>
/// Gathers triangles into meshes of at most 65 536 vertices (the backends' 16-bit indices):
/// flat bands between two rings, walls and filled outlines, each lit as a prism's surfaces are.
/// A mesh is one-sided unless a two-sided mesh was appended to it.
/// </summary>
public sealed class MeshBuilder
{
    private const int MaxVertices = ushort.MaxValue + 1;
    private readonly List<MeshData> done = new();
    private readonly List<Vector3> positions = new();
    private readonly List<float> shades = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<ushort> indices = new();
    private bool twoSided;

    public int VertexCount => positions.Count;

    /// <summary>
    /// A flat band at height y between an outer ring and an inner ring of the same length, point
    /// i of one facing point i of the other (as an outline grown or shrunk point by point).
    /// </summary>
    public void Band(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, float y)
    {
        int n = outer.Length;
        if (n < 2 || inner.Length != n) throw new ArgumentException("A band needs two rings of the same length");
        int b = Reserve(2 * n);
        // Grown rings fold over at sharp inner corners: a band stays two-sided.
        twoSided = true;
        for (int i = 0; i < n; i++)
        {
            Add(new Vector3(outer[i].X, y, outer[i].Y), 1, outer[i] * PrismMesh.PatternScale);
            Add(new Vector3(inner[i].X, y, inner[i].Y), 1, inner[i] * PrismMesh.PatternScale);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(b + 2 * i, b + 2 * j, b + 2 * j + 1, b + 2 * i + 1);
        }
    }

    /// <summary>A whole mesh (a prism's face or walls), moved up by y.</summary>
    public void Append(MeshData mesh, float y = 0)
    {
        int b = Reserve(mesh.VertexCount);
        var lift = new Vector3(0, y, 0);
        for (int i = 0; i < mesh.VertexCount; i++) Add(mesh.Positions[i] + lift, mesh.Shades[i], mesh.Uvs[i]);
        foreach (var k in mesh.Indices) indices.Add((ushort)(b + k));
        twoSided |= !mesh.OneSided;
    }

    /// <summary>The meshes gathered so far, the last one closed.</summary>
    public IReadOnlyList<MeshData> Build()
    {
        Flush();
        return done;
    }

    private int Reserve(int count)
    {
        if (count > MaxVertices) throw new ArgumentException("A piece of more than 65536 vertices");
        if (positions.Count + count > MaxVertices) Flush();
        return positions.Count;
    }

    private void Add(Vector3 p, float shade, Vector2 uv)
    {
        positions.Add(p);
        shades.Add(shade);
        uvs.Add(uv);
    }

    private void Quad(int a, int b, int c, int d)
    {
        indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
        indices.Add((ushort)a); indices.Add((ushort)c); indices.Add((ushort)d);
    }

    private void Flush()
    {
        if (positions.Count == 0) return;
        done.Add(new MeshData(positions.ToArray(), shades.ToArray(), uvs.ToArray(), indices.ToArray()) { OneSided = !twoSided });
        twoSided = false;
        positions.Clear();
        shades.Clear();
        uvs.Clear();
        indices.Clear();
    }
}
