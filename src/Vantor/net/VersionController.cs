using Engine;

namespace Vantor;

public partial class VersionController
{
    /// <summary>The API address the version check tries first; a setting of the build.</summary>
    public static string URL_INICIAL = "https://api.vantor.invalid/api/";

    public const string KeyIsDev = "IS_DEV";

    /// <summary>The settings key "IS_DEV" reads 1; a missing key is written as -1.</summary>
    public static bool IS_DEV
    {
        get
        {
            if (!Prefs.HasKey(KeyIsDev)) Prefs.SetInt(KeyIsDev, -1);
            return Prefs.GetInt(KeyIsDev, -1) == 1;
        }
    }
}
