namespace Engine.Ui;

/// <summary>
/// Hands the pointer's enter, exit and click on its object to callbacks, so code that builds
/// elements at run time can react to each one without a component class per element. The
/// object needs a raycast-target graphic to be hit.
/// </summary>
public sealed class PointerTrigger : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? PointerEnter;
    public event Action<PointerEventData>? PointerExit;
    public event Action<PointerEventData>? PointerClick;

    public void OnPointerEnter(PointerEventData e) => PointerEnter?.Invoke(e);
    public void OnPointerExit(PointerEventData e) => PointerExit?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick?.Invoke(e);

    // A clone starts without the template's callbacks: they name the template's owner.
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        PointerEnter = null;
        PointerExit = null;
        PointerClick = null;
    }
}
