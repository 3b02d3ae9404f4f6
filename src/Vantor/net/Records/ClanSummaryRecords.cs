using Vantor;

// The clan service's clan summary, which the login reply carries.

/// <summary>A clan's summary: the login reply's clan, search results, ranking rows.</summary>
public class BaseClanDTO : IClan<ClanV2MemberDTO>
{
    /// <summary>Compared as an ordinal string.</summary>
    public string? Id;
    public ZoltTypes.ClanTypes Type;
    public string? Name;
    public string? Tag;
    public string? Motto;
    public string? Motd;
    public int Level;
    /// <summary>The items in use; the first is the clan badge.</summary>
    public List<ClanInventoryItemDTO>? ActiveInventory;
    public decimal ZoltCoins;
    public BasicUserDTO? Creator;

    public string GetName() => Name ?? "";
    public string GetTag() => Tag ?? "";
    public string GetMotto() => Motto ?? "";
    public string GetMotd() => Motd ?? "";
    /// <summary>This back end draws its badge from <see cref="ActiveInventory"/>; through the common view it is always 1.</summary>
    public int GetBadge() => 1;
    public void SetBadge(int badge) { }

    // The action set's member screens remove themselves on this back end, so these are never reached.
    public List<ClanV2MemberDTO> GetMembers() => throw new NotImplementedException("the clan service's members are ClanMemberDTO records");
    public void SetMember(List<ClanV2MemberDTO> members) => throw new NotImplementedException("the clan service's members are ClanMemberDTO records");
    public bool HandleDemote(ClanV2MemberDTO member) => throw new NotImplementedException("the clan service demotes on the server");
    public bool HandlePromote(ClanV2MemberDTO member) => throw new NotImplementedException("the clan service promotes on the server");
    public void HandleKick(ClanV2MemberDTO member) => throw new NotImplementedException("the clan service dismisses on the server");
}
