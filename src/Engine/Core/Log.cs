namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log lines. The sink is replaceable; by default warnings and errors go to stderr.</summary>
public static class EngineLog
{
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    private static void DefaultSink(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine($"[{level}] {text}");
    }

    public static void Debug(string text) => Sink(LogLevel.Debug, text);
    public static void Info(string text) => Sink(LogLevel.Info, text);
    public static void Warning(string text) => Sink(LogLevel.Warning, text);
    public static void Error(string text) => Sink(LogLevel.Error, text);
}
