namespace Vantor;

/// <summary>The resolver of the clan service.</summary>
[StandIn("the clan service's resolver: it only holds the cached requests")]
public partial class OldClanResolver : DebugablePrimitive, IClanResolver<ClanV2MemberDTO>
{
    /// <summary>The player's pending requests and invitations as first loaded; null until then.</summary>
    public List<ClanRequestDTO>? ClanRequestsResponse;
}
