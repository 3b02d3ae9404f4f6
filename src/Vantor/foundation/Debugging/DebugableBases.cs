/*
 * Gives model classes and scene components short trace methods that all end in the engine's Debug
 * facade. Each base maps a method name to a level, Debug or Error, and hands over a tag and the
 * text; the tag is usually the calling member's name, which the compiler fills in at the call
 * site. Lists first pass through TraceText, which turns them into one line. Nothing here holds
 * state, and the static methods can also be called by code that derives from neither base.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Base of the plain model classes: trace operations that name their caller. Silent unless
/// the logging facade has an output.
/// </summary>
public class DebugablePrimitive
{
    protected DebugablePrimitive() { }

    public static void log(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, msg);

    /// <summary>
    /// There is no caller parameter here, so the tag is the fixed word "log" whichever member calls
    /// it.
    /// </summary>
    public static void log(IEnumerable<object?> values) =>
        Debug.Trace(LogLevel.Debug, "log", TraceText.List(values));

    public static void softLog(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, msg);

    public static void error(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Error, callerName, msg);

    /// <summary>
    /// The flag picks only the level; the message is handed on in both cases.
    /// </summary>
    public static void debug(string? msg, bool isError, [CallerMemberName] string callerName = "") =>
        Debug.Trace(isError ? LogLevel.Error : LogLevel.Debug, callerName, msg);
}

/// <summary>Base of the game's scene components, with the same trace operations.</summary>
public class MyDebugableComponent : Component
{
    protected MyDebugableComponent() { }

    /// <summary>
    /// This one needs an instance: GetType() gives the runtime class, so a call in a base class is
    /// tagged with the derived class, as in "Door.Open". Static members have slog instead, which
    /// tags with the caller's name alone.
    /// </summary>
    public void log(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, GetType().Name + "." + callerName, msg);

    public static void log(IEnumerable<object?> values) =>
        Debug.Trace(LogLevel.Debug, "log", TraceText.List(values));

    public static void log(bool value, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, value ? "True" : "False");

    /// <summary>
    /// The invariant culture keeps the decimal point a point on machines whose culture writes a
    /// comma, so traced vectors read the same everywhere.
    /// </summary>
    public static void log(Vector2 value, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, value.ToString(null, CultureInfo.InvariantCulture));

    public static void log(Vector3 value, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, value.ToString(null, CultureInfo.InvariantCulture));

    public static void slog(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, msg);

    public static void softLog(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, msg);

    public static void error(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Error, callerName, msg);

    public static void error(IEnumerable<object?> values) =>
        Debug.Trace(LogLevel.Error, "error", TraceText.List(values));

    public static void todo([CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, "TODO");

    /// <summary>
    /// Goes to LogError rather than Trace, so no caller name is passed along.
    /// </summary>
    public static void softError(string? msg) => Debug.LogError(msg);

    public static void debug(string? msg, bool isError, [CallerMemberName] string callerName = "") =>
        Debug.Trace(isError ? LogLevel.Error : LogLevel.Debug, callerName, msg);
}

/// <summary>A component base with only the two softest traces.</summary>
public class MySoftDebugableComponent : Component
{
    protected MySoftDebugableComponent() { }

    public static void log(string? msg, [CallerMemberName] string callerName = "") =>
        Debug.Trace(LogLevel.Debug, callerName, msg);

    public static void debug(string? msg, bool isError, [CallerMemberName] string callerName = "") =>
        Debug.Trace(isError ? LogLevel.Error : LogLevel.Debug, callerName, msg);
}

/// <summary>
/// A null list, a null item and an item whose ToString returns null each become the word null. List
/// runs before Debug.Trace is entered, so tracing a lazy sequence enumerates it.
/// </summary>
internal static class TraceText
{
    /// <summary>"[a , b , null]": the house form of lists in traces.</summary>
    public static string List(IEnumerable<object?>? values) =>
        values is null ? "null" : "[" + string.Join(" , ", values.Select(v => v?.ToString() ?? "null")) + "]";
}
