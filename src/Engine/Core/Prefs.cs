using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The settings store: int, float and string values kept in one JSON file. A read of the
/// wrong type gives the default. Changes are written by <see cref="Save"/> (the host also
/// saves a dirty store about once a second and at quit), through a temporary file so a
/// crash mid-write never leaves a broken store. A damaged file is moved aside and the store
/// starts empty (see <see cref="StoredFiles"/>); <see cref="SetAsidePath"/> tells where it went.
/// </summary>
public sealed class PrefsStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly string? path;

    /// <summary>A store backed by a file; null keeps it in memory only.</summary>
    public PrefsStore(string? path)
    {
        this.path = path;
        Load();
    }

    public string? FilePath => path;
    public bool IsDirty { get; private set; }

    /// <summary>The file was damaged at load: true, and where it was moved (null when it could not be moved).</summary>
    public bool WasDamaged { get; private set; }
    public string? SetAsidePath { get; private set; }
    private bool damageUntold;

    /// <summary>True once after a damaged file was found, for the screen that tells the player.</summary>
    public bool TakeDamageNotice()
    {
        bool was = damageUntold;
        damageUntold = false;
        return was;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    /// <summary>A NaN or infinite value is refused: it has no form in the file, so it is not stored.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Error($"Setting {key} refused: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number that can be stored");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        IsDirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Writes the store to its file if anything changed. Returns false when the write failed.</summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (path is null) { IsDirty = false; return true; }
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    // Written straight through the writer: the document classes cost a good part of a quick
    // session's exit the first time they run.
    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + values.Count * 48);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var v = values[k];
                w.WriteStartObject(k);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("i", v.I); break;
                    case Kind.Float: w.WriteNumber("f", v.F); break;
                    default: w.WriteString("s", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        string? why = null;
        if (StoredFiles.TooLarge(path)) why = "far too large";
        else
        {
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
                           ?? throw new JsonException("not an object");
                // A repeated key throws on the first look at the object; read it whole before taking anything.
                foreach (var (k, node) in root.ToList())
                {
                    if (node is not JsonObject o) continue;
                    if (o.TryGetPropertyValue("i", out var i) && i is JsonValue iv && iv.TryGetValue(out int ii))
                        values[k] = new Value(Kind.Int, ii, 0, null);
                    else if (o.TryGetPropertyValue("f", out var f) && f is JsonValue fv && fv.TryGetValue(out float ff) && float.IsFinite(ff))
                        values[k] = new Value(Kind.Float, 0, ff, null);
                    else if (o.TryGetPropertyValue("s", out var s) && s is JsonValue sv && sv.TryGetValue(out string? ss))
                        values[k] = new Value(Kind.String, 0, 0, ss);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Any failure of any kind: a settings file never stops the game.
                why = e.Message;
            }
        }
        if (why is null) return;
        values.Clear();
        WasDamaged = damageUntold = true;
        SetAsidePath = StoredFiles.SetAside(path);
        EngineLog.Error($"Settings file {path} is damaged ({why}); starting with defaults"
                        + (SetAsidePath is null ? "" : ", the old file is kept as " + SetAsidePath));
    }
}

/// <summary>Static view of the current host's settings store.</summary>
public static class Prefs
{
    private static PrefsStore Store => EngineHost.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}

/// <summary>Writes that replace a file in one step: a crash leaves either the old or the new file.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) StoredFiles.CreateUserFolder(dir);
        string tmp = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        // User-only from creation; the rename keeps the mode, so the file never exists readable by others.
        using (var fs = StoredFiles.CreateUserFile(tmp))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
