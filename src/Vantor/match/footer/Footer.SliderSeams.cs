using Engine;

namespace Vantor.Zolt;

// The armies slider's members of the bar that the bar itself, the board and the controller
// reach; the slider's own file gives them their behaviour.
public partial class Footer
{
    /// <summary>The armies slider is open.</summary>
    public bool sliderActive;
    public float initialClickDelay = 0.5f;
    public float repetitionClickDelay;
    public RectTransform? panelSlider;

    /// <summary>The slider's panel, as the camera moves it when a sea click closes the slider.</summary>
    public RectTransform? sliderPanel { get => panelSlider; set => panelSlider = value; }

    public virtual void HideSlider() => sliderActive = false;
    public virtual void OnPlusClickUp() { }
    public virtual void OnminusClickUp() { }
}
