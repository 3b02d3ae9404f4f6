namespace Vantor.Zolt;

/// <summary>Stand-in: the alert that a territory has too few armies to attack, until the in-match panels are built.</summary>
public class PanelAlertAttack : MyDebugableComponent
{
    public virtual void Show() { }
}
