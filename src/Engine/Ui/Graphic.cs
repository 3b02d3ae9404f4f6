using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Something the canvas draws on its object's rectangle. With <see cref="RaycastTarget"/>
/// it also catches pointer hits, even when transparent (an invisible blocker is a graphic
/// with alpha 0).
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color color = Color.White;
    internal Color transitionTint = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => OwnerOrNull?.GetComponentInParent<Canvas>();

    /// <summary>Canvas units to screen pixels for this graphic (1 outside a canvas).</summary>
    public float PixelsPerUnit => Canvas is { } c ? c.ScaleFactor : 1;

    /// <summary>
    /// A colour multiplied over <see cref="Color"/> by controls (state tints, a toggle's mark),
    /// kept apart so tweens of the colour and control states do not fight.
    /// </summary>
    public Color TransitionTint
    {
        get => transitionTint;
        set => transitionTint = value;
    }

    /// <summary>Writes this frame's drawing; runs in the layout pass before drawing.</summary>
    protected internal abstract void Populate(UiMeshBuilder mesh);

    /// <summary>Finer hit filtering inside the rectangle (the rectangle test is done already).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Whether a screen point (bottom-left pixels) lies inside this graphic's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => RectUtil.ContainsScreenPoint(RectTransform, screenPoint);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// Shows a sprite (or a plain rectangle without one), tinted by its colour. Sliced images keep
/// their sprite's border at its size and stretch the middle; shape sprites always draw that
/// way. Filled images show a part of themselves, from the fill origin (0: left or bottom).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private float fillAmount = 1;
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; SetLayoutDirty(); } }
    }

    public ImageType Type
    {
        get => type;
        set { type = value; SetLayoutDirty(); }
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    public bool FillCenter { get; set; } = true;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
    }

    /// <summary>Divides a texture sprite's border: 2 draws the corners at half their pixel size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || sprite.IsShape) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, sprite.Width);
        rt.SetSizeWithCurrentAnchors(1, sprite.Height);
    }

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        Rect r = RectTransform.Rect;
        Color c = Color * TransitionTint;
        Rect? clip = type == ImageType.Filled ? FillRect(r) : null;
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return;
        if (sprite is null)
        {
            mesh.AddRect(r, c, null, new Rect(0, 0, 1, 1), clip);
            return;
        }
        if (sprite.IsShape)
        {
            PopulateShape(mesh, r, c, clip);
            return;
        }
        var tex = sprite.Texture!;
        Rect uv = new(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.Width / tex.Width, sprite.Rect.Height / tex.Height);
        if (type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            Vector4 bpx = sprite.Border;
            float k = PixelsPerUnitMultiplier > 0 ? 1 / PixelsPerUnitMultiplier : 1;
            AddSliced(mesh, r, c, tex, uv, bpx / new Vector4(sprite.Width, sprite.Height, sprite.Width, sprite.Height), bpx * k, clip);
            return;
        }
        if (preserveAspect) r = FitAspect(r, sprite.Width / MathF.Max(1e-6f, sprite.Height), RectTransform.Pivot);
        mesh.AddRect(r, c, tex, uv, clip);
    }

    private void PopulateShape(UiMeshBuilder mesh, Rect r, Color c, Rect? clip)
    {
        var s = sprite!;
        bool pill = s.Shape is SpriteShape.Pill or SpriteShape.PillOutline;
        bool outline = s.Shape is SpriteShape.RoundedOutline or SpriteShape.PillOutline;
        float radius = pill ? MathF.Min(r.Width, r.Height) / 2 : s.CornerRadius;
        float ppu = mesh.PixelsPerUnit;
        int radiusPx = (int)MathF.Ceiling(radius * ppu - 0.01f);
        int widthPx = outline ? Math.Max(1, (int)MathF.Round(s.OutlineWidth * ppu)) : 0;
        // A large round line is a band of thin quads: its corner pictures would be as big as the
        // shape and cover it all, where the band covers only the line.
        if (outline && clip is null && radiusPx > BandRadiusPx && widthPx * 2 < radiusPx)
        {
            AddBand(mesh, r, c, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2), widthPx, ppu);
            return;
        }
        var (tex, borderPx) = ShapeTextures.Get(outline, radiusPx, widthPx);
        float border = borderPx / ppu;
        float uvBorder = borderPx / (float)tex.Width;
        var uvB = new Vector4(uvBorder);
        bool center = FillCenter && !outline;
        AddSliced(mesh, r, c, tex, new Rect(0, 0, 1, 1), uvB, new Vector4(border), clip, center);
    }

    /// <summary>Round lines of a larger radius than this (in pixels) are drawn as a band of quads.</summary>
    internal const int BandRadiusPx = 64;

    private static void AddBand(UiMeshBuilder mesh, Rect r, Color c, float radius, int widthPx, float ppu)
    {
        // The profile is one pixel wider each side than the line, so its edges fade over a pixel.
        var tex = ShapeTextures.Stroke(widthPx);
        float px = 1 / ppu, outer = px, inner = widthPx * px + px;
        float cx0 = r.XMin + radius, cx1 = r.XMax - radius, cy0 = r.YMin + radius, cy1 = r.YMax - radius;
        float rp = radius * ppu;
        // Chords within a quarter of a pixel of the arc.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / MathF.Acos(MathF.Max(-1, 1 - 0.25f / MathF.Max(1, rp)))), 4, 96);
        Span<Vector2> centers = stackalloc Vector2[] { new(cx1, cy1), new(cx0, cy1), new(cx0, cy0), new(cx1, cy0) };
        for (int q = 0; q < 4; q++)
        {
            var o = centers[q];
            for (int i = 0; i < n; i++)
            {
                float a0 = (q + i / (float)n) * MathF.PI / 2, a1 = (q + (i + 1) / (float)n) * MathF.PI / 2;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Segment(mesh, o + d0 * (radius + outer), o + d0 * (radius - inner), o + d1 * (radius - inner), o + d1 * (radius + outer), c, tex);
            }
        }
        // The straight runs between the corners, where the rectangle is longer than round, in
        // the arcs' turning order so that every piece faces the same way.
        if (cx1 > cx0)
        {
            Run(mesh, new(cx1, r.YMax), new(cx0, r.YMax), new(0, -1), outer, inner, c, tex);
            Run(mesh, new(cx0, r.YMin), new(cx1, r.YMin), new(0, 1), outer, inner, c, tex);
        }
        if (cy1 > cy0)
        {
            Run(mesh, new(r.XMin, cy1), new(r.XMin, cy0), new(1, 0), outer, inner, c, tex);
            Run(mesh, new(r.XMax, cy0), new(r.XMax, cy1), new(-1, 0), outer, inner, c, tex);
        }
    }

    private static void Run(UiMeshBuilder mesh, Vector2 from, Vector2 to, Vector2 inward, float outer, float inner, Color c, Texture2D tex) =>
        Segment(mesh, from - inward * outer, from + inward * inner, to + inward * inner, to - inward * outer, c, tex);

    // A piece of the band from its outer edge (u = 0) to its inner edge (u = 1).
    private static void Segment(UiMeshBuilder mesh, Vector2 outerA, Vector2 innerA, Vector2 innerB, Vector2 outerB, Color c, Texture2D tex) =>
        mesh.AddQuad(outerB, outerA, innerA, innerB, c, tex, Vector2.Zero, Vector2.One);

    // Nine parts: the corners keep their size (shrunk together when the rectangle is smaller).
    private void AddSliced(UiMeshBuilder mesh, Rect r, Color c, Texture2D tex, Rect uv, Vector4 uvBorder, Vector4 border, Rect? clip, bool? center = null)
    {
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1;
        float sy = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1;
        l *= sx; rt *= sx; b *= sy; t *= sy;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - t, r.YMin + b, r.YMin }; // top to bottom
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + uvBorder.X * uv.Width, uv.XMax - uvBorder.Z * uv.Width, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + uvBorder.W * uv.Height, uv.YMax - uvBorder.Y * uv.Height, uv.YMax };
        bool fillCenter = center ?? FillCenter;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var part = Rect.FromMinMax(new Vector2(xs[col], ys[row + 1]), new Vector2(xs[col + 1], ys[row]));
                if (part.Width <= 0 || part.Height <= 0) continue;
                mesh.AddRect(part, c, tex, Rect.FromMinMax(new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1])), clip);
            }
    }

    private Rect FillRect(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fillAmount;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fillAmount;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    internal static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (aspect <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        float x = r.X + (r.Width - w) * pivot.X, y = r.Y + (r.Height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }

    // ---- Layout: the sprite's own size ----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => NativeSize(0);
    public float PreferredHeight => NativeSize(1);
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private float NativeSize(int axis)
    {
        if (sprite is null || sprite.IsShape) return 0;
        if (type == ImageType.Sliced && sprite.Border != Vector4.Zero)
            return axis == 0 ? sprite.Border.X + sprite.Border.Z : sprite.Border.Y + sprite.Border.W;
        return axis == 0 ? sprite.Width : sprite.Height;
    }
}

/// <summary>Shows a texture as it is, or a region of it (<see cref="UvRect"/>, 0..1 from the top-left).</summary>
public class RawImage : Graphic
{
    private Texture2D? texture;

    public Texture2D? Texture
    {
        get => texture;
        set { texture = value; SetLayoutDirty(); }
    }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (texture is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, texture.Width * UvRect.Width);
        rt.SetSizeWithCurrentAnchors(1, texture.Height * UvRect.Height);
    }

    protected internal override void Populate(UiMeshBuilder mesh) =>
        mesh.AddRect(RectTransform.Rect, Color * TransitionTint, texture, texture is null ? new Rect(0, 0, 1, 1) : UvRect);
}
