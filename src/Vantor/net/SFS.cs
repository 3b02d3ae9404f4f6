using Engine;
using Vantor.Zolt;

namespace Vantor;

public static partial class SFS
{
    /// <summary>The live game-server connection object; absent until the first connection.</summary>
    public static SFSManager? Vantor { get => VantorSlot.Value; set => VantorSlot.Value = value; }
    private static readonly HostLocal<SFSManager?> VantorSlot = new();

    /// <summary>The friends controller bound to the live connection.</summary>
    public static FriendsController? Friends { get => FriendsSlot.Value; set => FriendsSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> FriendsSlot = new();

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
