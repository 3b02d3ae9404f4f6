using Engine;
using Vantor;

namespace Quarnel;

/// <summary>
/// The local key-value store: bool, int, float and string values (settings, offline saves)
/// held in memory and mirrored in "localdata.sav" on every change. The file is checked on
/// read; a damaged one reads as an empty store and is first kept aside as "localdata.sav.bad",
/// so the next write cannot destroy what is left of it.
/// </summary>
public static class LocalData
{
    public const string FILE_NAME = "localdata.sav";
    public const string DAMAGED_SUFFIX = ".bad";

    private static Dictionary<string, object?>? _storage { get => _storageSlot.Value; set => _storageSlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, object?>?> _storageSlot = new();
    // The file the store was loaded from; another data folder (a new host) means another store.
    private static string? loadedFrom { get => loadedFromSlot.Value; set => loadedFromSlot.Value = value; }
    private static readonly HostLocal<string?> loadedFromSlot = new();

    public static IReadOnlyDictionary<string, object?> storage => Store;

    private static Dictionary<string, object?> Store
    {
        get
        {
            string path = Storage.GetPersistentPath(FILE_NAME);
            if (_storage is not null && loadedFrom == path) return _storage;
            _storage = Load(path);
            loadedFrom = path;
            return _storage;
        }
    }

    private static Dictionary<string, object?> Load(string path)
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        var loaded = Storage.Load<Dictionary<string, object?>>(FILE_NAME, FormatType.Binary);
        if (loaded is not null && loaded.Values.All(IsStorable)) return new(loaded, StringComparer.Ordinal);
        // Unreadable, or not a map of plain values: damaged either way.
        KeepAside(path);
        return new(StringComparer.Ordinal);
    }

    private static void KeepAside(string path)
    {
        string bad = path + DAMAGED_SUFFIX;
        try
        {
            File.Copy(path, bad, overwrite: true);
            EngineLog.Warning($"The local store was damaged; starting empty, the old file is kept as {bad}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The local store was damaged and could not be kept aside: {e.Message}");
        }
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

    /// <summary>Adds or replaces the value, then rewrites the file. Only bool, int, float and string are kept.</summary>
    public static void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsStorable(value)) throw new ArgumentException($"The local store keeps bool, int, float or string, not {typeof(T).Name}", nameof(value));
        Store[key] = value;
        Save();
    }

    public static void DeleteKeya(string key)
    {
        Store.Remove(key);
        Save();
    }

    public static void Save() => Storage.Save(FILE_NAME, Store, null, FormatType.Binary);

    public static void DeleteAll()
    {
        string path = Storage.GetPersistentPath(FILE_NAME);
        Storage.Delete(FILE_NAME);
        Prefs.DeleteAll();
        _storage = null;
        loadedFrom = null;
        DebugablePrimitive.error("[Quarnel.LocalData.DeleteAll] Arquivo deletado com sucesso: " + path);
    }
}
