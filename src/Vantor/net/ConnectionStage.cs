using Multiplayer;

namespace Vantor;

/// <summary>The stages of the live connection, in the order every event and reply meets them, before the lobby layer's own handling and the base.</summary>
public enum ConnectionStage
{
    Friends,
    Match,
    Lobby,
}

/// <summary>
/// A feature's part of the live connection. A stage that returns true has consumed the event or
/// the reply: no later stage and no layer below sees it.
/// </summary>
public interface IConnectionStage
{
    bool OnEvent(string type, IReadOnlyDictionary<string, object?> data) => false;

    bool OnCommand(string cmd, SFSObject parameters) => false;

    /// <summary>An event that no stage consumed, once the lobby layer and the base have handled it.</summary>
    void AfterEvent(string type, IReadOnlyDictionary<string, object?> data) { }
}
