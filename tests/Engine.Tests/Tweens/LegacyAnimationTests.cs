/*
 * Plays keyframe clips on scene objects and checks the properties they drive after a known number
 * of frames. A clip holds one curve per path and property, the player stores clips under a name,
 * and stepping the test host advances them by scaled game time. Play applies the first sample
 * itself, before any step.
 */
using Engine.Tweens;
using Engine.Ui;

namespace Engine.Tests.Tweens;

public class LegacyAnimationTests
{
    /// <summary>
    /// Alpha runs 0 to 0.8 over one second and the panel's scale 0.5 to 1 over half a second. The
    /// longer curve sets the clip's length of 1. The path "Panel" has to match the child's name.
    /// </summary>
    private static AnimationClip Fade(string name = "shade")
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0, 0, 1, 0.8f));
        clip.SetCurve("Panel", ClipProperty.LocalScaleX, AnimationCurve.Linear(0, 0.5f, 0.5f, 1));
        return clip;
    }

    [Fact]
    public void A_played_clip_samples_its_start_at_once_follows_game_time_and_ends_on_its_last_values()
    {
        using var t = new TestHost();
        var shade = new SceneObject("Shade", null, rect: true);
        var group = shade.AddComponent<CanvasGroup>();
        var panel = new SceneObject("Panel", shade.Transform, rect: true);
        var player = shade.AddComponent<LegacyAnimation>();
        player.AddClip(Fade(), "shade");
        Assert.Equal(1f, player.GetClip("shade")!.Length);

        Assert.True(player.Play("shade"));
        Assert.Equal(0, group.Alpha);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X);
        // Fifteen frames make 0.25 s: alpha is 0.8 * 0.25 = 0.2 and scale is 0.5 + 0.5 * 0.5 =
        // 0.75.
        t.Step(15, 1f / 60f);
        Assert.Equal(0.2f, group.Alpha, 3);
        Assert.Equal(0.75f, panel.Transform.LocalScale.X, 3);
        t.Host.Clock.TimeScale = 0;
        t.Step(30);
        Assert.Equal(0.2f, group.Alpha, 3);
        t.Host.Clock.TimeScale = 1;
        t.Step(60);
        Assert.Equal(0.8f, group.Alpha, 3);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_a_looping_clip_wraps()
    {
        using var t = new TestHost();
        var o = new SceneObject("Dot", null, rect: true);
        var image = o.AddComponent<Image>();
        var player = o.AddComponent<LegacyAnimation>();
        Assert.False(player.Play("none"));
        Assert.False(player.IsPlaying);

        var pulse = new AnimationClip("pulse") { WrapMode = ClipWrapMode.Loop };
        pulse.SetCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0, 0, 1, 1));
        player.AddClip(pulse, pulse.Name);
        player.Play("pulse");
        // The clip lasts one second, so the run passes its end and must land half way through a
        // later cycle.
        t.Step(90);
        Assert.True(player.IsPlayingClip("pulse"));
        Assert.Equal(0.5f, image.Color.A, 2);
    }
}
