namespace Vantor.Zolt;

/// <summary>Stand-in: the armies slider's members of the action bar that the match controller calls, until the slider is built.</summary>
public partial class Footer
{
    public virtual void ShowSlider(TerritoryObject to, int n) => sliderActive = true;
    public virtual void OnPlusClick() { }
    public virtual void OnMinusClick() { }
}
