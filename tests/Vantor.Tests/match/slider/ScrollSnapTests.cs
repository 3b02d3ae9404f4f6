/*
 * Checks the snapping picker alone, on a plain row of cells, without board or match. The nested
 * Picker builds the view, its scrolling content and the ScrollSnap, and records the release and
 * completion events. Tests start a snap, a drag or a mouse gesture, run frames until the glide is
 * over, and compare the cell index with the content's position. At rest, cell i puts the content
 * at -i × Cell, so index 2 means X = -200.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.slider;

public class ScrollSnapTests : FreshWorldTest
{
    /// <summary>
    /// Width of a cell in canvas units, and so the distance of one index step.
    /// </summary>
    private const float Cell = 100;

    /// <summary>A picker over a row of cells 100 wide, with its events counted.</summary>
    private sealed class Picker : IDisposable
    {
        public GameHost Game { get; } = new();
        public ScrollSnap Snap { get; }
        public RectTransform Content { get; }
        public readonly List<int> Releases = new();
        public int Completes;

        /// <summary>Mouse input written ahead of the UI's event system.</summary>
        public ScriptedInput Input { get; } = new();

        public Picker(int cells, bool wrap = false, int sensivity = 1, int start = 0)
        {
            Game.Host.AddSystem(FramePhase.AfterInput, Input);
            ((Engine.Backends.HeadlessBackend)Game.Host.Backend).ScreenSize = (1920, 1080);
            var canvas = Controls.Canvas("Canvas");
            var view = Controls.Image(canvas.Transform, null, Color.White, new Vector2(300, 100), "View");
            Content = Controls.Object("Content", view.Transform, new Vector2(Cell * cells, 100)).RectTransform!;
            // Anchors and pivot on the left edge make X equal 0 when the first cell is at the
            // view's left side, and negative for later cells.
            Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0, 0.5f);
            var grid = Content.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(Cell, 100);
            for (int i = 0; i < cells; i++)
            {
                var c = Controls.Object("Cell" + i, Content, new Vector2(Cell, 100));
                c.AddComponent<LayoutElement>();
            }
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = Content;
            // The last of five cells needs X = -400, but content 500 wide in a view of 300 could
            // scroll only to -200 if the view kept its edges in range.
            scroll.MovementType = MovementType.Unrestricted;
            view.SceneObject.AddComponent<CanvasGroup>();
            Snap = view.SceneObject.AddComponent<ScrollSnap>();
            // The settings go in before SetupSnap, which places the content at the starting index.
            Snap.wrapAround = wrap;
            Snap.scrollSensivity = sensivity;
            Snap.startingIndex = start;
            Snap.SetupSnap();
            // Listeners are added after the setup, so events raised during SetupSnap itself are
            // not recorded.
            Snap.onRelease.AddListener(Releases.Add);
            Snap.onLerpComplete.AddListener(() => Completes++);
        }

        public float X => Content.AnchoredPosition.X;

        public void Step(int frames = 1) => Game.Step(frames);

        /// <summary>A drag that carries the content by a share of a cell over some frames, each frame's pointer step given.</summary>
        public void Drag(float cellShare, float pointerStepPerFrame, int frames = 10)
        {
            // Calls the picker's drag handlers directly and moves the content by hand, so distance
            // and pointer speed can be varied apart from each other. A positive share moves the
            // content left, towards later cells: 0.6 over 10 frames is 6 units a frame.
            var e = new PointerEventData(EventSystem.Of(Game.Host)) { Button = PointerButton.Left };
            Snap.OnBeginDrag(e);
            float start = X;
            for (int i = 1; i <= frames; i++)
            {
                Step();
                Content.AnchoredPosition = new Vector2(start - cellShare * Cell * i / frames, 0);
                e.Delta = new Vector2(-pointerStepPerFrame, 0);
                Snap.OnDrag(e);
            }
            Snap.OnEndDrag(e);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The release is reported when the glide starts and the completion when it ends; raycasts are
    /// blocked in between.
    /// </summary>
    [Fact]
    public void A_snap_glides_in_real_time_and_takes_no_pointer_input_meanwhile()
    {
        using var p = new Picker(5);
        p.Snap.SnapToIndex(2);
        Assert.Equal([2], p.Releases);
        Assert.False(p.Snap.canvasGroup!.BlocksRaycasts);
        p.Step(6); // 100 ms of 200
        // Halfway is X = -100. The range reaches 18 back towards the start because one frame
        // covers about 200 / 12 = 16.7, so the glide may lag by one frame.
        Assert.InRange(p.X, -2 * Cell * 0.5f - 1, -2 * Cell * 0.5f + 18);
        p.Step(7);
        Assert.Equal(-2 * Cell, p.X, 3);
        Assert.Equal(1, p.Completes);
        Assert.True(p.Snap.canvasGroup.BlocksRaycasts);
    }

    /// <summary>
    /// With no cell to go to, the glide has no distance to cover and completes within two frames,
    /// so callers waiting for the events still get them.
    /// </summary>
    [Fact]
    public void Snapping_past_the_last_cell_keeps_it_and_still_reports_and_completes()
    {
        using var p = new Picker(3, start: 2);
        p.Releases.Clear();
        p.Snap.SnapToNext();
        Assert.Equal(2, p.Snap.cellIndex);
        Assert.Equal([2], p.Releases);
        p.Step(2);
        Assert.Equal(1, p.Completes);
        Assert.False(p.Snap.isLerping);
    }

    /// <summary>
    /// The second snap counts from the index the first one set, not from the content's position,
    /// which has not moved yet.
    /// </summary>
    [Fact]
    public void Two_snaps_in_one_frame_add_up_and_the_glide_heads_for_the_last()
    {
        using var p = new Picker(5);
        p.Snap.SnapToNext();
        p.Snap.SnapToNext();
        Assert.Equal(2, p.Snap.cellIndex);
        Assert.Equal(2, p.Snap.actualIndex);
        p.Step(20);
        Assert.Equal(-2 * Cell, p.X, 3);
    }

    /// <summary>
    /// The distance is multiplied by the sensitivity, rounded to whole steps and added to the cell
    /// at the start. From cell 2, 1.60 rounds to 2 steps and gives 4; 0.30 at sensitivity 4 is 1.2
    /// steps and gives 3; 9 would give 11 and is held at 4.
    /// </summary>
    [Theory]
    // share of a cell dragged, pointer pixels per frame, sensitivity, cell after, reported
    [InlineData(0.04f, 0.5f, 1, 2, false)] // slow and short: glides back, nothing reported
    [InlineData(0.40f, 0.5f, 1, 2, true)]  // past the trigger share: rounds to the same cell
    [InlineData(0.60f, 0.5f, 1, 3, true)]  // more than half a cell: one cell on
    [InlineData(-0.60f, 0.5f, 1, 1, true)] // the other way
    [InlineData(1.60f, 0.5f, 1, 4, true)]
    [InlineData(0.50f, 0.5f, 1, 2, true)]  // a half rounds to the even step, 0
    [InlineData(0.03f, 40f, 4, 2, true)]   // fast but short: reported, 0.12 steps round to 0
    [InlineData(0.30f, 0.5f, 4, 3, true)]  // four steps a cell: 1.2 steps
    [InlineData(9f, 0.5f, 1, 4, true)]     // never past the last cell
    public void A_drag_changes_the_cell_past_its_thresholds(float share, float pointerStep, int sensivity, int expected, bool reported)
    {
        using var p = new Picker(5, sensivity: sensivity, start: 2);
        p.Releases.Clear();
        p.Drag(share, pointerStep);
        Assert.Equal(expected, p.Snap.cellIndex);
        Assert.Equal(reported, p.Releases.Count == 1);
        // Even a drag that changes nothing starts a glide, because the content has to return to
        // its cell.
        Assert.True(p.Snap.isLerping);
        p.Step(20);
        Assert.Equal(-expected * Cell, p.X, 3);
    }

    /// <summary>
    /// From cell 2, 80 pixels less the 10 of the threshold leave about 0.7 of a cell, which rounds
    /// to one step. 52 leave about 0.42 and glide back, though the full 52 would have rounded up. 3
    /// pixels do not start a drag.
    /// </summary>
    [Theory]
    // pixels the mouse moves left over 20 frames; the first 10 only pass the event system's drag threshold
    [InlineData(80, 3)]
    [InlineData(52, 2)]
    [InlineData(3, 2)]
    public void A_mouse_drag_over_the_strip_goes_through_the_scroll_view_to_the_picker(float pixels, int expected)
    {
        using var p = new Picker(5, start: 2);
        var input = p.Input;
        p.Step(2);
        // The centre of the 1920 by 1080 screen, which lies over the view.
        var start = new Vector2(960, 540);
        input.Press(start);
        for (int i = 1; i <= 20; i++) input.Hold(start - new Vector2(pixels * i / 20, 0));
        input.Release(start - new Vector2(pixels, 0));
        // Press, 20 holds and release make 22 frames of input; one more lets the last be handled.
        p.Step(23);
        Assert.True(p.Snap.isLerping || p.Snap.cellIndex == expected, $"index {p.Snap.cellIndex} x {p.X} releases {string.Join(",", p.Releases)}");
        p.Step(20);
        Assert.Equal(expected, p.Snap.cellIndex);
        Assert.Equal(-expected * Cell, p.X, 3);
    }

    /// <summary>
    /// The index is -1 only during the glide. When it ends, Cell3 moves to the front and the index
    /// and position shift by one cell, from -1 to 0 and from X = 100 to 0. actualIndex keeps the
    /// unwrapped -1, and CurrentIndex brings it into the range of four cells: 3.
    /// </summary>
    [Fact]
    public void Wrapping_to_before_the_first_cell_rotates_the_last_to_the_front()
    {
        using var p = new Picker(4, wrap: true);
        p.Snap.SnapToIndex(-1);
        Assert.Equal(-1, p.Snap.cellIndex);
        p.Step(20);
        Assert.Equal(0, p.Snap.cellIndex);
        Assert.Equal(-1, p.Snap.actualIndex);
        Assert.Equal(3, p.Snap.CurrentIndex);
        Assert.Equal("Cell3", p.Content.GetChild(0).SceneObject.Name);
        Assert.Equal(0, p.X, 3);
        Assert.Equal(1, p.Completes);

        // And at the far end the first goes to the back.
        p.Snap.SnapToIndex(3);
        p.Step(20);
        Assert.Equal(2, p.Snap.cellIndex);
        Assert.Equal("Cell3", p.Content.GetChild(3).SceneObject.Name);
        Assert.Equal(-2 * Cell, p.X, 3);
    }

    /// <summary>
    /// Adding or removing a cell at the front shifts index and position together, with no glide, so
    /// the same cell stays chosen: 2 becomes 3 and then 2 again.
    /// </summary>
    [Fact]
    public void Elements_come_and_go_at_both_ends_keeping_the_chosen_cell_in_view()
    {
        using var p = new Picker(3, start: 2);
        Assert.Equal(-2 * Cell, p.X, 3);
        var first = Controls.Object("New", p.Content, new Vector2(Cell, 100));
        first.AddComponent<LayoutElement>();
        p.Snap.UnshiftLayoutElement(first);
        Assert.Equal(3, p.Snap.cellIndex);
        Assert.Equal(-3 * Cell, p.X, 3);
        Assert.Equal(4 * Cell, p.Content.SizeDelta.X, 3);
        p.Snap.ShiftLayoutElement();
        Assert.Equal(2, p.Snap.cellIndex);
        Assert.Equal(-2 * Cell, p.X, 3);
        p.Step();
        // Removes the last cell, which is the chosen one, so the index falls back to the new last
        // cell, 1, and the content shrinks to two cells.
        p.Snap.PopLayoutElement();
        Assert.Equal(1, p.Snap.cellIndex);
        Assert.Equal(2 * Cell, p.Content.SizeDelta.X, 3);
    }
}
