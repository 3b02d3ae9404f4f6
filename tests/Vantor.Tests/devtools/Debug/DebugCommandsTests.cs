/*
 * Tests the developer commands that load a match's territories as editable rows and write them
 * back, first on the command object and then through its on-screen panel. Tests put a small match
 * into GameController.Instance, load the rows, edit them and submit. Offline the outcome is read
 * from the match state and the trace log; online it is read from the requests recorded by a fake
 * server. The controller's state has to be in place before loading, because the rows come from it.
 */
using Engine;
using Fakes.Game;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.devtools;

public class DebugCommandsTests
{
    /// <summary>
    /// Stands in for a server that reports itself online, which is what Match needs to select the
    /// sending path; stopping an attack does nothing.
    /// </summary>
    private sealed class OnlineServer : IBoardServer
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
    }

    /// <summary>
    /// Installs a two-player match as the current one and returns its state. The territories are
    /// listed as 2, 0, 1 on purpose: sorting the rows by id or by list index would give another
    /// order, so the tests can tell match order from sorted order.
    /// </summary>
    private static GameState Match(GameController gc, bool online)
    {
        World.SetMapType(MapType.CLASSIC);
        var players = new List<Player>
        {
            new(501, "ana", VantorColor.LIST[0], true, 1, null, 0),
            new(502, "beto", VantorColor.LIST[1], false, 2, null, 0),
        };
        var states = new List<TerritoryState>
        {
            new(Territory.LIST[2].id, players[0], 3),
            new(Territory.LIST[0].id, players[1], 5),
            new(Territory.LIST[1].id, players[0], 1),
        };
        gc.gs = new GameState(players, states);
        gc.SERVER = online ? new OnlineServer() : null;
        GameController.Instance = gc;
        return gc.gs;
    }

    [Fact]
    public void Outside_a_match_loading_leaves_both_lists_empty()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        var d = new DebugCommands();
        // A leftover name is planted so that an empty list afterwards proves loading clears old
        // content even when no match exists.
        d.players.Add("old");
        d.LoadStates();
        Assert.Empty(d.players);
        Assert.Empty(d.territoryStateSerializables);
        Assert.True(log.Has("No GameState Available"));
    }

    [Fact]
    public void Rows_load_in_match_order_and_apply_by_position_offline_without_sending()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        var gc = new SceneObject("GC").AddComponent<GameController>();
        var gs = Match(gc, online: false);
        var d = new DebugCommands();
        d.LoadStates();
        Assert.Equal(["ana", "beto"], d.players);
        Assert.Equal([Territory.LIST[2].id, Territory.LIST[0].id, Territory.LIST[1].id], d.territoryStateSerializables.Select(r => r.territory.id));
        Assert.Equal(["ana", "beto", "ana"], d.territoryStateSerializables.Select(r => r.owner));
        // The rows are matched by position, whatever territory they name.
        d.territoryStateSerializables[0].territory.id = 999;
        d.territoryStateSerializables[0].owner = "beto";
        d.territoryStateSerializables[0].amountArmy = 9;
        Assert.True(d.SubmitChanges());
        // Row 0 named territory 999, yet the match's first territory changed owner and count, so
        // the row's id plays no part in applying it.
        Assert.Equal(("beto", 9), (gs.territoryStates[0].owner!.name, gs.territoryStates[0].amountArmy));
        Assert.True(log.Has("not available in local mode"));
    }

    [Fact]
    public void A_row_naming_no_player_changes_and_sends_nothing()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        var gc = new SceneObject("GC").AddComponent<GameController>();
        var gs = Match(gc, online: false);
        var d = new DebugCommands();
        d.LoadStates();
        // Row 1 is a valid edit placed before the bad row 2. Its territory must still hold 5
        // armies afterwards, which shows that names are checked before any row is applied.
        d.territoryStateSerializables[1].amountArmy = 40;
        d.territoryStateSerializables[2].owner = "zeca";
        Assert.False(d.SubmitChanges());
        Assert.True(log.Has("Wrong Name! zeca"));
        Assert.Equal(5, gs.territoryStates[1].amountArmy);
        // Offline, an attempted send logs the local mode message, so its absence shows that the
        // refusal came before the send.
        Assert.False(log.Has("local mode"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Online_the_list_goes_to_the_room_and_the_fake_answers_only_developer_runs(bool developer)
    {
        using var rig = new OnlineRig(developer: developer);
        var user = rig.Connect();
        rig.Server.Join(user, rig.Server.CreateRoom("R_4"));
        // Joining is asynchronous: the client has to see itself in the room before the list can be
        // sent to it.
        rig.Drive(() => rig.Connection.sfs!.LastJoinedRoom is not null, "the room");
        var gc = new SceneObject("GC").AddComponent<GameController>();
        Match(gc, online: true);
        var d = new DebugCommands();
        d.LoadStates();
        d.territoryStateSerializables[0].owner = "beto";
        // Submitting succeeds for both kinds of run, as the local edit is valid; the difference
        // shows up in what reaches the server.
        Assert.True(d.SubmitChanges());
        // The socket may be slow on a loaded machine: a developer's list is waited for.
        if (developer) rig.Drive(() => rig.Server.Requests.Any(r => r.Command == "DEBUG_stsl"), "the list at the server");
        // These extra steps give an unwanted request time to arrive, so that the empty list
        // checked for a player's run means something.
        rig.Settle(60);
        var sent = rig.Server.Requests.Where(r => r.Command == "DEBUG_stsl").ToList();
        if (!developer)
        {
            // Never sent from a player's run.
            Assert.Empty(sent);
            return;
        }
        var entry = Assert.Single(sent);
        Assert.Null(entry.RefusedBecause);
        var t = entry.Parameters!.GetArray("t")!;
        Assert.Equal(3, t.Size);
        var first = t.Objects().First();
        // Each entry carries the territory id, the owner's player id and the army count. Row 0 was
        // given to beto, so its owner is sent as 502, while its 3 armies are unchanged.
        Assert.Equal((Territory.LIST[2].id, 502, 3), (first.GetInt("t"), first.GetInt("o"), first.GetInt("a")));
    }

    [Fact]
    public void The_fake_refuses_the_list_without_its_developer_switch()
    {
        using var rig = new OnlineRig(developer: false);
        var user = rig.Connect();
        rig.Server.Join(user, rig.Server.CreateRoom("R_4"));
        rig.Drive(() => rig.Connection.sfs!.LastJoinedRoom is not null, "the room");
        World.SetMapType(MapType.CLASSIC);
        // Calls the connection directly instead of going through SubmitChanges, which sends
        // nothing in a player's run. The request therefore reaches the fake server and its own
        // refusal can be tested.
        rig.Connection.SendDebugTerritoryStates([new TerritoryState(Territory.LIST[1].id, new Player(501, "ana", VantorColor.LIST[0], true, 1, null, 0), 2)]);
        rig.Drive(() => rig.Server.Requests.Any(r => r.Command == "DEBUG_stsl"), "the request");
        Assert.NotNull(rig.Server.Requests.Single(r => r.Command == "DEBUG_stsl").RefusedBecause);
    }
}

/// <summary>
/// Exercises the same commands through real key presses and clicks on the panel, and checks that
/// the panel and the match scene's hook are absent outside developer runs.
/// </summary>
public class DebugCommandsPanelTests
{
    /// <summary>
    /// A click is queued as several input frames; stepping until none are pending makes sure the
    /// button has reacted before the caller checks anything.
    /// </summary>
    private static void Click(GameHost game, SceneObject target)
    {
        var backend = (Engine.Backends.HeadlessBackend)game.Host.Backend;
        backend.Click((RectTransform)target.Transform);
        while (backend.PendingInputFrames > 0) game.Step();
    }

    [Fact]
    public void F9_shows_the_rows_and_the_buttons_load_and_submit_them()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        World.SetMapType(MapType.CLASSIC);
        var gc = new SceneObject("GC").AddComponent<GameController>();
        var players = new List<Player> { new(501, "ana", VantorColor.LIST[0], true, 1, null, 0), new(502, "beto", VantorColor.LIST[1], false, 2, null, 0) };
        gc.gs = new GameState(players, [new(Territory.LIST[0].id, players[0], 3), new(Territory.LIST[1].id, players[1], 4)]);
        GameController.Instance = gc;
        var panel = Vantor.devtools.DebugCommandsPanel.Attach()!;
        game.Step();
        Assert.False(panel.Body!.ActiveSelf);
        ((Engine.Backends.HeadlessBackend)game.Host.Backend).PressKey(Vantor.devtools.DebugCommandsPanel.Key);
        game.Step(3);
        Assert.True(panel.Body.ActiveSelf);
        Click(game, SceneObject.Find("DebugLoad")!);
        Assert.Equal(2, panel.Rows!.ChildCount);
        // In a row, input field 0 holds the owner's name and field 1 the army count.
        panel.Rows.GetChild(1).SceneObject.GetComponentsInChildren<Engine.Ui.InputField>()[0].Text = "ana";
        panel.Rows.GetChild(1).SceneObject.GetComponentsInChildren<Engine.Ui.InputField>()[1].Text = "12";
        Click(game, SceneObject.Find("DebugSubmit")!);
        Assert.Equal(("ana", 12), (gc.gs.territoryStates[1].owner!.name, gc.gs.territoryStates[1].amountArmy));
        Assert.Equal("submitted", panel.Status!.Value);
        // An owner that matches no player makes the submit fail, and the status text must switch
        // from submitted to refused.
        panel.Rows.GetChild(0).SceneObject.GetComponentsInChildren<Engine.Ui.InputField>()[0].Text = "nobody";
        Click(game, SceneObject.Find("DebugSubmit")!);
        Assert.Equal("refused", panel.Status.Value);
    }

    [Fact]
    public void In_a_developers_match_the_focus_button_flies_the_camera_low_beside_two_territories()
    {
        using var game = new GameHost(developer: true);
        Boot.RegisterScenes(game.Host, new LaunchOptions { Developer = true });
        game.Host.Scenes.LoadScene(Vantor.Zolt.GameScene.Classic);
        game.Step();
        var gc = GameController.Instance!;
        var players = new List<Player> { new(1, "ana", VantorColor.LIST[0], true, 0, Objective.LIST[0], 0), new(2, "beto", VantorColor.LIST[1], false, 1, Objective.LIST[1], 0) };
        // Wildcards are left out and the rest alternate between the two players by index: even
        // positions go to ana, odd ones to beto. Both players so have territories across the map.
        var states = Territory.LIST.Where(t => !t.IsWildcard).Select((t, i) => new TerritoryState(t.id, players[i % 2], 2)).ToList();
        gc.gs = new GameState(players, states);
        gc.gameState = gc.gs;
        gc.SERVER = new Vantor.Tests.match.footer.OnlineFlag(false);
        // The focus button is tried after the draft has finished, with 2000 frames as the limit
        // for getting there.
        Assert.True(game.Host.StepUntil(() => gc.draftFinished, 2000));
        ((Engine.Backends.HeadlessBackend)game.Host.Backend).PressKey(Vantor.devtools.DebugCommandsPanel.Key);
        game.Step(3);
        Click(game, SceneObject.Find("DebugFocus")!);
        // The camera flies over many frames; the height and field of view below are compared after
        // it has had 150 to arrive.
        game.Step(150);
        var cam = CameraHandler.Instance!;
        Assert.False(cam.canClickMap);
        Assert.Equal(10, cam.rig.Position.Y, 2);
        Assert.Equal(30, cam.FieldOfView, 2);
        Assert.NotNull(cam.to1);
        // The two focused territories must be different ones, or there would be nothing to stand
        // beside.
        Assert.NotSame(cam.to1, cam.to2);
    }

    [Fact]
    public void Without_developer_there_is_no_panel()
    {
        using var game = new GameHost(developer: false);
        Assert.Null(Vantor.devtools.DebugCommandsPanel.Attach());
        // A player's boot leaves the match scene's hook to the tools empty.
        Boot.RegisterScenes(game.Host, new LaunchOptions());
        Assert.Null(DeveloperHooks.MatchScene);
    }
}
