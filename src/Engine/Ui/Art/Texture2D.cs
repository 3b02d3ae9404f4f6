namespace Engine.Ui;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A picture held in memory as RGBA bytes, row 0 at the top. Code draws into it (generated
/// art) and calls <see cref="Apply"/>; the window backend uploads it on its next use, and the
/// headless backend never needs the pixels.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;
    private readonly byte[] data;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        data = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>: the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<byte> RawData => data;
    internal byte[] Data => data;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        data[i] = B(c.R); data[i + 1] = B(c.G); data[i + 2] = B(c.B); data[i + 3] = B(c.A);
    }

    public void Fill(Color c)
    {
        byte r = B(c.R), g = B(c.G), b = B(c.B), a = B(c.A);
        for (int i = 0; i < data.Length; i += 4) { data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a; }
    }

    /// <summary>Copies RGBA bytes (top row first) of exactly this texture's size.</summary>
    public void SetRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != data.Length) throw new ArgumentException($"Expected {data.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(data);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    internal static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"{(Name.Length > 0 ? Name : "texture")} {Width}x{Height}";
}
