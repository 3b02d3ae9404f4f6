using Vantor;
using Vantor.Zolt;

/// <summary>The player card of the clans' screens.</summary>
public partial class PlayerWidgetController : MyDebugableComponent
{
    /// <summary>Fills the card from a match player.</summary>
    [StandIn("filling the card from a match player")]
    public virtual void Setup(Player player) { }

    /// <summary>Loads the user by account id and fills the card.</summary>
    [StandIn("loading the user and filling the card")]
    public virtual void Setup(int userId, bool ShowProgress) { }
}
