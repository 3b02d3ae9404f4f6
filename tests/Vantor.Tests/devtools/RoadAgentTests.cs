using Engine;
using Quarnel;
using Vantor.devtools;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests;

/// <summary>
/// The whole-road run's player: a human seat played by the agent, through the screen's handlers,
/// must play the very match a bot on that seat plays.
/// </summary>
public sealed class RoadAgentTests : FreshWorldTest
{
    private sealed record Run(List<ulong> Hashes, int Requests, int HumanTurns);

    // The authority's hash at every turn start, up to the given controller turn.
    private static Run Play(string scene, int seats, ulong seed, bool agentSeat, int turns)
    {
        using var f = new GameSceneFixture(scene);
        // Both runs alike: battles settle at once. Fast mode stays off: a person's attack in fast
        // mode goes on battle after battle, where a bot asks itself again after each.
        LocalData.Set(LocalServer.KeyNoAnimations, true);
        var server = f.StartSeats(seats, seed, humans: agentSeat ? 1 : 0);
        var gc = f.Controller;
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000), "the board was never revealed");
        var agent = new RoadAgent();
        var hashes = new List<ulong>();
        int seen = -1, humanTurns = 0;
        for (int frame = 0; frame < 200_000 && gc.roundCount <= turns && !server.IsGameOver; frame++)
        {
            if (agentSeat) agent.Step(gc);
            f.Host.Step(0.1f);
            if (gc.roundCount == seen) continue;
            seen = gc.roundCount;
            hashes.Add(server.Hash());
            if (LocalServer.currentPlayer?.idVantor == 0) humanTurns++;
        }
        Assert.Empty(f.Errors);
        Assert.True(gc.roundCount > turns || server.IsGameOver, "the match stopped at controller turn " + gc.roundCount);
        return new Run(hashes, agent.Requests, humanTurns);
    }

    [Theory]
    [InlineData(GameScene.Classic, 4, 7UL)]
    [InlineData(GameScene.Roma, 3, 1UL)]
    public void A_seat_the_agent_plays_through_the_screen_plays_the_match_a_bot_on_it_plays(string scene, int seats, ulong seed)
    {
        const int turns = 24;
        var bots = Play(scene, seats, seed, agentSeat: false, turns);
        var agent = Play(scene, seats, seed, agentSeat: true, turns);
        Assert.True(agent.HumanTurns >= 4, "the agent's seat played " + agent.HumanTurns + " turns");
        Assert.True(agent.Requests > 20, "the agent carried out " + agent.Requests + " requests");
        int first = Enumerable.Range(0, Math.Min(bots.Hashes.Count, agent.Hashes.Count)).FirstOrDefault(i => bots.Hashes[i] != agent.Hashes[i], -1);
        Assert.True(first < 0, "the matches part at turn " + first);
        Assert.Equal(bots.Hashes, agent.Hashes);
    }
}
