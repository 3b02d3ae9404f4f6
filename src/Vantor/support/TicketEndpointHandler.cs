/*
 * Supplies the support form with its ticket categories and turns a chosen caption back into an id.
 * GetTicketData answers from the stored list or asks the server; the reply goes to
 * serializeResponse, which hands over to loadDefaultData when it can't be read, and that in turn
 * to getLastOption. Whichever step finds a list stores it in ticketsOptions before running the
 * callback, so GetIdFromValue already knows the ids when the form receives its choices.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vantor;

/// <summary>
/// The support form's categories: from the web API, else the language's resource, else one
/// general category. Kept for the engine host until the language changes.
/// </summary>
public static class TicketEndpointHandler
{
    public const string ResourcePt = "default_ticket_options_pt";
    public const string ResourceEn = "default_ticket_options_en";
    public const string LastResortId = "1";
    public const string LastResortValue = "Suporte Geral";

    public sealed class TicketData
    {
        [JsonPropertyName("id")] public string? id { get; set; }
        [JsonPropertyName("value")] public string? value { get; set; }
    }

    public static TicketData[]? ticketsOptions
    {
        get => ticketsSlot.Value;
        set
        {
            ticketsSlot.Value = value;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // A null list leaves the map empty. When two categories share a caption, the later
            // one's id replaces the earlier.
            foreach (var t in value ?? []) map[t.value ?? ""] = t.id ?? "";
            valueNameToId = map;
        }
    }
    private static readonly HostLocal<TicketData[]?> ticketsSlot = new();

    public static Dictionary<string, string> valueNameToId { get => valueNameToIdSlot.Value; private set => valueNameToIdSlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, string>> valueNameToIdSlot = new(() => new(StringComparer.Ordinal));

    public static SystemLanguage? lastLanguageWhenGettingHelpOptions { get => lastLanguageSlot.Value; set => lastLanguageSlot.Value = value; }
    private static readonly HostLocal<SystemLanguage?> lastLanguageSlot = new();

    public static void GetTicketData(Action<TicketData[]> callback)
    {
        // The stored list is reused only while AtualLang equals the language noted at the last
        // request; after a change the server is asked again.
        if (ticketsOptions is { } cached && lastLanguageWhenGettingHelpOptions == LanguageManager.AtualLang)
        {
            callback(cached);
            return;
        }
        lastLanguageWhenGettingHelpOptions = LanguageManager.AtualLang;
        ServerManager.instance.GetTickets(reply =>
        {
            if (string.IsNullOrEmpty(reply)) loadDefaultData(callback);
            else serializeResponse(reply, callback, () => loadDefaultData(callback));
        });
    }

    /// <summary>
    /// The match is exact and case-sensitive, and a caption outside the current list gives an empty
    /// string.
    /// </summary>
    public static string GetIdFromValue(string shown) => valueNameToId.TryGetValue(shown, out var id) ? id : "";

    /// <summary>
    /// A reply wrapped as a JSON string is decoded; otherwise its first and last quote characters
    /// are dropped, which leaves a bare array unreadable so the resource serves.
    /// </summary>
    public static void serializeResponse(string reply, Action<TicketData[]> callback, Action fallback)
    {
        string? decoded = WebJson.Unwrap(reply);
        if (ReferenceEquals(decoded, reply) || decoded == reply) decoded = DropOuterQuotes(reply);
        var array = Read(decoded);
        if (array is null)
        {
            fallback();
            return;
        }
        ticketsOptions = array;
        callback(array);
    }

    public static void loadDefaultData(Action<TicketData[]> callback)
    {
        // Only English has its own resource; all other languages get ResourcePt.
        string name = LanguageManager.AtualLang == SystemLanguage.English ? ResourceEn : ResourcePt;
        var array = Read(Resources.Load<TextAsset>(name)?.Text);
        if (array is null)
        {
            getLastOption(callback);
            return;
        }
        ticketsOptions = array;
        callback(array);
    }

    public static void getLastOption(Action<TicketData[]> callback)
    {
        var array = new[] { new TicketData { id = LastResortId, value = LastResortValue } };
        ticketsOptions = array;
        callback(array);
    }

    private static string DropOuterQuotes(string text)
    {
        // With "ab" in quotes, first is 0 and last is 3, and ab remains. Text with no quote or a
        // single one comes back unchanged.
        int first = text.IndexOf('"'), last = text.LastIndexOf('"');
        if (first < 0 || first == last) return text;
        // The last quote goes first, because removing the first one would shift the index of the
        // last.
        return text.Remove(last, 1).Remove(first, 1);
    }

    // An empty list reads as no list: a form with nothing to choose could not send.
    private static TicketData[]? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var array = JsonSerializer.Deserialize<TicketData[]>(text);
            // One bad entry rejects the whole list: [{"id":"1","value":"A"},{"id":"2"}] gives null
            // because the second value is missing. An id sent as a number throws JsonException and
            // ends the same way.
            return array is { Length: > 0 } && array.All(t => t is { id: not null, value: not null }) ? array : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
