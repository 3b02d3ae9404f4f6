/*
 * Destroys only its own component in Awake, so the scene object and its other components stay.
 * Callers can ask the static Active or Inactive, which combine the instance slot of the engine
 * host with that instance's flag.
 */
using Engine;

/// <summary>
/// The place of the web build's video-ad service. This build has none: the component removes
/// itself as soon as it is created, and its operations do nothing.
/// </summary>
public class WebglAdsManager : MyDebugableComponent
{
    public bool active;
    public int devId, gameId, zoneId;
    public static WebglAdsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<WebglAdsManager?> instanceSlot = new();
    public Action? onAdStart, onSkip, onWatchComplete, onFailure, onAdsUnavaliable, onAdEnd;
    public bool fullScreenStatus;
    public bool useTestZone;
    public bool adOpen;

    /// <summary>
    /// Existence is tested first, so without a live instance the flag is not read and the answer is
    /// false.
    /// </summary>
    public static bool Active => instance.Exists() && instance!.active;
    public static bool Inactive => !Active;

    protected override void Awake() => SceneObject.Destroy(this);

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Runs on both disable and destroy. Removing a handler that is not there, even from a null
    /// delegate, changes nothing, and handlers added by others stay attached.
    /// </summary>
    private void Unsubscribe()
    {
        onAdStart -= OnAdStart;
        onSkip -= OnAdInterrupted;
        onWatchComplete -= OnAdWatched;
        onAdEnd -= OnAdEnd;
        onAdsUnavaliable -= OnAdUnavaliable;
        onFailure -= OnAdFail;
    }

    public void PlayAd() { }
    public void ShowIntersetialAd() { }
    public void OnAdStart() { }
    public void OnAdWatched() { }
    public void OnAdInterrupted() { }
    public void OnAdUnavaliable() { }
    public void OnAdFail() { }
    public void OnAdEnd() { }
    public void IntersetialStatusCallback(int status) { }
    public void StatusCallback(int status) { }
}
