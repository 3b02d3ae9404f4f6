using Engine;
using Multiplayer;

namespace Vantor;

public static partial class GlobalsClan
{
    /// <summary>The joined clan chat room; clan chat messages go to it. None before one is joined.</summary>
    public static ServerRoom? ChatRoom { get => ChatRoomSlot.Value; set => ChatRoomSlot.Value = value; }
    private static readonly HostLocal<ServerRoom?> ChatRoomSlot = new();
}
