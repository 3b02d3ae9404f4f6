using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// Board input on the classic board (developer scene "match-input"): a match state of four
/// players seen from the first, the armies slider on the match canvas and a tip line. The
/// steps put the board into the placement phase with the slider open, an attack selection with
/// its arrows, and a move with its target chosen.
/// </summary>
public static class MatchInputScene
{
    public const string Name = "match-input";

    public enum Step { Place, Attack, Move, Tutorial, TutorialAttack }

    /// <summary>Brazil: own, with three neighbours held by others in the showcase deal.</summary>
    public const int Origin = 29;

    public static void Build(Scene scene)
    {
        World.SetMapType(MapType.CLASSIC);
        var host = EngineHost.Current;
        if (LanguageManager.Instance is null) new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        if (!MapGeometryLoader.TryLoad(host.Folders.AssetsPath, "classic", out var geometry, out string error))
        {
            Debug.LogError(error);
            return;
        }
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = controller;
        var gs = Deal(new GameRandom(20261226));
        controller.gs = gs;
        controller.gameState = gs;
        var board = BoardBuilder.Build(geometry!, controller, roman: false);
        board.Camera.SetupCam();
        controller.mapController = board.MapController;
        controller.cameraHandler = board.Camera;
        controller.attackArrowParent = GameController.BuildAttackArrows(board.Root.Transform);
        foreach (var view in board.Views)
        {
            view.TerritoryState = gs.GetTS(view.territoryId);
            view.RefreshTerritory(true);
        }

        var canvas = Controls.Canvas("MatchCanvas", 10);
        var footer = new SceneObject("Footer").AddComponent<Footer>();
        controller.footer = footer;
        ArmiesSlider.Build(canvas.Transform, footer, VantorStyle.Classic);
        var tip = UiTemplates.Label(canvas.Transform, "", 34, VantorTheme.Text, TextAnchor.MiddleCenter, "Tip", bold: true);
        tip.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(1200, 56));
        tip.HorizontalOverflow = HorizontalWrapMode.Overflow;
        tip.SceneObject.AddComponent<TipLine>().footer = footer;
        TutorialOverlay.Build(canvas.Transform, VantorStyle.Classic);
    }

    /// <summary>Four players dealt at random; Brazil and its first neighbour are the viewer's, its other neighbours are not.</summary>
    private static GameState Deal(GameRandom random)
    {
        var colors = VantorColor.LIST;
        var players = new List<Player>();
        for (int i = 0; i < 4; i++)
            players.Add(new Player(i + 1, "Player " + (i + 1), colors[i], i == 0, i, null, 0));
        var states = new List<TerritoryState>();
        foreach (var t in Territory.LIST)
            if (!t.IsWildcard) states.Add(new TerritoryState(t.id, players[random.Range(0, players.Count)], random.Range(1, 9)));
        var gs = new GameState(players, states);
        var origin = gs.GetTS(Origin)!;
        origin.owner = gs.players[0];
        origin.amountArmy = 6;
        var neighbours = origin.territory!.neighbours;
        gs.GetTS(neighbours[0].id)!.owner = gs.players[0];
        for (int i = 1; i < neighbours.Count; i++) gs.GetTS(neighbours[i].id)!.owner = gs.players[1 + i % 3];
        gs.currentPlayer = gs.players[0];
        return gs;
    }

    /// <summary>Puts the board into one step at once (the smoke run's shots).</summary>
    public static void Show(Step step)
    {
        var gc = GameController.Instance;
        if (gc?.gs is not { } gs) return;
        gc.CleanMap(true);
        var origin = gc.territoryObjects.Find(v => v.territoryId == Origin);
        if (origin is null) return;
        switch (step)
        {
            case Step.Place:
                gs.phase = MatchPhase.Placement;
                gs.turnArmy = new List<int>(new int[Continent.LIST.Count]) { 7 };
                gc.turnArmyIndex = gs.turnArmy.Count - 1;
                origin.OnClick();
                // A tap's release stops the step that the tap started.
                gc.footer?.OnPlusClickUp();
                break;
            case Step.Attack:
                gs.phase = MatchPhase.Attack;
                gc.attack = true;
                origin.OnClick();
                break;
            case Step.Tutorial:
            case Step.TutorialAttack:
                var tutorial = SceneObject.FindObjectsByType<TutorialController>(includeInactive: true).FirstOrDefault();
                if (tutorial is null) break;
                tutorial.Show();
                if (step == Step.TutorialAttack) tutorial.scrollSnap?.SnapToIndex(4);
                break;
            case Step.Move:
                gs.phase = MatchPhase.Move;
                gc.attack = false;
                gc.moveTroopers = true;
                gs.moveArmy = new Dictionary<int, int> { [Origin] = 5 };
                origin.OnClick();
                var target = gc.territoryObjects.Find(v => v.territoryId == origin.TerritoryState!.territory!.neighbours[0].id);
                target?.OnClick();
                gc.footer?.OnPlusClickUp();
                break;
        }
    }
}

/// <summary>Shows the action bar's tip line; the scene has no action bar of its own.</summary>
internal sealed class TipLine : Component
{
    public Footer? footer;

    protected override void LateUpdate()
    {
        if (footer.Exists() && GetComponent<Text>() is { } text && text.Value != footer.tipText) text.Value = footer.tipText;
    }
}
