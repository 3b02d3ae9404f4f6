/*
 * Implements IMatchScreen explicitly over the controller's live state, so callers can query the
 * match and switch its panels through the interface alone.
 */
using Engine;

namespace Vantor.Zolt;

public partial class GameController : IMatchScreen
{
    bool IMatchScreen.ProfileOpen { set => isProfileOpen = value; }

    bool IMatchScreen.ServerOnline => SERVER?.IsOnline ?? false;

    /// <summary>
    /// IsPlayingOnline is also true when no controller exists, hence the Exists check; a missing
    /// camera handler counts as not over.
    /// </summary>
    bool IMatchScreen.LeavingAbandons => this.Exists() && IsPlayingOnline && gs is not null && cameraHandler is not { isGameOver: true };

    IEnumerable<string?>? IMatchScreen.SeatNames => gs?.players?.Select(p => p.name);

    void IMatchScreen.ShowUnderPopUp(bool shown)
    {
        if (canvasUnderPopUp.Exists()) canvasUnderPopUp.SetActive(shown);
    }

    void IMatchScreen.HideOnlineFastAttack()
    {
        if (IsPlayingOnline && fastAtackPanel.Exists()) fastAtackPanel.SetActive(false);
    }

    void IMatchScreen.FastModeOff() => UpdateFastModeBt(false);

    void IMatchScreen.AfterLeave(SceneObject popup, Action? then)
    {
        // Only stores the action; without a LeavePopUpManager nothing is stored.
        if (popup.GetComponent<LeavePopUpManager>() is { } leave) leave.afterLeave = then;
    }
}
