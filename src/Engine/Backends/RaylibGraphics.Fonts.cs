using System.Runtime.InteropServices;
using Engine.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Engine.Backends;

// Font atlases built on the processor and uploaded once, in the pictures' own pixel format: a
// software renderer then draws glyphs and pictures with one routine instead of building a second
// one, and nothing is read back from the renderer to convert it. A size the layout asks for is
// rasterized on worker threads before the frame that draws it; only the upload waits for the
// drawing thread.
public sealed partial class RaylibGraphics
{
    // Raylib's own spacing between glyphs in an atlas.
    private const int GlyphPadding = 4;
    // Glyphs are drawn in slices from this size up: a title's size is a good part of a frame on one thread.
    private const int SlicedFromPixels = 40;
    // Above this size an atlas first holds the printable ASCII letters only: with every letter a
    // title's size is megabytes, and titles seldom need more. The first wider letter rebuilds it whole.
    private const int AsciiFirstAbovePixels = 64;
    private static readonly int[] asciiCodepoints = Enumerable.Range(32, 127 - 32).ToArray();

    private readonly byte[]?[] fontData = new byte[]?[2];
    private readonly Dictionary<(FontStyle, int), (Task<AtlasParts> Job, bool Full)> pendingFonts = new();
    private readonly HashSet<(FontStyle, int)> asciiOnly = new();

    /// <summary>A letter this atlas may lack: beyond printable ASCII.</summary>
    private static bool IsWide(int codepoint) => codepoint > 126;
    private static bool HasWide(string text) => text.AsSpan().IndexOfAnyInRange('\u007F', '\uFFFF') >= 0;

    /// <summary>An atlas ready to upload: raylib's glyph records and rectangles, and its picture.</summary>
    private readonly unsafe struct AtlasParts(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly Image Atlas = atlas;

        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            NativeMemory.Free(Recs);
            NativeMemory.Free(Glyphs);
        }
    }

    // On the drawing thread, or on the worker that lays out the start-up screen while the drawing
    // thread only warms the renderer up (nothing else reads these tables then).
    public void PrepareGlyphs(FontStyle style, int pixelHeight)
    {
        var key = (style, Math.Clamp(pixelHeight, FontFace.MinPixelHeight, FontFace.MaxPixelHeight));
        if (fonts.ContainsKey(key) || pendingFonts.ContainsKey(key) || FontBytes(style) is not { } data) return;
        bool full = key.Item2 <= AsciiFirstAbovePixels;
        pendingFonts[key] = (StartAtlas(data, key.Item2, full ? codepoints : asciiCodepoints), full);
    }

    // Apart, so that the closure is made only for a new size: this is asked every frame.
    private static Task<AtlasParts> StartAtlas(byte[] data, int px, int[] set) => Task.Run(() => BuildAtlas(data, px, set));

    private byte[]? FontBytes(FontStyle style)
    {
        if (fontData[(int)style] is { } known) return known;
        string file = fontFiles[(int)style];
        return File.Exists(file) ? fontData[(int)style] = File.ReadAllBytes(file) : null;
    }

    /// <summary>The font of a size, every letter or the printable ASCII ones; made now, or taken from its worker.</summary>
    private unsafe Font LoadAtlasFont(FontStyle style, int px, bool full)
    {
        AtlasParts? ready = null;
        if (pendingFonts.Remove((style, px), out var pending))
        {
            // What the frame has drawn so far goes to the renderer while the workers finish:
            // on a software renderer its first draws are the slow ones.
            if (!pending.Job.IsCompleted) Rlgl.DrawRenderBatchActive();
            var parts = pending.Job.GetAwaiter().GetResult();
            if (pending.Full || !full) ready = parts;
            else parts.Free();
        }
        var p = ready ?? BuildAtlas(FontBytes(style)!, px, full ? codepoints : asciiCodepoints);
        uint id = UploadWhiteWithAlpha(p.Atlas);
        var texture = new Raylib_cs.Texture2D { Id = id, Width = p.Atlas.Width, Height = p.Atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadImage(p.Atlas);
        if (p.Count < codepoints.Length) asciiOnly.Add((style, px));
        return new Font { BaseSize = px, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
    }

    /// <summary>Lets go of an atlas that lacks a letter now needed, so it is made again whole.</summary>
    private bool DropIfLacking(FontStyle style, int px, Font f, bool wide)
    {
        if (!wide || !asciiOnly.Remove((style, px))) return false;
        // What is drawn so far still reads the old atlas.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(f);
        fonts.Remove((style, px));
        return true;
    }

    // Any thread: raylib's rasterizer and packer touch no shared state.
    private static unsafe AtlasParts BuildAtlas(byte[] data, int px, int[] set)
    {
        int count = set.Length;
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        int slices = px < SlicedFromPixels ? 1 : Math.Clamp(Environment.ProcessorCount, 1, 4);
        int per = (count + slices - 1) / slices;
        // One slice is drawn here: a size a label needs mid-frame costs no allocation then.
        if (slices == 1) LoadGlyphs(data, px, set, glyphs, 0, count);
        else Parallel.For(0, slices, new ParallelOptions { MaxDegreeOfParallelism = slices },
            s => LoadGlyphs(data, px, set, glyphs, s * per, Math.Min(per, count - s * per)));

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, px, GlyphPadding, 0);
        // The atlas is all that is drawn from; the glyphs' own pictures are not needed again.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new AtlasParts(glyphs, recs, count, atlas);
    }

    private static unsafe void LoadGlyphs(byte[] data, int px, int[] set, GlyphInfo* into, int from, int n)
    {
        if (n <= 0) return;
        fixed (byte* file = data)
        fixed (int* cps = set)
        {
            GlyphInfo* part = Raylib.LoadFontData(file, data.Length, px, cps + from, n, FontType.Default);
            if (part == null) return;
            new ReadOnlySpan<GlyphInfo>(part, n).CopyTo(new Span<GlyphInfo>(into + from, n));
            NativeMemory.Free(part); // the glyphs' pictures now belong to the whole set
        }
    }

    // Raylib's atlas is grey and alpha with the grey always full: white with the same alpha. It
    // goes up in bands, so a title's atlas never lies in memory twice over at four bytes a pixel.
    private static unsafe uint UploadWhiteWithAlpha(Image atlas)
    {
        int w = atlas.Width, h = atlas.Height;
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        int band = Math.Max(1, Math.Min(h, 65536 / Math.Max(1, w)));
        var rgba = (uint*)NativeMemory.Alloc((nuint)(w * band), sizeof(uint));
        try
        {
            byte* src = (byte*)atlas.Data;
            int step = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
            for (int y = 0; y < h; y += band)
            {
                int rows = Math.Min(band, h - y);
                byte* from = src + (long)y * w * step + (step - 1);
                for (int i = 0, n = rows * w; i < n; i++) rgba[i] = 0x00FFFFFFu | ((uint)from[i * step] << 24);
                Rlgl.UpdateTexture(id, 0, y, w, rows, PixelFormat.UncompressedR8G8B8A8, rgba);
            }
        }
        finally
        {
            NativeMemory.Free(rgba);
        }
        return id;
    }

    // Sizes asked for but never drawn are finished and let go with the window.
    private void DropPendingFonts()
    {
        foreach (var (job, _) in pendingFonts.Values)
        {
            try { job.GetAwaiter().GetResult().Free(); }
            catch (Exception e) { EngineLog.Error("A font size could not be prepared: " + e.Message); }
        }
        pendingFonts.Clear();
    }
}
