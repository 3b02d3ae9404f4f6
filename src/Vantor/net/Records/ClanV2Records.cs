using Vantor;

// Records of the clan action set.

/// <summary>A clan of the action set: the login reply's ClanV2, the action set's replies and its creation body.</summary>
public class ClanV2DTO : IClan<ClanV2MemberDTO>
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public string Motto { get; set; } = "";
    public string Motd { get; set; } = "";
    /// <summary>The badge catalogue's id.</summary>
    public int IdAvatar { get; set; }
    public List<ClanV2MemberDTO> Members { get; set; } = new();

    // The role list and the member screens live with the clans; start-up joins them.
    private static Func<List<ClanV2Roles>?> roles = () => null;
    private static Action membersChanged = () => { };

    /// <summary>Sets where the calling host's role list is found and who hears that a member was removed.</summary>
    public static void JoinClans(Func<List<ClanV2Roles>?> roleList, Action onMembersChanged)
    {
        roles = roleList ?? throw new ArgumentNullException(nameof(roleList));
        membersChanged = onMembersChanged ?? throw new ArgumentNullException(nameof(onMembersChanged));
    }

    public string GetName() => Name ?? "";
    public string GetTag() => Tag ?? "";
    public string GetMotto() => Motto ?? "";
    public string GetMotd() => Motd ?? "";
    public int GetBadge() => IdAvatar;
    public void SetBadge(int badge) => IdAvatar = badge;
    public List<ClanV2MemberDTO> GetMembers() => Members ??= new();
    public void SetMember(List<ClanV2MemberDTO> members) => Members = members ?? new();

    /// <summary>Gives the member the role one authority step down; false, the role kept, when there is none.</summary>
    public bool HandleDemote(ClanV2MemberDTO member) => MoveRole(member, +1);

    /// <summary>Gives the member the role one authority step up; false, the role kept, when there is none.</summary>
    public bool HandlePromote(ClanV2MemberDTO member) => MoveRole(member, -1);

    /// <summary>Removes the member record (by identity) and tells the member screens, also when it was not listed.</summary>
    public void HandleKick(ClanV2MemberDTO member)
    {
        var members = GetMembers();
        int at = members.FindIndex(m => ReferenceEquals(m, member));
        if (at >= 0) members.RemoveAt(at);
        membersChanged();
    }

    // A smaller authority is a higher rank; the new role is the shared record of the role list.
    private static bool MoveRole(ClanV2MemberDTO member, int step)
    {
        ArgumentNullException.ThrowIfNull(member);
        var current = member.Role;
        if (current is null || roles() is not { } list) return false;
        var next = list.FirstOrDefault(r => r is not null && r.authority == current.authority + step);
        if (next is null) return false;
        member.Role = next;
        return true;
    }
}

/// <summary>A member of an action-set clan, as the member lists and the player card draw it.</summary>
public class ClanV2MemberDTO : IMember, IUser
{
    public BasicUserDTO? User { get; set; }
    public ClanV2Roles? Role { get; set; }

    public ClanV2Roles? GetRole() => Role;
    public string GetName() => User?.Username ?? "";
    public string GetAvatar() => User?.Avatar ?? "";
    public bool IsVip() => User?.VIP ?? false;
    public int GetPatent() => User?.Patent ?? 0;
    public int GetFrame() => User?.FrameId ?? 0;
    public int GetId() => User?.UserId ?? 0;
}

/// <summary>One role of the action set as the server describes it; a smaller <see cref="authority"/> is a higher rank.</summary>
public class ClanV2Roles
{
    public ClanV2RolesType Type;
    public int authority;
    public bool can_recruit;
    public bool can_be_promoted;
    public bool can_be_demoted;
}

/// <summary>Role kinds of the clan action set; its ranks are ordered by <see cref="ClanV2Roles.authority"/>, not by these numbers.</summary>
public enum ClanV2RolesType
{
    None = 0,
    Lider = 1,
    ViceLeader = 2,
    Membro = 3,
    Recruta = 4,
    AltoEscalao = 5,
}
