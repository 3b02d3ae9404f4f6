using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// The class of the live connection: every event and reply goes first to the friends
/// controller, then to the match layer, then to the lobby's stage, then to the lobby layer below.
/// </summary>
public partial class ZoltSFS : VantorSFS, IConnectionStage
{
    /// <summary>The main menu's header, bound when a menu header registers.</summary>
    public Header? header;

    protected override void Awake()
    {
        base.Awake();
        SetStage(ConnectionStage.Friends, LobbySession.FriendsStage);
        SetStage(ConnectionStage.Match, this);
        SetStage(ConnectionStage.Lobby, new LobbyReplies(this));
    }

    bool IConnectionStage.OnEvent(string type, IReadOnlyDictionary<string, object?> data) => HandleMatchEvent(type, data);

    bool IConnectionStage.OnCommand(string cmd, SFSObject parameters) => HandleMatchCommand(cmd, parameters);

    void IConnectionStage.AfterEvent(string type, IReadOnlyDictionary<string, object?> data)
    {
        if (type == "connectionLost") AfterConnectionLost();
    }

    /// <summary>The current map's colour of that id; white when the map has none.</summary>
    public override Color GetColor(int colorId) => ZoltColor.Get(colorId)?.color ?? Color.White;
}
