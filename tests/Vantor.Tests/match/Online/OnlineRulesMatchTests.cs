using System.Diagnostics;
using Fakes;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>
/// A real client against the fake game server's match runner, which plays the project's own
/// rules on a host of its own: the client's board follows the authority's through the first rounds.
/// </summary>
public sealed class OnlineRulesMatchTests
{
    private const int Me = 501;

    private static GameController? Gc => GameController.Instance;

    [Fact]
    public void A_seeded_match_of_a_client_and_two_bots_keeps_the_client_board_equal_to_the_authority()
    {
        using var rig = new OnlineRig();
        rig.Server.Options.FastPace = true;
        rig.Server.Options.MatchSeed = 7;
        var output = new SharedLog();
        rig.Server.Options.Output = output;
        GameScene.Register(rig.Game.Host);
        World.SetMapType(MapType.CLASSIC);
        var user = rig.Connect();
        var room = rig.Server.CreateRoom("P_rules1", SFSObject.NewInstance().PutInt("turnDuration", 45));
        rig.Server.Join(user, room);
        rig.Drive(() => rig.Connection.sfs?.LastJoinedRoom?.Name == "P_rules1", "the room join");

        var match = rig.Server.Read(() => FakeMatch.Open(rig.Server, room,
            [new FakeSeat(Me, user.Name, user), new FakeSeat(-1, "Bot1", null), new FakeSeat(-2, "Bot2", null)]));
        rig.WaitForMatchScene();
        rig.Drive(() => Gc is { draftFinished: true, gs.currentPlayer: not null }, "the match start");
        Assert.Equal(3, Gc!.gs!.players.Count);

        int myTurns = 0;
        var watch = Stopwatch.StartNew();
        while (myTurns < 3 && !match.IsOver)
        {
            if (watch.Elapsed.TotalSeconds > OnlineRig.Ceiling) throw new TimeoutException("the match did not come round to the client");
            if (match.Failure is not null) Assert.Fail(output.ToString());
            if (Snap(match) is not var (current, phase, pools, board)) break;
            if (current != Me)
            {
                rig.Settle(1);
                continue;
            }
            // On the client's turn the authority waits for it: the client comes to the same board.
            rig.Drive(() => Gc!.gs!.currentPlayer?.idVantor == Me && ClientBoard().SequenceEqual(board) && PoolsEqual(phase, pools),
                "the client's turn, board and pools");
            myTurns++;
            PlayTurn(rig, match);
        }
        Assert.True(match.Turns >= 4, "the bots' turns were played between the client's");
        if (match.IsOver)
        {
            // A bot may win early against a client that only places: the client gets the scores, the winner first.
            rig.Drive(() => EndGameController.PlayerPackage is { Count: 3 }, "the match's end");
            Assert.Equal(3, EndGameController.PlayerPackage!.Count);
            Assert.Equal(1, EndGameController.PlayerPackage.Values.Single(p => p.points > 0).rank);
        }
    }

    // The authority drops its pools once they are spent; the client keeps them at 0.
    private static bool PoolsEqual(int phase, List<int> pools) =>
        phase != MatchPhase.Placement || pools.Count == 0 || (Gc!.gs!.turnArmy ?? []).SequenceEqual(pools);

    private static List<(int, int, int)> ClientBoard() =>
        Gc!.gs!.territoryStates.Select(t => (t.territory!.id, t.owner?.idVantor ?? int.MinValue, t.amountArmy)).OrderBy(x => x.Item1).ToList();

    // Places every pool on an own territory of its continent (any for the free pool), then ends the attack and the turn;
    // after each request the client waits until it sees what the authority holds.
    private static void PlayTurn(OnlineRig rig, FakeMatch match)
    {
        var server = (ServerInterface)((IMatchSeat)Gc!).SERVER!;
        while (true)
        {
            if (Snap(match) is not var (current, phase, pools, board)) return;
            if (current != Me) return;
            rig.Drive(() => ClientBoard().SequenceEqual(board) && PoolsEqual(phase, pools), "the client's board and pools to follow the authority's");
            int handled = match.Handled;
            switch (phase)
            {
                case MatchPhase.Placement:
                    int i = pools.FindIndex(a => a > 0);
                    var continent = i < Continent.LIST.Count ? Continent.LIST[i] : null;
                    var target = Gc!.gs!.territoryStates.First(t => t.owner?.idVantor == Me && (continent is null || t.territory!.continent == continent));
                    server.FortifyRequest(target.territory!.id, pools[i]);
                    break;
                case MatchPhase.Attack:
                    server.AttackPhaseEndRequest();
                    break;
                default:
                    server.EndTurnRequest();
                    break;
            }
            rig.Drive(() => match.Handled > handled, "the request to reach the authority");
        }
    }

    // The authority's view, or none once the match is over.
    private static (int Current, int Phase, List<int> Pools, List<(int, int, int)> Board)? Snap(FakeMatch match)
    {
        var task = match.Snapshot();
        try
        {
            return Wait(task);
        }
        catch (AggregateException) when (match.IsOver)
        {
            return null;
        }
    }

    private static T Wait<T>(Task<T> task)
    {
        if (!task.Wait(TimeSpan.FromSeconds(OnlineRig.Ceiling))) throw new TimeoutException("the match thread did not answer");
        return task.Result;
    }
}
