/*
 * Covers canvas geometry, picture fitting, panel transparency and two timed components, Timer and
 * WaitToInteractive. UiExtensionTests lays everything out by hand and steps no frame, so results
 * depend only on the values set. The gradual helpers return an action that takes a progress value,
 * and the tests call it directly instead of running a routine. TimerTests steps the clock in whole
 * seconds and derives from FreshWorldTest, since Timer.isEventStart is static and shared by all
 * timers.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Tests.foundation.Routines;

namespace Vantor.Tests.ui.Extensions;

public sealed class UiExtensionTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    // A canvas placed by hand (no frame runs, so the screen fitting leaves it alone).
    private static RectTransform CanvasAt(float scale)
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var rt = canvas.RectTransform!;
        rt.SizeDelta = new Vector2(1000, 800);
        rt.LocalScale = new Vector3(scale, scale, 1);
        // Puts the canvas centre at half its size times the scale, so the lower left corner falls
        // on the world origin at either scale, and dividing a world position by the scale gives
        // canvas units.
        rt.LocalPosition = new Vector3(500 * scale, 400 * scale, 0);
        return rt;
    }

    /// <summary>
    /// The anchors stay as created, so the position is an offset from the parent's centre.
    /// </summary>
    private static RectTransform Box(Transform parent, Vector2 size, Vector2 position)
    {
        var rt = new SceneObject("Box", parent, rect: true).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void World_corners_come_back_in_canvas_units(float scale)
    {
        var box = Box(CanvasAt(scale), new Vector2(100, 50), new Vector2(10, 20));
        var d = box.GetWorldCornersData();
        // The canvas's centre sits at (500, 400) canvas units: the box is 10 right and 20 up of it.
        Assert.Equal(new Vector2(100, 50), d.Dimension);
        Assert.Equal(new Vector2(510, 420), d.Center);
        // Half of the box on each side of the centre: 510 ± 50 across and 420 ± 25 in height. At
        // scale 2 the world edges are twice as far out and are divided back to the same numbers.
        Assert.Equal(460, d.StartX, 3);
        Assert.Equal(560, d.EndX, 3);
        Assert.Equal(395, d.StartY, 3);
        Assert.Equal(445, d.EndY, 3);
    }

    [Fact]
    public void Moving_to_a_point_puts_the_centre_there_and_the_one_axis_forms_leave_the_other_axis()
    {
        var box = Box(CanvasAt(2), new Vector2(100, 50), Vector2.Zero);
        // The point is in canvas units as well: on this canvas of scale 2, (300, 300) lies at
        // (600, 600) in the world.
        box.ToGlobalPosition(new Vector2(300, 300));
        Assert.Equal(new Vector2(300, 300), box.GetWorldCornersData().Center);
        box.ToGlobalPositionX(700);
        Assert.Equal(new Vector2(700, 300), box.GetWorldCornersData().Center);
        box.ToGlobalPositionY(100);
        Assert.Equal(new Vector2(700, 100), box.GetWorldCornersData().Center);
    }

    [Theory]
    [InlineData(200, 100, 100, 50)]
    [InlineData(100, 200, 50, 100)]
    [InlineData(50, 40, 50, 40)]
    [InlineData(200, 400, 50, 100)]
    public void A_picture_box_takes_the_texture_proportions_within_its_size(int w, int h, float boxW, float boxH)
    {
        var image = new SceneObject("Picture", null, rect: true).AddComponent<RawImage>();
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        var texture = new Texture2D(w, h);
        // The texture is shrunk by the tighter of the two ratios and never enlarged. In a box of
        // 100 by 100, 200 x 400 is scaled by a quarter to 50 x 100, while 50 x 40 already fits and
        // keeps its size.
        image.ApplyProportionalTexture(texture, RawImageAnchor.CENTER);
        Assert.Equal(new Vector2(boxW, boxH), image.RectTransform.SizeDelta);
        Assert.Equal(Vector2.Zero, image.RectTransform.AnchoredPosition);
        Assert.Same(texture, image.Texture);
    }

    [Theory]
    [InlineData(RawImageAnchor.CENTER_LEFT, 0f, -25f)]
    [InlineData(RawImageAnchor.UPPER_LEFT, 0f, 0f)]
    public void Only_the_centre_left_anchor_moves_the_box_to_keep_its_left_and_bottom_edges(RawImageAnchor anchor, float dx, float dy)
    {
        var image = new SceneObject("Picture", null, rect: true).AddComponent<RawImage>();
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        // The box shrinks from 100 x 100 to 100 x 50. About its centre that would lift the bottom
        // edge by 25, which CENTER_LEFT undoes with y -25; the width is unchanged, so x stays 0.
        // UPPER_LEFT leaves the position alone.
        image.ApplyProportionalTexture(new Texture2D(200, 100), anchor);
        Assert.Equal(new Vector2(dx, dy), image.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Gives the three cases the alpha helpers treat differently: an image on the panel itself, an
    /// image on an inactive child, and a text label.
    /// </summary>
    private static (SceneObject Panel, Image A, Image B, Text Label) Panel()
    {
        var panel = new SceneObject("Panel", null, rect: true);
        var a = panel.AddComponent<Image>();
        a.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        var child = new SceneObject("Child", panel.Transform, rect: true);
        child.SetActive(false);
        var b = child.AddComponent<Image>();
        var label = new SceneObject("Label", panel.Transform, rect: true).AddComponent<Text>();
        return (panel, a, b, label);
    }

    [Fact]
    public void Gradual_fades_work_on_the_images_found_when_the_action_was_built()
    {
        var (panel, a, b, label) = Panel();
        // The images are collected in this call, so Late, added afterwards, keeps its alpha. Alpha
        // is one minus the progress, and the other channels stay as they were.
        var fade = panel.SetImagemTransparentGradually();
        var late = new SceneObject("Late", panel.Transform, rect: true).AddComponent<Image>();
        foreach (var (p, alpha) in new[] { (0f, 1f), (0.5f, 0.5f), (1f, 0f) })
        {
            fade(p);
            Assert.Equal(alpha, a.Color.A);
            Assert.Equal(alpha, b.Color.A);
        }
        Assert.Equal(1f, late.Color.A);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), a.Color);

        // Here alpha equals the progress, and building a new action picks up Late as well.
        panel.SetImageOpaqueGradually()(0.25f);
        Assert.Equal(0.25f, late.Color.A);
        // This one sets the alpha of texts along with that of images.
        panel.GetSetAlphaRoutine()(0.75f);
        Assert.Equal(0.75f, label.Color.A);
        Assert.Equal(0.75f, b.Color.A);
    }

    [Fact]
    public void Whole_panel_alphas_reach_inactive_children_and_labels_only_where_asked()
    {
        var (panel, a, b, label) = Panel();
        panel.SetImageTransparent();
        Assert.Equal(0f, b.Color.A);
        Assert.Equal(1f, label.Color.A);
        panel.SetImageOpaque();
        Assert.Equal(1f, a.Color.A);
        // The Image forms left the label at 1; only this form reaches it.
        panel.SetAllTransparent();
        Assert.Equal(0f, a.Color.A);
        Assert.Equal(0f, label.Color.A);
    }

    [Fact]
    public void ChangeAllTransparency_skips_the_ignored_images_and_without_a_list_changes_all_its_own_included()
    {
        var (panel, a, b, _) = Panel();
        panel.Transform.ChangeAllTransparency(0.3f, [b]);
        Assert.Equal(0.3f, a.Color.A);
        Assert.Equal(1f, b.Color.A);
        // Without a list nothing is skipped, so B, left at 1 by the call before, now changes along
        // with the panel's own image.
        panel.Transform.ChangeAllTransparency(0.6f);
        Assert.Equal(0.6f, a.Color.A);
        Assert.Equal(0.6f, b.Color.A);
    }

    [Fact]
    public void An_images_background_colour_follows_the_progress_with_alpha_zero()
    {
        var img = new SceneObject("Field", null, rect: true).AddComponent<Image>();
        // A quarter of the way from red to blue leaves 0.75 red and 0.25 blue. Alpha comes out as
        // 0, so the image has to get its alpha elsewhere to be seen.
        RoutineUtil.ChangeImageBackgroundColor(img, Color.Red, Color.Blue)(0.25f);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0), img.Color);
    }
}

public sealed class TimerTests : FreshWorldTest
{
    private readonly GameHost game = new();

    /// <summary>
    /// The tests step a whole second at a time; a lower cap on the frame time would cut those steps
    /// short and the counts would fall behind.
    /// </summary>
    public TimerTests() => game.Host.Clock.MaximumDeltaTime = 1;

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The options are set after AddComponent but before the first step, so the timer has them when
    /// it starts. The label begins as "-", which lets a test see that a "0" was written by the
    /// timer.
    /// </summary>
    private Timer MakeTimer(Timer.Options option, bool blocked = false)
    {
        var o = new SceneObject("Clock", null, rect: true);
        var label = o.AddComponent<Text>();
        label.Value = "-";
        var t = o.AddComponent<Timer>();
        t.startOption = option;
        t.text = label;
        t.blockEventStart = blocked;
        return t;
    }

    private void Seconds(int n)
    {
        for (int i = 0; i < n; i++) game.Host.Step(1f);
    }

    [Theory]
    [InlineData(59, "59")]
    [InlineData(60, "1:0")]
    [InlineData(75, "1:15")]
    [InlineData(3600, "1:0")]
    [InlineData(3605, "1:5")]
    [InlineData(3661, "1:1:1")]
    public void The_count_reads_hours_minutes_and_seconds_without_zero_parts(int seconds, string text)
    {
        // Hours and minutes are dropped when zero, seconds always stay, and nothing is padded. So
        // 3605 s is one hour, no minutes and 5 s, shown as "1:5", and 60 and 3600 both read "1:0".
        var t = MakeTimer(Timer.Options.onStart);
        game.Host.Step(0.5f); // starts, shows 0
        Assert.Equal("0", t.text!.Value);
        Seconds(seconds);
        Assert.Equal(text, t.text.Value);
        Assert.Equal(text, t.totalTime);
    }

    [Fact]
    public void A_timer_without_a_start_option_waits_and_an_event_timer_starts_every_waiting_timer()
    {
        var idle = MakeTimer(Timer.Options.NONE);
        var blocked = MakeTimer(Timer.Options.NONE, blocked: true);
        game.Host.Step(0.5f);
        Seconds(3);
        // A waiting timer still writes its 0 over the "-", but three seconds of frames don't move
        // it.
        Assert.Equal("0", idle.text!.Value);
        Assert.False(Timer.isEventStart);

        // When this timer starts, it raises the static flag, and idle begins to count from there.
        // The timer with blockEventStart set ignores the flag and stays at 0.
        MakeTimer(Timer.Options.onEvent);
        game.Host.Step(0.5f);
        Assert.True(Timer.isEventStart);
        Seconds(2);
        Assert.Equal("2", idle.text.Value);
        Assert.Equal("0", blocked.text!.Value);
    }

    [Fact]
    public void StartCount_with_no_timer_about_leaves_the_flag_up_for_a_later_one()
    {
        // The call sets only the static flag, which outlasts the frame. A timer made later with no
        // start option finds it up and counts from its own start, reaching 3 after three seconds.
        Timer.StartCount();
        game.Host.Step(1f);
        var later = MakeTimer(Timer.Options.NONE);
        game.Host.Step(0.5f);
        Seconds(3);
        Assert.Equal("3", later.text!.Value);
    }

    [Fact]
    public void A_panel_catches_pointers_two_seconds_after_it_starts()
    {
        var panel = new SceneObject("Panel", null, rect: true);
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        panel.AddComponent<WaitToInteractive>();
        // The first step lets the component start. After one further second the group still lets
        // pointers through, and the next one completes the two-second wait.
        game.Host.Step(0.5f);
        game.Host.Step(1f);
        Assert.False(group.BlocksRaycasts);
        game.Host.Step(1f);
        Assert.True(group.BlocksRaycasts);
    }
}
