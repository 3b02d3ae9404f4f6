using Engine;
using Engine.Ui;

namespace Vantor;

public partial class VersionController
{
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

public partial class ServerManager
{
    /// <summary>The picture a failed picture request answers; the mode choice sets it.</summary>
    public static Sprite? spriteTest { get => spriteTestSlot.Value; set => spriteTestSlot.Value = value; }
    private static readonly HostLocal<Sprite?> spriteTestSlot = new();
}
