using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The full board of a map with random owners and armies, under the game's camera and input:
/// drag to pan, the wheel to zoom, taps reach the views; F2 shows the author's aids.
/// </summary>
public static class BoardScene
{
    public const string Classic = "board-classic";
    public const string Roma = "board-roma";

    public static void BuildClassic(Scene scene) => Build(MapType.CLASSIC, "classic");

    public static void BuildRoma(Scene scene) => Build(MapType.ROMA, "roma");

    private static void Build(MapType type, string file)
    {
        World.SetMapType(type);
        var host = EngineHost.Current;
        if (!MapGeometryLoader.TryLoad(host.Folders.AssetsPath, file, out var geometry, out string error))
        {
            Debug.LogError(error);
            return;
        }
        var controllerObj = new SceneObject("GameController");
        var controller = controllerObj.AddComponent<GameController>();
        GameController.Instance = controller;
        var state = ShowcaseMatch.Random(new GameRandom((ulong)(file.Length * 7919 + 12)));
        controller.gameState = state;
        var board = BoardBuilder.Build(geometry!, controller, type == MapType.ROMA);
        board.Camera.SetupCam();
        // F2 shows the map author's markers and neighbour links.
        CameraAuxController.Attach(board.Views);
        foreach (var view in board.Views)
        {
            view.TerritoryState = state.GetTS(view.territoryId);
            view.RefreshTerritory(true);
        }
    }
}

/// <summary>A match state of the showcase: six players, every territory owned at random.</summary>
internal sealed class ShowcaseMatch : IBoardMatchState
{
    private readonly List<Player> players = new();
    private readonly List<TerritoryState> states = new();

    public bool IsMyTurn => true;
    public int phase { get; set; }
    public Player? thisPlayer => players.Count > 0 ? players[0] : null;
    public IReadOnlyList<Player> Players => players;
    public bool isNewAttack => true;
    public TerritoryState? currentSelected => null;

    public TerritoryState? GetTS(int territoryId) => territoryId >= 0 && territoryId < states.Count ? states[territoryId] : null;

    public static ShowcaseMatch Random(GameRandom random)
    {
        var m = new ShowcaseMatch();
        var colors = VantorColor.LIST;
        for (int i = 0; i < Math.Min(6, colors.Count); i++)
            m.players.Add(new Player(i + 1, "Player " + (i + 1), colors[i], i == 0, i, null, 0));
        foreach (var t in Territory.LIST)
            if (!t.IsWildcard && m.players.Count > 0)
                m.states.Add(new TerritoryState(t.id, m.players[random.Range(0, m.players.Count)], random.Range(1, 13)));
        m.states.Sort((a, b) => (a.territory?.id ?? 0).CompareTo(b.territory?.id ?? 0));
        return m;
    }
}
