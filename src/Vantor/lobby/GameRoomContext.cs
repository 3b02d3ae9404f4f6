using DervinUtil;
using Engine;
namespace Vantor.Zolt;

/// <summary>
/// The small shared state of the private room that its screen, its seats, the invite panel and
/// the friends protocol read and write, and the two team-texture switches the board reads.
/// </summary>
public static class GameRoomContext
{
    /// <summary>Paint teammates' territories with their team texture; true from the start.</summary>
    public static MyObservableEvent<bool> PaintAllyTeamTexture => PaintAllyTeamTextureSlot.Value;
    private static readonly HostLocal<MyObservableEvent<bool>> PaintAllyTeamTextureSlot = new(() =>
    {
        var e = new MyObservableEvent<bool>("GameRoomContext_PaintAllyTeamTexture");
        e.FireEvent(true);
        return e;
    });

    /// <summary>Paint opponents' territories with their team texture; never fired, so false.</summary>
    public static MyObservableEvent<bool> PaintEnemyTeamTexture => PaintEnemyTeamTextureSlot.Value;
    private static readonly HostLocal<MyObservableEvent<bool>> PaintEnemyTeamTextureSlot = new(() => new MyObservableEvent<bool>("GameRoomContext_PaintEnemyTeamTexture"));

    public static bool IsOwner { get => IsOwnerSlot.Value; set => IsOwnerSlot.Value = value; }
    private static readonly HostLocal<bool> IsOwnerSlot = new();

    /// <summary>The room variable "owner"; -1 for a room without one.</summary>
    public static int RoomOwnerId { get => RoomOwnerIdSlot.Value; set => RoomOwnerIdSlot.Value = value; }
    private static readonly HostLocal<int> RoomOwnerIdSlot = new();

    public static int LastSlotClickedId { get => LastSlotClickedIdSlot.Value; set => LastSlotClickedIdSlot.Value = value; }
    private static readonly HostLocal<int> LastSlotClickedIdSlot = new();

    public static bool LastSlotIsSpectator { get => LastSlotIsSpectatorSlot.Value; set => LastSlotIsSpectatorSlot.Value = value; }
    private static readonly HostLocal<bool> LastSlotIsSpectatorSlot = new();

    /// <summary>The owner has yet to take a seat: an empty seat's click places the owner.</summary>
    public static bool HasToSetupOwner { get => HasToSetupOwnerSlot.Value; set => HasToSetupOwnerSlot.Value = value; }
    private static readonly HostLocal<bool> HasToSetupOwnerSlot = new();

    /// <summary>What the invite panel's "add" does with a friend's name, set by the owner's room; none elsewhere.</summary>
    public static Func<string, bool>? AddFriendRedirect { get => AddFriendRedirectSlot.Value; set => AddFriendRedirectSlot.Value = value; }
    private static readonly HostLocal<Func<string, bool>?> AddFriendRedirectSlot = new();

    /// <summary>The colour id of each player seat, by seat index.</summary>
    public static List<int> colors { get => colorsSlot.Value; set => colorsSlot.Value = value; }
    private static readonly HostLocal<List<int>> colorsSlot = new(() => new List<int>());

    public static void SetAddFriendRedirect(Func<string, bool>? redirect) => AddFriendRedirect = redirect;

    /// <summary>
    /// The room fields from a private room as it is joined: the owner's id from "owner" (-1 without
    /// one), whether the local player owns it and must take a seat, and the seat colours of
    /// "RV_COLORS". The screen sets the add-friend redirect itself.
    /// </summary>
    public static void SetRoom(Multiplayer.ServerRoom? room)
    {
        RoomOwnerId = room?.GetVariable("owner") is { } owner && owner.TryGetInt(out int id) ? id : -1;
        IsOwner = RoomOwnerId == Globals.playerIdVantorGames;
        HasToSetupOwner = IsOwner;
        colors = room?.GetVariable("RV_COLORS") is { } c && c.TryGetObject(out var o) ? o.GetIntArray("indexes").ToList() : new List<int>();
    }

    /// <summary>The room screen is gone: the invite panel's "add" invites straight away again.</summary>
    public static void ClearRoom() => AddFriendRedirect = null;
}
