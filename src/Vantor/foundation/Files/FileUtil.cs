using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;

/// <summary>
/// Files as text or bytes, raw DEFLATE compression and size texts. The "streaming assets"
/// forms work in the game's read-only assets folder and refuse names that lead outside it.
/// Errors of the file system go to the caller.
/// </summary>
public static class FileUtil
{
    public static readonly string[] suffixes = ["Bytes", "KB", "MB", "GB", "TB", "PB"];

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A raw DEFLATE stream (no zlib or gzip header) at the default level.</summary>
    public static byte[] Compress(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(bytes);
        return output.ToArray();
    }

    /// <summary>Inflates a raw DEFLATE stream; a broken stream throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decompress(byte[] bytes)
    {
        using var input = new MemoryStream(bytes);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflate.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>"1.5KB": the unit moves up once more than half of the next one is reached.</summary>
    public static string FormatSize(long count)
    {
        decimal value = count;
        int index = 0;
        while (Math.Round(value / 1024, MidpointRounding.ToEven) >= 1 && index < suffixes.Length - 1)
        {
            value /= 1024;
            index++;
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:n1}{1}", value, suffixes[index]);
    }

    public static string ReadFromFile(string path) => File.ReadAllText(path, Encoding.UTF8);

    public static void WriteToFile(string path, string text) => File.WriteAllText(path, text + "\n", Utf8NoBom);

    public static void AppendToFile(string path, string text) => File.AppendAllText(path, text + "\n", Utf8NoBom);

    public static string ReadFromStreammingAssetsFile(string fileName) => ReadFromFile(AssetsPath(fileName));

    public static void WriteToStreammingAssetsFile(string fileName, string text) => WriteToFile(AssetsPath(fileName), text);

    public static void WriteToStreammingAssetsFile(string fileName, byte[] bytes) => File.WriteAllBytes(AssetsPath(fileName), bytes);

    public static byte[] ReadFromStreammingAssetsFileAsBytes(string fileName) => File.ReadAllBytes(AssetsPath(fileName));

    private static string AssetsPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string root = Path.GetFullPath(Folders.AssetsPath);
        string full = Path.GetFullPath(root + "/" + fileName);
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is outside the assets folder", nameof(fileName));
        return full;
    }
}
