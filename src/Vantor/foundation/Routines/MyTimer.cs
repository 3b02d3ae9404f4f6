using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// A cool-down read against the game clock: <see cref="Activate"/> locks it for
/// <see cref="Timer"/> seconds. A new timer starts out elapsed.
/// </summary>
public class MyTimer : DebugablePrimitive
{
    // Elapsed = (now - since) + carried: kept apart so a fresh timer reads exactly Timer in its first frame.
    private double since;
    private double carried;

    public MyTimer(float timer)
    {
        Timer = timer;
        since = Now;
        carried = timer;
    }

    /// <summary>Lock length in seconds.</summary>
    public float Timer { get; set; }

    /// <summary>Game-clock time of the last activation.</summary>
    public float lastTimeActive => (float)(since - carried);

    private static double Now => Time.TimeSinceStart;

    public void Activate()
    {
        since = Now;
        carried = 0;
    }

    public void ForceUnlock()
    {
        since = Now;
        carried = Timer;
    }

    public float Elapsed => (float)(Now - since + carried);
    public float Remaining => Timer - Elapsed;
    public float ElapsedPercentage => Math.Min(Timer, Elapsed) / Timer;
    public float InvertedElapsedPercentage => 1 - ElapsedPercentage;
    public bool Unlocked => Elapsed > Timer;
    public bool TimesUp => Elapsed > Timer;
    public bool Locked => Elapsed <= Timer;

    public static IEnumerator SimpleTimerRoutine(float time, Action? callback)
    {
        yield return new WaitForSeconds(time);
        callback?.Invoke();
    }

    public static IEnumerator SimpleTimerRoutine(float time, Action? onEndCallback, Action<float, float>? perFrameCallback)
    {
        float elapsed = 0;
        yield return null;
        while (elapsed < time)
        {
            elapsed += Time.DeltaTime;
            float remaining = Math.Max(0, time - elapsed);
            log("elapsed/remaining : " + F(elapsed) + "/" + F(remaining));
            perFrameCallback?.Invoke(elapsed, remaining);
            yield return null;
        }
        log("ended with elapsed: " + F(elapsed));
        onEndCallback?.Invoke();
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
