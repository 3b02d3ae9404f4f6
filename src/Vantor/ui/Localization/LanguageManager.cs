using Engine;
using Vantor;

/// <summary>
/// The texts of the game in Brazilian Portuguese (the default) or English. At start it picks
/// the language (the player's stored choice, else the device's), loads that language's table
/// and the long documents, opens the start-up gate and tells the binders to refresh. One
/// manager lives for the whole run; a second one removes itself.
/// </summary>
public class LanguageManager : Singleton<LanguageManager>
{
    public const string PrefLastLanguage = "LastLanguage";
    public const string StoredPortuguese = "Portuguese";
    public const string StoredEnglish = "English";
    public const string NotFoundText = "erro, TextID não encontrado";

    public Dictionary<string, string>? languageDictionary { get; set; }

    /// <summary>The current language: English 10 or Portuguese 28.</summary>
    public static SystemLanguage AtualLang { get => AtualLangSlot.Value; set => AtualLangSlot.Value = value; }
    private static readonly HostLocal<SystemLanguage> AtualLangSlot = new(() => SystemLanguage.Portuguese);

    /// <summary>Rebuilds the map's names after a language change; set by the map model.</summary>
    public static Action? ReloadMapInfos { get => ReloadMapInfosSlot.Value; set => ReloadMapInfosSlot.Value = value; }
    private static readonly HostLocal<Action?> ReloadMapInfosSlot = new();

    public Action? reloadTextTraductions;
    public Action? reloadImageTraductions;

    public string[] text_list = ["update", "termos", "termosTorneio", "termosTorneioConfirmacao"];
    public string[] longText = [];
    public bool debugMode;

    public static LanguageManager? Instance => SINGLETON;

    public static string MissingKey(string key) => "<<" + key + ">>";

    /// <summary>The key's text in the current language; null for no key; "&lt;&lt;key&gt;&gt;" when there is no text.</summary>
    public static string? TextById(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var table = Instance?.languageDictionary;
        if (table is { Count: > 0 } && table.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) return text;
        return MissingKey(key);
    }

    /// <summary>The loaded long document of that name; empty when the name is unknown.</summary>
    public static string LongTextById(string name)
    {
        var manager = Instance;
        if (manager is null) return "";
        int i = Array.IndexOf(manager.text_list, name);
        return i >= 0 && i < manager.longText.Length ? manager.longText[i] ?? "" : "";
    }

    protected override void Awake()
    {
        if (ReferenceEquals(SINGLETON, this)) SceneObject.DontDestroyOnLoad(SceneObject);
        else SceneObject.Destroy(SceneObject);
    }

    protected override void Start()
    {
        LoadLanguage(true, 0);
        List_LoadLanguage(true, 0);
        ReadyChecker.languageManager = true;
        reloadTextTraductions?.Invoke();
        reloadImageTraductions?.Invoke();
    }

    /// <summary>1 selects English, anything else Portuguese; the choice is stored.</summary>
    public void ChangeLanguage(int langNum)
    {
        LoadLanguage(false, langNum);
        List_LoadLanguage(false, langNum);
        reloadTextTraductions?.Invoke();
        reloadImageTraductions?.Invoke();
        ReloadMapInfos?.Invoke();
    }

    public void SetLanguage()
    {
        LoadLanguage(true, 0);
        List_LoadLanguage(true, 0);
        reloadTextTraductions?.Invoke();
        reloadImageTraductions?.Invoke();
    }

    public string SetLanguage(string t)
    {
        int i = Array.IndexOf(text_list, t);
        return i >= 0 && i < longText.Length ? longText[i] ?? "" : NotFoundText;
    }

    /// <summary>The stored choice wins; without one, English only on an English device.</summary>
    public string SystemLanguageGet()
    {
        var device = Application.SystemLanguage;
        log("idioma = " + device);
        string stored = Prefs.HasKey(PrefLastLanguage) ? Prefs.GetString(PrefLastLanguage) : "";
        bool english = stored != StoredPortuguese && (stored == StoredEnglish || device == SystemLanguage.English);
        AtualLang = english ? SystemLanguage.English : SystemLanguage.Portuguese;
        return english ? "EN" : "PT";
    }

    public void LoadLanguage(bool languageFromSystem, int langNum)
    {
        languageDictionary ??= new Dictionary<string, string>(StringComparer.Ordinal);
        languageDictionary.Clear();
        string code = LanguageCode(languageFromSystem, langNum);
        var file = Resources.Load<TextAsset>("Languages/" + code);
        if (file is null)
        {
            error("Language file not found for '" + code + "'; using pt");
            file = Resources.Load<TextAsset>("Languages/pt");
        }
        if (file is null)
        {
            EngineLog.Error("The Portuguese language file is missing; texts will show their keys");
            return;
        }
        LanguageFile.Parse(file.Text, languageDictionary);
    }

    public void List_LoadLanguage(bool languageFromSystem, int langNum)
    {
        longText = new string[text_list.Length];
        string code = LanguageCode(languageFromSystem, langNum);
        for (int i = 0; i < text_list.Length; i++)
        {
            string name = text_list[i];
            var file = Resources.Load<TextAsset>("Languages/" + name + "_" + code);
            if (file is null)
            {
                error("Long text '" + name + "' not found for '" + code + "'; using pt");
                file = Resources.Load<TextAsset>("Languages/" + name + "_pt");
            }
            longText[i] = file?.Text ?? "";
        }
    }

    private string LanguageCode(bool languageFromSystem, int langNum)
    {
        if (languageFromSystem) return SystemLanguageGet().ToLowerInvariant();
        bool english = langNum == 1;
        AtualLang = english ? SystemLanguage.English : SystemLanguage.Portuguese;
        Prefs.SetString(PrefLastLanguage, english ? StoredEnglish : StoredPortuguese);
        Prefs.Save();
        return english ? "en" : "pt";
    }
}
