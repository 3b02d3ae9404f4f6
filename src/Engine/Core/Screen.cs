/*
 * Holds the window size, safe area, language and input facts of an engine host, with a static
 * shortcut to them. ScreenInfo is the mutable state, and its Language starts from the thread's UI
 * culture, translated by FromCulture. Screen stores nothing and forwards to the ScreenInfo of the
 * current host, so it needs one.
 */
using System.Globalization;

namespace Engine;

/// <summary>The platform's language names and numbers.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The values are written out, so adding or moving a name does not shift the others.
    /// FromCulture never returns Chinese (6); it picks 40 or 41.
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6,
    Czech = 7, Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13,
    French = 14, German = 15, Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19,
    Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23, Latvian = 24, Lithuanian = 25,
    Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30, SerboCroatian = 31,
    Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37,
    Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>Window and device facts. The safe area and language can be set (tests, settings).</summary>
public sealed class ScreenInfo
{
    /// <summary>
    /// Null means that the safe area follows the window.
    /// </summary>
    private Rect? safeAreaOverride;

    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;

    /// <summary>The display's own resolution (the window size when unknown).</summary>
    public (int Width, int Height) CurrentResolution { get; internal set; } = (1280, 720);

    /// <summary>The whole window on the desktop unless set.</summary>
    public Rect SafeArea
    {
        // Built on each read, so it tracks resizing: at the starting size it is 0, 0, 1280, 720. A
        // set value stays fixed until ResetSafeArea.
        get => safeAreaOverride ?? new Rect(0, 0, Width, Height);
        set => safeAreaOverride = value;
    }

    public void ResetSafeArea() => safeAreaOverride = null;

    /// <summary>Kept for code that asks the device not to sleep; the desktop has nothing to do.</summary>
    public int SleepTimeout { get; set; }

    /// <summary>
    /// Detected once, when the instance is created; later culture changes are not picked up.
    /// </summary>
    public SystemLanguage Language { get; set; } = DetectLanguage();

    /// <summary>Desktop input is mouse and keyboard.</summary>
    public bool UsesMouse { get; set; } = true;

    public static SystemLanguage DetectLanguage() => FromCulture(CultureInfo.CurrentUICulture);

    public static SystemLanguage FromCulture(CultureInfo c)
    {
        string n = c.Name;
        // Handled before the switch because the two-letter code is "zh" for both scripts.
        // "zh-Hant-MO" and "zh-TW" give ChineseTraditional, while "zh-CN" and plain "zh" give
        // ChineseSimplified.
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // The region plays no part here: "pt-BR" and "pt-PT" both give Portuguese. Some codes
        // share one value, such as "nb", "nn" and "no". A code not listed, including the invariant
        // culture's "iv", gives Unknown.
        return c.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>Static view of the current host's screen.</summary>
public static class Screen
{
    /// <summary>
    /// Looked up on each access and not cached, so the values follow a change of current host.
    /// </summary>
    private static ScreenInfo Info => EngineHost.Current.Screen;
    public static int Width => Info.Width;
    public static int Height => Info.Height;
    public static Rect SafeArea => Info.SafeArea;
    public static (int Width, int Height) CurrentResolution => Info.CurrentResolution;
    /// <summary>
    /// The only value that can be set through this class; the safe area, for example, must be set
    /// on the host's ScreenInfo.
    /// </summary>
    public static int SleepTimeout { get => Info.SleepTimeout; set => Info.SleepTimeout = value; }
}
