using Engine;

namespace Vantor;

public static partial class SFS
{
    /// <summary>Drops the game-server connection and shows the mode choice.</summary>
    public static void DisconnectAndGoToLogin()
    {
        if (Vantor.Exists()) Vantor.Disconnect();
        SceneManager.instance.ChangeScene(ChooseModeScene.Name, true, false);
    }
}

public partial class SFSManager
{
    /// <summary>Asks the game server to leave the current room; nothing to send without a connection.</summary>
    public virtual void ExitRoomRequest() { }
}
