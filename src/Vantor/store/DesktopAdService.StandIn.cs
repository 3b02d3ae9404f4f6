using Engine;

namespace Vantor;

/// <summary>
/// The advertising service of the desktop, where there is no ad network. It is ready at once
/// and every ad loads on the next frame; an interstitial closes as soon as it is shown, a
/// rewarded video opens, grants and closes. A developer run can make every load fail, never
/// end, or end late. Its events wait in a queue that the ads manager pumps once a frame.
/// </summary>
[StandIn("the platform's advertising service: every ad loads on the next frame, an interstitial closes at once and a rewarded video grants at once")]
public sealed class DesktopAdService : IAdService
{
    public enum LoadMode { Grant, Fail, Never, Slow }

    /// <summary>The error every load reports in the failing mode.</summary>
    public static readonly AdError ScriptedError = new(3, "desktop", "Nenhum anúncio disponível (--ads fail)");

    private readonly List<(int Frame, double Due, Action Run)> queue = new();

    public DesktopAdService(LoadMode mode = LoadMode.Grant, double slowSeconds = 0)
    {
        Mode = mode;
        SlowSeconds = slowSeconds;
    }

    public LoadMode Mode { get; }
    public double SlowSeconds { get; }

    /// <summary>Runs the events that are due: queued on an earlier frame, and their time come.</summary>
    public void Pump(int frameCount, double gameTime)
    {
        for (int guard = 0; guard < 1000; guard++)
        {
            int i = queue.FindIndex(e => e.Frame < frameCount && e.Due <= gameTime);
            if (i < 0) return;
            var run = queue[i].Run;
            queue.RemoveAt(i);
            run();
        }
    }

    // Queued with the frame and game time of the call: it runs on a later frame, once due.
    private void Later(Action run, double delay = 0)
    {
        var clock = EngineHost.Current.Clock;
        queue.Add((clock.FrameCount, clock.Time + delay, run));
    }

    public void Initialize(Action onComplete) => Later(onComplete);

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new Rewarded(this, unitId);

    // Ends a load as the mode says: loaded, failed, never, or after the slow delay.
    private void EndLoad(Action loaded, Action<AdLoadFailure?> failed)
    {
        switch (Mode)
        {
            case LoadMode.Grant: Later(loaded); break;
            case LoadMode.Slow: Later(loaded, SlowSeconds); break;
            case LoadMode.Fail: Later(() => failed(new AdLoadFailure(ScriptedError))); break;
        }
    }

    private sealed class Interstitial(DesktopAdService service, string unitId) : IInterstitialAd
    {
        private bool loaded;
        public string UnitId => unitId;
        public event Action? Closed;
        public void Load() => service.EndLoad(() => loaded = true, _ => { });
        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            loaded = false;
            service.Later(() => Closed?.Invoke());
        }
    }

    private sealed class Rewarded(DesktopAdService service, string unitId) : IRewardedAd
    {
        private bool loaded;
        public string UnitId => unitId;
        public event Action? Closed, Opening, Loaded, RewardEarned;
        public event Action<AdLoadFailure?>? FailedToLoad;

        public void Load() => service.EndLoad(() =>
        {
            loaded = true;
            Loaded?.Invoke();
        }, f => FailedToLoad?.Invoke(f));

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            loaded = false;
            service.Later(() =>
            {
                Opening?.Invoke();
                RewardEarned?.Invoke();
                Closed?.Invoke();
            });
        }
    }
}
