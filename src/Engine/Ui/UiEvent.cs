namespace Engine.Ui;

/// <summary>
/// A widget's event with two kinds of listeners. Persistent listeners belong to the widget's
/// template (set when the screen is built); a clone gets them with their targets moved to the
/// clone's own components. Runtime listeners are added by code while the game runs; they are
/// never cloned, and <see cref="RemoveAllListeners"/> removes only them. Persistent listeners
/// run first. A listener that throws is reported and the others still run.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> persistent = new();
    private readonly List<TDelegate> runtime = new();

    public int PersistentListenerCount => persistent.Count;
    public int RuntimeListenerCount => runtime.Count;

    /// <summary>Every listener, persistent first.</summary>
    public IEnumerable<TDelegate> Listeners => persistent.Concat(runtime);

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        runtime.Add(listener);
    }

    /// <summary>Removes one runtime listener (the last added equal one).</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = runtime.LastIndexOf(listener);
        if (i >= 0) runtime.RemoveAt(i);
    }

    /// <summary>Removes every runtime listener; the template's persistent listeners stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    public void AddPersistentListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        persistent.Add(listener);
    }

    public void RemovePersistentListener(TDelegate listener)
    {
        int i = persistent.LastIndexOf(listener);
        if (i >= 0) persistent.RemoveAt(i);
    }

    protected void InvokeEach(Action<TDelegate> call)
    {
        if (persistent.Count == 0 && runtime.Count == 0) return;
        var all = new TDelegate[persistent.Count + runtime.Count];
        persistent.CopyTo(all, 0);
        runtime.CopyTo(all, persistent.Count);
        foreach (var d in all)
        {
            try { call(d); }
            catch (Exception e)
            {
                var host = (d.Target as Component)?.OwnerOrNull?.HostOrNull ?? EngineHost.CurrentOrNull;
                if (host is not null) host.ReportError(e, d.Target as Component);
                else EngineLog.Error($"UI listener failed: {e}");
            }
        }
    }

    /// <summary>The persistent listeners, their component targets moved into the cloned tree.</summary>
    protected void CopyPersistentTo(UiEventBase<TDelegate> copy, CloneMap map)
    {
        foreach (var d in persistent) copy.persistent.Add(Remap(d, map));
    }

    private static TDelegate Remap(TDelegate d, CloneMap map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (var p in parts) combined = Delegate.Combine(combined, Remap((TDelegate)p, map));
            return (TDelegate)combined!;
        }
        if (d.Target is EngineObject target)
        {
            var mapped = map.Map(target);
            if (!ReferenceEquals(mapped, target)) return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method);
        }
        return d;
    }
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => InvokeEach(static a => a());

    /// <summary>A fresh event for a clone: the persistent listeners remapped, no runtime ones.</summary>
    public UiEvent CloneFor(CloneMap map)
    {
        var e = new UiEvent();
        CopyPersistentTo(e, map);
        return e;
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(a => a(value));

    public UiEvent<T> CloneFor(CloneMap map)
    {
        var e = new UiEvent<T>();
        CopyPersistentTo(e, map);
        return e;
    }
}
