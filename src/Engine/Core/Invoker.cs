/*
 * Keeps a flat list of delayed and repeating actions, each stamped with a due time and the frame
 * it was scheduled in. Schedule appends, RunDue walks the list and calls what is due, and an
 * exception from a call goes to the host so the rest still run. Cancelling only marks entries
 * dead, which keeps indices valid while RunDue is walking; RunDue removes them at its end.
 */
namespace Engine;

/// <summary>
/// Delayed calls on scaled game time. A call made with delay 0 runs in the next frame.
/// Pending calls run even while their object is inactive; destruction cancels them.
/// </summary>
public sealed class Invoker
{
    private sealed class Entry
    {
        public Component? Owner;
        public string Name = "";
        public Action Action = () => { };
        public double Due;
        /// <summary>
        /// Above 0 this is the repeat interval in seconds; zero or less means the call runs once.
        /// </summary>
        public float Rate;
        public bool Dead;
        public int ScheduledFrame;
    }

    private readonly EngineHost host;
    private readonly List<Entry> entries = new();
    private bool anyDead;
    private static readonly Predicate<Entry> isDead = static e => e.Dead;

    internal Invoker(EngineHost host) => this.host = host;

    public int PendingCount => entries.Count(e => !e.Dead);

    internal void Schedule(Component? owner, string name, Action action, float delay, float rate)
    {
        entries.Add(new Entry
        {
            Owner = owner,
            Name = name ?? "",
            Action = action,
            Due = host.Clock.Time + Math.Max(0, delay),
            Rate = rate,
            ScheduledFrame = host.Clock.FrameCount,
        });
    }

    /// <summary>Schedules a call owned by no component (engine services).</summary>
    public void Schedule(Action action, float delay, string name = "") => Schedule(null, name, action, delay, -1);

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Owner == owner && (name is null || e.Name == name)) { e.Dead = true; anyDead = true; }
    }

    public void Cancel(string name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Owner is null && e.Name == name) { e.Dead = true; anyDead = true; }
    }

    internal bool IsPending(Component owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void RunDue()
    {
        // Actions may schedule more calls, so the walk is by index and stops at the count taken
        // here.
        int n = entries.Count;
        double now = host.Clock.Time + 1e-6;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Dead || e.Due > now || e.ScheduledFrame >= host.Clock.FrameCount) continue;
            if (e.Owner is not null && e.Owner.IsDestroyed) { e.Dead = true; anyDead = true; continue; }
            // State is settled before the action runs, so the action can cancel its own repeat or
            // reschedule its own name. A late repeat catches up one call per frame: with rate 0.1
            // and Due 0.1, a run at 0.25 leaves Due at 0.2, which fires next frame.
            if (e.Rate > 0) { e.Due += e.Rate; e.ScheduledFrame = host.Clock.FrameCount; }
            else { e.Dead = true; anyDead = true; }
            try { e.Action(); }
            catch (Exception ex) { host.ReportError(ex, e.Owner); }
        }
        if (anyDead)
        {
            entries.RemoveAll(isDead);
            anyDead = false;
        }
    }
}
