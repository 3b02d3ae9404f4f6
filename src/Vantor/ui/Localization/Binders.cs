using Engine;
using Engine.Ui;

/// <summary>
/// Fills a label with the text of its key (or of several keys joined by "+") when enabled,
/// when first started and whenever the language changes.
/// </summary>
public class TextSetLanguage : Component
{
    /// <summary>Shows the key's text now and again whenever the language is loaded or changed.</summary>
    public static Text Localize(Text text, string key)
    {
        var binder = text.SceneObject.AddComponent<TextSetLanguage>();
        binder.textID = key;
        binder.textNormal = text;
        text.Value = LanguageManager.TextById(key) ?? "";
        return text;
    }

    public string textID = "";
    public Text? textNormal;
    public Text? textPro;
    public int textType;
    public bool applyed;

    /// <summary>Takes a new key; an enabled label shows it at once, a disabled one on its next enabling.</summary>
    public void ApplyId(string id)
    {
        textID = id;
        if (applyed) ApplyAllTexts();
    }

    protected override void OnEnable()
    {
        applyed = true;
        if (LanguageManager.Instance is not { } manager) return;
        ApplyAllTexts();
        manager.reloadTextTraductions -= ApplyAllTexts;
        manager.reloadTextTraductions += ApplyAllTexts;
    }

    protected override void Start() => ApplyAllTexts();

    protected override void OnDisable()
    {
        applyed = false;
        if (LanguageManager.Instance is { } manager) manager.reloadTextTraductions -= ApplyAllTexts;
    }

    protected override void OnDestroy()
    {
        if (LanguageManager.Instance is { } manager) manager.reloadTextTraductions -= ApplyAllTexts;
    }

    public void ApplyAllTexts() => Show(TextOf(textID));

    /// <summary>Each part translated and joined without a separator.</summary>
    public static string TextOf(string? ids) =>
        string.Concat((ids ?? "").Split('+').Select(Translate));

    private static string Translate(string key)
    {
        var manager = LanguageManager.Instance;
        if (manager?.languageDictionary is null || key.Length == 0) return LanguageManager.MissingKey(key);
        return LanguageManager.TextById(key) ?? LanguageManager.MissingKey(key);
    }

    private void Show(string text)
    {
        var target = Target();
        if (target is null)
        {
            Debug.LogError("TextSetLanguage: no text component on " + Name);
            return;
        }
        // Language texts are the game's own and may carry markup.
        target.SetMarkup(text);
    }

    private Text? Target()
    {
        if (textNormal.Exists()) return textNormal;
        if (textPro.Exists()) return textPro;
        return textNormal = GetComponent<Text>();
    }
}

/// <summary>Fills its label with long documents by name (several joined by "+"), again on every language change.</summary>
public class LongTextSetLanguage : Component
{
    public string textID = "";
    public Text? text1;
    public Text? text2;
    public int textType;

    protected override void OnEnable()
    {
        if (LanguageManager.Instance is not { } manager) return;
        CleanPlusApply();
        manager.reloadTextTraductions -= CleanPlusApply;
        manager.reloadTextTraductions += CleanPlusApply;
    }

    protected override void Start() => CleanPlusApply();

    protected override void OnDisable()
    {
        if (LanguageManager.Instance is { } manager) manager.reloadTextTraductions -= CleanPlusApply;
    }

    protected override void OnDestroy()
    {
        if (LanguageManager.Instance is { } manager) manager.reloadTextTraductions -= CleanPlusApply;
    }

    public void CleanPlusApply()
    {
        var target = GetComponent<Text>();
        if (target is null)
        {
            Debug.LogError("LongTextSetLanguage: no text component on " + Name);
            return;
        }
        var manager = LanguageManager.Instance;
        var parts = textID.Split('+').Where(part => part.Length > 0 && manager?.languageDictionary is not null).Select(LanguageManager.LongTextById);
        // Language texts are the game's own and may carry markup.
        target.SetMarkup(string.Concat(parts));
    }
}

/// <summary>Shows the picture of the current language: entry i of the pictures for tag i ("pt" or "en").</summary>
public class ImageSetLanguage : Component
{
    public string[] langRefs = [];
    public Sprite?[] spriteRefs = [];

    protected override void OnEnable()
    {
        if (LanguageManager.Instance is not { } manager) return;
        ApplySprite();
        manager.reloadImageTraductions -= ApplySprite;
        manager.reloadImageTraductions += ApplySprite;
    }

    protected override void Start() => ApplySprite();

    protected override void OnDisable()
    {
        if (LanguageManager.Instance is { } manager) manager.reloadImageTraductions -= ApplySprite;
    }

    protected override void OnDestroy()
    {
        if (LanguageManager.Instance is { } manager) manager.reloadImageTraductions -= ApplySprite;
    }

    public void ApplySprite()
    {
        string? tag = LanguageManager.AtualLang switch
        {
            SystemLanguage.Portuguese => "pt",
            SystemLanguage.English => "en",
            _ => null,
        };
        if (tag is null) return;
        int i = Array.FindIndex(langRefs, r => string.Equals(r, tag, StringComparison.OrdinalIgnoreCase));
        if (i < 0 || i >= spriteRefs.Length) return;
        if (GetComponent<Image>() is { } image) image.Sprite = spriteRefs[i];
    }
}

/// <summary>A dropdown whose option texts are keys, translated each time it is enabled.</summary>
public class DropdownWithLanguageManager : Component
{
    public Dropdown? thisObject;
    public List<string> languageKeys = new();

    protected override void OnEnable()
    {
        thisObject = GetComponent<Dropdown>();
        if (thisObject is null) return;
        for (int i = 0; i < languageKeys.Count && i < thisObject.Options.Count; i++)
            thisObject.Options[i].Text = LanguageManager.TextById(languageKeys[i]) ?? "";
        thisObject.RefreshShownValue();
    }
}

/// <summary>The language dropdown: option 0 Portuguese, option 1 English.</summary>
public class ChangeLanguage : Component
{
    public Dropdown? drop;

    protected override void OnEnable()
    {
        if (!drop.Exists()) drop = GetComponent<Dropdown>();
        Invoke(GetCurrentLanguage, 0.1f, nameof(GetCurrentLanguage));
    }

    public void ChangeLanguageButton(int lang) => LanguageManager.Instance?.ChangeLanguage(lang);

    /// <summary>Shows the current language without raising the dropdown's change.</summary>
    public void GetCurrentLanguage()
    {
        if (LanguageManager.Instance is null || !drop.Exists()) return;
        drop.SetValueWithoutNotify(LanguageManager.AtualLang == SystemLanguage.English ? 1 : 0);
    }
}
