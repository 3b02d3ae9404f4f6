using System.Globalization;
using System.Text;

namespace Engine.Ui;

/// <summary>One character of parsed text with the markup in force at it.</summary>
public readonly record struct MarkupChar(int Codepoint, bool Bold, float SizeScale, float? Size, Color? Color, int Link);

/// <summary>A marked link: its id and the characters it covers.</summary>
public readonly record struct TextLink(string Id, int FirstCharacter, int CharacterCount);

/// <summary>
/// The markup of labels: <c>&lt;color=#RRGGBB&gt;</c> (also #RRGGBBAA and a few names),
/// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> (canvas units, or N% of the label's size) and
/// <c>&lt;link=id&gt;</c>, each closed by its end tag. Anything else that looks like a tag is
/// shown as written. <c>&amp;lt;</c>, <c>&amp;gt;</c> and <c>&amp;amp;</c> stand for their
/// characters, which is how <see cref="Escape"/> makes outside text show literally. A lone
/// surrogate reads as the replacement mark U+FFFD, and sizes are held to a sane range.
/// </summary>
public static class RichText
{
    /// <summary>What a character that is not one (a lone surrogate) is drawn as.</summary>
    public const int Replacement = 0xFFFD;

    /// <summary>Bounds of a size tag: canvas units, and the factor of the label's own size.</summary>
    public const float MinSize = 1f, MaxSize = 256f, MinScale = 0.05f, MaxScale = 4f;
    /// <summary>
    /// Makes text from outside (names, chat, server messages) safe to put into markup: it is
    /// shown exactly as given, never read as tags.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOfAny(new[] { '<', '>', '&' }) < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
            sb.Append(c switch { '<' => "&lt;", '>' => "&gt;", '&' => "&amp;", _ => c.ToString() });
        return sb.ToString();
    }

    /// <summary>The text without its markup, as it would be shown.</summary>
    public static string StripTags(string? text)
    {
        var links = new List<TextLink>();
        var sb = new StringBuilder();
        foreach (var c in Parse(text, links)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>Parses markup into characters; links found are appended to the list.</summary>
    public static List<MarkupChar> Parse(string? text, List<TextLink> links)
    {
        var result = new List<MarkupChar>(text?.Length ?? 0);
        if (string.IsNullOrEmpty(text)) return result;
        var colors = new Stack<Color>();
        var sizes = new Stack<(float? Size, float Scale)>();
        int bold = 0;
        int link = -1, linkStart = 0;
        string linkId = "";
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && TryTag(text, i, out int end, out string name, out string? value, out bool closing))
            {
                bool handled = true;
                switch (name)
                {
                    case "b":
                        if (closing) { if (bold > 0) bold--; else handled = false; }
                        else if (value is null) bold++;
                        else handled = false;
                        break;
                    case "color":
                        if (closing) { if (colors.Count > 0) colors.Pop(); else handled = false; }
                        else if (TryColor(value, out var c)) colors.Push(c);
                        else handled = false;
                        break;
                    case "size":
                        if (closing) { if (sizes.Count > 0) sizes.Pop(); else handled = false; }
                        else if (TrySize(value, sizes.Count > 0 ? sizes.Peek() : (null, 1f), out var s)) sizes.Push(s);
                        else handled = false;
                        break;
                    case "link":
                        if (closing)
                        {
                            if (link >= 0)
                            {
                                links.Add(new TextLink(linkId, linkStart, result.Count - linkStart));
                                link = -1;
                            }
                            else handled = false;
                        }
                        else if (value is not null)
                        {
                            if (link >= 0) links.Add(new TextLink(linkId, linkStart, result.Count - linkStart));
                            link = links.Count;
                            linkId = value;
                            linkStart = result.Count;
                        }
                        else handled = false;
                        break;
                    default: handled = false; break;
                }
                if (handled)
                {
                    i = end + 1;
                    continue;
                }
            }
            int cp;
            if (ch == '&' && TryEntity(text, i, out int entityEnd, out char decoded))
            {
                cp = decoded;
                i = entityEnd + 1;
            }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = char.IsSurrogate(ch) ? Replacement : ch;
                i++;
            }
            var (size, scale) = sizes.Count > 0 ? sizes.Peek() : (null, 1f);
            result.Add(new MarkupChar(cp, bold > 0, scale, size, colors.Count > 0 ? colors.Peek() : null, link));
        }
        if (link >= 0) links.Add(new TextLink(linkId, linkStart, result.Count - linkStart));
        return result;
    }

    /// <summary>Characters of plain text (no markup read), for labels with rich text off.</summary>
    public static List<MarkupChar> Plain(string? text)
    {
        var result = new List<MarkupChar>(text?.Length ?? 0);
        if (string.IsNullOrEmpty(text)) return result;
        for (int i = 0; i < text.Length; i++)
        {
            result.Add(new MarkupChar(CodepointAt(text, ref i), false, 1, null, null, -1));
        }
        return result;
    }

    /// <summary>The character at i (a surrogate pair read whole, i left on its second half); a lone surrogate is the replacement mark.</summary>
    public static int CodepointAt(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[++i]);
        return char.IsSurrogate(c) ? Replacement : c;
    }

    private static bool TryTag(string s, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = -1; name = ""; value = null; closing = false;
        int close = s.IndexOf('>', start + 1);
        if (close < 0 || close - start > 128) return false;
        int next = s.IndexOf('<', start + 1);
        if (next >= 0 && next < close) return false;
        string body = s.Substring(start + 1, close - start - 1);
        if (body.StartsWith('/'))
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        string n = (eq < 0 ? body : body[..eq]).ToLowerInvariant();
        if (n.Length == 0 || !n.All(char.IsAsciiLetter)) return false;
        if (eq >= 0)
        {
            if (closing) return false;
            string v = body[(eq + 1)..].Trim();
            if (v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'')) v = v[1..^1];
            value = v;
        }
        name = n;
        end = close;
        return true;
    }

    private static bool TryEntity(string s, int start, out int end, out char decoded)
    {
        foreach (var (entity, c) in Entities)
            if (string.CompareOrdinal(s, start, entity, 0, entity.Length) == 0)
            {
                end = start + entity.Length - 1;
                decoded = c;
                return true;
            }
        end = -1;
        decoded = '\0';
        return false;
    }

    private static readonly (string, char)[] Entities = { ("&lt;", '<'), ("&gt;", '>'), ("&amp;", '&') };

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.647f, 0), ["purple"] = new(0.627f, 0.125f, 0.941f),
    };

    private static bool TryColor(string? v, out Color c)
    {
        c = default;
        if (string.IsNullOrEmpty(v)) return false;
        if (v[0] == '#') return Color.TryParseHex(v, out c);
        return Named.TryGetValue(v, out c);
    }

    private static bool TrySize(string? v, (float? Size, float Scale) outer, out (float? Size, float Scale) s)
    {
        s = default;
        if (string.IsNullOrEmpty(v)) return false;
        if (v.EndsWith('%'))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || !(pct > 0)) return false;
            s = outer.Size is { } abs
                ? (Math.Clamp(abs * pct / 100f, MinSize, MaxSize), 1f)
                : (null, Math.Clamp(outer.Scale * pct / 100f, MinScale, MaxScale));
            return true;
        }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0 || !float.IsFinite(size)) return false;
        s = (Math.Clamp(size, MinSize, MaxSize), 1f);
        return true;
    }
}
