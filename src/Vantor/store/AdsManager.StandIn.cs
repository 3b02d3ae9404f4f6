using Engine;
using Vantor;

/// <summary>
/// The ads manager of the start-up scene. When created it restores the saved avatar address
/// and keeps the first instance across scenes; when started it reports ready at once. The
/// desktop has no advertising network, so there is nothing to initialise and no interstitial
/// to show.
/// </summary>
public class AdsManager : MyDebugableComponent
{
    private static AdsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<AdsManager?> instanceSlot = new();

    public static AdsManager? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        Globals.LoadBuffer();
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    [StandIn("starting an advertising service: ready at once")]
    protected override void Start()
    {
        // Ready without waiting for the advertising service, which has no work here.
        log("no advertising service on this platform");
        ReadyChecker.adsManager = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>What a rewarded video does on the desktop, set by the developer switch "--ads".</summary>
    public enum DesktopReward { Grant, Fail, Never }

    public static DesktopReward RewardMode { get => RewardModeSlot.Value; set => RewardModeSlot.Value = value; }
    private static readonly HostLocal<DesktopReward> RewardModeSlot = new();

    /// <summary>Runs when a rewarded video grants its reward; the caller sets it before showing one.</summary>
    public Action? rewardVideoAction;

    /// <summary>A rewarded video of that placement; on the desktop the answer comes on the next frame.</summary>
    [StandIn("a rewarded video: there is no ad network, the reward is granted, refused or never answered as the --ads switch says")]
    public void RewardVideo(string placementId)
    {
        log("rewarded video " + placementId + ": " + RewardMode);
        StartRoutine(AnswerNextFrame());
    }

    private System.Collections.IEnumerator AnswerNextFrame()
    {
        yield return null;
        switch (RewardMode)
        {
            case DesktopReward.Grant:
                var reward = rewardVideoAction;
                rewardVideoAction = null;
                reward?.Invoke();
                break;
            case DesktopReward.Fail:
                rewardVideoAction = null;
                log("rewarded video failed: no reward");
                break;
        }
    }

    /// <summary>The interstitial of offline play; no ad network on the desktop, so nothing is shown.</summary>
    [StandIn("showing the offline interstitial")]
    public void OfflineInterstitial() => log("no interstitial on this platform");
}
