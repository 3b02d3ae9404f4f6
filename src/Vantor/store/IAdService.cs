namespace Vantor;

/// <summary>
/// What the client asks of a mobile advertising service: start it, and make interstitial and
/// rewarded ad objects for ad units. Events of a service come back on the main loop, at the
/// earliest on the frame after the call that caused them.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; onComplete runs once it is ready.</summary>
    void Initialize(Action onComplete);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>A full-screen ad between two screens.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }
    void Load();
    bool IsLoaded();
    void Show();
    event Action? Closed;
}

/// <summary>A video that grants a reward when watched to the end.</summary>
public interface IRewardedAd
{
    string UnitId { get; }
    void Load();
    bool IsLoaded();
    void Show();
    event Action? Closed;
    event Action? Opening;
    event Action? Loaded;
    event Action? RewardEarned;
    /// <summary>The load failed; the details may be missing altogether.</summary>
    event Action<AdLoadFailure?>? FailedToLoad;
}

/// <summary>The data of a failed load: the error, when the service gave one.</summary>
public sealed record AdLoadFailure(AdError? Error);

/// <summary>
/// A load error in its five parts. Any part may be missing: a missing code, domain or message
/// is one the service could not read; a missing cause or response information is simply none.
/// </summary>
public sealed record AdError(int? Code, string? Domain, string? Message, string? Cause = null, string? ResponseInfo = null);

/// <summary>The ad units the client asks the service for: settings, not code.</summary>
public sealed record AdUnitSettings
{
    /// <summary>The publisher's interstitial unit.</summary>
    public string Interstitial { get; init; } = "interstitial_android";
    /// <summary>The service's public test units, used when the manager's test switch is on.</summary>
    public string TestInterstitial { get; init; } = "test_interstitial";
    /// <summary>The publisher's unit behind each of the manager's rewarded unit names; a name not listed is its own unit.</summary>
    public IReadOnlyDictionary<string, string> Rewarded { get; init; } = new Dictionary<string, string>();

    public string RewardedUnit(string name) => Rewarded.TryGetValue(name, out var unit) ? unit : name;
}
