/*
 * Arranges child rectangles in rows, columns or grids, and lets an object size itself to its
 * content or override the sizes it reports. LayoutRebuilder drives the work: for the horizontal
 * axis it asks for sizes from the deepest objects up, then sets rectangles from the top down, and
 * then does both again for the vertical axis. A group gathers its children in the horizontal size
 * step and keeps that list, with the totals it works out, for the later steps, so the steps depend
 * on that order. Parents and fitters read the totals through LayoutUtility, which weighs them
 * against other elements on the same object. Changing a setting marks the layout dirty and moves
 * nothing by itself.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>
/// Lays out its active children (those not ignoring layout) inside its rectangle and reports
/// the size they need, so fitters and parent groups can size it.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement, ILayoutController
{
    private RectOffset padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// X holds the width and Y the height of each total, padding included. SetLayoutInputForAxis
    /// writes one axis at a time, so the horizontal results survive the vertical step.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;
    /// <summary>
    /// Shared by the groups laid out on one thread, so its content lasts only until the next group
    /// collects; CollectChildren copies it out for that reason.
    /// </summary>
    [ThreadStatic] private static List<RectTransform>? scratch;

    public RectOffset Padding { get => padding; set { padding = value; SetLayoutDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetLayoutDirty(); } }

    /// <summary>
    /// A snapshot taken in the horizontal size step and used until the vertical placement. A child
    /// added or activated in between is not placed until the next layout run.
    /// </summary>
    protected List<RectTransform> RectChildren { get; private set; } = new();

    /// <summary>
    /// Keeps children in hierarchy order, which becomes their order in the row, column or grid.
    /// Inactive or destroyed children, those without a RectTransform and those with an enabled
    /// ignorer are left out, so they take no space and get no spacing.
    /// </summary>
    protected void CollectChildren()
    {
        var list = scratch ??= new List<RectTransform>();
        list.Clear();
        foreach (var ch in Transform.Children)
        {
            var so = ch.SceneObject;
            if (!so.ActiveSelf || so.IsDestroyed || ch is not RectTransform r) continue;
            if (LayoutUtility.IgnoresLayout(so)) continue;
            list.Add(r);
        }
        RectChildren = new List<RectTransform>(list);
    }

    /// <summary>
    /// Overrides call this before they measure, because it fills RectChildren; without it they
    /// would measure the children of the previous run.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    /// <summary>
    /// Ties with an Image on the same object, where the larger value wins: a 400 wide simple sprite
    /// behind 320 of content makes the preferred width 400. A LayoutElement, at its default
    /// priority of 1, outranks both.
    /// </summary>
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectUtil.Get(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectUtil.Get(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectUtil.Get(totalFlexible, axis);

    /// <summary>
    /// Each subclass ends its size step here. The placement step reads the same totals back, so
    /// they must describe the same children and settings.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin = RectUtil.Set(totalMin, axis, min);
        totalPreferred = RectUtil.Set(totalPreferred, axis, preferred);
        totalFlexible = RectUtil.Set(totalFlexible, axis, flexible);
    }

    /// <summary>0, 0.5 or 1 along an axis from the child alignment (vertical 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of a size starts along an axis, from the padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With a size of 200, padding of 10 on both sides and content of 100, the surplus is 80
        // and centred content starts at 10 + 40 = 50. When content is too large the surplus is
        // negative, so centred content sticks out equally past both padded edges.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = RectUtil.Get(RectTransform.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Measures the position from the left or top edge, so vertical positions grow downwards.
    /// Without a size the child's current SizeDelta is passed on as its size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        float s = size ?? RectUtil.Get(rect.SizeDelta, axis);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, s);
    }

    /// <summary>
    /// Enabling or disabling changes the result for parents too, since LayoutUtility skips disabled
    /// elements and LayoutRebuilder skips disabled controllers.
    /// </summary>
    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>
    /// Gives the clone an empty list of its own, so it cannot place the source's children; its next
    /// horizontal size step fills the list.
    /// </summary>
    protected internal override void OnCloned(Component source, CloneMap map) => RectChildren = new List<RectTransform>();
}

/// <summary>Lays children out in a row or a column, with spacing, sizes from the children or kept.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool controlWidth = true, controlHeight = true, expandWidth = true, expandHeight = true, reverse;

    public float Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    /// <summary>Sets the children's widths from their layout sizes (otherwise their own widths stay).</summary>
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; SetLayoutDirty(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; SetLayoutDirty(); } }
    /// <summary>Gives the children a flexible width of at least 1, so they share the spare width.</summary>
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; SetLayoutDirty(); } }
    public bool ReverseArrangement { get => reverse; set { reverse = value; SetLayoutDirty(); } }

    /// <summary>
    /// Adds the children up along the group's direction and takes the largest across it. Relies on
    /// the children's own sizes for this axis being ready, which the bottom-up order provides.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? controlWidth : controlHeight;
        bool expand = axis == 0 ? expandWidth : expandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when measuring across the group's direction: the height of a row or the width of a
        // column. Both flags set, or neither, means the axis runs along it.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, but there is one gap fewer than children.
        // Minimums of 50 and 30 with spacing 10 and padding 20 give 20 + 60 + 40 - 10 = 100. An
        // empty group added none, so it reports just its padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // SetChildrenAlongAxis divides by preferred minus minimum, so preferred must not fall
        // below the minimum.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Across the direction each child is fitted to the group by itself. Along it, children share
    /// the space: between minimum and preferred while space is short, and beyond preferred by
    /// flexible share when there is some left. The totals must come from CalcAlongAxis for the same
    /// axis.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectUtil.Get(RectTransform.Rect.Size, axis);
        bool control = axis == 0 ? controlWidth : controlHeight;
        bool expand = axis == 0 ? expandWidth : expandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        int count = children.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < count; k++)
            {
                var child = children[reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the inner space, any other stops at its preferred
                // size, and the minimum wins over both. With an inner size of 80, a child of
                // minimum 10 and preferred 50 gets 50, or 80 when flexible; a minimum of 90 gives
                // 90 and overflows.
                float max = flexible > 0 ? size : preferred;
                float required = inner < min ? min : inner > max ? max : inner;
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is only aligned in its cell: a child of 50
                    // in a cell of 80, centred, moves by 15.
                    float offsetInCell = (required - RectUtil.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        // This start stays when space is short, so overflow runs off the right or bottom whatever
        // the alignment.
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Alignment matters for the whole block only when no child takes up the surplus. The
            // padding is subtracted here because GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Tells how far children move from minimum to preferred. With totals of 100 and 200 in a
        // size of 150 this is 0.5, so a child of 40 to 80 gets 60. Below the total minimum it is 0
        // and children keep their minimums. Equal totals are skipped to avoid dividing by zero;
        // minimum and preferred are then the same anyway.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int k = 0; k < count; k++)
        {
            var child = children[reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - RectUtil.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell's size and not the child's own, so a child that keeps its size
            // still leaves its share of the space around it.
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// Used by both measuring and placing, so the two agree on each child. A controlled child with
    /// no layout element on its object reports 0 for everything, and then gets a size only through
    /// expansion.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = RectUtil.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to children that keep their size as well: their cell grows, and they are aligned
        // inside it.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first, since CalcAlongAxis reads them.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    /// <summary>
    /// Runs after the widths are set, so a child whose height depends on its width, such as wrapped
    /// text, is measured at its final width.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    /// <summary>
    /// For a column this is the main axis, so heights add up with spacing, while the width above is
    /// that of the widest child.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}

/// <summary>
/// The order carries meaning: SetCellsAlongAxis reads an odd value as right and a value of 2 or
/// more as lower.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled along the start axis from the start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100), spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    /// <summary>
    /// Kept at 1 or more by the setter, because the cell counts are divided by it. The Flexible
    /// constraint does not use it.
    /// </summary>
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetLayoutDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetLayoutDirty(); } }
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetLayoutDirty(); } }

    /// <summary>
    /// The width depends on the column count, which is settled here only for fixed constraints. A
    /// flexible grid asks for at least one column and prefers a roughly square shape: 7 children
    /// give a root of about 2.65, so 3 columns.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); }
        // Each column brings a spacing and the last one is taken off: 3 cells of 100 with spacing
        // 10 make 320 plus padding. The -1 states no opinion on flexible size, which LayoutUtility
        // skips.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) minRows = constraintCount;
        else
        {
            float width = RectTransform.Rect.Width;
            // Uses the width already set by the horizontal placement. One spacing is added because
            // the last column needs none: a width of 320 with cells of 100 and spacing 10 gives
            // 330 / 110 = 3 columns. The 0.001 keeps an exact fit from losing a column to
            // rounding, and a grid too narrow for one cell still has one column.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Sizes first; positions are set with the vertical pass, once both are known.
            foreach (var c in children)
            {
                // Sets both width and height now, so that layouts inside the cells see the final
                // width in this same top-down pass. The anchors go to the parent's top-left corner
                // and the position is left as it was.
                RectUtil.SetIfChanged(c, new Vector2(0, 1), new Vector2(0, 1), cellSize, c.AnchoredPosition);
            }
            return;
        }
        Rect r = RectTransform.Rect;
        float width = r.Width, height = r.Height;
        int cellCountX, cellCountY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = constraintCount;
            // Whole division rounded up: 7 children in 3 columns fill 3 rows. A count that fits
            // one row, or an empty grid, gives 1.
            cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = constraintCount;
            cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell step of zero or less would make the division meaningless, so the count is
            // treated as unlimited and cut to the number of children below.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts the cells really used, so alignment centres the children and not the empty
            // columns: 2 children where 5 columns fit make a block 2 wide. The inner Max keeps the
            // upper bound at 1 for an empty grid, as Clamp throws when its bounds cross.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // With 3 cells per line, child 5 lands in column 2 of row 1 when filling horizontally,
            // and in column 1 of row 2 when filling vertically.
            if (startAxis == GridAxis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors the index within the used cells, so filling starts at the opposite side:
            // with 3 columns, column 0 becomes 2. An unfinished line then gathers at the start
            // corner's side.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what the layout elements on its object ask for (a label's text, a group's content).</summary>
public sealed class ContentSizeFitter : UiBehaviour, ILayoutSelfController
{
    private FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; SetLayoutDirty(); } }
    public FitMode VerticalFit { get => vertical; set { vertical = value; SetLayoutDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, horizontal);
    public void SetLayoutVertical() => Fit(1, vertical);

    /// <summary>
    /// Reads what the elements on the same object reported in the size step just done. The fitter
    /// runs after the parent's controllers, so its size replaces one a parent group has just set,
    /// and before a group on its own object, which then places children inside the new size.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        RectUtil.SetSizeIfChanged(rt, axis, size);
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of layout altogether.</summary>
public sealed class LayoutElement : UiBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    /// <summary>
    /// A negative value is skipped by LayoutUtility, which lets another element on the object
    /// answer for that size. Zero is a real answer and does override.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Above the 0 of images and groups, so a set value wins even when it is smaller. The preferred
    /// size still never drops below the minimum: a preferred width of 50 over a group's minimum of
    /// 100 gives 100.
    /// </summary>
    private int priority = 1;

    /// <summary>
    /// Checked when the parent group collects its children, and only while this component is
    /// enabled. The object's own subtree is still laid out.
    /// </summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; SetLayoutDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; SetLayoutDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; SetLayoutDirty(); } }
    public int LayoutPriority { get => priority; set { priority = value; SetLayoutDirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
