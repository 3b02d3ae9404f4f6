using System.Globalization;

namespace Vantor.Bench;

/// <summary>
/// Start-up against a bare raylib window of the same size, in one run and alternating, so both
/// see the same machine load: each child is timed from its start to its exit after its first
/// drawn frame (the game with --frames 1), and its peak memory is read through time(1).
/// Needs a display (xvfb-run).
///   startup [--pairs 12] [--size 1280x720] [--game PATH/Vantor.dll] [--marks] [--warm-shaders]
/// With --marks the game's runs also print where its start went (its developer start-up timings,
/// medians over the pairs); those runs carry the developer tools, so their first frame is a little later.
/// With --warm-shaders both sides share one shader cache of the graphics driver, filled by the
/// unmeasured round: a start after the first on the same machine, where the driver compiles nothing.
/// A third child, the bare window drawing one rectangle, shows what the renderer alone asks of a
/// first frame with anything on it (drawn_ratio): a software renderer builds its drawing routine
/// at the first draw, which no window with content can skip.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        int pairs = EngineFrameBench.Arg(args, "--pairs", 12);
        var (w, h) = WindowRuns.Size(args);
        string game = WindowRuns.GameDll(args);
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no game build at " + game + " (dotnet build -c Release src/Vantor)");
            return 1;
        }
        string size = w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);
        var ceiling = TimeSpan.FromSeconds(60);
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var drawnMs = new List<double>();
        var gamePeak = new List<double>();
        var barePeak = new List<double>();
        bool marks = args.Contains("--marks");
        string? shaders = args.Contains("--warm-shaders") ? WindowRuns.TempHome() : null;
        var markMs = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var markOrder = new List<string>();
        // One unmeasured run of each fills the disk cache.
        for (int i = -1; i < pairs; i++)
        {
            string home = WindowRuns.TempHome();
            try
            {
                string peak = Path.Combine(home, "peak.txt");
                string[] gameArgs = marks ? ["--developer", "--startup-times", "--frames", "1", "--window", size] : ["--frames", "1", "--window", size];
                var gameRun = WindowRuns.Child(game, home, peak, gameArgs);
                var bareRun = WindowRuns.Child(WindowRuns.BenchDll, home, peak, "bare-window", "--size", size);
                if (shaders is not null)
                    foreach (var run in new[] { gameRun, bareRun }) run.Environment["MESA_SHADER_CACHE_DIR"] = shaders;
                double g = WindowRuns.RunToExit(gameRun, ceiling, out string printed);
                if (marks && i >= 0) ReadMarks(printed, markMs, markOrder);
                double gp = WindowRuns.PeakMiB(peak);
                File.Delete(peak);
                double b = WindowRuns.RunToExit(bareRun, ceiling);
                double bp = WindowRuns.PeakMiB(peak);
                // In its own home: the renderer's cache on disk must not hand it the game's compile.
                string drawnHome = WindowRuns.TempHome();
                double d;
                try
                {
                    var drawnRun = WindowRuns.Child(WindowRuns.BenchDll, drawnHome, null, "bare-window", "--size", size, "--drawn");
                    if (shaders is not null) drawnRun.Environment["MESA_SHADER_CACHE_DIR"] = shaders;
                    d = WindowRuns.RunToExit(drawnRun, ceiling);
                }
                finally
                {
                    Directory.Delete(drawnHome, recursive: true);
                }
                if (i < 0) continue;
                drawnMs.Add(d);
                gameMs.Add(g);
                gamePeak.Add(gp);
                bareMs.Add(b);
                barePeak.Add(bp);
            }
            finally
            {
                Directory.Delete(home, recursive: true);
            }
        }
        if (shaders is not null) Directory.Delete(shaders, recursive: true);
        double gm = WindowRuns.Median(gameMs), bm = WindowRuns.Median(bareMs);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"pairs: {pairs}"));
        Console.WriteLine(string.Create(inv, $"game_first_frame_ms: {gm:F0}"));
        Console.WriteLine(string.Create(inv, $"bare_first_frame_ms: {bm:F0}"));
        Console.WriteLine(string.Create(inv, $"ratio: {gm / bm:F2}"));
        double dm = WindowRuns.Median(drawnMs);
        Console.WriteLine(string.Create(inv, $"bare_drawn_first_frame_ms: {dm:F0}"));
        Console.WriteLine(string.Create(inv, $"drawn_ratio: {dm / bm:F2}"));
        Console.WriteLine(string.Create(inv, $"game_peak_mib: {WindowRuns.Median(gamePeak):F1}"));
        Console.WriteLine(string.Create(inv, $"bare_peak_mib: {WindowRuns.Median(barePeak):F1}"));
        foreach (var name in markOrder) Console.WriteLine(string.Create(inv, $"{name}: {WindowRuns.Median(markMs[name]):F0}"));
        return 0;
    }

    // Lines "startup_NAME_ms: N" and "jit_...: N" of one run, gathered by name in their first order.
    private static void ReadMarks(string printed, Dictionary<string, List<double>> into, List<string> order)
    {
        foreach (var line in printed.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (!(line.StartsWith("startup_", StringComparison.Ordinal) || line.StartsWith("jit_", StringComparison.Ordinal)) || colon < 0) continue;
            if (!double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) continue;
            string name = line[..colon];
            if (!into.TryGetValue(name, out var list))
            {
                into[name] = list = new List<double>();
                order.Add(name);
            }
            list.Add(ms);
        }
    }
}
