using Engine;
using Multiplayer;

namespace Vantor;

/// <summary>
/// The public-message side of the lobby layer that the match chat uses. Until the connection
/// exists nothing arrives and a sent message goes nowhere.
/// </summary>
public partial class VantorSFS : SFSManager
{
    /// <summary>A public message of the joined room: sender, the sender's player colour, text.</summary>
    [StandIn("public messages as an event of the live connection")]
    public static event Action<SFSUser?, Color, string>? OnPublicMessage { add => OnPublicMessageSlot.Value += value; remove => OnPublicMessageSlot.Value -= value; }
    private static readonly HostLocal<Action<SFSUser?, Color, string>?> OnPublicMessageSlot = new();

    [StandIn("sending a public message to the room")]
    public static void PublicMessageRequest(string message) => SentPublicMessages.Add(message);

    /// <summary>Every public message handed over for the room, in order, until the connection sends them.</summary>
    [StandIn("sending a public message to the room: messages are only kept")]
    public static List<string> SentPublicMessages => SentPublicMessagesSlot.Value;
    private static readonly HostLocal<List<string>> SentPublicMessagesSlot = new(() => new());

    /// <summary>Where the connection hands a received public message to its listeners.</summary>
    [StandIn("receiving public messages from the room")]
    public static void FirePublicMessage(SFSUser? sender, Color color, string message) => OnPublicMessageSlot.Value?.Invoke(sender, color, message);

}
