/*
 * Turns a label's text and settings into characters with pixel positions, grouped into lines, for
 * `Text` to measure, draw and hit-test. `Build` does the work in a fixed order: it sizes each
 * character, has `BreakLines` split them into lines, stacks the lines downwards, drops those that
 * do not fit if asked, then shifts block and lines by the alignment. Each step reads what the one
 * before it wrote, so the order matters. Nothing is cached here: `Text` compares `TextSettings` by
 * value to decide when to call `Build` again, so a new input that affects layout has to become
 * part of that record.
 */
using Engine.Backends;

namespace Engine.Ui;

/// <summary>
/// The order is part of the logic: value % 3 gives the column and value / 3 the row, each used as
/// 0, 1 or 2 halves of the free space. MiddleRight is 5, so column 2 and row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Everything a text layout depends on.</summary>
internal readonly record struct TextSettings(
    string Text,
    bool Rich,
    float FontSize,
    FontStyle Style,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    float Width,
    float Height,
    float PixelsPerUnit,
    string AssetsPath);

/// <summary>A character as laid out, in pixels from the rectangle's top-left corner, y down.</summary>
internal struct LaidChar
{
    public int Codepoint;
    public FontStyle Style;
    public int PixelHeight;
    /// <summary>
    /// Ascent and Descent are both distances from the baseline, so bottom = Baseline + Descent
    /// while y runs down.
    /// </summary>
    public float X, Baseline, Advance, Ascent, Descent;
    public Color? Color;
    public int Link, Line;
    public bool Visible;
}

internal struct LaidLine
{
    /// <summary>
    /// Count includes trailing spaces and the line break, so the lines cover the characters without
    /// gaps; Width leaves them out.
    /// </summary>
    public int First, Count;
    public float Top, Baseline, Ascent, Descent, Width;
}

/// <summary>
/// Lays text out with the fonts' own advances: greedy word wrap (long words break between
/// characters), hard line breaks, alignment per line and for the block, and optional
/// truncation of lines that do not fit. Pure computation, the same with or without a window.
/// </summary>
internal sealed class TextLayout
{
    public LaidChar[] Chars = Array.Empty<LaidChar>();
    public LaidLine[] Lines = Array.Empty<LaidLine>();
    public List<TextLink> Links = new();
    /// <summary>Widest line and total height, in pixels.</summary>
    public float Width, Height;
    /// <summary>A word had to be broken between characters to fit the width.</summary>
    public bool BrokeWord;
    /// <summary>Lines dropped by truncation.</summary>
    public bool Truncated;

    public static TextLayout Build(in TextSettings s, float fontSize)
    {
        var layout = new TextLayout();
        var source = s.Rich ? RichText.Parse(s.Text, layout.Links) : RichText.Plain(s.Text);
        var regular = FontLibrary.Face(s.AssetsPath, FontStyle.Regular);
        var bold = FontLibrary.Face(s.AssetsPath, FontStyle.Bold);
        float ppu = s.PixelsPerUnit;
        // Absolute markup sizes shrink along with auto-size. With settings at 72 and a trial size
        // of 36 the scale is 0.5, so a markup size of 40 is laid out at 20.
        float baseScale = s.FontSize > 0 ? fontSize / s.FontSize : 1;
        var chars = new LaidChar[source.Count];
        for (int i = 0; i < chars.Length; i++)
        {
            var m = source[i];
            var style = m.Bold || s.Style == FontStyle.Bold ? FontStyle.Bold : FontStyle.Regular;
            var face = style == FontStyle.Bold ? bold : regular;
            float size = (m.Size is { } abs ? abs * baseScale : fontSize * m.SizeScale) * ppu;
            int px = face.PixelHeight(size);
            float k = face.ScaleForPixelHeight(px);
            // These keep their place in the array so indices still match the source, but draw
            // nothing. A tab advances by four spaces, the other two by zero.
            bool control = m.Codepoint is '\n' or '\r' or '\t';
            chars[i] = new LaidChar
            {
                Codepoint = m.Codepoint,
                Style = style,
                PixelHeight = px,
                Advance = m.Codepoint == '\t' ? 4 * face.Advance(' ', px) : control ? 0 : face.Advance(m.Codepoint, px),
                Ascent = face.Ascender * k,
                Descent = -face.Descender * k,
                Color = m.Color,
                Link = m.Link,
                Visible = !control && m.Codepoint != ' ' && m.Codepoint != 0xA0,
            };
        }
        var emptyFace = s.Style == FontStyle.Bold ? bold : regular;
        int basePx = emptyFace.PixelHeight(fontSize * ppu);
        float baseK = emptyFace.ScaleForPixelHeight(basePx);
        float baseAscent = emptyFace.Ascender * baseK, baseDescent = -emptyFace.Descender * baseK;
        // Infinity switches wrapping off, as no advance can exceed it; hard breaks still apply.
        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Width * ppu : float.PositiveInfinity;
        var lines = BreakLines(chars, maxWidth, out layout.BrokeWord);

        // Vertical metrics per line; lines without characters take the label's own size.
        float lineGap = (s.LineSpacing - 1) * (baseAscent + baseDescent);
        float y = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float asc = 0, desc = 0;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                // A break's own size must not stretch its line. A line holding only a break thus
                // stays at 0 and takes the label's size below.
                if (chars[i].Codepoint == '\n') continue;
                asc = MathF.Max(asc, chars[i].Ascent);
                desc = MathF.Max(desc, chars[i].Descent);
            }
            if (asc == 0 && desc == 0) { asc = baseAscent; desc = baseDescent; }
            // The gap goes between lines, never above the first. With spacing 1.5 and a base
            // height of 20 pixels it adds 10.
            if (l > 0) y += lineGap;
            line.Top = y;
            line.Ascent = asc;
            line.Descent = desc;
            line.Baseline = y + asc;
            y += asc + desc;
            lines[l] = line;
        }
        float height = y;
        float boxH = s.Height * ppu;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Lines are dropped from the end and the first is kept even if it is too tall, so the
            // lines[^1] below exists.
            int keep = lines.Count;
            while (keep > 1 && lines[keep - 1].Top + lines[keep - 1].Ascent + lines[keep - 1].Descent > boxH + 0.01f) keep--;
            if (keep < lines.Count)
            {
                layout.Truncated = true;
                // Dropped characters are hidden, not removed, so link ranges and character indices
                // stay valid.
                for (int l = keep; l < lines.Count; l++)
                    for (int i = lines[l].First; i < lines[l].First + lines[l].Count; i++) chars[i].Visible = false;
                lines.RemoveRange(keep, lines.Count - keep);
                height = lines[^1].Top + lines[^1].Ascent + lines[^1].Descent;
            }
        }

        // Alignment: block inside the box, then each line.
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float boxW = s.Width * ppu;
        // Negative when the text is taller than the box: a box of 50 and a height of 80 give -15
        // for a middle row, so it sticks out equally at both ends.
        float offsetY = (boxH - height) * row * 0.5f;
        float widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // Since Width omits trailing spaces, a right-aligned line ends flush at its last
            // visible character and its spaces run past the edge.
            float offsetX = (boxW - line.Width) * col * 0.5f;
            float x = offsetX;
            line.Top += offsetY;
            line.Baseline += offsetY;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                chars[i].X = x;
                chars[i].Baseline = line.Baseline;
                chars[i].Line = l;
                x += chars[i].Advance;
            }
            widest = MathF.Max(widest, line.Width);
            lines[l] = line;
        }
        layout.Chars = chars;
        layout.Lines = lines.ToArray();
        layout.Width = widest;
        layout.Height = height;
        return layout;
    }

    /// <summary>
    /// Returns at least one line, even for empty text. Text ending in a break gets an empty last
    /// line whose First equals the character count, so readers must check before indexing with it.
    /// </summary>
    private static List<LaidLine> BreakLines(LaidChar[] chars, float maxWidth, out bool brokeWord)
    {
        brokeWord = false;
        var lines = new List<LaidLine>();
        int start = 0;
        float x = 0;
        // Index of the last space on the current line, or -1. Only a plain space is a place to
        // wrap; a tab or no-break space is not.
        int lastSpace = -1;
        for (int i = 0; i < chars.Length; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add(Line(chars, start, i + 1));
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            float adv = chars[i].Advance;
            // A space never starts a new line but hangs past the edge. Requiring i > start puts at
            // least one character on each wrapped line, so a width of zero still moves forward.
            if (x + adv > maxWidth + 0.01f && i > start && cp != ' ')
            {
                int breakAt;
                // With characters 10 wide and a maximum of 50, "abc defg" overflows at "e"; the
                // last space is at 3, so the line ends before index 4 and "d" moves down. Without
                // a space the break falls at i, and the flag makes auto-size reject this size.
                if (lastSpace >= start) breakAt = lastSpace + 1;
                else { breakAt = i; brokeWord = true; }
                lines.Add(Line(chars, start, breakAt));
                start = breakAt;
                x = 0;
                // Characters after the space were already passed, so their advances are counted
                // again for the new line.
                for (int j = start; j < i; j++) x += chars[j].Advance;
                lastSpace = -1;
            }
            x += adv;
            if (cp == ' ') lastSpace = i;
        }
        lines.Add(Line(chars, start, chars.Length));
        return lines;
    }

    // A line's width leaves out its trailing spaces and break.
    private static LaidLine Line(LaidChar[] chars, int first, int end)
    {
        // For "ab " plus a break, Count is 4 but Width covers only "ab".
        int last = end;
        while (last > first && chars[last - 1].Codepoint is ' ' or '\n' or '\r') last--;
        float w = 0;
        for (int i = first; i < last; i++) w += chars[i].Advance;
        return new LaidLine { First = first, Count = end - first, Width = w };
    }
}
