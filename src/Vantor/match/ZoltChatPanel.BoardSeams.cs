namespace Vantor.Zolt;

/// <summary>The member of the in-match chat that the board reads; the chat's issue fills it in.</summary>
public partial class ZoltChatPanel : MyDebugableComponent
{
    public bool isChatOpen;
}
