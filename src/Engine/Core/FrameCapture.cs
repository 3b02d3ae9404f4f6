using System.Buffers;
using JpegLibrary;

namespace Engine;

/// <summary>A captured picture: RGBA bytes, rows from the top.</summary>
public sealed class FramePixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>A copy of a rectangle (top-left origin), clipped to the picture.</summary>
    public FramePixels Crop(int x, int y, int width, int height)
    {
        x = Math.Clamp(x, 0, Width);
        y = Math.Clamp(y, 0, Height);
        width = Math.Clamp(width, 0, Width - x);
        height = Math.Clamp(height, 0, Height - y);
        var bytes = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            Array.Copy(Rgba, ((y + row) * Width + x) * 4, bytes, row * width * 4, width * 4);
        return new FramePixels(width, height, bytes);
    }

    /// <summary>The picture as a baseline JPEG (4:4:4) of the given quality, 1 to 100.</summary>
    public byte[] EncodeJpeg(int quality)
    {
        if (Width == 0 || Height == 0) throw new InvalidOperationException("an empty picture has no JPEG form");
        var encoder = new JpegEncoder();
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), quality));
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetChrominanceTable(JpegElementPrecision.Precision8Bit, 1), quality));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.SetHuffmanTable(true, 1, JpegStandardHuffmanEncodingTable.GetChrominanceDCTable());
        encoder.SetHuffmanTable(false, 1, JpegStandardHuffmanEncodingTable.GetChrominanceACTable());
        encoder.AddComponent(1, 0, 0, 0, 1, 1);
        encoder.AddComponent(2, 1, 1, 1, 1, 1);
        encoder.AddComponent(3, 1, 1, 1, 1, 1);
        encoder.SetInputReader(new YCbCrReader(this));
        var output = new ArrayBufferWriter<byte>();
        encoder.SetOutput(output);
        encoder.Encode();
        return output.WrittenSpan.ToArray();
    }

    // Reads 8×8 blocks of Y, Cb or Cr from the RGBA bytes; edge blocks repeat the last row and column.
    private sealed class YCbCrReader(FramePixels p) : JpegBlockInputReader
    {
        public override int Width => p.Width;
        public override int Height => p.Height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            var block = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref blockRef, 64);
            for (int by = 0; by < 8; by++)
            {
                int sy = Math.Min(y + by, p.Height - 1);
                for (int bx = 0; bx < 8; bx++)
                {
                    int sx = Math.Min(x + bx, p.Width - 1);
                    int i = (sy * p.Width + sx) * 4;
                    float r = p.Rgba[i], g = p.Rgba[i + 1], b = p.Rgba[i + 2];
                    float v = componentIndex switch
                    {
                        0 => 0.299f * r + 0.587f * g + 0.114f * b,
                        1 => 128 - 0.168736f * r - 0.331264f * g + 0.5f * b,
                        _ => 128 + 0.5f * r - 0.418688f * g - 0.081312f * b,
                    };
                    block[by * 8 + bx] = (short)Math.Clamp((int)MathF.Round(v), 0, 255);
                }
            }
        }
    }
}

/// <summary>A backend that can read back what it has just drawn.</summary>
public interface IFrameCapture
{
    /// <summary>The frame drawn so far, or null when there is nothing to read.</summary>
    FramePixels? CaptureFrame();
}
