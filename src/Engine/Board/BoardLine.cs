using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// A flat line over the board through world points, solid or dashed, with an optional arrow
/// head at its end. The dashes scroll along the line at <see cref="ScrollSpeed"/> world units
/// per second of game time, so an attack arrow seems to flow toward its target.
/// </summary>
public sealed class BoardLine : Component, IBoardRenderer
{
    private readonly List<Vector3> vertices = new();
    // A still line (no dashes, no upright segment) is kept as a mesh while it stays as it was built.
    private readonly List<Vector3> meshPoints = new();
    private float meshWidth, meshHead, meshHeadWidth;
    private IGraphics? meshOn;
    private MeshHandle mesh;

    public List<Vector3> Points { get; } = new();
    public float Width { get; set; } = 0.25f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Length of each dash; 0 draws a solid line.</summary>
    public float DashLength { get; set; }
    public float GapLength { get; set; } = 0.3f;
    public float ScrollSpeed { get; set; }
    public float ArrowHeadLength { get; set; }
    public float ArrowHeadWidth { get; set; } = 0.7f;
    public int RenderQueue { get; set; } = 1;

    /// <summary>Dash phase in world units, from the game clock.</summary>
    public float DashOffset
    {
        get
        {
            float period = DashLength + GapLength;
            if (DashLength <= 0 || period <= 0) return 0;
            double o = Host.Clock.Time * ScrollSpeed % period;
            return (float)(o < 0 ? o + period : o);
        }
    }

    public void SetPoints(params Vector3[] points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);

    protected internal override void OnDisable()
    {
        BoardWorld.For(Host).Remove(this);
        ReleaseMesh();
    }

    protected internal override void OnDestroy() => ReleaseMesh();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        meshOn = null;
        mesh = default;
    }

    public float TotalLength
    {
        get
        {
            float len = 0;
            for (int i = 1; i < Points.Count; i++) len += Vector3.Distance(Points[i - 1], Points[i]);
            return len;
        }
    }

    public void Render(in BoardDrawContext ctx)
    {
        if (Points.Count < 2 || Width <= 0 || Color.A <= 0) return;
        var g = ctx.Graphics;
        if (IsStill())
        {
            if (!ReferenceEquals(meshOn, g) || !MeshIsCurrent()) BuildMesh(g, ctx.View.Right);
            if (meshOn is not null) g.DrawMesh(mesh, Matrix4x4.Identity, Color);
            // Too long for one mesh: its triangles are at hand.
            else if (vertices.Count > 0) g.DrawTriangles3D(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), Color);
            return;
        }
        vertices.Clear();
        BuildTriangles(ctx.View.Right, vertices);
        if (vertices.Count > 0) g.DrawTriangles3D(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), Color);
    }

    /// <summary>Its triangles follow neither the clock nor the camera: no dashes, and no segment stands upright.</summary>
    private bool IsStill()
    {
        if (DashLength > 0) return false;
        for (int i = 1; i < Points.Count; i++)
        {
            Vector3 d = Points[i] - Points[i - 1];
            if (d.X * d.X + d.Z * d.Z < 1e-9f) return false;
        }
        if (ArrowHeadLength <= 0) return true;
        float total = TotalLength;
        Vector3 head = Points[^1] - PointAt(total - Math.Clamp(ArrowHeadLength, 0, total));
        return head.X * head.X + head.Z * head.Z >= 1e-9f;
    }

    private bool MeshIsCurrent()
    {
        if (meshWidth != Width || meshHead != ArrowHeadLength || meshHeadWidth != ArrowHeadWidth || meshPoints.Count != Points.Count) return false;
        for (int i = 0; i < Points.Count; i++)
            if (meshPoints[i] != Points[i]) return false;
        return true;
    }

    private void BuildMesh(IGraphics g, Vector3 cameraRight)
    {
        ReleaseMesh();
        vertices.Clear();
        BuildTriangles(cameraRight, vertices);
        meshPoints.Clear();
        meshPoints.AddRange(Points);
        (meshWidth, meshHead, meshHeadWidth) = (Width, ArrowHeadLength, ArrowHeadWidth);
        // Past the 16-bit indices it stays immediate.
        if (vertices.Count == 0 || vertices.Count > ushort.MaxValue + 1) return;
        var idx = new ushort[vertices.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)i;
        var shades = new float[vertices.Count];
        Array.Fill(shades, 1f);
        mesh = g.UploadMesh(new MeshData(vertices.ToArray(), shades, new Vector2[vertices.Count], idx));
        meshOn = g;
    }

    private void ReleaseMesh()
    {
        meshOn?.ReleaseMesh(mesh);
        meshOn = null;
        mesh = default;
        meshPoints.Clear();
    }

    /// <summary>The line as triangles (three points each); public so tests can measure the dashes.</summary>
    public void BuildTriangles(Vector3 cameraRight, List<Vector3> into)
    {
        float total = TotalLength;
        if (total <= 0) return;
        float head = Math.Clamp(ArrowHeadLength, 0, total);
        float body = total - head;
        if (DashLength <= 0) AddSpan(0, body, cameraRight, into);
        else
        {
            float period = DashLength + GapLength;
            for (float s = DashOffset - period; s < body; s += period)
            {
                float a = MathF.Max(0, s), b = MathF.Min(body, s + DashLength);
                if (b > a) AddSpan(a, b, cameraRight, into);
            }
        }
        if (head > 0) AddHead(body, total, cameraRight, into);
    }

    private void AddSpan(float from, float to, Vector3 cameraRight, List<Vector3> into)
    {
        float start = 0;
        for (int i = 1; i < Points.Count; i++)
        {
            Vector3 p0 = Points[i - 1], p1 = Points[i];
            float len = Vector3.Distance(p0, p1);
            float end = start + len;
            if (len > 0 && to > start && from < end)
            {
                Vector3 a = Vector3.Lerp(p0, p1, (MathF.Max(from, start) - start) / len);
                Vector3 b = Vector3.Lerp(p0, p1, (MathF.Min(to, end) - start) / len);
                Vector3 side = Side(p1 - p0, cameraRight) * (Width / 2);
                Quad(a - side, b - side, b + side, a + side, into);
            }
            start = end;
        }
    }

    private void AddHead(float from, float total, Vector3 cameraRight, List<Vector3> into)
    {
        Vector3 tip = Points[^1];
        Vector3 baseCentre = PointAt(from);
        Vector3 dir = tip - baseCentre;
        if (dir.LengthSquared() < 1e-12f) return;
        Vector3 side = Side(dir, cameraRight) * (MathF.Max(Width, ArrowHeadWidth) / 2);
        into.Add(baseCentre - side);
        into.Add(tip);
        into.Add(baseCentre + side);
    }

    private Vector3 PointAt(float distance)
    {
        float start = 0;
        for (int i = 1; i < Points.Count; i++)
        {
            float len = Vector3.Distance(Points[i - 1], Points[i]);
            if (distance <= start + len && len > 0) return Vector3.Lerp(Points[i - 1], Points[i], (distance - start) / len);
            start += len;
        }
        return Points[^1];
    }

    /// <summary>Across the line in the board's plane; across the view for a line going straight up.</summary>
    private static Vector3 Side(Vector3 along, Vector3 cameraRight)
    {
        Vector3 s = Vector3.Cross(Vector3.UnitY, along);
        if (s.LengthSquared() < 1e-10f) s = cameraRight;
        return Vector3.Normalize(s);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, List<Vector3> into)
    {
        into.Add(a); into.Add(b); into.Add(c);
        into.Add(a); into.Add(c); into.Add(d);
    }
}
