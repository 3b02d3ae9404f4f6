using System.Numerics;
using Engine.Ui;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using UiTexture = Engine.Ui.Texture2D;

namespace Engine.Backends;

// The UI's quads and glyphs. Textures are uploaded on first use and again after Apply; glyphs
// come from the per-size font atlases and are placed exactly where the UI's layout put them.
public sealed partial class RaylibGraphics
{
    private sealed class GpuTexture
    {
        public required WeakReference<UiTexture> Source;
        public RlTexture Texture;
        public int Version;
        /// <summary>The picture's share of its texture, which may be padded out to powers of two.</summary>
        public Vector2 UvScale = Vector2.One;
    }

    private readonly Dictionary<int, GpuTexture> gpuTextures = new();
    private readonly FontFace?[] faces = new FontFace?[2];
    private int drawsSinceSweep;

    // The same metrics the UI laid the text out with, read from the same files.
    private FontFace Face(FontStyle style) => faces[(int)style] ??= FontLibrary.Load(fontFiles[(int)style]);

    public void DrawQuad(UiTexture? texture, in UiQuad quad, Color color)
    {
        if (texture is null)
        {
            Emit(Rlgl.GetTextureIdDefault(), quad.TopLeft, quad.TopRight, quad.BottomRight, quad.BottomLeft, Vector2.Zero, Vector2.One, ToRl(color));
            return;
        }
        var gpu = Upload(texture);
        uint id = gpu.Texture.Id;
        Vector2 uv0 = quad.UvMin * gpu.UvScale, uv1 = quad.UvMax * gpu.UvScale;
        Emit(id, quad.TopLeft, quad.TopRight, quad.BottomRight, quad.BottomLeft, uv0, uv1, ToRl(color));
    }

    public unsafe void DrawGlyph(FontStyle style, int pixelHeight, int codepoint, Vector2 baselineOrigin, float scale, float rotationDegrees, Color color)
    {
        int px = Math.Clamp(pixelHeight, FontFace.MinPixelHeight, FontFace.MaxPixelHeight);
        Font f = FontFor(style, px, IsWide(codepoint));
        if (f.GlyphCount == 0 || f.Glyphs == null) return;
        int index = Raylib.GetGlyphIndex(f, codepoint);
        GlyphInfo glyph = f.Glyphs[index];
        Rectangle src = f.Recs[index];
        if (src.Width <= 0 || src.Height <= 0) return;
        // The atlas stores each glyph's offset from the top of its line box; the layout gives the baseline.
        float k = px / (float)Math.Max(1, f.BaseSize);
        int baseline = Face(style).BaselineOffset(px);
        Vector2 offset = new(glyph.OffsetX * k, glyph.OffsetY * k - baseline);
        Vector2 size = new(src.Width * k, src.Height * k);
        Vector2 o = baselineOrigin;
        Vector2 tl, tr, br, bl;
        if (rotationDegrees == 0 && MathF.Abs(scale - 1) < 1e-4f)
        {
            // Whole pixels keep text crisp.
            o = new Vector2(MathF.Round(o.X), MathF.Round(o.Y));
            tl = o + offset; tr = tl + new Vector2(size.X, 0); br = tl + size; bl = tl + new Vector2(0, size.Y);
        }
        else
        {
            float a = rotationDegrees * MathUtil.Deg2Rad;
            Vector2 ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * scale, ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * scale;
            Vector2 P(float x, float y) => o + ax * x + ay * y;
            tl = P(offset.X, offset.Y); tr = P(offset.X + size.X, offset.Y);
            br = P(offset.X + size.X, offset.Y + size.Y); bl = P(offset.X, offset.Y + size.Y);
        }
        float tw = f.Texture.Width, th = f.Texture.Height;
        Emit(f.Texture.Id, tl, tr, br, bl, new Vector2(src.X / tw, src.Y / th), new Vector2((src.X + src.Width) / tw, (src.Y + src.Height) / th), ToRl(color));
    }

    /// <summary>
    /// Raylib's own text placement (glyph offsets, advances, line breaks) glyph by glyph from the
    /// string itself: the board's labels are drawn every frame and must not allocate.
    /// </summary>
    private static unsafe void DrawTextRun(Font f, string text, Vector2 origin, int px, Raylib_cs.Color color)
    {
        if (f.GlyphCount == 0 || f.Glyphs == null) return;
        const float lineSpacing = 2;
        float k = px / (float)Math.Max(1, f.BaseSize), pad = f.GlyphPadding;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float x = 0, y = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                y += px + lineSpacing;
                x = 0;
                continue;
            }
            int index = Raylib.GetGlyphIndex(f, cp);
            GlyphInfo glyph = f.Glyphs[index];
            Rectangle rec = f.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                Vector2 tl = origin + new Vector2(x + (glyph.OffsetX - pad) * k, y + (glyph.OffsetY - pad) * k);
                Vector2 size = new((rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                Vector2 uv0 = new((rec.X - pad) / tw, (rec.Y - pad) / th);
                Vector2 uv1 = new((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                Emit(f.Texture.Id, tl, tl + new Vector2(size.X, 0), tl + size, tl + new Vector2(0, size.Y), uv0, uv1, color);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * k;
        }
    }

    /// <summary>
    /// One invisible quad drawn the way every solid quad, picture and glyph is, and sent: a
    /// software renderer builds the routine they all share now instead of in the first frame.
    /// </summary>
    internal static void WarmUp()
    {
        Emit(Rlgl.GetTextureIdDefault(), Vector2.Zero, new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2), Vector2.Zero, Vector2.One, new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
    }

    private static void Emit(uint textureId, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise on screen, as raylib's own textured quads.
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe GpuTexture Upload(UiTexture t)
    {
        if (++drawsSinceSweep > 20000) SweepTextures();
        if (gpuTextures.TryGetValue(t.Id, out var g))
        {
            if (g.Version != t.Version)
            {
                var (data, w, h) = Padded(t, g.Texture.Width, g.Texture.Height);
                fixed (byte* p = data) Rlgl.UpdateTexture(g.Texture.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
                g.Version = t.Version;
            }
            return g;
        }
        var (pw, ph) = PaddedSize(t.Width, t.Height);
        var (pixels, tw, th) = Padded(t, pw, ph);
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, tw, th, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RlTexture { Id = id, Width = tw, Height = th, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, t.Filter == Engine.Ui.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        g = new GpuTexture
        {
            Source = new WeakReference<UiTexture>(t), Texture = tex, Version = t.Version,
            UvScale = new Vector2(t.Width / (float)tw, t.Height / (float)th),
        };
        gpuTextures[t.Id] = g;
        return g;
    }

    // Small pictures go up in power-of-two sizes: a software renderer then draws them all with the
    // routine it built for the first, instead of building another for each kind of size.
    private static (int, int) PaddedSize(int w, int h)
    {
        int pw = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)w), ph = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)h);
        return pw * ph <= 256 * 256 ? (pw, ph) : (w, h);
    }

    // The picture in the top-left corner of a texture of the size, its last column and row repeated
    // into the rest, so smooth sampling at its edges reads what it would read at a clamped edge.
    private static (byte[] Data, int Width, int Height) Padded(UiTexture t, int pw, int ph)
    {
        if (pw == t.Width && ph == t.Height) return (t.Data, pw, ph);
        var dst = new byte[pw * ph * 4];
        var src = t.RawData;
        int rowBytes = t.Width * 4;
        for (int y = 0; y < ph; y++)
        {
            var from = src.Slice(Math.Min(y, t.Height - 1) * rowBytes, rowBytes);
            var to = dst.AsSpan(y * pw * 4, pw * 4);
            from.CopyTo(to);
            var last = from[^4..];
            for (int x = t.Width; x < pw; x++) last.CopyTo(to[(x * 4)..]);
        }
        return (dst, pw, ph);
    }

    // Textures the game no longer holds are freed now and then.
    private void SweepTextures()
    {
        drawsSinceSweep = 0;
        List<int>? dead = null;
        foreach (var (key, g) in gpuTextures)
            if (!g.Source.TryGetTarget(out _)) (dead ??= new()).Add(key);
        if (dead is null) return;
        foreach (var key in dead)
        {
            Rlgl.UnloadTexture(gpuTextures[key].Texture.Id);
            gpuTextures.Remove(key);
        }
    }
}
