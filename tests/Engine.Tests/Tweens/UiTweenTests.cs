/*
 * Checks the fade helpers for canvas groups and images: how a second fade replaces a running one,
 * and which clock and colour channels a fade uses.
 */
using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Engine.Tests.Tweens;

public class UiTweenTests
{
    [Fact]
    public void A_new_canvas_group_fade_cancels_the_running_one_and_ends_on_its_target()
    {
        using var t = new TestHost();
        var o = new SceneObject("panel", null, rect: true);
        var group = o.AddComponent<CanvasGroup>();
        bool firstDone = false;
        group.TweenAlpha(0f, 1f).OnComplete(() => firstDone = true);
        t.Step(30);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        group.TweenAlpha(1f, 0.5f);
        // Long enough for the first fade to have finished as well. If it were still running, it
        // would pull alpha towards 0 and report completion.
        t.Step(40);
        Assert.Equal(1f, group.Alpha);
        Assert.False(firstDone);
    }

    [Fact]
    public void An_image_fade_changes_only_the_alpha_and_runs_while_game_time_is_frozen()
    {
        using var t = new TestHost();
        var o = new SceneObject("backdrop", null, rect: true);
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        t.Host.Clock.TimeScale = 0;
        img.TweenAlpha(0.7059f, 0.25f);
        t.Step(20);
        // Compares the whole colour, so a fade that touched red, green or blue would fail.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.7059f), img.Color);
    }
}
