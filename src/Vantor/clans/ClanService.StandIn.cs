using Vantor;

/// <summary>The clan service of the REST path.</summary>
public partial class ClanService
{
    /// <summary>Drops the service's caches at logout.</summary>
    [StandIn("dropping the clan service's caches")]
    public static void Logout() { }
}
