using Engine;
using Engine.Backends;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// One screenshot of the smoke run: the scene to load, the frames to let it settle and, for
/// scenes with several states, what to do once it is loaded.
/// </summary>
public sealed record SmokeShot(string File, string Scene, int Frames, Action<EngineHost>? Prepare = null)
{
    public static implicit operator SmokeShot((string File, string Scene, int Frames) shot) => new(shot.File, shot.Scene, shot.Frames);
}

/// <summary>
/// The window smoke run: opens the real window, shows each scripted screen for a few frames
/// and writes its screenshot. Exits non-zero when a screenshot could not be written.
/// </summary>
public static class SmokeRun
{
    /// <summary>Screens captured in order.</summary>
    public static readonly List<SmokeShot> Shots = new()
    {
        ("splash.png", Boot.FirstScene, 20),
        ("board-kit.png", devtools.BoardKitScene.Name, 40),
        ("gallery.png", devtools.GalleryScene.Name, 30),
    };

    static SmokeRun()
    {
        // Each step of the window framework's demo, in both map styles.
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
            foreach (var step in devtools.UiDemoScene.Steps)
            {
                string file = $"ui-demo-{(map == MapType.ROMA ? "roma" : "classic")}-{(int)step + 1}-{step.ToString().ToLowerInvariant()}.png";
                Shots.Add(new SmokeShot(file, devtools.UiDemoScene.Name, 100, _ => devtools.UiDemoScene.Show(map, step)));
            }
    }

    public static int Run(LaunchOptions opts)
    {
        string dir = Path.GetFullPath(opts.SmokeDir!);
        Directory.CreateDirectory(dir);
        var backend = new RaylibBackend();
        var tmp = Path.Combine(Path.GetTempPath(), "vantor-smoke-" + Environment.ProcessId);
        using var host = new EngineHost(new EngineHostOptions
        {
            Backend = backend,
            Developer = true,
            Folders = FolderSet.Under(tmp),
            Language = opts.Language,
        });
        Boot.RegisterScenes(host, opts with { Developer = true });
        int failures = 0;
        foreach (var shot in Shots)
        {
            if (!host.Scenes.IsRegistered(shot.Scene))
            {
                Console.Error.WriteLine($"smoke: scene {shot.Scene} is not registered");
                failures++;
                continue;
            }
            host.Scenes.LoadScene(shot.Scene);
            if (shot.Prepare is not null)
            {
                host.Step(1f / 60f);
                shot.Prepare(host);
            }
            for (int i = 0; i < shot.Frames; i++) host.Step(1f / 60f);
            string path = Path.Combine(dir, shot.File);
            if (backend.SaveScreenshot(path)) Console.WriteLine($"smoke: wrote {path}");
            else { Console.Error.WriteLine($"smoke: could not write {path}"); failures++; }
        }
        host.Quit();
        try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }
}
