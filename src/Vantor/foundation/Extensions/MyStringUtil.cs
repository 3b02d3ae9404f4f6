/*
 * Collects text helpers for screens and logs: localized fallbacks, an email check, null-tolerant
 * string forms, character dumps and JSON. The GetSafeString overloads build on one another,
 * collections ending in JoinDash, so nested values share one bracketed form. The only mutable
 * state is the text finder, which start-up sets through FindTextsWith; until then the generic
 * messages use their built-in fallbacks. The small extension classes at the end mostly forward to
 * these helpers or to JsonAdapter.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vantor;

public static partial class MyStringUtil
{
    public const string TABLE_FLIP = "(╯°□°)╯︵ ┻━┻";
    public const string InfiniteTxt = "<size=40>∞</size>";
    public const string TAG1 = "<v1>";
    public const string TAG2 = "<v2>";

    /// <summary>
    /// Looked up on each read, so a change of language shows at the next access.
    /// </summary>
    public static string GenericError => TextOr("GenericError", "ERRO");
    public static string GenericInternalError => TextOr("GenericInternalError", "Ocorreu um erro interno no servidor");
    public static string GenericNotification => TextOr("GenericNotification", "NOTIFICACAO");

    // The texts live a layer up; start-up hands over the finder.
    private static Func<string, string?> textOf = _ => null;

    /// <summary>Sets how to find the current language's text of a key: null or empty when it has none.</summary>
    public static void FindTextsWith(Func<string, string?> finder) => textOf = finder ?? throw new ArgumentNullException(nameof(finder));

    /// <summary>
    /// The pattern rejects both null and empty text, so a key with a blank translation also gets
    /// the fallback.
    /// </summary>
    private static string TextOr(string key, string fallback) => textOf(key) is { Length: > 0 } text ? text : fallback;

    /// <summary>"março de 2024": the month's full name and the year, in the current culture.</summary>
    public static string FormatDataTime(DateTime date) =>
        date.ToString("MMMM", CultureInfo.CurrentCulture) + " de " + date.ToString("yyyy", CultureInfo.CurrentCulture);

    [GeneratedRegex(@"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex EmailPattern();

    public static bool IsEmailValid(string? text)
    {
        if (text is null) return false;
        // A match that runs out of time counts as not valid instead of throwing to the caller.
        try { return EmailPattern().IsMatch(text); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>Marks a text that is not localized yet; returns it unchanged.</summary>
    public static string TemporaryString(string text) => text;

    /// <summary>Removes the first and the last double quote, wherever they stand.</summary>
    public static string Unquote(string text)
    {
        int first = text.IndexOf('"', StringComparison.Ordinal);
        int last = text.LastIndexOf('"');
        if (first < 0 || last < 0 || first == last) return text;
        // Removing the first quote shifts the rest left by one, hence last - 1. For a"b"c the
        // quotes are at 1 and 3: the first removal gives ab"c, the second removes index 2 and
        // leaves abc. A lone quote has first == last and stays.
        return text.Remove(first, 1).Remove(last - 1, 1);
    }

    /// <summary>
    /// Adds square brackets; null gives [].
    /// </summary>
    public static string ColocarEntreChaves(string? text) => "[" + (text ?? "") + "]";

    public static string GetSafeString(object? obj) => obj is null ? "null" : obj.ToString() ?? "";

    public static string GetSafeString(string?[]? texts) => texts is null ? "null" : JoinDash(texts.Select(GetSafeString));

    public static string GetSafeString<T>(List<T>? list) => list is null ? "null" : JoinDash(list.Select(item => GetSafeString(item)));

    public static string GetSafeString<T>(List<T>? list, Func<T, string> toStringConverter) =>
        list is null ? "null" : JoinDash(list.Select(item => GetSafeString(item, toStringConverter)));

    public static string GetSafeString<T>(T? item, Func<T, string> getString) => item is null ? "null" : getString(item);

    /// <summary>
    /// Two pairs give [[a-&gt;1]-[b-&gt;2]]: each pair is bracketed here and the list overload adds
    /// the outer brackets and dashes. Without a valueConverter the values must not be null, since
    /// ToString is called on them directly.
    /// </summary>
    public static string GetSafeString<TKey, TValue>(Dictionary<TKey, TValue>? dictionary,
        Func<TKey, string>? keyConverter, Func<TValue, string>? valueConverter) where TKey : notnull
    {
        if (dictionary is null) return "null";
        var parts = new List<string>(dictionary.Count);
        foreach (var (key, value) in dictionary)
        {
            string k = keyConverter is null ? key.ToString()! : keyConverter(key);
            string v = valueConverter is null ? value!.ToString()! : valueConverter(value);
            parts.Add("[" + k + "->" + v + "]");
        }
        return GetSafeString(parts);
    }

    private static string JoinDash(IEnumerable<string> parts) => "[" + string.Join("-", parts) + "]";

    public static string MyToCollectionString<T>(IEnumerable<T> collection, Func<T, string> stringifier) =>
        "[" + string.Join(" - ", collection.Select(stringifier)) + "]";

    /// <summary>
    /// Shows each UTF-16 unit with its code, so "Ab" gives A[65]b[98] and invisible characters
    /// become visible. A character outside the basic plane shows as two units.
    /// </summary>
    public static string Analyse(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text) sb.Append(c).Append('[').Append(((int)c).ToString(CultureInfo.InvariantCulture)).Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// Codes only, each followed by a comma, the last included: "Ab" gives 65,98,
    /// </summary>
    public static string AnalyseInt(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text) sb.Append(((int)c).ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    /// <summary>The text up to its first NUL: game-server strings may carry padding after it.</summary>
    public static string CleanGameServerMessage(string text)
    {
        int nul = text.IndexOf('\0', StringComparison.Ordinal);
        return nul < 0 ? text : text[..nul];
    }

    /// <summary>
    /// Null is answered here, so the adapter is reached only with a real object.
    /// </summary>
    public static string MyToJson(object? obj) => obj is null ? "null" : obj.MyToJson();
}

public static class MyStringExtension
{
    /// <summary>
    /// Adds brackets, not quote marks, so Unquote does not reverse it.
    /// </summary>
    public static string Quote(this string? text) => MyStringUtil.ColocarEntreChaves(text);
}

public static class MyIntExtension
{
    /// <summary>The decimal text padded with leading zeros to at least length characters.</summary>
    public static string MyLeftPad(this int value, int length) =>
        value.ToString(CultureInfo.InvariantCulture).PadLeft(length, '0');
}

public static class MyMathf
{
    /// <summary>
    /// The tolerance is absolute whatever the size of the numbers: 0.001 and 0.009 count as equal.
    /// NaN is equal to nothing, itself included.
    /// </summary>
    public static bool Approximately(float a, float b) => Math.Abs(a - b) <= 0.01f;
}

public static class MyObjectExtension
{
    public static string MyToJson(this object? obj) => JsonAdapter.Serialize(obj);
}
