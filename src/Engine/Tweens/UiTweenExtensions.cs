using Engine.Ui;

namespace Engine.Tweens;

/// <summary>Opacity and colour tweens of UI graphics and canvas groups (UI time: unscaled).</summary>
public static class UiTweenExtensions
{
    private static TweenRunner Runner(Component c) => TweenRunner.For(c.OwnerOrNull?.HostOrNull ?? EngineHost.Current);

    /// <summary>Fades a graphic's colour alpha; a kill of its "alpha" cancels a running fade.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Runner(g).Add(g, TweenProperty.Alpha, duration,
            new ValueDriver<float>(() => g.Color.A, 0, to, a => g.Color = g.Color.WithAlpha(a), MathUtil.LerpUnclamped));

    /// <summary>Fades a canvas group, cancelling any fade already running on it.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration)
    {
        var runner = Runner(group);
        runner.KillTweensOf(group, TweenProperty.Alpha);
        return runner.Add(group, TweenProperty.Alpha, duration,
            new ValueDriver<float>(() => group.Alpha, 0, to, a => group.Alpha = a, MathUtil.LerpUnclamped));
    }

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Runner(g).Add(g, TweenProperty.Color, duration,
            new ValueDriver<Color>(() => g.Color, default, to, c => g.Color = c, Tween.LerpColor));
}
