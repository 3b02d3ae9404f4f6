using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The look of the game's windows in one map style: the palette, with the one corner radius
/// and the one type scale of the engine's theme. The classic map wears night blue with brass
/// gold; the Roman map a dark wine ground with crimson and the same gold trim. Panels, insets
/// and buttons are drawn by code into nine-sliced sprites once per style. The style of a map
/// comes with the map (<see cref="MapStyles"/>).
/// </summary>
public sealed class VantorStyle
{
    public string Name { get; }
    public UiTheme Theme { get; }
    /// <summary>Ornament lines and titles: gold in both styles.</summary>
    public Color Trim { get; }
    /// <summary>The darker lower edge of a primary button.</summary>
    public Color AccentShade { get; }
    /// <summary>Text on the accent colour.</summary>
    public Color OnAccent => Theme.OnAccent;

    private readonly Lazy<Sprite> panel, inset, primaryButton, secondaryButton, tab, tabSelected;

    private VantorStyle(string name, UiTheme theme, Color trim, Color accentShade)
    {
        Name = name;
        Theme = theme;
        Trim = trim;
        AccentShade = accentShade;
        panel = new(() => Bake(name + " panel", 96, 32, t =>
        {
            var r = new Rect(0, 0, 96, 96);
            ShapeRasterizer.FillRoundedRect(t, r, Radius, Theme.Outline);
            ShapeRasterizer.FillRoundedRect(t, Shrink(r, 2), Radius - 2, Theme.Surface);
            ShapeRasterizer.StrokeRoundedRect(t, Shrink(r, 6), Radius - 5, 1.5f, Trim.WithAlpha(0.45f));
        }));
        inset = new(() => Bake(name + " inset", 64, 24, t =>
        {
            var r = new Rect(0, 0, 64, 64);
            ShapeRasterizer.FillRoundedRect(t, r, Radius - 4, Theme.Field);
            ShapeRasterizer.StrokeRoundedRect(t, r, Radius - 4, 1.5f, Theme.Outline.WithAlpha(0.8f));
        }));
        primaryButton = new(() => Button(name + " button", Theme.Accent, AccentShade, Color.White.WithAlpha(0.22f)));
        secondaryButton = new(() => Ghost(name + " secondary button", Theme.Text));
        tab = new(() => Bake(name + " tab", 64, 24, t =>
            ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, 64, 64), Radius, Theme.SurfaceRaised.WithAlpha(0.55f))));
        tabSelected = new(() => Bake(name + " tab selected", 64, 24, t =>
        {
            var r = new Rect(0, 0, 64, 64);
            ShapeRasterizer.FillRoundedRect(t, r, Radius, Theme.SurfaceRaised);
            ShapeRasterizer.FillRoundedRect(t, new Rect(12, 58, 40, 4), 2, Trim);
        }));
    }

    private float Radius => Theme.CornerRadius;

    /// <summary>The game's own theme: night blue, brass gold, parchment.</summary>
    public static VantorStyle Classic { get; } = new("classic", VantorTheme.Ui, trim: VantorTheme.Gold, accentShade: Hex(0x9C7424));

    public static VantorStyle Roma { get; } = new("roma", UiTheme.Default with
    {
        Background = Hex(0x201310),
        Surface = Hex(0x2C1915),
        SurfaceRaised = Hex(0x40251F),
        Field = Hex(0x150B09),
        Outline = Hex(0x5E3B2F),
        Accent = VantorTheme.Crimson,
        OnAccent = Hex(0xFFF3DE),
        Text = Hex(0xF4EBD2),
        TextMuted = Hex(0xC2AE9C),
        Link = Hex(0xE7B96A),
    }, trim: Hex(0xC9A050), accentShade: Hex(0x7C2320));

    /// <summary>A framed window: the outline, the surface and a thin gold line inside.</summary>
    public Sprite Panel => panel.Value;
    /// <summary>A sunken field for text and lists.</summary>
    public Sprite Inset => inset.Value;
    /// <summary>The accent button with its shaded lower edge.</summary>
    public Sprite PrimaryButton => primaryButton.Value;
    /// <summary>The quiet button beside a primary one.</summary>
    public Sprite SecondaryButton => secondaryButton.Value;
    public Sprite Tab => tab.Value;
    public Sprite TabSelected => tabSelected.Value;

    private Sprite Button(string name, Color face, Color shade, Color highlight) => Bake(name, 64, 24, t =>
    {
        var r = new Rect(0, 0, 64, 64);
        ShapeRasterizer.FillRoundedRect(t, r, Radius, shade);
        ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, 64, 59), Radius, face);
        ShapeRasterizer.FillRoundedRect(t, new Rect(Radius, 2, 64 - 2 * Radius, 2), 1, highlight);
    });

    // A quiet button that reads on any ground: a light veil inside a light line. Drawn at its
    // hover strength; at rest its button shows it at a fraction (see SecondaryTints).
    private Sprite Ghost(string name, Color ink) => Bake(name, 64, 24, t =>
    {
        var r = new Rect(0, 0, 64, 64);
        ShapeRasterizer.FillRoundedRect(t, r, Radius, ink.WithAlpha(0.12f));
        ShapeRasterizer.StrokeRoundedRect(t, r, Radius, 2, ink.WithAlpha(0.7f));
    });

    /// <summary>The quiet button's tints: faint at rest, its full veil and line under the pointer.</summary>
    public ColorBlock SecondaryTints => Theme.Tints with
    {
        Normal = new Color(0.9f, 0.9f, 0.9f, 0.6f),
        Selected = new Color(0.9f, 0.9f, 0.9f, 0.6f),
        Highlighted = Color.White,
        Pressed = new Color(0.62f, 0.62f, 0.62f, 1f),
    };

    // Code-made pictures are drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> overlayCard = new(() => Bake("overlay card", 64, 24, t =>
    {
        var r = new Rect(0, 0, 64, 64);
        ShapeRasterizer.FillRoundedRect(t, r, UiTheme.Default.CornerRadius, new Color(0.055f, 0.063f, 0.08f, 0.94f));
        ShapeRasterizer.StrokeRoundedRect(t, r, UiTheme.Default.CornerRadius, 1.5f, Color.White.WithAlpha(0.12f));
    }));

    /// <summary>The card of overlays that serve every map alike (the processing overlay).</summary>
    public static Sprite OverlayCard => overlayCard.Value;

    /// <summary>The least contrast of a name drawn in a player's colour against any ground of the style.</summary>
    public const float NameContrast = 4.5f;

    /// <summary>The opaque grounds text of this style is drawn on.</summary>
    public IReadOnlyList<Color> Grounds => [Theme.Background, Theme.Surface, Theme.SurfaceRaised, Theme.Field];

    /// <summary>
    /// A player's colour as a name's ink: opaque, and lifted toward white, as little as it takes,
    /// until it reads on every ground of the style. Light colours stay as they are.
    /// </summary>
    public Color NameInk(Color player) => Lifted(player, NameContrast);

    /// <summary>The least contrast of an icon or figure drawn in a player's colour.</summary>
    public const float IconContrast = 3f;

    /// <summary>A player's colour as the ink of an icon or a figure: lifted as a name is, to the lower bar of graphics.</summary>
    public Color IconInk(Color player) => Lifted(player, IconContrast);

    private Color Lifted(Color player, float contrast)
    {
        var solid = player.WithAlpha(1);
        for (int step = 0; step <= 40; step++)
        {
            var ink = Color.Lerp(solid, Color.White, step / 40f).WithAlpha(1);
            if (Grounds.All(g => ContrastRatio(ink, g) >= contrast + 0.05f)) return ink;
        }
        return Color.White;
    }

    /// <summary>The contrast ratio of two opaque colours, from their relative luminance (1 to 21).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static Rect Shrink(Rect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    private static Sprite Bake(string name, int size, int border, Action<Texture2D> draw)
    {
        var t = new Texture2D(size, size, name);
        t.Fill(Color.White.WithAlpha(0));
        draw(t);
        t.Apply();
        return Sprite.Create(t, border: new Vector4(border), name: name);
    }

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
