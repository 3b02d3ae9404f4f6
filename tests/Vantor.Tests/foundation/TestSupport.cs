using Engine;
using Engine.Backends;

namespace Vantor.Tests;

/// <summary>
/// Base of tests that read the game's statics without a host of their own: each starts and
/// ends with a fresh world on its thread. Tests that make a host get that host's world.
/// </summary>
public abstract class FreshWorldTest : IDisposable
{
    protected FreshWorldTest() => HostWorld.ResetThreadWorld();

    public virtual void Dispose()
    {
        HostWorld.ResetThreadWorld();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A headless host on this test's thread with its own scratch folders.</summary>
public sealed class GameHost : IDisposable
{
    public EngineHost Host { get; }
    public string Root { get; }

    public GameHost(string? root = null, bool developer = false, SystemLanguage language = SystemLanguage.Portuguese,
        string? assets = null, bool inMemoryPrefs = true, IClock? clock = null)
    {
        Root = root ?? NewFolder();
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
            Clock = clock,
            Folders = FolderSet.Under(Root, assets),
            InMemoryPrefs = inMemoryPrefs,
            Developer = developer,
            Language = language,
        });
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));

    public string DataPath(string name) => Path.Combine(Host.Folders.PersistentDataPath, name);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}

/// <summary>
/// Collects the logging facade's lines of the current world while alive (make it after the
/// test's host); lines of other threads are ignored.
/// </summary>
public sealed class TraceCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public TraceCapture() => global::Debug.Output = Add;

    private void Add(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, text));
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Has(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => global::Debug.Output = null;
}

/// <summary>
/// Collects the engine log's lines emitted on this test's thread while alive. The engine's sink
/// is one for the process: every live capture shares one dispatcher, and lines of threads
/// with no capture go on to the sink that was there before.
/// </summary>
public sealed class EngineLogCapture : IDisposable
{
    private static readonly object gate = new();
    private static readonly List<EngineLogCapture> active = new();
    private static Action<LogLevel, string>? original;

    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public EngineLogCapture()
    {
        lock (gate)
        {
            if (active.Count == 0)
            {
                original = EngineLog.Sink;
                EngineLog.Sink = Dispatch;
            }
            active.Add(this);
        }
    }

    private static void Dispatch(LogLevel level, string text)
    {
        EngineLogCapture[] all;
        Action<LogLevel, string>? fallback;
        lock (gate)
        {
            all = active.ToArray();
            fallback = original;
        }
        int me = Environment.CurrentManagedThreadId;
        bool taken = false;
        foreach (var c in all)
        {
            if (c.thread != me) continue;
            lock (c.lines) c.lines.Add((level, text));
            taken = true;
        }
        if (!taken) fallback?.Invoke(level, text);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public List<string> Texts(LogLevel? level = null) =>
        Lines.Where(l => level is null || l.Level == level).Select(l => l.Text).ToList();

    public void Dispose()
    {
        // Lines routed here by a developer-mode facade stop with it.
        global::Debug.Output = null;
        lock (gate)
        {
            if (!active.Remove(this)) return;
            if (active.Count == 0 && original is not null)
            {
                EngineLog.Sink = original;
                original = null;
            }
        }
    }
}
