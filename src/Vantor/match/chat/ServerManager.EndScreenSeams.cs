namespace Vantor;

/// <summary>The profile opener that the chat menu and the end-of-match cards call; the account code fills it in.</summary>
public partial class ServerManager
{
    /// <summary>Opens the profile popup of a player by idVantor; nothing until the profile screens exist.</summary>
    public virtual void OpenNewProfilePopup(int idVantor, int modificadorDeResultado) { }
}
