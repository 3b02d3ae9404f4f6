namespace Engine;

/// <summary>
/// The main loop's synchronization context: awaits on the loop resume in a later frame's pump,
/// and errors of fire-and-forget callbacks reach the host's error hook instead of the void.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly EngineHost host;
    private readonly object gate = new();
    private Queue<(SendOrPostCallback cb, object? state)> queue = new();
    private Queue<(SendOrPostCallback cb, object? state)> spare = new();
    internal int ThreadId { get; set; } = Environment.CurrentManagedThreadId;

    internal MainThreadContext(EngineHost host) => this.host = host;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == ThreadId) d(state);
        else throw new InvalidOperationException("Send from another thread would block the main loop; use Post");
    }

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount
    {
        get { lock (gate) return queue.Count; }
    }

    /// <summary>Runs what was posted before this call; posts made while running wait for the next pump.</summary>
    internal void Pump()
    {
        Queue<(SendOrPostCallback, object?)> work;
        lock (gate)
        {
            if (queue.Count == 0) return;
            work = queue;
            queue = spare;
            spare = work;
        }
        while (work.Count > 0)
        {
            var (cb, state) = work.Dequeue();
            try { cb(state); }
            catch (Exception e) { host.ReportError(e, null); }
        }
    }
}
