using Engine.Ui;
using StbImageSharp;

namespace Vantor;

/// <summary>
/// Decodes downloaded PNG and JPEG pictures into textures, without a window. Anything else,
/// a damaged file or a picture larger than <see cref="MaxSide"/> on a side is no picture.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Bounds the memory a small download can unpack to.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>The texture of a PNG or JPEG picture, or null with the reason.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string? problem)
    {
        problem = null;
        if (bytes is null || !(IsPng(bytes) || IsJpeg(bytes)))
        {
            problem = "neither PNG nor JPEG";
            return null;
        }
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
                {
                    problem = info is null ? "unreadable header" : "picture of " + info.Value.Width + "x" + info.Value.Height;
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                problem = "undecodable picture";
                return null;
            }
            var texture = new Texture2D(image.Width, image.Height, name);
            texture.SetRawData(image.Data);
            texture.Apply();
            return texture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data by throwing; any of it means no picture.
            problem = "undecodable picture: " + e.Message;
            return null;
        }
    }
}
