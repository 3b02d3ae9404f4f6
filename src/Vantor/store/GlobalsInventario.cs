namespace Vantor;

/// <summary>The equipped avatar frame and the avatar address of the login reply.</summary>
public static partial class GlobalsInventario
{
    public static int FrameId;
    public static string AvatarURL = "";

    static GlobalsInventario() => StaticReset.Register(Clear);

    public static void SetConfigData(Usuario.UsuarioVantorLogin reply)
    {
        FrameId = reply.UserData?.frameId ?? 0;
        AvatarURL = reply.UserData?.Avatar ?? "";
    }

    public static void Clear()
    {
        FrameId = 0;
        AvatarURL = "";
    }
}
