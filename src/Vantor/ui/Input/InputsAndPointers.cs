using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>
/// An inline hint in a text field: selecting the field clears the hint, and leaving it empty
/// brings the hint back. Typed text is never replaced by the hint.
/// </summary>
public class InputTextAux : Component
{
    private InputField? input;
    public string initialText = "";

    private InputField? Input => input.Exists() ? input : input = GetComponent<InputField>();

    protected override void Awake()
    {
        if (Input is not { } field) return;
        field.OnSelectEvent.AddListener(_ => Selected());
        field.OnEndEdit.AddListener(_ => RestoreHint());
    }

    protected override void OnEnable()
    {
        if (Input is { } field) initialText = field.Text;
    }

    protected override void OnDisable() => RestoreHint();

    private void Selected()
    {
        if (Input is { } field && field.Text == initialText) field.Text = "";
    }

    private void RestoreHint()
    {
        if (Input is { } field && field.Text.Length == 0) field.Text = initialText ?? "";
    }
}

/// <summary>Records in <see cref="MyUIState"/> that the player is typing in its field.</summary>
public class MyInputfieldPlugin : MyDebugableComponent
{
    protected override void Awake()
    {
        var field = GetComponent<InputField>();
        if (field is null) return;
        field.OnSelectEvent.AddListener(_ =>
        {
            MyUIState.ActiveInputField = field;
            MyUIState.IsTyping = true;
        });
        field.OnDeselectEvent.AddListener(_ => MyUIState.IsTyping = false);
    }
}

/// <summary>Pointer enter and exit as configured event lists.</summary>
public class PointerEventsHelper : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent onMouseEnter = new();
    public UiEvent onMouseExit = new();

    public void OnPointerEnter(PointerEventData e) => onMouseEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => onMouseExit.Invoke();

    protected override void OnCloned(Component source, CloneMap map)
    {
        var s = (PointerEventsHelper)source;
        onMouseEnter = s.onMouseEnter.CloneFor(map);
        onMouseExit = s.onMouseExit.CloneFor(map);
    }
}

/// <summary>Runs a callback while the pointer enters and another when it leaves.</summary>
public class OnHoveComponent : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Action? onEnterCallback;
    public Action? onExitCallback;

    public void SetCallbacks(Action? onEnter, Action? onExit)
    {
        onEnterCallback = onEnter;
        onExitCallback = onExit;
    }

    public void OnPointerEnter(PointerEventData e) => onEnterCallback?.Invoke();
    public void OnPointerExit(PointerEventData e) => onExitCallback?.Invoke();
}

/// <summary>The custom cursor of other builds; the desktop keeps the system cursor, so it removes itself.</summary>
public class CursorManager : Component
{
    public static CursorManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<CursorManager?> instanceSlot = new();
    public Vector2 offset;
    public Sprite? cursor;
    public Sprite? handCursor;
    public Image? cursorImage;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => SceneObject.Destroy(SceneObject);

    public static void SetHover(bool isHover)
    {
        var m = instance;
        if (!m.Exists() || !m.cursorImage.Exists()) return;
        m.cursorImage.Sprite = isHover ? m.handCursor : m.cursor;
        m.offset = isHover ? new Vector2(4, -12) : new Vector2(8, -10);
    }
}

/// <summary>The pointer hooks of the custom cursor; inert here.</summary>
public class CursorListenerHelper : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) { }
    public void OnPointerExit(PointerEventData e) { }
}

/// <summary>A paste helper of the browser build; it removes itself.</summary>
public class WebGLPasteListener : MyDebugableComponent
{
    protected override void Awake() => SceneObject.Destroy(SceneObject);
}

namespace DervinUtil
{
    /// <summary>Pointer down, up, enter and exit as observable events.</summary>
    public class PointerEvents : MyDebugableComponent, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        private MyObservableEvent clickDown = new("PointerEvents_clickDown");
        private MyObservableEvent clickUp = new("PointerEvents_clickUp");
        private MyObservableEvent pointEnter = new("PointerEvents_pointEnter");
        private MyObservableEvent pointExit = new("PointerEvents_pointExit");

        public MyIObservable ClickDown => clickDown;
        public MyIObservable ClickUp => clickUp;
        public MyIObservable PointEnter => pointEnter;
        public MyIObservable PointExit => pointExit;

        // A copy has its own events, not its template's observers.
        protected override void OnCloned(Component source, CloneMap map)
        {
            clickDown = new MyObservableEvent("PointerEvents_clickDown");
            clickUp = new MyObservableEvent("PointerEvents_clickUp");
            pointEnter = new MyObservableEvent("PointerEvents_pointEnter");
            pointExit = new MyObservableEvent("PointerEvents_pointExit");
        }

        public void OnPointerClick(PointerEventData e) => log("click");
        public void OnPointerDown(PointerEventData e) => clickDown.FireEvent();
        public void OnPointerUp(PointerEventData e) => clickUp.FireEvent();
        public void OnPointerEnter(PointerEventData e) => pointEnter.FireEvent();
        public void OnPointerExit(PointerEventData e) => pointExit.FireEvent();
    }
}
