using Engine;

namespace Vantor;

/// <summary>
/// What the windows and services outside the match ask of the running match screen; the match
/// answers, so they need not know its controller.
/// </summary>
public interface IMatchScreen
{
    /// <summary>A profile window is open over the match.</summary>
    bool ProfileOpen { set; }

    /// <summary>The match plays against the game server.</summary>
    bool ServerOnline { get; }

    /// <summary>An online match not yet over: leaving it abandons it.</summary>
    bool LeavingAbandons { get; }

    /// <summary>The seated players' names; none before the match state exists.</summary>
    IEnumerable<string?>? SeatNames { get; }

    /// <summary>Shows or hides the layer the match keeps under its popups.</summary>
    void ShowUnderPopUp(bool shown);

    /// <summary>Hides the fast-attack panel of an online match.</summary>
    void HideOnlineFastAttack();

    /// <summary>Turns the fast-mode button off.</summary>
    void FastModeOff();

    /// <summary>When the popup is the match's leave popup, runs then once the player has left through it.</summary>
    void AfterLeave(SceneObject popup, Action? then);
}

public static class MatchScreen
{
    /// <summary>The calling host's running match screen, if any; the match sets the answer at start-up.</summary>
    public static Func<IMatchScreen?> Running { get; set; } = () => null;
}
