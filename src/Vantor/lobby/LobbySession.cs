using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The online session: the one game-server connection with its friends controller, made and dropped together.</summary>
public static class LobbySession
{
    /// <summary>Makes and connects the live connection (name, host, port, web port, zone): the match's own kind, set at start-up.</summary>
    public static Func<string, string, int, int, string, VantorSFS> Connect { get; set; } = (_, _, _, _, _) => throw new InvalidOperationException("no connection kind joined");

    /// <summary>The friends controller bound to the live connection.</summary>
    public static FriendsController? Friends { get => FriendsSlot.Value; set => FriendsSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> FriendsSlot = new();

    /// <summary>
    /// Creates the one connection from the downloaded configuration and its friends controller;
    /// nothing while one exists, and nothing without a configuration.
    /// </summary>
    public static void CreateAndConnect()
    {
        if (SFS.Vantor.Exists()) return;
        if (VersionController.versionConfig is not { } config)
        {
            DebugablePrimitive.error("no downloaded configuration: no game-server connection");
            return;
        }
        var connection = SFS.Vantor = Connect(SFS.GameName, config.serverIp ?? "", config.serverPort, config.serverPortWebGl, config.zoneName ?? "");
        Friends = new FriendsController(connection);
    }

    /// <summary>
    /// Drops the game-server connection and the logged-in state, then shows the mode choice
    /// (kept out of the history, with the network check).
    /// Without a connection (an offline match) the global state is cleared all the same.
    /// </summary>
    public static void DisconnectAndGoToLogin()
    {
        if (SFS.Vantor.Exists()) Globals.Disconnect();
        else
        {
            Globals.Clear();
            Globals.DetachMatchServer?.Invoke();
            ClanService.Logout();
            Friends = null;
        }
        SceneManager.instance.ChangeScene(ChooseModeScene.Name, false, true);
    }

    /// <summary>The friends stage of the connection: whichever controller is live sees every event and reply first, and consumes none.</summary>
    public static readonly IConnectionStage FriendsStage = new LiveFriends();

    private sealed class LiveFriends : IConnectionStage
    {
        public bool OnEvent(string type, IReadOnlyDictionary<string, object?> data)
        {
            Friends?.OnEventResponse(type, data);
            return false;
        }

        public bool OnCommand(string cmd, SFSObject parameters)
        {
            Friends?.OnExtensionResponse(cmd, parameters);
            return false;
        }
    }
}
