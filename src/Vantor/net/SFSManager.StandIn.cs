namespace Vantor;

// The game-server requests; there is nothing to send before a connection exists.
public partial class SFSManager
{
    /// <summary>Asks the game server to join a clan's chat.</summary>
    [StandIn("the clan-chat join request")]
    public virtual void RequestToEnterClanChat(string clanId) { }

    /// <summary>Stops the ping and drops the client; the object stays until its scene object goes.</summary>
    [StandIn("stopping the ping and dropping the client")]
    public virtual void Disconnect() { }

    /// <summary>Asks the game server to leave the current room.</summary>
    [StandIn("the leave-room request")]
    public virtual void ExitRoomRequest() { }
}
