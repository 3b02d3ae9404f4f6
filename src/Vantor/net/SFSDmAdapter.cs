using DervinUtil;

namespace Vantor;

/// <summary>A direct message: its text and the sender's name as the server wrote it.</summary>
public class MessageData
{
    public string Message = "";
    public string Sender = "";
}

/// <summary>The direct-message bridge of the developer message tool.</summary>
public class SFSDmAdapter : DebugablePrimitive
{
    public static SFSDmAdapter SINGLETON { get => SINGLETONSlot.Value; set => SINGLETONSlot.Value = value; }
    private static readonly Engine.HostLocal<SFSDmAdapter> SINGLETONSlot = new(() => new SFSDmAdapter());

    public MyObservableEvent<MessageData> OnMessageReceived = new("SFSDmAdapter_OnMessageReceived");

    /// <summary>Sends a direct message to the user named, upper-cased, through the live connection.</summary>
    public void SendDM(string username, string message) => SFS.Vantor?.SendDM((username ?? "").ToUpperInvariant(), message);
}
