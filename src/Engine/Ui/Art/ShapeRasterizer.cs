using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Draws anti-aliased vector shapes into a texture, blended over what is there: the tools of
/// the generated art (panels, icons, dice, symbols). Coordinates are texture pixels with the
/// origin at the top-left corner. Call <see cref="Texture2D.Apply"/> when done.
/// </summary>
public static class ShapeRasterizer
{
    public static void FillRoundedRect(Texture2D t, Rect r, float radius, Color c)
    {
        Vector2 center = r.Center, half = r.Size / 2;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Cover(t, r, c, p => RoundedBox(p - center, half, radius));
    }

    public static void StrokeRoundedRect(Texture2D t, Rect r, float radius, float width, Color c)
    {
        Vector2 center = r.Center, half = r.Size / 2;
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Cover(t, r, c, p =>
        {
            float outer = RoundedBox(p - center, half, radius);
            return MathF.Max(outer, -(outer + width));
        });
    }

    public static void FillCircle(Texture2D t, Vector2 center, float radius, Color c) =>
        Cover(t, new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), c, p => Vector2.Distance(p, center) - radius);

    public static void StrokeCircle(Texture2D t, Vector2 center, float radius, float width, Color c) =>
        Cover(t, new Rect(center.X - radius - width, center.Y - radius - width, 2 * (radius + width), 2 * (radius + width)), c,
            p => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2);

    /// <summary>Fills a simple or self-crossing polygon (even-odd rule).</summary>
    public static void FillPolygon(Texture2D t, ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        Cover(t, Bounds(pts, 0), c, p =>
        {
            float d = DistanceToPath(p, pts, closed: true);
            return Inside(p, pts) ? -d : d;
        });
    }

    /// <summary>A line through the points with round joins and caps.</summary>
    public static void StrokePolyline(Texture2D t, ReadOnlySpan<Vector2> points, float width, Color c, bool closed = false)
    {
        if (points.Length < 2) return;
        var pts = points.ToArray();
        Cover(t, Bounds(pts, width), c, p => DistanceToPath(p, pts, closed) - width / 2);
    }

    // Coverage from a signed distance (negative inside): a one-pixel ramp centred on the edge.
    private static void Cover(Texture2D t, Rect area, Color c, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(area.Y) - 1);
        int x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(area.XMax) + 1), y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(area.YMax) + 1);
        byte[] d = t.Data;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cov = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cov <= 0) continue;
                Blend(d, (y * t.Width + x) * 4, c, cov);
            }
    }

    private static void Blend(byte[] d, int i, Color c, float coverage)
    {
        float sa = c.A * coverage;
        float da = d[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float Mix(float s, byte dst) => (s * sa + dst / 255f * da * (1 - sa)) / oa;
        d[i] = Texture2D.B(Mix(c.R, d[i]));
        d[i + 1] = Texture2D.B(Mix(c.G, d[i + 1]));
        d[i + 2] = Texture2D.B(Mix(c.B, d[i + 2]));
        d[i + 3] = Texture2D.B(oa);
    }

    internal static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float DistanceToPath(Vector2 p, Vector2[] pts, bool closed)
    {
        float best = float.MaxValue;
        int n = closed ? pts.Length : pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            Vector2 ab = b - a;
            float len2 = ab.LengthSquared();
            float k = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * k));
        }
        return best;
    }

    private static bool Inside(Vector2 p, Vector2[] pts)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[i], b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Rect Bounds(Vector2[] pts, float pad)
    {
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
    }
}

/// <summary>
/// The nine-slice textures behind shape sprites, one per corner radius and line width in
/// pixels, shared by every image and every host of the process.
/// </summary>
internal static class ShapeTextures
{
    private static readonly Dictionary<(bool Outline, int Radius, int Width), Texture2D> cache = new();
    private static readonly Dictionary<int, Texture2D> strokes = new();

    /// <summary>Shapes kept at most; past it the cache starts again (what is on screen keeps its own texture).</summary>
    public const int MaxCached = 96;

    /// <summary>
    /// A line's profile across its width: a pixel of nothing, <paramref name="widthPx"/> pixels of
    /// white, a pixel of nothing; stretched along the line.
    /// </summary>
    public static Texture2D Stroke(int widthPx)
    {
        widthPx = Math.Clamp(widthPx, 1, 64);
        lock (strokes)
        {
            if (strokes.TryGetValue(widthPx, out var t)) return t;
            t = new Texture2D(widthPx + 2, 2, $"stroke w{widthPx}");
            t.Fill(Color.White.WithAlpha(0));
            for (int x = 1; x <= widthPx; x++)
                for (int y = 0; y < 2; y++) t.SetPixel(x, y, Color.White);
            t.Apply();
            return strokes[widthPx] = t;
        }
    }

    /// <summary>
    /// A white texture whose borders are <c>Border</c> pixels wide (the corner radius, or the line
    /// width when that is larger); its middle two rows and columns stretch.
    /// </summary>
    public static (Texture2D Texture, int Border) Get(bool outline, int radiusPx, int widthPx)
    {
        radiusPx = Math.Clamp(radiusPx, 0, 512);
        widthPx = outline ? Math.Clamp(widthPx, 1, 512) : 0;
        var key = (outline, radiusPx, widthPx);
        int border = Math.Max(radiusPx, widthPx);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var t)) return (t, border);
            if (cache.Count >= MaxCached) cache.Clear();
            int size = 2 * border + 2;
            t = new Texture2D(size, size, outline ? $"outline r{radiusPx} w{widthPx}" : $"rounded r{radiusPx}");
            // Transparent pixels keep white colour so filtering never darkens the edges.
            t.Fill(Color.White.WithAlpha(0));
            var r = new Rect(0, 0, size, size);
            if (outline) ShapeRasterizer.StrokeRoundedRect(t, r, radiusPx, widthPx, Color.White);
            else ShapeRasterizer.FillRoundedRect(t, r, radiusPx, Color.White);
            t.Apply();
            cache[key] = t;
            return (t, border);
        }
    }

    public static Texture2D White { get; } = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(2, 2, "white");
        t.Fill(Color.White);
        t.Apply();
        return t;
    }
}
