/*
 * Drives buttons, toggles, input fields, hover areas and links the way a user would, and checks
 * what the components attached to them report. Each test builds its control on the canvas of the
 * Ui host from UiTest, adds the component, acts, and compares a log or counter filled by
 * callbacks. Ui.Clicks counts click sounds, not presses. Pointer moves and typed text given to
 * Ui.Backend need a Ui.Flush before their effect is read.
 */
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor.Components;
using Vantor.Util;

namespace Vantor.Tests.ui.Input;

public class ButtonsAndInputsTests : UiTest
{
    private Button Button() => Controls.Button(Ui.Canvas.Transform, "Jogar");

    [Fact]
    public void Binding_twice_keeps_the_last_action_the_template_listener_and_one_click_sound()
    {
        var b = Button();
        var log = new List<string>();
        // Stands for a listener that came with the button. MyAddClickListener replaces the action
        // it bound earlier, so A is gone, but it must leave this one in place and running first.
        b.OnClick.AddPersistentListener(() => log.Add("template"));
        b.MyAddClickListener(() => log.Add("A"));
        b.MyAddClickListener(() => log.Add("B"));
        Ui.Click(b);
        Assert.Equal(["template", "B"], log);
        Assert.Equal(1, Ui.Clicks);
        Assert.NotNull(b.GetComponent<CursorListenerHelper>());
    }

    [Fact]
    public void A_time_locked_button_runs_at_most_once_per_lock_and_sounds_every_time()
    {
        var b = Button();
        int runs = 0;
        // With a lock of 2 seconds, the press at the start runs, the one a second later is locked
        // out, and the one at about 2.5 seconds runs again: 2 runs, yet 3 sounds.
        b.MyAddClickListenerTimeLocked(2, () => runs++);
        Ui.Step(); // a fresh cool-down reads unlocked once the clock has moved
        b.Press();
        Ui.Seconds(1);
        b.Press();
        Ui.Seconds(1.5f);
        b.Press();
        Assert.Equal(2, runs);
        Assert.Equal(3, Ui.Clicks);
    }

    [Fact]
    public void A_click_can_fire_an_event_with_or_without_data()
    {
        var b = Button();
        var plain = new MyObservableEvent("Test_Plain");
        int fired = 0;
        plain.ObserveEvent(() => fired++);
        b.MyBindClickToEvent(plain);
        b.Press();
        var typed = new MyObservableEvent<int>("Test_Typed");
        int got = 0;
        typed.ObserveEvent(v => got = v);
        // The value 42 is fixed at binding time. This binding also replaces the plain one, which
        // is why fired is still 1 after the second press.
        b.MyBindClickToEvent(typed, 42);
        b.Press();
        Assert.Equal((1, 42), (fired, got));
        Assert.Equal(2, Ui.Clicks);
    }

    [Fact]
    public void A_toggle_bound_to_an_event_takes_its_kept_value_and_refuses_a_second_event()
    {
        var toggle = Controls.Toggle(Ui.Canvas.Transform, "Som");
        var binder = toggle.SceneObject.AddComponent<MyToggle>();
        // The event already holds true while the toggle is still off, so binding has to carry the
        // value from the event to the toggle. The observer hears that value once, not a second
        // time through the toggle.
        var ev = new MyObservableEvent<bool>("Room_TeamPaint", true);
        var heard = new List<bool>();
        ev.ObserveEvent(heard.Add);
        using var trace = new TraceCapture();
        binder.BindEvent(ev);
        Assert.True(toggle.IsOn);
        Assert.Equal([true], heard);
        binder.BindEvent(new MyObservableEvent<bool>("Other"));
        Assert.True(trace.Has("already set, cannot unset"));
        // The refused event must not have displaced the first one, so this change still has to
        // reach heard.
        toggle.IsOn = false;
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void A_toggle_without_an_event_makes_one_when_it_is_read()
    {
        var toggle = Controls.Toggle(Ui.Canvas.Transform, "Som");
        var binder = toggle.SceneObject.AddComponent<MyToggle>();
        var heard = new List<bool>();
        // Reading OnToggleChange before BindEvent creates the event, and later changes of the
        // toggle go to it.
        binder.OnToggleChange.ObserveEvent(heard.Add);
        toggle.IsOn = true;
        Assert.Equal([true], heard);
    }

    [Theory]
    [InlineData("", "Apelido")]
    [InlineData("Z", "Z")]
    [InlineData("Zé", "Zé")]
    public void The_hint_comes_back_only_to_an_empty_field(string typed, string after)
    {
        var field = Controls.InputField(Ui.Canvas.Transform);
        field.Text = "Apelido";
        // InputTextAux takes the text it finds when it is added as the hint, so the text has to be
        // set before this line.
        field.SceneObject.AddComponent<InputTextAux>();
        field.SceneObject.AddComponent<MyInputfieldPlugin>();
        Ui.Click(field);
        Assert.Equal("", field.Text);
        Assert.True(MyUIState.IsTyping);
        Assert.Same(field, MyUIState.ActiveInputField);
        // An empty case types nothing, so the field loses focus while blank and the hint must
        // return. A single letter is enough to keep it away.
        if (typed.Length > 0) Ui.Backend.Type(typed);
        Ui.Flush();
        // Clicks the empty corner of the canvas to take the focus away. ActiveInputField goes on
        // naming the last field afterwards, so IsTyping is the one to ask whether typing is going
        // on.
        Ui.Click(new Vector2(5, 5));
        Assert.Equal(after, field.Text);
        Assert.True(MyUIState.IsNotTyping);
        Assert.Same(field, MyUIState.ActiveInputField);
    }

    [Fact]
    public void Selecting_a_field_whose_text_is_not_the_hint_leaves_it_alone()
    {
        var field = Controls.InputField(Ui.Canvas.Transform);
        field.Text = "Apelido";
        field.SceneObject.AddComponent<InputTextAux>();
        // Changed after the hint was taken, so selecting the field must not clear it as it would
        // clear the hint.
        field.Text = "Comandante";
        Ui.Click(field);
        Assert.Equal("Comandante", field.Text);
    }

    [Fact]
    public void Pointer_events_report_down_then_up_and_the_click_itself_fires_nothing()
    {
        var img = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(200, 200));
        var events = img.SceneObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.ClickDown.ObserveEvent(() => log.Add("down"));
        events.ClickUp.ObserveEvent(() => log.Add("up"));
        events.PointEnter.ObserveEvent(() => log.Add("enter"));
        events.PointExit.ObserveEvent(() => log.Add("exit"));
        Ui.Click(img);
        Ui.Backend.MoveMouse(new Vector2(2, 2));
        Ui.Flush();
        // Enter lies between down and up because the click is what first brings the pointer onto
        // the image. A completed click adds no entry of its own, and exit waits for the move to
        // the corner.
        Assert.Equal(["down", "enter", "up", "exit"], log);
    }

    [Fact]
    public void Hover_callbacks_run_while_the_pointer_enters_and_leaves()
    {
        var img = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(200, 200));
        int inside = 0;
        // One counter goes up on enter and down on leave, so a missed or doubled callback shows as
        // a wrong number at either check.
        img.SceneObject.AddComponent<OnHoveComponent>().SetCallbacks(() => inside++, () => inside--);
        Ui.Backend.MoveMouse(UiHost.CenterOf(img.SceneObject));
        Ui.Flush();
        Assert.Equal(1, inside);
        Ui.Backend.MoveMouse(new Vector2(2, 2));
        Ui.Flush();
        Assert.Equal(0, inside);
    }

    [Fact]
    public void A_link_opens_in_the_browser_only_when_it_is_a_web_address()
    {
        var opened = new List<string>();
        var before = Application.UrlOpener;
        Application.UrlOpener = u => { opened.Add(u.AbsoluteUri); return true; };
        try
        {
            var label = Controls.Label(Ui.Canvas.Transform, "", 40);
            // One web link and one file link: both get clicked below, and just the first may reach
            // the opener.
            label.SetMarkup("<link=https://vantor.invalid/regras>regras</link> <link=file:///etc/passwd>arquivo</link>");
            label.RectTransform.SizeDelta = new Vector2(900, 80);
            // Without this the label would not take part in pointer hits and the clicks would pass
            // it by.
            label.RaycastTarget = true;
            label.SceneObject.AddComponent<RichTextLinkOpener>();
            Ui.Step();
            var links = label.TextInfo.Links;
            foreach (var l in links) Ui.Click(ScreenOf(label, l));
            Assert.Equal(["https://vantor.invalid/regras"], opened);
            new SceneObject("Opener").AddComponent<LinkOpener>().OpenUrl("https://vantor.invalid/loja");
            Assert.Equal(2, opened.Count);
            Assert.Equal(1, Ui.Clicks);
        }
        finally { Application.UrlOpener = before; }
    }

    /// <summary>
    /// Finds a point to click inside a link: the middle of its second character's box, moved from
    /// label space to world space. World X and Y are used directly as the pointer position. The
    /// link text needs at least two characters.
    /// </summary>
    private static Vector2 ScreenOf(Text label, TextLink link)
    {
        var c = label.TextInfo.Characters[link.FirstCharacter + 1];
        var local = (c.BottomLeft + c.TopRight) / 2;
        var world = label.Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(world.X, world.Y);
    }

    [Fact]
    public void The_cursor_components_of_other_builds_remove_themselves()
    {
        var cursor = new SceneObject("Cursor").AddComponent<CursorManager>();
        var paste = new SceneObject("Paste").AddComponent<WebGLPasteListener>();
        Ui.Step(2);
        Assert.False(cursor.Exists());
        Assert.False(paste.Exists());
        // Called after the manager has removed itself, so the static method must work without an
        // instance; the test passes if it does not throw.
        CursorManager.SetHover(true);
    }
}
