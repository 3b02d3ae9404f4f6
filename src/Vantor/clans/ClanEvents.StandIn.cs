using Engine;

namespace Vantor;

/// <summary>The observable clan changes the menus follow.</summary>
[StandIn("the clan events' payloads and their senders (the clan service fires nothing yet)")]
public static class ClanEvents
{
    /// <summary>The player's clan changed.</summary>
    public static event Action? ClanUpdate { add => ClanUpdateSlot.Value += value; remove => ClanUpdateSlot.Value -= value; }
    private static readonly HostLocal<Action?> ClanUpdateSlot = new();

    /// <summary>The player's clan invitations or own join requests changed.</summary>
    public static event Action? UserClanRequestUpdate { add => UserClanRequestUpdateSlot.Value += value; remove => UserClanRequestUpdateSlot.Value -= value; }
    private static readonly HostLocal<Action?> UserClanRequestUpdateSlot = new();

    public static void FireClanUpdate() => ClanUpdateSlot.Value?.Invoke();
    public static void FireUserClanRequestUpdate() => UserClanRequestUpdateSlot.Value?.Invoke();
}
