using Engine;
using Vantor;

// The request row's fields, until the row class with its action-set form arrives.
public partial class ClanRequestItemList : MyDebugableComponent
{
    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    public ClanRequestDTO? Request;
    public ClanMemberDTO? Me;
    public Func<bool, Task>? CallbackOnSuccess;
    public bool CallbackParameter;
    public ClanV2Request? v2Request;
}
