using System.Buffers.Binary;
using Engine.Backends;

namespace Engine.Ui;

/// <summary>
/// The metrics of one TrueType face: units per em, ascender, descender, line gap, the
/// character map and the advance of every glyph. Read in managed code, so that text lays out
/// to the same pixel with a window and without one; the window backend places each glyph at
/// the positions computed from these numbers.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> glyphOf;
    private readonly ushort[] advances;

    private FontFace(string name, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> glyphOf, ushort[] advances)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.glyphOf = glyphOf;
        this.advances = advances;
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline (negative, as stored).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public bool IsFallback => glyphOf.Count == 0;

    public bool HasGlyph(int codepoint) => IsFallback ? codepoint is >= 32 and < 0x3000 : glyphOf.ContainsKey(codepoint);

    /// <summary>The advance of a character in font units; characters without a glyph use the missing glyph's.</summary>
    public int AdvanceUnits(int codepoint)
    {
        if (IsFallback) return codepoint == ' ' ? UnitsPerEm * 3 / 10 : UnitsPerEm * 6 / 10;
        int g = glyphOf.TryGetValue(codepoint, out var id) ? id : 0;
        if (advances.Length == 0) return 0;
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>
    /// The whole-pixel height (ascender to descender) the glyphs are rasterized at for an em
    /// size in pixels. Text is always drawn at whole pixel heights so it stays crisp.
    /// </summary>
    public int PixelHeight(float emPixels)
    {
        float h = emPixels * (Ascender - Descender) / UnitsPerEm;
        return Math.Clamp((int)MathF.Round(h), MinPixelHeight, MaxPixelHeight);
    }

    public const int MinPixelHeight = 6;
    public const int MaxPixelHeight = 256;

    /// <summary>Pixels per font unit when rasterized at a pixel height (the ascender-to-descender span).</summary>
    public float ScaleForPixelHeight(int pixelHeight) => pixelHeight / (float)(Ascender - Descender);

    public float Advance(int codepoint, int pixelHeight) => AdvanceUnits(codepoint) * ScaleForPixelHeight(pixelHeight);

    /// <summary>Pixels from the top of the line box to the baseline, as the rasterizer rounds it.</summary>
    public int BaselineOffset(int pixelHeight) => (int)(Ascender * ScaleForPixelHeight(pixelHeight));

    public float LineHeight(int pixelHeight) => (Ascender - Descender + LineGap) * ScaleForPixelHeight(pixelHeight);

    /// <summary>Fixed metrics for when no font file can be read: layout still works, only less faithfully.</summary>
    public static FontFace Fallback { get; } = new("fallback", 1000, 800, -200, 0, new Dictionary<int, ushort>(), Array.Empty<ushort>());

    /// <summary>Reads the tables the layout needs (head, hhea, hmtx, cmap). Throws on a file that is not a TrueType font.</summary>
    public static FontFace Parse(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.Length < 12) throw new InvalidDataException("Not a font file");
        int numTables = U16(data, 4);
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > data.Length) throw new InvalidDataException("Truncated table directory");
            string tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]);
            if (off < 0 || len < 0 || off + len > data.Length) throw new InvalidDataException($"Table {tag} lies outside the file");
            tables[tag] = (off, len);
        }
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var hmtx = Table(data, tables, "hmtx");
        var cmap = Table(data, tables, "cmap");
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm == 0) throw new InvalidDataException("Font has no units per em");
        int ascender = I16(hhea, 4), descender = I16(hhea, 6), lineGap = I16(hhea, 8);
        int numberOfHMetrics = U16(hhea, 34);
        var advances = new ushort[numberOfHMetrics];
        for (int i = 0; i < numberOfHMetrics && 4 * i + 2 <= hmtx.Length; i++) advances[i] = (ushort)U16(hmtx, 4 * i);
        return new FontFace(name, unitsPerEm, ascender, descender, lineGap, ReadCmap(cmap), advances);
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? data.Slice(t.Offset, t.Length) : throw new InvalidDataException($"Font has no {tag} table");

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + 8 * i)..]);
            if (offset + 2 > cmap.Length) continue;
            int format = U16(cmap, offset);
            // Full Unicode (format 12) first, then the Basic Multilingual Plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        var map = new Dictionary<int, ushort>();
        if (best < 0) return map;
        var sub = cmap[best..];
        if (U16(sub, 0) == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                int p = 16 + 12 * g;
                if (p + 12 > sub.Length) break;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(sub[p..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(sub[(p + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(sub[(p + 8)..]);
                if (end - start > 0x10FFFF) continue;
                for (uint c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segCount = U16(sub, 6) / 2;
        int endCodes = 14, startCodes = endCodes + 2 * segCount + 2;
        int deltas = startCodes + 2 * segCount, rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(sub, endCodes + 2 * s), start = U16(sub, startCodes + 2 * s);
            int delta = I16(sub, deltas + 2 * s);
            int rangeOffsetPos = rangeOffsets + 2 * s;
            int rangeOffset = U16(sub, rangeOffsetPos);
            if (start > end || start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsetPos + rangeOffset + 2 * (c - start);
                    if (at + 2 > sub.Length) continue;
                    glyph = U16(sub, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;
    private static int I16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadInt16BigEndian(d[at..]) : 0;
}

/// <summary>Faces loaded once per file for the whole process (parallel tests share them).</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public const string RegularFile = "Fonts/DejaVuSans.ttf";
    public const string BoldFile = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>The face in a file; the fallback metrics (with one warning) when it cannot be read.</summary>
    public static FontFace Load(string path)
    {
        string full = Path.GetFullPath(path);
        lock (faces)
        {
            if (faces.TryGetValue(full, out var f)) return f;
            try
            {
                f = FontFace.Parse(File.ReadAllBytes(full), Path.GetFileNameWithoutExtension(full));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                if (warned.Add(full)) EngineLog.Warning($"Font '{full}' could not be read ({e.Message}); text uses fixed metrics");
                f = FontFace.Fallback;
            }
            faces[full] = f;
            return f;
        }
    }

    /// <summary>The face of a style under an assets folder.</summary>
    public static FontFace Face(string assetsPath, FontStyle style) =>
        Load(Path.Combine(assetsPath, style == FontStyle.Bold ? BoldFile : RegularFile));

    /// <summary>
    /// Width and height of one line of plain text as <see cref="IGraphics.DrawText"/> draws it:
    /// there the size is the line height (ascender to descender) in pixels, not the em size.
    /// </summary>
    public static System.Numerics.Vector2 Measure(string text, float size, FontStyle style) => Measure(Face(style), text, size);

    /// <summary>The same measure with a face already at hand; allocates nothing.</summary>
    public static System.Numerics.Vector2 Measure(FontFace face, string text, float size)
    {
        float scale = size / Math.Max(1, face.Ascender - face.Descender);
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Engine.Ui.RichText.CodepointAt(text, ref i);
            // Whole pixels per glyph, as the rasterized fonts advance.
            width += (int)(face.AdvanceUnits(cp) * scale);
        }
        return new System.Numerics.Vector2(width, size);
    }

    /// <summary>The faces of the current host's assets (or the application's own when there is none).</summary>
    public static FontFace Face(FontStyle style) =>
        Face(EngineHost.CurrentOrNull?.Folders.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets"), style);
}
