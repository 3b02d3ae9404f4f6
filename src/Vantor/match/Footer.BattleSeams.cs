using Engine;

namespace Vantor.Zolt;

/// <summary>The members of the action bar that the dice and the elimination popup call.</summary>
public partial class Footer
{
    /// <summary>The waiting bar shown while another player is on turn.</summary>
    public RectTransform? rectFooterWait;

    /// <summary>Slides the bar's panels off the screen while the dice roll.</summary>
    public void StartDiceAttack() { }

    /// <summary>Slides the bar's panels back after the dice.</summary>
    public void EndDiceAttack() { }
}
