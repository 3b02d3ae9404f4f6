using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Turns a horizontal scroll view over a single row of equal grid cells into a picker that
/// always comes to rest on one cell. A flick, a drag past a small share of a cell or a call
/// picks a cell; the content then glides there in a fixed real time, taking no pointer input
/// meanwhile. With wrap-around the strip is endless: after a glide to either end an element is
/// carried over from the other end.
/// </summary>
public class ScrollSnap : MyDebugableComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingIndex;
    public bool wrapAround;
    public float lerpTimeMilliSeconds = 200;
    public float triggerPercent = 5;
    /// <summary>Pixels per millisecond above which a drag changes the cell whatever its length.</summary>
    public float triggerAcceleration = 1;
    public UiEvent onLerpComplete = new();
    public UiEvent<int> onRelease = new();
    /// <summary>Follows every change of <see cref="cellIndex"/> but not the shifts of wrap-around.</summary>
    public int actualIndex;
    public int cellIndex;
    public ScrollRect? scrollRect;
    public CanvasGroup? canvasGroup;
    public RectTransform? content;
    public Vector2 cellSize;
    public bool indexChangeTriggered;
    public bool isLerping;
    public double lerpStartedAt;
    public Vector2 releasedPosition;
    public Vector2 targetPosition;
    public GridLayoutGroup? layoutGroup;
    public float contentInitPos;
    /// <summary>Set only on the action bar's slider: the glide refreshes its labels.</summary>
    public Footer? footer;
    public float offset;
    /// <summary>Drag steps per cell when a drag changes the cell; positive.</summary>
    public int scrollSensivity = 1;

    private bool setUp;
    private bool wrapPending;

    protected override void Start() => SetupSnap();

    /// <summary>Finds its parts and rests on the starting cell; safe to call again.</summary>
    /// <summary>
    /// Makes <paramref name="view"/> a sideways strip over <paramref name="content"/> that moves freely
    /// under the pointer and snaps to a cell; the caller sets it up and calls <see cref="SetupSnap"/>.
    /// </summary>
    public static ScrollSnap AddStrip(RectTransform view, RectTransform content)
    {
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        view.SceneObject.AddComponent<CanvasGroup>();
        return view.SceneObject.AddComponent<ScrollSnap>();
    }

    public void SetupSnap()
    {
        if (setUp) return;
        setUp = true;
        actualIndex = cellIndex = startingIndex;
        scrollRect = GetComponent<ScrollRect>();
        canvasGroup = GetComponent<CanvasGroup>();
        content = scrollRect.Exists() ? scrollRect.Content : content;
        if (!content.Exists()) return;
        layoutGroup = content.GetComponent<GridLayoutGroup>();
        if (layoutGroup.Exists()) cellSize = layoutGroup.CellSize;
        SetContentX(-cellSize.X * cellIndex);
        int n = LayoutElementCount;
        SetContentSize(n);
        if (startingIndex < n) MoveToIndex(startingIndex);
    }

    // ---------- Elements ----------

    public int LayoutElementCount
    {
        get
        {
            if (!content.Exists()) return 0;
            int n = 0;
            foreach (var child in content.Children)
                if (IsLayoutElement(child)) n++;
            return n;
        }
    }

    private static bool IsLayoutElement(Transform child) =>
        child.GetComponent<LayoutElement>() is { } e && e.Exists() && !e.IgnoreLayout;

    /// <summary>The logical position, made non-negative modulo the element count.</summary>
    public int CurrentIndex
    {
        get
        {
            int n = LayoutElementCount;
            if (n == 0) return 0;
            return ((actualIndex % n) + n) % n;
        }
    }

    public int CalculateMaxIndex() => LayoutElementCount - 1;

    public void PushLayoutElement(SceneObject element)
    {
        SetupSnap();
        if (!content.Exists()) return;
        element.Transform.SetParent(content, false);
        element.Transform.SetAsLastSibling();
        SetContentSize(LayoutElementCount);
    }

    public void PopLayoutElement()
    {
        SetupSnap();
        var last = LastElement();
        if (last is null) return;
        bool onLast = cellIndex == CalculateMaxIndex();
        int count = LayoutElementCount;
        SceneObject.Destroy(last.SceneObject);
        SetContentSize(count - 1);
        if (onLast) cellIndex--;
    }

    public void UnshiftLayoutElement(SceneObject element)
    {
        SetupSnap();
        if (!content.Exists()) return;
        cellIndex++;
        element.Transform.SetParent(content, false);
        element.Transform.SetAsFirstSibling();
        SetContentSize(LayoutElementCount);
        SetContentX(content.AnchoredPosition.X - cellSize.X);
    }

    public void ShiftLayoutElement()
    {
        SetupSnap();
        var first = FirstElement();
        if (first is null || !content.Exists()) return;
        int count = LayoutElementCount;
        SceneObject.Destroy(first.SceneObject);
        SetContentSize(count - 1);
        cellIndex--;
        SetContentX(content.AnchoredPosition.X + cellSize.X);
    }

    private Transform? FirstElement()
    {
        if (!content.Exists()) return null;
        foreach (var c in content.Children)
            if (IsLayoutElement(c)) return c;
        return null;
    }

    private Transform? LastElement()
    {
        if (!content.Exists()) return null;
        for (int i = content.ChildCount - 1; i >= 0; i--)
            if (IsLayoutElement(content.GetChild(i))) return content.GetChild(i);
        return null;
    }

    public void SetContentSize(int count)
    {
        if (!content.Exists()) return;
        var padding = layoutGroup.Exists() ? layoutGroup.Padding : default;
        content.SizeDelta = new Vector2(cellSize.X * count + padding.Left + padding.Right, content.SizeDelta.Y);
    }

    public Vector2 CalculateTargetPoisition(int index) =>
        new(-cellSize.X * index - offset, content.Exists() ? content.AnchoredPosition.Y : 0);

    // ---------- Choosing ----------

    /// <summary>Chooses a cell at once, without a glide; an index out of range keeps the current one.</summary>
    public void MoveToIndex(int newCellIndex)
    {
        SetupSnap();
        if (newCellIndex >= 0 && newCellIndex <= CalculateMaxIndex())
        {
            actualIndex += newCellIndex - cellIndex;
            cellIndex = newCellIndex;
        }
        onRelease.Invoke(cellIndex);
        if (content.Exists()) content.AnchoredPosition = CalculateTargetPoisition(cellIndex);
    }

    public void MoveToNext() => MoveToIndex(cellIndex + 1);

    /// <summary>
    /// Chooses a cell and glides there; out of range (without wrap-around) it stays and glides
    /// back to the current cell. Several snaps in one frame add up.
    /// </summary>
    public void SnapToIndex(int newCellIndex)
    {
        SetupSnap();
        int max = CalculateMaxIndex();
        if (max >= 1 && wrapAround)
        {
            actualIndex += newCellIndex - cellIndex;
            cellIndex = newCellIndex;
            wrapPending = true;
        }
        else if (newCellIndex >= 0 && newCellIndex <= max)
        {
            actualIndex += newCellIndex - cellIndex;
            cellIndex = newCellIndex;
        }
        onRelease.Invoke(cellIndex);
        StartLerping();
    }

    public void SnapToNext() => SnapToIndex(cellIndex + 1);

    public void SnapToPrev() => SnapToIndex(cellIndex - 1);

    // ---------- Glide ----------

    private void StartLerping()
    {
        if (!content.Exists()) return;
        releasedPosition = content.AnchoredPosition;
        targetPosition = CalculateTargetPoisition(cellIndex);
        lerpStartedAt = Now;
        if (canvasGroup.Exists()) canvasGroup.BlocksRaycasts = false;
        isLerping = true;
    }

    private double Now => Host.Clock.RealtimeSinceStartup;

    protected override void LateUpdate()
    {
        if (!isLerping) return;
        if (GameController.Instance is not null && footer.Exists()) footer.RefreshHandleText();
        LerpToElement();
        if (ShouldStopLerping())
        {
            isLerping = false;
            if (canvasGroup.Exists()) canvasGroup.BlocksRaycasts = true;
            onLerpComplete.Invoke();
            if (wrapPending)
            {
                wrapPending = false;
                WrapElementAround();
            }
        }
    }

    private void LerpToElement()
    {
        if (!content.Exists()) return;
        double ms = (Now - lerpStartedAt) * 1000;
        float t = lerpTimeMilliSeconds <= 0 ? 1 : (float)Math.Clamp(ms / lerpTimeMilliSeconds, 0, 1);
        SetContentX(releasedPosition.X + t * (targetPosition.X - releasedPosition.X));
    }

    private bool ShouldStopLerping() => !content.Exists() || MathF.Abs(content.AnchoredPosition.X - targetPosition.X) < 0.001f;

    /// <summary>After a glide to either end, one element comes over from the other end so the strip never ends.</summary>
    private void WrapElementAround()
    {
        if (!content.Exists()) return;
        int max = CalculateMaxIndex();
        if (cellIndex <= 0)
        {
            var last = LastElement();
            if (last is null) return;
            last.SetAsFirstSibling();
            cellIndex++;
            SetContentX(content.AnchoredPosition.X - cellSize.X);
        }
        else if (cellIndex >= max)
        {
            var first = FirstElement();
            if (first is null) return;
            first.SetAsLastSibling();
            cellIndex--;
            SetContentX(content.AnchoredPosition.X + cellSize.X);
        }
        else return;
        LayoutRebuilder.MarkLayoutForRebuild(content);
    }

    // ---------- Drag ----------

    public void OnBeginDrag(PointerEventData e)
    {
        if (content.Exists()) contentInitPos = content.AnchoredPosition.X;
    }

    public void OnDrag(PointerEventData e)
    {
        float frameMs = Host.Clock.UnscaledDeltaTime * 1000;
        float speed = MathF.Abs(e.Delta.X) / frameMs;
        if (speed > triggerAcceleration && float.IsFinite(speed)) indexChangeTriggered = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!content.Exists()) return;
        // The glide owns the content from here: no flick may carry it on.
        if (scrollRect.Exists()) scrollRect.StopMovement();
        if (IndexShouldChangeFromDrag())
        {
            float d = contentInitPos - content.AnchoredPosition.X;
            float step = cellSize.X / Math.Max(1, scrollSensivity);
            int k = step == 0 ? 0 : (int)MathF.Round(d / step, MidpointRounding.ToEven);
            SnapToIndex(Math.Clamp(cellIndex + k, 0, Math.Max(0, content.ChildCount - 1)));
        }
        else StartLerping();
    }

    /// <summary>A fast movement in this drag, or a drag further than the trigger share of a cell from the resting place.</summary>
    public bool IndexShouldChangeFromDrag()
    {
        if (indexChangeTriggered)
        {
            indexChangeTriggered = false;
            return true;
        }
        if (!content.Exists() || cellSize.X == 0) return false;
        // Measured from the cell's resting place, which the offset shifts.
        float moved = (content.AnchoredPosition.X + offset + cellSize.X * cellIndex) / cellSize.X;
        return MathF.Abs(moved) * 100 > triggerPercent;
    }

    private void SetContentX(float x)
    {
        if (content.Exists()) content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
    }
}
