/*
 * Builds PNG files in memory from a function that gives each pixel's colour. The rows are gathered
 * raw, compressed as one zlib stream, and written as three chunks after the signature. Chunk
 * frames each with its length and a checksum, which Crc computes from a table made once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Fakes.Web;

/// <summary>Generated pictures: a small PNG writer (RGBA, no filter) over the zlib stream.</summary>
public static class FakePictures
{
    /// <summary>A PNG of one colour with a lighter diagonal, so two pictures of one colour still differ by size.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b) => Png(width, height, (x, y) =>
        x == y ? ((byte)Math.Min(255, r + 80), (byte)Math.Min(255, g + 80), (byte)Math.Min(255, b + 80), (byte)255) : (r, g, b, (byte)255));

    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none; a 2x2 picture thus has 2 * (1 + 2
            // * 4) = 18 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (pr, pg, pb, pa) = pixel(x, y);
                raw.WriteByte(pr); raw.WriteByte(pg); raw.WriteByte(pb); raw.WriteByte(pa);
            }
        }
        var packed = new MemoryStream();
        // Disposing the zlib stream writes its last data and checksum, so packed is complete only
        // after this line.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data; IEND has length 0
    /// but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step for each bit of the index, lowest bit first, as the reflected polynomial
            // requires.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// CRC-32 as PNG asks for it: starts from all ones and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
