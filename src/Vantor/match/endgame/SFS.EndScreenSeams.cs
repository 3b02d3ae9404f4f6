namespace Vantor;

/// <summary>The way out of a match to the mode choice; the connection code owns it.</summary>
public static partial class SFS
{
    /// <summary>Logs out of the game server (nothing when not connected) and goes to the mode choice.</summary>
    public static void DisconnectAndGoToLogin()
    {
        Globals.Disconnect();
        SceneManager.instance.ChangeScene(SceneKeys.ChooseMode.ToString(), false, true);
    }
}
