namespace Vantor.Tests.support;

/// <summary>Keeps every analytics event handed to the platform, with its typed parameters.</summary>
public sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public IReadOnlyList<string> Names => Events.Select(e => e.Name).ToList();

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    /// <summary>Puts a recorder in the current world and returns it.</summary>
    public static RecordingAnalytics Install()
    {
        var r = new RecordingAnalytics();
        SupportPlatform.Analytics = r;
        return r;
    }
}

/// <summary>Remote settings a test fills and fires; counts its subscribers.</summary>
public sealed class ScriptedRemoteSettings : IRemoteSettings
{
    private Action? updated;
    public Dictionary<string, string> Values { get; } = new();
    public int Subscribers { get; private set; }

    public event Action? Updated
    {
        add { updated += value; Subscribers++; }
        remove { updated -= value; Subscribers--; }
    }

    public string GetString(string key) => Values.TryGetValue(key, out var v) ? v : "";

    public void Fire() => updated?.Invoke();
}

public sealed class ScriptedPush : IPushMessaging
{
    public event Action<object?, PushTokenEvent>? TokenReceived;
    public event Action<object?, PushMessageEvent>? MessageReceived;

    public void Token(string token) => TokenReceived?.Invoke(this, new PushTokenEvent(token));
    public void Message(string from) => MessageReceived?.Invoke(this, new PushMessageEvent(from));
}

/// <summary>A review service whose two steps answer as told, and which records what it was asked.</summary>
public sealed class ScriptedReview : IReviewService
{
    public string? RequestError { get; set; }
    public string? LaunchError { get; set; }
    public List<string> Calls { get; } = new();

    public ReviewOperation RequestReviewFlow()
    {
        Calls.Add("request");
        return RequestError is null ? ReviewOperation.Done("info") : ReviewOperation.Failed(RequestError);
    }

    public ReviewOperation LaunchReviewFlow(object? reviewInfo)
    {
        Calls.Add("launch " + reviewInfo);
        return LaunchError is null ? ReviewOperation.Done() : ReviewOperation.Failed(LaunchError);
    }
}
