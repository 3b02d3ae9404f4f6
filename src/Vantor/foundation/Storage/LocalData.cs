using System.Security.Cryptography;
using Engine;
using Vantor;

namespace Quarnel;

/// <summary>
/// The local key-value store: bool, int, float and string values (settings, offline saves)
/// held in memory and mirrored in "localdata.sav" in the data folder on every change.
///
/// The file is a header, a SHA-256 of the content and the content (the closed tagged format),
/// written through a temporary file that replaces it in one step. A file that is larger than
/// any store, fails its check or does not read as a map of plain values is damaged: it is moved
/// aside with its time stamp (the last few kept, see <see cref="StoredFiles"/>), the store starts
/// empty and the next mode choice tells the player. Stores written before the check existed
/// (the bare tagged format) are read once and rewritten in the checked form.
///
/// A write that the disk refuses never throws: the value stays in memory, the call answers
/// false and the file keeps its last good state.
/// </summary>
public static class LocalData
{
    public const string FILE_NAME = "localdata.sav";

    private static Dictionary<string, object?>? _storage { get => _storageSlot.Value; set => _storageSlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, object?>?> _storageSlot = new();
    // The file the store was loaded from; another data folder (a new host) means another store.
    private static string? loadedFrom { get => loadedFromSlot.Value; set => loadedFromSlot.Value = value; }
    private static readonly HostLocal<string?> loadedFromSlot = new();
    // A damaged store was found and the player has not been told yet.
    private static bool damageUntold { get => damageUntoldSlot.Value; set => damageUntoldSlot.Value = value; }
    private static readonly HostLocal<bool> damageUntoldSlot = new();
    // Writes refused by the disk since the last one that went through.
    private static int failuresInARow { get => failuresInARowSlot.Value; set => failuresInARowSlot.Value = value; }
    private static readonly HostLocal<int> failuresInARowSlot = new();

    private static readonly byte[] Header = "VLS2"u8.ToArray();
    private static readonly byte[] LegacyHeader = "VTB1"u8.ToArray();
    private const int HashLength = 32;

    public static IReadOnlyDictionary<string, object?> storage => Store;

    // The data folder the loaded file's path was worked out from: the store is read on every
    // battle, and only another folder needs the path again (a relative one always does).
    private static string? loadedFolder { get => loadedFolderSlot.Value; set => loadedFolderSlot.Value = value; }
    private static readonly HostLocal<string?> loadedFolderSlot = new();

    private static Dictionary<string, object?> Store
    {
        get
        {
            string folder = Folders.PersistentDataPath;
            if (_storage is not null && ReferenceEquals(folder, loadedFolder) && Path.IsPathFullyQualified(folder)) return _storage;
            string path = Storage.GetPersistentPath(FILE_NAME);
            if (_storage is null || loadedFrom != path)
            {
                _storage = Load(path);
                loadedFrom = path;
            }
            loadedFolder = folder;
            return _storage;
        }
    }

    private static Dictionary<string, object?> Load(string path)
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        Dictionary<string, object?>? loaded = null;
        bool legacy = false;
        if (!StoredFiles.TooLarge(path))
        {
            // A file that cannot be read is set aside like a damaged one, so the next write cannot replace it.
            try { loaded = Decode(File.ReadAllBytes(path), out legacy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The local store could not be read: {e.Message}");
            }
        }
        if (loaded is null)
        {
            KeepAside(path);
            return new(StringComparer.Ordinal);
        }
        var store = new Dictionary<string, object?>(loaded, StringComparer.Ordinal);
        // The unchecked form is read this once; from now on the file carries its check.
        if (legacy) TryWrite(store);
        return store;
    }

    /// <summary>
    /// The store in the file's bytes, or null when they are not a sound store: a bad header, a
    /// check that fails, a malformed content or values of kinds the store does not keep.
    /// <paramref name="legacy"/> tells a store written before the check.
    /// </summary>
    public static Dictionary<string, object?>? Decode(ReadOnlySpan<byte> bytes, out bool legacy)
    {
        legacy = false;
        ReadOnlySpan<byte> content;
        if (bytes.StartsWith(Header))
        {
            if (bytes.Length < Header.Length + HashLength) return null;
            var hash = bytes.Slice(Header.Length, HashLength);
            content = bytes[(Header.Length + HashLength)..];
            if (!CryptographicOperations.FixedTimeEquals(hash, SHA256.HashData(content))) return null;
        }
        else if (bytes.StartsWith(LegacyHeader))
        {
            legacy = true;
            content = bytes;
        }
        else return null;
        if (!TaggedBinary.TryRead(content, out var value) || value is not Dictionary<string, object?> map) return null;
        return map.Values.All(IsStorable) ? map : null;
    }

    /// <summary>The file's bytes for these values: header, check, content.</summary>
    public static byte[] Encode(IReadOnlyDictionary<string, object?> values)
    {
        byte[] content = TaggedBinary.ToBytes(values.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal));
        var bytes = new byte[Header.Length + HashLength + content.Length];
        Header.CopyTo(bytes, 0);
        SHA256.HashData(content, bytes.AsSpan(Header.Length, HashLength));
        content.CopyTo(bytes, Header.Length + HashLength);
        return bytes;
    }

    private static void KeepAside(string path)
    {
        damageUntold = true;
        string? aside = StoredFiles.SetAside(path);
        EngineLog.Warning(aside is null
            ? "The local store was damaged and could not be moved aside; starting empty"
            : $"The local store was damaged; starting empty, the old file is kept as {aside}");
    }

    /// <summary>
    /// True once after a damaged store was set aside (the saved matches and settings in it are
    /// gone from the menus): the screen that asks tells the player.
    /// </summary>
    public static bool TakeDamageNotice()
    {
        _ = Store;
        bool was = damageUntold;
        damageUntold = false;
        return was;
    }

    private static bool IsStorable(object? value) => value is null or bool or int or float or string;

    public static bool HasKey(string key) => Store.ContainsKey(key);

    /// <summary>The value as a T; the default of T when missing or of another type.</summary>
    public static T? Get<T>(string key)
    {
        if (Store.TryGetValue(key, out var value) && value is T t) return t;
        string why = !Store.ContainsKey(key) ? "key not found" : value is null ? "nothing stored" : "holds a " + value.GetType().Name;
        Debug.LogWarning("[Quarnel.LocalData.Get(" + key + ")] " + why);
        return default;
    }

    /// <summary>
    /// Adds or replaces the value, then rewrites the file. Only bool, int, float and string are
    /// kept. False when the file could not be written (the value stays in memory).
    /// </summary>
    public static bool Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsStorable(value)) throw new ArgumentException($"The local store keeps bool, int, float or string, not {typeof(T).Name}", nameof(value));
        Store[key] = value;
        return Save();
    }

    /// <summary>Removes the key, then rewrites the file; false when the file could not be written.</summary>
    public static bool DeleteKeya(string key)
    {
        Store.Remove(key);
        return Save();
    }

    /// <summary>Rewrites the file; false, with the reason logged, when the disk refused.</summary>
    public static bool Save() => TryWrite(Store);

    private static bool TryWrite(Dictionary<string, object?> values)
    {
        try
        {
            Storage.Save(FILE_NAME, null, Encode(values), FormatType.Binary);
            failuresInARow = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failuresInARow++;
            EngineLog.Error($"The local store could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes refused since the last one that went through (0 when the last write succeeded).</summary>
    public static int FailuresInARow => failuresInARow;

    public static void DeleteAll()
    {
        string path = Storage.GetPersistentPath(FILE_NAME);
        Storage.Delete(FILE_NAME);
        Prefs.DeleteAll();
        _storage = null;
        loadedFrom = null;
        loadedFolder = null;
        DebugablePrimitive.error("[Quarnel.LocalData.DeleteAll] Arquivo deletado com sucesso: " + path);
    }
}
