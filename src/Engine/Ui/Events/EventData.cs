using System.Numerics;

namespace Engine.Ui;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One UI element under a pointer.</summary>
public readonly record struct RaycastResult(
    SceneObject SceneObject,
    Graphic Graphic,
    GraphicRaycaster Module,
    Vector2 ScreenPosition,
    int SortingOrder,
    int Depth,
    int CanvasSequence)
{
    public bool IsValid => SceneObject.Exists();
}

/// <summary>
/// A pointer's state as the event system sees it: where it is, where it was pressed, what
/// it pressed, what it drags and what it is over. Handlers receive it with every event.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>Screen position, bottom-left pixels.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object that received the press (down handler or, without one, click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The topmost object under the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The objects the pointer is inside of (the entered object and its ancestors that got an enter).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public RaycastResult? PointerCurrentRaycast { get; set; }
    public RaycastResult? PointerPressRaycast { get; set; }

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>When false a drag starts with the first movement (sliders turn it off).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Keys and typed text, in the order they came, for the selected object.</summary>
public interface IKeyEventHandler : IEventSystemHandler { void OnKeyEvent(KeyEvent e); }
