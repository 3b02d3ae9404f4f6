using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Vantor;

/// <summary>
/// The game's logging facade. It shadows the engine logger's name so game code logs through
/// it; in the product every entry point is silent. Lines come out only when <see cref="Output"/>
/// is set: by tests, or by a developer run (--developer) whose "debug.txt" in the assets
/// folder says {"debug": true}, which sends them to the engine log.
/// </summary>
public static class Debug
{
    public sealed class DebugFile
    {
        [JsonPropertyName("debug")]
        public bool debug;
    }

    // Each host decides from its own switches; the lock only guards the first look at them.
    private static readonly object gate = new();
    private static bool initialised { get => initialisedSlot.Value; set => initialisedSlot.Value = value; }
    private static readonly HostLocal<bool> initialisedSlot = new();
    private static LogLevel? engineLevelBefore { get => engineLevelBeforeSlot.Value; set => engineLevelBeforeSlot.Value = value; }
    private static readonly HostLocal<LogLevel?> engineLevelBeforeSlot = new();

    public static bool ShowDebug { get => ShowDebugSlot.Value; set => ShowDebugSlot.Value = value; }
    private static readonly HostLocal<bool> ShowDebugSlot = new();
    public static bool DebugEnabled { get => DebugEnabledSlot.Value; set => DebugEnabledSlot.Value = value; }
    private static readonly HostLocal<bool> DebugEnabledSlot = new();

    /// <summary>Receives every line while set; null keeps the facade silent.</summary>
    public static Action<LogLevel, string>? Output { get => OutputSlot.Value; set => OutputSlot.Value = value; }
    private static readonly HostLocal<Action<LogLevel, string>?> OutputSlot = new();

    private static void EnsureInitialised()
    {
        if (initialised) return;
        lock (gate)
        {
            if (initialised) return;
            // Before the engine exists there is no knowing whether this is a developer run: ask again later.
            var host = EngineHost.CurrentOrNull;
            if (host is null) return;
            initialised = true;
            ShowDebug = true;
            DebugEnabled = false;
            try
            {
                // The switch file is a developer tool: an installed copy never reads it.
                if (!host.Options.Developer) return;
                string path = host.Folders.AssetsPath + Path.DirectorySeparatorChar + "debug.txt";
                if (!File.Exists(path)) return;
                var file = JsonSerializer.Deserialize<DebugFile>(File.ReadAllText(path), JsonAdapter.LibraryOptions);
                DebugEnabled = file?.debug ?? false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                DebugEnabled = false;
            }
            if (DebugEnabled && Output is null)
            {
                engineLevelBefore = EngineLog.MinimumLevel;
                EngineLog.MinimumLevel = LogLevel.Debug;
                Output = (level, text) => EngineLog.Sink(level, text);
            }
        }
    }

    internal static void Emit(LogLevel level, string text) => Output?.Invoke(level, text);

    /// <summary>A trace line of the debuggable bases: "[caller] message".</summary>
    internal static void Trace(LogLevel level, string caller, string? msg)
    {
        EnsureInitialised();
        var output = Output;
        if (output is null) return;
        output(level, "[" + caller + "] " + (msg ?? "null"));
    }

    private static void Line(LogLevel level, object? message, EngineObject? context)
    {
        EnsureInitialised();
        var output = Output;
        if (output is null) return;
        string text = message?.ToString() ?? "null";
        if (context is not null) text += " (" + context.Name + ")";
        output(level, text);
    }

    public static void Log(object? message) => Line(LogLevel.Info, message, null);
    public static void Log(object? message, EngineObject? context) => Line(LogLevel.Info, message, context);
    public static void LogWarning(object? message) => Line(LogLevel.Warning, message, null);
    public static void LogWarning(object? message, EngineObject? context) => Line(LogLevel.Warning, message, context);
    public static void LogError(object? message) => Line(LogLevel.Error, message, null);
    public static void LogError(object? message, EngineObject? context) => Line(LogLevel.Error, message, context);

    public static void LogErrorFormat(string format, params object?[] args) =>
        LogErrorFormat(null, format, args);

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args)
    {
        EnsureInitialised();
        if (Output is null) return;
        string text;
        try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { text = format; }
        Line(LogLevel.Error, text, context);
    }

    public static void LogException(Exception error) => Line(LogLevel.Error, error, null);
    public static void LogException(Exception error, EngineObject? context) => Line(LogLevel.Error, error, context);

    public static void LogToFile(object? message, string fileSuffix) =>
        Line(LogLevel.Info, "[" + fileSuffix + "] " + message, null);

    public static void Break() => EnsureInitialised();

    public static void DevLog(object? message) { }
    public static void DevLogWarning(object? message) { }
    public static void DevLogError(object? message) { }

    public static bool IsEnable() => false;

    public static bool isDebugBuild => EngineHost.CurrentOrNull?.Options.DevelopmentBuild ?? false;

    /// <summary>The engine draws no debug lines; kept so callers compile and cost nothing.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) { }

    /// <summary>Indented JSON of any object, reference loops skipped; never throws.</summary>
    public static string Seserialise(object? obj)
    {
        try
        {
            return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), JsonAdapter.TraceOptions);
        }
        catch (Exception e)
        {
            // A getter may throw anything; the trace must still come back.
            string text = "ERROR IN SERIALIZATION! eror=" + e.Message;
            LogError(text);
            return text;
        }
    }
}
