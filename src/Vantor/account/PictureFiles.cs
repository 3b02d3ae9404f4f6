/*
 * Turns a picture file into a texture of bounded size, and a texture into the bytes of a PNG file.
 * Load checks the file's length, reads it, hands the bytes to PictureDecoder and passes the result
 * through Fit. EncodePng is a separate step for the caller; it compresses the rows and frames them
 * with Chunk, which takes its checksum from Crc. The only shared state is the checksum table,
 * filled once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The picked picture on its way up: read (at most 10 MiB), decoded as PNG or JPEG, made at
/// most a given size on its longer side and written again as PNG.
/// </summary>
public static class PictureFiles
{
    /// <summary>
    /// 10 × 1,048,576 = 10,485,760 bytes; a file of exactly this length still passes.
    /// </summary>
    public const long MaxFileBytes = 10L << 20;

    /// <summary>The picture at the path, at most <paramref name="maxSize"/> on its longer side; null with the reason.</summary>
    public static Texture2D? Load(string path, int maxSize, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "no such file";
                return null;
            }
            // Checked before the read, so an oversized file is refused without being loaded into
            // memory.
            if (info.Length > MaxFileBytes)
            {
                problem = "a file of " + info.Length + " bytes";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An unusable path, such as an empty one, ends here too, through ArgumentException.
            problem = e.Message;
            return null;
        }
        var texture = PictureDecoder.Decode(bytes, Path.GetFileName(path), out problem);
        return texture is null ? null : Fit(texture, maxSize);
    }

    /// <summary>The texture itself when it fits; otherwise a copy scaled down by area averaging.</summary>
    public static Texture2D Fit(Texture2D source, int maxSize)
    {
        int longer = Math.Max(source.Width, source.Height);
        if (longer <= maxSize) return source;
        double scale = maxSize / (double)longer;
        // With maxSize 1000, 4000 x 3000 becomes 1000 x 750. The floor of 1 keeps a thin picture
        // alive: 5000 x 1 would otherwise round to height 0.
        int w = Math.Max(1, (int)Math.Round(source.Width * scale)), h = Math.Max(1, (int)Math.Round(source.Height * scale));
        var src = source.RawData;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Source rows y0 up to but not including y1 feed this output row. Five rows made into
            // two give 0-1 and 2-4, so neighbouring boxes neither overlap nor leave gaps. At least
            // one row and column per box keeps n above zero for the divisions below.
            int y0 = y * source.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * source.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * source.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * source.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * source.Width + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                        n++;
                    }
                int o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        var fitted = new Texture2D(w, h, source.Name);
        fitted.SetRawData(dst);
        fitted.Apply();
        return fitted;
    }

    /// <summary>The texture as a PNG file: 8-bit RGBA, rows unfiltered, one compressed stream.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var raw = texture.RawData;
        using var packed = new MemoryStream();
        // The inner block must end before packed is read: disposing the ZLibStream writes the last
        // data and its checksum, while leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < h; y++)
            {
                // Each PNG row starts with a filter byte, 0 meaning none, so a 2 x 2 picture packs
                // 2 × (1 + 8) = 18 bytes.
                z.WriteByte(0);
                z.Write(raw.Slice(y * w * 4, w * 4));
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data; an empty IEND thus
    /// takes 12 bytes. The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one per bit, lowest bit first: entry 128 shifts down to 1 in seven, and
            // the eighth makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// CRC-32 as PNG requires it, starting from all ones and inverted at the end; both must stay or
    /// readers will reject the chunks.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
