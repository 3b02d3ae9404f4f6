using System.Globalization;

namespace Vantor.Bench;

/// <summary>
/// Start-up against a bare raylib window of the same size, in one run and alternating, so both
/// see the same machine load: each child is timed from its start to its exit after its first
/// drawn frame (the game with --frames 1), and its peak memory is read through time(1).
/// Needs a display (xvfb-run).
///   startup [--pairs 12] [--size 1280x720] [--game PATH/Vantor.dll]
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
        var gamePeak = new List<double>();
        var barePeak = new List<double>();
        // One unmeasured run of each fills the disk cache.
        for (int i = -1; i < pairs; i++)
        {
            string home = WindowRuns.TempHome();
            try
            {
                string peak = Path.Combine(home, "peak.txt");
                double g = WindowRuns.RunToExit(WindowRuns.Child(game, home, peak, "--frames", "1", "--window", size), ceiling);
                double gp = WindowRuns.PeakMiB(peak);
                File.Delete(peak);
                double b = WindowRuns.RunToExit(WindowRuns.Child(WindowRuns.BenchDll, home, peak, "bare-window", "--size", size), ceiling);
                double bp = WindowRuns.PeakMiB(peak);
                if (i < 0) continue;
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
        double gm = WindowRuns.Median(gameMs), bm = WindowRuns.Median(bareMs);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"pairs: {pairs}"));
        Console.WriteLine(string.Create(inv, $"game_first_frame_ms: {gm:F0}"));
        Console.WriteLine(string.Create(inv, $"bare_first_frame_ms: {bm:F0}"));
        Console.WriteLine(string.Create(inv, $"ratio: {gm / bm:F2}"));
        Console.WriteLine(string.Create(inv, $"game_peak_mib: {WindowRuns.Median(gamePeak):F1}"));
        Console.WriteLine(string.Create(inv, $"bare_peak_mib: {WindowRuns.Median(barePeak):F1}"));
        return 0;
    }
}
