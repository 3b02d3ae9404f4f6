using System.Diagnostics;

namespace Engine;

/// <summary>A source of real time in seconds. Tests inject a manual one.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// The host's frame clock. Game time is constant within a frame and advances by the scaled
/// delta; unscaled time ignores the time scale. Only the host advances it.
/// </summary>
public sealed class FrameClock
{
    private readonly IClock real;
    private readonly double realStart;
    private float timeScale = 1f;

    public FrameClock(IClock real)
    {
        this.real = real;
        realStart = real.Now;
    }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds since the previous frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled game clock, constant within a frame.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled clock, constant within a frame.</summary>
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Longest step a single frame may take, so a stall does not leap the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Real seconds since the clock started; read live, not per frame.</summary>
    public double RealtimeSinceStartup => real.Now - realStart;

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current host's clock, for game code.</summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static double TimeSinceStart => Clock.Time;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
