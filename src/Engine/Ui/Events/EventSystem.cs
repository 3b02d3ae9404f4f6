using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Turns the host's pointer and keys into UI events, once a frame right after input is read
/// (so handlers run before Update). The pointer is the mouse; its left button also appears
/// as the first touch of the input state. Events go to the topmost raycast target and travel
/// up to the nearest object that handles them:
///   press: pointer down (or, without a down handler, the click handler) and potential drag;
///   movement: enter and exit for the hovered object and its ancestors; begin drag once the
///   pointer moved <see cref="PixelDragThreshold"/> pixels from the press, then drag;
///   release: pointer up, click when released over the pressed object and no drag took the
///   press away, end drag; the wheel: scroll.
/// One event system per host; <see cref="Current"/> is the current host's.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly EngineHost host;
    private readonly UiRuntime runtime;
    private readonly List<RaycastResult> hits = new();
    private readonly List<GraphicRaycaster> raycasters = new();
    private readonly List<GraphicRaycaster> raycasterPass = new();
    private readonly PointerEventData pointer;
    private SceneObject? pointerClick;
    private SceneObject? selected;
    private bool selecting;
    private bool pressTaken;
    // The last press that went through: when, where, and what it met and saw there.
    private float lastPressTime = float.NegativeInfinity;
    private Vector2 lastPressPosition;
    private SceneObject? lastPressHandler;
    private readonly List<SceneObject> lastPressParts = new();

    internal EventSystem(EngineHost host, UiRuntime runtime)
    {
        this.host = host;
        this.runtime = runtime;
        pointer = new PointerEventData(this) { PointerId = -1 };
    }

    /// <summary>The current host's event system.</summary>
    public static EventSystem Current => UiRuntime.Of(EngineHost.Current).Events;

    /// <summary>The event system of a host.</summary>
    public static EventSystem Of(EngineHost host) => UiRuntime.Of(host).Events;

    /// <summary>Pointer events are delivered while enabled.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins; shorter moves stay taps.</summary>
    public int PixelDragThreshold { get; set; } = DefaultPixelDragThreshold;

    public const int DefaultPixelDragThreshold = 10;
    public const float DefaultDoubleClickTime = 0.5f;

    /// <summary>The mouse pointer's state, as last processed.</summary>
    public PointerEventData Pointer => pointer;

    public SceneObject? CurrentSelectedGameObject => selected.Exists() ? selected : null;

    /// <summary>Whether the pointer was over a raycast target when input was last processed.</summary>
    public bool IsPointerOverUI() => pointer.PointerEnter.Exists();

    /// <summary>Seconds between two presses at one spot that make them a double click.</summary>
    public float DoubleClickTime { get; set; } = DefaultDoubleClickTime;

    /// <summary>
    /// The left button's last press (held, or let go this frame) belongs to the UI: it met a
    /// raycast target, or it was set aside as the second press of a double click on something
    /// that changed. Its release is the UI's too, even when what was pressed closed: a world
    /// under the UI (the board) leaves such a press alone.
    /// </summary>
    public bool PressTakenByUI => pressTaken;

    /// <summary>Whether a UI raycast target lies under a screen point now.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        var probe = new PointerEventData(this) { Position = screenPoint };
        var list = new List<RaycastResult>();
        RaycastAll(probe, list);
        return list.Count > 0;
    }

    internal void AddRaycaster(GraphicRaycaster r) { if (!raycasters.Contains(r)) raycasters.Add(r); }
    internal void RemoveRaycaster(GraphicRaycaster r) => raycasters.Remove(r);

    /// <summary>
    /// Every UI element under the pointer's position from every active raycaster, topmost
    /// first: higher sorting order first, then later canvases, then later in drawing order.
    /// </summary>
    public void RaycastAll(PointerEventData e, List<RaycastResult> results)
    {
        results.Clear();
        // A copy: a raycaster may be enabled or disabled by what it reports.
        var pass = raycasterPass.Count == 0 ? raycasterPass : new List<GraphicRaycaster>();
        pass.AddRange(raycasters);
        foreach (var r in pass)
            if (r.Exists() && r.IsActiveAndEnabled) r.Raycast(e, results);
        pass.Clear();
        results.Sort(static (a, b) =>
        {
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            if (a.CanvasSequence != b.CanvasSequence) return b.CanvasSequence.CompareTo(a.CanvasSequence);
            return b.Depth.CompareTo(a.Depth);
        });
    }

    /// <summary>Selects an object (deselecting the previous one); null clears the selection.</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (selecting) return;
        if (!obj.Exists()) obj = null;
        if (ReferenceEquals(obj, selected.Exists() ? selected : null)) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = obj;
            if (old.Exists()) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
            if (obj is not null) Execute<ISelectHandler>(obj, static h => h.OnSelect());
        }
        finally { selecting = false; }
    }

    void IFrameSystem.Tick(EngineHost h) => Process();

    private void Process()
    {
        if (!Enabled) return;
        var input = host.Input;
        bool mouse = input.MousePresent;
        var e = pointer;
        e.Reset();
        e.ScrollDelta = input.ScrollDelta;
        e.Button = PointerButton.Left;
        runtime.UpdateLayout(force: false);
        // The frame's button changes, keys and texts, in order, each where and when it happened:
        // a press and its release within one frame are still a click, and text typed before a
        // click that moves the selection goes to the object selected when it was typed.
        SceneObject? over;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.Key is { } key)
            {
                if (CurrentSelectedGameObject is { } sel) Deliver<IKeyEventHandler, KeyEvent>(sel, key, static (h, k) => h.OnKeyEvent(k));
                continue;
            }
            if (!mouse || ev.Button is not { Button: 0 } b) continue;
            over = MoveTo(e, b.Position);
            ProcessPress(e, over, b.Down, !b.Down);
            HandleEnterExit(e, over);
            ProcessDrag(e);
        }
        if (!mouse) return;
        over = MoveTo(e, input.MousePosition);
        HandleEnterExit(e, over);
        ProcessDrag(e);
        if (e.ScrollDelta != Vector2.Zero && over is not null)
        {
            var target = GetEventHandler<IScrollHandler>(over);
            if (target is not null) Execute<IScrollHandler>(target, e, static (h, p) => h.OnScroll(p));
        }
    }

    private SceneObject? MoveTo(PointerEventData e, Vector2 pos)
    {
        e.Delta = pos - e.Position;
        e.Position = pos;
        RaycastAll(e, hits);
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        e.PointerCurrentRaycast = top;
        return top?.SceneObject;
    }

    private void ProcessPress(PointerEventData e, SceneObject? over, bool pressed, bool released)
    {
        if (pressed)
        {
            e.EligibleForClick = true;
            e.Delta = Vector2.Zero;
            e.Dragging = false;
            e.UseDragThreshold = true;
            e.PressPosition = e.Position;
            e.PointerPressRaycast = e.PointerCurrentRaycast;
            var click = over is null ? null : GetEventHandler<IPointerClickHandler>(over);
            var handler = over is null ? null : GetEventHandler<IPointerDownHandler>(over) ?? click;
            float now = (float)host.Clock.UnscaledTime;
            if (ReplacedSinceLastPress(now, e.Position, handler))
            {
                // The second press of a double click on a control that acted and gave its place
                // to another (or to a layer's opening, or to what a closed layer uncovered): it
                // meant the first control, so nothing takes it, neither the UI nor the board.
                lastPressTime = now;
                pressTaken = true;
                e.EligibleForClick = false;
                e.PointerPress = null;
                e.RawPointerPress = null;
                e.PointerDrag = null;
                pointerClick = null;
                return;
            }
            lastPressTime = now;
            lastPressPosition = e.Position;
            lastPressHandler = handler;
            lastPressParts.Clear();
            if (handler is not null) CollectShownParts(handler.Transform, lastPressParts);
            pressTaken = over is not null;
            DeselectIfSelectionChanged(over);
            SceneObject? press = over is null ? null : ExecuteHierarchy<IPointerDownHandler>(over, e, static (h, p) => h.OnPointerDown(p));
            press ??= click;
            if (press is not null && ReferenceEquals(press, e.PointerPress) && now - e.ClickTime < 0.3f) e.ClickCount++;
            else e.ClickCount = 1;
            e.ClickTime = now;
            e.PointerPress = press;
            e.RawPointerPress = over;
            pointerClick = click;
            e.PointerDrag = over is null ? null : GetEventHandler<IDragHandler>(over);
            if (e.PointerDrag is not null) Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, p) => h.OnInitializePotentialDrag(p));
        }
        if (released)
        {
            if (e.PointerPress.Exists()) Execute<IPointerUpHandler>(e.PointerPress, e, static (h, p) => h.OnPointerUp(p));
            var clickHere = over is null ? null : GetEventHandler<IPointerClickHandler>(over);
            if (pointerClick.Exists() && ReferenceEquals(pointerClick, clickHere) && e.EligibleForClick)
                Execute<IPointerClickHandler>(pointerClick, e, static (h, p) => h.OnPointerClick(p));
            if (e.PointerDrag.Exists() && e.Dragging) Execute<IEndDragHandler>(e.PointerDrag, e, static (h, p) => h.OnEndDrag(p));
            e.EligibleForClick = false;
            e.PointerPress = null;
            e.RawPointerPress = null;
            pointerClick = null;
            e.Dragging = false;
            e.PointerDrag = null;
        }
    }

    // A press close in time and place to the last one, on another control or on the same one
    // with a part that showed then and shows no more (a caption that gave way to the next step's):
    // what the player meant is gone.
    private bool ReplacedSinceLastPress(float now, Vector2 at, SceneObject? handler)
    {
        if (now - lastPressTime > DoubleClickTime) return false;
        float near = PixelDragThreshold;
        if ((at - lastPressPosition).LengthSquared() > near * near) return false;
        var before = lastPressHandler.Exists() ? lastPressHandler : null;
        if (!ReferenceEquals(handler, before)) return true;
        foreach (var part in lastPressParts)
            if (!part.Exists() || !part.ActiveInHierarchy) return true;
        return false;
    }

    private static void CollectShownParts(Transform t, List<SceneObject> parts)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.ActiveSelf) continue;
            parts.Add(c.SceneObject);
            CollectShownParts(c, parts);
        }
    }

    private void ProcessDrag(PointerEventData e)
    {
        if (!e.IsPointerMoving() || !e.PointerDrag.Exists()) return;
        if (!e.Dragging)
        {
            float threshold = PixelDragThreshold;
            if (e.UseDragThreshold && (e.PressPosition - e.Position).LengthSquared() < threshold * threshold) return;
            Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, p) => h.OnBeginDrag(p));
            e.Dragging = true;
        }
        if (!ReferenceEquals(e.PointerPress, e.PointerDrag))
        {
            // The drag took the press: the pressed control is released without a click.
            if (e.PointerPress.Exists()) Execute<IPointerUpHandler>(e.PointerPress, e, static (h, p) => h.OnPointerUp(p));
            e.EligibleForClick = false;
            e.PointerPress = null;
            e.RawPointerPress = null;
        }
        if (e.PointerDrag.Exists()) Execute<IDragHandler>(e.PointerDrag, e, static (h, p) => h.OnDrag(p));
    }

    private void HandleEnterExit(PointerEventData e, SceneObject? target)
    {
        if (target is null || !e.PointerEnter.Exists())
        {
            foreach (var h in e.Hovered.ToArray())
                if (h.Exists()) Execute<IPointerExitHandler>(h, e, static (h, p) => h.OnPointerExit(p));
            e.Hovered.Clear();
            if (target is null)
            {
                e.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(e.PointerEnter, target)) return;
        var common = CommonRoot(e.PointerEnter, target);
        for (var t = e.PointerEnter.Exists() ? e.PointerEnter.Transform : null; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(t, common)) break;
            Execute<IPointerExitHandler>(t.SceneObject, e, static (h, p) => h.OnPointerExit(p));
            e.Hovered.Remove(t.SceneObject);
        }
        e.PointerEnter = target;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(t, common)) break;
            Execute<IPointerEnterHandler>(t.SceneObject, e, static (h, p) => h.OnPointerEnter(p));
            if (!e.Hovered.Contains(t.SceneObject)) e.Hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (!a.Exists() || !b.Exists()) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            for (var u = b.Transform; u is not null; u = u.Parent)
                if (ReferenceEquals(t, u)) return t;
        return null;
    }

    private void DeselectIfSelectionChanged(SceneObject? over)
    {
        var handler = over is null ? null : GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(handler, CurrentSelectedGameObject)) SetSelectedGameObject(null);
    }

    // ---------- Delivery ----------

    /// <summary>The nearest object, from this one up, with an active handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        for (var t = obj.Exists() ? obj.Transform : null; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Delivers to the nearest handling object from this one up; returns it.</summary>
    public SceneObject? ExecuteHierarchy<T>(SceneObject obj, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(obj);
        if (target is not null) Execute(target, call);
        return target;
    }

    /// <summary>Delivers to every active handler of the kind on one object.</summary>
    public bool Execute<T>(SceneObject obj, Action<T> call) where T : class, IEventSystemHandler =>
        Deliver<T, Action<T>>(obj, call, static (h, c) => c(h));

    // The pointer's own deliveries pass the event as an argument, so no call of Process builds a closure.
    private SceneObject? ExecuteHierarchy<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(obj);
        if (target is not null) Execute(target, e, call);
        return target;
    }

    private bool Execute<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventSystemHandler =>
        Deliver(obj, e, call);

    private bool Deliver<T, TArg>(SceneObject obj, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (!obj.Exists()) return false;
        bool any = false;
        // A snapshot: a handler may add or remove components.
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(h, arg); }
            catch (Exception ex) { host.ReportError(ex, c); }
        }
        return any;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }
}
