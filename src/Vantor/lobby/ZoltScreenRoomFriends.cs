using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The private room with the header's room layout and its developer controls: a bot count on a
/// slider and a button that fills the room with that many bots and starts. The controls exist
/// only in a developer run and stay hidden even there.
/// </summary>
public class ZoltScreenRoomFriends : ScreenRoomFriends
{
    public const string DebugProcess = "onClickDebug";
    public const float DebugStepSeconds = 0.5f;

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

    /// <summary>The slider's whole number of bots, a half going to the even neighbour.</summary>
    public int DebugBots => debugSlider.Exists() ? (int)Math.Round(debugSlider.Value, MidpointRounding.ToEven) : 0;

    public void OnDebugSliderChanged(float _)
    {
        if (debugTxt.Exists()) debugTxt.Value = "numberOfBots: " + DebugBots.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickDebug() => StartRoutine(FillWithBots());

    private IEnumerator FillWithBots()
    {
        var waiting = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(DebugProcess);
        if (debugToggle is { IsOn: true })
        {
            SFS.Vantor?.UpdateRoomTGMStatus();
            yield return new WaitForSeconds(DebugStepSeconds);
        }
        int bots = DebugBots;
        for (int i = 1; i <= bots; i++)
        {
            SFS.Vantor?.SendIncreaseNumberOfBots(i);
            yield return new WaitForSeconds(DebugStepSeconds);
        }
        waiting?.Finish();
        OnClickStartGame();
    }
}
