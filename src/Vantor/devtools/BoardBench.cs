using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Backends;

namespace Vantor.devtools;

/// <summary>
/// The board's frame benchmark in the real window: the full board for a number of frames with
/// the frame cap lifted while the camera pans across it, so that every frame is drawn afresh,
/// printing the 95th percentile and the median of the frame time, the process's processor time
/// per frame, the median of the frame's work before drawing, the bytes allocated per frame in
/// the second half and how many frames were drawn.
/// </summary>
public static class BoardBench
{
    public static int Run(LaunchOptions opts)
    {
        int frames = Math.Max(2, opts.BenchFrames ?? 600);
        // Another screen (the match HUD) by --scene; the board of the map otherwise.
        string scene = opts.Scene ?? (opts.Map == "roma" ? BoardScene.Roma : BoardScene.Classic);
        var backend = new RaylibBackend(new RaylibOptions { TargetFps = 0, Resizable = false });
        using var scratch = new ScratchFolders("bench-frames");
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, Developer = true, Language = opts.Language, Folders = scratch.Set });
        Boot.RegisterScenes(host, opts with { Developer = true });
        var mark = new DrawMark();
        host.AddSystem(FramePhase.BeforeDraw, mark);
        // The names as a player reads them, not their keys: the language is loaded before the board is built.
        if (LanguageManager.Instance is null) new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        host.Step(1f / 60f);
        host.Scenes.LoadScene(scene);
        for (int i = 0; i < 30; i++) host.Step(1f / 60f);

        // The camera sways across the board: a moving frame, never one the screen already shows.
        var rig = Zolt.CameraHandler.Instance?.rig;
        var home = rig.Exists() ? rig.Transform.Position : default;
        int drawnBefore = host.FramesDrawn;
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var frameMs = new double[frames];
        var updateMs = new double[frames];
        long idleBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (rig.Exists()) rig.Transform.Position = home + new System.Numerics.Vector3(6 * MathF.Sin(i * 0.05f), 0, 2 * MathF.Sin(i * 0.031f));
            host.Step(1f / 60f);
            long end = Stopwatch.GetTimestamp();
            if (i >= frames / 2) idleBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameMs[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            updateMs[i] = Stopwatch.GetElapsedTime(start, mark.At).TotalMilliseconds;
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        int drawn = host.FramesDrawn - drawnBefore;
        host.Quit();
        Array.Sort(frameMs);
        Array.Sort(updateMs);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frame_ms_p95: {frameMs[(int)(frames * 0.95)]:0.00}"));
        Console.WriteLine(string.Create(inv, $"frame_ms_p50: {frameMs[frames / 2]:0.00}"));
        // Every thread's time, the software renderer's too: steadier than the wall clock on a busy machine.
        Console.WriteLine(string.Create(inv, $"cpu_ms_per_frame: {cpu.TotalMilliseconds / frames:0.00}"));
        Console.WriteLine(string.Create(inv, $"update_ms_p50: {updateMs[frames / 2]:0.000}"));
        Console.WriteLine(string.Create(inv, $"alloc_bytes_per_frame: {idleBytes / (frames - frames / 2)}"));
        Console.WriteLine(string.Create(inv, $"frames_drawn: {drawn} of {frames}"));
        return 0;
    }

    /// <summary>Notes when the frame's work is done and drawing begins.</summary>
    private sealed class DrawMark : IFrameSystem
    {
        public long At;
        public void Tick(EngineHost host) => At = Stopwatch.GetTimestamp();
    }
}
