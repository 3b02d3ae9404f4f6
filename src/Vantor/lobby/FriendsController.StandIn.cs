using Multiplayer;

namespace Vantor;

/// <summary>The friends list of the live connection.</summary>
public partial class FriendsController
{
    /// <summary>The logged-in user's buddies.</summary>
    [StandIn("the buddy list: always empty")]
    public List<object> BuddyList { get; } = new();

    [StandIn("refreshing the friend views")]
    public virtual void UpdateList() { }

    /// <summary>A buddy variable's value; none when it cannot be read.</summary>
    [StandIn("reading a buddy variable: always none")]
    public virtual object? GetVar(object buddy, string name) => null;
}
