using System.Collections;

namespace Engine;

/// <summary>Resume after this many seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the end of this frame, after late updates and before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A yield that decides itself when to resume; checked every frame.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Resume once the condition holds; checked every frame, also while the time scale is 0.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Resume once the condition stops holding; checked every frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}

/// <summary>
/// A running routine. Yields: null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="CustomYield"/>
/// (WaitUntil, WaitWhile), a nested IEnumerator (runs at once, the parent resumes when it ends),
/// another <see cref="Routine"/> (waits for it) and a Task (waits for completion).
/// Stopping disposes every iterator on its stack, so finally blocks run.
/// </summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> stack = new(2);
    internal readonly Component? owner;
    internal WaitKind wait;
    // The frame of a next-frame wait: a routine that yields during a frame's early phases
    // (input handlers run before the routines) still resumes only in a later frame.
    internal int waitFrame;
    internal double waitTarget;
    internal object? waitObject;

    internal Routine(IEnumerator root, Component? owner)
    {
        stack.Add(root);
        this.owner = owner;
    }

    internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Custom, Routine, Task }

    public bool IsRunning => !IsDone;
    public bool IsDone { get; private set; }
    public Component? Owner => owner;

    /// <summary>Raised once when the routine ends, whether it finished or was stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            try { (stack[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { (owner?.OwnerOrNull?.HostOrNull ?? EngineHost.CurrentOrNull)?.ReportError(e, owner); }
        }
        stack.Clear();
        Finished?.Invoke(this);
    }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        Finished?.Invoke(this);
    }
}

/// <summary>Runs routines for one host.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Routine> running = new();
    private bool anyDone;

    internal RoutineRunner(EngineHost host) => this.host = host;

    public int Count => running.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(IEnumerator e, Component? owner = null)
    {
        var r = new Routine(e, owner);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner && !running[i].IsDone) running[i].Stop();
        anyDone = true;
    }

    /// <summary>Resumes every routine whose wait is over (not the end-of-frame ones).</summary>
    internal void RunFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone || r.wait == Routine.WaitKind.EndOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
    }

    internal void RunEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.wait == Routine.WaitKind.EndOfFrame) Advance(r);
        }
    }

    internal void Compact()
    {
        if (!anyDone) return;
        running.RemoveAll(static r => r.IsDone);
        anyDone = false;
    }

    private bool Ready(Routine r)
    {
        const double eps = 1e-6;
        switch (r.wait)
        {
            case Routine.WaitKind.NextFrame: return host.Clock.FrameCount > r.waitFrame;
            case Routine.WaitKind.Scaled: return host.Clock.Time + eps >= r.waitTarget;
            case Routine.WaitKind.Realtime: return host.Clock.RealtimeSinceStartup + eps >= r.waitTarget;
            case Routine.WaitKind.Custom:
                try { return !((CustomYield)r.waitObject!).KeepWaiting; }
                catch (Exception e) { host.ReportError(e, r.owner); r.Stop(); anyDone = true; return false; }
            case Routine.WaitKind.Routine: return ((Routine)r.waitObject!).IsDone;
            case Routine.WaitKind.Task: return ((Task)r.waitObject!).IsCompleted;
            default: return false;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                host.ReportError(e, r.owner);
                r.Stop();
                anyDone = true;
                return;
            }
            if (r.IsDone) { anyDone = true; return; } // stopped from inside its own step
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                if (r.stack.Count == 0) { r.Finish(); anyDone = true; return; }
                continue; // the parent resumes in the same step
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame; r.waitObject = null; r.waitFrame = host.Clock.FrameCount; return;
                case IEnumerator nested:
                    r.stack.Add(nested); continue;
                case WaitForSeconds ws:
                    r.wait = Routine.WaitKind.Scaled; r.waitTarget = host.Clock.Time + ws.Seconds; return;
                case WaitForSecondsRealtime wr:
                    r.wait = Routine.WaitKind.Realtime; r.waitTarget = host.Clock.RealtimeSinceStartup + wr.Seconds; return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame; return;
                case CustomYield cy:
                    r.wait = Routine.WaitKind.Custom; r.waitObject = cy;
                    // An already-satisfied condition still yields one frame, like any other wait.
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = Routine.WaitKind.Routine; r.waitObject = other; return;
                case Task t:
                    if (t.IsCompleted) continue;
                    r.wait = Routine.WaitKind.Task; r.waitObject = t; return;
                default:
                    r.wait = Routine.WaitKind.NextFrame; r.waitObject = null; r.waitFrame = host.Clock.FrameCount; return;
            }
        }
    }
}
