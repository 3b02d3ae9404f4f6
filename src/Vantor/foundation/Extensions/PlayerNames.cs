using System.Text;

namespace Vantor;

/// <summary>
/// Names typed by players or read from a save are plain text: no control characters and no
/// broken UTF-16. The set-up drops such characters; a save holding them is refused.
/// </summary>
public static class PlayerNames
{
    /// <summary>Whether the name holds only characters a label can show as typed.</summary>
    public static bool IsPlain(string? name)
    {
        if (name is null) return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>The name without its control characters and lone surrogates.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name) || IsPlain(name)) return name ?? "";
        var sb = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                sb.Append(c).Append(name[++i]);
                continue;
            }
            if (!char.IsControl(c) && !char.IsSurrogate(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
