namespace Vantor;

/// <summary>The private room's sliding panel of online friends to invite into a seat.</summary>
public partial class PanelFriendsPlay : MyDebugableComponent
{
    [StandIn("the panel's open state: never open")]
    public bool IsOpen => false;

    [StandIn("sliding the friends panel open")]
    public void OnClickArrow() => log("the friends panel is not built yet");
}
