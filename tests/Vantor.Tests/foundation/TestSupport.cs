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

/// <summary>Collects the logging facade's lines while alive (Statics collection only).</summary>
public sealed class TraceCapture : IDisposable
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public TraceCapture() => global::Debug.Output = (level, text) => Lines.Add((level, text));

    public bool Has(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => global::Debug.Output = null;
}
