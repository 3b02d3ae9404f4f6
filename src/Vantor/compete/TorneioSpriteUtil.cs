using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Ui;
using Quarnel;

namespace Vantor;

/// <summary>
/// The reward pictures of the tournaments: kept in memory for the engine host, fetched from the
/// files host when missing, and kept in the file "torneioURL" so later runs need no download.
/// </summary>
public static class TorneioSpriteUtil
{
    public const string FilesFolder = "/Files/Torneio/";

    /// <summary>One stored picture: its size and its PNG bytes.</summary>
    public sealed class SerializableTexture2D
    {
        public int Width;
        public int Height;
        public byte[] Bytes = [];

        public SerializableTexture2D() { }

        public SerializableTexture2D(Texture2D texture)
        {
            Width = texture.Width;
            Height = texture.Height;
            Bytes = PictureFiles.EncodePng(texture);
        }

        /// <summary>The picture, or null when the bytes are no PNG or JPEG picture.</summary>
        public Texture2D? GetTexture2D(string name) =>
            Bytes is { Length: > 0 } ? PictureDecoder.Decode(Bytes, name, out _) : null;
    }

    /// <summary>One entry of the file.</summary>
    public sealed class TorneioRecompensaWrapper
    {
        public string Id = "";
        public SerializableTexture2D? Texture;
    }

    public static bool changed { get => changedSlot.Value; set => changedSlot.Value = value; }
    private static readonly HostLocal<bool> changedSlot = new();

    public static Dictionary<string, Texture2D> keyToSprite => keyToSpriteSlot.Value;
    private static readonly HostLocal<Dictionary<string, Texture2D>> keyToSpriteSlot = new(() => new(StringComparer.Ordinal));

    public static IEnumerator GetTexture(string key, Action<Texture2D>? callback)
    {
        if (keyToSprite.TryGetValue(key, out var cached))
        {
            callback?.Invoke(cached);
            yield break;
        }
        yield return tryToLoadFromServer(key, callback);
    }

    public static IEnumerator tryToLoadFromServer(string key, Action<Texture2D>? callback) =>
        loadFromServer(key, () =>
        {
            if (keyToSprite.TryGetValue(key, out var picture)) callback?.Invoke(picture);
        });

    /// <summary>
    /// The address of a key on the files host, or null for a key that is not one plain path
    /// segment or a host that is not configured.
    /// </summary>
    public static string? AddressOf(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('/') || key.Contains('\\') || key.Contains("..", StringComparison.Ordinal)) return null;
        string files = Globals.FILES_URL ?? "";
        if (!Uri.TryCreate(files, UriKind.Absolute, out _)) return null;
        return files.TrimEnd('/') + FilesFolder + Uri.EscapeDataString(key);
    }

    public static IEnumerator loadFromServer(string key, Action? onSuccess)
    {
        if (AddressOf(key) is not { } address)
        {
            DebugablePrimitive.log("reward picture key refused: " + key, nameof(TorneioSpriteUtil));
            yield break;
        }
        if (!ServerManager.instance.Exists()) yield break;
        ServerManager.PictureDownload? received = null;
        // The loader fetches over https from the configured hosts only, and never retries over http.
        yield return ServerManager.instance._GetPictureFromUrl(address, d => received = d);
        if (received is null) yield break;
        keyToSprite.TryAdd(key, received.Texture);
        changed = true;
        onSuccess?.Invoke();
    }

    /// <summary>Reads the file into an empty cache; a missing or damaged file leaves it empty.</summary>
    public static void Load()
    {
        if (keyToSprite.Count > 0) return;
        List<TorneioRecompensaWrapper?>? entries;
        try
        {
            entries = Storage.Load<List<TorneioRecompensaWrapper?>>(StorageKeys.torneioURL, FormatType.JsonLibrary);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            DebugablePrimitive.log("reward pictures file unreadable: " + e.Message, nameof(TorneioSpriteUtil));
            return;
        }
        if (entries is null) return;
        foreach (var entry in entries)
        {
            if (entry?.Texture is not { } stored || string.IsNullOrEmpty(entry.Id) || keyToSprite.ContainsKey(entry.Id)) continue;
            // An entry whose bytes do not decode is dropped; the next save leaves it out.
            if (stored.GetTexture2D(entry.Id) is { } texture) keyToSprite[entry.Id] = texture;
        }
    }

    /// <summary>Writes the file when a picture arrived since the last save; a failed write is tried again at the next save.</summary>
    public static void SaveToFile()
    {
        if (!changed) return;
        var list = keyToSprite.Select(p => new TorneioRecompensaWrapper { Id = p.Key, Texture = new SerializableTexture2D(p.Value) }).ToList();
        try
        {
            Storage.Save(StorageKeys.torneioURL, list, type: FormatType.JsonLibrary);
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugablePrimitive.error("could not write the reward pictures: " + e.Message, nameof(TorneioSpriteUtil));
        }
    }
}
