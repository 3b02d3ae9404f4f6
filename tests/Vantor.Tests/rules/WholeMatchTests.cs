/*
 * Plays whole matches between scripted bots and requires that each one ends and that the same seed
 * gives the same result. PlayBots seeds the shared random sources, starts the match and its agents
 * from that seed, plays, and returns a hash with the request count.
 */
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class WholeMatchTests : FreshWorldTest
{
    private static (ulong Hash, int Requests, bool Over) PlayBots(ulong seed, MapType map = MapType.CLASSIC, int players = 4)
    {
        RandomSources.Seed(seed);
        using var m = new Match(map);
        Match.SetFlags();
        m.StartNew(Match.Seats(players, map: map), seed);
        // Each bot gets its own seed from the match seed and its player id, so bots differ from
        // one another yet repeat from run to run.
        foreach (var p in m.Gs.players) m.Agents[p.idVantor] = new ScriptedAgent((int)seed + p.idVantor);
        // Captured so that a match without a winner can put its last ten log lines in the failure
        // message.
        using var trace = new TraceCapture();
        m.Play(20_000);
        Assert.Empty(m.Errors);
        if (!m.Server.IsGameOver)
            throw new Xunit.Sdk.XunitException(m.Summary() + "\n" + string.Join("\n", trace.Lines.TakeLast(10).Select(l => l.Text)) + "\nphase " + m.Server.turnPhase + " round " + m.Server.roundCount + "\n" + string.Join("\n", m.Server.players.Select(p => p.idVantor + " " + p.isEliminated + " terr=" + p.GetTerritories(m.Server.territoryStates).Count + " armies=" + p.GetTerritories(m.Server.territoryStates).Sum(t => t.amountArmy) + " cards=" + p.cards.Count + " obj=" + p.objective!.id)) + "\ntrades " + m.Server.tradeInCount);
        return (m.Server.Hash(), m.Sent.Count, m.Server.IsGameOver);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 4)]
    [InlineData(MapType.ROMA, 4)]
    [InlineData(MapType.CLASSIC, 6)]
    public void A_bots_only_match_ends_with_a_winner_and_replays_identically(MapType map, int players)
    {
        var first = PlayBots(7, map, players);
        Assert.True(first.Over, "no winner after " + first.Requests + " requests");
        // The tuples compare by value, so the final hash, the number of requests and the outcome
        // must all agree.
        Assert.Equal(first, PlayBots(7, map, players));
    }
}
