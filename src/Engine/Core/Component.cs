using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of all behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in order:
///   Awake      once, the first time the object is active in a scene (not for templates).
///   OnEnable   each time the component becomes enabled while its object is active; after Awake.
///   Start      once, before the component's first Update, while it is active and enabled.
///   Update     every frame while active and enabled.
///   LateUpdate every frame after all Updates and tweens.
///   OnDisable  each time it stops being active and enabled (also just before OnDestroy).
///   OnDestroy  once, when destroyed (end of frame, immediately, or when its scene unloads),
///              only if Awake ran.
///   OnApplicationFocus   when the window gains (true) or loses (false) the focus.
///   OnApplicationPause   when the application is paused (true: minimised) or resumed (false).
///   OnApplicationQuit  when the host quits, before anything is torn down.
///
/// Routines stop when the component is destroyed or its object is deactivated; disabling the
/// component alone leaves them running. Delayed calls (Invoke) keep running on inactive
/// objects and are cancelled only by destruction or CancelInvoke.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached");

    internal SceneObject? OwnerOrNull => owner;

    internal void Attach(SceneObject o) => owner = o;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner is not null) owner.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    public EngineHost Host => SceneObject.Host;

    /// <summary>Enabled flag of this component; takes effect only while the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveInHierarchy && !IsDestroyed;

    // Lifecycle hooks. Only Update and LateUpdate are looked up per type so idle components cost nothing.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on a fresh clone after all its fields were copied and remapped.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    // ---- Components of the same object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- Routines ----
    /// <summary>Starts a routine owned by this component; it runs synchronously to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"Routine cannot start on inactive or destroyed '{Name}'");
        return Host.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (owner is null || owner.HostOrNull is null) return;
        owner.HostOrNull.Routines.StopAll(this);
    }

    // ---- Delayed calls ----
    /// <summary>Calls the named parameterless method of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Host.Invoker.Schedule(this, methodName, ResolveMethod(methodName), delay, -1);

    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Host.Invoker.Schedule(this, methodName, ResolveMethod(methodName), delay, rate);

    /// <summary>Calls an action after a delay, cancellable by the given name.</summary>
    public void Invoke(Action action, float delay, string name = "") => Host.Invoker.Schedule(this, name, action, delay, -1);

    public void CancelInvoke() => owner?.HostOrNull?.Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => owner?.HostOrNull?.Invoker.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => owner?.HostOrNull?.Invoker.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => owner?.HostOrNull?.Invoker.IsPending(this, null) ?? false;

    private Action ResolveMethod(string methodName)
    {
        MethodInfo? m = null;
        for (Type? t = GetType(); t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is null) throw new MissingMethodException(GetType().Name, methodName);
        return (Action)m.CreateDelegate(typeof(Action), this);
    }

    // ---- Lifecycle plumbing, called by SceneObject and the host ----
    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Safe(Awake);
    }

    internal void RunEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        owner!.HostOrNull!.Register(this);
        Safe(OnEnable);
        if (!started && !startQueued)
        {
            startQueued = true;
            owner.HostOrNull!.QueueStart(this);
        }
    }

    internal void RunDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        owner!.HostOrNull?.Unregister(this);
        Safe(OnDisable);
    }

    internal void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { (owner?.HostOrNull ?? EngineHost.CurrentOrNull)?.ReportError(e, this); }
    }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.RenewIdentity();
        c.owner = null;
        c.awoken = c.started = c.enabledCalled = c.startQueued = false;
        c.updateSlot = c.lateSlot = c.drawSlot = -1;
        return c;
    }

    // Slots in the host's update, late-update and draw lists; -1 when not listed.
    internal int updateSlot = -1, lateSlot = -1, drawSlot = -1;

    // Per-type knowledge of which hooks are overridden.
    private static readonly Dictionary<Type, (bool update, bool late)> hookCache = new();

    internal static (bool update, bool late) Hooks(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            bool u = t.GetMethod(nameof(Update), f, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            bool l = t.GetMethod(nameof(LateUpdate), f, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            h = (u, l);
            hookCache[t] = h;
            return h;
        }
    }
}
