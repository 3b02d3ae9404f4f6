using Engine;
using Multiplayer;

namespace Vantor;

/// <summary>
/// Friends and game invitations over the game server, bound to the live connection. It sees
/// every event and every reply before the other layers.
/// </summary>
public partial class FriendsController
{
    public const string InGameVariable = "inGame";
    public const string GameVariable = "game";
    public const string VersionVariable = "UV_V";
    public const int ProtocolVersion = 1;

    public static FriendsController? SINGLETON { get => SINGLETONSlot.Value; set => SINGLETONSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> SINGLETONSlot = new();

    public FriendsController(VantorSFS connection)
    {
        Connection = connection ?? throw new ArgumentNullException(nameof(connection));
        SINGLETON = this;
    }

    public VantorSFS Connection { get; }

    /// <summary>False while a game-invitation popup waits for an answer.</summary>
    public bool Aswered { get; set; } = true;

    /// <summary>The "inGame" value last asked for, sent or not.</summary>
    public bool InGame { get; private set; }

    /// <summary>Friend requests this player sent, by the other player's id; replaced by every "init".</summary>
    public Dictionary<int, SFSObject> invitesSent { get; private set; } = new();

    /// <summary>Friend requests this player received, by the other player's id; replaced by every "init".</summary>
    public Dictionary<int, SFSObject> invitesReceived { get; private set; } = new();

    /// <summary>The buddy list or the request maps changed.</summary>
    public event Action? OnBuddyListUpdate;

    /// <summary>
    /// Sets the own buddy variable "inGame" when the value changes and the connection stands;
    /// else only remembers it, and the next buddy-list init carries it.
    /// </summary>
    public void SetInGameRequest(bool inGame)
    {
        if (InGame == inGame) return;
        InGame = inGame;
        if (Connection.sfs is not { IsConnected: true } client) return;
        client.SetBuddyVariables(new[] { new BuddyVariable(InGameVariable, inGame) });
    }

    /// <summary>Sees every game-server event first.</summary>
    public virtual void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        var client = Connection.sfs;
        switch (type)
        {
            case "login":
                client?.InitBuddyList();
                break;
            case "buddyListInit":
                OnBuddyListUpdate?.Invoke();
                if (client is { IsConnected: true })
                {
                    client.SetBuddyVariables(new[]
                    {
                        new BuddyVariable(GameVariable, SFS.GameName),
                        new BuddyVariable(InGameVariable, InGame),
                        new BuddyVariable(VersionVariable, ProtocolVersion),
                    });
                }
                break;
        }
    }

    /// <summary>Sees every extension reply first.</summary>
    public virtual void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        if (cmd != "init") return;
        invitesSent = ReadRequests(parameters, "s", "sentList");
        invitesReceived = ReadRequests(parameters, "r", "receivedList");
        OnBuddyListUpdate?.Invoke();
        SceneObject.FindFirstObjectByType<MainMenuHomeController>()?.OnSFSResponse();
    }

    private static Dictionary<int, SFSObject> ReadRequests(SFSObject parameters, string key, string name)
    {
        var map = new Dictionary<int, SFSObject>();
        if (!parameters.TryGetArray(key, out var list))
        {
            DebugablePrimitive.log("[FriendsSFS.OnExtensionResponse.init] A " + name + " que veio do server está nula", nameof(OnExtensionResponse));
            return map;
        }
        foreach (var entry in list.Objects()) map[entry.GetInt("i")] = entry;
        return map;
    }
}
