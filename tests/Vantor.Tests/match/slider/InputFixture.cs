/*
 * Builds a playable classic board without a real match behind it, for tests of board input and the
 * armies slider. The constructor registers a scene whose callback creates the controller, state,
 * board, alert, footer and slider in dependency order, then loads it, refreshes the views and runs
 * a few frames. Tests act through Tap, Input or the Footer, advance time with Step, and read
 * Chosen, ActiveArrows and the controller's Requests. The fixture must be disposed, since it owns
 * the game host.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Tests.match.board;
using Vantor.Zolt;

namespace Vantor.Tests.match.slider;

/// <summary>A match controller that records the requests the board input and the slider send.</summary>
internal sealed class RequestController : GameController
{
    /// <summary>
    /// Holds the requests in the order sent. The overrides only record and do not call the base, so
    /// a confirmed request leaves the armies in the state as they were.
    /// </summary>
    public readonly List<string> Requests = new();

    public override void FortyfyRequest(int territoryId, int amount) => Requests.Add($"place {territoryId} {amount}");
    public override void AttackRequest(int originId, int targetId) => Requests.Add($"attack {originId} {targetId}");
    public override void MoveRequest(int originId, int targetId, int amount) => Requests.Add($"move {originId} {targetId} {amount}");
}

/// <summary>
/// The classic board with a real match state seen from "me" (team 0), an ally on team 0 and an
/// enemy on team 2, the armies slider on a match canvas and the arrow pool. Around Brazil (29):
/// 28 and 40, 41, 38 are mine (8 with one army), 30 is the ally's, everything else the enemy's.
/// </summary>
internal sealed class InputFixture : IDisposable
{
    /// <summary>
    /// Territory ids, kept as constants so that the tests can use them inside InlineData
    /// attributes.
    /// </summary>
    public const int Brazil = 29, Argentina = 28, Peru = 30, Colombia = 31, NorthAfrica = 33, Alaska = 0, Lone = 8, Island = 40, Oceania2 = 38;

    public GameHost Game { get; }
    public EngineHost Host => Game.Host;
    public ScriptedInput Input { get; } = new();
    /// <summary>
    /// This and the members below that start as null! are filled by the scene callback, so they can
    /// be used only after LoadScene has run it.
    /// </summary>
    public RequestController Controller { get; private set; } = null!;
    public GameState State { get; private set; } = null!;
    public Footer Footer { get; private set; } = null!;
    public BoardBuilder.Board Board { get; private set; } = null!;
    public PanelAlertAttack Alert { get; private set; } = null!;

    public InputFixture(int phase)
    {
        Game = new GameHost();
        Host.AddSystem(FramePhase.AfterInput, Input);
        World.SetMapType(MapType.CLASSIC);
        var geometry = BoardFixture.Load("classic");
        Host.Scenes.Register("input-test", _ =>
        {
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            Controller = new SceneObject("GameController").AddComponent<RequestController>();
            GameController.Instance = Controller;
            State = Deal();
            State.phase = phase;
            // Both fields get the same object as State, so a change a test makes through State is
            // seen whichever one the controller reads.
            Controller.gs = State;
            Controller.gameState = State;
            // Points at the last entry of turnArmy, the 4 that Deal adds after one zero for each
            // continent.
            Controller.turnArmyIndex = State.turnArmy!.Count - 1;
            Board = BoardBuilder.Build(geometry, Controller, roman: false);
            Board.Camera.SetupCam();
            Controller.mapController = Board.MapController;
            Controller.cameraHandler = Board.Camera;
            Controller.attackArrowParent = GameController.BuildAttackArrows(Board.Root.Transform);
            Alert = new SceneObject("AlertAttack").AddComponent<PanelAlertAttack>();
            Controller.panelAlertAttack = Alert;
            // Every view needs its state before RefreshTerritory is called on it after the load.
            foreach (var v in Board.Views) v.TerritoryState = State.GetTS(v.territoryId);
            var canvas = Controls.Canvas("MatchCanvas");
            Footer = new SceneObject("Footer").AddComponent<Footer>();
            Controller.footer = Footer;
            ArmiesSlider.Build(canvas.Transform, Footer, VantorStyle.Classic);
        });
        Host.Scenes.LoadScene("input-test");
        foreach (var v in Board.Views) v.RefreshTerritory(true);
        Step(5);
    }

    /// <summary>
    /// Gives every territory except wildcards to the enemy with 3 armies, then overrides the few
    /// the tests need. A territory not set below is therefore an enemy one.
    /// </summary>
    private static GameState Deal()
    {
        var colors = VantorColor.LIST;
        var me = new Player(1, "Ana", colors[0], true, 0, null, 0);
        var ally = new Player(2, "Bento", colors[1], true, 0, null, 0);
        var enemy = new Player(3, "Caio", colors[2], false, 2, null, 0);
        var states = new List<TerritoryState>();
        foreach (var t in Territory.LIST)
            if (!t.IsWildcard) states.Add(new TerritoryState(t.id, enemy, 3));
        var gs = new GameState(new List<Player> { me, ally, enemy }, states);
        // Changes the state already held by gs; an id without a state, such as a wildcard's, would
        // throw here.
        void Set(int id, Player p, int armies)
        {
            var ts = gs.GetTS(id)!;
            ts.owner = p;
            ts.amountArmy = armies;
        }
        Set(Brazil, me, 5);
        Set(Argentina, me, 3);
        Set(Lone, me, 1);
        Set(Island, me, 3);
        Set(41, me, 3);
        Set(Oceania2, me, 3);
        Set(Peru, ally, 3);
        gs.currentPlayer = me;
        // The initializer appends to the zeros and does not replace them: with six continents this
        // would be six zeros followed by 4.
        gs.turnArmy = new List<int>(new int[Continent.LIST.Count]) { 4 };
        // For Brazil and Argentina the movable number is one less than their armies, 5 to 4 and 3
        // to 2. Island is listed with 0 and Oceania2 is left out, which gives the tests both ways
        // of having nothing to move.
        gs.moveArmy = new Dictionary<int, int> { [Brazil] = 4, [Argentina] = 2, [Island] = 0 };
        return gs;
    }

    /// <summary>
    /// Throws if no view or more than one has the id, so a mistyped id fails at once.
    /// </summary>
    public TerritoryObject View(int id) => Board.Views.Single(v => v.territoryId == id);

    /// <summary>A tap that reached the view (the camera's ray test is the board's own concern), its release, and the raise animations.</summary>
    public void Tap(int id)
    {
        // A click on a chosen territory starts a hold just as the buttons do. Both releases
        // follow, because the tap may have stepped the slider up or down.
        View(id).OnClick();
        Footer.OnPlusClickUp();
        Footer.OnminusClickUp();
        Step(15);
    }

    /// <summary>The number on the slider's chosen label; "-" while the slider is closed.</summary>
    public string Chosen
    {
        // Returns the label's text and not the index, which differ by one in an attack. "?" marks
        // an index with no label under it, as can happen while a picker wraps.
        get
        {
            if (!Footer.sliderActive || Footer.scrollSnap is not { } snap || Footer.content is not { } c) return "-";
            int i = snap.cellIndex;
            return i >= 0 && i < c.ChildCount ? c.GetChild(i).SceneObject.GetComponentInChildren<Text>()!.Value : "?";
        }
    }

    /// <summary>
    /// The arrows are pooled and stay children when hidden, so only active ones count.
    /// </summary>
    public int ActiveArrows => Controller.attackArrowParent!.Transform.Children.Count(a => a.SceneObject.ActiveSelf);

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
