using Vantor;

public sealed partial class TmpScript
{
    /// <summary>The path of the one friends-to-play panel, or null when there is none.</summary>
    [StandIn("the friends-to-play panel: there is none to find")]
    private static string? FriendsPanelPath() => null;
}
