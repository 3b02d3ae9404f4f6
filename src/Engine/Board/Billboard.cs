using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

public enum BillboardShape { Quad, Disc, Ring }

/// <summary>
/// A flat shape at its transform's position that always faces the camera: army badges, markers.
/// Its size is in world units, scaled by the transform's scale, so a scale tween pulses it.
/// </summary>
public sealed class Billboard : Component, IBoardRenderer
{
    private const int MaxSegments = 28, MinSegments = 8;
    private int segments = MaxSegments;
    // Room for the most segments of any shape from the start: a pan or zoom that adds segments
    // would otherwise grow the list in the middle of a frame.
    private readonly List<Vector3> vertices = new(MaxSegments * 6);

    public Vector2 Size { get; set; } = new(1, 1);
    public Color Color { get; set; } = Color.White;
    public BillboardShape Shape { get; set; } = BillboardShape.Disc;
    /// <summary>For a ring: the band's width as a share of the radius.</summary>
    public float RingWidth { get; set; } = 0.25f;
    /// <summary>Drawn over the board's solid geometry and lines.</summary>
    public int RenderQueue { get; set; } = 2;
    /// <summary>World units the shape is moved toward the camera, to lie over another at the same place.</summary>
    public float TowardCamera { get; set; }

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);

    public void Render(in BoardDrawContext ctx)
    {
        Vector3 s = Transform.LossyScale;
        Vector2 size = Size * new Vector2(s.X, s.Y);
        if (size.X <= 0 || size.Y <= 0 || Color.A <= 0) return;
        vertices.Clear();
        segments = SegmentsFor(ctx.View, Transform.Position, MathF.Max(size.X, size.Y) / 2);
        Build(Transform.Position - ctx.View.Forward * TowardCamera, ctx.View.Right * (size.X / 2), ctx.View.Up * (size.Y / 2), vertices);
        ctx.Graphics.DrawTriangles3D(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), Color);
    }

    private void Build(Vector3 c, Vector3 right, Vector3 up, List<Vector3> into)
    {
        switch (Shape)
        {
            case BillboardShape.Quad:
                Add(into, c - right - up, c + right - up, c + right + up);
                Add(into, c - right - up, c + right + up, c - right + up);
                break;
            case BillboardShape.Disc:
                for (int i = 0; i < segments; i++)
                {
                    into.Add(c);
                    into.Add(c + Rim(i, right, up));
                    into.Add(c + Rim(i + 1, right, up));
                }
                break;
            case BillboardShape.Ring:
                float inner = 1 - Math.Clamp(RingWidth, 0.01f, 1f);
                for (int i = 0; i < segments; i++)
                {
                    Vector3 o0 = Rim(i, right, up), o1 = Rim(i + 1, right, up);
                    Add(into, c + o0, c + o1, c + o1 * inner);
                    Add(into, c + o0, c + o1 * inner, c + o0 * inner);
                }
                break;
        }
    }

    // One triangle; a list expression here would make an array every call.
    private static void Add(List<Vector3> into, Vector3 a, Vector3 b, Vector3 c)
    {
        into.Add(a);
        into.Add(b);
        into.Add(c);
    }

    /// <summary>
    /// Just enough segments for the rim to stray less than half a pixel from the circle (edges are
    /// not smoothed anyway): the sea crossings' dots are a few pixels wide and need far fewer than
    /// a badge seen close.
    /// </summary>
    public static int SegmentsFor(in View3D view, Vector3 centre, float radius)
    {
        float depth = Vector3.Dot(centre - view.Position, view.Forward);
        if (!(depth > 1e-3f)) return MaxSegments;
        float pixels = radius * view.Height / (2 * depth * MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2));
        if (!(pixels > 0.5f)) return MinSegments;
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - 0.5f / MathF.Max(pixels, 1f)));
        return Math.Clamp(n, MinSegments, MaxSegments);
    }

    private Vector3 Rim(int i, Vector3 right, Vector3 up)
    {
        float a = i * MathF.Tau / segments;
        return right * MathF.Cos(a) + up * MathF.Sin(a);
    }
}

/// <summary>
/// Text pinned to a world point and drawn flat on the screen after the board, centred on
/// the point's projection: territory names, army counts. Hidden when behind the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 18;
    public Color Color { get; set; } = Color.White;
    public FontStyle Style { get; set; } = FontStyle.Regular;
    /// <summary>Offset from the transform's position, in world units.</summary>
    public Vector3 WorldOffset { get; set; }
    /// <summary>Offset on the screen in pixels, x right and y down.</summary>
    public Vector2 ScreenOffset { get; set; }
    /// <summary>A one-pixel drop shadow under the text when its alpha is above 0.</summary>
    public Color Shadow { get; set; } = new(0, 0, 0, 0.55f);
    /// <summary>Size follows the camera distance: the font size holds at this depth (0 keeps it fixed).</summary>
    public float ReferenceDepth { get; set; }
    /// <summary>Never drawn cut by the view's side edges: a text that would show only in part is not drawn.</summary>
    public bool HideWhenCut { get; set; }

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);

    /// <summary>Top-left pixel position (top-left origin) where the text would be drawn, or null when off view.</summary>
    public (Vector2 TopLeft, float Size)? Layout(in BoardDrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return null;
        Vector3 sp = Camera.WorldToScreenPoint(ctx.View, Transform.Position + WorldOffset);
        if (!(sp.Z > ctx.View.Near) || float.IsNaN(sp.X)) return null;
        float size = FontSize;
        if (ReferenceDepth > 0) size = Math.Clamp(FontSize * ReferenceDepth / sp.Z, 6, 200);
        Vector2 m = ctx.Graphics.MeasureText(Text, size, Style);
        float x = sp.X - m.X / 2 + ScreenOffset.X;
        float y = ctx.View.Height - sp.Y - m.Y / 2 + ScreenOffset.Y;
        if (HideWhenCut && x < ctx.View.Width && x + m.X > 0 && (x < 0 || x + m.X > ctx.View.Width)) return null;
        return (new Vector2(x, y), size);
    }

    internal void DrawAt(IGraphics g, Vector2 topLeft, float size)
    {
        if (Shadow.A > 0) g.DrawText(Text, topLeft + new Vector2(1, 1.5f), size, Shadow, Style);
        g.DrawText(Text, topLeft, size, Color, Style);
    }
}
