using Engine;

namespace Vantor;

public partial class VersionController
{
    /// <summary>The API address the version check tries first; a setting of the build.</summary>
    public static string URL_INICIAL { get => URL_INICIALSlot.Value; set => URL_INICIALSlot.Value = value; }
    private static readonly HostLocal<string> URL_INICIALSlot = new(() => "https://api.vantor.invalid/api/");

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
