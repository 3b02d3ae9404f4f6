using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Vantor;

namespace Quarnel;

/// <summary>
/// The profanity filter. Soft entries count only where they stand apart (the whole text, or
/// set off by digits); hard entries count anywhere, also inside a longer word. Texts are
/// compared after lower-casing and accent removal, with everything but a-z and 0-9 dropped.
/// The built-in lists serve until the remote settings send their own.
/// </summary>
public static class Profanity
{
    public const char codeChar = '*';
    public const string KeySoft = "soft_profanity_words";
    public const string KeyHard1 = "hard_profanity_words1";
    public const string KeyHard2 = "hard_profanity_words2";
    public const string WordsFile = "Profanity/profanity_words.txt";

    // A crafted remote entry must never stall a sign-up or a chat send.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);

    private static bool initialized { get => initializedSlot.Value; set => initializedSlot.Value = value; }
    private static readonly HostLocal<bool> initializedSlot = new();

    public static List<string> softProfanityWords { get => softSlot.Value; set => softSlot.Value = value; }
    private static readonly HostLocal<List<string>> softSlot = new(() => BuiltIn().Soft.ToList());

    public static List<string> hardProfanityWords { get => hardSlot.Value; set => hardSlot.Value = value; }
    private static readonly HostLocal<List<string>> hardSlot = new(() => BuiltIn().Hard.ToList());

    /// <summary>The filter has subscribed to its remote update in this world.</summary>
    public static bool Initialized => initialized;

    /// <summary>Subscribes to the remote-settings update, once; later calls do nothing.</summary>
    public static void Init()
    {
        if (initialized) return;
        initialized = true;
        SupportPlatform.RemoteSettings.Updated += RemoteSettingsUpdated;
    }

    /// <summary>Replaces both lists by the remote ones; a missing key leaves its list empty.</summary>
    public static void RemoteSettingsUpdated()
    {
        DebugablePrimitive.log("[Quarnel.Profanity.RemoteSettingsUpdated]");
        var settings = SupportPlatform.RemoteSettings;
        softProfanityWords = Entries(settings.GetString(KeySoft));
        hardProfanityWords = Entries(settings.GetString(KeyHard1) + "," + settings.GetString(KeyHard2));
    }

    // An entry of anything but a-z and 0-9 could never match the working text; it goes.
    private static List<string> Entries(string joined) =>
        joined.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(IsEntryForm).ToList();

    public static bool IsEntryForm(string entry) => entry.Length > 0 && entry.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    public static bool Check(string s) => Check(s, true) || Check(s, false);

    public static bool Check(string s, bool isSoft)
    {
        var (working, _) = WorkingText(s);
        if (working.Length == 0) return false;
        string text = new(working);
        foreach (var entry in isSoft ? softProfanityWords : hardProfanityWords)
        {
            var pattern = Pattern(entry, isSoft);
            if (pattern is null) continue;
            try
            {
                if (pattern.IsMatch(text)) return true;
            }
            catch (RegexMatchTimeoutException)
            {
                DebugablePrimitive.error("[Quarnel.Profanity.Check] time-out on an entry");
            }
        }
        return false;
    }

    public static string Replace(string s) => Replace(Replace(s, true), false);

    public static string Replace(string s, bool isSoft)
    {
        var (working, origin) = WorkingText(s);
        if (working.Length == 0) return s;
        var masked = new bool[s.Length];
        bool any = false;
        foreach (var entry in isSoft ? softProfanityWords : hardProfanityWords)
        {
            var pattern = Pattern(entry, isSoft);
            if (pattern is null) continue;
            MatchCollection matches;
            try
            {
                matches = pattern.Matches(new string(working));
                _ = matches.Count; // runs the whole search inside the time-out
            }
            catch (RegexMatchTimeoutException)
            {
                DebugablePrimitive.error("[Quarnel.Profanity.Replace] time-out on an entry");
                continue;
            }
            foreach (Match m in matches)
            {
                int start = isSoft ? m.Groups[2].Index : m.Index;
                int end = start + entry.Length - 1;
                for (int i = start; i <= end; i++) working[i] = codeChar;
                for (int i = origin[start]; i <= origin[end]; i++) masked[i] = true;
                any = true;
            }
        }
        if (!any) return s;
        var sb = new StringBuilder(s);
        for (int i = 0; i < masked.Length; i++)
            if (masked[i]) sb[i] = codeChar;
        return sb.ToString();
    }

    /// <summary>Accents off and everything but a-z, A-Z and 0-9 dropped.</summary>
    public static string RemoveDiacritics(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in SafeNormalize(text, NormalizationForm.FormD))
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') sb.Append(c);
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    public static string SoftRegex(string word) => @"(\b|[^a-z])(" + Regex.Escape(word) + ")($|[^a-z])";

    public static string Coded(int count) => new(codeChar, Math.Max(0, count));

    // The working text, and for each of its characters the position in s it came from.
    private static (char[] Text, int[] Origin) WorkingText(string s)
    {
        var text = new List<char>(s.Length);
        var origin = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = char.ToLowerInvariant(s[i]);
            if (char.IsSurrogate(c)) continue; // emoji and other planes: never letters a to z
            string decomposed = c < 128 ? c.ToString() : SafeNormalize(c.ToString(), NormalizationForm.FormD);
            foreach (char d in decomposed)
            {
                if (d is not (>= 'a' and <= 'z' or >= '0' and <= '9')) continue;
                text.Add(d);
                origin.Add(i);
            }
        }
        return (text.ToArray(), origin.ToArray());
    }

    private static string SafeNormalize(string text, NormalizationForm form)
    {
        try { return text.Normalize(form); }
        catch (ArgumentException) { return new string(text.Where(c => !char.IsSurrogate(c)).ToArray()).Normalize(form); }
    }

    // Patterns are made of escaped text and shared by every world on purpose: they never change.
    private static readonly ConcurrentDictionary<(string, bool), Regex?> patterns = new();

    private static Regex? Pattern(string entry, bool isSoft)
    {
        if (string.IsNullOrEmpty(entry)) return null;
        return patterns.GetOrAdd((entry, isSoft), static k => new Regex(
            k.Item2 ? SoftRegex(k.Item1) : Regex.Escape(k.Item1),
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeout));
    }

    // ---- The built-in lists ----

    public sealed record WordLists(IReadOnlyList<string> Soft, IReadOnlyList<string> Hard);

    // Read once per assets folder and shared on purpose: the lists are immutable data.
    private static readonly ConcurrentDictionary<string, WordLists> builtIn = new();

    /// <summary>The built-in lists of the current assets folder; empty when the file is missing.</summary>
    public static WordLists BuiltIn()
    {
        string path = Path.Combine(EngineHost.CurrentOrNull?.Folders.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets"), WordsFile);
        return builtIn.GetOrAdd(path, static p =>
        {
            try { return ParseWordLists(File.ReadAllText(p)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugablePrimitive.error("[Quarnel.Profanity] no built-in word lists: " + e.Message);
                return new WordLists([], []);
            }
        });
    }

    /// <summary>Reads the "[soft]" and "[hard]" sections, one entry a line; "#" starts a comment.</summary>
    public static WordLists ParseWordLists(string text)
    {
        var soft = new List<string>();
        var hard = new List<string>();
        List<string>? into = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line == "[soft]") { into = soft; continue; }
            if (line == "[hard]") { into = hard; continue; }
            if (into is not null && IsEntryForm(line)) into.Add(line);
        }
        return new WordLists(soft, hard);
    }
}
