namespace Vantor.Zolt;

/// <summary>Stand-in: the new-armies panel, until the in-match panels are built.</summary>
public class PanelNewArmies : MyDebugableComponent
{
    public virtual void Show() { }
    public virtual void SetText() { }
    public virtual void TradeText(int bonusArmy) { }
}
