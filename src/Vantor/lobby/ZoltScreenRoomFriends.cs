using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>The private room with its developer controls, kept hidden, and the header's room layout.</summary>
public class ZoltScreenRoomFriends : ScreenRoomFriends
{
    public Button? debugButton;
    public Slider? debugSlider;
    public Text? debugTxt;
    public Toggle? debugToggle;

    protected override void Create()
    {
        base.Create();
        if (debugSlider.Exists() && debugSlider.Transform.Parent is { } parent) parent.SceneObject.SetActive(false);
        if (PanelsService.Instance is { } panels && panels.IsProcessing()) panels.HideProcessing(false);
    }

    protected override void OnEnable() => Header.Instance?.RearrangeLayoutItems(Header.LayoutRoom);
}
