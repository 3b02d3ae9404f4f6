using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Serialization;
using Engine;
using Vantor;

/// <summary>A key and a value: the list element by which dictionaries are written as XML.</summary>
public class Entry
{
    public object? Key;
    public object? Value;

    public Entry() { }

    public Entry(object? key, object? value)
    {
        Key = key;
        Value = value;
    }
}

/// <summary>Date tests and the tournament countdown, and XML and JSON conversion.</summary>
public static class Tools
{
    /// <summary>The wall clock the date tests read; tests put a fixed one.</summary>
    public static TimeProvider Clock { get => ClockSlot.Value; set => ClockSlot.Value = value; }
    private static readonly HostLocal<TimeProvider> ClockSlot = new(() => TimeProvider.System);

    private static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    public static bool IsBefore(DateTime date, DateTime other) => date.Ticks < other.Ticks;
    public static bool IsBeforeNow(DateTime date) => IsBefore(date, UtcNow);
    public static bool IsAfter(DateTime date, DateTime other) => !IsBefore(date, other);
    public static bool IsAfterNow(DateTime date) => IsAfter(date, UtcNow);
    /// <summary>From the start (included) to the end (excluded).</summary>
    public static bool IsBetween(DateTime date, DateTime start, DateTime end) => !IsBefore(date, start) && IsBefore(date, end);

    public static string TournamentRemainingTime(DateTime date) => TournamentRemainingTime(date, out _);

    /// <summary>"01D 05H", "03H 07M" or "04M:09S" from now to the date; negative parts for a date past.</summary>
    public static string TournamentRemainingTime(DateTime date, out bool negative)
    {
        var span = date - UtcNow;
        negative = date < UtcNow;
        static string N(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        if (span.Days > 0) return N(span.Days) + "D " + N(span.Hours) + "H";
        if ((int)span.TotalHours <= 0) return N(span.Minutes) + "M:" + N(span.Seconds) + "S";
        return N(span.Hours) + "H " + N(span.Minutes) + "M";
    }

    // No DTDs, no outside entities: the text is data, never instructions to the reader.
    private static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    public static void Serialize(TextWriter writer, IDictionary dictionary)
    {
        var list = new List<Entry>(dictionary.Count);
        foreach (DictionaryEntry e in dictionary) list.Add(new Entry(e.Key, e.Value));
        new XmlSerializer(typeof(List<Entry>)).Serialize(writer, list);
    }

    public static void Deserialize(TextReader reader, IDictionary dictionary)
    {
        dictionary.Clear();
        using var xml = XmlReader.Create(reader, ReaderSettings);
        if (new XmlSerializer(typeof(List<Entry>)).Deserialize(xml) is not List<Entry> list) return;
        foreach (var e in list)
            if (e.Key is not null) dictionary[e.Key] = e.Value;
    }

    /// <summary>A line break, "{", then "key=value" lines, then "}".</summary>
    public static string SerializeIDictionary(IDictionary dictionary)
    {
        var sb = new StringBuilder();
        sb.Append('\n').Append('{').Append('\n');
        foreach (DictionaryEntry e in dictionary)
            sb.Append(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "").Append('=')
              .Append(Convert.ToString(e.Value, CultureInfo.InvariantCulture) ?? "").Append('\n');
        sb.Append('}');
        return sb.ToString();
    }

    public static string Serialize<T>(T value)
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        new XmlSerializer(typeof(T)).Serialize(writer, value);
        return writer.ToString();
    }

    public static T Deserialize<T>(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        var value = new XmlSerializer(typeof(T)).Deserialize(reader);
        return value is T t ? t : throw new InvalidOperationException("The XML holds no " + typeof(T).Name);
    }

    public static string SerializeJson<T>(T value) => JsonSerializer.Serialize(value, JsonAdapter.LibraryOptions);

    public static T? DeserializeJson<T>(string text) => JsonSerializer.Deserialize<T>(text, JsonAdapter.LibraryOptions);
}

/// <summary>Leaving the app, bound to the controls of a scene.</summary>
public class HelperExit : Component
{
    public void CloseApp() => PopupManager.instance.OpenPopup("PopupCloseApp", true);
    public void KillApp() => Application.Quit();
    public void CancelClose() => PopupManager.instance.ClosePopup(false);
}

