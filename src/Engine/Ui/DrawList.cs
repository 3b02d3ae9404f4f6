using System.Numerics;
using Engine.Backends;

namespace Engine.Ui;

internal enum DrawKind : byte { Quad, Glyph, PushClip, PopClip }

internal struct DrawItem
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public UiQuad Quad;
    public Color Color;
    public FontStyle Style;
    public int PixelHeight;
    public int Codepoint;
    public Vector2 Origin;
    public float Scale;
    public float Rotation;
    public Rect Clip;
}

/// <summary>A canvas's drawing for one frame in window pixels, prepared by the layout pass.</summary>
internal sealed class DrawList
{
    internal readonly List<DrawItem> Items = new();

    public void Clear() => Items.Clear();

    public void Replay(IGraphics g)
    {
        int depth = 0;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.Quad: g.DrawQuad(it.Texture, it.Quad, it.Color); break;
                case DrawKind.Glyph: g.DrawGlyph(it.Style, it.PixelHeight, it.Codepoint, it.Origin, it.Scale, it.Rotation, it.Color); break;
                case DrawKind.PushClip: g.PushClip(it.Clip); depth++; break;
                case DrawKind.PopClip: if (depth > 0) { g.PopClip(); depth--; } break;
            }
        }
        while (depth-- > 0) g.PopClip();
    }
}

/// <summary>
/// What a graphic writes its drawing into: shapes in the graphic's local space (canvas units,
/// y up), turned into window pixels here. Colours are multiplied by the tint of the canvas
/// groups and transitions above the graphic.
/// </summary>
public sealed class UiMeshBuilder
{
    private DrawList list = null!;
    private Matrix4x4 world;
    private float screenHeight;

    private Backends.IGraphics? glyphHints;
    private int hintedHeight = -1;
    private FontStyle hintedStyle;

    internal void Begin(DrawList target, float screenHeightPixels, Backends.IGraphics? hints = null)
    {
        list = target;
        screenHeight = screenHeightPixels;
        glyphHints = hints;
        hintedHeight = -1;
    }

    internal void SetGraphic(in Matrix4x4 localToWorld, Color tint, float pixelsPerUnit)
    {
        world = localToWorld;
        Tint = tint;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Screen pixels per canvas unit of the canvas being drawn.</summary>
    public float PixelsPerUnit { get; private set; } = 1;

    /// <summary>Multiplied into every colour (canvas-group alpha, transitions).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>A local point in window pixels (top-left origin).</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        Vector3 w = Vector3.Transform(new Vector3(local, 0), world);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    /// <summary>A solid rectangle in local space.</summary>
    public void AddRect(Rect local, Color color) => AddRect(local, color, null, new Rect(0, 0, 1, 1), null);

    /// <summary>
    /// An axis-aligned local rectangle showing a texture region (0..1, v down: the region's top
    /// is the rectangle's top), optionally cut to a local clip rectangle with the region cut alike.
    /// </summary>
    public void AddRect(Rect local, Color color, Texture2D? texture, Rect uv, Rect? clip = null)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        float x0 = local.XMin, x1 = local.XMax, y0 = local.YMin, y1 = local.YMax;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (clip is { } c)
        {
            float cx0 = MathF.Max(x0, c.XMin), cx1 = MathF.Min(x1, c.XMax);
            float cy0 = MathF.Max(y0, c.YMin), cy1 = MathF.Min(y1, c.YMax);
            if (cx1 <= cx0 || cy1 <= cy0) return;
            float du = (u1 - u0) / (x1 - x0), dv = (v1 - v0) / (y1 - y0);
            float nu0 = u0 + du * (cx0 - x0), nu1 = u0 + du * (cx1 - x0);
            float nv0 = v0 + dv * (y1 - cy1), nv1 = v0 + dv * (y1 - cy0);
            (x0, x1, y0, y1, u0, u1, v0, v1) = (cx0, cx1, cy0, cy1, nu0, nu1, nv0, nv1);
        }
        AddQuad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), color, texture, new Vector2(u0, v0), new Vector2(u1, v1));
    }

    /// <summary>A quad from four local corners (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, Texture2D? texture, Vector2 uvMin, Vector2 uvMax)
    {
        Color c = color * Tint;
        if (c.A <= 0.001f) return;
        list.Items.Add(new DrawItem
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Quad = new UiQuad(ToScreen(tl), ToScreen(tr), ToScreen(br), ToScreen(bl), uvMin, uvMax),
            Color = c,
        });
    }

    /// <summary>
    /// One character with its pen at a local baseline point; <paramref name="localXAxis"/> is
    /// the local vector of one rasterized pixel to the right (its length and direction on
    /// screen give the glyph's scale and rotation).
    /// </summary>
    public void AddGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 localOrigin, Vector2 localXAxis, Color color)
    {
        // The backend hears of a size when the layout first asks for it, a while before it is drawn.
        if (glyphHints is not null && (pixelHeight != hintedHeight || style != hintedStyle))
        {
            (hintedHeight, hintedStyle) = (pixelHeight, style);
            glyphHints.PrepareGlyphs(style, pixelHeight);
        }
        Color c = color * Tint;
        if (c.A <= 0.001f) return;
        Vector2 o = ToScreen(localOrigin);
        Vector2 ax = ToScreen(localOrigin + localXAxis) - o;
        float scale = ax.Length();
        if (scale < 1e-4f) return;
        float rot = MathF.Atan2(ax.Y, ax.X) * MathUtil.Rad2Deg;
        if (MathF.Abs(rot) < 0.01f) rot = 0;
        if (MathF.Abs(scale - 1) < 1e-3f) scale = 1;
        list.Items.Add(new DrawItem
        {
            Kind = DrawKind.Glyph, Style = style, PixelHeight = pixelHeight, Codepoint = codepoint,
            Origin = o, Scale = scale, Rotation = rot, Color = c,
        });
    }

    internal void PushClip(Rect screenTopLeft) => list.Items.Add(new DrawItem { Kind = DrawKind.PushClip, Clip = screenTopLeft });
    internal void PopClip() => list.Items.Add(new DrawItem { Kind = DrawKind.PopClip });
}
