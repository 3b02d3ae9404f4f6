using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// Asks before the attack phase ends. While it shows, the map takes no taps and does not pan;
/// its toggle tells the bar not to ask again for the rest of the match.
/// </summary>
public class PopupEndAttack : MyDebugableComponent
{
    public Footer? footer;

    protected override void Awake()
    {
        if (!footer.Exists()) footer = SceneObject.FindFirstObjectByType<Footer>();
    }

    protected override void OnEnable() => SetMapInput(false);

    protected override void OnDisable() => SetMapInput(true);

    private static void SetMapInput(bool on)
    {
        if (GameController.Instance is null || CameraHandler.Instance is not { } cam) return;
        cam.canClickMap = on;
        cam.canPan = on;
    }

    public void OnClickCancel()
    {
        Audio.Play("Click", 1f, 1f, true);
        SceneObject.SetActive(false);
    }

    public void OnClickContinue()
    {
        Audio.Play("Click", 1f, 1f, true);
        if (GameController.Instance is not { } gc) return;
        gc.AttackPhaseEndRequest();
        SceneObject.SetActive(false);
    }

    // The choice holds for the running match only: the next match asks again.
    public void OnClickToggle()
    {
        if (!footer.Exists()) return;
        footer.dontShowEndAttackPopUp = !footer.dontShowEndAttackPopUp;
    }
}
