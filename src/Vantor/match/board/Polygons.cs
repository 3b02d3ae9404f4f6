using System.Numerics;

namespace Vantor.Zolt;

/// <summary>Plain polygon and polyline maths on the board plane. A ring is closed implicitly (last to first).</summary>
public static class Polygons
{
    /// <summary>Signed area: positive for a counter-clockwise ring.</summary>
    public static float Area(IReadOnlyList<Vector2> ring)
    {
        double sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
        return (float)(sum / 2);
    }

    /// <summary>Area centroid of a ring, weighted by the signed area (the caller sums several rings).</summary>
    public static Vector2 WeightedCentroid(IReadOnlyList<Vector2> ring, out float area)
    {
        double a = 0, cx = 0, cy = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            double cross = (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
            a += cross;
            cx += (ring[j].X + ring[i].X) * cross;
            cy += (ring[j].Y + ring[i].Y) * cross;
        }
        area = (float)(a / 2);
        return new Vector2((float)(cx / 6), (float)(cy / 6));
    }

    /// <summary>Even-odd test of a point against one ring.</summary>
    public static bool Contains(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            Vector2 a = ring[i], b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    public static float DistanceToRing(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            best = MathF.Min(best, DistanceToSegment(p, ring[j], ring[i]));
        return best;
    }

    /// <summary>
    /// The pole of inaccessibility of a simple ring: the inside point farthest from the outline, found
    /// by a best-first search over square cells, to within <paramref name="precision"/>.
    /// </summary>
    public static Vector2 PoleOfInaccessibility(IReadOnlyList<Vector2> ring, float precision, out float distance)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in ring)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float size = MathF.Min(max.X - min.X, max.Y - min.Y);
        float Signed(Vector2 c) => (Contains(ring, c) ? 1 : -1) * DistanceToRing(ring, c);

        var queue = new PriorityQueue<(Vector2 C, float H, float D), float>();
        void Push(Vector2 c, float h)
        {
            float d = Signed(c);
            // Priority: the best distance any point of the cell could reach.
            queue.Enqueue((c, h, d), -(d + h * MathF.Sqrt(2)));
        }

        if (size <= 0)
        {
            distance = 0;
            return min;
        }
        float half = size / 2;
        for (float x = min.X; x < max.X; x += size)
            for (float y = min.Y; y < max.Y; y += size)
                Push(new Vector2(x + half, y + half), half);

        var centroid = Centroid(ring);
        Vector2 best = centroid;
        float bestD = Signed(centroid);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell.D > bestD)
            {
                best = cell.C;
                bestD = cell.D;
            }
            if (cell.D + cell.H * MathF.Sqrt(2) - bestD <= precision) continue;
            float h = cell.H / 2;
            Push(cell.C + new Vector2(-h, -h), h);
            Push(cell.C + new Vector2(h, -h), h);
            Push(cell.C + new Vector2(-h, h), h);
            Push(cell.C + new Vector2(h, h), h);
        }
        distance = bestD;
        return best;
    }

    public static Vector2 Centroid(IReadOnlyList<Vector2> ring)
    {
        var c = WeightedCentroid(ring, out float area);
        return area != 0 ? c / area : ring[0];
    }

    /// <summary>
    /// Chaikin corner cutting. An open line keeps its two end points; a closed one is cut all round.
    /// </summary>
    public static List<Vector2> Chaikin(List<Vector2> points, bool closed, int iterations)
    {
        for (int k = 0; k < iterations; k++)
        {
            int n = points.Count;
            if (n < 3) return points;
            var next = new List<Vector2>(n * 2 + 2);
            if (closed)
            {
                for (int i = 0; i < n; i++)
                {
                    Vector2 a = points[i], b = points[(i + 1) % n];
                    next.Add(a * 0.75f + b * 0.25f);
                    next.Add(a * 0.25f + b * 0.75f);
                }
            }
            else
            {
                next.Add(points[0]);
                for (int i = 0; i < n - 1; i++)
                {
                    Vector2 a = points[i], b = points[i + 1];
                    if (i > 0) next.Add(a * 0.75f + b * 0.25f);
                    if (i < n - 2) next.Add(a * 0.25f + b * 0.75f);
                }
                next.Add(points[n - 1]);
            }
            points = next;
        }
        return points;
    }

    /// <summary>
    /// Taubin smoothing: each pass pulls every point towards the middle of its neighbours and then pushes
    /// it slightly back, which evens out wiggles without shrinking the shape. End points of an open line stay.
    /// </summary>
    public static List<Vector2> Relax(List<Vector2> points, bool closed, int passes)
    {
        int n = points.Count;
        if (n < 3) return points;
        var a = points.ToArray();
        var b = new Vector2[n];
        for (int pass = 0; pass < passes * 2; pass++)
        {
            float factor = pass % 2 == 0 ? 0.5f : -0.53f;
            for (int i = 0; i < n; i++)
            {
                if (!closed && (i == 0 || i == n - 1))
                {
                    b[i] = a[i];
                    continue;
                }
                Vector2 prev = a[(i - 1 + n) % n], next = a[(i + 1) % n];
                b[i] = a[i] + ((prev + next) / 2 - a[i]) * factor;
            }
            (a, b) = (b, a);
        }
        return a.ToList();
    }

    /// <summary>Douglas–Peucker on an open line; the end points stay.</summary>
    public static List<Vector2> Simplify(List<Vector2> points, float tolerance)
    {
        if (points.Count < 3) return points;
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, points.Count - 1));
        while (stack.Count > 0)
        {
            var (first, last) = stack.Pop();
            float worst = 0;
            int index = -1;
            for (int i = first + 1; i < last; i++)
            {
                float d = DistanceToSegment(points[i], points[first], points[last]);
                if (d > worst)
                {
                    worst = d;
                    index = i;
                }
            }
            if (index >= 0 && worst > tolerance)
            {
                keep[index] = true;
                stack.Push((first, index));
                stack.Push((index, last));
            }
        }
        var result = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
            if (keep[i]) result.Add(points[i]);
        return result;
    }

    /// <summary>True when segments ab and cd cross or touch (shared end points count as touching).</summary>
    public static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        static bool Within(Vector2 p, Vector2 q, Vector2 r) =>
            MathF.Min(p.X, q.X) <= r.X && r.X <= MathF.Max(p.X, q.X) && MathF.Min(p.Y, q.Y) <= r.Y && r.Y <= MathF.Max(p.Y, q.Y);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && Within(c, d, a)) || (d2 == 0 && Within(c, d, b)) || (d3 == 0 && Within(a, b, c)) || (d4 == 0 && Within(a, b, d));
    }
}
