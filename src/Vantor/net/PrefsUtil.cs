using Engine;
using Vantor;

/// <summary>Developer settings kept in the settings store: the debug switch and the server override.</summary>
public static class PrefsUtil
{
    public const string keyDevDebug = "DevDebug";
    public const string keyIPSFS = "SFSIp";
    public const string keyPortSFS = "SFSPort";
    public const string keyIPBackend = "Backend";

    public sealed class ServerData
    {
        public string ipSFS = "";
        public int portSFS;
        public string ipBackend = "";
    }

    public static void SetDevDebug(bool value) => Prefs.SetInt(keyDevDebug, value ? 1 : 0);

    public static bool GetDevDebug() => Prefs.GetInt(keyDevDebug, 0) == 1;

    /// <summary>
    /// The stored server override, or null when none was stored. It is a developer tool: without
    /// the developer switch a stored override is never read.
    /// </summary>
    public static ServerData? LoadServerData()
    {
        if (!Application.DeveloperMode || !Prefs.HasKey(keyIPBackend)) return null;
        return new ServerData
        {
            ipBackend = Prefs.GetString(keyIPBackend, VersionController.URL_INICIAL),
            ipSFS = Prefs.GetString(keyIPSFS, ""),
            portSFS = Prefs.GetInt(keyPortSFS, 8080),
        };
    }

    public static void SaveServerData(ServerData data)
    {
        Prefs.SetString(keyIPBackend, data.ipBackend);
        Prefs.SetString(keyIPSFS, data.ipSFS);
        Prefs.SetInt(keyPortSFS, data.portSFS);
    }
}
