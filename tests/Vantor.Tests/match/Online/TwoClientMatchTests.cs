using System.Diagnostics;
using Engine;
using Fakes;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.foundation;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>
/// Two real clients on engine hosts of their own and a server bot, in a seeded match the fake's
/// runner plays by the project's own rules: each client follows the authority's board and pools,
/// a request off turn is refused, cards keep their ids to their owner, and a client whose socket
/// drops comes back into the open game scene with the match as it stands.
/// </summary>
public sealed class TwoClientMatchTests
{
    private const int Ana = 501, Beto = 502;

    /// <summary>A second client, host and login, against the rig's fake game server.</summary>
    private sealed class SecondClient : IDisposable
    {
        public ManualClock Clock { get; } = new();
        public GameHost Game { get; }
        public FakeUser User { get; set; } = null!;

        public SecondClient(OnlineRig rig, string nickname, int accountId, int idVantor)
        {
            rig.Accounts.Add(nickname, accountId: accountId, idVantor: idVantor);
            rig.Accounts.AddToken(nickname, "tok-" + nickname);
            Game = new GameHost(clock: Clock);
            Boot.InstallUi(Game.Host);
            GameScene.Register(Game.Host);
            World.SetMapType(MapType.CLASSIC);
            VersionController.versionConfig = new global::Version { serverIp = "127.0.0.1", serverPort = rig.Server.Port, zoneName = FakeGameServer.Zone };
            SFSManager.ClientOptionsFactory = () => new ClientOptions { ConnectTimeout = TimeSpan.FromSeconds(1) };
            Globals.playerId = accountId;
            Globals.playerNickname = nickname;
            Globals.playerToken = "tok-" + nickname;
            Game.Step();
            LobbySession.CreateAndConnect();
            rig.Game.Host.MakeCurrent();
        }

        public T On<T>(Func<T> read)
        {
            var back = EngineHost.CurrentOrNull;
            Game.Host.MakeCurrent();
            try { return read(); }
            finally { back?.MakeCurrent(); }
        }

        public void Advance(double seconds)
        {
            Clock.Advance(seconds);
            Game.Step();
        }

        public void Dispose() => On(() =>
        {
            Game.Dispose();
            return 0;
        });
    }

    private sealed class Match : IDisposable
    {
        public OnlineRig Rig { get; } = new();
        public SecondClient Beto { get; }
        public SharedLog Output { get; } = new();
        public FakeMatch Runner { get; }
        public FakeUser AnaUser { get; }

        public Match()
        {
            Rig.Server.Options.FastPace = true;
            Rig.Server.Options.MatchSeed = 7;
            Rig.Server.Options.Output = Output;
            GameScene.Register(Rig.Game.Host);
            World.SetMapType(MapType.CLASSIC);
            AnaUser = Rig.Connect();
            Beto = new SecondClient(Rig, "beto", 12, TwoClientMatchTests.Beto);
            Drive(() => Beto.On(() => SFS.Vantor?.sfs?.MySelf is not null), "beto's login");
            Beto.User = Rig.Server.FindUser("beto")!;
            var room = Rig.Server.CreateRoom("P_rules2", SFSObject.NewInstance().PutInt("turnDuration", 45));
            Rig.Server.Join(AnaUser, room);
            Rig.Server.Join(Beto.User, room);
            Drive(() => LastRoom() == "P_rules2" && Beto.On(LastRoom) == "P_rules2", "the room joins");
            Runner = Rig.Server.Read(() => FakeMatch.Open(Rig.Server, room,
                [new FakeSeat(Ana, "ana", AnaUser), new FakeSeat(TwoClientMatchTests.Beto, "beto", Beto.User), new FakeSeat(-1, "Bot1", null)]));
            Drive(() => GameController.Instance is not null && Beto.On(() => GameController.Instance is not null), "the match scenes", OnlineRig.MatchSceneCeiling);
            Drive(() => Started() && Beto.On(Started), "the match start on both");
        }

        private static string? LastRoom() => SFS.Vantor?.sfs?.LastJoinedRoom?.Name;

        private static bool Started() => GameController.Instance is { draftFinished: true, gs.currentPlayer: not null };

        /// <summary>Steps both clients until the condition holds, under the real-time ceiling.</summary>
        public void Drive(Func<bool> done, string what, double ceiling = OnlineRig.Ceiling)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > ceiling) throw new TimeoutException("timed out waiting for " + what + "\n" + Output);
                // The log is read only on a failure: copying it each pass slows the drive as it grows.
                if (Runner?.Failure is not null) Assert.Fail(Output.ToString());
                Thread.Yield();
                Rig.Game.Step();
                Beto.Game.Step();
            }
        }

        /// <summary>Reads the client of that seat on its own host.</summary>
        public T Of<T>(int seat, Func<T> read) => seat == Ana ? read() : Beto.On(read);

        public void Dispose()
        {
            Beto.Dispose();
            Rig.Game.Host.MakeCurrent();
            Rig.Dispose();
        }
    }

    private static GameController Gc => GameController.Instance!;

    [Fact]
    public void Two_clients_follow_the_authority_through_the_first_rounds_and_one_comes_back_after_a_drop()
    {
        using var m = new Match();
        var turns = new Dictionary<int, int> { [Ana] = 0, [Beto] = 0 };
        bool refusedChecked = false, rejoined = false;
        var watch = Stopwatch.StartNew();
        while ((turns[Ana] < 3 || turns[Beto] < 3) && !m.Runner.IsOver)
        {
            if (watch.Elapsed.TotalSeconds > 3 * OnlineRig.Ceiling) throw new TimeoutException("the match did not come round\n" + m.Output);
            if (Snap(m.Runner) is not var (current, phase, pools, board)) break;
            if (current is not (Ana or Beto))
            {
                m.Rig.Game.Step();
                m.Beto.Game.Step();
                continue;
            }
            // The authority waits for the seat on turn: both clients come to its board, the one on turn to its pools too.
            m.Drive(() => m.Of(current, () => Gc.gs!.currentPlayer?.idVantor == current && ClientBoard().SequenceEqual(board) && PoolsEqual(phase, pools))
                && m.Of(current == Ana ? Beto : Ana, () => ClientBoard().SequenceEqual(board)), "both clients at the authority's board");

            if (current == Beto && !refusedChecked)
            {
                // Ana is not on turn: her end of turn is refused and changes nothing.
                refusedChecked = true;
                int handled = m.Runner.Handled;
                ((ServerInterface)((IMatchSeat)Gc).SERVER!).EndTurnRequest();
                m.Drive(() => m.Output.ToString().Contains("\"et\" from ana, who is not on turn, refused", StringComparison.Ordinal), "the refusal");
                Assert.Equal(handled, m.Runner.Handled);
                Assert.Equal(Beto, m.Runner.CurrentPlayer);
            }
            PlayTurn(m, current);
            turns[current]++;

            if (current == Beto && turns[Beto] == 1 && !rejoined)
            {
                rejoined = true;
                DropAndComeBack(m);
            }
        }
        Assert.True(rejoined, "beto's turn came and the drop was tried");
        Assert.True(refusedChecked);

        // Cards the bot drew reach the clients as a count only.
        foreach (int seat in new[] { Ana, Beto })
            m.Of(seat, () =>
            {
                var bot = Gc.gs!.GetPlayer(-1)!;
                Assert.Empty(bot.cards);
                return 0;
            });
    }

    // Beto's socket drops after his turn: Ana sees him gone, his client reconnects by itself, is
    // offered the way back, takes it at once and finds the match as the authority holds it.
    private static void DropAndComeBack(Match m)
    {
        var oldState = m.Beto.On(() => Gc.gs);
        m.Rig.Server.Drop(m.Beto.User);
        m.Drive(() => Gc.gs!.GetPlayer(Beto)!.isDisconnected, "ana to hear beto is gone");
        Assert.Contains(Beto, m.Runner.Dropped);
        m.Drive(() => m.Beto.On(() => SceneObject.FindWithTag(VantorSFS.CanvasWaitingTag) is not null), "beto's waiting overlay");
        m.Beto.Advance(1.01);
        m.Beto.Advance(0.26);
        m.Drive(() => m.Beto.On(() => SFS.Vantor is ZoltSFS { Rejoins: 1 } && !ReferenceEquals(Gc.gs, oldState)), "beto's rejoin");
        Assert.Empty(m.Runner.Dropped);
        m.Drive(() => !Gc.gs!.GetPlayer(Beto)!.isDisconnected, "ana to hear beto is back");
        var (_, phase, _, board) = Snap(m.Runner)!.Value;
        m.Beto.On(() =>
        {
            Assert.Equal(board, ClientBoard());
            Assert.Equal(phase, Gc.gs!.phase);
            Assert.Equal(m.Runner.CurrentPlayer, Gc.gs.currentPlayer!.idVantor);
            Assert.Equal("P_rules2", SFS.Vantor!.sfs!.LastJoinedRoom!.Name);
            Assert.Null(SceneObject.FindWithTag(VantorSFS.CanvasWaitingTag));
            return 0;
        });
    }

    private static bool PoolsEqual(int phase, List<int> pools) =>
        phase != MatchPhase.Placement || pools.Count == 0 || (Gc.gs!.turnArmy ?? []).SequenceEqual(pools);

    private static List<(int, int, int)> ClientBoard() =>
        Gc.gs!.territoryStates.Select(t => (t.territory!.id, t.owner?.idVantor ?? int.MinValue, t.amountArmy)).OrderBy(x => x.Item1).ToList();

    // Every pool on an own territory of its continent, then the end of the attack and of the turn.
    private static void PlayTurn(Match m, int seat)
    {
        while (true)
        {
            if (Snap(m.Runner) is not var (current, phase, pools, board) || current != seat) return;
            m.Drive(() => m.Of(seat, () => ClientBoard().SequenceEqual(board)), "the seat's board");
            int handled = m.Runner.Handled;
            m.Of(seat, () =>
            {
                var server = (ServerInterface)((IMatchSeat)Gc).SERVER!;
                switch (phase)
                {
                    case MatchPhase.Placement:
                        int i = pools.FindIndex(a => a > 0);
                        var continent = i < Continent.LIST.Count ? Continent.LIST[i] : null;
                        var target = Gc.gs!.territoryStates.First(t => t.owner?.idVantor == seat && (continent is null || t.territory!.continent == continent));
                        server.FortifyRequest(target.territory!.id, pools[i]);
                        break;
                    case MatchPhase.Attack:
                        server.AttackPhaseEndRequest();
                        break;
                    default:
                        server.EndTurnRequest();
                        break;
                }
                return 0;
            });
            m.Drive(() => m.Runner.Handled > handled, "the request to reach the authority");
        }
    }

    private static (int Current, int Phase, List<int> Pools, List<(int, int, int)> Board)? Snap(FakeMatch match)
    {
        var task = match.Snapshot();
        try
        {
            if (!task.Wait(TimeSpan.FromSeconds(OnlineRig.Ceiling))) throw new TimeoutException("the match thread did not answer");
            return task.Result;
        }
        catch (AggregateException) when (match.IsOver)
        {
            return null;
        }
    }
}
