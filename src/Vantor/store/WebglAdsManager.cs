using System.Collections;
using Engine;
using Engine.Ui;
using Engine.Board;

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

    public static bool Active => instance.Exists() && instance!.active;
    public static bool Inactive => !Active;

    protected override void Awake() => SceneObject.Destroy(this);

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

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

/// <summary>A count-up of the energy display: one unit at a time, every 0.2 s of game time, replaying the icon's animation.</summary>
public class FakeEnergy : MyDebugableComponent
{
    public const string AnimationState = "FakeEnergy_Anima";
    public const float StepSeconds = 0.2f;

    public Animator? animaFakeEnergy;
    public Text? textEnergy;
    public int currentEnergy;

    public void CallFakeEffect(int currentEnergy, int energyBonus)
    {
        this.currentEnergy = currentEnergy;
        StartRoutine(CountUp(energyBonus));
    }

    private IEnumerator CountUp(int energyBonus)
    {
        for (int i = 0; i < energyBonus; i++)
        {
            currentEnergy++;
            animaFakeEnergy?.Play(AnimationState);
            if (textEnergy.Exists()) textEnergy.Value = currentEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}

/// <summary>Removes its scene object half a second after it first becomes active.</summary>
public class RemoveFake : MyDebugableComponent
{
    protected override void Start() => StartRoutine(Remove());

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(0.5f);
        SceneObject.Destroy(SceneObject);
    }
}
