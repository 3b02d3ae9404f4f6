/*
 * Checks that keys, text and mouse buttons act on two input fields in the order given, however
 * they are split over frames. The theories build a Form, focus a field with a click and pass one
 * event list to Deliver, which feeds it by the chosen route and steps the host before the asserts
 * read the fields. The last test needs no host: it drains an InputQueue into an InputState by hand
 * and reads the recorded events.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Keys and text reach the fields in the order typed, each the field that had the focus then, however the frames cut them.</summary>
public class TypingOrderTests
{
    private sealed class Form : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Name, Chat;
        public readonly List<string> Sent = new();

        public Form()
        {
            Name = Controls.InputField(Ui.Root, "Nome");
            Name.RectTransform.AnchoredPosition = new Vector2(0, 120);
            Chat = Controls.InputField(Ui.Root, "Chat");
            Chat.RectTransform.AnchoredPosition = new Vector2(0, -120);
            Chat.OnSubmit.AddListener(Sent.Add);
            Ui.Step();
        }

        public Vector2 At(Component c) => UiFixture.CenterOf(c);

        public void Dispose() => Ui.Dispose();
    }

    // The same events, cut three ways: all in one frame of the headless script, through the window
    // queue as a window system delivers them between two frames, and one event a frame.
    public enum Delivery { OneFrame, WindowQueue, FrameEach }

    private static void Deliver(Form f, Delivery how, params Action<InputState>[] events)
    {
        var q = f.Ui.Backend.Window;
        switch (how)
        {
            case Delivery.OneFrame:
                // One queued action runs the whole list against the same InputState, so all its
                // events share a frame.
                f.Ui.Backend.Enqueue(i => { foreach (var e in events) e(i); });
                break;
            case Delivery.FrameEach:
                foreach (var e in events) f.Ui.Backend.Enqueue(e);
                break;
            case Delivery.WindowQueue:
                // Replayed into a scratch state to read what each event is, then pushed raw.
                var probe = new InputState();
                foreach (var e in events)
                {
                    // BeginFrame drops the events already read, which would otherwise be pushed
                    // again; the keys held carry over because probe is reused.
                    probe.BeginFrame();
                    e(probe);
                    foreach (var ev in probe.Events)
                    {
                        // Text also arrives in ev.Key, so IsText is tested before the plain key
                        // case. An event with neither button nor key is skipped, as each button
                        // push carries its own position.
                        if (ev.Button is { } b) q.PushButton(b.Button, b.Down, b.Position);
                        else if (ev.Key is { IsText: true } t) q.PushText(t.Text!);
                        else if (ev.Key is { } k) q.PushKey(k.Key, k.Down);
                    }
                }
                break;
        }
        f.Ui.Flush();
        // Window events bypass Enqueue, so these frames let them be used even when Flush finds
        // nothing pending.
        f.Ui.Step(2);
    }

    private static Action<InputState> Key(KeyCode k, bool down) => i => i.SetKey(k, down);
    private static Action<InputState> Text(string s) => i => i.AddText(s);
    /// <summary>
    /// The position is set before the button, so that the press or release is recorded over the
    /// target.
    /// </summary>
    private static Action<InputState> Button(Vector2 at, bool down) => i => { i.SetMousePosition(at); i.SetMouseButton(0, down); };

    [Theory]
    [InlineData(Delivery.OneFrame)]
    [InlineData(Delivery.WindowQueue)]
    [InlineData(Delivery.FrameEach)]
    public void A_quick_control_a_selects_the_whole_name_so_backspace_and_typing_replace_it(Delivery how)
    {
        using var f = new Form();
        f.Name.Text = "Velho Nome";
        f.Ui.Click(f.Name);
        // Control is up again before the list ends, so A must be judged by the modifiers at its
        // own press; otherwise part of the old name would survive.
        Deliver(f, how,
            Key(KeyCode.LeftControl, true), Key(KeyCode.A, true), Key(KeyCode.A, false), Key(KeyCode.LeftControl, false),
            Key(KeyCode.Backspace, true), Key(KeyCode.Backspace, false), Text("Novo"));
        Assert.Equal("Novo", f.Name.Text);
    }

    [Theory]
    [InlineData(Delivery.OneFrame)]
    [InlineData(Delivery.WindowQueue)]
    [InlineData(Delivery.FrameEach)]
    public void Text_typed_just_before_a_click_on_another_field_stays_in_the_field_it_was_typed_in(Delivery how)
    {
        using var f = new Form();
        f.Ui.Click(f.Name);
        // "An" and "a" precede the press and make "Ana" in Name; the press moves the focus, so
        // "oi" goes to Chat.
        Deliver(f, how, Text("An"), Text("a"), Button(f.At(f.Chat), true), Button(f.At(f.Chat), false), Text("oi"));
        Assert.Equal("Ana", f.Name.Text);
        Assert.Equal("oi", f.Chat.Text);
        Assert.True(f.Chat.IsFocused);
        Assert.False(f.Name.IsFocused);
    }

    [Theory]
    [InlineData(Delivery.OneFrame)]
    [InlineData(Delivery.WindowQueue)]
    public void A_line_sent_with_enter_keeps_its_last_letter_and_what_follows_is_not_typed_into_it(Delivery how)
    {
        using var f = new Form();
        f.Ui.Click(f.Chat);
        // Return submits "bom jog" plus "o" once and drops the focus, so "x" finds no focused
        // field; the submitted text stays in Chat.
        Deliver(f, how, Text("bom jog"), Text("o"), Key(KeyCode.Return, true), Key(KeyCode.Return, false), Text("x"));
        Assert.Equal(new[] { "bom jogo" }, f.Sent);
        Assert.Equal("bom jogo", f.Chat.Text);
        Assert.False(f.Chat.IsFocused);
    }

    [Fact]
    public void Each_key_of_a_frame_carries_the_modifiers_held_when_it_went_down()
    {
        var q = new InputQueue();
        var s = new InputState();
        q.PushKey(KeyCode.LeftShift, true);
        q.PushText("A");
        q.PushKey(KeyCode.LeftShift, false);
        q.PushKey(KeyCode.LeftControl, true);
        q.PushKey(KeyCode.V, true);
        q.PushKey(KeyCode.V, false);
        var seen = new List<KeyEvent>();
        // The rounds are joined into one list, so the asserts fix the order of the events and not
        // how many each Drain hands over.
        for (int frame = 0; frame < 4; frame++)
        {
            s.BeginFrame();
            q.Drain(s);
            seen.AddRange(s.Events.Select(e => e.Key!.Value));
        }
        // A modifier's own event already reflects its change: Shift down reads Shift, its release
        // None. Control is never released, so both V events carry it.
        Assert.Equal(new[] { KeyModifiers.Shift, KeyModifiers.Shift, KeyModifiers.None, KeyModifiers.Control, KeyModifiers.Control, KeyModifiers.Control },
            seen.Select(e => e.Modifiers));
        Assert.Equal("A", seen[1].Text);
        Assert.Equal((KeyCode.V, true), (seen[4].Key, seen[4].Down));
    }
}
