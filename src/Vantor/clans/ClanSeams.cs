using Engine;
namespace Vantor;

// The least of the clan subsystem that the global player state calls at login and logout.
// The clan code grows these types in its own partial files.

/// <summary>The player's clan in the legacy clan interface; Id -1 means none.</summary>
public partial class Cla
{
    public long Id = -1;
    public int IdEscudo;
    public string Nome = "";
    public string Tag = "";
    public int MembersAmount;
}

/// <summary>The player's legacy clan status in the user record.</summary>
public partial class UsuarioCla
{
    public const int StatusWaiting = 1;
    public const int StatusMember = 2;
    public const int StatusInvited = 4;

    public long Id;
    public string Nome = "";
    public string Tag = "";
    public int IdEscudo;
    /// <summary>1 or 4: waiting for approval; 2: member.</summary>
    public int IdStatus;
    public int MembersAmount;
}

/// <summary>The clan state of the logged-in player.</summary>
public static partial class GlobalsClan
{
    /// <summary>Applies the clan part of the login reply. Nothing of it is held before the clan screens exist.</summary>
    public static void SetConfigData(Usuario.UsuarioVantorLogin reply) => ArgumentNullException.ThrowIfNull(reply);

    /// <summary>Resets the logged-in player's clan state.</summary>
    public static void Clear() { }
}

/// <summary>The clan service of the REST path.</summary>
public partial class ClanService
{
    /// <summary>Drops the service's caches at logout.</summary>
    public static void Logout() { }
}

/// <summary>A member record of the newer clan back end.</summary>
public partial class ClanV2MemberDTO;

/// <summary>A clan request or invitation of the player.</summary>
public partial class ClanRequestDTO;

/// <summary>Answers the screens common to both clan back ends.</summary>
public partial interface IClanResolver<T>;

/// <summary>The resolver of the clan service.</summary>
public partial class OldClanResolver : DebugablePrimitive, IClanResolver<ClanV2MemberDTO>
{
    /// <summary>The player's pending requests and invitations as first loaded; null until then.</summary>
    public List<ClanRequestDTO>? ClanRequestsResponse;
}

/// <summary>Chooses the clan back end once per process.</summary>
public static partial class ClanBridge
{
    public static IClanResolver<ClanV2MemberDTO>? Resolver { get => ResolverSlot.Value; set => ResolverSlot.Value = value; }
    private static readonly HostLocal<IClanResolver<ClanV2MemberDTO>?> ResolverSlot = new();

}
