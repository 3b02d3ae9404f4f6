using Multiplayer;

namespace Vantor.Zolt;

public partial class ZoltSFS
{
    /// <summary>The match layer's share of an event; true when it consumed it.</summary>
    [StandIn("the match layer's events: it consumes none")]
    protected virtual bool HandleMatchEvent(string type, IReadOnlyDictionary<string, object?> data) => false;

    /// <summary>The match layer's share of a reply; true when it consumed it.</summary>
    [StandIn("the match commands: it consumes none")]
    protected virtual bool HandleMatchCommand(string cmd, SFSObject parameters) => false;
}
