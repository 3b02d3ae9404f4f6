namespace Vantor;

public partial class SFSManager
{
    /// <summary>Asks the game server to leave the current room; nothing to send without a connection.</summary>
    public virtual void ExitRoomRequest() { }
}
