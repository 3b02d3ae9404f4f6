using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// A camera's still board kept as a picture: everything drawn below the labels, drawn into an off-screen picture larger than the screen by a margin on each side, from a view
/// with the camera's pose and the same pixels per degree. While that drawing stays as it was,
/// each frame shows the picture projected through the plane of the board: the camera may pan
/// within the margin at the cost of one textured quad. A new pose (zoom, tilt, a pan past the
/// margin, a new screen size) or a change of the drawing draws the board directly for that frame;
/// once the drawing holds still for a frame it goes into the picture again. The labels are laid
/// out against the screen every frame and drawn over the picture: laid out against the wider
/// picture, a name the screen's edge cuts would still be drawn, cut.
/// </summary>
internal sealed class BoardCache(Camera camera)
{
    private TargetHandle target;
    private IGraphics? targetOn;
    private int targetW, targetH;
    // The view the picture is drawn from, and the screen view it widens.
    private View3D source;
    private bool hasSource;
    private int sourceW, sourceH, sourceMargin;
    private float sourceFov;
    private readonly Vector3[] quad = new Vector3[6];
    // The last frame showed the picture: the drawing was holding still.
    private bool steady;

    /// <summary>Frames that showed the picture, drew it afresh (and showed it), or drew the board directly.</summary>
    public int Reused, Rendered, Direct;

    /// <summary>
    /// Draws the board below the labels; false when the caller must draw it directly. What is drawn above them is depth-tested against the board's plane.
    /// </summary>
    public bool Draw(FrameRecorder g, in View3D view, BoardWorld world, bool drawnAbove)
    {
        int m = Math.Max(0, camera.CacheMargin);
        float plane = camera.CachePlaneHeight;
        bool panned = false;
        if (!hasSource || !Fits(view, m)) Widen(view, m);
        else if (!Covers(view, plane))
        {
            // Panned past the margin: a picture about the new pose, at once if the board held still.
            Widen(view, m);
            panned = steady;
        }
        if (!Covers(view, plane))
        {
            hasSource = false;
            steady = false;
            Direct++;
            return false;
        }
        if (!target.IsValid || !ReferenceEquals(targetOn, g) || targetW != source.Width || targetH != source.Height)
        {
            Release();
            target = g.CreateTarget(source.Width, source.Height);
            if (!target.IsValid)
            {
                Direct++;
                return false;
            }
            targetOn = g;
            targetW = source.Width;
            targetH = source.Height;
        }

        var ctx = new BoardDrawContext(g, source, camera);
        g.BeginTarget(target);
        bool sameAsDrawn, sameAsLast;
        try
        {
            g.Clear(camera.Background);
            g.Begin3D(source);
            try { world.Render(ctx, aboveLabels: false); }
            finally { g.End3D(); }
            g.CheckTarget(out sameAsDrawn, out sameAsLast);
        }
        catch
        {
            g.DropTarget();
            throw;
        }
        if (sameAsDrawn)
        {
            g.DropTarget();
            Reused++;
            steady = true;
        }
        else if (sameAsLast || panned)
        {
            // Still since the last frame: worth a picture.
            g.EndTarget();
            Rendered++;
            steady = true;
        }
        else
        {
            // Changing (a tween, a repaint, a new pose): drawn directly until it holds still.
            g.DropTarget();
            Direct++;
            steady = false;
            return false;
        }
        g.Begin3D(view);
        try { g.DrawTargetProjected(target, source.ViewProjection, quad, depth: drawnAbove); }
        finally { g.End3D(); }
        return true;
    }

    /// <summary>Whether a frame with this view would keep the picture's pose.</summary>
    public bool Keeps(in View3D view) => hasSource && Fits(view, Math.Max(0, camera.CacheMargin)) && Covers(view, camera.CachePlaneHeight);

    public Vector3 SourcePosition => source.Position;

    /// <summary>Lets go of the picture.</summary>
    public void Release()
    {
        if (target.IsValid) targetOn?.ReleaseTarget(target);
        target = default;
        targetOn = null;
    }

    // The same orientation, lens and screen, and the screen's corners still inside the picture.
    private bool Fits(in View3D view, int m) =>
        view.Rotation == source.Rotation && view.FieldOfView == sourceFov && view.Near == source.Near && view.Far == source.Far
        && view.Width == sourceW && view.Height == sourceH && m == sourceMargin;

    private void Widen(in View3D view, int m)
    {
        int w = view.Width + 2 * m, h = view.Height + 2 * m;
        float tan = MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2) * h / Math.Max(1, view.Height);
        float fov = 2 * MathF.Atan(tan) * MathUtil.Rad2Deg;
        var projection = Camera.Perspective(fov, w / (float)h, view.Near, view.Far);
        source = new View3D(view.View, projection, view.Position, view.Rotation, fov, view.Near, view.Far, w, h);
        sourceW = view.Width;
        sourceH = view.Height;
        sourceFov = view.FieldOfView;
        sourceMargin = m;
        hasSource = true;
    }

    /// <summary>
    /// Whether the screen's corners all meet the board's plane within sight and fall inside the
    /// picture; builds the quad on the plane that covers the screen.
    /// </summary>
    private bool Covers(in View3D view, float plane)
    {
        Span<Vector3> corner = stackalloc Vector3[4];
        // A pixel past each edge, so the quad's edges never show.
        float x0 = -1, y0 = -1, x1 = view.Width + 1, y1 = view.Height + 1;
        if (!OnPlane(view, new Vector2(x0, y1), plane, out corner[0])
            || !OnPlane(view, new Vector2(x1, y1), plane, out corner[1])
            || !OnPlane(view, new Vector2(x1, y0), plane, out corner[2])
            || !OnPlane(view, new Vector2(x0, y0), plane, out corner[3]))
            return false;
        foreach (var p in corner)
        {
            Vector3 s = Camera.WorldToScreenPoint(source, p);
            if (!(s.Z > source.Near) || !(s.X >= 1 && s.X <= source.Width - 1 && s.Y >= 1 && s.Y <= source.Height - 1)) return false;
        }
        quad[0] = corner[0]; quad[1] = corner[1]; quad[2] = corner[2];
        quad[3] = corner[0]; quad[4] = corner[2]; quad[5] = corner[3];
        return true;
    }

    private static bool OnPlane(in View3D view, Vector2 screen, float plane, out Vector3 point)
    {
        var ray = Camera.ScreenPointToRay(view, screen);
        point = default;
        if (ray.Direction.Y > -1e-4f) return false;
        float t = (plane - ray.Origin.Y) / ray.Direction.Y;
        if (!(t > 0)) return false;
        point = ray.Origin + ray.Direction * t;
        return Vector3.Distance(point, view.Position) < view.Far * 0.99f;
    }
}
