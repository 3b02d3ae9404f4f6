namespace Vantor.Zolt;

/// <summary>Stand-in: the card information panel, until the in-match panels are built. It never stays visible.</summary>
public class PanelInfoCard : MyDebugableComponent
{
    public bool isVisible;

    public virtual void Show() { }
}
