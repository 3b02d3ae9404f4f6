using System.Text;
using Engine;
using Vantor;

namespace Quarnel;

public enum FormatType
{
    /// <summary>The given raw bytes, or else the object in the closed tagged format.</summary>
    Binary = 0,
    /// <summary>JSON of the object's public fields.</summary>
    Json = 1,
    /// <summary>JSON of the object's public fields and properties.</summary>
    JsonLibrary = 2,
    /// <summary>No file: one int, float or string in the settings store, the file name as key.</summary>
    Prefs = 3,
}

/// <summary>Files named by key: the file name is the member's name.</summary>
public enum StorageKeys
{
    gameAvatarURL = 0,
    torneioURL = 1,
}

/// <summary>
/// Whole files in the persistent data folder, in one of four formats, and single settings
/// values. Every file write goes to a temporary file that then replaces the old one, so an
/// interrupted write leaves the previous content in place. File names never leave the folder.
///
/// Where the files are: the data folder is the user's data folder ($XDG_DATA_HOME/Vantor, else
/// ~/.local/share/Vantor), the settings are "prefs.json" in the user's config folder, both
/// user-only. A damaged file never stops the game: a Binary file that does not read gives the
/// default, a setting of another type reads as the empty value, and the local store and the
/// settings file are moved aside and start empty (see <see cref="LocalData"/> and
/// <see cref="StoredFiles"/>).
/// </summary>
public static class Storage
{
    private const string PrefsTypeError = "!!! ERRO !!! ManagerStorage - Não existe esse tipo no Prefs";
    private const string WrongFormatError = "!!! ERRO !!! ManagerStorage - Tipo errado";

    private const int IntSentinel = int.MaxValue;
    private const string StringSentinel = "XXXXXX";
    private const float FloatSentinel = float.MaxValue;

    /// <summary>The file's path inside the persistent data folder; a name that would lead outside it is refused.</summary>
    public static string GetPersistentPath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string root = Path.GetFullPath(Folders.PersistentDataPath);
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is outside the data folder", nameof(fileName));
        return full;
    }

    public static bool Exists(string fileName) => File.Exists(GetPersistentPath(fileName));

    public static void Save(StorageKeys key, object? obj, byte[]? bytes = null, FormatType type = FormatType.Binary) =>
        Save(key.ToString(), obj, bytes, type);

    public static void Save(string fileName, object? obj, byte[]? bytes = null, FormatType type = FormatType.Binary)
    {
        switch (type)
        {
            case FormatType.Binary:
                // Serialized whole before the file is touched: a value that cannot be stored loses nothing.
                AtomicFile.WriteAllBytes(GetPersistentPath(fileName), bytes ?? TaggedBinary.ToBytes(obj));
                break;
            case FormatType.Json:
                AtomicFile.WriteAllText(GetPersistentPath(fileName), JsonAdapter.Serialize(obj, JsonAdapter.FieldsOptions));
                break;
            case FormatType.JsonLibrary:
                AtomicFile.WriteAllText(GetPersistentPath(fileName), JsonAdapter.Serialize(obj));
                break;
            case FormatType.Prefs:
                switch (obj)
                {
                    case int i: Prefs.SetInt(fileName, i); break;
                    case float f: Prefs.SetFloat(fileName, f); break;
                    case string s: Prefs.SetString(fileName, s); break;
                    default: throw new ArgumentException(PrefsTypeError, nameof(obj));
                }
                Prefs.Save();
                break;
            default:
                throw new ArgumentException(WrongFormatError, nameof(type));
        }
    }

    public static T? Load<T>(StorageKeys key, FormatType type = FormatType.Binary) => Load<T>(key.ToString(), type);

    public static T? Load<T>(string fileName, FormatType type = FormatType.Binary)
    {
        switch (type)
        {
            case FormatType.Binary:
                return LoadBinary<T>(fileName);
            case FormatType.Json:
            case FormatType.JsonLibrary:
                {
                    string path = GetPersistentPath(fileName);
                    if (!File.Exists(path)) return default;
                    string text = File.ReadAllText(path, Encoding.UTF8);
                    return type == FormatType.Json
                        ? JsonAdapter.Deserialize<T>(text, JsonAdapter.FieldsOptions)
                        : JsonAdapter.Deserialize<T>(text);
                }
            case FormatType.Prefs:
                return LoadPrefs<T>(fileName);
            default:
                throw new ArgumentException(WrongFormatError, nameof(type));
        }
    }

    /// <summary>Reads a Binary file as T; the default when it is missing, unreadable, damaged or not a T.</summary>
    private static T? LoadBinary<T>(string fileName)
    {
        string path = GetPersistentPath(fileName);
        if (!File.Exists(path))
        {
            DebugablePrimitive.log("[StorageManager.Load] não existe -> " + path);
            return default;
        }
        try
        {
            return TaggedBinary.As<T>(TaggedBinary.Read(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DebugablePrimitive.error("[StorageManager.Load(" + fileName + ")] " + e.Message);
            return default;
        }
    }

    private static T LoadPrefs<T>(string key)
    {
        object? found = null;
        int i = Prefs.GetInt(key, IntSentinel);
        if (i != IntSentinel) found = i;
        else
        {
            string s = Prefs.GetString(key, StringSentinel);
            if (s != StringSentinel) found = s;
            else
            {
                float f = Prefs.GetFloat(key, FloatSentinel);
                if (f != FloatSentinel) found = f;
            }
        }
        object empty = typeof(T) == typeof(int) ? 0
            : typeof(T) == typeof(string) ? ""
            : typeof(T) == typeof(float) ? 0f
            : throw new ArgumentException(PrefsTypeError, nameof(T));
        if (found is null)
        {
            // Nothing stored: the type's empty value is stored and returned.
            Save(key, empty, null, FormatType.Prefs);
            return (T)empty;
        }
        // A value of another type (a damaged or foreign setting) reads as the empty value, as
        // the settings store's own reads do; it is left as it is.
        if (found is T t) return t;
        DebugablePrimitive.error("[StorageManager.Load(" + key + ")] holds a " + found.GetType().Name + ", not a " + typeof(T).Name);
        return (T)empty;
    }

    public static void Delete(string fileName)
    {
        string path = GetPersistentPath(fileName);
        if (File.Exists(path)) File.Delete(path);
    }

    public static byte[] ReadAllBytes(string file) => File.ReadAllBytes(GetPersistentPath(file));

    public static void CreateDirectory(string folderPath) => Directory.CreateDirectory(GetPersistentPath(folderPath));

    public static void DeleteDirectory(string path) => Directory.Delete(GetPersistentPath(path), recursive: true);

    public static void Move(string sourceDirName, string destDirName) =>
        Directory.Move(GetPersistentPath(sourceDirName), GetPersistentPath(destDirName));

    public static string Combine(string path1, string path2) => Path.Combine(path1, path2);
}
