/*
 * Lays out a static canvas, then hands over to LoginBotTester, whose own routine does the logins
 * and reports to the log, not to this screen.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>The bot login tester's scene ("bot-login-tester"): the watchdog and a line saying what it does.</summary>
public static class BotLoginTesterScene
{
    public const string Name = "bot-login-tester";

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        var canvas = Controls.Canvas("BotLoginTester");
        var bg = Controls.Image(canvas.Transform, null, theme.Background, Vector2.Zero, "Backdrop");
        bg.RectTransform.Stretch();
        // Fixed text: its 20 s repeats LoginBotTester's Steps × StepSeconds (500 × 0.04), so
        // change them together.
        var note = Controls.Label(canvas.Transform, "Bot login tester: one login every 20 s, a mail on each failure (see the log)",
            theme.FontBody, theme.TextMuted, TextAnchor.MiddleCenter, "Note");
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1600, 80));
        // The note shows even if the component's Start declines to run.
        new SceneObject("LoginBotTester").AddComponent<LoginBotTester>();
    }
}
