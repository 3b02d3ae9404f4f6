namespace Vantor.Zolt;

/// <summary>Stand-in: the first-turn placement panel, until the in-match panels are built. It never stays visible.</summary>
public class PanelFortifyTurn : MyDebugableComponent
{
    public bool isVisible;

    public virtual void Show() { }
}
