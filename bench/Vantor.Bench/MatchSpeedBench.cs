using System.Diagnostics;
using System.Globalization;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Bench;

/// <summary>
/// The cost of one whole 6-bot classic match through the authority and a recording controller
/// without a game scene: wall time and bytes allocated per match, over a run of seeds.
/// </summary>
internal static class MatchSpeedBench
{
    public static int Run(string[] args)
    {
        int matches = EngineFrameBench.Arg(args, "--matches", 60);
        int warmup = EngineFrameBench.Arg(args, "--warmup", 10);
        using var bench = new BenchHost();
        for (int i = 0; i < warmup; i++) BotMatch.Run(bench.Host, MapType.CLASSIC, 6, (ulong)(1000 + i));

        var ms = new List<double>(matches);
        long allocated = 0;
        int turns = 0;
        for (int i = 0; i < matches; i++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var r = BotMatch.Run(bench.Host, MapType.CLASSIC, 6, (ulong)(i + 1));
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            ms.Add(sw.Elapsed.TotalMilliseconds);
            turns += r.Turns;
        }
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"matches: {matches}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turns_mean: {turns / (double)matches:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"match_ms_median: {ms[ms.Count / 2]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_kb_per_match: {allocated / 1024.0 / matches:F0}"));
        return 0;
    }
}
