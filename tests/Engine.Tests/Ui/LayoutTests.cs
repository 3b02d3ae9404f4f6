/*
 * Checks canvas scaling, anchored rectangles and the layout components against positions worked
 * out by hand. Expected values are mostly in canvas units and are multiplied by the canvas scale
 * factor to give screen pixels; tests on a 1920x1080 screen have a factor of 1, so there the two
 * agree. Anchored rectangles are read straight after they are set, while the groups, the fitter
 * and changes to the screen or scaler are read after ui.Step has run a frame. AssertPoint does the
 * comparing of corners.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Tolerance in screen pixels, wide enough for the rounding that factors such as 720/1080 bring
    /// in.
    /// </summary>
    private const float Eps = 0.02f;

    /// <summary>
    /// The width follows from the factor: 1024 / (768/1080) = 1440, while both 16:9 screens come
    /// out at 1920.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // screen, expected scale factor (match height on 1920x1080), canvas width in canvas units
        { 1280, 720, 720f / 1080f, 1920 },
        { 1920, 1080, 1f, 1920 },
        { 1024, 768, 768f / 1080f, 1440 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_root_canvas_measures_the_screen_in_reference_units(int w, int h, float scale, float canvasWidth)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var rt = ui.Canvas.RectTransform;
        Assert.Equal(canvasWidth, rt.Size.X, 1);
        Assert.Equal(1080, rt.Size.Y, 1);
        var c = rt.GetWorldCorners();
        // World space is the screen: bottom-left origin, corners BL, TL, TR, BR.
        AssertPoint(new Vector2(0, 0), c[0]);
        AssertPoint(new Vector2(0, h), c[1]);
        AssertPoint(new Vector2(w, h), c[2]);
        AssertPoint(new Vector2(w, 0), c[3]);
    }

    // Each case: anchors, pivot, anchored position, size delta, then the expected bottom-left and
    // top-right corners in canvas units as functions of the canvas size.
    private static readonly Dictionary<string, (Vector2 AMin, Vector2 AMax, Vector2 Pivot, Vector2 Pos, Vector2 Size, Func<Vector2, (Vector2 BL, Vector2 TR)> Expect)> cases = new()
    {
        ["centred"] = (new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), c => (c / 2 - new Vector2(100, 50), c / 2 + new Vector2(100, 50))),
        ["bottom-left corner"] = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(300, 40), _ => (new(10, 20), new(310, 60))),
        ["top-right corner, pivot top-right"] = (Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), c => (c - new Vector2(110, 60), c - new Vector2(10, 10))),
        ["pivot offsets the position"] = (new(0.5f), new(0.5f), new(0, 1), new(0, 0), new(100, 50), c => (c / 2 - new Vector2(0, 50), c / 2 + new Vector2(100, 0))),
        ["stretch with margins"] = (Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -20), c => (new(20, 10), c - new Vector2(20, 10))),
        ["stretch across the top"] = (new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), c => (new(0, c.Y - 80), c)),
        ["stretch shifted by position"] = (Vector2.Zero, Vector2.One, new(0.5f), new(30, -5), new(-100, -100), c => (new(80, 45), c - new Vector2(20, 55))),
    };

    /// <summary>
    /// Crosses the seven cases with three screens, giving 21 runs. Only the key is passed on, and
    /// the test looks the tuple up again by name.
    /// </summary>
    public static IEnumerable<object[]> CasesAtScreens()
    {
        foreach (var name in cases.Keys)
            foreach (var s in new[] { (1280, 720), (1920, 1080), (1024, 768) })
                yield return new object[] { name, s.Item1, s.Item2 };
    }

    [Theory]
    [MemberData(nameof(CasesAtScreens))]
    public void Anchors_pivot_position_and_size_delta_place_the_corners(string name, int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var (amin, amax, pivot, pos, size, expect) = cases[name];
        var rt = new SceneObject(name, ui.Root, rect: true).RectTransform!;
        rt.AnchorMin = amin;
        rt.AnchorMax = amax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        float s = ui.Canvas.ScaleFactor;
        // Expectations are worked out from the actual canvas size, so one case serves every
        // screen. For "stretch shifted by position", a size delta of -100 around a central pivot
        // leaves margins of 50, and the shift of (30, -5) turns them into 80 on the left, 20 on
        // the right, 45 below and 55 above.
        var (bl, tr) = expect(ui.Canvas.RectTransform.Size);
        var c = rt.GetWorldCorners();
        AssertPoint(bl * s, c[0]);
        AssertPoint(new Vector2(bl.X, tr.Y) * s, c[1]);
        AssertPoint(tr * s, c[2]);
        AssertPoint(new Vector2(tr.X, bl.Y) * s, c[3]);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nested_stretch_follows_the_parent_and_a_resize(int w, int h, float scale, float canvasWidth)
    {
        using var ui = new UiFixture(w, h);
        var panel = new SceneObject("Panel", ui.Root, rect: true).RectTransform!;
        panel.Stretch();
        // Stretched with a delta of -200, the panel keeps a margin of 100 on each side.
        panel.SizeDelta = new Vector2(-200, -200);
        var middle = new SceneObject("Middle", panel, rect: true).RectTransform!;
        middle.AnchorMin = new Vector2(0.25f, 0);
        middle.AnchorMax = new Vector2(0.75f, 1);
        // The -40 takes 20 off the top and 20 off the bottom, which with the panel's margin of 100
        // makes the 120 used below.
        middle.SizeDelta = new Vector2(0, -40);
        var badge = new SceneObject("Badge", middle, rect: true).RectTransform!;
        badge.Place(new Vector2(0, 1), new Vector2(5, -5), new Vector2(50, 30));

        float cw = canvasWidth, ch = 1080;
        float innerW = cw - 200;
        var mc = middle.GetWorldCorners();
        AssertPoint(new Vector2(100 + 0.25f * innerW, 120) * scale, mc[0]);
        AssertPoint(new Vector2(100 + 0.75f * innerW, ch - 120) * scale, mc[2]);
        var bc = badge.GetWorldCorners();
        // The badge hangs from the top-left corner of the middle rect, 5 in and 5 down. On a
        // 1920-wide canvas the middle starts at 100 + 430 = 530, so the badge runs from (535, 925)
        // to (585, 955).
        AssertPoint(new Vector2(100 + 0.25f * innerW + 5, ch - 120 - 35) * scale, bc[0]);
        AssertPoint(new Vector2(100 + 0.25f * innerW + 55, ch - 125) * scale, bc[2]);

        // The window grows to 1600x900: children follow the new canvas on the next frame.
        ui.Backend.ScreenSize = (1600, 900);
        ui.Step();
        // 1600x900 is 16:9, so the canvas is 1920 wide again whichever screen the run began with.
        // That is why the expectation below uses 1920 and not canvasWidth.
        float s2 = 900f / 1080f;
        Assert.Equal(s2, ui.Canvas.ScaleFactor, 4);
        mc = middle.GetWorldCorners();
        AssertPoint(new Vector2(100 + 0.25f * (1920 - 200), 120) * s2, mc[0]);
    }

    /// <summary>
    /// At 1024x768 the width ratio is 0.5333 and the height ratio 0.7111. Halfway in log space is
    /// their geometric mean, sqrt(0.5333 * 0.7111) = 0.61584; a plain average would give 0.6222 and
    /// fail at four decimals.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0f, 1024f / 1920f)]
    [InlineData(1024, 768, 1f, 768f / 1080f)]
    [InlineData(1024, 768, 0.5f, 0.61584f)]
    [InlineData(3840, 2160, 1f, 2f)]
    public void The_scaler_matches_width_height_or_between_in_log_space(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(expected, ui.Canvas.GetComponent<CanvasScaler>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Set_size_with_current_anchors_keeps_a_stretched_rect_stretched()
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = new SceneObject("Bar", ui.Root, rect: true).RectTransform!;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        // The first argument is the axis, 0 for width and 1 for height. The anchors span the full
        // 1920 across, so the delta becomes 1000 - 1920 = -920. Vertically they coincide, so the
        // delta is the height itself.
        rt.SetSizeWithCurrentAnchors(0, 1000);
        rt.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(new Vector2(-920, 40), rt.SizeDelta);
        Assert.Equal(new Vector2(1000, 40), rt.Size);
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var ui = new UiFixture(1920, 1080);
        var col = ui.Object("Column", Vector2.Zero, new Vector2(400, 600));
        var group = col.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 10;
        // Without this the 400 units of spare height would be shared out among the children and
        // the tops below would not hold.
        group.ChildForceExpandHeight = false;
        // ToArray runs the projection here, so the children exist, in stacking order, before the
        // frame is stepped.
        var kids = new[] { 50f, 80f, 30f }.Select((hgt, i) =>
        {
            var k = ui.Object($"Item {i}", Vector2.Zero, new Vector2(10, 10), col.Transform);
            k.AddComponent<LayoutElement>().PreferredHeight = hgt;
            return k.RectTransform!;
        }).ToArray();
        var ignored = ui.Object("Ignored", new Vector2(0, 0), new Vector2(10, 10), col.Transform);
        // Left out of the stack: it keeps its own 10x10 size and adds nothing to the group's
        // preferred height.
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Step();

        // Top-left corner of the column, half of its 400x600 size away from the centre.
        var top = UiFixture.CenterOf(col.RectTransform!) + new Vector2(-200, 300);
        // Distances down from the top edge: the padding of 10, then 10 + 50 + 10 = 70, then 70 +
        // 80 + 10 = 160.
        float[] expectedTops = { 10, 70, 160 };
        float[] heights = { 50, 80, 30 };
        for (int i = 0; i < 3; i++)
        {
            var c = kids[i].GetWorldCorners();
            // The children were made 10 wide but fill the column between its side paddings, from 5
            // to 395.
            AssertPoint(top + new Vector2(5, -expectedTops[i]), c[1]);
            AssertPoint(top + new Vector2(395, -expectedTops[i] - heights[i]), c[3]);
        }
        Assert.Equal(new Vector2(10, 10), ignored.RectTransform!.Size);
        // Heights 50 + 80 + 30, two gaps of 10 and the top and bottom padding of 10 each.
        Assert.Equal(200, group.PreferredHeight, 2);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_by_flexibility()
    {
        using var ui = new UiFixture(1920, 1080);
        var row = ui.Object("Row", Vector2.Zero, new Vector2(420, 60));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildForceExpandWidth = false;
        var a = ui.Object("A", Vector2.Zero, Vector2.One, row.Transform);
        a.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var b = ui.Object("B", Vector2.Zero, Vector2.One, row.Transform);
        b.AddComponent<LayoutElement>().FlexibleWidth = 3;
        ui.Step();
        // Once the gap is taken off, 420 - 20 = 400 is left to share in the ratio 1 to 3, so A
        // gets 100 and B 300.
        Assert.Equal(100, a.RectTransform!.Size.X, 2);
        Assert.Equal(300, b.RectTransform!.Size.X, 2);
        Assert.Equal(60, a.RectTransform.Size.Y, 2);
        float left = UiFixture.CenterOf(row.RectTransform!).X - 210;
        // B begins after A's 100 and the gap of 20.
        Assert.Equal(left + 120, b.RectTransform.GetWorldCorners()[0].X, 2);
    }

    [Fact]
    public void A_grid_fills_rows_of_fixed_columns_from_the_top_left()
    {
        using var ui = new UiFixture(1920, 1080);
        var host = ui.Object("Grid", Vector2.Zero, new Vector2(210, 200));
        var grid = host.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Two columns of 100 with a gap of 10 fill the host's width of 210 exactly.
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Object($"C{i}", Vector2.Zero, Vector2.One, host.Transform).RectTransform!).ToArray();
        ui.Step();
        var topLeft = UiFixture.CenterOf(host.RectTransform!) + new Vector2(-105, 100);
        for (int i = 0; i < 5; i++)
        {
            var tl = cells[i].GetWorldCorners()[1];
            // A cell and its gap take 110 across and 60 down. The integer division gives the row:
            // cell 3 is in column 1 of row 1, at (110, -60).
            AssertPoint(topLeft + new Vector2(110 * (i % 2), -60 * (i / 2)), tl);
            Assert.Equal(new Vector2(100, 50), cells[i].Size);
        }
        // Five cells in two columns need three rows, the last one half empty: 3 * 50 + 2 * 10 =
        // 170.
        Assert.Equal(170, grid.PreferredHeight, 2);
    }

    [Fact]
    public void A_size_fitter_follows_its_label_when_the_text_changes()
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Controls.Label(ui.Root, "curto");
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ui.Step();
        float shortWidth = label.RectTransform.Size.X;
        Assert.Equal(label.PreferredWidth, shortWidth, 2);
        label.Value = "bem mais comprido";
        ui.Step();
        // Matching the preferred width alone would also pass if neither value had moved, so the
        // growth itself is checked too.
        Assert.True(label.RectTransform.Size.X > shortWidth * 2);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Size.X, 2);
    }

    [Fact]
    public void Layout_runs_only_when_something_it_reads_changed()
    {
        using var ui = new UiFixture(1920, 1080);
        var col = ui.Object("Column", Vector2.Zero, new Vector2(400, 600));
        col.AddComponent<VerticalLayoutGroup>();
        var counter = col.AddComponent<CountingController>();
        ui.Step();
        // The count after the first frame is the baseline, so the asserts rest on differences and
        // not on how many runs the setup took.
        int after = counter.Runs;
        ui.Step(5);
        Assert.Equal(after, counter.Runs);
        col.RectTransform!.SizeDelta = new Vector2(500, 600);
        ui.Step();
        Assert.Equal(after + 1, counter.Runs);
        // A change deep inside (a child's size) counts too.
        var child = ui.Object("Child", Vector2.Zero, new Vector2(10, 10), col.Transform);
        // Adding the child costs one run, and the idle frames that follow add none.
        ui.Step();
        Assert.Equal(after + 2, counter.Runs);
        ui.Step(3);
        Assert.Equal(after + 2, counter.Runs);
        GC.KeepAlive(child);
    }

    /// <summary>
    /// Sits beside the group on the same object and is called along with it. Only the horizontal
    /// half counts, so a full layout pass adds one and not two.
    /// </summary>
    private sealed class CountingController : UiBehaviour, ILayoutController
    {
        public int Runs;
        public void SetLayoutHorizontal() => Runs++;
        public void SetLayoutVertical() { }
    }

    /// <summary>
    /// Compares x and y and ignores z. A NaN coordinate fails too, since its comparison with Eps is
    /// false.
    /// </summary>
    internal static void AssertPoint(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps,
            $"expected ({expected.X:F2}, {expected.Y:F2}), got ({actual.X:F2}, {actual.Y:F2})");
    }

    internal static void AssertPoint(Vector2 expected, Vector2 actual) => AssertPoint(expected, new Vector3(actual, 0));
}
