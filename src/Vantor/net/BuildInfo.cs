using Engine;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Vantor;

/// <summary>The build's identity, fixed when the client is built and sent to the servers.</summary>
public static partial class BuildInfo
{
    /// <summary>Day/month/year and 24-hour time; shown in the credits popup.</summary>
    public static string BUILD_TIME { get => BUILD_TIMESlot.Value; set => BUILD_TIMESlot.Value = value; }
    private static readonly HostLocal<string> BUILD_TIMESlot = new(() => "27/09/2024 17:33:58");
    /// <summary>The web build's version; this build never reads it.</summary>
    public static string WEBGL_VERSION { get => WEBGL_VERSIONSlot.Value; set => WEBGL_VERSIONSlot.Value = value; }
    private static readonly HostLocal<string> WEBGL_VERSIONSlot = new(() => "20240927");
    /// <summary>This build's version: every version value sent to a server is this text or its integer.</summary>
    public static string ANDROID_VERSION { get => ANDROID_VERSIONSlot.Value; set => ANDROID_VERSIONSlot.Value = value; }
    private static readonly HostLocal<string> ANDROID_VERSIONSlot = new(() => "80000021");
    /// <summary>The iOS build's version; this build never reads it.</summary>
    public static string IOS_VERSION { get => IOS_VERSIONSlot.Value; set => IOS_VERSIONSlot.Value = value; }
    private static readonly HostLocal<string> IOS_VERSIONSlot = new(() => "80000006");
    public const int SFS_VERSION = 1;
    /// <summary>The wire identity stays Android whatever machine runs the client.</summary>
    public static Plataforma Plataforma { get => PlataformaSlot.Value; set => PlataformaSlot.Value = value; }
    private static readonly HostLocal<Plataforma> PlataformaSlot = new(() => Plataforma.Android);

    /// <summary>The version as a 32-bit integer, 0 when it is not one.</summary>
    public static int GetVersionInt() =>
        int.TryParse(ANDROID_VERSION, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static string GetVersionString() => ANDROID_VERSION;

    public static string GetPlataformString() => "Android";
}

/// <summary>The client platforms; numbers on the wire.</summary>
public enum Plataforma
{
    Null = 0,
    WEB = 1,
    IOS = 2,
    Android = 3,
    WindowsPhone = 4,
    Windows = 5,
    Standalone = 6,
    VantorGames = 100,
    Desconhecida = 1000,
}

/// <summary>Server-side feature switches carried by the login reply.</summary>
public partial class DarkFeaturesConfig
{
    public DarkFeaturesConfig() => IsSpectatorEnabled = true;

    /// <summary>Private rooms show and manage spectator seats.</summary>
    public bool IsSpectatorEnabled { get; set; }

    /// <summary>The clan screens offer the clan chat.</summary>
    public bool ClanHasChat;

    /// <summary>The switches in force before any login reply; replies are read into it in place.</summary>
    [JsonIgnore] public static DarkFeaturesConfig DEFAULT => DEFAULTSlot.Value;
    private static readonly HostLocal<DarkFeaturesConfig> DEFAULTSlot = new(() => new());
}
