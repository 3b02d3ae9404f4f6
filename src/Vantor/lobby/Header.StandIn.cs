using Vantor;

namespace Vantor;

public partial class Header
{
    /// <summary>Reloads the player's data after a match.</summary>
    [StandIn("the user data request: the REST wrapper is not there yet, so the values in force stay")]
    public virtual void onRefreshUserData() => OnUpdateCoins(Globals.playerCoins);
}
