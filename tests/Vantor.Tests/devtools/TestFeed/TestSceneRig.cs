/*
 * Supplies the smallest world in which the test scene can start: a developer host, a game
 * controller with an empty match state, and two generated boards. The constructor works in a fixed
 * order, putting the error listener, the port and the controller in place before it builds the
 * scene and steps frames until the scene reports that it has started. Tests then act on the feed
 * or scene and read results through the small accessors. Disposing the rig disposes the host.
 */
using Engine;
using Engine.Board;
using Test;
using Vantor.devtools;
using Vantor.Simulate;
using Vantor.Zolt;

namespace Vantor.Tests.devtools;

/// <summary>A match state of nothing but a start: what the views' start-up waits for.</summary>
internal sealed class EmptyMatchState : IBoardMatchState
{
    public bool IsMyTurn => false;
    public int phase => 0;
    public Player? thisPlayer => null;
    public IReadOnlyList<Player> Players => [];
    public bool isNewAttack => true;
    public TerritoryState? currentSelected => null;
    public TerritoryState? GetTS(int territoryId) => null;
}

/// <summary>
/// The test scene's interface over two small boards of plain views (ids 1 to 20 on each, each
/// view two levels below its root), on a developer host with the feed on a free port.
/// </summary>
internal sealed class TestSceneRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// scene object is created.
    /// </summary>
    public readonly GameHost Game = new(developer: true);
    public readonly List<Exception> Errors = new();
    public readonly TestScene Scene;
    public readonly TCPServer Feed;

    /// <summary>
    /// Pass false to get the scene built but not yet stepped, for a test that must act before
    /// start-up.
    /// </summary>
    public TestSceneRig(bool started = true)
    {
        // Subscribed before anything is built, so failures during start-up are collected too.
        Game.Host.UnhandledError += (e, _) => Errors.Add(e);
        // A static setting, so it has to be written before the server starts listening. Port 0
        // lets the system choose a free one, which keeps runs from colliding.
        TCPServer.Port = 0;
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = gc;
        gc.gameState = new EmptyMatchState();
        Scene = TestSceneBuilder.Build(Board("ClassicMap"), Board("RomanMap"));
        Feed = Scene.GetComponent<TCPServer>()!;
        // Gives start-up at most 600 frames; a scene that never starts fails here and not in some
        // later assertion.
        if (started) Assert.True(Game.Host.StepUntil(() => Scene.Started, 600));
    }

    /// <summary>
    /// Both boards use the same ids, so an id names a view only together with its board. The label
    /// is assigned by hand because the troop count is read back through it.
    /// </summary>
    private static SceneObject Board(string name)
    {
        var root = new SceneObject(name);
        var board = new SceneObject("Board", root.Transform);
        for (int id = 1; id <= 20; id++)
        {
            var o = new SceneObject("Territory" + id, board.Transform);
            var label = new SceneObject("Count", o.Transform).AddComponent<WorldLabel>();
            var view = o.AddComponent<TerritoryObject>();
            view.territoryId = id;
            view.troopsCountText = label;
        }
        return root;
    }

    /// <summary>
    /// Single throws when an id is missing or occurs twice, so a wrongly built board fails at once.
    /// </summary>
    public TerritoryObject View(int id, bool roman = false) =>
        (roman ? Scene.romanTerritories : Scene.classicTerritories).Single(v => v.territoryId == id);

    /// <summary>
    /// Reads the classic board, as it leaves the roman flag at its default.
    /// </summary>
    public string Armies(int id) => View(id).GetTroopCountTxt();

    public RecordTrackUI Replay => Scene.replay!;

    public IReadOnlyList<IUndoableOperation> Record => Scene.memory.Get();

    /// <summary>
    /// Colours repeat after six players: the seventh, at index 6, gets colour 0 again. The given
    /// order decides the colour, not the id.
    /// </summary>
    public static List<PlayerWrapper> Players(params int[] ids) =>
        ids.Select((id, i) => new PlayerWrapper { Id = id, TeamId = 1, gcolor = TestScene.colors[i % 6] }).ToList();

    /// <summary>
    /// The tuple order is owner, territory, troops, so (1, 3, 4) puts 4 troops of player 1 on
    /// territory 3.
    /// </summary>
    public static List<TerritoryStateWrapper> States(params (int Owner, int Territory, int Troops)[] s) =>
        s.Select(x => new TerritoryStateWrapper { PlayerId = x.Owner, TerritoryId = x.Territory, Troops = x.Troops }).ToList();

    public void Dispose() => Game.Dispose();
}
