using System.Numerics;

namespace Engine.Board;

/// <summary>A pattern laid over a surface's colour (team marks on territory faces).</summary>
public enum SurfacePattern { None, Stripes, Dots, Checks, Hatch }

/// <summary>
/// A triangle mesh in plain arrays: positions, a grey shade per vertex (the baked light, which
/// the draw colour multiplies), texture coordinates for patterns and 16-bit indices.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, float[] shades, Vector2[] uvs, ushort[] indices)
    {
        if (shades.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a shade and texture coordinates");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triples");
        Positions = positions;
        Shades = shades;
        Uvs = uvs;
        Indices = indices;
    }

    /// <summary>
    /// Seen only from the side its triangles turn counter-clockwise to (a closed solid from
    /// outside, a face from above): the backend may skip the triangles turned away.
    /// </summary>
    public bool OneSided { get; init; }

    public Vector3[] Positions { get; }
    public float[] Shades { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>A mesh living in a graphics backend; made by <see cref="Backends.IGraphics.UploadMesh"/>.</summary>
public readonly record struct MeshHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Builds the three meshes of a territory prism from its outline (x, z): the top face, the
/// outline strip lying just above the face along its edge, and the side walls from the base
/// (y = 0) to the top (y = height). Light is baked into the shades: faces full, walls darker
/// by how much they turn from the light.
/// </summary>
public static class PrismMesh
{
    /// <summary>Direction toward the light: from above, a little from the right and the viewer's side.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, 1f, -0.6f));

    public const float PatternScale = 1.25f;
    public const float OutlineLift = 0.012f;

    public static MeshData Face(ReadOnlySpan<Vector2> outline, float height)
    {
        int[] tris = Polygon.Triangulate(outline);
        var pos = new Vector3[outline.Length];
        var uv = new Vector2[outline.Length];
        var shade = new float[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            pos[i] = new Vector3(outline[i].X, height, outline[i].Y);
            uv[i] = outline[i] * PatternScale;
            shade[i] = 1f;
        }
        return new MeshData(pos, shade, uv, ToUShort(tris)) { OneSided = true };
    }

    /// <summary>A band of the given width inside the outline, mitred at the corners.</summary>
    public static MeshData Outline(ReadOnlySpan<Vector2> outline, float height, float width)
    {
        var ring = CounterClockwise(outline);
        int n = ring.Length;
        var pos = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var shade = new float[n * 2];
        float y = height + OutlineLift;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = ring[(i + n - 1) % n], cur = ring[i], next = ring[(i + 1) % n];
            Vector2 inner = cur + InwardMiter(prev, cur, next) * width;
            pos[2 * i] = new Vector3(cur.X, y, cur.Y);
            pos[2 * i + 1] = new Vector3(inner.X, y, inner.Y);
            uv[2 * i] = cur * PatternScale;
            uv[2 * i + 1] = inner * PatternScale;
            shade[2 * i] = shade[2 * i + 1] = 1f;
        }
        var idx = new List<int>(n * 6);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int o0 = 2 * i, i0 = 2 * i + 1, o1 = 2 * j, i1 = 2 * j + 1;
            idx.AddRange([o0, o1, i1, o0, i1, i0]);
        }
        return new MeshData(pos, shade, uv, ToUShort(idx)) { OneSided = true };
    }

    /// <summary>One flat-shaded quad per edge, from y = 0 to the top.</summary>
    public static MeshData Sides(ReadOnlySpan<Vector2> outline, float height)
    {
        var ring = CounterClockwise(outline);
        int n = ring.Length;
        var pos = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        var shade = new float[n * 4];
        var idx = new List<int>(n * 6);
        for (int i = 0; i < n; i++)
        {
            Vector2 a = ring[i], b = ring[(i + 1) % n];
            Vector2 e = b - a;
            // Counter-clockwise seen from above: the outward normal is to the right of each edge.
            Vector3 normal = e.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(e.Y, 0, -e.X)) : Vector3.UnitZ;
            float s = WallShade(normal);
            int k = 4 * i;
            pos[k] = new Vector3(a.X, 0, a.Y);
            pos[k + 1] = new Vector3(b.X, 0, b.Y);
            pos[k + 2] = new Vector3(b.X, height, b.Y);
            pos[k + 3] = new Vector3(a.X, height, a.Y);
            float len = e.Length();
            uv[k] = new Vector2(0, 0);
            uv[k + 1] = new Vector2(len * PatternScale, 0);
            uv[k + 2] = new Vector2(len * PatternScale, height * PatternScale);
            uv[k + 3] = new Vector2(0, height * PatternScale);
            // The base of a wall sits in the board's shadow.
            shade[k] = shade[k + 1] = s * 0.72f;
            shade[k + 2] = shade[k + 3] = s;
            idx.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
        }
        return new MeshData(pos, shade, uv, ToUShort(idx)) { OneSided = true };
    }

    /// <summary>Light on a vertical wall: an ambient floor plus the part facing the light.</summary>
    public static float WallShade(Vector3 normal)
    {
        // A wall facing the light horizontally gets the light's full sideways share.
        float side = new Vector2(LightDirection.X, LightDirection.Z).Length();
        return 0.4f + 0.38f * MathF.Max(0, Vector3.Dot(normal, LightDirection)) / side;
    }

    internal static Vector2[] CounterClockwise(ReadOnlySpan<Vector2> outline)
    {
        var ring = outline.ToArray();
        if (Polygon.SignedArea(ring) < 0) Array.Reverse(ring);
        return ring;
    }

    private static Vector2 InwardMiter(Vector2 prev, Vector2 cur, Vector2 next)
    {
        Vector2 n0 = LeftNormal(cur - prev), n1 = LeftNormal(next - cur);
        Vector2 sum = n0 + n1;
        if (sum.LengthSquared() < 1e-10f) return n1;
        Vector2 m = Vector2.Normalize(sum);
        float cos = Vector2.Dot(m, n1);
        // Long spikes at sharp corners are cut to three widths.
        float scale = cos > 1f / 3f ? 1f / cos : 3f;
        return m * scale;
    }

    private static Vector2 LeftNormal(Vector2 e)
    {
        float len = e.Length();
        return len > 0 ? new Vector2(-e.Y, e.X) / len : Vector2.Zero;
    }

    private static ushort[] ToUShort(IReadOnlyList<int> idx)
    {
        var r = new ushort[idx.Count];
        for (int i = 0; i < r.Length; i++) r[i] = checked((ushort)idx[i]);
        return r;
    }
}
