using System.Text.Json;
using Engine;
using Vantor;

namespace Quarnel.Localization;

public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}

public sealed class LocalizationData
{
    public List<LocalizationItem> items = new();
}

/// <summary>
/// The studio library's own texts: one JSON table per language in the assets folder
/// "Localization", each file named "..._CODE.json". A table is chosen by a language code,
/// else by the device's country code, else the first file found; nothing is read until the
/// first lookup. Main thread only. The game's own texts go through <see cref="LanguageManager"/>.
/// </summary>
public static class Localization
{
    public const string FolderName = "Localization";

    private static Dictionary<string, string> languages { get => languagesSlot.Value; set => languagesSlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, string>> languagesSlot = new(() => new());
    private static Dictionary<string, string> localizedText { get => localizedTextSlot.Value; set => localizedTextSlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, string>> localizedTextSlot = new(() => new());
    private static string currentLoadedFile { get => currentLoadedFileSlot.Value; set => currentLoadedFileSlot.Value = value; }
    private static readonly HostLocal<string> currentLoadedFileSlot = new(() => "");
    private static bool isReady { get => isReadySlot.Value; set => isReadySlot.Value = value; }
    private static readonly HostLocal<bool> isReadySlot = new();
    private static string[] files { get => filesSlot.Value; set => filesSlot.Value = value; }
    private static readonly HostLocal<string[]> filesSlot = new(() => []);

    /// <summary>Run after <see cref="SetLanguage"/>; the labels refresh through it.</summary>
    public static Action? reloadTraduction { get => reloadTraductionSlot.Value; set => reloadTraductionSlot.Value = value; }
    private static readonly HostLocal<Action?> reloadTraductionSlot = new();

    /// <summary>The platform's language to the two-letter code of its file (several differ from country codes).</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, string> COUTRY_CODES = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.Afrikaans] = "ZA", [SystemLanguage.Arabic] = "SA", [SystemLanguage.Basque] = "US",
        [SystemLanguage.Belarusian] = "BY", [SystemLanguage.Bulgarian] = "BJ", [SystemLanguage.Catalan] = "ES",
        [SystemLanguage.Chinese] = "CN", [SystemLanguage.Czech] = "HK", [SystemLanguage.Danish] = "DK",
        [SystemLanguage.Dutch] = "BE", [SystemLanguage.English] = "US", [SystemLanguage.Estonian] = "EE",
        [SystemLanguage.Faroese] = "FU", [SystemLanguage.Finnish] = "FI", [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE", [SystemLanguage.Greek] = "JR", [SystemLanguage.Hebrew] = "IL",
        [SystemLanguage.Hungarian] = "HU", [SystemLanguage.Icelandic] = "IS", [SystemLanguage.Indonesian] = "ID",
        [SystemLanguage.Italian] = "IT", [SystemLanguage.Japanese] = "JP", [SystemLanguage.Korean] = "KR",
        [SystemLanguage.Latvian] = "LV", [SystemLanguage.Lithuanian] = "LT", [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL", [SystemLanguage.Portuguese] = "PT", [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU", [SystemLanguage.SerboCroatian] = "SP", [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SI", [SystemLanguage.Spanish] = "ES", [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Thai] = "TH", [SystemLanguage.Turkish] = "TR", [SystemLanguage.Ukrainian] = "UA",
        [SystemLanguage.Vietnamese] = "VN", [SystemLanguage.ChineseSimplified] = "CN",
        [SystemLanguage.ChineseTraditional] = "CN", [SystemLanguage.Unknown] = "US",
    };

    /// <summary>Whether a table load was attempted (a missing folder leaves it false, so lookups retry).</summary>
    public static bool IsReady => isReady;

    /// <summary>The codes found by the last listing, with their file names.</summary>
    public static IReadOnlyDictionary<string, string> Languages => languages;

    private static string Folder => Path.Combine(EngineHost.Current.Folders.AssetsPath, FolderName);

    public static void Init(string language)
    {
        languages = new Dictionary<string, string>();
        files = ListFiles();
        foreach (var name in files)
        {
            if (!name.Contains('_', StringComparison.Ordinal))
            {
                DebugablePrimitive.error("Invalid file name: " + name);
                continue;
            }
            if (!languages.TryAdd(CodeOf(name), name))
                DebugablePrimitive.error("Second file of one language ignored: " + name);
        }
        LoadLanguange(language);
    }

    public static void LoadLanguange(string language)
    {
        string? chosen;
        if (language is not null && languages.TryGetValue(language, out var byCode)) chosen = byCode;
        else if (languages.TryGetValue(ToCountryCode(EngineHost.Current.Screen.Language), out var byDevice)) chosen = byDevice;
        else if (languages.Count == 0)
        {
            DebugablePrimitive.error("No localization file found in " + FolderName);
            return;
        }
        else
        {
            chosen = languages.First().Value;
            DebugablePrimitive.log("Load the first available " + chosen);
        }
        currentLoadedFile = chosen;
        LoadLocalizedText(chosen);
    }

    /// <summary>Loads a language and refreshes the labels; lists the folder first when nothing was loaded yet.</summary>
    public static void SetLanguage(string language)
    {
        if (isReady) LoadLanguange(language);
        else Init(language);
        reloadTraduction?.Invoke();
    }

    public static void LoadLocalizedText(string fileName)
    {
        localizedText = new Dictionary<string, string>();
        // Only a file of the folder itself, whatever the name holds.
        string path = Path.Combine(Folder, Path.GetFileName(fileName ?? ""));
        if (File.Exists(path))
        {
            try
            {
                var data = JsonSerializer.Deserialize<LocalizationData>(File.ReadAllText(path), JsonAdapter.LibraryOptions);
                foreach (var item in data?.items ?? [])
                    if (item?.key is { } k) localizedText[k] = item.value ?? "";
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                DebugablePrimitive.error("Unreadable localization file " + fileName + ": " + e.Message);
                localizedText = new Dictionary<string, string>();
            }
        }
        else
        {
            DebugablePrimitive.log("No Localization file loaded");
        }
        isReady = true;
    }

    /// <summary>The key's text, or the key between "&lt;&lt;" and "&gt;&gt;" when the table lacks it.</summary>
    public static string GetValue(string key)
    {
        if (!isReady) Init("");
        return key is not null && localizedText.TryGetValue(key, out var text) ? text : "<<" + key + ">>";
    }

    public static bool HasKey(string key)
    {
        if (!isReady) Init("");
        return !string.IsNullOrEmpty(key) && localizedText.ContainsKey(key);
    }

    public static string GetCurrentLanguageFile() => currentLoadedFile;

    public static string ToCountryCode(SystemLanguage language) =>
        COUTRY_CODES.TryGetValue(language, out var code) ? code : COUTRY_CODES[SystemLanguage.Unknown];

    /// <summary>"Texts_PT.json" has the code "PT": the part after the last "_", up to its first ".".</summary>
    internal static string CodeOf(string fileName)
    {
        string tail = fileName[(fileName.LastIndexOf('_') + 1)..];
        int dot = tail.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? tail : tail[..dot];
    }

    // Sorted, so every machine lists the same first file.
    private static string[] ListFiles()
    {
        try
        {
            var names = Directory.GetFiles(Folder, "*.json").Select(p => Path.GetFileName(p)).ToArray();
            Array.Sort(names, StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
