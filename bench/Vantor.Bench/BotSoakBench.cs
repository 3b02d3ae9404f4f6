using System.Globalization;
using Engine;
using Engine.Backends;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Bench;

/// <summary>
/// Bots-only offline matches over a range of seat counts and seeds: how many end with a
/// winner, how many reached the turn cap, how many froze because a bot sent nothing or the
/// authority refused a bot's request, and how long they ran in turns.
///   soak --map classic|roma --bots 3-6 --seeds 1-500
/// </summary>
internal static class BotSoakBench
{
    public static int Run(string[] args)
    {
        var map = Text(args, "--map", "classic") switch
        {
            "classic" => MapType.CLASSIC,
            "roma" => MapType.ROMA,
            var other => throw new ArgumentException("unknown map " + other),
        };
        var (botsFrom, botsTo) = Range(args, "--bots", map == MapType.ROMA ? (3, 4) : (3, 6));
        var (seedFrom, seedTo) = Range(args, "--seeds", (1, 500));

        bool dump = Array.IndexOf(args, "--dump") >= 0;
        int maxTurns = EngineFrameBench.Arg(args, "--max-turns", BotMatch.MaxTurns);
        // One line a match, for runs split over several processes and added up afterwards.
        bool each = Array.IndexOf(args, "--each") >= 0;
        // The bots' steps need only the clock and the routines of a frame; the whole frame on request.
        Action<EngineHost, float>? frame = Array.IndexOf(args, "--full-frames") >= 0 ? null : RoutineFrame;
        using var bench = new BenchHost();
        int matches = 0, finished = 0, capped = 0, stalled = 0, refused = 0;
        var turns = new List<int>();
        for (int bots = botsFrom; bots <= botsTo; bots++)
            for (int seed = seedFrom; seed <= seedTo; seed++)
            {
                var r = BotMatch.Run(bench.Host, map, bots, (ulong)seed, maxTurns, inspect: dump ? Dump : null, frame: frame);
                matches++;
                turns.Add(r.Turns);
                if (r.Finished) finished++;
                if (r.Capped) capped++;
                if (r.Stalled) stalled++;
                refused += r.Refused;
                if (each)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"match: bots {bots} seed {seed} finished {r.Finished} stalled {r.Stalled} refused {r.Refused} turns {r.Turns} winner {r.WinnerId} requests {r.RequestHash:x16}"));
                if (!r.Finished)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"unfinished: bots {bots} seed {seed} turns {r.Turns} capped {r.Capped} stalled {r.Stalled} refused {r.FirstRefusal ?? "-"}"));
            }
        turns.Sort();
        int median = turns.Count == 0 ? 0 : turns[turns.Count / 2];
        int max = turns.Count == 0 ? 0 : turns[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matches: {matches}, finished: {finished}, capped: {capped}, stalled: {stalled}, refused: {refused}, turns_median: {median}, turns_max: {max}"));
        return 0;
    }

    /// <summary>A frame of clock and routines only: nothing else of a frame runs in a match without a scene.</summary>
    internal static void RoutineFrame(EngineHost host, float dt)
    {
        host.Clock.Advance(dt);
        host.Routines.RunFrame();
        host.Routines.RunEndOfFrame();
        host.Routines.Compact();
    }

    /// <summary>The board at the end of a match that did not finish: who holds what, and with which mission.</summary>
    private static void Dump(RecordingController c)
    {
        if (c.SERVER is not LocalServer server || server.IsGameOver) return;
        var continents = Continent.LIST;
        foreach (var p in server.players)
        {
            var mine = p.GetTerritories(server.territoryStates);
            string held = string.Join(",", continents.Where(k => p.HasContinent(k, server.territoryStates)).Select(k => k.id));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  player {p.idVantor}{(p.isEliminated ? " out" : "")}: territories {mine.Count}, armies {mine.Sum(s => s.amountArmy)}, max {(mine.Count > 0 ? mine.Max(s => s.amountArmy) : 0)}, continents [{held}], cards {p.cards.Count}, mission {p.objective?.id} {p.objective?.info?.objectiveType}"));
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  trades {server.tradeInCount}, requests {c.RequestsSent}"));
        Console.Error.WriteLine("  board: " + string.Join(" ", server.territoryStates.OrderBy(s => s.territory!.id)
            .Select(s => s.territory!.id + ":" + s.owner!.idVantor + "/" + s.amountArmy)));
    }

    internal static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>"3-6" or "4".</summary>
    internal static (int From, int To) Range(string[] args, string name, (int, int) fallback)
    {
        string text = Text(args, name, "");
        if (text.Length == 0) return fallback;
        var parts = text.Split('-');
        int from = int.Parse(parts[0], CultureInfo.InvariantCulture);
        int to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
        return (from, to);
    }
}

/// <summary>A headless engine host with scratch folders of its own, removed afterwards.</summary>
internal sealed class BenchHost : IDisposable
{
    private readonly ScratchFolders scratch = new("bench");

    public BenchHost()
    {
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
            Folders = scratch.Set,
            InMemoryPrefs = true,
        });
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        scratch.Dispose();
    }
}

