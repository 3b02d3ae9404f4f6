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

    /// <summary>The interstitial of offline play; no ad network on the desktop, so nothing is shown.</summary>
    [StandIn("showing the offline interstitial")]
    public void OfflineInterstitial() => log("no interstitial on this platform");
}
