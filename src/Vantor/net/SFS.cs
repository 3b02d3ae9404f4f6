using Engine;
using Vantor.Zolt;

namespace Vantor;

public static partial class SFS
{
    public const string GameName = "Zolt";

    /// <summary>The live game-server connection object (a match-layer connection); absent until the first connection.</summary>
    public static VantorSFS? Vantor { get => VantorSlot.Value; set => VantorSlot.Value = value; }
    private static readonly HostLocal<VantorSFS?> VantorSlot = new();

    /// <summary>The friends controller bound to the live connection.</summary>
    public static FriendsController? Friends { get => FriendsSlot.Value; set => FriendsSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> FriendsSlot = new();

    /// <summary>
    /// Creates the one connection from the downloaded configuration and its friends controller;
    /// nothing while one exists, and nothing without a configuration.
    /// </summary>
    public static void CreateAndConnect()
    {
        if (Vantor.Exists()) return;
        if (VersionController.versionConfig is not { } config)
        {
            DebugablePrimitive.error("no downloaded configuration: no game-server connection");
            return;
        }
        Vantor = SFSManager.CreateAndConnect<ZoltSFS>(GameName, config.serverIp ?? "", config.serverPort, config.serverPortWebGl, config.zoneName ?? "");
        Friends = new FriendsController(Vantor);
    }

    /// <summary>
    /// Drops the game-server connection and the logged-in state, then shows the mode choice
    /// (kept out of the history, with the network check).
    /// Without a connection (an offline match) the global state is cleared all the same.
    /// </summary>
    public static void DisconnectAndGoToLogin()
    {
        if (Vantor.Exists()) Globals.Disconnect();
        else
        {
            Globals.Clear();
            Globals.DetachMatchServer?.Invoke();
            ClanService.Logout();
            Friends = null;
        }
        SceneManager.instance.ChangeScene(ChooseModeScene.Name, false, true);
    }
}
