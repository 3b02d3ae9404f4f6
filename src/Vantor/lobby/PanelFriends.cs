using Engine;

namespace Vantor;

/// <summary>The friends panel: received requests, then online and offline friends and the requests sent.</summary>
public partial class PanelFriends : MyDebugableComponent
{
    /// <summary>The mark the client puts on a sent request the other player refused.</summary>
    public const string IS_RECUSADO_SF_TXT = "recusado";

    public static PanelFriends? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<PanelFriends?> instanceSlot = new();

    protected override void Awake() => instance = this;

    public void UpdateFriendList() { }

    /// <summary>A refusal of the add request, shown once the frame's closing popups are gone.</summary>
    public void ShowRefusal(string message) => StartRoutine(RefusalLater(message));

    private System.Collections.IEnumerator RefusalLater(string message)
    {
        yield return new WaitForEndOfFrame();
        FriendsController.ShowError(message);
    }
}
