/*
 * Builds a playable board without a window and surrounds it with recording doubles, so tests can
 * script pointer input and read back what the board did with it. The fixture's constructor starts
 * a headless host, registers a scene that ties controller, match state and board together, loads
 * it and steps until the first paint has settled. Tests then queue input, step frames and look at
 * the recorded taps and counters. Loaded map geometry is shared between fixtures through a locked
 * static cache, while host, input, match and board belong to one fixture, and disposing that
 * disposes the host.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

/// <summary>A match state of the board tests: two players, territories owned in turn, phase and turn set by hand.</summary>
internal sealed class BoardMatch : IBoardMatchState
{
    public readonly List<Player> players = new();
    public readonly List<TerritoryState> states = new();

    public bool IsMyTurn { get; set; } = true;
    public int phase { get; set; }
    public Player? thisPlayer => players[0];
    public IReadOnlyList<Player> Players => players;
    public bool isNewAttack { get; set; } = true;
    public TerritoryState? currentSelected { get; set; }
    /// <summary>
    /// A search by territory id; an id without a state, such as a wildcard's, gives null.
    /// </summary>
    public TerritoryState? GetTS(int territoryId) => states.Find(s => s.territory?.id == territoryId);

    public BoardMatch()
    {
        var colors = VantorColor.LIST;
        players.Add(new Player(1, "Ana", colors[0], true, 0, null, 0));
        players.Add(new Player(2, "Bento", colors[1], true, 1, null, 0));
        // The parity of the id decides the owner: even ids go to the first player, odd ids to the
        // second, with three armies each. So 28 belongs to Ana and 29 to Bento.
        foreach (var t in Territory.LIST)
            if (!t.IsWildcard) states.Add(new TerritoryState(t.id, players[t.id % 2], 3));
    }
}

/// <summary>A match controller that records the taps routed to it.</summary>
internal sealed class RecordingController : GameController
{
    public readonly List<(string Phase, int Territory)> Clicks = new();
    public int Cleans;

    /// <summary>
    /// The overrides do not call the base, so a tap leaves only its entry and no match rule runs
    /// behind it.
    /// </summary>
    public override void OnFortifyClick(TerritoryObject territory) => Clicks.Add(("fortify", territory.territoryId));
    public override void OnAttackClick(TerritoryObject territory) => Clicks.Add(("attack", territory.territoryId));
    public override void OnMoveClick(TerritoryObject territory) => Clicks.Add(("move", territory.territoryId));
    public override void CleanMap(bool keepSelection) => Cleans++;
}

internal sealed class RecordingServer : IBoardServer
{
    public int Stops;
    public bool IsOnline => false;
    public void StopAtack(TerritoryState? selected) => Stops++;
}

/// <summary>The classic board in a headless game scene, bound to a <see cref="BoardMatch"/>, camera set up.</summary>
internal sealed class BoardFixture : IDisposable
{
    /// <summary>
    /// Keyed by file name and static, so it outlives a single fixture; Load guards it with a lock.
    /// </summary>
    private static readonly Dictionary<string, MapGeometry> Geometries = new();

    public GameHost Game { get; }
    public EngineHost Host => Game.Host;
    public ScriptedInput Input { get; } = new();
    public BoardMatch Match { get; private set; } = null!;
    public RecordingController Controller { get; private set; } = null!;
    public BoardBuilder.Board Board { get; private set; } = null!;
    public CameraHandler Camera => Board.Camera;

    public BoardFixture(MapType map = MapType.CLASSIC, int width = 1280, int height = 720, bool texts = false)
    {
        Game = new GameHost();
        ((Engine.Backends.HeadlessBackend)Host.Backend).ScreenSize = (width, height);
        Host.AddSystem(FramePhase.AfterInput, Input);
        if (texts)
        {
            // The territories take their names from the language loaded when the map is set.
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            Game.Step();
        }
        // Set before the scene loads, because BoardMatch creates its states from Territory.LIST.
        World.SetMapType(map);
        string file = map == MapType.ROMA ? "roma" : "classic";
        var geometry = Load(file);
        // The callback runs when the scene is loaded, so Match, Controller and Board are null
        // until then. The controller gets its match state before the board is built on it, and the
        // views start last.
        Host.Scenes.Register("board-test", _ =>
        {
            Controller = new SceneObject("GameController").AddComponent<RecordingController>();
            GameController.Instance = Controller;
            Match = new BoardMatch();
            Controller.gameState = Match;
            Board = BoardBuilder.Build(geometry, Controller, map == MapType.ROMA);
            Board.Camera.SetupCam();
            foreach (var v in Board.Views) v.StartTerritory();
        });
        Host.Scenes.LoadScene("board-test");
        // The first frames bring the scene up; the forced refresh then paints the views, and 30
        // more frames let the fades finish, so a test starts on a still board.
        Game.Step(2);
        foreach (var v in Board.Views) v.RefreshTerritory(true);
        Game.Step(30);
    }

    /// <summary>
    /// The lock is held during loading too, so tests running side by side load a map once. A failed
    /// load fails the test with the loader's message and caches nothing.
    /// </summary>
    internal static MapGeometry Load(string file)
    {
        lock (Geometries)
        {
            if (Geometries.TryGetValue(file, out var g)) return g;
            Assert.True(MapGeometryLoader.TryLoad(Path.Combine(AppContext.BaseDirectory, "Assets"), file, out var loaded, out string error), error);
            Geometries[file] = loaded!;
            return loaded!;
        }
    }

    /// <summary>
    /// Throws when no view, or more than one, has the id.
    /// </summary>
    public TerritoryObject View(int id) => Board.Views.Single(v => v.territoryId == id);

    /// <summary>Where a territory's label point shows on the screen (bottom-left pixels).</summary>
    public Vector2 ScreenOf(int id)
    {
        // Projected through the camera as it stands now: after a zoom or a pan, ask again.
        var p = Camera.rig.Camera.WorldToScreenPoint(View(id).centerPosition);
        return new Vector2(p.X, p.Y);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
