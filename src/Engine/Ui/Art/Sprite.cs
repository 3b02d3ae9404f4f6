using System.Numerics;

namespace Engine.Ui;

/// <summary>Shapes a sprite can describe instead of holding pixels; they are drawn crisp at any size.</summary>
public enum SpriteShape
{
    /// <summary>The sprite is a region of its texture.</summary>
    None,
    /// <summary>A filled rectangle with rounded corners of <see cref="Sprite.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>Corners as round as the shorter side allows: a circle on a square, a capsule otherwise.</summary>
    Pill,
    /// <summary>The border line of a rounded rectangle, <see cref="Sprite.OutlineWidth"/> thick.</summary>
    RoundedOutline,
    /// <summary>The border line of a pill.</summary>
    PillOutline,
}

/// <summary>
/// What an image shows: a region of a texture (with an optional nine-slice border in texture
/// pixels), or a shape described by code that the UI rasterizes for the size it is drawn at.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name) => Name = name;

    public string Name { get; set; }
    public Texture2D? Texture { get; private init; }
    /// <summary>Region of the texture in pixels, top-left origin.</summary>
    public Rect Rect { get; private init; }
    /// <summary>Nine-slice border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; private init; }
    public SpriteShape Shape { get; private init; }
    /// <summary>Corner radius of a rounded shape, in canvas units.</summary>
    public float CornerRadius { get; private init; }
    /// <summary>Line width of an outline shape, in canvas units.</summary>
    public float OutlineWidth { get; private init; }

    /// <summary>Native size in pixels (zero for shapes, which have none).</summary>
    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public bool IsShape => Shape != SpriteShape.None;
    public bool HasBorder => Border != Vector4.Zero || IsShape;

    /// <summary>A picture drawn by code: a transparent texture of the size, painted by the callback.</summary>
    public static Sprite Drawn(string name, int width, int height, Action<Texture2D> draw)
    {
        var t = new Texture2D(width, height, name);
        t.Fill(Color.White.WithAlpha(0));
        draw(t);
        t.Apply();
        return Create(t, name: name);
    }

    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        Rect r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), "The sprite region lies outside its texture");
        return new Sprite(name.Length > 0 ? name : texture.Name) { Texture = texture, Rect = r, Border = border };
    }

    public static Sprite RoundedRect(float cornerRadius, string name = "rounded") =>
        new(name) { Shape = SpriteShape.RoundedRect, CornerRadius = MathF.Max(0, cornerRadius) };

    public static Sprite Pill(string name = "pill") => new(name) { Shape = SpriteShape.Pill };

    public static Sprite RoundedOutline(float cornerRadius, float width, string name = "outline") =>
        new(name) { Shape = SpriteShape.RoundedOutline, CornerRadius = MathF.Max(0, cornerRadius), OutlineWidth = MathF.Max(0.5f, width) };

    public static Sprite PillOutline(float width, string name = "pill outline") =>
        new(name) { Shape = SpriteShape.PillOutline, OutlineWidth = MathF.Max(0.5f, width) };

    public override string ToString() => Name;
}
