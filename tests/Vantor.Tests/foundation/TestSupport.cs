using Engine;
using Engine.Backends;

namespace Vantor.Tests;

/// <summary>Tests that touch process-wide state run here, one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;

/// <summary>Base of the tests in the Statics collection: every static starts and ends clean.</summary>
[Collection("Statics")]
public abstract class StaticsTest : IDisposable
{
    protected StaticsTest() => StaticReset.ResetAll();

    public virtual void Dispose()
    {
        StaticReset.ResetAll();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A headless host on this test's thread with its own scratch folders.</summary>
public sealed class GameHost : IDisposable
{
    public EngineHost Host { get; }
    public string Root { get; }

    public GameHost(string? root = null, bool developer = false, SystemLanguage language = SystemLanguage.Portuguese,
        string? assets = null, bool inMemoryPrefs = true)
    {
        Root = root ?? NewFolder();
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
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
/// Collects the logging facade's lines emitted on this test's thread while alive (Statics
/// collection only; lines of tests running in parallel elsewhere are ignored).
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

/// <summary>Replaces the engine log's sink with a collector of this thread's lines, restoring it on dispose.</summary>
public sealed class EngineLogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action<LogLevel, string> before = EngineLog.Sink;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public EngineLogCapture() => EngineLog.Sink = Add;

    private void Add(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, text));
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
        EngineLog.Sink = before;
    }
}
