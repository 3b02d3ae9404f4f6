using System.Numerics;

namespace Engine.Board;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>
/// Plane polygons on the board: outlines are points (x, z) of the horizontal plane, stored as
/// Vector2 (X = x, Y = z). Either winding is accepted.
/// </summary>
public static class Polygon
{
    /// <summary>The signed area: positive when the outline runs counter-clockwise seen from above (x right, z up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        double a = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            a += (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
        return (float)(a * 0.5);
    }

    public static float Area(ReadOnlySpan<Vector2> p) => MathF.Abs(SignedArea(p));

    /// <summary>Even-odd test; points on an edge may fall either way.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> p, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            Vector2 a = p[i], b = p[j];
            if ((a.Y > q.Y) != (b.Y > q.Y))
            {
                float x = a.X + (q.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                if (q.X < x) inside = !inside;
            }
        }
        return inside;
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> p)
    {
        if (p.Length == 0) return default;
        Vector2 min = p[0], max = p[0];
        foreach (var v in p)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The mean of the area (centre of mass), for labels and aims.</summary>
    public static Vector2 Centroid(ReadOnlySpan<Vector2> p)
    {
        double a = 0, cx = 0, cy = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            double cross = (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
            a += cross;
            cx += (p[j].X + p[i].X) * cross;
            cy += (p[j].Y + p[i].Y) * cross;
        }
        if (Math.Abs(a) < 1e-12)
        {
            Vector2 s = Vector2.Zero;
            foreach (var v in p) s += v;
            return p.Length > 0 ? s / p.Length : s;
        }
        return new Vector2((float)(cx / (3 * a)), (float)(cy / (3 * a)));
    }

    /// <summary>
    /// Triangulates a simple polygon (concave allowed, no holes) by ear clipping. Returns index
    /// triples into the outline, each triangle counter-clockwise. Repeated and collinear points
    /// are tolerated; a self-crossing outline still yields triangles covering it roughly.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        if (n < 3) return [];
        var pts = outline.ToArray();
        var idx = new List<int>(n);
        bool ccw = SignedArea(pts) >= 0;
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        // Drop points repeating their predecessor.
        for (int i = idx.Count - 1; i >= 0 && idx.Count > 3; i--)
            if (Vector2.DistanceSquared(pts[idx[i]], pts[idx[(i + idx.Count - 1) % idx.Count]]) < 1e-12f) idx.RemoveAt(i);

        var tris = new List<int>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n + 16)
        {
            bool clipped = false;
            int m = idx.Count;
            for (int i = 0; i < m; i++)
            {
                int ia = idx[(i + m - 1) % m], ib = idx[i], ic = idx[(i + 1) % m];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                float cross = Cross(b - a, c - b);
                if (MathF.Abs(cross) < 1e-9f * MathF.Max(1, (c - a).LengthSquared()))
                {
                    // A straight or spiked corner adds no area: remove the point.
                    idx.RemoveAt(i);
                    clipped = true;
                    break;
                }
                if (cross < 0) continue; // reflex corner
                if (AnyPointInside(pts, idx, ia, ib, ic, a, b, c)) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate or self-crossing outline: clip the least bad corner so we finish.
                int i = 0;
                float best = float.NegativeInfinity;
                for (int k = 0; k < m; k++)
                {
                    Vector2 a = pts[idx[(k + m - 1) % m]], b = pts[idx[k]], c = pts[idx[(k + 1) % m]];
                    float cr = Cross(b - a, c - b);
                    if (cr > best) { best = cr; i = k; }
                }
                tris.Add(idx[(i + m - 1) % m]); tris.Add(idx[i]); tris.Add(idx[(i + 1) % m]);
                idx.RemoveAt(i);
            }
        }
        if (idx.Count == 3 && Cross(pts[idx[1]] - pts[idx[0]], pts[idx[2]] - pts[idx[1]]) > 0)
        {
            tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]);
        }
        return tris.ToArray();
    }

    private static bool AnyPointInside(Vector2[] pts, List<int> idx, int ia, int ib, int ic, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (int k in idx)
        {
            if (k == ia || k == ib || k == ic) continue;
            Vector2 p = pts[k];
            // Points equal to a corner (touching outlines) do not block the ear.
            if (p == a || p == b || p == c) continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return true;
        }
        return false;
    }

    internal static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
