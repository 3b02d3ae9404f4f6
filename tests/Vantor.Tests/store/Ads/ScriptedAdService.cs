/*
 * Takes the place of an advertising service so that the test decides when each step happens.
 * Created ads are recorded in lists in order of creation, and Load and Show merely count their
 * calls. Loading, failing, opening, rewarding and closing happen when the test calls the matching
 * method, which sets the loaded flag, raises the event or does both. Initialize has to come before
 * Ready, because Ready runs the callback stored there.
 */
namespace Vantor.Tests.store.Ads;

/// <summary>An advertising service the test drives: it answers only when told.</summary>
internal sealed class ScriptedAdService : IAdService
{
    private Action? ready;

    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public List<ScriptedRewarded> Rewarded { get; } = new();

    /// <summary>
    /// Keeps one callback: a second call replaces the first.
    /// </summary>
    public void Initialize(Action onComplete) => ready = onComplete;

    /// <summary>The service reports its start complete.</summary>
    public void Ready()
    {
        Assert.NotNull(ready);
        ready!();
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new ScriptedInterstitial(unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        var ad = new ScriptedRewarded(unitId);
        Rewarded.Add(ad);
        return ad;
    }
}

internal sealed class ScriptedInterstitial(string unitId) : IInterstitialAd
{
    private bool loaded;
    public string UnitId => unitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public event Action? Closed;
    public void Load() => Loads++;
    public bool IsLoaded() => loaded;
    public void Show() => Shows++;
    /// <summary>
    /// Raises no event, unlike the rewarded ad's FinishLoad, so the load can be noticed only by
    /// asking IsLoaded.
    /// </summary>
    public void FinishLoad() => loaded = true;
    public void Close() => Closed?.Invoke();
}

internal sealed class ScriptedRewarded(string unitId) : IRewardedAd
{
    /// <summary>
    /// Stays true after Show and Close; a fresh load needs a new ad object.
    /// </summary>
    private bool loaded;
    public string UnitId => unitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public event Action? Closed, Opening, Loaded, RewardEarned;
    public event Action<AdLoadFailure?>? FailedToLoad;
    public void Load() => Loads++;
    public bool IsLoaded() => loaded;
    public void Show() => Shows++;

    public void FinishLoad()
    {
        // Set before the event, so a handler that asks IsLoaded from inside Loaded gets true.
        loaded = true;
        Loaded?.Invoke();
    }

    public void FailLoad(AdLoadFailure? failure) => FailedToLoad?.Invoke(failure);
    public void Open() => Opening?.Invoke();
    public void Earn() => RewardEarned?.Invoke();
    public void Close() => Closed?.Invoke();
}
