using Engine;
using Quarnel;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The message popup's way back to the login: the mode-choice scene owns the login panel.</summary>
public static class LoginReturn
{
    /// <summary>Logs out and takes the player to the login panel of the mode-choice scene.</summary>
    public static void GoToLoginScreen(this PopupMessage popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.log("GoToLoginScreen");
        Audio.Play("Click", 1f, 1f, true);
        Globals.Disconnect();
        if (SceneUtil.IsInChooseMode())
        {
            World.SetMapType(MapType.CLASSIC);
            SceneObject.FindFirstObjectByType<ChooseModeController>()?.OnChooseMapType(true);
        }
        else
        {
            ChooseModeController.showLoginOnStart = true;
            SceneManager.instance.ChangeScene(nameof(SceneKeys.ChooseMode), true, false);
        }
        PanelsService.Instance?.CloseUI(Models.WindowType.Warning, true);
    }
}
