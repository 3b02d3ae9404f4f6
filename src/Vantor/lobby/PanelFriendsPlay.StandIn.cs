namespace Vantor;

/// <summary>The private room's sliding panel of online friends to invite into a seat.</summary>
public partial class PanelFriendsPlay : MyDebugableComponent
{
    [StandIn("the panel's open state: never open")]
    public bool IsOpen => false;

    [StandIn("sliding the friends panel open")]
    public void OnClickArrow() => log("the friends panel is not built yet");

    /// <summary>Times the list was asked to refresh.</summary>
    [StandIn("refreshing the online friends list: only counted")]
    public int Refreshes { get; private set; }

    [StandIn("refreshing the online friends list: only counted")]
    public void UpdateFriendList() => Refreshes++;

    /// <summary>Whether a friend may be offered for a seat; none offers everyone.</summary>
    [StandIn("the filter is kept; no list uses it yet")]
    public Func<string, bool>? CanAcceptPlayer { get; set; }

    [StandIn("closing the friends panel")]
    public void Close() { }

    [StandIn("the waiting mark of an invited friend")]
    public void UpdatePlayerRequest(int idVantor) { }
}
