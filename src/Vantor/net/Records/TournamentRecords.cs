/*
 * Turns the web API's date texts into UTC DateTime values and back, and holds the login reply's
 * tournament, whose date members use that conversion through their attributes. Read passes the
 * text to TryParseUtc, which lets HasOffset choose between offset-aware parsing and a short list
 * of exact forms. Torneio's ToString goes back through the serializer, so its dates leave by
 * Write.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor;

// The login reply's tournament, and the date form the web API writes.

/// <summary>
/// Reads the server's date-times as UTC: a text without an offset is UTC, one with an offset
/// is converted. Writes them as UTC with "Z".
/// </summary>
public sealed class UtcDateConverter : JsonConverter<DateTime>
{
    private static readonly string[] NoOffsetForms =
        ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd"];

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null or number ends here as a JsonException; a member absent from the JSON never
        // reaches the converter and keeps the default DateTime.
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a date-time must be a text");
        var text = reader.GetString() ?? "";
        if (!TryParseUtc(text, out var value)) throw new JsonException("not a date-time: " + text);
        return value;
    }

    /// <summary>
    /// Only a Local value is shifted; an Unspecified one keeps its clock time and is merely
    /// labelled UTC. A zero fraction is dropped together with its point.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(DateTime.SpecifyKind(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value, DateTimeKind.Utc)
            .ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture));

    public static bool TryParseUtc(string text, out DateTime value)
    {
        var t = text.Trim();
        if (HasOffset(t))
        {
            // The offset is applied, so 10:00-03:00 becomes 13:00 UTC. A failure here is final:
            // the exact forms are not tried afterwards.
            if (DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.None, out var withOffset))
            {
                value = withOffset.UtcDateTime;
                return true;
            }
        }
        else if (DateTime.TryParseExact(t, NoOffsetForms, CultureInfo.InvariantCulture,
                     DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var plain))
        {
            value = DateTime.SpecifyKind(plain, DateTimeKind.Utc);
            return true;
        }
        value = default;
        return false;
    }

    // "Z", or "+hh:mm" / "-hh:mm" after the time part.
    private static bool HasOffset(string t)
    {
        if (t.EndsWith('Z') || t.EndsWith('z')) return true;
        // The sign search starts at the "T" because the date has hyphens of its own; a date alone
        // therefore counts as having no offset.
        var timeStart = t.IndexOf('T');
        if (timeStart < 0) return false;
        return t.IndexOf('+', timeStart) > 0 || t.IndexOf('-', timeStart) > 0;
    }
}

/// <summary>A tournament of the login reply, kept as received.</summary>
public class Torneio
{
    public enum TorneioFase
    {
        SemTorneioEmAndamento = 0,
        Pre = 1,
        EmAndamento = 2,
        Encerrado = 3,
    }

    public int IdTorneio { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime DataInicio { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime DataFim { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime DivulgacaoInicio { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime DivulgacaoFim { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime HoraLogin { get; set; }
    public string? ImagePopup1 { get; set; }
    public string? ImagePopup2 { get; set; }
    public int QuantidadePremiados { get; set; }
    public decimal? Price { get; set; }
    public TorneioFase Fase { get; set; }
    public string? UrlRegulamento { get; set; }

    public override string ToString() => WebJson.Serialize(this);
}
