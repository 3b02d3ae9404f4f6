using System.Collections;
using Engine;

namespace Vantor;

/// <summary>
/// The REST client's persistent component. This part is its counted waiting indicator, shared
/// by every screen: the first show opens the window manager's processing overlay and the last
/// hide closes it a few frames later, unless a new show came meanwhile.
/// </summary>
public partial class ServerManager : Singleton<ServerManager>, IWaitingIndicator
{
    public const int MaxShowCalls = 100;

    /// <summary>Makes this host's REST client the waiting processes' indicator: made on a show, only a live one on a hide.</summary>
    public static void ServeWaitingProcesses() =>
        ShowWaitingHandler.Indicator = make => make ? instance : SINGLETON is { } manager && manager.Exists() ? manager : null;

    private int _showCalls;
    private static bool _hiddenflag_hideAtEndofFrame { get => _hiddenflag_hideAtEndofFrameSlot.Value; set => _hiddenflag_hideAtEndofFrameSlot.Value = value; }
    private static readonly HostLocal<bool> _hiddenflag_hideAtEndofFrameSlot = new();

    /// <summary>Open waits of the indicator, held within 0..100.</summary>
    public int ShowCalls
    {
        get => _showCalls;
        set => _showCalls = Math.Clamp(value, 0, MaxShowCalls);
    }

    public void ShowWaitingAnim(string msg) => ShowWaitingAnim_(msg);
    public void HideWaitingAnim(string msg) => HideWaitingAnim_(msg);

    /// <summary>Counted show: only the show that finds no wait open shows the overlay.</summary>
    public void ShowWaitingAnim_(string msg)
    {
        int before = ShowCalls;
        ShowCalls = before + 1;
        log("show " + msg + ", count " + ShowCalls);
        if (before <= 0) PanelsService.Instance?.ShowProcessing();
    }

    /// <summary>Counted hide: at zero the overlay goes a few frames later, if the count is still zero then.</summary>
    public void HideWaitingAnim_(string msg)
    {
        ShowCalls--;
        log("hide " + msg + ", count " + ShowCalls);
        if (ShowCalls == 0 && !_hiddenflag_hideAtEndofFrame && SceneObject.ActiveInHierarchy) StartRoutine(HideLater());
    }

    // A show in between keeps the overlay up without a flicker.
    private IEnumerator HideLater()
    {
        _hiddenflag_hideAtEndofFrame = true;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            yield return null;
            yield return null;
            if (ShowCalls == 0) PanelsService.Instance?.HideProcessing(false);
        }
        finally
        {
            _hiddenflag_hideAtEndofFrame = false;
        }
    }
}
