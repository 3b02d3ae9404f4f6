using Engine;
namespace Vantor;

/// <summary>Chooses the clan back end once per process.</summary>
public static partial class ClanBridge
{
    public static IClanResolver<ClanV2MemberDTO>? Resolver { get => ResolverSlot.Value; set => ResolverSlot.Value = value; }
    private static readonly HostLocal<IClanResolver<ClanV2MemberDTO>?> ResolverSlot = new();

}
