namespace Engine.Tweens;

/// <summary>
/// The host's tween service: a frame system run after all Updates. Tweens made during a run
/// (from a completion, say) join the next frame. Completions of a frame are delivered after
/// all of that frame's values were applied, and never in the frame that created the tween.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> added = new();
    private readonly List<Action> completions = new();
    private readonly List<Action> carried = new();
    private readonly List<Action> deferred = new();
    private bool running;

    private TweenRunner(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>Tweens alive (running or waiting out a delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>The host's runner, installed in the after-update phase on first use.</summary>
    public static TweenRunner For(EngineHost host)
    {
        var r = host.GetSystem<TweenRunner>();
        if (r is not null) return r;
        r = new TweenRunner(host);
        host.AddSystem(FramePhase.AfterUpdate, r);
        return r;
    }

    public void Tick(EngineHost host)
    {
        running = true;
        try
        {
            if (added.Count > 0)
            {
                tweens.AddRange(added);
                added.Clear();
            }
            var clock = host.Clock;
            int w = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                bool finished;
                Action? done = null;
                try { finished = t.Run(clock, out done); }
                catch (Exception e)
                {
                    // A throwing setter ends its own tween, not the others.
                    t.Kill();
                    finished = true;
                    EngineLog.Error($"Tween '{t.Name}' on {t.Target} failed: {e.Message}");
                }
                if (!finished) tweens[w++] = t;
                else if (t.IsComplete)
                {
                    if (done is null) { }
                    else if (t.createdFrame == clock.FrameCount) deferred.Add(done);
                    else completions.Add(done);
                }
            }
            tweens.RemoveRange(w, tweens.Count - w);
        }
        finally { running = false; }

        // Completions held back from the previous frame go first: they finished earlier.
        Deliver(carried);
        Deliver(completions);
        carried.AddRange(deferred);
        deferred.Clear();
    }

    private static void Deliver(List<Action> list)
    {
        if (list.Count == 0) return;
        var batch = list.ToArray();
        list.Clear();
        foreach (var c in batch)
        {
            try { c(); }
            catch (Exception e) { EngineLog.Error($"Tween completion failed: {e}"); }
        }
    }

    // ---- Creation ----

    internal Tween Add(object? target, string property, float duration, ITweenDriver driver)
    {
        var t = new Tween(this, target, property, duration, driver);
        added.Add(t);
        return t;
    }

    public Tween Float(object? target, float from, float to, float duration, Action<float> setter) =>
        Add(target, TweenProperty.Value, duration, new ValueDriver<float>(null, from, to, setter, MathUtil.LerpUnclamped));

    public Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(target, TweenProperty.Value, duration, new ValueDriver<float>(getter, 0, to, setter, MathUtil.LerpUnclamped));

    // ---- Queries and kills ----

    public bool IsRunning(object target, string name)
    {
        foreach (var t in All())
            if (t.IsActive && t.Name == name && t.Matches(target)) return true;
        return false;
    }

    public bool IsTweening(object target, string? property = null)
    {
        foreach (var t in All())
            if (t.IsActive && (property is null || t.Property == property) && t.Matches(target)) return true;
        return false;
    }

    public int KillTweensOf(object target, string? property = null)
    {
        int n = 0;
        foreach (var t in All())
            if (t.IsActive && (property is null || t.Property == property) && t.Matches(target)) { t.Kill(); n++; }
        return n;
    }

    public int KillNameContaining(object? target, string text)
    {
        int n = 0;
        foreach (var t in All())
            if (t.IsActive && t.Name.Contains(text, StringComparison.Ordinal) && (target is null || t.Matches(target))) { t.Kill(); n++; }
        return n;
    }

    public int KillAll()
    {
        int n = 0;
        foreach (var t in All())
            if (t.IsActive) { t.Kill(); n++; }
        return n;
    }

    private IEnumerable<Tween> All()
    {
        // Snapshot: a kill from inside a setter or completion must not disturb the pass.
        if (running) return tweens.Concat(added).ToArray();
        return tweens.Concat(added);
    }
}
