using Engine;
using Engine.Audio;
using Engine.Backends;
using Quarnel;
using Vantor.Tests.rules;
using Vantor.Zolt;

namespace Vantor.Tests.road;

/// <summary>
/// A match left midway with its save, the application started again on the same data folder,
/// and the match resumed from the mode choice: the interrupted turn starts over.
/// </summary>
public sealed class ResumeRoadTests : FreshWorldTest
{
    // Players by name: the save keeps the turn order, and a resumed match numbers its players in it.
    private sealed record Snapshot(string Current, (int Id, string Owner, int Armies)[] Board, int[][] Hands, int[] Pools);

    private static Snapshot Take(GameState gs) => new(
        gs.currentPlayer!.GetName,
        gs.territoryStates.Select(t => (t.territory!.id, t.owner!.GetName, t.amountArmy)).OrderBy(t => t.Item1).ToArray(),
        gs.players.OrderBy(p => p.GetName, StringComparer.Ordinal).Select(p => p.cards.Select(c => c.id).Order().ToArray()).ToArray(),
        (gs.turnArmy ?? []).ToArray());

    /// <summary>The real start on a headless host whose prefs and local store live in <paramref name="root"/>.</summary>
    private static EngineHost Start(string root, List<Exception> errors)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
            Folders = FolderSet.Under(root),
            InMemoryPrefs = false,
        });
        host.UnhandledError += (e, _) => errors.Add(e);
        AudioSystem.Install(host, new NullAudioBackend());
        Boot.Start(host, new LaunchOptions { Seed = 7 });
        Assert.True(host.StepUntil(() => host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 20));
        host.StepFrames(1);
        return host;
    }

    /// <summary>
    /// Plays the human seats: whenever the controller has caught up with the authority, a
    /// scripted seat's next move goes through the controller's request wrappers.
    /// </summary>
    private sealed class SeatDriver(GameController gc, LocalServer server, ulong seed)
    {
        private readonly Dictionary<int, ScriptedAgent> agents = new();

        private bool CaughtUp =>
            gc.draftFinished && !server.IsBattleRunning && gc.gs is { currentPlayer: { } current } gs
            && LocalServer.currentPlayer is { } authority && current.idVantor == authority.idVantor && gs.phase == server.turnPhase;

        public void Act(int maxPerFrame)
        {
            for (int i = 0; i < maxPerFrame && !server.IsGameOver && CaughtUp; i++)
            {
                var gs = gc.gs!;
                int id = gs.currentPlayer!.idVantor;
                if (!agents.TryGetValue(id, out var agent)) agents[id] = agent = new ScriptedAgent((int)seed + id);
                var r = agent.Next(gs) ?? throw new InvalidOperationException("the seat has nothing to do");
                r.SendThrough(gc);
            }
        }
    }

    [Theory]
    [InlineData(MapType.CLASSIC, GameScene.Classic, 3)]
    [InlineData(MapType.ROMA, GameScene.Roma, 3)]
    public void A_match_left_midway_resumes_after_a_restart_at_the_start_of_the_interrupted_turn(MapType map, string scene, int seats)
    {
        string root = GameHost.NewFolder();
        var errors = new List<Exception>();
        Snapshot atTurnStart;
        try
        {
            using (var first = Start(root, errors))
            {
                World.SetMapType(map);
                first.Scenes.LoadScene(scene);
                first.StepFrames(1);
                var gc = GameController.Instance!;
                // Every seat human, played through the controller, so no bot steps in.
                RandomSources.Seed(7);
                LocalData.Set(LocalServer.KeyNoAnimations, true);
                var players = Enumerable.Range(0, seats).Select(i => new Player(i, "Seat" + i, VantorColor.LIST[i], true, i, null, 0)).ToList();
                var server = new LocalServer(gc, players, new GameRandom(7));
                gc.SERVER = server;
                var driver = new SeatDriver(gc, server, 7);
                Assert.True(first.StepUntil(() => gc.draftFinished, 2000));

                // Play to a turn start, past the third, where some hand holds cards; take it, then a few of its moves.
                int turns = 0, lastPlayer = -1;
                Snapshot? start = null;
                for (int frame = 0; frame < 20_000 && start is null; frame++)
                {
                    first.StepFrames(1);
                    if (gc.gs?.currentPlayer is { } cur && cur.idVantor != lastPlayer && gc.draftFinished && !server.IsBattleRunning
                        && LocalServer.currentPlayer?.idVantor == cur.idVantor && gc.gs.phase == MatchPhase.Placement && server.turnPhase == MatchPhase.Placement)
                    {
                        lastPlayer = cur.idVantor;
                        if (++turns >= 4 && gc.gs.players.Any(p => p.cards.Count > 0)) start = Take(gc.gs);
                    }
                    if (start is null) driver.Act(maxPerFrame: 1);
                }
                Assert.NotNull(start);
                Assert.Contains(start.Hands, h => h.Length > 0);
                Assert.False(server.IsGameOver);
                Assert.True(LocalData.HasKey(Save.StoreKey(map)));
                // Some placements of the turn, not its end.
                for (int i = 0; i < 200 && gc.gs!.phase == MatchPhase.Placement && Take(gc.gs).Board.SequenceEqual(start.Board); i++)
                {
                    driver.Act(maxPerFrame: 1);
                    first.StepFrames(1);
                }
                Assert.Equal(start.Current, gc.gs!.currentPlayer!.GetName);
                Assert.False(start.Board.SequenceEqual(Take(gc.gs).Board));
                atTurnStart = start;

                // The game scenes hold no leave popup of their own yet: the test makes one.
                new SceneObject("LeavePopUp").AddComponent<LeavePopUpManager>().OnClickSaveExit();
                Assert.True(first.StepUntil(() => first.Scenes.ActiveScene.Name == ChooseModeScene.Name, 200));
                Assert.True(LocalData.HasKey(Save.StoreKey(map)));
            }

            // A new start of the application: nothing held over but the data folder.
            using var second = Start(root, errors);
            var title = SceneObject.FindFirstObjectByType<InitialSceneController>()!;
            title.OnClickToPlay();
            Assert.True(second.StepUntil(() => !title.SceneObject.ActiveSelf, 40));
            second.StepFrames(1);
            var screen = SceneObject.FindFirstObjectByType<ChooseModeController>()!;
            World.SetMapType(map);
            screen.OnClickLocal();
            var popup = map == MapType.ROMA ? screen.popUpDecision.romanPopUp : screen.popUpDecision.classicPopUp;
            Assert.True(popup!.ActiveSelf, "no continue-or-new popup for the saved match");
            screen.LoadSavedGame();
            Assert.True(second.StepUntil(() => GameController.Instance is { draftFinished: true, roundCount: > 0, SERVER: LocalServer } g
                && g.SceneObject.Scene?.Name == scene && g.gs?.currentPlayer is not null, 3000));
            var resumed = GameController.Instance!;
            Assert.True(second.StepUntil(() => resumed.gs!.phase == MatchPhase.Placement && LocalServer.currentPlayer?.idVantor == resumed.gs.currentPlayer!.idVantor, 600));
            second.StepFrames(5);

            var now = Take(resumed.gs!);
            Assert.Equal(atTurnStart.Current, now.Current);
            Assert.Equal(atTurnStart.Board, now.Board);
            for (int p = 0; p < seats; p++) Assert.Equal(atTurnStart.Hands[p], now.Hands[p]);
            Assert.Equal(atTurnStart.Pools, now.Pools);
            Assert.Empty(errors);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }
}
