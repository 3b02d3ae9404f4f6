/// <summary>
/// The language file format: one entry a line (CR LF or LF), "key= text". A line without
/// "=" or beginning with "#" is skipped. The key is everything before the first "=", the
/// text everything after the first blank of the line, and "\n" in a text is a line break.
/// </summary>
public static class LanguageFile
{
    public static Dictionary<string, string> Parse(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Parse(text, table);
        return table;
    }

    public static void Parse(string text, IDictionary<string, string> into)
    {
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.StartsWith('#')) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) continue;
            string key = line[..eq];
            int blank = line.IndexOf(' ', StringComparison.Ordinal);
            string value = (blank < 0 ? line : line[(blank + 1)..]).Replace("\\n", "\n", StringComparison.Ordinal);
            if (into.ContainsKey(key)) DebugablePrimitive.error("Text key defined twice: " + key);
            into[key] = value;
        }
    }
}

/// <summary>
/// Marks text keys for the check that every key has a text in both languages: on a constant
/// string field, or on a class whose constant string fields are all keys.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = false)]
public sealed class TextKeyAttribute : Attribute;
