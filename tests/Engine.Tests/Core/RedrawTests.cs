/*
 * Checks when the host draws a frame and when it leaves the last one on show. A test brings the
 * screen to rest, makes a change, steps the host and reads LastFrameDrawn or the growth of
 * FramesDrawn; the frame counts mean something only when they start from rest, so Screen settles
 * itself in its constructor. What was drawn is read back through Ui.Drawn, which keeps the content
 * of the last drawn frame while steps go by undrawn. Screen owns its UiFixture and disposes it.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Board;
using Engine.Tests.Ui;
using Engine.Tweens;
using Engine.Ui;

namespace Engine.Tests.Core;

public class RedrawTests
{
    /// <summary>A panel, a label and a button on a canvas, stepped until the screen is still.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Image Panel;
        public readonly Text Label;

        public Screen()
        {
            Panel = Controls.Image(Ui.Root, null, new Color(0.2f, 0.3f, 0.4f), new Vector2(300, 200), "Panel");
            Label = Controls.Label(Panel.Transform, "Olá");
            Controls.Button(Ui.Root, "Jogar").RectTransform.AnchoredPosition = new Vector2(0, -300);
            Settle();
        }

        public EngineHost Host => Ui.Host;

        /// <summary>
        /// Steps until no frame was drawn for longer than a change of colour may wait; fails if
        /// the screen never comes to rest.
        /// </summary>
        public void Settle()
        {
            // Counts undrawn steps in a row; a single drawn frame puts it back to 0.
            int still = 0;
            for (int i = 0; i < 240; i++)
            {
                Ui.Step();
                still = Host.LastFrameDrawn ? 0 : still + 1;
                // The quiet run must be longer than ColourWait, or a colour change still waiting
                // for its turn would pass for a screen at rest.
                if (still > ColourWait) return;
            }
            Assert.Fail("the screen kept drawing with nothing changing");
        }

        /// <summary>The frames a change of colour alone may wait to be drawn.</summary>
        public const int ColourWait = 60 / EngineHost.AmbientFps + 1;

        /// <summary>Frames drawn over the next steps.</summary>
        public int DrawnOver(int frames)
        {
            // Taking the difference leaves out the frames drawn while the screen was being built
            // and settled.
            int before = Host.FramesDrawn;
            Ui.Step(frames);
            return Host.FramesDrawn - before;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_still_screen_stops_drawing_and_what_it_drew_stays_on_show()
    {
        using var s = new Screen();
        // Read before the idle steps, to be compared with what the backend holds after them.
        var quads = s.Ui.Drawn.QuadsDrawn;
        string text = s.Ui.Drawn.GlyphText;
        Assert.Equal(0, s.DrawnOver(120));
        // At least 120, not exactly, because the steps Settle waited through undrawn are in the
        // count too.
        Assert.True(s.Ui.Backend.SkippedFrames >= 120);
        // The backend still holds the last frame drawn, which is what is on screen.
        Assert.Equal(quads, s.Ui.Drawn.QuadsDrawn);
        Assert.Equal(text, s.Ui.Drawn.GlyphText);
        Assert.Contains("Olá", text);
    }

    public static TheoryData<string> Changes => new()
    {
        "pointer moves", "key pressed", "text changed", "moved", "recoloured", "hidden", "popup opened",
        "message from another thread", "resized", "uncovered", "focus lost", "asked",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_draws_the_next_frame_and_the_screen_rests_again(string change)
    {
        using var s = new Screen();
        var backend = s.Ui.Backend;
        switch (change)
        {
            case "pointer moves": backend.MoveMouse(new Vector2(5, 5)); break;
            // The key stays down through the draw check below and is released after it, so the
            // release is a second change that Settle has to absorb.
            case "key pressed": backend.Enqueue(i => i.SetKey(KeyCode.A, true)); break;
            case "text changed": s.Label.Value = "Oi"; break;
            case "moved": s.Panel.RectTransform.AnchoredPosition = new Vector2(10, 0); break;
            case "recoloured": s.Panel.Color = new Color(1, 0, 0); break;
            case "hidden": s.Label.SceneObject.SetActive(false); break;
            case "popup opened":
                var popup = Controls.Panel(s.Ui.Root, "Popup");
                Controls.Label(popup.Transform, "Confirmar?");
                break;
            case "message from another thread":
                var ctx = s.Host.SyncContext;
                var sender = new Thread(() => ctx.Post(_ => s.Label.Value = "Chegou", null));
                sender.Start();
                // Waiting for the thread guarantees the message is posted before the step that has
                // to draw its effect.
                sender.Join();
                break;
            case "resized": backend.ScreenSize = (1000, 600); break;
            case "uncovered": backend.Expose(); break;
            case "focus lost": backend.IsFocused = false; break;
            case "asked": s.Host.RequestRedraw(); break;
        }
        // Colours alone may wait a few frames; anything else draws on the next.
        int wait = change == "recoloured" ? Screen.ColourWait : 1;
        // Every case shares this check, so the message carries the name of the change that failed.
        Assert.True(s.DrawnOver(wait) > 0, change + " did not draw");
        if (change == "key pressed") backend.Enqueue(i => i.SetKey(KeyCode.A, false));
        // The second half of the rule: Settle fails the test if the change leaves the screen
        // drawing for 240 steps without a long enough pause.
        s.Settle();
    }

    [Fact]
    public void A_tween_draws_every_frame_while_it_moves_things_and_the_drawing_stops_with_it()
    {
        using var s = new Screen();
        s.Panel.RectTransform.TweenAnchoredPosition(new Vector2(200, 0), 0.5f);
        // Half a second is 30 steps at 60 a second, and the panel moves in each of them, so no
        // step may go undrawn.
        Assert.Equal(30, s.DrawnOver(30));
        s.Settle();
        Assert.Equal(0, s.DrawnOver(60));
        Assert.Equal(200, s.Panel.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_fade_with_nobody_at_the_controls_draws_at_the_lower_rate_and_ends_on_its_last_colour()
    {
        using var s = new Screen();
        // Long enough since the last input.
        s.Ui.Step((int)(EngineHost.AmbientAfterSeconds * 60) + 1);
        // Two seconds are about 120 steps, so the fade is still running through both counted
        // stretches of 60 and 50.
        s.Panel.TweenAlpha(0.25f, 2f);
        int drawn = s.DrawnOver(60);
        // Half way a capture shows the fade where it is, not where it was last drawn.
        do s.Ui.Step(); while (s.Host.LastFrameDrawn);
        // The loop above ended on an undrawn step, so the panel's alpha has moved on since the
        // last drawing. The forced redraw must show the present value. It falls between the two
        // counts and adds to neither.
        s.Host.RedrawNow();
        Assert.Equal(s.Panel.Color.A, PanelQuad(s).Color.A, 3);
        drawn += s.DrawnOver(50);
        // The 110 counted steps last about 1.8 s, so the lower rate gives about 1.8 times
        // AmbientFps frames, inside the range of one to two times.
        Assert.InRange(drawn, EngineHost.AmbientFps, 2 * EngineHost.AmbientFps + 1);
        s.Settle();
        // The last colour must be drawn even if the fade ends between two of the slower frames.
        Assert.Equal(0.25f, PanelQuad(s).Color.A, 3);
    }

    /// <summary>
    /// Finds the panel by its place and its blue of 0.4, as quads carry no name. Single throws when
    /// no quad or more than one matches, so a changed layout or colour shows up here.
    /// </summary>
    private static Engine.Backends.DrawnQuad PanelQuad(Screen s) => s.Ui.Drawn.Quads.Single(q => q.Quad.TopLeft.X > 400 && q.Color.B > 0.35f);

    [Fact]
    public void A_fade_right_after_input_draws_every_frame()
    {
        using var s = new Screen();
        // The pointer's move counts as fresh input once the next step has read it, which keeps the
        // fade at the full rate. The 20 counted steps end before the fade's 30 do.
        s.Ui.Backend.MoveMouse(new Vector2(3, 3));
        s.Ui.Step();
        s.Panel.TweenAlpha(0.25f, 0.5f);
        Assert.Equal(20, s.DrawnOver(20));
    }

    [Fact]
    public void A_focused_field_draws_when_its_caret_blinks_and_not_in_between()
    {
        using var s = new Screen();
        var field = Controls.InputField(s.Ui.Root, "Nome");
        field.RectTransform.AnchoredPosition = new Vector2(0, 250);
        s.Ui.Step();
        s.Ui.Click(field);
        Assert.True(field.IsFocused);
        // Keeps the frames drawn for the click and the new focus out of the count below.
        s.Ui.Step(2);
        // Two seconds of a caret blinking once a second: a handful of frames, not 120.
        int drawn = s.DrawnOver(120);
        // The lower bound proves that the caret does blink on screen, the upper one that the steps
        // between blinks are not drawn.
        Assert.InRange(drawn, 2, 12);
    }

    [Fact]
    public void A_repainted_board_piece_and_a_moved_camera_each_draw()
    {
        using var ui = new UiFixture();
        var rig = CameraRig.Create(new Vector3(0, 10, -10), 0, 45, 60);
        var piece = new SceneObject("Piece").AddComponent<Prism>();
        piece.SetOutline([new(0, 0), new(2, 0), new(2, 2), new(0, 2)]);
        piece.SetColor(new Color(0.8f, 0.1f, 0.1f));
        ui.Step(3);
        // The earlier steps may draw the new scene; this one must find nothing left to draw, or
        // the checks below would prove nothing.
        ui.Step();
        Assert.False(ui.Host.LastFrameDrawn);

        piece.SetColor(new Color(0.1f, 0.1f, 0.8f));
        ui.Step();
        Assert.True(ui.Host.LastFrameDrawn, "the repaint did not draw");
        ui.Step();
        Assert.False(ui.Host.LastFrameDrawn);

        // Only the transform is touched, with no request to redraw, so the host has to notice the
        // move by itself.
        rig.Transform.Position += new Vector3(1, 0, 0);
        ui.Step();
        Assert.True(ui.Host.LastFrameDrawn, "the camera's move did not draw");
        Assert.Equal(1, ui.Drawn.Begin3DCalls);
    }

    [Fact]
    public void A_capture_draws_the_frame_on_screen_again_without_running_a_frame()
    {
        using var s = new Screen();
        int frames = s.Ui.Drawn.Frames;
        // Draws one frame more without a step, so the count of drawn frames grows by exactly 1 and
        // the content stays the same.
        s.Host.RedrawNow();
        Assert.Equal(frames + 1, s.Ui.Drawn.Frames);
        Assert.Contains("Olá", s.Ui.Drawn.GlyphText);
    }
}
