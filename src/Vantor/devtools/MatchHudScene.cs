using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The match screen's action bar, cards, panels and header over the classic board, with a
/// sample offline match: four players (the first one human), every territory owned, the
/// human's placement turn with a continent bonus and a tradable hand. This scene plays the
/// match controller's part of the start: it starts the bar, fills the rows and the hand.
/// </summary>
public static class MatchHudScene
{
    public const string Name = "match-hud";

    public static MatchHud.Hud? Hud { get => HudSlot.Value; private set => HudSlot.Value = value; }
    private static readonly HostLocal<MatchHud.Hud?> HudSlot = new();

    public static void Build(Scene scene)
    {
        World.SetMapType(MapType.CLASSIC);
        var host = EngineHost.Current;
        if (!MapGeometryLoader.TryLoad(host.Folders.AssetsPath, "classic", out var geometry, out string error))
        {
            Debug.LogError(error);
            return;
        }
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = controller;
        var state = SampleMatch(new GameRandom(20261226));
        controller.gs = state;
        controller.gameState = state;
        controller.turnDuration = 120;
        var board = BoardBuilder.Build(geometry!, controller, roman: false);
        board.Camera.SetupCam();
        foreach (var view in board.Views)
        {
            view.TerritoryState = state.GetTS(view.territoryId);
            view.RefreshTerritory(true);
        }
        var hud = MatchHud.Build(controller, board.Camera, board.MapController);
        Hud = hud;
        new SceneObject("Starter").AddComponent<HudStarter>().hud = hud;
    }

    /// <summary>The human's turn goes on in another phase.</summary>
    public static void Phase(Footer f, int phase)
    {
        if (GameController.Instance?.gs is not { } gs) return;
        gs.phase = phase;
        f.Refresh();
        Hud?.Header.RefreshHeader();
    }

    /// <summary>The next player, a bot, is on turn.</summary>
    public static void BotTurn(Footer f)
    {
        if (GameController.Instance?.gs is not { } gs) return;
        var pools = new List<int>(new int[Continent.LIST.Count + 1]);
        pools[^1] = 4;
        gs.StartNewTurn(gs.players[1].idVantor, pools);
        f.Refresh();
        f.RefreshTimer(70);
        Hud?.Pizza.UpdateCursor();
        Hud?.Header.RefreshHeader();
    }

    /// <summary>Four players in turn order, the first human; the human places 2 bonus armies in one continent and 6 free ones.</summary>
    public static GameState SampleMatch(GameRandom random)
    {
        var colors = VantorColor.LIST;
        string[] names = ["Você", "Bento", "Carla", "Duarte"];
        var players = new List<Player>();
        for (int i = 0; i < names.Length; i++)
        {
            var p = new Player(i + 1, names[i], colors[i], isHuman: i == 0, teamId: i, Objective.LIST[i], 0) { cardCount = i == 1 ? 2 : 1 };
            players.Add(p);
        }
        var states = new List<TerritoryState>();
        foreach (var t in Territory.LIST)
            if (!t.IsWildcard) states.Add(new TerritoryState(t.id, players[random.Range(0, players.Count)], random.Range(1, 9)));
        var gs = new GameState(players, states) { tradeInCount = 2 };
        var pools = new List<int>(new int[Continent.LIST.Count + 1]);
        pools[1] = 2;
        pools[^1] = 6;
        gs.StartNewTurn(players[0].idVantor, pools);
        var me = players[0];
        me.cards.AddRange(new[] { Territory.Get(3)!, Territory.Get(17)!, Territory.Get(30)! });
        me.cardCount = me.cards.Count;
        return gs;
    }

    /// <summary>The start the controller makes: the bar, the rows, the ring, the hand and the header.</summary>
    private sealed class HudStarter : Component
    {
        public MatchHud.Hud? hud;

        protected override void Start()
        {
            var gc = GameController.Instance;
            if (hud is null || gc?.gs is not { } gs) return;
            var f = hud.Footer;
            f.StartFooter();
            f.SetInfoTradeText();
            if (gc.objectiveText is { } objective && gs.thisPlayer?.objective is { } o) objective.Value = o.text ?? "";
            foreach (var p in gs.players)
            {
                var row = SceneObject.Instantiate(gc.playerSnippet!, gc.container!);
                row.SetActive(true);
                row.GetComponent<PlayerSnippet>()?.SetPlayer(p.idVantor);
            }
            if (gc.territoryCard is { } template && gc.containerCards is { } cards)
                foreach (var card in gs.thisPlayer!.cards)
                {
                    var view = SceneObject.Instantiate(template.SceneObject, cards);
                    view.SetActive(true);
                    view.GetComponent<TerritoryCard>()!.SetCard(card);
                }
            TerritoryCard.selectedCards.Clear();
            hud.Pizza.UpdatePizza();
            hud.Pizza.UpdateCursor();
            f.Refresh();
            f.UpdateCurrentPlayerLocal();
            gc.panelNewArmies?.SetText();
            f.RefreshTimer(96);
            StartRoutine(RefreshHeaderLater(hud.Header));
        }

        // The header makes its squares when it starts; refresh it once they exist.
        private static System.Collections.IEnumerator RefreshHeaderLater(GameHeader header)
        {
            yield return null;
            header.RefreshHeader();
        }
    }
}
