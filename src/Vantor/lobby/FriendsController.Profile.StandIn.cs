namespace Vantor;

// The friend requests the profile popup sends; the buddy list's owner builds them.
public partial class FriendsController
{
    [StandIn("whether a player is a friend: never")]
    public bool IsFriend(int idVantor) => false;

    [StandIn("the add request: nothing is sent")]
    public void AddRequest(string name) { }

    [StandIn("the remove request: nothing is sent")]
    public void RemoveRequest(string name) { }
}
