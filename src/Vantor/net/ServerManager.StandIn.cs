namespace Vantor;

// The REST client's requests. Until the web-API code exists there is no request to send, and
// every request reports failure (a null reply), which callers already handle.
public partial class ServerManager
{
    /// <summary>Asks for the inventory texts; the callback gets the reply text, or null when the request failed.</summary>
    [StandIn("the inventory request: always answers null")]
    public virtual void GetInventory(int version, Action<string?> callback) => callback(null);

    /// <summary>
    /// Opens the profile popup of a player by idVantor; the modifier may change the fetched
    /// details before the popup shows them.
    /// </summary>
    [StandIn("fetching the player's details and opening the profile popup")]
    public virtual void OpenNewProfilePopup(int idVantor, Action<Usuario.UserDetails>? modificadorDeResultado = null) { }
}
