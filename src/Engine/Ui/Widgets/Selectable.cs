namespace Engine.Ui;

/// <summary>The tints of a control's states, multiplied over its target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration)
{
    public static ColorBlock Default { get; } = new(
        Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.78f, 0.78f, 0.78f), Color.White, new Color(0.78f, 0.78f, 0.78f, 0.5f), 0.1f);
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls: an interactable flag (also switched off by canvas groups above),
/// state tints on a target graphic (by default the graphic on the same object), and
/// selection on press, which input fields use for focus.
/// </summary>
public class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool pointerInside, pointerDown, hasSelection;
    private Color currentTint = Color.White;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && hasSelection && HostOrNull is { } h) EventSystem.Of(h).SetSelectedGameObject(null);
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic.Exists() ? targetGraphic : null;
        set => targetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>With false the target graphic keeps its colour in every state.</summary>
    public bool UseColorTint { get; set; } = true;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // The pointer's states come before the selection: a clicked button stays selected,
            // and it must still light up under the pointer and darken while held.
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            if (hasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => pointerInside;
    protected bool IsPointerDown => pointerDown;
    protected bool HasSelection => hasSelection;

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && OwnerOrNull is { } o && CanvasGroup.AllowsInteraction(o);

    protected internal override void Awake()
    {
        if (!targetGraphic.Exists()) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint(instant: true);

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = false;
        if (hasSelection && HostOrNull is { } h) EventSystem.Of(h).SetSelectedGameObject(null);
        hasSelection = false;
        ApplyTint(instant: true);
    }

    protected internal override void Update() => ApplyTint(instant: false);

    private void ApplyTint(bool instant)
    {
        var g = TargetGraphic;
        if (g is null) return;
        if (!UseColorTint)
        {
            g.TransitionTint = Color.White;
            return;
        }
        var c = Colors;
        Color target = CurrentState switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        float dt = HostOrNull is { } h ? h.Clock.UnscaledDeltaTime : 1;
        // A press shows at once: a short click lasts a frame or two.
        bool now = instant || c.FadeDuration <= 0 || CurrentState == SelectionState.Pressed;
        currentTint = now ? target : Color.Lerp(currentTint, target, Math.Clamp(dt / c.FadeDuration, 0f, 1f));
        g.TransitionTint = currentTint;
    }

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        pointerDown = true;
        e.EventSystem.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) pointerDown = false;
    }

    public virtual void OnSelect() => hasSelection = true;
    public virtual void OnDeselect() => hasSelection = false;

    /// <summary>Makes this control the event system's selection.</summary>
    public void Select()
    {
        if (HostOrNull is { } h && IsActiveAndEnabled) EventSystem.Of(h).SetSelectedGameObject(SceneObject);
    }
}

/// <summary>A control that runs its click event when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (does nothing while not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void OnCloned(Component source, CloneMap map) => onClick = ((Button)source).onClick.CloneFor(map);
}
