using System.Numerics;

namespace Engine.Tweens;

/// <summary>Which clock a tween reads: game time (follows the time scale) or unscaled time.</summary>
public enum TimeBase { Scaled, Unscaled }

/// <summary>Property tags, so a kill or a query can name what a tween animates.</summary>
public static class TweenProperty
{
    public const string Value = "value";
    public const string Position = "position";
    public const string LocalPosition = "localPosition";
    public const string AnchoredPosition = "anchoredPosition";
    public const string Scale = "scale";
    public const string Rotation = "rotation";
    public const string Alpha = "alpha";
    public const string Color = "color";
    public const string FieldOfView = "fieldOfView";
}

/// <summary>
/// One running tween. Its value is computed from the host clock at every frame (start time,
/// delay, duration, ease and loops), never accumulated, so the value at any time is exact.
/// Tweens on the same property coexist and are applied in creation order; they end only by
/// completing or by a kill. Completion is delivered in a later frame than the one that
/// created the tween, never inside the creating call.
/// </summary>
public sealed class Tween
{
    private readonly TweenRunner runner;
    private readonly ITweenDriver driver;
    private readonly double createdScaled, createdUnscaled;
    internal readonly int createdFrame;
    private Action? onComplete;
    private Action? onUpdate;
    private bool begun;

    internal Tween(TweenRunner runner, object? target, string property, float duration, ITweenDriver driver)
    {
        this.runner = runner;
        this.driver = driver;
        Target = target;
        Property = property;
        Duration = MathF.Max(0, duration);
        createdScaled = runner.Host.Clock.Time;
        createdUnscaled = runner.Host.Clock.UnscaledTime;
        createdFrame = runner.Host.Clock.FrameCount;
        TimeBase = IsUiTarget(target) ? TimeBase.Unscaled : TimeBase.Scaled;
    }

    public object? Target { get; }
    public string Property { get; }
    public string Name { get; private set; } = "";
    public float Duration { get; }
    public float Delay { get; private set; }
    public EaseType EaseKind { get; private set; } = EaseType.OutQuad;
    public float Amplitude { get; private set; }
    public float Period { get; private set; }
    /// <summary>Number of cycles; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public TimeBase TimeBase { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither completed nor killed (waiting out its delay counts as running).</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Seconds since the delay ended, as of the last frame it was run; 0 while delayed.</summary>
    public float Elapsed { get; private set; }

    // ---- Set-up (fluent; call right after creating) ----

    public Tween SetEase(EaseType ease)
    {
        EaseKind = ease;
        return this;
    }

    /// <summary>An elastic ease with its amplitude and period (0 keeps the standard value).</summary>
    public Tween SetEase(EaseType ease, float amplitude, float period)
    {
        EaseKind = ease;
        Amplitude = amplitude;
        Period = period;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Cycles to play (-1 for ever) and how each cycle follows the last.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type == LoopType.None ? LoopType.Restart : type;
        return this;
    }

    public Tween SetName(string name)
    {
        Name = name ?? "";
        return this;
    }

    public Tween SetTimeBase(TimeBase timeBase)
    {
        TimeBase = timeBase;
        return this;
    }

    /// <summary>Runs on unscaled time (true) or on game time (false).</summary>
    public Tween SetUnscaled(bool unscaled = true) => SetTimeBase(unscaled ? TimeBase.Unscaled : TimeBase.Scaled);

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Called after each frame's new value was applied.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion is never called.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        IsKilled = true;
    }

    // ---- Running ----

    /// <summary>Applies the value for the current clock; returns true once it has completed.</summary>
    internal bool Run(FrameClock clock, out Action? completion)
    {
        completion = null;
        if (!IsActive) return true;
        if (Target is EngineObject eo && !eo.Exists())
        {
            IsKilled = true; // its target is gone: drop quietly
            return true;
        }
        double now = TimeBase == TimeBase.Unscaled ? clock.UnscaledTime : clock.Time;
        double created = TimeBase == TimeBase.Unscaled ? createdUnscaled : createdScaled;
        double local = now - created - Delay;
        if (local < 0) return false;
        if (!begun)
        {
            begun = true;
            driver.Begin();
        }
        Elapsed = (float)local;
        bool done = false;
        int cycle;
        float frac;
        if (Duration <= 0)
        {
            done = Loops > 0;
            cycle = Loops > 0 ? Loops - 1 : 0;
            frac = 1;
        }
        else
        {
            double cycles = local / Duration;
            if (Loops > 0 && cycles >= Loops)
            {
                done = true;
                cycle = Loops - 1;
                frac = 1;
            }
            else
            {
                cycle = (int)Math.Floor(cycles);
                frac = (float)(cycles - cycle);
            }
        }
        float progress = LoopType == LoopType.PingPong && (cycle & 1) == 1 ? 1 - frac : frac;
        float eased = Ease.Evaluate(EaseKind, progress, Amplitude, Period);
        if (LoopType == LoopType.Incremental) eased += cycle;
        driver.Apply(eased);
        onUpdate?.Invoke();
        if (done)
        {
            IsComplete = true;
            completion = onComplete;
        }
        return done;
    }

    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        // An object stands for its components: asking about a scene object covers its transform's tweens.
        return target is SceneObject so && Target is Component c && ReferenceEquals(c.OwnerOrNull, so);
    }

    private static bool IsUiTarget(object? target) => target switch
    {
        RectTransform => true,
        SceneObject so => so.Transform is RectTransform,
        Component c => c.OwnerOrNull?.Transform is RectTransform,
        _ => false,
    };

    // ---- Factories on the current host ----

    private static TweenRunner Current => TweenRunner.For(EngineHost.Current);

    /// <summary>A float from one value to another, written through a setter each frame.</summary>
    public static Tween Float(object? target, float from, float to, float duration, Action<float> setter) =>
        Current.Float(target, from, to, duration, setter);

    /// <summary>A float from the getter's value when the tween starts (after its delay) to a target.</summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Current.To(target, getter, setter, to, duration);

    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, string property = TweenProperty.Value) =>
        Current.Add(target, property, duration, new ValueDriver<Vector2>(getter, default, to, setter, Vector2.Lerp));

    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, string property = TweenProperty.Value) =>
        Current.Add(target, property, duration, new ValueDriver<Vector3>(getter, default, to, setter, Vector3.Lerp));

    public static Tween Color(object? target, Color from, Color to, float duration, Action<Color> setter) =>
        Current.Add(target, TweenProperty.Color, duration, new ValueDriver<Color>(null, from, to, setter, LerpColor));

    public static Tween Color(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Current.Add(target, TweenProperty.Color, duration, new ValueDriver<Color>(getter, default, to, setter, LerpColor));

    /// <summary>An opacity tween, tagged so a kill of the target's "alpha" cancels a running fade.</summary>
    public static Tween Alpha(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Current.Add(target, TweenProperty.Alpha, duration, new ValueDriver<float>(getter, 0, to, setter, MathUtil.LerpUnclamped));

    public static Tween Alpha(object? target, float from, float to, float duration, Action<float> setter) =>
        Current.Add(target, TweenProperty.Alpha, duration, new ValueDriver<float>(null, from, to, setter, MathUtil.LerpUnclamped));

    // ---- Queries and kills on the current host ----

    /// <summary>Whether a tween of that name is running on the target (delayed ones included).</summary>
    public static bool IsRunning(object target, string name) => Current.IsRunning(target, name);

    /// <summary>Whether anything (or the named property) of the target is being tweened.</summary>
    public static bool IsTweening(object target, string? property = null) => Current.IsTweening(target, property);

    /// <summary>Kills every tween of the target (or of one of its properties); returns how many.</summary>
    public static int KillTweensOf(object target, string? property = null) => Current.KillTweensOf(target, property);

    /// <summary>Kills the target's tweens whose name contains the text (all targets when null).</summary>
    public static int KillNameContaining(object? target, string text) => Current.KillNameContaining(target, text);

    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>What a tween drives: captures its start when the delay ends, then applies eased progress.</summary>
internal interface ITweenDriver
{
    void Begin();
    /// <summary>Eased progress: 0 at the start value, 1 at the end; beyond for overshoot and incremental loops.</summary>
    void Apply(float eased);
}

internal sealed class ValueDriver<T>(Func<T>? getter, T from, T to, Action<T> setter, Func<T, T, float, T> lerp) : ITweenDriver
{
    private T start = from;

    public void Begin()
    {
        if (getter is not null) start = getter();
    }

    // At exactly 1 the target itself is written, so a tween ends on its value without rounding.
    public void Apply(float eased) => setter(eased == 1f ? to : lerp(start, to, eased));
}

/// <summary>A relative rotation: the start rotation turned by a fraction of Euler angles, any number of turns.</summary>
internal sealed class RotateByDriver(Transform t, Vector3 eulers, bool local) : ITweenDriver
{
    private Quaternion start;

    public void Begin() => start = local ? t.LocalRotation : t.Rotation;

    public void Apply(float eased)
    {
        Quaternion turn = MathUtil.Euler(eulers * eased);
        if (local) t.LocalRotation = start * turn;
        else t.Rotation = start * turn;
    }
}

/// <summary>A punch: out along the punch vector and ringing back to the start, where it ends.</summary>
internal sealed class PunchDriver(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, int vibrato, float elasticity) : ITweenDriver
{
    private Vector3 start;

    public void Begin() => start = getter();

    public void Apply(float eased) => setter(start + punch * Shape(eased, vibrato, elasticity));

    /// <summary>Swings of decaying size, one forward and one back per vibration; the backward swings scaled by elasticity.</summary>
    internal static float Shape(float t, int vibrato, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        float s = MathF.Sin(2 * MathF.PI * Math.Max(1, vibrato) * t);
        if (s < 0) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1 - t);
    }
}
