/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle rectangle. A
 * press or drag becomes a 0..1 share of the track in UpdateDrag, goes through NormalizedValue and
 * Value, and ends in Set, which limits it, redraws and notifies. Changes to the range or to
 * whole-number mode also pass through Set, so they can change the value and raise the event too.
 */
using System.Numerics;

namespace Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum chosen by pressing or dragging along a track. The
/// fill rectangle's anchors cover the part up to the value; the handle's anchors sit at it.
/// Dragging starts at once (no drag threshold).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? fillRect, handleRect;
    private SliderDirection direction;
    private float minValue, maxValue = 1, value;
    private bool wholeNumbers;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed; zero when the press
    /// landed elsewhere.
    /// </summary>
    private Vector2 handleOffset;
    private UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public RectTransform? FillRect { get => fillRect.Exists() ? fillRect : null; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect.Exists() ? handleRect : null; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public float NormalizedValue
    {
        // An empty range has no proportion to compute, so it reads as 0.
        get => minValue == maxValue ? 0 : MathUtil.InverseLerp(minValue, maxValue, Value);
        set => Value = MathUtil.Lerp(minValue, maxValue, value);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Accepts a minimum above the maximum by ordering them first, and turns NaN or infinity into
    /// the lower bound. Lowering MaxValue from 10 to 4 with value 5 stores 4 and raises the event.
    /// </summary>
    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value)
        {
            // The value may be unchanged while the range is not: raising MaxValue from 10 to 20 at
            // value 5 moves the handle from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, notify: false);
        UpdateVisuals();
    }

    /// <summary>
    /// Changes only anchors and passes size and offset back as they were, so the margins set on the
    /// rectangles survive. At 0.25 the fill spans 0..0.25 of its parent, or 0.75..1 when reversed.
    /// </summary>
    private void UpdateVisuals()
    {
        int axis = Axis;
        float n = NormalizedValue;
        if (FillRect is { } fill)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (Reversed) amin = RectUtil.Set(amin, axis, 1 - n);
            else amax = RectUtil.Set(amax, axis, n);
            RectUtil.SetIfChanged(fill, amin, amax, fill.SizeDelta, fill.AnchoredPosition);
        }
        if (HandleRect is { } handle)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            float at = Reversed ? 1 - n : n;
            amin = RectUtil.Set(amin, axis, at);
            amax = RectUtil.Set(amax, axis, at);
            RectUtil.SetIfChanged(handle, amin, amax, handle.SizeDelta, handle.AnchoredPosition);
        }
    }

    /// <summary>
    /// The handle's parent comes first, then the fill's. With neither there is no track, and
    /// UpdateDrag does nothing.
    /// </summary>
    private RectTransform? Track => HandleRect?.ParentRect ?? FillRect?.ParentRect;

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerDown(e);
        handleOffset = Vector2.Zero;
        // Grabbing the handle off-centre must not make the value jump, so the offset is kept for
        // the drag. A press elsewhere moves the value there at once.
        if (HandleRect is { } h && RectUtil.ContainsScreenPoint(h, e.PressPosition) &&
            RectUtil.ScreenPointToLocalPointInRectangle(h, e.PressPosition, out var local))
            handleOffset = local - h.Rect.Center;
        else UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        // Checked on each event, so a slider made non-interactable in mid-drag stops following the
        // pointer.
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (track is null || !RectUtil.ScreenPointToLocalPointInRectangle(track, e.Position, out var local)) return;
        Rect r = track.Rect;
        int axis = Axis;
        float size = RectUtil.Get(r.Size, axis);
        if (size <= 0) return;
        // With a track starting at -100 and 200 long, a pointer at 50 and an offset of 10 give (40
        // + 100) / 200 = 0.7, or 0.3 when reversed. Beyond the ends the clamp holds it at 0 or 1.
        float p = (RectUtil.Get(local - handleOffset, axis) - RectUtil.Get(r.Min, axis)) / size;
        p = Math.Clamp(p, 0f, 1f);
        NormalizedValue = Reversed ? 1 - p : p;
    }

    protected internal override void OnCloned(Component source, CloneMap map) =>
        onValueChanged = ((Slider)source).onValueChanged.CloneFor(map);
}
