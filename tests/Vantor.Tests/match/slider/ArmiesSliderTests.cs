/*
 * Exercises the armies slider from opening to confirming or cancelling, along with its held
 * buttons and its layout. Each test builds its own InputFixture for a phase and opens the slider
 * through Open, a direct ShowSlider call or taps on territories. It then advances frames with Step
 * and reads the outcome from the Footer, the territory views or the controller's recorded
 * requests. Requests and the jumps to either end are asserted with no frame in between, whereas
 * glides, fades and closing need steps first. The layout tests turn world corners into boxes and
 * compare them as screen pixels.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Tests.match.slider.InputFixture;

namespace Vantor.Tests.match.slider;

public class ArmiesSliderTests : FreshWorldTest
{
    /// <summary>
    /// Joins the labels in child order, which is also cell order, so the first entry is the one
    /// cellIndex 0 picks.
    /// </summary>
    private static string Labels(InputFixture f) =>
        string.Join(",", f.Footer.content!.Children.Select(c => c.SceneObject.GetComponentInChildren<Text>()!.Value));

    /// <summary>Opens the slider for the phase as its callers do, with an origin and a target where the phase has them.</summary>
    private static void Open(InputFixture f, int phase, int n)
    {
        var gc = f.Controller;
        switch (phase)
        {
            // The click moves the choice from label 0 to label 1. The release right after it ends
            // the hold, which would otherwise step again in later frames.
            case MatchPhase.Placement:
                gc.toOrigin = f.View(Brazil);
                f.Footer.ShowSlider(f.View(Brazil), n);
                f.Footer.OnPlusClick();
                f.Footer.OnPlusClickUp();
                break;
            // Labels start at 1 here, so index 0 already stands for one army and no plus click is
            // needed to reach the same amount as in the other phases.
            case MatchPhase.Attack:
                gc.toOrigin = f.View(Brazil);
                gc.toTarget = f.View(NorthAfrica);
                f.Footer.ShowSlider(f.View(NorthAfrica), n);
                f.Footer.scrollSnap!.SnapToIndex(0);
                break;
            case MatchPhase.Move:
                gc.toOrigin = f.View(Brazil);
                gc.toTarget = f.View(Peru);
                f.Footer.ShowSlider(f.View(Peru), n);
                f.Footer.OnPlusClick();
                f.Footer.OnPlusClickUp();
                break;
        }
        // Twenty frames are a third of a second at 60 a second, longer than the 200 ms glide, so
        // the picker is at rest when a test goes on.
        f.Step(20);
    }

    /// <summary>
    /// In attack, n labels run from 1 to n, so a conquest cannot send zero and cannot be cancelled.
    /// In the other phases n + 1 labels run from 0. With n = 3 that is "1,2,3" against "0,1,2,3".
    /// The request carries the label's number, not the cell index: attack confirms at index 0 and
    /// still sends 1.
    /// </summary>
    [Theory]
    // phase, n, labels, min and max texts, cancel and close usable, request on confirm
    [InlineData(0, 4, "0,1,2,3,4", "0", "4", true, "place 29 1")]
    [InlineData(1, 2, "1,2", "1", "2", false, "move 29 33 1")]
    [InlineData(1, 3, "1,2,3", "1", "3", false, "move 29 33 1")]
    [InlineData(2, 3, "0,1,2,3", "0", "3", true, "move 29 30 1")]
    public void The_slider_numbers_its_labels_and_sends_its_value_by_phase(int phase, int n, string labels, string min, string max, bool cancellable, string request)
    {
        using var f = new InputFixture(phase);
        Open(f, phase, n);
        Assert.True(f.Footer.sliderActive);
        Assert.Equal(labels, Labels(f));
        Assert.Equal(min, f.Footer.minSliderText!.Value);
        Assert.Equal(max, f.Footer.maxSliderText!.Value);
        Assert.Equal(cancellable, f.Footer.btCancelSlider!.Interactable);
        Assert.Equal(cancellable, f.Footer.closeButtonInvasionSlider!.Interactable);
        // What cannot act is dimmed whole, its caption too.
        foreach (var b in new[] { f.Footer.btCancelSlider, f.Footer.closeButtonInvasionSlider })
            Assert.Equal(cancellable ? 1 : UtilitiesService.DisabledAlpha, b.GetComponent<CanvasGroup>()?.Alpha ?? 1, 2);
        Assert.Equal(LanguageManager.TextById(phase switch { 0 => Footer.TitlePlaceKey, 1 => Footer.TitleConquestKey, _ => Footer.TitleMoveKey }),
            f.Footer.titlePhaseSlider!.Value);

        // The request is recorded within the call, so it is checked before any frame runs. The
        // slider gets two frames to close.
        f.Footer.OnConfirmClick();
        Assert.Equal([request], f.Controller.Requests);
        f.Step(2);
        Assert.False(f.Footer.sliderActive);
    }

    /// <summary>
    /// The slider stays open after a confirm made while another player is current, so the same open
    /// slider serves for the second half. There the missing target turns both the target id and the
    /// amount into 0, while the origin 29 is still sent.
    /// </summary>
    [Fact]
    public void A_confirm_off_turn_sends_nothing_and_one_without_a_target_sends_zero()
    {
        using var f = new InputFixture(2);
        Open(f, 2, 3);
        f.State.currentPlayer = f.State.players[2];
        f.Footer.OnConfirmClick();
        Assert.Empty(f.Controller.Requests);
        Assert.True(f.Footer.sliderActive);

        f.State.currentPlayer = f.State.players[0];
        f.Controller.toTarget = null;
        f.Footer.OnConfirmClick();
        Assert.Equal(["move 29 0 0"], f.Controller.Requests);
    }

    /// <summary>
    /// The step size starts at 1 and doubles with each repeat: 1, then 1+1=2, 2+2=4 and so on to
    /// 64. The next step would reach 128 and is cut to 100, the last label.
    /// </summary>
    [Fact]
    public void A_held_plus_steps_once_then_doubles_each_repeat_cycle_up_to_the_last_label()
    {
        using var f = new InputFixture(0);
        f.Footer.repetitionClickDelay = 0.05f;
        f.Controller.toOrigin = f.View(Brazil);
        f.Footer.ShowSlider(f.View(Brazil), 100);
        var seen = new List<(int Index, int Frame)>();
        f.Footer.OnPlusClick();
        // The last change falls near frame 30 + 6 × 12 = 102, so 120 frames cover the whole run.
        // Only changes of index are stored, each with the frame where it first shows.
        for (int frame = 0; frame < 120; frame++)
        {
            int c = f.Footer.scrollSnap!.cellIndex;
            if (seen.Count == 0 || seen[^1].Index != c) seen.Add((c, frame));
            f.Step();
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 100], seen.Select(s => s.Index));
        // The second step after the first delay (0.5 s), the next ones every four repeat delays (0.2 s).
        Assert.InRange(seen[1].Frame, 29, 31);
        Assert.InRange(seen[2].Frame - seen[1].Frame, 11, 13);
        Assert.InRange(seen[3].Frame - seen[2].Frame, 11, 13);

        // Ends the plus hold before minus starts. The 60 frames after the minus release outlast
        // the half-second first delay, so a repeat left running would take the index below 99.
        f.Footer.OnPlusClickUp();
        f.Footer.OnMinusClick();
        f.Footer.OnminusClickUp();
        f.Step(60);
        Assert.Equal(99, f.Footer.scrollSnap!.cellIndex);
        // Both jumps change cellIndex at once, before the glide has run, so no step is needed
        // before reading it.
        f.Footer.OnMinClick();
        Assert.Equal(0, f.Footer.scrollSnap.cellIndex);
        f.Footer.OnMaxClick();
        Assert.Equal(100, f.Footer.scrollSnap.cellIndex);
    }

    /// <summary>
    /// Goes through scripted mouse input rather than the fixture's Tap, because Tap releases the
    /// buttons itself and would hide a release that fails to stop the repeat. The 120 frames are
    /// four times the first delay, so a running repeat would show as more than "2".
    /// </summary>
    [Fact]
    public void A_click_on_the_chosen_territory_steps_exactly_one_because_its_release_stops_the_repeat()
    {
        using var f = new InputFixture(0);
        f.Tap(Brazil);
        Assert.Equal("1", f.Chosen);
        var point = ScreenOf(f, Brazil);
        f.Input.Tap(point);
        f.Step(120);
        Assert.Equal("2", f.Chosen);

        // A press on the plus button repeats until the mouse is released anywhere.
        f.Footer.OnPlusClick();
        // The press takes the choice from 2 to 3 at once, and the first repeat, about 30 frames
        // later, makes it 4.
        f.Step(40);
        Assert.Equal("4", f.Chosen);
        // The mouse goes down and up 30 pixels away from the projected centre and not on the plus
        // button, yet its release ends the hold: the number is still 4 a second later.
        f.Input.Press(point + new Vector2(0, 30));
        f.Input.Release(point + new Vector2(0, 30));
        f.Step(60);
        Assert.Equal("4", f.Chosen);
    }

    /// <summary>
    /// Projects the territory's centre through the board camera and drops the depth, leaving the
    /// pixel position that scripted input takes.
    /// </summary>
    private static Vector2 ScreenOf(InputFixture f, int id)
    {
        var p = f.Board.Camera.rig.Camera.WorldToScreenPoint(f.View(id).centerPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The slider opens at 1 as soon as the target is tapped, so Brazil's 5 and Peru's 3 already
    /// read 4 and 4. One plus click makes it 2, giving 3 and 5. Only the displayed counts move;
    /// cancelling brings back 5 and 3.
    /// </summary>
    [Fact]
    public void While_a_move_is_chosen_the_origin_counts_down_and_the_target_up()
    {
        using var f = new InputFixture(2);
        f.Tap(Brazil);
        f.Tap(Peru);
        Assert.Equal(("4", "4"), (f.View(Brazil).GetTroopCountTxt(), f.View(Peru).GetTroopCountTxt()));
        f.Footer.OnPlusClick();
        f.Footer.OnPlusClickUp();
        f.Step(20);
        Assert.Equal(("3", "5"), (f.View(Brazil).GetTroopCountTxt(), f.View(Peru).GetTroopCountTxt()));

        // Thirty frames let the target sink to its idle height and the overlay fade before both
        // are measured.
        f.Footer.OnCancelClick();
        f.Step(30);
        Assert.Equal(("5", "3"), (f.View(Brazil).GetTroopCountTxt(), f.View(Peru).GetTroopCountTxt()));
        Assert.Null(f.Controller.toOrigin);
        Assert.Null(f.Controller.toTarget);
        Assert.Equal(f.View(Peru).idlePosY, f.View(Peru).Transform.LocalPosition.Y, 3);
        Assert.True(f.Board.MapController.OverlayAlpha < 0.01f);
        Assert.False(f.Footer.sliderActive);
    }

    /// <summary>
    /// The tap previews one added army, 5 to 6, and cancelling takes it back in both cases. With a
    /// bonus the overlay must stay, and the territory's border returns to half its owner's colour,
    /// since the placement is still going on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_a_placement_fades_the_overlay_unless_a_continent_bonus_is_placed(bool bonus)
    {
        using var f = new InputFixture(0);
        f.Controller.isBonusArmy = bonus;
        f.Tap(Brazil);
        f.Step(60);
        Assert.Equal("6", f.View(Brazil).GetTroopCountTxt());
        f.Footer.OnCancelClick();
        f.Step(40);
        Assert.Equal("5", f.View(Brazil).GetTroopCountTxt());
        Assert.Null(f.Controller.toOrigin);
        Assert.Equal(bonus, f.Board.MapController.OverlayAlpha > 0.4f);
        if (bonus) Assert.Equal(GameController.HalfOwnerColor(f.View(Brazil)), f.View(Brazil).acessBorderColor);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_open_slider_fits_the_screen_and_its_controls_do_not_overlap(int width, int height)
    {
        using var f = new InputFixture(0);
        ((Engine.Backends.HeadlessBackend)f.Host.Backend).ScreenSize = (width, height);
        // The screen size is changed after the scene was built, so the tap and the 60 frames also
        // give the layout time to follow it.
        f.Tap(Brazil);
        f.Step(60);
        var screen = new Rect(0, 0, width, height);
        var panel = f.Footer.sliderPanel!;
        var controls = panel.Transform.Children.Select(c => (c.SceneObject.Name, Box: Box((RectTransform)c))).ToList();
        var panelBox = Box(panel);
        // The panel may reach below the screen's bottom edge, so only its part from 0 up is
        // tested. A panel from -20 to 200 is checked as 0 to 200. Its controls get no such
        // allowance.
        Assert.True(ScreenBoxes.Inside(panelBox with { Y = Math.Max(panelBox.Y, 0), Height = panelBox.YMax - Math.Max(panelBox.Y, 0) }, screen), $"panel {panelBox} off {screen}");
        foreach (var (name, box) in controls)
        {
            Assert.True(ScreenBoxes.Inside(box, screen), $"{name} {box} off {screen}");
            Assert.True(ScreenBoxes.Inside(box, panelBox), $"{name} {box} outside the panel {panelBox}");
        }
        // Starting j after i compares each pair once and keeps a control from being compared with
        // itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(ScreenBoxes.Overlap(controls[i].Box, controls[j].Box), $"{controls[i].Name} overlaps {controls[j].Name}");
        // Empty texts and those on objects named "Value" are left out; the rest must keep their
        // drawn text within their own rect.
        foreach (var text in panel.SceneObject.GetComponentsInChildren<Text>())
            if (text.Value.Length > 0 && text.SceneObject.Name != "Value")
                Assert.True(ScreenBoxes.Inside(ScreenBoxes.TextBox(text), Box(text.RectTransform)), $"{text.Value} spills");
    }

    /// <summary>
    /// Corner 0 is taken as the minimum and corner 2, diagonally opposite, as the maximum, which
    /// holds for rects that are not rotated.
    /// </summary>
    private static Rect Box(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// A title that wrapped would grow down into the strip, so the drawn text's box is measured and
    /// not the title's rect, which does not change with the wording.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_title_keeps_to_one_line_above_the_number_strip(int phase)
    {
        using var f = new InputFixture(phase);
        Open(f, phase, 3);
        var title = f.Footer.titlePhaseSlider!;
        // Finds the strip by its object name, so renaming it in the slider's builder breaks this
        // test.
        var strip = (RectTransform)f.Footer.sliderPanel!.Transform.Find("Strip")!;
        var c = strip.GetWorldCorners();
        var stripBox = Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        Assert.False(ScreenBoxes.Overlap(ScreenBoxes.TextBox(title), stripBox), title.Value);
    }
}
