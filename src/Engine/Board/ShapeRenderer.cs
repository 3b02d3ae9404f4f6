using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// Draws one shared mesh at its transform in one colour: the small solid pieces of the board's
/// effects (dice bodies, figures, flags). Meshes are uploaded once per graphics backend and
/// shared by every renderer that uses them.
/// </summary>
public sealed class ShapeRenderer : Component, IBoardRenderer
{
    private static readonly ConditionalWeakTable<IGraphics, Dictionary<MeshData, MeshHandle>> uploads = new();

    public MeshData? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
    public int RenderQueue { get; set; }
    /// <summary>An extra move and turn of the mesh inside the object, applied before the transform.</summary>
    public Matrix4x4 Offset { get; set; } = Matrix4x4.Identity;

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);

    public void Render(in BoardDrawContext ctx)
    {
        if (!Visible || Mesh is null || Color.A <= 0.004f) return;
        Vector3 s = Transform.LossyScale;
        if (s.X == 0 || s.Y == 0 || s.Z == 0) return;
        ctx.Graphics.DrawMesh(Handle(ctx.Graphics, Mesh), Offset * Transform.LocalToWorldMatrix, Color);
    }

    /// <summary>The backend's handle of a shared mesh, uploaded on first use.</summary>
    public static MeshHandle Handle(IGraphics g, MeshData mesh)
    {
        var table = uploads.GetValue(g, _ => new Dictionary<MeshData, MeshHandle>(ReferenceEqualityComparer.Instance));
        if (!table.TryGetValue(mesh, out var h)) table[mesh] = h = g.UploadMesh(mesh);
        return h;
    }
}

/// <summary>Small solid shapes centred on the origin, with the board's light baked into their shades.</summary>
public static class Shapes
{
    private sealed class Builder
    {
        public readonly List<Vector3> Pos = new();
        public readonly List<float> Shade = new();
        public readonly List<int> Idx = new();
        /// <summary>A point inside the (convex) shape: normals are turned to point away from it.</summary>
        public Vector3 Centre;

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3 - Centre) < 0) n = -n;
            float s = n.LengthSquared() > 0 ? Light(Vector3.Normalize(n)) : 1;
            int k = Pos.Count;
            Pos.AddRange([a, b, c]);
            Shade.AddRange([s, s, s]);
            Idx.AddRange([k, k + 1, k + 2]);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public MeshData Build()
        {
            var idx = new ushort[Idx.Count];
            for (int i = 0; i < idx.Length; i++) idx[i] = checked((ushort)Idx[i]);
            return new MeshData(Pos.ToArray(), Shade.ToArray(), new Vector2[Pos.Count], idx);
        }
    }

    /// <summary>Ambient plus the share facing the light (from above, right and the viewer's side).</summary>
    public static float Light(Vector3 normal) => 0.5f + 0.5f * MathF.Max(0, Vector3.Dot(normal, PrismMesh.LightDirection));

    /// <summary>A box of the given full size.</summary>
    public static MeshData Box(Vector3 size)
    {
        var b = new Builder();
        Vector3 h = size / 2;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // front (-z)
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // back
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right
        return b.Build();
    }

    /// <summary>A cube with its edges and corners cut off by the chamfer (a share of the half size).</summary>
    public static MeshData ChamferedBox(float size, float chamfer)
    {
        var b = new Builder();
        float h = size / 2, k = h * (1 - Math.Clamp(chamfer, 0.01f, 0.9f));
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            Vector3 n = axes[a], u = axes[(a + 1) % 3], v = axes[(a + 2) % 3];
            foreach (float sn in new[] { -1f, 1f })
            {
                Vector3 c = n * sn * h;
                b.Quad(c - u * k - v * k, c + u * k - v * k, c + u * k + v * k, c - u * k + v * k);
                // The strip toward the neighbouring faces along +u and +v (each edge once per pair).
                foreach (var (w, other) in new[] { (v, u), (u, v) })
                    foreach (float so in new[] { -1f, 1f })
                    {
                        if (a > Array.IndexOf(axes, other)) continue;
                        Vector3 p0 = n * sn * h + other * so * k, p1 = n * sn * k + other * so * h;
                        b.Quad(p0 - w * k, p0 + w * k, p1 + w * k, p1 - w * k);
                    }
            }
        }
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sy in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    b.Tri(new Vector3(sx * h, sy * k, sz * k), new Vector3(sx * k, sy * h, sz * k), new Vector3(sx * k, sy * k, sz * h));
        return b.Build();
    }

    /// <summary>A cylinder or cone (top radius 0) standing on y = 0 up to the height.</summary>
    public static MeshData Cylinder(float bottomRadius, float topRadius, float height, int segments = 14)
    {
        var b = new Builder { Centre = new Vector3(0, height / 2, 0) };
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = d0 * bottomRadius, b1 = d1 * bottomRadius;
            Vector3 t0 = d0 * topRadius + Vector3.UnitY * height, t1 = d1 * topRadius + Vector3.UnitY * height;
            if (topRadius > 0) b.Quad(b0, t0, t1, b1);
            else b.Tri(b0, t0, b1);
            if (topRadius > 0) b.Tri(Vector3.UnitY * height, t1, t0);
            b.Tri(Vector3.Zero, b0, b1);
        }
        return b.Build();
    }

    /// <summary>A low-poly ball.</summary>
    public static MeshData Sphere(float radius, int rings = 6, int segments = 10)
    {
        var b = new Builder();
        Vector3 P(int r, int s)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), c = P(r + 1, s), d = P(r + 1, s + 1), e = P(r, s + 1);
                if (r == 0) b.Tri(a, d, c);
                else if (r == rings - 1) b.Tri(a, e, c);
                else b.Quad(a, e, d, c);
            }
        return b.Build();
    }
}
