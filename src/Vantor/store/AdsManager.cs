using System.Collections;
using System.Globalization;
using Engine;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The one advertising controller: the opening interstitial (once per engine host, a second after
/// the first map change once the service is ready), the offline interstitial, and one rewarded
/// video per ad unit. Every wait for an ad raises the shared waiting indicator and is guarded
/// by a watchdog of one-second game-time ticks. Made in the start-up scene and kept across scenes.
/// </summary>
public class AdsManager : MyDebugableComponent
{
    public const string reward_tournament_android_classic = "reward_tournament_android_classic";
    public const string reward_tournament_android_roman = "reward_tournament_android_roman";
    public const string reward_android_roman_match = "reward_android_roman_match";
    public const string reward_android_classic_match = "reward_android_classic_match";
    public const string adtestAndroid = "adtestAndroid";

    /// <summary>The rewarded units, in the order they are created.</summary>
    public static readonly IReadOnlyList<string> rewardsIds =
        [reward_tournament_android_classic, reward_tournament_android_roman, reward_android_roman_match, reward_android_classic_match, adtestAndroid];

    public const int trysUntilGiveUp = 7;
    public const string UnknownError = "Erro desconhecido";
    public const string ForcedCrash = "DebugUtil.ForceCrashRewardAd";
    public const string NoAdsClassic = "PopupNoAdsClassic";
    public const string NoAdsRoma = "PopupNoAdsRoma";
    /// <summary>The first wait after a failed rewarded load, doubled at each further failure up to the longest.</summary>
    public const float FirstReloadWait = 1, LongestReloadWait = 60;

    private static AdsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<AdsManager?> instanceSlot = new();

    public static AdsManager? Instance => instance.Exists() ? instance : null;

    /// <summary>The advertising service; the desktop's own unless a run or a test sets another before the manager starts.</summary>
    public static IAdService Service { get => ServiceSlot.Value; set => ServiceSlot.Value = value; }
    private static readonly HostLocal<IAdService> ServiceSlot = new(() => new DesktopAdService());

    public static AdUnitSettings Units { get => UnitsSlot.Value; set => UnitsSlot.Value = value; }
    private static readonly HostLocal<AdUnitSettings> UnitsSlot = new(() => new AdUnitSettings());

    /// <summary>The text of the ad-error window when a rewarded video cannot be shown.</summary>
    public static string loadError { get => loadErrorSlot.Value; set => loadErrorSlot.Value = value; }
    private static readonly HostLocal<string> loadErrorSlot = new(() => UnknownError);

    /// <summary>The opening interstitial was triggered or cancelled in this process.</summary>
    public static bool firstAdShowed { get => firstAdShowedSlot.Value; set => firstAdShowedSlot.Value = value; }
    private static readonly HostLocal<bool> firstAdShowedSlot = new();

    public Dictionary<string, IRewardedAd> idToReward = new();
    /// <summary>The reward step of the last request; a reward always runs the one set last.</summary>
    public Action? rewardVideoAction;
    public bool showInterstialOnEditor = true;
    public bool adsInitted;
    // Built when first asked for: the manager is made at start-up, the popups show only when a load fails.
    public Models.NavigationDefinition? noAdsPopupClassic { get => noAdsClassic ??= ErrorWindow(NoAdsClassic); set => noAdsClassic = value; }
    public Models.NavigationDefinition? noAdsPopupRoman { get => noAdsRoman ??= ErrorWindow(NoAdsRoma); set => noAdsRoman = value; }
    private Models.NavigationDefinition? noAdsClassic, noAdsRoman;
    /// <summary>Use the service's public test units in place of the publisher's.</summary>
    public bool test;
    public IInterstitialAd? OpenningInterstitial;
    public IInterstitialAd? interstitial;
    public int trys;
    public bool isloading;

    private readonly Dictionary<string, float> reloadWait = new();

    public static void CancelFirstAd() => firstAdShowed = true;

    protected override void Awake()
    {
        Globals.LoadBuffer();
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        LocalServer.InterstitialDue += OfflineInterstitial;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    private Models.NavigationDefinition? ErrorWindow(string template) =>
        Host.Resources.Load<SceneObject>(template) is { } window
            ? new Models.NavigationDefinition { TargetType = Models.WindowType.Warning, TargetWindow = window, UseBlackOut = true }
            : null;

    protected override void Start()
    {
        Service.Initialize(afterAdsInit);
        // The start-up gate goes on without waiting for the service.
        ReadyChecker.adsManager = true;
    }

    protected override void Update()
    {
        if (Service is DesktopAdService desktop) desktop.Pump(Host.Clock.FrameCount, Host.Clock.Time);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        LocalServer.InterstitialDue -= OfflineInterstitial;
    }

    private string InterstitialUnit => test ? Units.TestInterstitial : Units.Interstitial;

    public void afterAdsInit()
    {
        adsInitted = true;
        RequestInterstitialOffline();
        initRewards();
        preloadFirstAd();
        World.BindOnMapUpdate(showFirstAd);
    }

    private void RequestInterstitialOffline()
    {
        interstitial = Service.CreateInterstitial(InterstitialUnit);
        interstitial.Closed += InterstitialShown;
        interstitial.Load();
    }

    private void initRewards()
    {
        foreach (var unit in rewardsIds) idToReward[unit] = CreateAndLoadRewardedAd(unit);
    }

    private void preloadFirstAd()
    {
        OpenningInterstitial = Service.CreateInterstitial(InterstitialUnit);
        OpenningInterstitial.Load();
    }

    // ---------- The waiting indicator ----------

    // Raises of the indicator not lowered yet. Overlapping waits share one wait state, so the
    // end of the shared wait lowers every raise still open: none is left up for good.
    private int raised;

    private void StartWait(string what)
    {
        isloading = true;
        trys = 0;
        raised++;
        ServerManager.instance.ShowWaitingAnim(what);
    }

    private void LowerAll(string what)
    {
        for (; raised > 0; raised--) ServerManager.instance.HideWaitingAnim(what);
    }

    private void closeWait()
    {
        LowerAll("ad shown");
        trys = 0;
        isloading = false;
    }

    // ---------- Offline interstitial ----------

    /// <summary>Shows the offline interstitial unless the current match is online; the caller goes on either way.</summary>
    public void OfflineInterstitial()
    {
        log("offline interstitial");
        bool online;
        try { online = MatchScreen.Running()?.ServerOnline ?? false; }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { online = false; }
        if (online) return;
        StartWait("OfflineInterstitial");
        StartRoutine(adProbablyCrashed());
        StartRoutine(ShowInterstitialOffline());
    }

    private IEnumerator ShowInterstitialOffline()
    {
        while (true)
        {
            if (interstitial is { } ad && ad.IsLoaded())
            {
                ad.Show();
                closeWait();
                yield break;
            }
            if (!isloading) yield break;
            yield return new WaitForSeconds(1);
            if (!isloading) yield break;
        }
    }

    private void InterstitialShown()
    {
        RequestInterstitialOffline();
    }

    // ---------- Rewarded video ----------

    /// <summary>Shows the rewarded video of a unit; the reward runs <see cref="rewardVideoAction"/>.</summary>
    public void RewardVideo(string id)
    {
        log("rewarded video " + id);
        if (DebugUtil.ForceCrashRewardAd)
        {
            loadError = ForcedCrash;
            OpenErrorWindow();
            return;
        }
        StartWait("RewardVideo");
        StartRoutine(videoAdProbablyCrashed());
        string unit = test ? adtestAndroid : id;
        if (idToReward.TryGetValue(unit, out var ad) && ad.IsLoaded())
        {
            ad.Show();
            closeWait();
        }
    }

    private void OpenErrorWindow()
    {
        PopupMessage.DynamicMessage = loadError;
        PanelsService.Instance?.Process(World.MapType != MapType.CLASSIC ? noAdsPopupRoman : noAdsPopupClassic);
    }

    private IRewardedAd CreateAndLoadRewardedAd(string unit)
    {
        var ad = NewRewarded(unit);
        ad.Load();
        return ad;
    }

    private IRewardedAd NewRewarded(string unit)
    {
        var ad = Service.CreateRewarded(Units.RewardedUnit(unit));
        ad.RewardEarned += HandleRewardBasedVideoRewarded;
        ad.Closed += () =>
        {
            idToReward[unit] = CreateAndLoadRewardedAd(unit);
        };
        ad.Opening += VantorUtil.ResumeGame;
        ad.Loaded += () => reloadWait.Remove(unit);
        ad.FailedToLoad += failure =>
        {
            // The next load waits, longer after every failure in a row, so an offline machine does not spin.
            float wait = ReloadWait(unit);
            reloadWait[unit] = Math.Min(wait * 2, LongestReloadWait);
            var fresh = NewRewarded(unit);
            idToReward[unit] = fresh;
            StartRoutine(LoadLater(fresh, wait));
            OnAdLoadFailed(failure);
        };
        return ad;
    }

    private static IEnumerator LoadLater(IRewardedAd ad, float wait)
    {
        yield return new WaitForSeconds(wait);
        ad.Load();
    }

    /// <summary>The wait before the next load of a unit that failed last time; the first wait when it did not.</summary>
    public float ReloadWait(string unit) => reloadWait.GetValueOrDefault(unit, FirstReloadWait);

    private void HandleRewardBasedVideoRewarded() => rewardVideoAction?.Invoke();

    private static string Part(Func<string?> read, string failed)
    {
        try { return (read() ?? throw new InvalidOperationException(failed)) + " | "; }
        catch (InvalidOperationException) { return failed + " | "; }
    }

    private void OnAdLoadFailed(AdLoadFailure? args)
    {
        try
        {
            var e = args?.Error;
            if (args is null) loadError = "null";
            else if (e is null) loadError = "null 2";
            else if (e.Message is { } message) loadError = message;
            string parts = e is null ? "" :
                Part(() => e.Code?.ToString(CultureInfo.InvariantCulture), "GetCode error") + Part(() => e.Domain, "GetDomain error")
                + Part(() => e.Message, "GetMessage error") + (e.Cause ?? "") + " | " + (e.ResponseInfo ?? "") + " | ";
            Debug.Log("Failed to load data: " + parts);
            Debug.Log("[ Failed to Load Ad ] | " + loadError + " | "
                + (args is null ? " arg is null" : JsonUtil.TryToSerialize(args) + " | " + JsonUtil.TryToSerialize(e)));
        }
        catch (Exception first) when (first is not OutOfMemoryException)
        {
            Debug.Log("First try-catch");
            Debug.Log("name of type: " + args?.GetType().Name);
            Debug.Log("fullname of type: " + args?.GetType().FullName);
            Debug.Log("Json: " + JsonUtil.TryToSerialize(args));
        }
    }

    // ---------- Watchdogs ----------

    // Gives up a wait after the limit of one-second ticks; the video's also shows the error window.
    private IEnumerator Watchdog(int limit, bool video)
    {
        while (true)
        {
            if (isloading && trys >= limit)
            {
                LowerAll("ad given up");
                trys = 0;
                isloading = false;
                if (video) OpenErrorWindow();
                yield break;
            }
            yield return new WaitForSeconds(1);
            if (!isloading) yield break;
            trys++;
        }
    }

    private IEnumerator adProbablyCrashed() => Watchdog(trysUntilGiveUp, video: false);

    private IEnumerator videoAdProbablyCrashed() => Watchdog(trysUntilGiveUp + 1, video: true);

    // ---------- Opening interstitial ----------

    private void showFirstAd()
    {
        if (firstAdShowed) return;
        firstAdShowed = true;
        if (adsInitted) StartRoutine(showFirstInterstitial());
    }

    private IEnumerator showFirstInterstitial()
    {
        yield return new WaitForSeconds(1);
        StartWait("OpenningInterstitial");
        StartRoutine(adProbablyCrashed());
        StartRoutine(ShowOpenningInterstitialOffline());
    }

    private IEnumerator ShowOpenningInterstitialOffline()
    {
        while (isloading)
        {
            if (OpenningInterstitial is { } ad && ad.IsLoaded() && !DebugUtil.DelayLoadAd)
            {
                ad.Show();
                closeWait();
            }
            yield return new WaitForSeconds(1);
        }
    }
}
