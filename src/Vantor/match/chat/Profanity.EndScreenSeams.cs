namespace Quarnel;

/// <summary>The profanity filter's masking; the moderation code fills it in. Until then text passes unchanged.</summary>
public static partial class Profanity
{
    public static string Replace(string text) => text;
}
