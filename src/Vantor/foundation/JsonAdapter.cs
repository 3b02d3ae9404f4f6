using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantor;

/// <summary>
/// The one place the game meets its JSON library. Two flavours: the library form (public
/// fields and properties, names as written, case-insensitive reads) and the fields-only form
/// that records of plain public fields use. Neither writes nor reads type names.
/// </summary>
public static class JsonAdapter
{
    public static readonly JsonSerializerOptions LibraryOptions = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    });

    public static readonly JsonSerializerOptions IndentedOptions = Freeze(new JsonSerializerOptions(LibraryOptions) { WriteIndented = true });

    /// <summary>Indented, cycles cut: for traces of arbitrary objects.</summary>
    public static readonly JsonSerializerOptions TraceOptions = Freeze(new JsonSerializerOptions(LibraryOptions)
    {
        WriteIndented = true,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
    });

    /// <summary>Public fields only, like the records of the engine's simple JSON utility.</summary>
    public static readonly JsonSerializerOptions FieldsOptions = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
    });

    /// <summary>Makes options read-only, with the default resolver where none was given.</summary>
    public static JsonSerializerOptions Freeze(JsonSerializerOptions o)
    {
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }

    public static string Serialize(object? value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? IndentedOptions : LibraryOptions);

    public static string Serialize<T>(T value, JsonSerializerOptions options) => JsonSerializer.Serialize(value, options);

    /// <summary>Parses into T; a malformed text throws <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, LibraryOptions);

    public static T? Deserialize<T>(string json, JsonSerializerOptions options) => JsonSerializer.Deserialize<T>(json, options);
}
