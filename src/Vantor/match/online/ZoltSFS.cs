using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// The class of the live connection: every event and reply goes first to the friends
/// controller, then to the match layer, then to the lobby layer below.
/// </summary>
public partial class ZoltSFS : VantorSFS
{
    public override void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        SFS.Friends?.OnEventResponse(type, data);
        if (HandleMatchEvent(type, data)) return;
        base.OnEventResponse(type, data);
        if (type == "connectionLost") AfterConnectionLost();
    }

    public override void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        parameters ??= SFSObject.NewInstance();
        SFS.Friends?.OnExtensionResponse(cmd, parameters);
        if (HandleMatchCommand(cmd, parameters)) return;
        base.OnExtensionResponse(cmd, parameters);
    }

    /// <summary>The current map's colour of that id; white when the map has none.</summary>
    public override Color GetColor(int colorId) => ZoltColor.Get(colorId)?.color ?? Color.White;
}
