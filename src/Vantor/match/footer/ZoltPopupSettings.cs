using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The settings component of the match's settings and report popups: closing them and the
/// way to the leave-match popup, which the action bar hands over after opening the popup.
/// </summary>
public partial class ZoltPopupSettings : MyDebugableComponent
{
    /// <summary>The match's leave popup.</summary>
    public SceneObject? abandonPopUp;

    public void OnClickLeave()
    {
        Audio.PlayClick();
        if (abandonPopUp.Exists()) abandonPopUp.SetActive(true);
        OnClickClose();
    }

    public void OnClickClose()
    {
        Audio.PlayClick();
        if (GameController.Instance is { } match && match.canvasUnderPopUp.Exists()) match.canvasUnderPopUp.SetActive(true);
        PopupManager.instance.ClosePopup(false);
    }
}
