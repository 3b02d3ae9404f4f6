using Vantor;

/// <summary>The clan service of the REST path.</summary>
public partial class ClanService
{
    /// <summary>Drops the service's caches at logout.</summary>
    [StandIn("dropping the clan service's caches")]
    public static void Logout() { }
}

public partial class ClanService
{
    /// <summary>The player's pending clan requests; none until the clan service exists.</summary>
    [StandIn("the player's clan requests")]
    public static List<ClanRequestDTO>? UserRequests => null;

    /// <summary>The player's clan; none until the clan service exists.</summary>
    [StandIn("the player's clan")]
    public static object? UserClan => null;
}
