namespace Engine.Tweens;

/// <summary>
/// Easing curves by number; scene data stores the numbers, so they never change.
/// All but <see cref="Spring"/> and <see cref="Punch"/> are the standard Penner equations.
/// </summary>
public enum EaseType
{
    InQuad = 0, OutQuad = 1, InOutQuad = 2,
    InCubic = 3, OutCubic = 4, InOutCubic = 5,
    InQuart = 6, OutQuart = 7, InOutQuart = 8,
    InQuint = 9, OutQuint = 10, InOutQuint = 11,
    InSine = 12, OutSine = 13, InOutSine = 14,
    InExpo = 15, OutExpo = 16, InOutExpo = 17,
    InCirc = 18, OutCirc = 19, InOutCirc = 20,
    Linear = 21,
    Spring = 22,
    InBounce = 23, OutBounce = 24, InOutBounce = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InElastic = 29, OutElastic = 30, InOutElastic = 31,
    Punch = 32,
}

/// <summary>How a tween repeats: start over, run back and forth, or go on from where the last cycle ended.</summary>
public enum LoopType { None = 0, Restart = 1, PingPong = 2, Incremental = 3 }

/// <summary>
/// Ease functions of a progress t in 0..1, returning 0 at t = 0 and 1 at t = 1 (back, elastic,
/// spring and punch overshoot in between).
/// </summary>
public static class Ease
{
    public const int KindCount = 33;
    private const float BackOvershoot = 1.70158f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Evaluates an ease. Amplitude and period shape the elastic kinds (0 means the standard
    /// value: amplitude 1, period 0.3, or 0.45 for in-out); as in the standard equation an
    /// amplitude below 1 acts as 1.
    /// </summary>
    public static float Evaluate(EaseType kind, float t, float amplitude = 0, float period = 0)
    {
        if (float.IsNaN(t)) return 0;
        t = Math.Clamp(t, 0f, 1f);
        switch (kind)
        {
            case EaseType.Linear: return t;
            case EaseType.InQuad: return t * t;
            case EaseType.OutQuad: return t * (2 - t);
            case EaseType.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case EaseType.InCubic: return t * t * t;
            case EaseType.OutCubic: return 1 - Pow(1 - t, 3);
            case EaseType.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * Pow(1 - t, 3);
            case EaseType.InQuart: return Pow(t, 4);
            case EaseType.OutQuart: return 1 - Pow(1 - t, 4);
            case EaseType.InOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - 8 * Pow(1 - t, 4);
            case EaseType.InQuint: return Pow(t, 5);
            case EaseType.OutQuint: return 1 - Pow(1 - t, 5);
            case EaseType.InOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - 16 * Pow(1 - t, 5);
            case EaseType.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case EaseType.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case EaseType.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            case EaseType.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case EaseType.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case EaseType.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1 - MathF.Sqrt(1 - 4 * t * t))
                    : 0.5f * (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1);
            case EaseType.InBounce: return 1 - OutBounce(1 - t);
            case EaseType.OutBounce: return OutBounce(t);
            case EaseType.InOutBounce: return t < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * t)) : 0.5f * OutBounce(2 * t - 1) + 0.5f;
            case EaseType.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case EaseType.OutBack:
            {
                float u = t - 1;
                return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1;
            }
            case EaseType.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = 2 * t;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case EaseType.InElastic: return Elastic(t, amplitude, period > 0 ? period : 0.3f, ElasticForm.In);
            case EaseType.OutElastic: return Elastic(t, amplitude, period > 0 ? period : 0.3f, ElasticForm.Out);
            case EaseType.InOutElastic: return Elastic(t, amplitude, period > 0 ? period : 0.45f, ElasticForm.InOut);
            case EaseType.Spring:
                // A soft approach that overshoots gently once or twice and settles exactly on 1.
                if (t >= 1) return 1;
                return 1 - (1 - t) * MathF.Exp(-5 * t) * MathF.Cos(2.5f * MathF.PI * t);
            case EaseType.Punch:
                // A hit: reaches the target in the first tenth, swings half as far again past it,
                // then rings down onto it.
                if (t >= 1) return 1;
                return 1 - Pow(1 - t, 3) * MathF.Cos(5 * MathF.PI * t);
            default: return t;
        }
    }

    /// <summary>Evaluates an ease given by its stored number; an unknown number is linear.</summary>
    public static float Evaluate(int kind, float t) =>
        kind is >= 0 and < KindCount ? Evaluate((EaseType)kind, t) : Math.Clamp(t, 0f, 1f);

    private enum ElasticForm { In, Out, InOut }

    private static float Elastic(float t, float amplitude, float period, ElasticForm form)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // The standard equations: an amplitude below the change (1) is raised to it, which
        // starts the oscillation a quarter period in; a larger one shifts the phase to match.
        float a = amplitude;
        float s;
        if (a < 1)
        {
            a = 1;
            s = period / 4;
        }
        else s = period / TwoPi * MathF.Asin(1 / a);
        float k = TwoPi / period;
        switch (form)
        {
            case ElasticForm.In:
            {
                float u = t - 1;
                return -(a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * k));
            }
            case ElasticForm.Out:
                return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * k) + 1;
            default:
            {
                float u = 2 * t - 1;
                return u < 0
                    ? -0.5f * a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * k)
                    : 0.5f * a * MathF.Pow(2, -10 * u) * MathF.Sin((u - s) * k) + 1;
            }
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
