using Vantor;

// Records of the clan service, the default clan back end.

/// <summary>A clan's full profile.</summary>
public class ClanDTO
{
    public BaseClanDTO? Clan;
    /// <summary>Squads; carried, not used.</summary>
    public List<BaseClanDTO>? SubClans;
    public List<ClanRequestDTO>? Requests;
    public List<ClanMemberDTO>? Members;
    /// <summary>Every item the clan owns.</summary>
    public List<ClanInventoryItemDTO>? Inventory;
}

public class ClanMemberDTO
{
    /// <summary>The membership's identifier.</summary>
    public string? Id;
    public string? ClanId;
    public BasicUserDTO? User;
    public ZoltTypes.ClanRoles Role;
}

/// <summary>An invitation or a join request of the clan service.</summary>
public class ClanRequestDTO
{
    /// <summary>Sent back to answer the request.</summary>
    public string? Id;
    public string? ClanId;
    public ZoltTypes.ClanRequestType Type;
    public ZoltTypes.ClanRequestStatus Status;
    /// <summary>The invited or asking player.</summary>
    public BasicUserDTO? User;
}
