/*
 * Checks that CurvedText bends a label's characters along its curve, both in the text data and in
 * the glyphs drawn. Arch builds a screen with one label and the component. The tests either call
 * UpdateCurveMesh directly or step the screen until the component's own half-second renewal has
 * run, then compare positions and angles.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.Tests.ui.Layout;

public class CurvedTextTests
{
    /// <summary>
    /// The caller owns the screen and has to dispose it. Overflow keeps the text on one line, so
    /// one arch spans it.
    /// </summary>
    private static (LayoutScreen Screen, Text Label, CurvedText Curve) Arch(string text = "CONQUISTA")
    {
        var screen = new LayoutScreen(1920, 1080);
        var label = Controls.Label(screen.Canvas.Transform, text, 60, alignment: TextAnchor.MiddleCenter);
        label.RectTransform.SizeDelta = new Vector2(900, 120);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var curve = label.SceneObject.AddComponent<CurvedText>();
        return (screen, label, curve);
    }

    /// <summary>
    /// Angle of the character's bottom edge in degrees, positive when it climbs to the right.
    /// </summary>
    private static float Angle(in TextCharInfo c)
    {
        var run = c.BottomRight - c.BottomLeft;
        return MathF.Atan2(run.Y, run.X) * 180 / MathF.PI;
    }

    [Fact]
    public void The_default_curve_lifts_the_middle_into_a_25_unit_arch_and_turns_each_character_to_the_slope()
    {
        var (screen, label, curve) = Arch();
        using var _ = screen;
        label.ForceMeshUpdate();
        // Copied because the bend rewrites the character data, and the flat positions are needed
        // for comparison.
        var flat = label.TextInfo.Characters.ToArray();
        var bounds = label.TextBounds;

        curve.UpdateCurveMesh();
        var chars = label.TextInfo.Characters;
        float highest = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var before = ref flat[i];
            ref readonly var after = ref chars[i];
            // Each character keeps its shape: only moved and turned.
            Assert.Equal(Vector2.Distance(before.BottomLeft, before.TopRight), Vector2.Distance(after.BottomLeft, after.TopRight), 3);
            // Its baseline middle rides on the curve at its place across the text.
            float midX = (before.BottomLeft.X + before.TopRight.X) / 2;
            // Share of the box height at which the baseline lies. It is the same before and after
            // a turn, so the baseline's middle can be found again in the turned box.
            float v = (before.Baseline - before.BottomLeft.Y) / (before.TopLeft.Y - before.BottomLeft.Y);
            var baselineMid = after.BottomLeft + 0.5f * (after.BottomRight - after.BottomLeft) + v * (after.TopLeft - after.BottomLeft);
            // The place across the text, from 0 at the left edge to 1 at the right, picks the
            // curve value, and a factor of 100 turns it into units: 0.25 lifts by 25.
            float lift = curve.vertexCurve.Evaluate((midX - bounds.XMin) / bounds.Width) * 100;
            Assert.Equal(midX, baselineMid.X, 2);
            Assert.Equal(before.Baseline + lift, baselineMid.Y, 2);
            highest = MathF.Max(highest, baselineMid.Y - before.Baseline);
        }
        // Heights are sampled at character middles, which need not hit the very top of the curve,
        // so a little under 25 is accepted.
        Assert.InRange(highest, 23.5f, 25.01f);
        // The curve is flat at its ends and its top, steepest between.
        Assert.True(Angle(chars[0]) > 0 && Angle(chars[1]) > 5, "the first characters climb");
        Assert.True(Angle(chars[^2]) < -5, "the last characters descend");

        screen.Step();
        var glyphs = screen.Backend.Recorder.Glyphs;
        // Characters that are not visible, such as spaces, produce no glyph.
        Assert.Equal(chars.Count(c => c.IsVisible), glyphs.Count);
        // Screen rotation is clockwise-positive (y down): a climbing character turns negative.
        Assert.Equal(-Angle(chars[0]), glyphs[0].Rotation, 1);
        Assert.Equal(-Angle(chars[^1]), glyphs[^1].Rotation, 1);
    }

    [Fact]
    public void The_bend_is_renewed_every_half_second_and_picks_up_a_new_text()
    {
        var (screen, label, _) = Arch("AB");
        using var __ = screen;
        screen.Step();
        // Changing the text lays it out flat again. One step later it is still flat, and the 31
        // steps that follow are enough to pass the half-second wait.
        label.Value = "TERRITÓRIO";
        screen.Step();
        Assert.All(screen.Backend.Recorder.Glyphs, g => Assert.Equal(0, g.Rotation, 3));
        screen.Step(31);
        var glyphs = screen.Backend.Recorder.Glyphs;
        Assert.Equal(10, glyphs.Count);
        Assert.True(glyphs[1].Rotation < -5, glyphs[1].Rotation.ToString());
    }

    [Fact]
    public void A_label_shown_again_after_being_hidden_mid_wait_keeps_bending()
    {
        var (screen, label, _) = Arch();
        using var __ = screen;
        // Ten steps end inside the wait, so hiding the label interrupts it. After showing it, 40
        // steps give the renewal time to come round again.
        screen.Step(10);
        label.SceneObject.SetActive(false);
        screen.Step(5);
        label.SceneObject.SetActive(true);
        label.Value = "VITÓRIA";
        screen.Step(40);
        Assert.True(screen.Backend.Recorder.Glyphs[1].Rotation < -5);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_or_blank_label_is_left_as_it_is(string text)
    {
        var (screen, label, curve) = Arch(text);
        using var _ = screen;
        curve.UpdateCurveMesh();
        Assert.All(label.TextInfo.Characters, c => Assert.Equal(c.BottomLeft.Y, c.BottomRight.Y));
        // There is no label on this object, so the call has nothing to bend and must simply
        // return.
        var bare = new SceneObject("Bare", screen.Canvas.Transform, rect: true).AddComponent<CurvedText>();
        bare.UpdateCurveMesh();
    }
}
