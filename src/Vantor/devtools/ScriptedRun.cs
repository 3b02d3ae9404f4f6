using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// What the developer's scripted runs share: finding a screen's object by path, tapping it
/// through the input as a player would, waiting for a screen within a frame budget, and ending
/// the run with its exit code and one printed line.
/// </summary>
public abstract class ScriptedRun : MyDebugableComponent
{
    /// <summary>How many frames a screen may take to show what the next tap needs.</summary>
    public const int ScreenFrames = 600;

    public ScriptedInput? input;

    /// <summary>What ended the run: null while it goes on.</summary>
    public string? Outcome { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>The word before the run's printed lines ("autoplay", "online").</summary>
    protected abstract string Prefix { get; }

    /// <summary>Where the closing line goes for an exit code.</summary>
    protected virtual TextWriter Channel(int code) => Console.Out;

    protected static SceneObject? Find(string path)
    {
        string[] parts = path.Split('/', 2);
        var root = SceneObject.Find(parts[0]);
        if (!root.Exists() || parts.Length == 1) return root;
        return root.Transform.Find(parts[1])?.SceneObject;
    }

    protected void Tap(Vector2 point) => input?.Tap(point);

    // Taps the middle of an object once it is on screen and no waiting indicator covers it
    // (an ad being waited for, a request), then lets the tap land.
    protected IEnumerator TapAndSettle(string path)
    {
        yield return Until(() => Find(path) is { ActiveInHierarchy: true } && PanelsService.WindowsManager?.Processing is null, path);
        if (Outcome is not null) yield break;
        var c = ((RectTransform)Find(path)!.Transform).GetWorldCorners();
        Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        yield return new WaitUntil(() => input is null || input.Pending == 0);
        yield return null;
        yield return null;
    }

    // The same for an object in hand.
    protected IEnumerator TapAndSettle(SceneObject? target)
    {
        yield return Until(() => target is { ActiveInHierarchy: true }, target?.Name ?? "an object");
        if (Outcome is not null) yield break;
        var c = ((RectTransform)target!.Transform).GetWorldCorners();
        Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        yield return new WaitUntil(() => input is null || input.Pending == 0);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Seconds on the wall clock. A headless run steps frames as fast as it can, so its own clock
    /// outruns anything that waits on a socket; deadlines on the servers count these.
    /// </summary>
    protected static double WallSeconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // At least the frames, and never less than they would last at 60 a second.
    protected IEnumerator Until(Func<bool> condition, string what, int frames = ScreenFrames)
    {
        double until = WallSeconds + frames / 60.0;
        for (int i = 0; i < frames || WallSeconds < until; i++)
        {
            if (Outcome is not null || condition()) yield break;
            yield return null;
        }
        End(1, $"{Prefix}: {what} did not come within {frames} frames");
    }

    protected void End(int code, string message)
    {
        if (Outcome is not null) return;
        Outcome = message;
        ExitCode = code;
        Channel(code).WriteLine(message);
        StopAllRoutines();
        Host.Quit();
    }
}
