namespace Vantor;

/// <summary>Answers the screens common to both clan back ends.</summary>
[StandIn("the clan back end's operations")]
public partial interface IClanResolver<T>
{
    /// <summary>Shows the player's clan on a badge.</summary>
    [StandIn("the player's clan badge: no clan until the clan service exists")]
    void ConfigureBadge(ClanBadgeController? badge)
    {
        if (badge is not null) badge.SetNoClan();
    }

    /// <summary>Whether the player has clan invitations or join requests to look at.</summary>
    [StandIn("the clan requests: none, without a request, until the clan service exists")]
    Task<bool> CheckRequests() => Task.FromResult(false);
}
