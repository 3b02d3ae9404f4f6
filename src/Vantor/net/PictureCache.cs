using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vantor;

/// <summary>
/// The picture cache on disk: one file per address, named by the SHA-256 of the full address,
/// inside the data folder's picture cache, and the index "Avatars" (address to file name) as
/// closed-schema JSON written through a temporary file. Reading the index drops every entry
/// whose file name is not its address's hash; a damaged index reads as empty.
/// </summary>
public static class PictureCache
{
    public const string FolderName = "PictureCache";
    public const string IndexName = "Avatars";
    public const int IndexVersion = 1;

    /// <summary>The stored index.</summary>
    public sealed class IndexFile
    {
        public int Version { get; set; } = IndexVersion;
        public Dictionary<string, string> Pictures { get; set; } = new(StringComparer.Ordinal);
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
    };

    public static string Folder => Path.Combine(Folders.PersistentDataPath, FolderName);

    public static string IndexPath => Path.Combine(Folder, IndexName);

    /// <summary>The file name of an address: 64 lowercase hexadecimal digits.</summary>
    public static string FileNameOf(string address) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address ?? "")));

    public static bool IsHashName(string? name)
    {
        if (name is not { Length: 64 }) return false;
        foreach (char c in name)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>The path of a cache file; null for any name that is not of the hash form.</summary>
    public static string? PathOf(string fileName)
    {
        if (!IsHashName(fileName)) return null;
        string folder = Path.GetFullPath(Folder);
        string path = Path.GetFullPath(Path.Combine(folder, fileName));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>The index on disk, its bad entries dropped; empty when missing or damaged.</summary>
    public static Dictionary<string, string> Load(out string? problem)
    {
        problem = null;
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = IndexPath;
        if (!File.Exists(path)) return index;
        try
        {
            var stored = JsonSerializer.Deserialize<IndexFile>(File.ReadAllText(path), Options);
            if (stored is null || stored.Version != IndexVersion || stored.Pictures is null)
            {
                problem = "index of an unknown form";
                return index;
            }
            foreach (var (address, name) in stored.Pictures)
            {
                if (string.IsNullOrEmpty(address) || !IsHashName(name) || name != FileNameOf(address))
                {
                    problem = "dropped an entry with a bad file name";
                    continue;
                }
                index[address] = name;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "damaged index: " + e.Message;
            index.Clear();
        }
        return index;
    }

    public static void Save(IReadOnlyDictionary<string, string> index)
    {
        var file = new IndexFile();
        foreach (var (address, name) in index) file.Pictures[address] = name;
        AtomicFile.WriteAllText(IndexPath, JsonSerializer.Serialize(file, Options));
    }

    /// <summary>Writes a picture's bytes under its hashed name; false when the name is unusable.</summary>
    public static bool Write(string fileName, byte[] bytes)
    {
        if (PathOf(fileName) is not { } path) return false;
        AtomicFile.WriteAllBytes(path, bytes);
        return true;
    }

    /// <summary>A cached picture's bytes; null when the file is missing or the name unusable.</summary>
    public static byte[]? Read(string fileName)
    {
        if (PathOf(fileName) is not { } path || !File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
