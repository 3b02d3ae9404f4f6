/*
 * Stages the last screens of a match from made-up data, so they can be seen without playing one.
 * Each public Build method first calls Board, which makes six players, deals out the territories,
 * installs a GameController as the shared instance and tries to build the map; the method then
 * adds its own screen. Controller instance, map type and PlayerPackage are static, so they stay
 * set after the scene is built.
 */
using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// Developer scenes of the match's last screens on the classic board: "end-screen", a finished
/// offline match of six seats (the human first, a bot the winner) with its end-of-match screen
/// starting; and "match-log", a match in its middle with the event log open on every kind of row.
/// </summary>
public static class EndScreenScenes
{
    public const string EndScreen = "end-screen";
    public const string MatchLog = "match-log";
    public const string EndScreenOnline = "end-screen-online";

    private static readonly string[] Names = ["Você", "Aurora", "Brutus", "Cássia", "Dário", "Elio <b>"];

    public static void BuildEndScreen(Scene scene)
    {
        var (controller, gs) = Board(new GameRandom(42), winnerIndex: 2);
        var screen = EndGameUi.BuildCanvas();
        screen.SceneObject.SetActive(true);
        _ = controller;
        _ = gs;
    }

    /// <summary>The same end seen online by the first seat: its result below, the opponents rated with emblems.</summary>
    public static void BuildEndScreenOnline(Scene scene)
    {
        var (controller, gs) = Board(new GameRandom(42), winnerIndex: 2);
        // Server and result package are both set before the canvas is built, so the screen finds
        // an online match with its results from the start.
        controller.SERVER = new ShowcaseServer();
        // Its achievements and ratings go nowhere.
        StagedWeb.PointAtNothing();
        var results = new Dictionary<int, EndGamePlayerPackage>();
        for (int i = 0; i < gs.players.Count; i++)
        {
            var p = gs.players[i];
            // Keyed by the player's idVantor, not by seat. The points for seats 0 to 5 come to 0,
            // 5, 60, 15, -20 and 25, so the winner in seat 2 leads and one seat loses points.
            results[p.idVantor] = new EndGamePlayerPackage
            {
                id = p.idVantor, idUsuario = p.idUsuario, points = i == 2 ? 60 : i == 4 ? -20 : 5 * i, totalPoints = 900 + 40 * i,
                rank = 10 + i, objectiveId = (i * 3 + 1) % Objective.LIST.Count, patent = 1 + i, rankingPoints = 1200 - 50 * i,
                lastUpdateTime = "26/12 09:00",
            };
        }
        EndGameController.PlayerPackage = results;
        var screen = EndGameUi.BuildCanvas();
        screen.SceneObject.SetActive(true);
    }

    private sealed class ShowcaseServer : IBoardServer
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
    }

    public static void BuildMatchLog(Scene scene)
    {
        // Without a winner, Board spreads the territories over all seats and starts a turn.
        var (controller, gs) = Board(new GameRandom(7), winnerIndex: -1);
        var chat = ChatUi.BuildCanvas("ChatCanvasOffline", online: false);
        controller.chatPanel = chat;
        var p = gs.players;
        chat.UpdateLogRollNewTurn(p[0]);
        chat.UpdateLogRollFortify(p[0], Territory.LIST[0].name, 3);
        chat.UpdateLogRollFortify(p[0], Territory.LIST[1].name, 1);
        // The list is empty when the map could not be loaded. The attack rows need views, so they
        // are left out then, while the other rows still appear.
        if (controller.territoryObjects.Count > 0)
        {
            chat.UpdateLogRollAttack(View(controller, 0), View(controller, 1), [6, 5, 1], [6, 4, 0]);
            chat.UpdateLogRollAttack(View(controller, 0), View(controller, 2), [5, 3, 0], [2, 0, 0]);
        }
        chat.UpdateLogRollMove(p[0], Territory.LIST[0].name, Territory.LIST[2].name, 2);
        chat.UpdateLogRollCard(p[0]);
        chat.UpdateLogRollNewTurn(p[1]);
        chat.UpdateLogRollDisconnect(p[5]);
        chat.UpdateChatRoll(p[5].zoltColor?.color ?? Color.White, ZoltChatPanel.PresenceLine(p[5], returned: false));
        chat.UpdateLogRollReconnect(p[5]);
        chat.UpdateChatRoll(p[5].zoltColor?.color ?? Color.White, ZoltChatPanel.PresenceLine(p[5], returned: true));
        chat.UpdateLogRollFortify(p[1], Territory.LIST[5].name, 4);
        chat.OnClickOpenPanel();
    }

    /// <summary>
    /// Finds the view by territory id, as the views need not be in the order of Territory.LIST.
    /// Without a match it falls back to the first view, so the list must not be empty.
    /// </summary>
    private static TerritoryObject View(GameController controller, int index)
    {
        int id = Territory.LIST[index].id;
        foreach (var v in controller.territoryObjects)
            if (v.territoryId == id) return v;
        return controller.territoryObjects[0];
    }

    // The classic board with six seats; the winner, when given, holds most of it.
    private static (GameController, GameState) Board(GameRandom random, int winnerIndex)
    {
        World.SetMapType(MapType.CLASSIC);
        var colors = VantorColor.LIST;
        var objectives = Objective.LIST;
        var players = new List<Player>();
        // Ids start at 1 while seats start at 0, and only seat 0 gets the true flag. Objectives
        // are taken three apart from index 1 (1, 4, 7 and so on), wrapping at the end of the list.
        for (int i = 0; i < 6; i++)
            players.Add(new Player(i + 1, Names[i], colors[i], i == 0, i, objectives[(i * 3 + 1) % objectives.Count], 0));
        var states = new List<TerritoryState>();
        foreach (var t in Territory.LIST)
        {
            if (t.IsWildcard) continue;
            // The upper bound is exclusive. A winner takes half the territories outright and a
            // sixth of the rest, about 7 in 12 overall; with winnerIndex -1 the first roll is
            // skipped and all seats are equally likely.
            int owner = winnerIndex >= 0 && random.Range(0, 10) < 5 ? winnerIndex : random.Range(0, players.Count);
            states.Add(new TerritoryState(t.id, players[owner], random.Range(1, 9)));
        }
        var gs = new GameState(players, states);
        if (winnerIndex >= 0) gs.currentPlayer = players[winnerIndex];
        else gs.StartNewTurn(players[1].idVantor, [0, 0, 0, 0, 0, 0, 5]);

        var controllerObj = new SceneObject("GameController");
        var controller = controllerObj.AddComponent<GameController>();
        GameController.Instance = controller;
        controller.gs = gs;
        controller.gameState = gs;
        var host = EngineHost.Current;
        if (MapGeometryLoader.TryLoad(host.Folders.AssetsPath, "classic", out var geometry, out string error))
        {
            var board = BoardBuilder.Build(geometry!, controller, false);
            board.Camera.SetupCam();
            foreach (var view in board.Views)
            {
                // Views are given their state only after the board is built, and each must have it
                // before its refresh.
                view.TerritoryState = gs.GetTS(view.territoryId);
                view.RefreshTerritory(true);
            }
        }
        else Debug.LogError(error);
        return (controller, gs);
    }
}
