/*
 * Measures what one frame of the gallery screen costs in time and allocated bytes, with no window.
 * Run builds a headless host, loads the scene, steps it for a while, then calls Measure twice on
 * that same host: first untouched, then with the Counter label rewritten before each step. The
 * results go to standard output as name and value lines.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.Bench;

/// <summary>
/// Headless frame cost of a full UI screen (the widget gallery): layout checks, draw lists and
/// pointer raycasts, idle and with one label changing every frame (a relayout each frame).
/// </summary>
internal static class UiFrameBench
{
    public static int Run(string[] args)
    {
        int frames = EngineFrameBench.Arg(args, "--frames", 3000);
        var backend = new HeadlessBackend(1280, 720);
        using var scratch = new ScratchFolders("bench");
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, InMemoryPrefs = true, Developer = true, Folders = scratch.Set });
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        host.Scenes.LoadScene(devtools.GalleryScene.Name);
        // Ten simulated seconds (600 steps of 1/60 s) pass before measuring, so the work of
        // loading the scene is not counted.
        for (int i = 0; i < 600; i++) host.Step(1f / 60f);
        var label = SceneObject.Find("Counter")?.GetComponent<Text>();

        var (idleUs, idleAlloc) = Measure(host, frames, _ => { });
        // The bytes reported for this run include the string built here for each frame, not only
        // what the engine allocates.
        var (relayoutUs, relayoutAlloc) = Measure(host, frames, i => { if (label.Exists()) label.Value = "Cliques: " + i; });
        Console.WriteLine($"objects: {SceneObject.FindObjectsByType<Transform>().Length}");
        Console.WriteLine($"quads: {backend.Recorder.QuadsDrawn}");
        Console.WriteLine($"glyphs: {backend.Recorder.GlyphsDrawn}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_frame_us: {idleUs:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle_alloc_bytes_per_frame: {idleAlloc:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relayout_frame_us: {relayoutUs:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"relayout_alloc_bytes_per_frame: {relayoutAlloc:F0}"));
        return 0;
    }

    private static (double Us, double Alloc) Measure(EngineHost host, int frames, Action<int> perFrame)
    {
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            perFrame(i);
            host.Step(1f / 60f);
        }
        sw.Stop();
        // Milliseconds times 1000 over the frame count gives microseconds per frame: 1500 ms over
        // 3000 frames is 500. The byte counter covers this thread only.
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames);
    }
}
