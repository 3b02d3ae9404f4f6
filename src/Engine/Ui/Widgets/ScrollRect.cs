/*
 * Moves a content rectangle under a viewport and reports where it stands as a normalized position
 * per axis. Drags, the wheel and code write the content's anchored position directly, while
 * LateUpdate adds spring-back and inertia and raises the value-changed event for what has moved
 * since its last run. The geometry rests on viewBounds and contentBounds, both in the viewport's
 * local space. UpdateBounds must refresh them after a move or layout change and before
 * CalculateOffset, which reads them to tell how far the content must shift to cover the viewport
 * again.
 */
using System.Numerics;

namespace Engine.Ui;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport (clip it with a
/// <see cref="RectMask2D"/>) by dragging, by the mouse wheel and from code. The normalized
/// position runs 0..1 on each axis: vertical 1 is the top, horizontal 0 the left edge.
/// Elastic movement lets a drag go past the edges and springs back; clamped never does.
/// Motion keeps going after a flick and slows down (inertia), in unscaled time.
/// </summary>
public class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? content, viewport;
    private Vector2 velocity;
    private bool dragging, scrolling;
    /// <summary>
    /// Both are taken once at drag start. OnDrag works from them and not from the previous event,
    /// so the rubber band is not applied on top of itself.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition;
    private Rect viewBounds, contentBounds;
    /// <summary>
    /// State at the end of the last LateUpdate, used to detect changes and, through prevPosition,
    /// to measure drag speed.
    /// </summary>
    private Rect prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private UiEvent<Vector2> onValueChanged = new();

    public RectTransform? Content { get => content.Exists() ? content : null; set => content = value; }
    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get => viewport.Exists() ? viewport : null; set => viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60;
    /// <summary>
    /// Units per second. Without Inertia, LateUpdate zeroes it on an axis that is not springing
    /// back.
    /// </summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;
    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        EnsureLayout();
        UpdateBounds();
        float contentSize = RectUtil.Get(contentBounds.Size, axis), viewSize = RectUtil.Get(viewBounds.Size, axis);
        float contentMin = RectUtil.Get(contentBounds.Min, axis), viewMin = RectUtil.Get(viewBounds.Min, axis);
        // Nothing can scroll here, and the division below would be by about zero, so the answer is
        // one end or the other.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts the formula of GetNormalizedPosition to find where the content's lower edge belongs,
    /// then moves by the difference. With a view of 0..100, content of -200..100 and value 0.5, the
    /// target is -100 and the content moves by +100. The Horizontal and Vertical flags are not
    /// consulted, value is not clamped, and the event waits for LateUpdate.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        var c = Content;
        if (c is null) return;
        EnsureLayout();
        UpdateBounds();
        float hidden = RectUtil.Get(contentBounds.Size, axis) - RectUtil.Get(viewBounds.Size, axis);
        float contentMinTarget = RectUtil.Get(viewBounds.Min, axis) - value * hidden;
        float delta = contentMinTarget - RectUtil.Get(contentBounds.Min, axis);
        if (MathF.Abs(delta) <= 0.01f) return;
        c.AnchoredPosition = RectUtil.Set(c.AnchoredPosition, axis, RectUtil.Get(c.AnchoredPosition, axis) + delta);
        velocity = RectUtil.Set(velocity, axis, 0);
        UpdateBounds();
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---------- Pointer ----------

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        RectUtil.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, out var local)) return;
        UpdateBounds();
        Vector2 position = contentStartPosition + (local - pointerStartLocal);
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The position is now held at the edge. Elastic movement gives back part of the overshoot:
        // an offset of -100 in a 200-unit view leaves the content about 43 units past the edge.
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        EnsureLayout();
        UpdateBounds();
        Vector2 delta = e.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y *= -1;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel can
        // scroll a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        Vector2 position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
        // Makes the spring three times slower in the next LateUpdate, which clears the flag.
        scrolling = true;
    }

    // ---------- Motion ----------

    protected internal override void LateUpdate()
    {
        var c = Content;
        if (c is null) return;
        EnsureLayout();
        UpdateBounds();
        float dt = Host.Clock.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            Vector2 position = c.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = RectUtil.Get(velocity, axis);
                float o = RectUtil.Get(offset, axis);
                // Springing back takes precedence over inertia and happens even with Inertia off.
                // SmoothDamp takes the speed by reference, so a flick past the edge runs on and
                // turns back smoothly.
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    float smooth = Elasticity * (scrolling ? 3 : 1);
                    float p = RectUtil.Get(position, axis);
                    p = SmoothDamp(p, p + o, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = RectUtil.Set(position, axis, p);
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 is 135 after one second however the second is divided. Below 1
                    // it is cut to zero so that the motion ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = RectUtil.Set(position, axis, RectUtil.Get(position, axis) + v * dt);
                }
                else v = 0;
                velocity = RectUtil.Set(velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - c.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        // Blending keeps one uneven frame from deciding the flick. At dt 0.02 the new reading
        // weighs 20%; from 0.1 up it replaces the old one.
        if (dragging && Inertia && dt > 0)
        {
            Vector2 newVelocity = (c.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Clamp(dt * 10, 0f, 1f));
        }
        UpdateBounds();
        // Comparing with the last snapshot catches resizing as well as movement. The first pass
        // only records. The snapshot is taken after the listeners run, so a normalized position
        // they set does not raise the event again next frame.
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || c.AnchoredPosition != prevPosition)
        {
            if (hasPrev) onValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = c.AnchoredPosition;
            hasPrev = true;
        }
        scrolling = false;
    }

    /// <summary>
    /// Content must not be null here. A disabled axis keeps its present coordinate, and the bounds
    /// are refreshed at once so that later offsets match the new position.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var c = Content!;
        if (!Horizontal) position.X = c.AnchoredPosition.X;
        if (!Vertical) position.Y = c.AnchoredPosition.Y;
        if (position != c.AnchoredPosition)
        {
            c.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private void EnsureLayout()
    {
        if (HostOrNull is { } h && RectOrNull is { } r) UiRuntime.Of(h).EnsureLayout(r);
    }

    // The content's bounds in the viewport's space, grown to the viewport where it is smaller.
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        var c = Content;
        if (c is null)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        Matrix4x4 toView = view.WorldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in corners)
        {
            Vector3 l = Vector3.Transform(w, toView);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        Vector2 size = max - min, center = (min + max) / 2;
        Vector2 excess = viewBounds.Size - size;
        // Growing the box away from the pivot makes the pivot's side the resting edge. With a
        // 100-high view, content at 60..100 and pivot Y 1, the excess is 60, the centre goes from
        // 80 to 50 and the box becomes 0..100, so top-aligned content counts as in place.
        if (excess.X > 0) { center.X -= excess.X * (c.Pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (c.Pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the shift that closes the gap left once the content has moved by delta;
    /// contentBounds itself stays unchanged. For a view of 0..100 and content at 10..310, minOffset
    /// is -10 and so is the result. UpdateBounds makes the content box at least as large as the
    /// view, so an axis has a gap at one end at most.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        Vector2 min = contentBounds.Min, max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Steps a damped spring towards target and updates velocity for the next call; dt must be
    /// above zero. From 100 to 0 at rest, with smoothTime 0.1 and dt 0.02, omega is 20, exp about
    /// 0.67 and the result about 93.8.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2 / smoothTime;
        float x = omega * dt;
        float exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // When the step went past the target, it lands there with zero velocity instead of
        // swinging around it.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        onValueChanged = ((ScrollRect)source).onValueChanged.CloneFor(map);
        // The clone starts at rest and outside a drag, and its first LateUpdate records a snapshot
        // without raising the event.
        hasPrev = false;
        velocity = Vector2.Zero;
        dragging = false;
    }
}
