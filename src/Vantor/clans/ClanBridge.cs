namespace Vantor;

/// <summary>Chooses the clan back end once per process.</summary>
public static partial class ClanBridge
{
    public static IClanResolver<ClanV2MemberDTO>? Resolver { get; set; }

    static ClanBridge() => StaticReset.Register(() => Resolver = null);
}
