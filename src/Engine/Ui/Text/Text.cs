using System.Numerics;
using Engine.Backends;

namespace Engine.Ui;

/// <summary>
/// One laid-out character in the label's local space (canvas units, y up): its quad from
/// the descender to the ascender and across its advance (bottom-left, top-left, top-right,
/// bottom-right), its baseline and whether it shows. Editing the corners and calling
/// <see cref="Text.UpdateVertexData"/> moves, bends or turns the character on screen.
/// </summary>
public struct TextCharInfo
{
    public int Codepoint;
    public bool IsVisible;
    public float Baseline;
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public int LineIndex;
    public int LinkIndex;
    internal FontStyle Style;
    internal int PixelHeight;
    internal float AdvancePixels, AscentPixels, DescentPixels;
    internal Color? Color;
}

public readonly record struct TextLineInfo(int FirstCharacter, int CharacterCount, float Top, float Baseline, float Bottom, float Width);

/// <summary>The characters, lines and links of a label's current layout.</summary>
public sealed class TextInfo
{
    public int CharacterCount => Characters.Length;
    public TextCharInfo[] Characters { get; internal set; } = Array.Empty<TextCharInfo>();
    public TextLineInfo[] Lines { get; internal set; } = Array.Empty<TextLineInfo>();
    public IReadOnlyList<TextLink> Links { get; internal set; } = Array.Empty<TextLink>();
    public int LineCount => Lines.Length;
}

/// <summary>
/// A label: the bundled font, a size in canvas units (em), colour, alignment, wrapping,
/// optional auto-size. Its text is plain: what <see cref="Value"/> gets is shown exactly as
/// given, and only <see cref="SetMarkup"/> (the game's own texts) reads the markup of
/// <see cref="RichText"/>, so outside text can never reach the parser by mistake. It is
/// rasterized at the screen's pixel size so it stays crisp under any canvas scale, and its
/// measurements (preferred width, bounds, character quads, link hits) come from the same
/// layout in every backend.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string text = "";
    private float fontSize = 32;
    private FontStyle fontStyle = FontStyle.Regular;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    private float lineSpacing = 1;
    private bool richText;
    private bool autoSize;
    private float autoSizeMin = 10, autoSizeMax = 72;

    // Layout caches; never shared with a clone.
    private TextLayout? layout;
    private TextSettings layoutKey;
    private float layoutSize;
    private TextInfo? info;
    private bool verticesEdited;
    private TextSettings preferredKey;
    private float preferredWidth = -1;
    private TextSettings heightKey;
    private float preferredHeight = -1;

    /// <summary>
    /// The label's text. Setting it shows the text exactly as given (a name, a message), so
    /// nothing in it can change the label's size, colour or links; the text last given to
    /// <see cref="SetMarkup"/> reads back with its markup.
    /// </summary>
    public string Value
    {
        get => text;
        set => SetText(value, false);
    }

    /// <summary>
    /// Shows the game's own markup (a language text, a string the game builds, with outside parts
    /// passed through <see cref="Engine.Ui.RichText.Escape"/>).
    /// </summary>
    public void SetMarkup(string? markup) => SetText(markup, true);

    private void SetText(string? value, bool markup)
    {
        value ??= "";
        if (text == value && richText == markup) return;
        text = value;
        richText = markup;
        SetLayoutDirty();
    }

    public float FontSize
    {
        get => fontSize;
        set { float v = MathF.Max(1, float.IsFinite(value) ? value : 1); if (v != fontSize) { fontSize = v; SetLayoutDirty(); } }
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set { if (value != fontStyle) { fontStyle = value; SetLayoutDirty(); } }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set { if (value != horizontalOverflow) { horizontalOverflow = value; SetLayoutDirty(); } }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => verticalOverflow = value;
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set { if (value != lineSpacing) { lineSpacing = value; SetLayoutDirty(); } }
    }

    /// <summary>Whether the text on show is read as markup (it came through <see cref="SetMarkup"/>).</summary>
    public bool RichText => richText;

    /// <summary>Picks the largest size between the bounds at which the text fits its rectangle.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set { if (value != autoSize) { autoSize = value; SetLayoutDirty(); } }
    }

    public float AutoSizeMin { get => autoSizeMin; set { autoSizeMin = MathF.Max(1, value); SetLayoutDirty(); } }
    public float AutoSizeMax { get => autoSizeMax; set { autoSizeMax = MathF.Max(1, value); SetLayoutDirty(); } }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the auto-size result.</summary>
    public float ResolvedFontSize
    {
        get
        {
            Ensure();
            return layoutSize;
        }
    }

    // ---- Measurements (canvas units) ----

    /// <summary>The width of the text unwrapped: its widest line.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = Settings(HorizontalWrapMode.Overflow, 0, 0);
            if (preferredWidth < 0 || key != preferredKey)
            {
                preferredKey = key;
                preferredWidth = TextLayout.Build(key, fontSize).Width / key.PixelsPerUnit;
            }
            return preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var r = RectOrNull?.Rect ?? default;
            var key = Settings(horizontalOverflow, r.Width, 0);
            if (preferredHeight < 0 || key != heightKey)
            {
                heightKey = key;
                preferredHeight = TextLayout.Build(key, fontSize).Height / key.PixelsPerUnit;
            }
            return preferredHeight;
        }
    }

    /// <summary>The measured width of the unwrapped text, in canvas units.</summary>
    public float MeasuredWidth => PreferredWidth;

    /// <summary>
    /// The box of the laid-out lines in local space (trailing spaces left out); for empty text
    /// a zero box at the alignment point.
    /// </summary>
    public Rect TextBounds
    {
        get
        {
            var ti = TextInfo;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            bool any = false;
            foreach (var line in ti.Lines)
            {
                if (line.CharacterCount == 0 || line.FirstCharacter >= ti.CharacterCount) continue;
                ref readonly var first = ref ti.Characters[line.FirstCharacter];
                if (line.Width <= 0 && first.Codepoint == '\n') continue;
                float x0 = first.BottomLeft.X;
                min = Vector2.Min(min, new Vector2(x0, line.Bottom));
                max = Vector2.Max(max, new Vector2(x0 + line.Width, line.Top));
                any = true;
            }
            if (!any)
            {
                var r = RectOrNull?.Rect ?? default;
                int col = (int)alignment % 3, row = (int)alignment / 3;
                var p = new Vector2(r.X + r.Width * col * 0.5f, r.YMax - r.Height * row * 0.5f);
                return new Rect(p.X, p.Y, 0, 0);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The current layout's characters, lines and links (laid out now if stale).</summary>
    public TextInfo TextInfo
    {
        get
        {
            Ensure();
            return info!;
        }
    }

    /// <summary>Lays the text out again now, dropping any edits of the character quads.</summary>
    public void ForceMeshUpdate()
    {
        layout = null;
        Ensure();
    }

    /// <summary>Draws the character quads as edited in <see cref="TextInfo"/> until the next layout.</summary>
    public void UpdateVertexData() => verticesEdited = true;

    // ---- Links ----

    /// <summary>The index of the link under a screen point (bottom-left pixels), or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        var ti = TextInfo;
        if (ti.Links.Count == 0 || !RectUtil.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var p)) return -1;
        for (int l = 0; l < ti.Links.Count; l++)
        {
            var link = ti.Links[l];
            for (int i = link.FirstCharacter; i < link.FirstCharacter + link.CharacterCount && i < ti.CharacterCount; i++)
            {
                ref readonly var c = ref ti.Characters[i];
                if (c.Codepoint == '\n') continue;
                var line = ti.Lines[c.LineIndex];
                if (p.X >= c.BottomLeft.X && p.X <= c.BottomRight.X && p.Y <= line.Top && p.Y >= line.Bottom) return l;
            }
        }
        return -1;
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        int i = FindIntersectingLink(screenPoint);
        return i < 0 ? null : TextInfo.Links[i].Id;
    }

    // ---- Caret support (input fields) ----

    /// <summary>The caret slot (0..character count) nearest a local point.</summary>
    public int CharacterIndexAt(Vector2 local)
    {
        var ti = TextInfo;
        if (ti.CharacterCount == 0 || ti.LineCount == 0) return 0;
        int lineIndex = ti.LineCount - 1;
        for (int l = 0; l < ti.LineCount; l++)
            if (local.Y >= ti.Lines[l].Bottom) { lineIndex = l; break; }
        var line = ti.Lines[lineIndex];
        int end = line.FirstCharacter + line.CharacterCount;
        for (int i = line.FirstCharacter; i < end; i++)
        {
            ref readonly var c = ref ti.Characters[i];
            if (c.Codepoint == '\n') return i;
            if (local.X < (c.BottomLeft.X + c.BottomRight.X) / 2) return i;
        }
        return end > line.FirstCharacter && ti.Characters[end - 1].Codepoint == '\n' ? end - 1 : end;
    }

    /// <summary>The local x of a caret slot and its line's top and bottom.</summary>
    public (float X, float Top, float Bottom) CaretPosition(int index)
    {
        var ti = TextInfo;
        if (ti.CharacterCount == 0)
        {
            var r = RectTransform.Rect;
            float ppu = PixelsPerUnit;
            var face = FontLibrary.Face(AssetsPath, fontStyle);
            int px = face.PixelHeight(layoutSize * ppu);
            float h = face.LineHeight(px) / ppu;
            int col = (int)alignment % 3, row = (int)alignment / 3;
            float top = r.YMax - (r.Height - h) * row * 0.5f;
            return (r.X + r.Width * col * 0.5f, top, top - h);
        }
        index = Math.Clamp(index, 0, ti.CharacterCount);
        if (index < ti.CharacterCount)
        {
            ref readonly var c = ref ti.Characters[index];
            var line = ti.Lines[c.LineIndex];
            return (c.BottomLeft.X, line.Top, line.Bottom);
        }
        ref readonly var last = ref ti.Characters[^1];
        if (last.Codepoint == '\n' && last.LineIndex + 1 < ti.LineCount)
        {
            var next = ti.Lines[last.LineIndex + 1];
            var r = RectTransform.Rect;
            int col = (int)alignment % 3;
            return (r.X + r.Width * col * 0.5f, next.Top, next.Bottom);
        }
        var lastLine = ti.Lines[last.LineIndex];
        return (last.BottomRight.X, lastLine.Top, lastLine.Bottom);
    }

    // ---- Layout element ----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    // ---- Drawing ----

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        Ensure(mesh.PixelsPerUnit);
        var chars = info!.Characters;
        float ppu = layoutKey.PixelsPerUnit;
        Color baseColor = Color * TransitionTint;
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            if (!c.IsVisible) continue;
            Color col = c.Color is { } mc ? mc.WithAlpha(mc.A * baseColor.A) * new Color(TransitionTint.R, TransitionTint.G, TransitionTint.B) : baseColor;
            Vector2 origin, axis;
            if (verticesEdited)
            {
                float span = c.AscentPixels + c.DescentPixels;
                float f = span > 0 ? c.DescentPixels / span : 0;
                origin = c.BottomLeft + (c.TopLeft - c.BottomLeft) * f;
                Vector2 run = c.BottomRight - c.BottomLeft;
                axis = c.AdvancePixels > 0 ? run / c.AdvancePixels : new Vector2(1 / ppu, 0);
            }
            else
            {
                origin = new Vector2(c.BottomLeft.X, c.Baseline);
                axis = new Vector2(1 / ppu, 0);
            }
            mesh.AddGlyph(c.Style, c.PixelHeight, c.Codepoint, origin, axis, col);
        }
    }

    private string AssetsPath => HostOrNull?.Folders.AssetsPath ?? EngineHost.CurrentOrNull?.Folders.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets");

    private TextSettings Settings(HorizontalWrapMode wrap, float width, float height, float? ppu = null) => new(
        text, richText, fontSize, fontStyle, alignment, wrap, verticalOverflow, lineSpacing, width, height,
        ppu ?? PixelsPerUnit, AssetsPath);

    private void Ensure(float? ppu = null)
    {
        var r = RectOrNull?.Rect ?? default;
        var key = Settings(horizontalOverflow, r.Width, r.Height, ppu);
        key = key with { FontSize = autoSize ? autoSizeMax : fontSize };
        if (layout is not null && key == layoutKey) return;
        layoutKey = key;
        layoutSize = autoSize ? FitSize(key) : fontSize;
        // Markup sizes scale with the auto-size result, relative to the largest size.
        layout = TextLayout.Build(key, layoutSize);
        verticesEdited = false;
        info = ToInfo(layout, r, key.PixelsPerUnit);
    }

    // The largest whole size in the bounds at which the text fits without breaking words.
    private float FitSize(TextSettings key)
    {
        float lo = MathF.Min(autoSizeMin, autoSizeMax), hi = MathF.Max(autoSizeMin, autoSizeMax);
        bool Fits(float size)
        {
            var l = TextLayout.Build(key, size);
            float ppu = key.PixelsPerUnit;
            return !l.BrokeWord && l.Height <= key.Height * ppu + 0.5f && l.Width <= key.Width * ppu + 0.5f;
        }
        if (Fits(hi)) return hi;
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        if (a > b || !Fits(a)) return lo;
        while (a < b)
        {
            int mid = (a + b + 1) / 2;
            if (Fits(mid)) a = mid; else b = mid - 1;
        }
        return a;
    }

    private static TextInfo ToInfo(TextLayout l, Rect r, float ppu)
    {
        var chars = new TextCharInfo[l.Chars.Length];
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref l.Chars[i];
            float x0 = r.XMin + c.X / ppu, x1 = r.XMin + (c.X + c.Advance) / ppu;
            float baseline = r.YMax - c.Baseline / ppu;
            float top = baseline + c.Ascent / ppu, bottom = baseline - c.Descent / ppu;
            chars[i] = new TextCharInfo
            {
                Codepoint = c.Codepoint, IsVisible = c.Visible, Baseline = baseline,
                BottomLeft = new(x0, bottom), TopLeft = new(x0, top), TopRight = new(x1, top), BottomRight = new(x1, bottom),
                LineIndex = c.Line, LinkIndex = c.Link, Style = c.Style, PixelHeight = c.PixelHeight,
                AdvancePixels = c.Advance, AscentPixels = c.Ascent, DescentPixels = c.Descent, Color = c.Color,
            };
        }
        var lines = new TextLineInfo[l.Lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var line = ref l.Lines[i];
            lines[i] = new TextLineInfo(line.First, line.Count, r.YMax - line.Top / ppu, r.YMax - line.Baseline / ppu,
                r.YMax - (line.Baseline + line.Descent) / ppu, line.Width / ppu);
        }
        return new TextInfo { Characters = chars, Lines = lines, Links = l.Links.ToArray() };
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        layout = null;
        info = null;
        verticesEdited = false;
        preferredWidth = preferredHeight = -1;
    }
}
