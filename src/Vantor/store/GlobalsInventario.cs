/*
 * Keeps the equipped frame id and avatar address as shared static state: SetConfigData fills both
 * from a login reply, and Clear puts them back to the defaults.
 */
using Engine;
namespace Vantor;

/// <summary>The equipped avatar frame and the avatar address of the login reply.</summary>
public static class GlobalsInventario
{
    public static int FrameId { get => FrameIdSlot.Value; set => FrameIdSlot.Value = value; }
    private static readonly HostLocal<int> FrameIdSlot = new();
    public static string AvatarURL { get => AvatarURLSlot.Value; set => AvatarURLSlot.Value = value; }
    private static readonly HostLocal<string> AvatarURLSlot = new(() => "");

    public static void SetConfigData(Usuario.UsuarioVantorLogin? reply)
    {
        // A null reply or missing user data overwrites earlier values with 0 and empty text
        // instead of keeping them.
        FrameId = reply?.UserData?.frameId ?? 0;
        AvatarURL = reply?.UserData?.Avatar ?? "";
        DebugablePrimitive.log("FrameId: " + FrameId + "|AvatarURL: " + AvatarURL, nameof(GlobalsInventario));
    }

    public static void Clear()
    {
        FrameId = 0;
        AvatarURL = "";
    }
}
