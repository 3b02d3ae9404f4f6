using Engine;

namespace Vantor.Zolt;

/// <summary>The members of the action bar that the board reads and calls; the action bar's issue fills them in.</summary>
public partial class Footer : MyDebugableComponent
{
    public bool cardsOpened;
    public bool sliderActive;
    /// <summary>The armies slider's panel and the bar's own panel, moved when a sea click closes the slider.</summary>
    public RectTransform? sliderPanel;
    public RectTransform? footerPanel;
    /// <summary>The tip line of the bar.</summary>
    public string tipText = "";
}
