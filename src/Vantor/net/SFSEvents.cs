/*
 * Holds three observable events in HostLocal slots, each with a factory that builds and names its
 * event, so subscribers need no reference to the connection object. SFSManager fires the
 * room-variable event while handling server events.
 */
using DervinUtil;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>What the connection tells other parts: a changed room variable, a joined room, a completed login.</summary>
public static class SFSEvents
{
    /// <summary>
    /// Fired once per changed name found in the last joined room; names without a variable there
    /// are skipped.
    /// </summary>
    public static MyObservableEvent<RoomVariable> RoomVariableUpdate { get => RoomVariableUpdateSlot.Value; set => RoomVariableUpdateSlot.Value = value; }
    private static readonly HostLocal<MyObservableEvent<RoomVariable>> RoomVariableUpdateSlot = new(() => new("SFSEvents_RoomVariableUpdate"));

    public static MyObservableEvent<ServerRoom> RoomJoin { get => RoomJoinSlot.Value; set => RoomJoinSlot.Value = value; }
    private static readonly HostLocal<MyObservableEvent<ServerRoom>> RoomJoinSlot = new(() => new("SFSEvents_RoomJoin"));

    public static MyObservableEvent OnLogin { get => OnLoginSlot.Value; set => OnLoginSlot.Value = value; }
    private static readonly HostLocal<MyObservableEvent> OnLoginSlot = new(() => new("SFSEvents_OnLogin"));
}
