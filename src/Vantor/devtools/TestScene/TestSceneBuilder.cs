/*
 * Stages the recorded-match viewer with no game running: a controller with seeded match state, one
 * root per board, and an interface built in code. The one-argument Build makes the controller
 * first, because the boards are built against it, then passes the board roots to the other Build,
 * which wires a TestScene and wakes it last. StageReplay runs later and finds that component
 * through TestScene.SINGLETON. It feeds the scene the calls a real match feed would make, then
 * steps back once in the replay.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Test;
using Vantor.Simulate;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The test scene ("test-scene"): both boards with the showcase match state their views wait
/// for, the player cells, the turn counter, the replay panel and the feed's listener.
/// </summary>
public static class TestSceneBuilder
{
    public const string Name = "test-scene";

    private static readonly UiTheme theme = UiTheme.Default;

    /// <summary>
    /// The two BoardRoot calls each set the world's map type, so ROMA is the type in force when
    /// this method returns. A board that fails to load comes back as null and the interface is
    /// still built.
    /// </summary>
    public static void Build(Scene scene)
    {
        var controllerObj = new SceneObject("GameController");
        var controller = controllerObj.AddComponent<GameController>();
        GameController.Instance = controller;
        // The fixed seed makes the same match state on every run, so shots of the scene can be
        // compared.
        controller.gameState = ShowcaseMatch.Random(new GameRandom(7));
        var classic = BoardRoot(scene, "ClassicMap", MapType.CLASSIC, "classic", controller);
        var roman = BoardRoot(scene, "RomanMap", MapType.ROMA, "roma", controller);
        Build(classic, roman);
    }

    /// <summary>The scene's interface over the board roots given (tests give small ones).</summary>
    public static TestScene Build(SceneObject? classicMap, SceneObject? romanMap)
    {
        var canvas = Controls.Canvas("TestSceneUI");
        var root = canvas.Transform;

        var list = Controls.Panel(root, "Players", new Color(0.067f, 0.082f, 0.114f, 0.82f));
        list.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(180, 720));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.Padding = new RectOffset(20, 20, 20, 20);
        // With child control and height expansion off, the column only positions the cells and
        // each keeps the 140 by 96 given below.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var cellObj = Controls.Object("Cell", list.Transform, new Vector2(140, 96));
        var swatch = cellObj.AddComponent<Image>();
        swatch.Sprite = theme.Rounded;
        var cellText = Controls.Label(cellObj.Transform, "", theme.FontTitle, new Color(0.05f, 0.05f, 0.05f), TextAnchor.MiddleCenter, "Id");
        cellText.FontStyle = Engine.Backends.FontStyle.Bold;
        Controls.Fill(cellText.RectTransform, 6);
        var cell = cellObj.AddComponent<TestCell>();
        cell.text = cellText;
        cell.image = swatch;

        var turnBox = Controls.Panel(root, "Turn", new Color(0.067f, 0.082f, 0.114f, 0.82f));
        turnBox.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(220, 90));
        var turn = Controls.Label(turnBox.Transform, "0", theme.FontDisplay, theme.Accent, TextAnchor.MiddleCenter, "TurnCounter");
        turn.FontStyle = Engine.Backends.FontStyle.Bold;
        Controls.Fill(turn.RectTransform, 8);

        var panel = Controls.Panel(root, "Replay", new Color(0.067f, 0.082f, 0.114f, 0.9f));
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1040, 120));
        // The replay bar starts hidden; its parts can still be wired below while it is inactive.
        panel.SceneObject.SetActive(false);
        var track = panel.SceneObject.AddComponent<RecordTrackUI>();
        // The x offsets are measured from the bar's centre. Buttons are 150 wide and stand 160
        // apart, so -430, -270 and -110 leave gaps of 10. The 200 wide index label at 70 covers
        // -30 to 170, and the forward buttons resume at 175.
        Button Step(string caption, string name, float x)
        {
            var b = Controls.Button(panel.Transform, caption, name);
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(150, 80));
            return b;
        }
        track.goToBeggining = Step("|<", "GoToBeginning", -430);
        track.goVeryBackBtn = Step("<<", "GoVeryBack", -270);
        track.goBackBtn = Step("<", "GoBack", -110);
        track.goForwardBtn = Step(">", "GoForward", 250);
        track.goVeryForwardBtn = Step(">>", "GoVeryForward", 410);
        var center = Controls.Label(panel.Transform, "[0]", theme.FontTitle, theme.Text, TextAnchor.MiddleCenter, "Index");
        center.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(200, 80));
        track.centerTxt = center;

        // The visualiser is wired before it wakes.
        var holder = new SceneObject("TestScene");
        // An inactive object holds back the start-up of components added to it. Activating it
        // before the fields below are set would start TestScene with null references.
        holder.SetActive(false);
        var visualiser = holder.AddComponent<TestScene>();
        visualiser.turnCounterTxt = turn;
        visualiser.classicMap = classicMap;
        visualiser.romanMap = romanMap;
        visualiser.uiCell = cellObj;
        visualiser.replay = track;
        holder.AddComponent<TCPServer>();
        holder.SetActive(true);
        return visualiser;
    }

    /// <summary>A short seeded match on the Roman board, ended and stepped back once (the smoke run's shot).</summary>
    public static void StageReplay()
    {
        // Does nothing when no TestScene is alive, so Build must have run first.
        if (TestScene.SINGLETON is not { } scene) return;
        scene.setRomano();
        var players = new List<PlayerWrapper>();
        for (int k = 0; k < 4; k++) players.Add(new PlayerWrapper { Id = k + 1, TeamId = k + 1, gcolor = TestScene.colors[k] });
        scene.UpdatePlayers(players);
        var random = new GameRandom(11);
        // The ids are read after setRomano, and each turn below covers all of them.
        var ids = scene.romanTerritories.Select(v => v.territoryId).ToArray();
        for (int turn = 1; turn <= 3; turn++)
        {
            // ToList draws the random values once. Left as a lazy query, each new enumeration
            // would draw again, giving other owners and troops and shifting the seeded sequence.
            var states = ids.Select(id => new TerritoryStateWrapper { PlayerId = random.Range(1, 5), TerritoryId = id, Troops = random.Range(1, 9) }).ToList();
            scene.UpdateTS(states);
            scene.AddTurnCounterOp(turn);
        }
        // The elimination is sent before End so that it belongs to the match, and the step back
        // comes last because it moves through what was recorded.
        scene.PEliminated(4);
        scene.End();
        scene.replay?.onClickGoBack();
    }

    // A board under a root of its own: the views sit two levels below it, and its camera and
    // painters go dark with it.
    private static SceneObject? BoardRoot(Scene scene, string name, MapType type, string file, GameController controller)
    {
        // The map type is set before the geometry is loaded and the board built, so code that asks
        // the world for its map sees the right one.
        World.SetMapType(type);
        if (!MapGeometryLoader.TryLoad(EngineHost.Current.Folders.AssetsPath, file, out var geometry, out string error))
        {
            Debug.LogError(error);
            return null;
        }
        // BoardBuilder.Build returns nothing used here, so its objects are found by difference: a
        // root that is absent from this set and is not the holder was made by the builder and
        // moves under the holder. Unrelated roots created in between would be swept in too.
        var before = scene.RootObjects.ToHashSet();
        var holder = new SceneObject(name);
        BoardBuilder.Build(geometry!, controller, type == MapType.ROMA);
        // The array copy keeps the walk steady while SetParent takes objects out of the scene's
        // roots.
        foreach (var o in scene.RootObjects.ToArray())
            if (!before.Contains(o) && !ReferenceEquals(o, holder)) o.Transform.SetParent(holder.Transform);
        return holder;
    }
}
