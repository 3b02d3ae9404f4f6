/*
 * Exercises the UI layout components against a headless game host whose window size the test
 * picks. LayoutScreen owns the host and one canvas; a test builds objects under that canvas, adds
 * the component under test, steps frames and then compares rects, scales or active flags with
 * numbers worked out by hand. Component fields are set before the step or activation that reads
 * them, so the order of lines inside a test matters. Fixture wraps a LayoutScreen for the aspect
 * ratio switch, which needs three prepared objects.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Tweens;
using Engine.Ui;
using Vantor;

namespace Vantor.Tests.ui.Layout;

/// <summary>A game host whose window can be resized, with one screen canvas.</summary>
internal sealed class LayoutScreen : IDisposable
{
    /// <summary>
    /// The window size is set before the canvas is made, and one frame then runs, so tests start
    /// with a canvas already laid out for that size.
    /// </summary>
    public LayoutScreen(int width = 1280, int height = 720)
    {
        Game = new GameHost();
        Backend.ScreenSize = (width, height);
        Canvas = Controls.Canvas();
        Step();
    }

    public GameHost Game { get; }
    public EngineHost Host => Game.Host;
    /// <summary>
    /// The cast throws if the host runs on another backend; tests need this type to set the window
    /// size and send clicks.
    /// </summary>
    public HeadlessBackend Backend => (HeadlessBackend)Game.Host.Backend;
    public Canvas Canvas { get; }
    public CanvasScaler Scaler => Canvas.GetComponent<CanvasScaler>()!;

    /// <summary>
    /// Runs one frame after the change, so components that watch the window size have reacted by
    /// the time this returns.
    /// </summary>
    public void Resize(int width, int height)
    {
        Backend.ScreenSize = (width, height);
        Step();
    }

    public void Step(int frames = 1) => Game.Host.StepFrames(frames);

    /// <summary>
    /// A null parent means the canvas itself. Passing rect: true is what gives the object a
    /// RectTransform, which the next line relies on.
    /// </summary>
    public SceneObject Object(string name, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas.Transform, rect: true);
        o.RectTransform!.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Disposing the game ends the host; the canvas and the objects made here get no disposal of
    /// their own.
    /// </summary>
    public void Dispose() => Game.Dispose();
}

public class LayoutComponentTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together. The default of 0.01 suits
    /// canvas units, while tests on fractions pass a smaller one.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ResizeToSafeArea_anchors_to_the_safe_area_as_window_fractions_and_follows_its_changes()
    {
        using var screen = new LayoutScreen(2400, 1080);
        var panel = screen.Object("Safe", new Vector2(10, 10));
        var fit = panel.AddComponent<ResizeToSafeArea>();
        screen.Step();
        // With no safe area set it equals the whole window, so the anchors span 0 to 1.
        Near(Vector2.Zero, panel.RectTransform!.AnchorMin);
        Near(Vector2.One, panel.RectTransform.AnchorMax);

        screen.Host.Screen.SafeArea = new Rect(100, 0, 2200, 1080);
        screen.Step();
        // Anchors are edges divided by window size: left 100 / 2400 = 0.0417, right (100 + 2200) /
        // 2400 = 0.9583. The tolerance is tightened because 0.01 of this window would already be
        // 24 pixels.
        Near(new Vector2(100f / 2400, 0), panel.RectTransform.AnchorMin, 1e-6f);
        Near(new Vector2(2300f / 2400, 1), panel.RectTransform.AnchorMax, 1e-6f);
        Assert.Equal(new Rect(100, 0, 2200, 1080), fit.safeArea);

        // Anchors set by hand stay until the safe area changes again.
        panel.RectTransform.AnchorMin = new Vector2(0.3f, 0.3f);
        screen.Step();
        Near(new Vector2(0.3f, 0.3f), panel.RectTransform.AnchorMin);
        // Resetting counts as a change of the safe area, so the component writes the anchors again
        // and the hand-set 0.3 is lost.
        screen.Host.Screen.ResetSafeArea();
        screen.Step();
        Near(Vector2.Zero, panel.RectTransform.AnchorMin);
    }

    [Fact]
    public void HelperBypassScreenSafeArea_puts_its_panel_at_the_screens_lower_left_corner()
    {
        using var screen = new LayoutScreen(2400, 1080);
        screen.Host.Screen.SafeArea = new Rect(100, 50, 2200, 1000);
        var safe = screen.Object("Safe", Vector2.Zero);
        safe.AddComponent<ResizeToSafeArea>();
        // The banner is a child of the object fitted to the safe area, whose own corner lies at
        // (100, 50). Reaching the screen corner therefore means undoing the parent's offset.
        var panel = screen.Object("Banner", new Vector2(300, 80), safe.Transform);
        panel.AddComponent<HelperBypassScreenSafeArea>();
        screen.Step(5);
        Assert.Equal(Vector2.Zero, panel.RectTransform!.Pivot);
        Near(Vector2.Zero, new Vector2(panel.Transform.Position.X, panel.Transform.Position.Y));
        var corners = panel.RectTransform.GetWorldCorners();
        // Corner 0 is the lower-left one. With a zero pivot it coincides with the position checked
        // above.
        Near(Vector2.Zero, new Vector2(corners[0].X, corners[0].Y));
    }

    /// <summary>
    /// The expected sizes are all 16:9. At 1440x1080 a match of 1 gives 1920x1080 and a match of 0
    /// gives 2560x1440; the 0.5 row is the midpoint of the two, (1920 + 2560) / 2 = 2240 by (1080 +
    /// 1440) / 2 = 1260. At 2520x1080 with match 1 the width decides: 2520 * 9 / 16 = 1417.5.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 1f, 1920f, 1080f)]
    [InlineData(1440, 1080, 0f, 2560f, 1440f)]
    [InlineData(1440, 1080, 0.5f, 2240f, 1260f)]
    [InlineData(2520, 1080, 1f, 2520f, 1417.5f)]
    [InlineData(2520, 1080, 0f, 1920f, 1080f)]
    public void BackgroundResizer_covers_the_screen_keeping_the_image_aspect(int w, int h, float match, float width, float height)
    {
        using var screen = new LayoutScreen(w, h);
        var bg = screen.Object("Background", new Vector2(5, 5));
        var resizer = bg.AddComponent<BackgroundResizer>();
        resizer.setMatch = match;
        screen.Step(2);
        Near(new Vector2(width, height), bg.RectTransform!.Rect.Size, 0.05f);
        // The resizer hands its setMatch on to the canvas scaler, which changes the canvas size in
        // units as well.
        Assert.Equal(match, screen.Scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector2(0.5f, 0.5f), bg.RectTransform.AnchorMin);

        // The image covers the screen in canvas units.
        var canvasSize = screen.Canvas.RectTransform.Rect.Size;
        // Coverage is checked at the two pure matches; the 0.5 row relies on the size comparison
        // above. Half a unit of slack absorbs rounding.
        if (match is 0 or 1)
            Assert.True(bg.RectTransform.Rect.Width >= canvasSize.X - 0.5f && bg.RectTransform.Rect.Height >= canvasSize.Y - 0.5f);
    }

    [Fact]
    public void BackgroundResizer_with_a_custom_match_leaves_the_scaler_alone()
    {
        using var screen = new LayoutScreen(1440, 1080);
        screen.Scaler.MatchWidthOrHeight = 0.3f;
        var bg = screen.Object("Background", Vector2.Zero);
        var resizer = bg.AddComponent<BackgroundResizer>();
        resizer.customMatch = true;
        // The resizer's own match differs from the scaler's 0.3 on purpose: the result must equal
        // the match 0 row for 1440x1080, 2560x1440, while the scaler keeps 0.3.
        resizer.match = 0;
        screen.Step(2);
        Assert.Equal(0.3f, screen.Scaler.MatchWidthOrHeight);
        Near(new Vector2(2560, 1440), bg.RectTransform!.Rect.Size, 0.05f);
    }

    /// <summary>
    /// The sprite is 2:1 and the canvas measures 1920x1080 units. Covering takes the full height,
    /// 1080 * 2 = 2160 wide; fitting takes the full width, 1920 / 2 = 960 high. A match of 0.5 ends
    /// with a size of zero, not with the 50x50 the object started from.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 2160f, 1080f)]
    [InlineData(1f, true, 1920f, 960f)]
    [InlineData(0f, false, 2160f, 1080f)]
    [InlineData(0f, true, 1920f, 960f)]
    [InlineData(0.5f, false, 0f, 0f)]
    public void ResizeToFill_covers_or_fits_the_screen_at_a_match_of_0_or_1_and_gives_nothing_between(float match, bool fit, float width, float height)
    {
        using var screen = new LayoutScreen(1280, 720);
        screen.Scaler.MatchWidthOrHeight = match;
        var bg = screen.Object("Picture", new Vector2(50, 50));
        var image = bg.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(1000, 500, "wide"));
        bg.AddComponent<ResizeToFill>().scaleToFit = fit;
        screen.Step();
        Near(new Vector2(width, height), bg.RectTransform!.Rect.Size, 0.05f);
    }

    /// <summary>
    /// Holds the switching component and the two objects it chooses between. The switcher is left
    /// inactive, so a test can still set options before activating it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly LayoutScreen Screen;
        public readonly SceneObject Wide, Narrow, Switcher;
        public readonly UI_ChangeObjectByAspectRatio Chooser;

        public Fixture(int w, int h)
        {
            Screen = new LayoutScreen(w, h);
            Wide = Screen.Object("Wide", Vector2.One);
            Narrow = Screen.Object("Narrow", Vector2.One);
            Switcher = Screen.Object("Switcher", Vector2.One);
            // Deactivated before the component is added, so its enabling code cannot run until
            // both object references are in place.
            Switcher.SetActive(false);
            Chooser = Switcher.AddComponent<UI_ChangeObjectByAspectRatio>();
            Chooser.so_Obj1 = Wide;
            Chooser.so_Obj2 = Narrow;
        }

        public void Dispose() => Screen.Dispose();
    }

    /// <summary>
    /// The limit is 16 / 8.9 = 1.7978 and belongs to the first object: 1600 / 890 meets it exactly,
    /// 1599 / 890 = 1.7966 falls just below, and so does 16:9 at 1.7778. Forcing the minimum size
    /// picks the second object even at 2400x1080.
    /// </summary>
    [Theory]
    [InlineData(1600, 890, false, true)]
    [InlineData(1599, 890, false, false)]
    [InlineData(1920, 1080, false, false)]
    [InlineData(2400, 1080, false, true)]
    [InlineData(2400, 1080, true, false)]
    public void The_first_object_shows_from_16_to_8_9_on_and_the_second_below_or_when_forced(int w, int h, bool force, bool wide)
    {
        using var f = new Fixture(w, h);
        f.Chooser.forceMinSize = force;
        f.Switcher.SetActive(true);
        // Checked before any frame runs: activation alone makes the choice, and the step below
        // must leave it unchanged.
        Assert.Equal(wide, f.Wide.ActiveSelf);
        Assert.Equal(!wide, f.Narrow.ActiveSelf);
        f.Screen.Step();
        Assert.Equal(wide, f.Wide.ActiveSelf);
    }

    [Fact]
    public void A_switch_in_a_frame_disables_the_entry_animation_of_the_object_it_shows_but_enabling_does_not()
    {
        using var f = new Fixture(2400, 1080);
        // The global:: prefix fixes the lookup to the type outside any namespace, whatever names
        // the enclosing namespaces bring in.
        var wideAnim = f.Wide.AddComponent<global::AnimateComponent>();
        var narrowAnim = f.Narrow.AddComponent<global::AnimateComponent>();
        // Hidden first, so that enabling the switcher really has to show this object; otherwise
        // the check on its animation would prove nothing.
        f.Wide.SetActive(false);
        f.Switcher.SetActive(true);
        Assert.True(f.Wide.ActiveSelf);
        Assert.True(wideAnim.Enabled);

        // 1280 / 960 = 1.333 is below the limit, so the choice flips during a frame. That path
        // disables the animation of the object being shown and leaves the hidden object's one
        // enabled.
        f.Screen.Resize(1280, 960);
        Assert.True(f.Narrow.ActiveSelf);
        Assert.False(f.Wide.ActiveSelf);
        Assert.False(narrowAnim.Enabled);
        Assert.True(wideAnim.Enabled);
    }

    [Fact]
    public void UpdateProportionsLimit_shrinks_on_narrow_screens_and_never_enlarges()
    {
        using var screen = new LayoutScreen(1280, 960);
        var o = screen.Object("Board", Vector2.One);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.AddComponent<UpdateProportionsLimit>().limitProportion = new Vector2(16, 9);
        screen.Step();
        // The factor is the screen aspect over the limit: (1280 / 960) / (16 / 9) = 0.75. It
        // applies to all axes, giving 2 * 0.75 = 1.5 for X and 1 * 0.75 = 0.75 for Z.
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 4);
        Assert.Equal(0.75f, o.Transform.LocalScale.Z, 4);

        // 2400x1080 is wider than 16:9, so the factor stops at 1. Coming back to exactly 2 also
        // shows that the scale is worked out from the starting one and not from the shrunken 1.5.
        screen.Resize(2400, 1080);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        screen.Resize(1280, 720);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1550, 1000, 0.75f)]
    [InlineData(1024, 768, 0.75f)]
    [InlineData(1551, 1000, 1f)]
    public void HelperChangeProportionsByScreenRatio_scales_down_up_to_and_at_an_aspect_of_1_55(int w, int h, float factor)
    {
        using var screen = new LayoutScreen(w, h);
        var o = screen.Object("Logo", Vector2.One);
        // Must precede AddComponent, because the component takes its starting scale and applies
        // the factor while being added; no frame runs before the check.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.AddComponent<HelperChangeProportionsByScreenRatio>();
        Assert.Equal(2 * factor, o.Transform.LocalScale.X, 4);
        // Re-enabling starts from the stored scale, it does not compound.
        o.SetActive(false);
        o.SetActive(true);
        // At a factor of 0.75 the scale stays 1.5; compounding would give 1.125.
        Assert.Equal(2 * factor, o.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void MultiSizeComponent_copies_an_option_and_changes_nothing_for_a_missing_one()
    {
        using var screen = new LayoutScreen();
        var main = screen.Object("Main", new Vector2(100, 100)).RectTransform!;
        var option = screen.Object("Option", new Vector2(300, 40)).RectTransform!;
        option.AnchorMin = option.AnchorMax = new Vector2(0, 1);
        option.AnchoredPosition = new Vector2(160, -30);
        option.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var manager = screen.Object("Manager", Vector2.One).AddComponent<MultisizeComponentManager>();
        manager.multiSizeComponents = [new MultiSizeComponent { mainRect = main, sizeOptions = [option, null] }];

        // Index 1 holds a null option and index 5 lies past the end of the list; both must leave
        // the main rect as it was.
        manager.ApplyInAll(1);
        manager.ApplyInAll(5);
        Assert.Equal(new Vector2(100, 100), main.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), main.AnchorMin);

        manager.ApplyInAll(0);
        Assert.Equal(option.AnchorMin, main.AnchorMin);
        Assert.Equal(option.AnchorMax, main.AnchorMax);
        Assert.Equal(option.AnchoredPosition, main.AnchoredPosition);
        Assert.Equal(option.SizeDelta, main.SizeDelta);
        Assert.Equal(option.LocalScale, main.LocalScale);
        // World positions agree because both rects have the same parent, so equal anchors, offset
        // and size place them alike.
        Assert.Equal(option.Position, main.Position);
    }

    /// <summary>
    /// A text of "9" is treated as having no width, while "1.250" counts with its measured width.
    /// </summary>
    [Theory]
    [InlineData("9", true)]
    [InlineData("1.250", false)]
    public void UIAnchorBetween_centres_between_the_left_rect_and_the_start_of_the_right_text(string text, bool countsAsEmpty)
    {
        using var screen = new LayoutScreen();
        var left = screen.Object("Icon", new Vector2(100, 100)).RectTransform!;
        left.AnchoredPosition = new Vector2(-300, 0);
        var right = Controls.Label(screen.Canvas.Transform, text, 40, alignment: TextAnchor.MiddleRight);
        right.RectTransform.SizeDelta = new Vector2(400, 60);
        right.RectTransform.AnchoredPosition = new Vector2(200, 0);
        var between = screen.Object("Between", new Vector2(20, 20));
        between.RectTransform!.AnchoredPosition = new Vector2(0, 33);
        var anchor = between.AddComponent<UIAnchorBetween>();
        anchor.Bind(left, right);
        screen.Step();
        anchor.Resize();

        float textWidth = countsAsEmpty ? 0 : right.TextBounds.Width;
        // Makes sure the measured width is a real one; near zero, this case could not be told from
        // the empty one.
        if (!countsAsEmpty) Assert.True(textWidth > 40);
        // The left rect ends at -300 + 50 = -250. The label's right edge is 200 + 200 = 400 and
        // its text is right-aligned, so the text starts at 400 minus its width. With no width the
        // middle is (-250 + 400) / 2 = 75. Y keeps its 33.
        float expected = (-300 + 50 + (200 + 200 - textWidth)) / 2;
        Assert.Equal(expected, between.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(33, between.RectTransform.AnchoredPosition.Y);
    }

    /// <summary>
    /// Growing from 200x100 to 320x60 about the centre would move the left edge out by 60 units and
    /// the top down by 20. UPPER_LEFT cancels both shifts, CENTER_LEFT the horizontal one, CENTER
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(RawImageAnchor.UPPER_LEFT, true, true)]
    [InlineData(RawImageAnchor.CENTER_LEFT, true, false)]
    [InlineData(RawImageAnchor.CENTER, false, false)]
    public void AlignUtil_resizes_keeping_the_chosen_corner_or_edge(RawImageAnchor anchor, bool keepsLeft, bool keepsTop)
    {
        using var screen = new LayoutScreen();
        var rect = screen.Object("Reward", new Vector2(200, 100)).RectTransform!;
        rect.AnchoredPosition = new Vector2(40, 20);
        var before = rect.GetWorldCorners();
        AlignUtil.Align(rect, new Vector2(200, 100), new Vector2(320, 60), anchor);
        var after = rect.GetWorldCorners();
        Assert.Equal(new Vector2(320, 60), rect.Rect.Size);
        // Corner 1 is the top-left one.
        Assert.Equal(keepsLeft, MathF.Abs(before[1].X - after[1].X) < 0.01f);
        Assert.Equal(keepsTop, MathF.Abs(before[1].Y - after[1].Y) < 0.01f);
    }

    /// <summary>
    /// Ten times the scale, with halves going to the even neighbour: 2.5 gives 2, 7.5 gives 8, 3.5
    /// gives 4, and 15 is already whole.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 8)]
    [InlineData(0.35f, 4)]
    [InlineData(1.5f, 15)]
    public void ScaleDragThreshold_is_ten_canvas_units_rounded_half_to_even(float scale, int pixels)
    {
        using var screen = new LayoutScreen();
        // A separate canvas without an added scaler keeps the factor set by hand, which the
        // screen's own canvas would not guarantee.
        var holder = new SceneObject("Plain canvas", null, rect: true);
        var canvas = holder.AddComponent<Canvas>();
        canvas.ScaleFactor = scale;
        screen.Object("Threshold", Vector2.One).AddComponent<ScaleDragThreshold>().canvasMain = canvas;
        screen.Step();
        Assert.Equal(pixels, EventSystem.Of(screen.Host).PixelDragThreshold);
    }

    [Fact]
    public void ShadeOnAwake_plays_its_clip_each_time_it_is_enabled()
    {
        using var screen = new LayoutScreen();
        var shadeObject = screen.Object("Shade", new Vector2(100, 100));
        var group = shadeObject.AddComponent<CanvasGroup>();
        var player = shadeObject.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("ShadeIn");
        clip.SetCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0, 0, 0.5f, 0.7f));
        var holder = screen.Object("Holder", Vector2.One);
        // Keeps the component from being enabled before its player and clip are assigned.
        holder.SetActive(false);
        var shade = holder.AddComponent<ShadeOnAwake>();
        shade.shade = player;
        shade.shadeAnim = clip;

        holder.SetActive(true);
        Assert.True(player.IsPlayingClip("ShadeIn"));
        Assert.Equal(0, group.Alpha);
        // 40 frames of 1/60 s make 0.67 s, past the clip's 0.5 s, so alpha rests on its last key,
        // 0.7.
        screen.Step(40);
        Assert.Equal(0.7f, group.Alpha, 3);
        holder.SetActive(false);
        holder.SetActive(true);
        // No step runs after enabling: the restart puts alpha back to the clip's first value at
        // once.
        Assert.Equal(0, group.Alpha);
    }
}
