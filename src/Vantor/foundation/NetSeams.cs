using Engine;

namespace Vantor;

// The least of the connection layer that the foundation reaches for. The network code grows
// these types in its own partial files.

public partial class VersionController
{
    /// <summary>The API address the version check tries first; a setting of the build.</summary>
    public static string URL_INICIAL = "https://api.vantor.invalid/api/";
}

public partial class SFSManager : MyDebugableComponent
{
    /// <summary>Asks the game server to join a clan's chat. Nothing to send before a connection exists.</summary>
    public virtual void RequestToEnterClanChat(string clanId) { }
}

public static partial class SFS
{
    /// <summary>The live game-server connection object; absent until the first connection.</summary>
    public static SFSManager? Vantor;

    static SFS() => StaticReset.Register(() => Vantor = null);
}

public partial class ReadyChecker
{
    /// <summary>The language manager has loaded its texts.</summary>
    public static bool languageManager;

    static ReadyChecker() => StaticReset.Register(() => languageManager = false);
}
