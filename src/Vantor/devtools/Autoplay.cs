using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The developer's whole-road run: it taps through the screens as a player would, through
/// the input, never by calling the screens: the title, the map card, the local road (a new
/// match when the map has a save), the set-up with one human seat and the asked number of
/// bots, and start; then <see cref="RoadAgent"/> plays the human seat to the end, the end
/// screen's leave button goes back to the mode choice and the run prints the winner and the
/// turns played.
/// </summary>
public sealed class Autoplay : ScriptedRun
{
    public MapType map = MapType.CLASSIC;
    public int bots = 2;
    /// <summary>Stops with code 3 once the match has started: the lobby's part of the road only.</summary>
    public bool stopAtMatch;

    public bool ReachedMatch { get; private set; }

    protected override string Prefix => "autoplay";

    protected override TextWriter Channel(int code) => code == 0 ? Console.Out : Console.Error;

    /// <summary>The bot counts a map's set-up can take beside the one human seat.</summary>
    public static (int Min, int Max) BotRange(MapType map) => (2, SelectPlayersScene.Seats(map) - 1);

    /// <summary>
    /// Adds the input script ahead of the UI's event system; call before any scene is built.
    /// </summary>
    public static ScriptedInput AddInput(EngineHost host)
    {
        var input = new ScriptedInput();
        host.AddSystem(FramePhase.AfterInput, input);
        return input;
    }

    /// <summary>Starts the run on a persistent object of the started host.</summary>
    public static Autoplay Begin(ScriptedInput input, MapType map, int bots)
    {
        var o = new SceneObject("Autoplay");
        SceneObject.DontDestroyOnLoad(o);
        var a = o.AddComponent<Autoplay>();
        a.input = input;
        a.map = map;
        a.bots = bots;
        return a;
    }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator Drive()
    {
        var (min, max) = BotRange(map);
        if (bots < min || bots > max)
        {
            End(2, $"autoplay: {map} takes {min} to {max} bots beside the human seat, not {bots}");
            yield break;
        }

        yield return Until(() => SceneUtil.IsInChooseMode() && Title() is { ActiveInHierarchy: true }, "the title");
        Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        yield return Until(() => Title() is not { ActiveInHierarchy: true } && Menu() is { ActiveInHierarchy: true }, "the map menu");

        yield return TapAndSettle(Path(ChooseModeScene.MapMenuName, map == MapType.ROMA ? "MapRoma" : "MapClassic"));
        if (World.MapType != map)
        {
            End(1, $"autoplay: the map card left the map at {World.MapType}");
            yield break;
        }
        yield return TapAndSettle(Path(ChooseModeScene.MapMenuName, "ButtonLocal"));
        // A saved match of the map: the run plays a new one.
        string popup = map == MapType.ROMA ? "PopUpDecisionRoma" : "PopUpDecisionClassic";
        if (Find(Path(popup)) is { ActiveInHierarchy: true }) yield return TapAndSettle(Path(popup, "Card/ButtonNewGame"));

        string setUp = map == MapType.ROMA ? SelectPlayersScene.Roma : SelectPlayersScene.Classic;
        yield return Until(() => Host.Scenes.ActiveScene.Name == setUp && SetUp() is { CanStart: true }, "the set-up");
        var seats = SetUp()!.selectSnippets;
        for (int i = 0; i < seats.Count; i++)
        {
            int want = i == 0 ? SelectPlayerSnippet.Human : i <= bots ? SelectPlayerSnippet.Bot : SelectPlayerSnippet.Closed;
            for (int steps = 0; seats[i].playerType != want; steps++)
            {
                if (steps >= PlayerSnippetScrollSnap.Elements)
                {
                    End(1, $"autoplay: seat {i} does not turn to type {want}");
                    yield break;
                }
                yield return TapAndSettle($"SelectPlayersCanvas/Seat{i}/TypeCarousel/Next");
                var snap = seats[i].scrollSnap;
                yield return Until(() => !snap.Exists() || !snap.isLerping, "seat " + i + " to settle");
            }
        }
        yield return TapAndSettle("SelectPlayersCanvas/ButtonStart");
        yield return Until(() => GameController.Instance is { SERVER: LocalServer }, "the match");
        if (Outcome is not null) yield break;
        ReachedMatch = true;
        if (stopAtMatch)
        {
            End(3, $"autoplay: the {map} match has started with 1 human and {bots} bots");
            yield break;
        }

        var gc = GameController.Instance!;
        var server = (LocalServer)gc.SERVER!;
        yield return Until(() => gc.draftFinished, "the board");
        // The action bar's fast button, as a player who wants the bots quick would.
        if (!GameController.FastMode) gc.ToggleFastMode();
        var agent = new RoadAgent();
        for (int frame = 0; frame < MatchFrames && !server.IsGameOver; frame++)
        {
            if (!gc.Exists())
            {
                End(1, "autoplay: the match's controller went away before the end");
                yield break;
            }
            agent.Step(gc);
            yield return null;
        }
        if (!server.IsGameOver)
        {
            End(1, $"autoplay: no winner within {MatchFrames} frames (controller turn {gc.roundCount})");
            yield break;
        }
        string winner = LocalServer.winner?.GetName ?? "?";
        int turns = gc.roundCount;

        // The end screen's leave button, back to the mode choice.
        EndGameSnippet? leave = null;
        yield return Until(() => (leave = EndScreenLeave()) is not null, "the end screen", EndScreenFrames);
        if (Outcome is not null) yield break;
        leave!.OnClickSair();
        yield return Until(() => SceneUtil.IsInChooseMode() && Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, "the mode choice after the match");
        if (Outcome is not null) yield break;
        Turns = turns;
        Winner = winner;
        End(0, $"winner: {winner}, turns: {turns}");
    }

    /// <summary>The frame cap of the match part: an hour of play at 60 frames a second.</summary>
    public const int MatchFrames = 216_000;

    /// <summary>The winner's banner plays before the end screen's buttons show.</summary>
    public const int EndScreenFrames = 3000;

    public string? Winner { get; private set; }
    public int Turns { get; private set; }

    /// <summary>Where a run stands: for the message of a run stopped by the frame cap.</summary>
    public static string Where()
    {
        if (GameController.Instance is not { } gc || !gc.Exists()) return "no match";
        var gs = gc.gs;
        var server = gc.SERVER as LocalServer;
        return $"turn {gc.roundCount}, phase {gs?.phase}/{server?.turnPhase}, on turn {gs?.currentPlayer?.GetName} (human {gs?.currentPlayer?.isHuman})/{LocalServer.currentPlayer?.GetName}, "
            + $"pools [{string.Join(",", gs?.turnArmy ?? [])}], slider {gc.footer?.sliderActive}, origin {gc.toOrigin?.territoryId}, battle {server?.IsBattleRunning}, attacking {gc.onHumanAttack}, draft {gc.draftFinished}";
    }

    private static EndGameSnippet? EndScreenLeave()
    {
        // The card of the screen's own buttons: the one that knows the way back to the result.
        foreach (var card in SceneObject.FindObjectsByType<EndGameSnippet>())
            if (card.btBackToWinner is not null && card.SceneObject.ActiveInHierarchy) return card;
        return null;
    }

    private SceneObject? Title() => SceneObject.FindFirstObjectByType<InitialSceneController>()?.SceneObject;

    private static SceneObject? Menu() => Find(Path(ChooseModeScene.MapMenuName));

    private static SelectPlayersController? SetUp() => SceneObject.FindFirstObjectByType<SelectPlayersController>();

    private static string Path(params string[] parts) => "ChooseModeCanvas/" + string.Join("/", parts);
}
