using Engine;

namespace Vantor.Zolt;

/// <summary>The alert that an own territory needs more armies to attack; the in-match panels give it its look.</summary>
public class PanelAlertAttack : MyDebugableComponent
{
    public bool shown;

    public virtual void Show() => shown = true;

    public virtual void Hide() => shown = false;
}
