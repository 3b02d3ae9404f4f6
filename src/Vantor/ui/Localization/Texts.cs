namespace Vantor;

/// <summary>The look-up screens built in code use for their texts (<c>using static Vantor.Texts;</c>).</summary>
public static class Texts
{
    /// <summary>The key's text in the player's language; the key itself where the texts lack it.</summary>
    public static string T(string key) => LanguageManager.TextById(key) ?? key;
}
