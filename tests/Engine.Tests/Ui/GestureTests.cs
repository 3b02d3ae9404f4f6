/*
 * Drives scripted mouse input through a UiFixture and checks which click listeners run when the
 * scene changes in the middle of a gesture. Each test stacks buttons built by Logged at one spot
 * and lets their listeners append names to a shared list, so the list's content and order are the
 * verdict. Input is queued on ui.Backend and takes effect only as ui.Flush or ui.Step runs frames,
 * so a scene change made between two flushes falls between two halves of a gesture.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>One gesture acts once, on what was topmost under it when it began.</summary>
public class GestureTests
{
    /// <summary>
    /// Same position and size for each button, so siblings under one parent overlap fully and a
    /// single screen point suits them all. The logging listener goes on before any the test adds.
    /// </summary>
    private static Button Logged(UiFixture ui, string name, List<string> log, Transform? parent = null)
    {
        var o = ui.Object(name, Vector2.Zero, new Vector2(300, 90), parent);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void A_double_click_does_not_press_the_control_that_took_the_place_of_the_one_it_pressed()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var first = Logged(ui, "EndAttack", log);
        var next = Logged(ui, "EndTurn", log);
        next.SceneObject.SetActive(false);
        first.OnClick.AddListener(() => { first.SceneObject.SetActive(false); next.SceneObject.SetActive(true); });
        ui.Step();
        // Taken while the first button is still showing; the second has the same centre, so this
        // point hits whichever of the two is active.
        var at = UiFixture.CenterOf(first);

        ui.Backend.DoubleClick(at);
        ui.Flush();
        Assert.Equal(new[] { "EndAttack" }, log);
        Assert.True(ui.Events.PressTakenByUI, "the set-aside press is the UI's: the world under it gets nothing");

        // Once the double-click time is over, the new control is a control like any other.
        ui.Click(at);
        Assert.Equal(new[] { "EndAttack", "EndTurn" }, log);
    }

    [Fact]
    public void A_double_click_presses_an_unchanged_control_twice_but_one_whose_caption_gave_way_once()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var plus = Logged(ui, "Plus", log);
        ui.Step();
        ui.Backend.DoubleClick(UiFixture.CenterOf(plus));
        ui.Flush();
        Assert.Equal(new[] { "Plus", "Plus" }, log);

        // One button whose caption says what it does next: the caption of the step done goes away.
        log.Clear();
        plus.SceneObject.SetActive(false);
        var phase = Logged(ui, "Phase", log);
        // Both captions are centred in the button, so its centre lies over whichever caption is
        // active.
        var attack = ui.Object("AttackCaption", Vector2.Zero, new Vector2(200, 40), phase.Transform);
        var move = ui.Object("MoveCaption", Vector2.Zero, new Vector2(200, 40), phase.Transform);
        move.SetActive(false);
        phase.OnClick.AddListener(() => { attack.SetActive(false); move.SetActive(true); });
        // Keeps the next double-click apart from the one above, which landed on the same point.
        ui.Pause();
        ui.Backend.DoubleClick(UiFixture.CenterOf(phase));
        ui.Flush();
        Assert.Equal(new[] { "Phase" }, log);
    }

    [Fact]
    public void A_control_that_comes_over_the_pressed_one_before_the_release_takes_no_click()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var under = Logged(ui, "Under", log);
        var over = Logged(ui, "Over", log);
        over.SceneObject.SetActive(false);
        ui.Step();
        var at = UiFixture.CenterOf(under);
        // Press and release are flushed separately, so the cover can be activated while the button
        // is held down.
        ui.Backend.Enqueue(i => { i.SetMousePosition(at); i.SetMouseButton(0, true); });
        ui.Flush();
        over.SceneObject.SetActive(true);
        ui.Backend.Enqueue(i => i.SetMouseButton(0, false));
        ui.Flush();
        Assert.Empty(log);
    }

    [Fact]
    public void A_press_on_a_control_that_closes_its_layer_stays_the_uis_through_the_release()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var layer = ui.Object("Popup", Vector2.Zero, new Vector2(600, 400));
        layer.AddComponent<Image>();
        var ok = Logged(ui, "Ok", log, layer.Transform);
        ok.OnClick.AddListener(() => layer.SetActive(false));
        ui.Step();
        var at = UiFixture.CenterOf(ok);
        // Both start opposite to the expected values, so a loop that never saw the release would
        // fail the asserts.
        bool takenAtRelease = false, overAtRelease = true;
        ui.Backend.Click(at);
        // Stepping by hand, because the release shows in GetMouseButtonUp for its own frame and
        // the state must be read right there, which Flush would run past.
        while (ui.Backend.PendingInputFrames > 0)
        {
            ui.Step();
            if (!ui.Host.Input.GetMouseButtonUp(0)) continue;
            (takenAtRelease, overAtRelease) = (ui.Events.PressTakenByUI, ui.Events.IsPointerOverUI(at));
        }
        Assert.Equal(new[] { "Ok" }, log);
        Assert.False(overAtRelease, "the layer is gone by the release");
        Assert.True(takenAtRelease);

        // A press on nothing is the world's.
        ui.Pause();
        ui.Click(at);
        Assert.False(ui.Events.PressTakenByUI);
    }

    /// <summary>
    /// Moves its control by a fixed step each Update. With (0, 4), a button 90 high has left its
    /// starting centre after 12 frames, since 48 is more than half its height.
    /// </summary>
    private sealed class Glide : Component
    {
        public Vector2 Step;

        protected internal override void Update() => ((RectTransform)Transform).AnchoredPosition += Step;
    }

    [Fact]
    public void A_scripted_click_on_a_moving_control_lands_where_it_stands_when_the_press_goes_in()
    {
        // A window opening where a control was just pressed: the click on its button waits out
        // the double-click time while the window glides, and must still meet the button.
        using var ui = new UiFixture();
        var log = new List<string>();
        var send = Logged(ui, "Send", log);
        var ok = Logged(ui, "Ok", log);
        ok.SceneObject.SetActive(false);
        send.OnClick.AddListener(() => ok.SceneObject.SetActive(true));
        ui.Step();
        ui.Click(send);
        ok.SceneObject.AddComponent<Glide>().Step = new Vector2(0, 4);
        ok.OnClick.AddListener(() => ok.SceneObject.SetActive(false));

        // Passes the transform instead of a point: a centre worked out here would be stale once
        // the waiting click goes in.
        ui.Backend.Click((RectTransform)ok.Transform);
        ui.Flush();
        Assert.Equal(new[] { "Send", "Ok" }, log);
    }
}
