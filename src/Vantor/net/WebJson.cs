using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor;

/// <summary>
/// The JSON conventions of the web API in one place: names as the members are written and
/// matched without regard to case on reading, public fields included, enumerations as
/// numbers, every member written (unset ones as null), ISO 8601 dates, 64-bit and decimal
/// members as numbers, relaxed escaping. A member the constructor already holds as an object
/// is filled in place. No type names, ever.
/// </summary>
public static class WebJson
{
    // The library form of the game's JSON, with records the constructor already built filled in place.
    public static readonly JsonSerializerOptions Options = JsonAdapter.Freeze(new JsonSerializerOptions(JsonAdapter.LibraryOptions)
    {
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    });

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a record; a malformed text or a wrong shape throws <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Reads a record, or null when the text is not one (the failure is the caller's to report).</summary>
    public static T? TryDeserialize<T>(string? json, out string? error) where T : class
    {
        error = null;
        if (string.IsNullOrEmpty(json))
        {
            error = "empty reply";
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) error = "the reply is null";
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The text a reply stands for. The server wraps most replies as a JSON string literal (the
    /// content with its quotes escaped); such a reply is decoded by the JSON parser and its
    /// content is the reply. Anything else (an object, a number, an empty or malformed text) is
    /// taken as it stands. Null stays null.
    /// </summary>
    public static string? Unwrap(string? reply)
    {
        if (string.IsNullOrEmpty(reply)) return reply;
        var text = reply.AsSpan().Trim();
        if (text.Length < 2 || text[0] != '"' || text[^1] != '"') return reply;
        try
        {
            return JsonSerializer.Deserialize<string>(text, Options) ?? reply;
        }
        catch (JsonException)
        {
            return reply;
        }
    }
}
