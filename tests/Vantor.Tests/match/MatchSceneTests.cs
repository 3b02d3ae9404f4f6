using Engine;
using Quarnel;
using Vantor.Tests.rules;
using Vantor.Zolt;

namespace Vantor.Tests.match;

/// <summary>
/// Whole offline matches in the real game scenes: the real controller, the real authority and
/// the bots on every seat, played to a winner.
/// </summary>
public sealed class MatchSceneTests : FreshWorldTest
{
    /// <summary>The real game scene of a map in a headless host, with its controller waiting for a match.</summary>
    internal sealed class GameSceneFixture : IDisposable
    {
        public GameHost Game { get; } = new();
        public EngineHost Host => Game.Host;
        public List<Exception> Errors { get; } = new();

        public GameSceneFixture(string scene)
        {
            Host.UnhandledError += (e, _) => Errors.Add(e);
            GameScene.Register(Host);
            Host.Scenes.Register(ChooseModeScene.Name, _ => { });
            Host.Scenes.LoadScene(scene);
            Game.Step();
        }

        public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no controller");
        public GameState Gs => Controller.gs!;

        /// <summary>A new match of bots: the way the local set-up hands the controller its authority.</summary>
        public LocalServer StartBots(int seats, ulong seed) => StartSeats(seats, seed, humans: 0);

        /// <summary>A new match whose first <paramref name="humans"/> seats are humans, the rest bots.</summary>
        public LocalServer StartSeats(int seats, ulong seed, int humans)
        {
            RandomSources.Seed(seed);
            // Humans' battles without dice or soldiers: they settle at once.
            if (humans > 0) Quarnel.LocalData.Set(LocalServer.KeyNoAnimations, true);
            var colors = VantorColor.LIST;
            var players = Enumerable.Range(0, seats).Select(i => new Player(i, "Seat" + i, colors[i], i < humans, i, null, 0)).ToList();
            var server = new LocalServer(Controller, players, new GameRandom(seed));
            Controller.SERVER = server;
            return server;
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(MapType.CLASSIC, GameScene.Classic, 4, 7UL)]
    [InlineData(MapType.ROMA, GameScene.Roma, 4, 1UL)]
    public void A_bots_match_in_the_game_scene_plays_to_a_winner_through_the_controller(MapType map, string scene, int seats, ulong seed)
    {
        using var f = new GameSceneFixture(scene);
        using var trace = new TraceCapture();
        Assert.Equal(map, World.MapType);
        var gc = f.Controller;
        Assert.Same(gc, GameController.Instance);
        string key = Save.StoreKey(map);

        // Each map keeps its own save: the other map's is left alone.
        string otherKey = Save.StoreKey(map == MapType.CLASSIC ? MapType.ROMA : MapType.CLASSIC);
        LocalData.Set(otherKey, "the other map's save");

        var server = f.StartBots(seats, seed);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000), "the board was never revealed");
        Assert.False(LocalData.HasKey(key));

        Player? firstPlayer = null;
        bool firstTurnEndSeen = false;
        // Half a second a frame: one bot step each.
        for (int frame = 0; frame < 20_000 && !server.IsGameOver; frame++)
        {
            f.Host.Step(0.5f);
            var current = gc.gs?.currentPlayer;
            if (current is not null && firstPlayer is null) firstPlayer = current;
            if (!firstTurnEndSeen && current is not null && firstPlayer is not null && current.idVantor != firstPlayer.idVantor)
            {
                firstTurnEndSeen = true;
                Assert.True(LocalData.HasKey(key), "no save after the first turn end");
            }
        }
        f.Game.Step(5);

        Assert.Empty(f.Errors);
        Assert.True(server.IsGameOver, "no winner: controller turns " + gc.roundCount + " authority rounds " + server.roundCount + " phase " + server.turnPhase + "/" + gc.gs!.phase + " cur " + LocalServer.currentPlayer?.idVantor + "/" + gc.gs.currentPlayer?.idVantor + " battle " + server.IsBattleRunning + " draft " + gc.draftFinished);
        Assert.True(firstTurnEndSeen);
        Assert.False(LocalData.HasKey(key), "the save outlived the win");
        Assert.Equal("the other map's save", LocalData.Get<string>(otherKey));

        // The client state followed the authority through every response.
        var gs = f.Gs;
        foreach (var ts in server.territoryStates)
        {
            var mine = gs.GetTS(ts.territory!.id)!;
            Assert.Equal(ts.owner!.idVantor, mine.owner!.idVantor);
            Assert.Equal(ts.amountArmy, mine.amountArmy);
        }
        Assert.Equal(LocalServer.winner!.idVantor, gs.currentPlayer!.idVantor);
        foreach (var p in server.players)
        {
            Assert.Equal(p.isEliminated, gs.GetPlayer(p.idVantor)!.isEliminated);
            Assert.Equal(p.cards.Count, gs.GetPlayer(p.idVantor)!.cardCount);
        }
        Assert.Equal(server.tradeInCount, gs.tradeInCount);

        int Count(string response) => trace.Count("[GameController." + response + "]");
        Assert.Equal(gc.roundCount, Count("StartNewTurnResponse"));
        foreach (var response in new[] { "FortifyResponse", "AttackPhaseStartResponse", "ApplyAttack", "AttackPhaseEndResponse", "MoveResponse",
                     "CardsResponse", "TradeInCardsResponse" })
            Assert.True(Count(response) > 0, "no " + response);
        Assert.Equal(1, Count("ShowWinner"));
        Assert.True(gc.draftFinished);

        // The end screen: nothing is left waiting, and the board it shows has no dead side buttons.
        var end = gc.cameraHandler!.endGameController!;
        Assert.True(f.Host.StepUntil(() => end.SceneObject.ActiveInHierarchy, 2000), "the end screen never showed");
        f.Game.Step(30);
        Assert.False(gc.miniWaiting!.ActiveInHierarchy, "the waiting icon spins on the end screen");
        Assert.False(gc.footer!.rectBtObjective!.SceneObject.ActiveInHierarchy, "the objective button shows on the end screen");
        Assert.False(gc.footer.rectBtPlayers!.SceneObject.ActiveInHierarchy);
    }
}
