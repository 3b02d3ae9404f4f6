namespace Vantor;

/// <summary>A clan as the screens common to both back ends see it.</summary>
public interface IClan<T>
{
    string GetName();
    string GetTag();
    string GetMotto();
    string GetMotd();
    int GetBadge();
    void SetBadge(int badge);
    List<T> GetMembers();
    void SetMember(List<T> members);
    /// <summary>False when no role lies one step down; the role is then kept.</summary>
    bool HandleDemote(T member);
    /// <summary>False when no role lies one step up; the role is then kept.</summary>
    bool HandlePromote(T member);
    void HandleKick(T member);
}

/// <summary>A clan member's rank.</summary>
public interface IMember
{
    ClanV2Roles? GetRole();
}

/// <summary>A user shown in a clan list.</summary>
public interface IUser
{
    string GetName();
    string GetAvatar();
    bool IsVip();
    int GetPatent();
    int GetFrame();
    int GetId();
}
