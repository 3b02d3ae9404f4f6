using Engine;
using Engine.Backends;

namespace Vantor;

/// <summary>
/// The window smoke run: opens the real window, shows each scripted screen for a few frames
/// and writes its screenshot. Exits non-zero when a screenshot could not be written.
/// </summary>
public static class SmokeRun
{
    /// <summary>Screens captured in order: file name, scene, frames to let it settle.</summary>
    public static readonly List<(string File, string Scene, int Frames)> Shots = new()
    {
        ("splash.png", Boot.FirstScene, 20),
        ("board-kit.png", devtools.BoardKitScene.Name, 40),
        ("gallery.png", devtools.GalleryScene.Name, 30),
    };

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
        foreach (var (file, scene, frames) in Shots)
        {
            if (!host.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"smoke: scene {scene} is not registered");
                failures++;
                continue;
            }
            host.Scenes.LoadScene(scene);
            for (int i = 0; i < frames; i++) host.Step(1f / 60f);
            string path = Path.Combine(dir, file);
            if (backend.SaveScreenshot(path)) Console.WriteLine($"smoke: wrote {path}");
            else { Console.Error.WriteLine($"smoke: could not write {path}"); failures++; }
        }
        host.Quit();
        try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }
}
