/*
 * Measures the time and allocations of a host frame when the scene holds many trivial components.
 * Run registers a scene that creates the objects, loads it, steps past the warm-up and then times
 * a plain loop of Step calls. Its Arg helper also reads integer options for other benchmarks, so a
 * change to its fallback rule reaches them too.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Vantor.Bench;

/// <summary>Frame cost of the loop itself: 1,000 objects with one updating component each.</summary>
internal static class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected internal override void Update() => angle += Time.DeltaTime * 90f;
    }

    public static int Run(string[] args)
    {
        int objects = Arg(args, "--objects", 1000);
        int frames = Arg(args, "--frames", 20000);
        using var scratch = new ScratchFolders("bench");
        using var host = new EngineHost(new EngineHostOptions { InMemoryPrefs = true, Folders = scratch.Set });
        host.Scenes.Register("bench", _ =>
        {
            for (int i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        });
        host.Scenes.LoadScene("bench");
        for (int i = 0; i < 2000; i++) host.Step(1f / 60f); // warm up the JIT and the lists

        // Collects set-up and warm-up garbage first, so that it weighs less on the timed frames.
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        sw.Stop();
        // Counts this thread only; allocations made on other threads during a step are not in the
        // figure.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"objects: {objects}");
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_us: {us:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame: {alloc / (double)frames:F1}"));
        return 0;
    }

    internal static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // A missing name, a name with no value after it, or a value that is not an integer gives
        // the fallback without an error. Only the first occurrence of the name is read.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
