using Engine;

namespace Vantor;

// The least of the connection layer that the foundation reaches for. The network code grows
// these types in its own partial files.

public partial class VersionController
{
    /// <summary>The API address the version check tries first; a setting of the build.</summary>
    public static string URL_INICIAL { get => URL_INICIALSlot.Value; set => URL_INICIALSlot.Value = value; }
    private static readonly HostLocal<string> URL_INICIALSlot = new(() => "https://api.vantor.invalid/api/");
}

public partial class SFSManager : MyDebugableComponent
{
    /// <summary>Asks the game server to join a clan's chat. Nothing to send before a connection exists.</summary>
    public virtual void RequestToEnterClanChat(string clanId) { }

    /// <summary>Stops the ping and drops the client; the object stays until its scene object goes.</summary>
    public virtual void Disconnect() { }
}

public static partial class SFS
{
    /// <summary>The live game-server connection object; absent until the first connection.</summary>
    public static SFSManager? Vantor { get => VantorSlot.Value; set => VantorSlot.Value = value; }
    private static readonly HostLocal<SFSManager?> VantorSlot = new();

    /// <summary>The friends controller bound to the live connection.</summary>
    public static FriendsController? Friends { get => FriendsSlot.Value; set => FriendsSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> FriendsSlot = new();

}

/// <summary>The friends list of the live connection; the lobby code builds it.</summary>
public partial class FriendsController;

/// <summary>
/// The REST client. Until the web-API code exists there is no request to send, and every
/// request reports failure (a null reply), which callers already handle.
/// </summary>
public partial class ServerManager : Singleton<ServerManager>
{
    public const string ObjectName = "ManagerServer";

    /// <summary>The one REST client; its object "ManagerServer" is made on first use and kept across scenes.</summary>
    public static ServerManager instance
    {
        get
        {
            var found = SINGLETON;
            if (found.Exists()) return found;
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<ServerManager>();
        }
    }

    /// <summary>Asks for the inventory texts; the callback gets the reply text, or null when the request failed.</summary>
    public virtual void GetInventory(int version, Action<string?> callback) => callback(null);
}

/// <summary>Watches the network for the scene changer; absent until the connection code places one.</summary>
public partial class ConnectionChecker : MyDebugableComponent
{
    /// <summary>Starts the network probe for a scene; nothing when no checker exists.</summary>
    public static void CheckConnection(string sceneName)
    {
        var checker = SceneObject.FindFirstObjectByType<ConnectionChecker>();
        if (!checker.Exists()) return;
        checker.Probe(sceneName);
    }

    protected virtual void Probe(string sceneName) { }
}

public partial class ReadyChecker
{
    /// <summary>The language manager has loaded its texts.</summary>
    public static bool languageManager { get => languageManagerSlot.Value; set => languageManagerSlot.Value = value; }
    private static readonly HostLocal<bool> languageManagerSlot = new();

    /// <summary>The ads manager has started.</summary>
    public static bool adsManager { get => adsManagerSlot.Value; set => adsManagerSlot.Value = value; }
    private static readonly HostLocal<bool> adsManagerSlot = new();

}
