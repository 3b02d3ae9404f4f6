using System.Globalization;

namespace Vantor;

public enum AnalyticsParameterKind { Double, Int, Text }

/// <summary>One typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, double Double = 0, int Int = 0, string Text = "")
{
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Double, Double: value);
    public static AnalyticsParameter Of(string name, int value) => new(name, AnalyticsParameterKind.Int, Int: value);
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterKind.Text, Text: value);

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Double => Name + "=" + Double.ToString("R", CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Int => Name + "=" + Int.ToString(CultureInfo.InvariantCulture),
        _ => Name + "=\"" + Text + "\"",
    };
}

/// <summary>The platform's analytics service: an event name with zero, one or two typed parameters.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// The desktop has no analytics service: each event becomes one line of the logging facade,
/// silent in the product and visible in a developer run.
/// </summary>
public sealed class TraceAnalyticsSink : IAnalyticsSink
{
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Debug.Log("[Analytics] " + name + (parameters.Count == 0 ? "" : " " + string.Join(" ", parameters)));
}
