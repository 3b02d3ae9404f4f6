using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// A territory piece: an outline (local x, z) extruded from y = 0 to <see cref="Height"/>,
/// drawn as a face, an outline strip and side walls, each with its own colour. The ray test
/// hits the face at its current height, so a raised piece is found above an idle one.
/// Meshes are built once per outline and uploaded to the backend on first draw.
/// </summary>
public sealed class Prism : Component, IBoardRenderer, IBoardPickable
{
    private Vector2[] outline = [];
    private Rect bounds;
    private float height = 0.4f;
    private float outlineWidth = 0.1f;
    private IGraphics? uploadedTo;
    private MeshHandle face, strip, sides;
    private bool meshesStale = true;
    private PrismBatch? batch;

    public IReadOnlyList<Vector2> Outline => outline;
    public Rect LocalBounds => bounds;

    public float Height
    {
        get => height;
        set { if (value != height) { height = MathF.Max(0.001f, value); meshesStale = true; ShapeVersion++; } }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set { if (value != outlineWidth) { outlineWidth = MathF.Max(0, value); meshesStale = true; ShapeVersion++; } }
    }

    public Color FaceColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public Color OutlineColor { get; set; } = new(0.25f, 0.25f, 0.28f);
    public Color SideColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public SurfacePattern Pattern { get; set; }
    public bool Pickable { get; set; } = true;
    public bool Visible { get; set; } = true;
    public int RenderQueue { get; set; }

    /// <summary>
    /// What lies behind the piece. When opaque, the piece's translucent colours are laid over it
    /// before drawing and the piece draws opaque: the same look without blending, and the layers
    /// beneath, drawn after it, are hidden by the depth test instead of shaded again.
    /// </summary>
    public Color Backdrop { get; set; } = Color.Clear;

    /// <summary>Face and walls in one colour: the walls come out darker from the light.</summary>
    public void SetColor(Color c)
    {
        FaceColor = c;
        SideColor = c;
    }

    public void SetOutline(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("An outline needs at least three points");
        outline = PrismMesh.CounterClockwise(points);
        bounds = Polygon.Bounds(outline);
        meshesStale = true;
        ShapeVersion++;
    }

    /// <summary>Local centre of the face's area, at the top.</summary>
    public Vector3 LocalCentre
    {
        get
        {
            Vector2 c = Polygon.Centroid(outline);
            return new Vector3(c.X, height, c.Y);
        }
    }

    public Vector3 WorldCentre => Transform.TransformPoint(LocalCentre);

    /// <summary>Counts changes of outline, height and outline width: a batch holding the piece rebuilds nothing but lets it draw alone.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>The batch that draws this piece while it stands where it was merged; set by <see cref="PrismBatch.Add"/>.</summary>
    public PrismBatch? Batch
    {
        get => batch;
        internal set => batch = value;
    }

    protected internal override void OnEnable()
    {
        var w = BoardWorld.For(Host);
        w.Add((IBoardRenderer)this);
        w.Add((IBoardPickable)this);
    }

    protected internal override void OnDisable()
    {
        var w = BoardWorld.For(Host);
        w.Remove((IBoardRenderer)this);
        w.Remove((IBoardPickable)this);
    }

    protected internal override void OnDestroy() => Release();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // The copy shares the outline but owns its own meshes.
        uploadedTo = null;
        face = sides = strip = default;
        meshesStale = true;
        // The copy is no member of the original's batch.
        batch = null;
    }

    public bool TryHit(in Ray ray, out float distance, out Vector3 point)
    {
        distance = 0;
        point = default;
        if (!Pickable || outline.Length < 3) return false;
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        Vector3 o = Vector3.Transform(ray.Origin, inv);
        Vector3 d = Vector3.TransformNormal(ray.Direction, inv);
        // Faces are seen from above: a ray going up or level never meets one.
        if (d.Y > -1e-12f) return false;
        float t = (height - o.Y) / d.Y;
        if (t < 0) return false;
        Vector3 p = o + d * t;
        var q = new Vector2(p.X, p.Z);
        if (!bounds.Contains(q) || !Polygon.Contains(outline, q)) return false;
        point = Vector3.Transform(p, world);
        distance = Vector3.Distance(point, ray.Origin);
        return true;
    }

    public void Render(in BoardDrawContext ctx)
    {
        // A live batch draws its members, merged or, when moved or changed, one by one.
        if (batch.Exists() && batch.IsActiveAndEnabled) return;
        DrawAlone(ctx);
    }

    /// <summary>The colours drawn: with an opaque backdrop, laid over it.</summary>
    internal void DrawnColors(out Color side, out Color top, out Color line)
    {
        side = SideColor;
        top = FaceColor;
        line = OutlineColor;
        if (Backdrop.A < 1) return;
        side = Over(side, Backdrop);
        top = Over(top, Backdrop);
        // The strip lies on the face.
        line = Over(line, top);
    }

    internal void DrawAlone(in BoardDrawContext ctx)
    {
        if (!Visible || outline.Length < 3) return;
        var g = ctx.Graphics;
        if (meshesStale || !ReferenceEquals(uploadedTo, g)) Upload(g);
        Matrix4x4 model = Transform.LocalToWorldMatrix;
        DrawnColors(out var side, out var top, out var line);
        g.DrawMesh(sides, model, side);
        g.DrawMesh(face, model, top, Pattern);
        if (outlineWidth > 0) g.DrawMesh(strip, model, line);
    }

    /// <summary>A colour blended over an opaque one, as the blending would have done.</summary>
    public static Color Over(Color c, Color under)
    {
        float a = Math.Clamp(c.A, 0, 1), b = 1 - a;
        return new Color(c.R * a + under.R * b, c.G * a + under.G * b, c.B * a + under.B * b, 1);
    }

    private void Upload(IGraphics g)
    {
        Release();
        uploadedTo = g;
        face = g.UploadMesh(PrismMesh.Face(outline, height));
        sides = g.UploadMesh(PrismMesh.Sides(outline, height));
        strip = g.UploadMesh(PrismMesh.Outline(outline, height, outlineWidth));
        meshesStale = false;
    }

    private void Release()
    {
        if (uploadedTo is null) return;
        uploadedTo.ReleaseMesh(face);
        uploadedTo.ReleaseMesh(sides);
        uploadedTo.ReleaseMesh(strip);
        uploadedTo = null;
        face = sides = strip = default;
    }
}
