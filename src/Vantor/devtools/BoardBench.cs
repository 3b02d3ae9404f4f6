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
/// the second half, how many frames were drawn and how the board was drawn in them (from its
/// kept picture, the picture drawn afresh, or directly); last, the frame shown from the kept
/// picture against the same frame drawn directly, pixel by pixel.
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
        if (opts.BenchFov is { } fov && rig.Exists())
        {
            rig.FieldOfView = fov;
            for (int i = 0; i < 10; i++) host.Step(1f / 60f);
        }
        // Every frame's board drawn afresh, as without the kept picture.
        if (opts.BenchDirect && Engine.Board.Camera.Main is { } direct) direct.CacheBoard = false;
        var home = rig.Exists() ? rig.Transform.Position : default;
        int drawnBefore = host.FramesDrawn;
        var countsBefore = Engine.Board.Camera.Main is { } cam0 ? cam0.CacheCounts : default;
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var frameMs = new double[frames];
        var updateMs = new double[frames];
        long idleBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (rig.Exists()) rig.Transform.Position = home + Pan(i);
            host.Step(1f / 60f);
            long end = Stopwatch.GetTimestamp();
            if (i >= frames / 2) idleBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameMs[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            updateMs[i] = Stopwatch.GetElapsedTime(start, mark.At).TotalMilliseconds;
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        int drawn = host.FramesDrawn - drawnBefore;
        var counts = Engine.Board.Camera.Main is { } cam ? cam.CacheCounts : default;
        var (differing, worst, total) = CompareWithDirect(host, backend);
        host.Quit();
        Array.Sort(frameMs);
        Array.Sort(updateMs);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frame_ms_p95: {frameMs[(int)(frames * 0.95)]:0.00}"));
        Console.WriteLine(string.Create(inv, $"frame_ms_p50: {frameMs[frames / 2]:0.00}"));
        Console.WriteLine(string.Create(inv, $"frame_ms_p99: {frameMs[Math.Min(frames - 1, (int)(frames * 0.99))]:0.00}"));
        // Every thread's time, the software renderer's too: steadier than the wall clock on a busy machine.
        Console.WriteLine(string.Create(inv, $"cpu_ms_per_frame: {cpu.TotalMilliseconds / frames:0.00}"));
        Console.WriteLine(string.Create(inv, $"update_ms_p50: {updateMs[frames / 2]:0.000}"));
        Console.WriteLine(string.Create(inv, $"alloc_bytes_per_frame: {idleBytes / (frames - frames / 2)}"));
        Console.WriteLine(string.Create(inv, $"frames_drawn: {drawn} of {frames}"));
        // How the board was drawn: its kept picture shown, the picture drawn afresh, or drawn directly.
        Console.WriteLine(opts.BenchDirect ? "board_cache: off"
            : string.Create(inv, $"board_cache: reused {counts.Reused - countsBefore.Reused}, rendered {counts.Rendered - countsBefore.Rendered}, direct {counts.Direct - countsBefore.Direct}"));
        if (total > 0)
            Console.WriteLine(string.Create(inv, $"cached_vs_direct: {differing} of {total} pixels differ by more than {Tolerance}, largest difference {worst}"));
        return 0;
    }

    private const int Tolerance = 24;

    /// <summary>
    /// The frame as shown, from the board's kept picture after the pan, against the same frame
    /// drawn directly: how many pixels differ by more than a small amount in a channel, and the
    /// largest difference. Both pictures are left in the temporary folder.
    /// </summary>
    private static (int Differing, int Worst, int Total) CompareWithDirect(EngineHost host, RaylibBackend backend)
    {
        if (Engine.Board.Camera.Main is not { CacheBoard: true } cam) return default;
        FramePixels? cached = null, direct = null;
        host.CaptureFrame(p => cached = p);
        host.Step(1f / 60f);
        string dir = Path.GetTempPath();
        backend.SaveScreenshot(Path.Combine(dir, "vantor-board-cached.png"));
        cam.CacheBoard = false;
        host.CaptureFrame(p => direct = p);
        host.Step(1f / 60f);
        backend.SaveScreenshot(Path.Combine(dir, "vantor-board-direct.png"));
        cam.CacheBoard = true;
        if (cached is null || direct is null || cached.Rgba.Length != direct.Rgba.Length) return default;
        int differing = 0, worst = 0;
        for (int i = 0; i < cached.Rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(cached.Rgba[i + c] - direct.Rgba[i + c]));
            worst = Math.Max(worst, d);
            if (d > Tolerance) differing++;
        }
        return (differing, worst, cached.Rgba.Length / 4);
    }

    /// <summary>
    /// The camera's offset from its start in frame i: a sway across the board at up to 0.3 units a
    /// frame and a slower drift to and fro, within the pan bounds of the widest view. Zoomed in
    /// (--bench-fov) the same sway crosses more pixels, past the margin of the board's kept picture.
    /// </summary>
    internal static System.Numerics.Vector3 Pan(int i) => new(6 * MathF.Sin(i * 0.05f), 0, 2 * MathF.Sin(i * 0.031f));

    /// <summary>Notes when the frame's work is done and drawing begins.</summary>
    private sealed class DrawMark : IFrameSystem
    {
        public long At;
        public void Tick(EngineHost host) => At = Stopwatch.GetTimestamp();
    }
}
