using Engine.Backends;

namespace Engine;

public sealed class EngineHostOptions
{
    public IBackend? Backend { get; init; }
    /// <summary>Real-time source; the headless backend's manual clock when none is given.</summary>
    public IClock? Clock { get; init; }
    public FolderSet? Folders { get; init; }
    /// <summary>Settings file; defaults to the config folder's. Use <see cref="InMemoryPrefs"/> for none.</summary>
    public string? PrefsPath { get; init; }
    public bool InMemoryPrefs { get; init; }
    /// <summary>Developer tools reachable (the --developer switch).</summary>
    public bool Developer { get; init; }
    public bool DevelopmentBuild { get; init; }
    public SystemLanguage? Language { get; init; }
}

/// <summary>A system the host ticks once a frame at a fixed point (tweens, layout, audio).</summary>
public interface IFrameSystem
{
    void Tick(EngineHost host);
}

public enum FramePhase
{
    /// <summary>After input and the main-thread pump, before delayed calls.</summary>
    AfterInput,
    /// <summary>After all Updates: tweens.</summary>
    AfterUpdate,
    /// <summary>After late updates and end-of-frame routines, before destroys are committed.</summary>
    EndOfFrame,
    /// <summary>After the commit, just before drawing: layout.</summary>
    BeforeDraw,
}

/// <summary>Something drawn each frame by the host, lowest order first (canvases, the board).</summary>
public interface IDrawable
{
    int DrawOrder { get; }
    void Draw(IGraphics g);
}

/// <summary>
/// Owns one game world: clock, input, scenes, routines, delayed calls, settings, resources and
/// the backend. One frame runs, in this order:
///   clock advance → pending async scene loads → input → main-thread pump → AfterInput systems →
///   due delayed calls → routines → Start of new components → Update → AfterUpdate systems (tweens) →
///   LateUpdate → end-of-frame routines → EndOfFrame systems → commit (destroys, sync scene load,
///   list compaction, settings autosave) → BeforeDraw systems (layout) → draw. The drawing is taken
///   down and reaches the backend only when it differs from what the screen shows (or input, a
///   resize, a change of focus or the window asks); otherwise the backend only takes its events.
/// The host is the current one of the thread that created it; static facades (Time, Input,
/// Prefs, ...) read it, so parallel tests on separate threads never share state.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? current;

    public static EngineHost Current => current ?? throw new InvalidOperationException("No engine host on this thread");
    public static EngineHost? CurrentOrNull => current;

    private readonly List<Component?> updates = new();
    private readonly List<Component?> lateUpdates = new();
    private readonly List<Component?> drawables = new();
    private readonly List<IDrawable> drawOrder = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<IFrameSystem>[] systems = { new(), new(), new(), new() };
    private bool listsDirty;
    private int suspend;
    private double lastPrefsSave;
    private bool quitDelivered;

    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        Backend = Options.Backend ?? new HeadlessBackend();
        RealClock = Options.Clock ?? (Backend as HeadlessBackend)?.Clock ?? (IClock)new SystemClock();
        Clock = new FrameClock(RealClock);
        Folders = Options.Folders ?? new FolderSet();
        Folders.CleanLeftovers();
        Prefs = new PrefsStore(Options.InMemoryPrefs ? null : Options.PrefsPath ?? Folders.PrefsFile);
        Input = new InputState();
        Screen = new ScreenInfo();
        if (Options.Language is { } lang) Screen.Language = lang;
        Scenes = new SceneLoader(this);
        Routines = new RoutineRunner(this);
        Invoker = new Invoker(this);
        Resources = new ResourceRegistry();
        Resources.AddFileRoot(Path.Combine(Folders.AssetsPath, "Resources"));
        SyncContext = new MainThreadContext(this);
        current = this;
        Backend.Attach(this);
        // A window that opens without the focus has lost nothing yet.
        if (Backend is IWindowState window) (hasFocus, isPaused) = (window.IsFocused, window.IsMinimised);
        (Screen.Width, Screen.Height) = Backend.ScreenSize;
        Screen.CurrentResolution = Backend.DisplaySize;
    }

    public EngineHostOptions Options { get; }
    public IBackend Backend { get; }
    public IClock RealClock { get; }
    public FrameClock Clock { get; }
    public FolderSet Folders { get; }
    public PrefsStore Prefs { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public SceneLoader Scenes { get; }
    public RoutineRunner Routines { get; }
    public Invoker Invoker { get; }
    public ResourceRegistry Resources { get; }
    public MainThreadContext SyncContext { get; }
    /// <summary>The game's statics of this host (see <see cref="HostLocal{T}"/>).</summary>
    public HostWorld World { get; } = new();

    public bool InFrame { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Every error caught from game code (lifecycle, routines, delayed calls, async callbacks).</summary>
    public event Action<Exception, Component?>? UnhandledError;

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Leaves the calling thread without a current host: a worker that built one for another thread.</summary>
    public static void ClearCurrent() => current = null;

    /// <summary>
    /// Runs work with this host current on the calling thread, which had another or none before
    /// and has it again after: for work handed to a worker while the host's own thread waits on
    /// something else, never while that thread runs the host.
    /// </summary>
    public void RunAsCurrent(Action work)
    {
        var prevHost = current;
        current = this;
        try { work(); }
        finally { current = prevHost; }
    }

    public void AddSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Add(system);
    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    // ---------- Frames ----------

    /// <summary>Runs one frame with the backend's own frame time.</summary>
    public void RunFrame() => Step(Backend.FrameDelta());

    /// <summary>Runs one frame advancing the clock by the given seconds (headless stepping).</summary>
    public void Step(float dt)
    {
        var prevCtx = SynchronizationContext.Current;
        var prevHost = current;
        current = this;
        SyncContext.ThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        InFrame = true;
        try
        {
            Backend.AdvanceClock(dt);
            Clock.Advance(dt);
            Scenes.RunPendingAsync();
            Input.BeginFrame();
            Backend.PollInput(Input);
            if (Backend.ShouldClose) RequestClose();
            (Screen.Width, Screen.Height) = Backend.ScreenSize;
            PollWindowState();
            SyncContext.Pump();
            Tick(FramePhase.AfterInput);
            Invoker.RunDue();
            Routines.RunFrame();
            RunStarts();
            RunList(updates, late: false);
            Tick(FramePhase.AfterUpdate);
            RunList(lateUpdates, late: true);
            Routines.RunEndOfFrame();
            Tick(FramePhase.EndOfFrame);
            Commit();
        }
        finally
        {
            InFrame = false;
        }
        try
        {
            Tick(FramePhase.BeforeDraw);
            Draw();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prevCtx);
            current = prevHost ?? this;
        }
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until quit is asked (the window's close button asks through <see cref="RequestClose"/>).</summary>
    public void Run()
    {
        while (!QuitRequested) RunFrame();
        Quit();
    }

    /// <summary>
    /// Asked before the window's close button quits: a handler that returns false keeps the
    /// game running (to ask the player first, say). Without handlers the close quits.
    /// </summary>
    public event Func<bool>? WantsToQuit;

    /// <summary>The window's close button: quits unless a <see cref="WantsToQuit"/> handler declines.</summary>
    public void RequestClose()
    {
        if (WantsToQuit is { } ask)
            foreach (var h in ask.GetInvocationList().Cast<Func<bool>>())
            {
                bool go;
                try { go = h(); }
                catch (Exception e) { ReportError(e, null); go = true; }
                if (!go) return;
            }
        Quit();
    }

    private void Tick(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(this); }
            catch (Exception e) { ReportError(e, null); }
        }
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.AddRange(pendingStarts);
        pendingStarts.Clear();
        foreach (var c in startBatch)
        {
            if (c.IsDestroyed || c.started) { c.startQueued = false; continue; }
            if (!c.IsActiveAndEnabled) { c.startQueued = false; continue; } // queued again on its next enable
            c.started = true;
            c.startQueued = false;
            c.Safe(c.Start);
        }
        startBatch.Clear();
    }

    private void RunList(List<Component?> list, bool late)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.started || c.IsDestroyed || !c.enabledCalled) continue;
            try
            {
                if (late) c.LateUpdate(); else c.Update();
            }
            catch (Exception e) { ReportError(e, c); }
        }
    }

    private void Commit()
    {
        // Destroys queued while destroying (OnDestroy destroying others) are committed in the same pass.
        int guard = 0;
        while (pendingDestroys.Count > 0 && guard++ < 16)
        {
            destroyBatch.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            foreach (var o in destroyBatch)
            {
                o.IsDestroyPending = false;
                SceneObject.DestroyImmediate(o);
            }
            destroyBatch.Clear();
        }
        Scenes.RunPendingSync();
        if (listsDirty)
        {
            Compact(updates, static c => ref c.updateSlot);
            Compact(lateUpdates, static c => ref c.lateSlot);
            Compact(drawables, static c => ref c.drawSlot);
            listsDirty = false;
        }
        Routines.Compact();
        if (Prefs.IsDirty && Clock.RealtimeSinceStartup - lastPrefsSave >= 1.0)
        {
            Prefs.Save();
            lastPrefsSave = Clock.RealtimeSinceStartup;
        }
    }

    private delegate ref int SlotOf(Component c);

    private static void Compact(List<Component?> list, SlotOf slot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            slot(c) = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private FrameRecorder? recorder;
    private bool redrawAsked;
    private (int, int) drawnSize;
    private double lastInputAt, lastDrawAt = double.NegativeInfinity;

    /// <summary>Frames a second at most for changes of colour alone once the input has been still for <see cref="AmbientAfterSeconds"/>.</summary>
    public const int AmbientFps = 15;
    public const double AmbientAfterSeconds = 1.0;

    /// <summary>Frames handed to the backend's graphics so far; a frame that looks like the one on screen is not.</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>The last frame was handed to the graphics.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>The next frame is drawn even if it looks like the one on screen.</summary>
    public void RequestRedraw() => redrawAsked = true;

    /// <summary>Draws the last frame run at once, without running another (before a capture): the screen may be showing an older one.</summary>
    public void RedrawNow()
    {
        try { recorder?.PresentLatest(); }
        catch (Exception e) { ReportError(e, null); }
    }

    // Every drawable draws into the recorder; the frame goes to the screen only when it differs
    // from the one there, or when the screen itself asks (input, a resize, an uncovered window).
    private void Draw()
    {
        var real = Backend.Graphics;
        var g = recorder ??= new FrameRecorder(real);
        drawOrder.Clear();
        foreach (var c in drawables)
            if (c is IDrawable d && !c.IsDestroyed && c.enabledCalled) drawOrder.Add(d);
        // Stable insertion sort: equal orders keep their registration order.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var x = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && drawOrder[j].DrawOrder > x.DrawOrder) { drawOrder[j + 1] = drawOrder[j]; j--; }
            drawOrder[j + 1] = x;
        }
        g.BeginFrame();
        foreach (var d in drawOrder)
        {
            try { d.Draw(g); }
            catch (Exception e) { ReportError(e, d as Component); }
        }
        g.EndFrame();
        List<Action<FramePixels?>>? takers = null;
        if (captureTakers.Count > 0)
        {
            takers = new List<Action<FramePixels?>>(captureTakers);
            captureTakers.Clear();
        }
        var screen = Backend as IRetainedScreen;
        var size = (Screen.Width, Screen.Height);
        // A capture reads the screen, so the frame must be on it.
        bool asked = redrawAsked | (screen?.TakeRedrawRequest() ?? false) | takers is not null;
        redrawAsked = false;
        double now = Clock.RealtimeSinceStartup;
        bool input = Input.HadEvents;
        if (input) lastInputAt = now;
        var change = asked || size != drawnSize || input ? FrameChange.Shape : g.Compare();
        // A change of colours alone, with nobody at the controls, is a fade or a pulse: it is
        // drawn at a lower rate, which the eye does not miss there and the processor does.
        if (change == FrameChange.Tint && now - lastInputAt >= AmbientAfterSeconds && now - lastDrawAt < 1.0 / AmbientFps)
            change = FrameChange.None;
        if (change != FrameChange.None)
        {
            lastDrawAt = now;
            drawnSize = size;
            LastFrameDrawn = true;
            FramesDrawn++;
            try { g.Present(takers is null ? null : captureNow ??= () => capturedFrame = (Backend as IFrameCapture)?.CaptureFrame()); }
            catch (Exception e) { ReportError(e, null); }
        }
        else
        {
            LastFrameDrawn = false;
            screen?.FrameSkipped();
        }
        if (takers is null) return;
        var captured = capturedFrame;
        capturedFrame = null;
        foreach (var take in takers)
        {
            try { take(captured); }
            catch (Exception e) { ReportError(e, null); }
        }
    }

    // Made once: a closure over the frame's locals would cost an allocation every frame.
    private Action? captureNow;
    private FramePixels? capturedFrame;

    private readonly List<Action<FramePixels?>> captureTakers = new();

    /// <summary>Reads the frame back once it is drawn; the callback gets null when the backend cannot.</summary>
    public void CaptureFrame(Action<FramePixels?> taker) => captureTakers.Add(taker);

    // ---------- Lifecycle plumbing ----------

    internal bool LifecycleSuspended => suspend > 0;

    /// <summary>Builds objects with lifecycle held back, then wakes the scene in hierarchy order.</summary>
    internal void BuildSuspended(Action build, Scene scene)
    {
        suspend++;
        try { build(); }
        catch (Exception e) { ReportError(e, null); }
        finally { suspend--; }
        if (suspend == 0)
            foreach (var root in scene.roots.ToArray()) root.RefreshHierarchy();
    }

    internal void Register(Component c)
    {
        var (u, l) = Component.Hooks(c.GetType());
        if (u && c.updateSlot < 0) { c.updateSlot = updates.Count; updates.Add(c); }
        if (l && c.lateSlot < 0) { c.lateSlot = lateUpdates.Count; lateUpdates.Add(c); }
        if (c is IDrawable && c.drawSlot < 0) { c.drawSlot = drawables.Count; drawables.Add(c); }
    }

    internal void Unregister(Component c)
    {
        if (c.updateSlot >= 0) { updates[c.updateSlot] = null; c.updateSlot = -1; listsDirty = true; }
        if (c.lateSlot >= 0) { lateUpdates[c.lateSlot] = null; c.lateSlot = -1; listsDirty = true; }
        if (c.drawSlot >= 0) { drawables[c.drawSlot] = null; c.drawSlot = -1; listsDirty = true; }
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void QueueDestroy(EngineObject o, float delay)
    {
        if (delay > 0)
        {
            Invoker.Schedule(() => { if (!o.IsDestroyed) { o.IsDestroyPending = true; pendingDestroys.Add(o); } }, delay);
            return;
        }
        if (o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        if (InFrame) pendingDestroys.Add(o);
        else SceneObject.DestroyImmediate(o);
    }

    internal void ReportError(Exception e, Component? context)
    {
        var handler = UnhandledError;
        if (handler is not null) handler(e, context);
        else EngineLog.Error($"Unhandled error{(context is null ? "" : " in " + context.GetType().Name + " on '" + context.Name + "'")}: {e}");
    }

    internal void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { ReportError(e, null); }
    }

    // ---------- Focus and pause ----------

    private bool hasFocus = true, isPaused;

    /// <summary>The window has the focus (true when the backend cannot tell).</summary>
    public bool HasFocus => hasFocus;
    /// <summary>The application is paused: its window is minimised.</summary>
    public bool IsPaused => isPaused;

    // Each change of the backend's window state reaches every awake component once.
    private void PollWindowState()
    {
        if (Backend is not IWindowState window) return;
        bool focus = window.IsFocused, paused = window.IsMinimised;
        if (focus != hasFocus || paused != isPaused) redrawAsked = true;
        if (focus != hasFocus)
        {
            hasFocus = focus;
            BroadcastFocus(focus);
        }
        if (paused != isPaused)
        {
            isPaused = paused;
            BroadcastPause(paused);
        }
    }

    // Apart from the poll, so that a frame without a change builds no closure.
    private void BroadcastFocus(bool focus) => Broadcast(c => c.OnApplicationFocus(focus));
    private void BroadcastPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    private void Broadcast(Action<Component> hook)
    {
        foreach (var root in Scenes.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                if (c.awoken && !c.IsDestroyed) c.Safe(() => hook(c));
    }

    // ---------- Quit ----------

    /// <summary>Asks the loop to stop; delivers OnApplicationQuit once and saves settings.</summary>
    public void Quit()
    {
        QuitRequested = true;
        if (quitDelivered) return;
        quitDelivered = true;
        IsQuitting = true;
        foreach (var root in Scenes.AllRoots())
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                if (c.awoken && !c.IsDestroyed) c.Safe(c.OnApplicationQuit);
        Prefs.Save();
    }

    public void Dispose()
    {
        // The quit and destroy handlers are game code reading this host's world, whichever
        // thread disposes it (a test runner's may not be the one that stepped it).
        var prevHost = current;
        current = this;
        try
        {
            if (!quitDelivered) Quit();
            foreach (var root in Scenes.AllRoots().ToArray()) root.DestroyNow();
            // Systems holding device resources (audio, GPU meshes) let go before the window closes.
            foreach (var list in systems)
                foreach (var s in list.ToArray())
                    if (s is IDisposable d) Safe(d.Dispose);
            Backend.Dispose();
        }
        finally
        {
            current = prevHost == this ? null : prevHost;
        }
    }
}
