namespace Vantor;

/// <summary>The build's identity as screens show it; the network code grows this class.</summary>
public static partial class BuildInfo
{
    public static string ANDROID_VERSION = "80000021";
    public static string BUILD_TIME = "27/09/2024 17:33:58";

    public static string GetPlataformString() => "Android";
}
