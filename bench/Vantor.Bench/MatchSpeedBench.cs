using System.Diagnostics;
using System.Globalization;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Bench;

/// <summary>
/// The cost of one whole 6-bot classic match through the authority and a recording controller
/// without a game scene: wall time and bytes allocated per match, over a run of seeds. Frames
/// run only the clock and the routines, as the bots need (--full-frames for the host's whole frame).
///   match-speed [--matches 30] [--warmup 5] [--full-frames]
/// </summary>
internal static class MatchSpeedBench
{
    public static int Run(string[] args)
    {
        int matches = EngineFrameBench.Arg(args, "--matches", 30);
        int warmup = EngineFrameBench.Arg(args, "--warmup", 5);
        // The match's own cost: frames of clock and routines only, unless the whole frame is asked for.
        Action<Engine.EngineHost, float>? frame = Array.IndexOf(args, "--full-frames") >= 0 ? null : BotSoakBench.RoutineFrame;
        using var bench = new BenchHost();
        for (int i = 0; i < warmup; i++) BotMatch.Run(bench.Host, MapType.CLASSIC, 6, (ulong)(1000 + i), frame: frame);

        var ms = new List<double>(matches);
        long allocated = 0;
        var kb = new List<double>(matches);
        int turns = 0;
        for (int i = 0; i < matches; i++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var r = BotMatch.Run(bench.Host, MapType.CLASSIC, 6, (ulong)(i + 1), frame: frame);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            kb.Add(bytes / 1024.0);
            ms.Add(sw.Elapsed.TotalMilliseconds);
            turns += r.Turns;
        }
        ms.Sort();
        kb.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"matches: {matches}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turns_mean: {turns / (double)matches:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match_ms_max: {ms[^1]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match_ms_median: {ms[ms.Count / 2]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_kb_per_match: {allocated / 1024.0 / matches:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_kb_median: {kb[kb.Count / 2]:F0}"));
        return 0;
    }
}
