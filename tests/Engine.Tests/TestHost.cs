using Engine;
using Engine.Backends;

namespace Engine.Tests;

/// <summary>A headless host on this test's thread, with in-memory settings and a scratch folder.</summary>
internal sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public string Folder { get; }

    public TestHost(string? folder = null, bool inMemoryPrefs = true)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = Backend,
            Folders = FolderSet.Under(Folder),
            InMemoryPrefs = inMemoryPrefs,
        });
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.StepFrames(frames, dt);

    /// <summary>Folders under a fresh temporary root: a test never reads or cleans the player's real folders.</summary>
    public static FolderSet ScratchFolders() => FolderSet.Under(Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N")));

    public void Dispose() => Host.Dispose();
}

/// <summary>Records lifecycle calls into a shared log as "name.Hook".</summary>
internal class Probe : Component
{
    public List<string> Log = new();
    public string Id = "p";

    private void Add(string hook) => Log.Add($"{Id}.{hook}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationQuit() => Add("OnApplicationQuit");
}
