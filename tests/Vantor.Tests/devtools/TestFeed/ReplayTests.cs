/*
 * Exercises how the test scene records a game and plays it back. Lists passed to UpdateTS are
 * applied to the territories and stored as compound updates, AddTurnCounterOp stores turn entries,
 * and End switches to the replay, whose buttons undo or reapply entries. UpdatePlayers comes first
 * in these runs because an owner's colour follows from its place in the player list. The replay
 * flag and the compound counter are static, so they are not tied to one rig.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Test;
using Vantor.Simulate;
using static Vantor.Tests.devtools.TestSceneRig;

namespace Vantor.Tests.devtools;

public class ReplayTests
{
    /// <summary>
    /// The click is only queued by the backend, so the game is stepped until no input frame is
    /// pending; an assertion made earlier could read the state before the click.
    /// </summary>
    private static void Click(TestSceneRig rig, Engine.Ui.Button b)
    {
        var backend = (HeadlessBackend)rig.Game.Host.Backend;
        backend.Click((RectTransform)b.Transform);
        while (backend.PendingInputFrames > 0) rig.Game.Step();
    }

    [Fact]
    public void The_scene_start_shows_the_demonstration_players_and_owners()
    {
        using var rig = new TestSceneRig();
        Assert.Equal([1, 2, 3, 4, 5, 6], rig.Scene.players.Select(p => p.Id));
        Assert.Equal(6, rig.Scene.pIdToCell.Count);
        Assert.Equal("3", rig.Scene.pIdToCell[3].text!.Value);
        // Colours go by place in the list, counted from 0: player 3 is third and gets colors[2].
        Assert.Equal(TestScene.colors[2].color, rig.Scene.pIdToCell[3].image!.Color);
        Assert.Equal("1", rig.Armies(13));
        Assert.Equal(TestScene.colors[3].color, rig.View(14).acessFaceColor);
        Assert.Equal(20, rig.Scene.classicTerritories.Count);
        Assert.Equal(20, rig.Scene.romanTerritories.Count);
        Assert.DoesNotContain(rig.Scene.classicTerritories, rig.Scene.romanTerritories.Contains);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void States_become_owner_and_army_updates()
    {
        using var rig = new TestSceneRig();
        var s = rig.Scene;
        // Player 44 is fourth in this list, which is why territory 6 is later expected in
        // colors[3].
        s.UpdatePlayers(Players(1, 2, 300, 44));
        s.UpdateTS(States((1, 2, 5)));
        var first = (TerritoryOwnerUpdate)((CompoundUpdate)rig.Record[0]).operations.Single();
        // States takes owner, territory and troops. Nobody had claimed territory 2 in this run,
        // and its old owner reads 255.
        Assert.Equal((1, 255), (first.newColor, first.oldColor));
        Assert.Equal(5, first.deltaArmy);
        // Same owner: an army update, a zero delta included; a text that is no number counts 0.
        s.UpdateTS(States((1, 2, 5), (1, 2, 8)));
        // Each state is measured against the one before it in the same list: 5 to 5 gives 0, then
        // 5 to 8 gives 3.
        Assert.Equal([0, 3], ((CompoundUpdate)rig.Record[1]).operations.Cast<TerritoryArmyUpdate>().Select(o => o.deltaArmy));
        rig.View(2).SetTroopCountTxt("x");
        s.UpdateTS(States((2, 2, 3), (1, 99, 7)));
        // Territory 99 adds no operation, hence Single. The unreadable text counts as 0, so the
        // delta is 3 - 0 = 3 and not 3 - 8 = -5.
        var taken = (TerritoryOwnerUpdate)((CompoundUpdate)rig.Record[2]).operations.Single();
        Assert.Equal((2, 1, 3), (taken.newColor, taken.oldColor, taken.deltaArmy));
        Assert.Equal("3", rig.Armies(2));
        // 300 and 44 share their low 8 bits and are two owners.
        s.UpdateTS(States((300, 6, 1)));
        s.UpdateTS(States((44, 6, 1)));
        Assert.IsType<TerritoryOwnerUpdate>(((CompoundUpdate)rig.Record[4]).operations.Single());
        Assert.Equal(TestScene.colors[3].color, rig.View(6).acessFaceColor);
        // An empty list records nothing but starts a new compound for the next.
        int count = TestScene.internalCount;
        s.UpdateTS([]);
        Assert.Equal(count + 1, TestScene.internalCount);
        s.UpdateTS(States((1, 7, 1)));
        // Five compounds came before and this one makes six; the empty list added none.
        Assert.Equal(6, rig.Record.Count);
        // An owner in no list paints grey.
        s.UpdateTS(States((9, 8, 1)));
        Assert.Equal(new Engine.Color(0.5f, 0.5f, 0.5f, 1), rig.View(8).acessFaceColor);
    }

    /// <summary>
    /// Leaves eight entries, 0 to 7: states, turn 1, states, states, turn 2, states, turn 7,
    /// states. The positions expected in centerTxt rest on this numbering, so a call added here
    /// shifts them.
    /// </summary>
    private static TestSceneRig Played()
    {
        var rig = new TestSceneRig();
        var s = rig.Scene;
        s.UpdatePlayers(Players(1, 2));
        s.UpdateTS(States((1, 1, 3), (2, 2, 3)));
        s.AddTurnCounterOp(1);
        s.UpdateTS(States((1, 2, 1)));
        s.UpdateTS(States((1, 1, 5)));
        s.AddTurnCounterOp(2);
        s.UpdateTS(States((2, 1, 2)));
        s.AddTurnCounterOp(7);
        s.UpdateTS(States((2, 2, 9)));
        s.End();
        rig.Game.Step();
        return rig;
    }

    [Fact]
    public void The_buttons_step_through_the_record_and_back_to_entry_0()
    {
        using var rig = Played();
        var r = rig.Replay;
        Assert.True(RecordTrackUI.IS_MEMORY_MODE_ON);
        Assert.Equal("[7]", r.centerTxt!.Value);
        Click(rig, r.goBackBtn!);
        Assert.Equal("[6]", r.centerTxt.Value);
        // Only entry 7 has been undone; the turn entry at 6 still stands, so its number stays on
        // show.
        Assert.Equal("7", rig.Scene.turnCounterTxt!.Value);
        Click(rig, r.goBackBtn!);
        // Undoing turn 7 shows 6, whatever showed before.
        Assert.Equal("6", rig.Scene.turnCounterTxt.Value);
        Assert.Equal("[5]", r.centerTxt.Value);
        Assert.Equal(TestScene.colors[1].color, rig.View(1).acessFaceColor);
        Click(rig, r.goForwardBtn!);
        Assert.Equal("[6]", r.centerTxt.Value);
        Click(rig, r.goVeryBackBtn!);
        // Down to and including the previous turn entry.
        Assert.Equal("[3]", r.centerTxt.Value);
        Assert.Equal("1", rig.Scene.turnCounterTxt.Value);
        Click(rig, r.goVeryBackBtn!);
        Assert.Equal("[0]", r.centerTxt.Value);
        Assert.Equal("3", rig.Armies(2));
        // Entry 0 is the floor: further steps back leave it applied, so the armies it set remain.
        Click(rig, r.goVeryBackBtn!);
        Click(rig, r.goBackBtn!);
        Assert.Equal("[0]", r.centerTxt.Value);
        // The jump passes the turn entry right next to it at 1 and ends on the following one at 4,
        // then on 6, and last on the final entry, 7.
        Click(rig, r.goVeryForwardBtn!);
        Assert.Equal("[4]", r.centerTxt.Value);
        Click(rig, r.goVeryForwardBtn!);
        Assert.Equal("[6]", r.centerTxt.Value);
        Click(rig, r.goVeryForwardBtn!);
        Assert.Equal("[7]", r.centerTxt.Value);
        Assert.Equal("9", rig.Armies(2));
        Click(rig, r.goForwardBtn!);
        Assert.Equal("[7]", r.centerTxt.Value);
        Click(rig, r.goToBeggining!);
        Assert.Equal("[0]", r.centerTxt.Value);
        Assert.Equal(("3", "3"), (rig.Armies(1), rig.Armies(2)));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Territories_blink_only_while_the_replay_shows()
    {
        using var rig = new TestSceneRig();
        rig.Scene.UpdatePlayers(Players(1));
        rig.Scene.UpdateTS(States((1, 3, 2)));
        Assert.False(RecordTrackUI.IS_MEMORY_MODE_ON);
        // While recording, a change of owner is applied without a blink; the same territory blinks
        // once an entry is undone in the replay.
        Assert.False(rig.View(3).runningBlink);
        rig.Scene.AddTurnCounterOp(1);
        rig.Scene.UpdateTS(States((1, 3, 5)));
        rig.Scene.End();
        Assert.True(RecordTrackUI.IS_MEMORY_MODE_ON);
        Click(rig, rig.Replay.goBackBtn!);
        Assert.True(rig.View(3).runningBlink);
        // A new player list ends the replay and empties the record, so a new recording starts from
        // nothing.
        rig.Scene.UpdatePlayers(Players(1));
        Assert.False(RecordTrackUI.IS_MEMORY_MODE_ON);
        Assert.Empty(rig.Record);
    }

    [Fact]
    public void A_compound_of_120_operations_is_undone_whole()
    {
        using var rig = new TestSceneRig();
        var s = rig.Scene;
        s.UpdatePlayers(Players(1, 2));
        s.UpdateTS(States((1, 1, 1)));
        var many = new List<(int, int, int)>();
        // All 120 states hit territory 1 with owners 1 and 2 in turn and troops from 2 to 121. One
        // click back must undo them all and return to owner 1 with 1 army.
        for (int i = 0; i < 120; i++) many.Add((i % 2 + 1, 1, i + 2));
        s.UpdateTS(States(many.ToArray()));
        Assert.Equal(120, ((CompoundUpdate)rig.Record[1]).operations.Count);
        Assert.Equal("121", rig.Armies(1));
        s.End();
        Click(rig, rig.Replay.goBackBtn!);
        Assert.Equal("1", rig.Armies(1));
        Assert.Equal(TestScene.colors[0].color, rig.View(1).acessFaceColor);
        Assert.Equal("[0]", rig.Replay.centerTxt!.Value);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Cells_follow_the_player_list_and_eliminations()
    {
        using var rig = new TestSceneRig();
        var s = rig.Scene;
        using var log = new TraceCapture();
        s.UpdatePlayers(Players(4, 5, 4, 6));
        // Reading stops at the repeated id: the second 4 is logged, and player 6 after it gets no
        // cell.
        Assert.Equal([4, 5], s.pIdToCell.Keys.Order());
        Assert.True(log.Has("Repeated player id 4"));
        s.UpdatePlayers(Players(7, 8));
        rig.Game.Step();
        // Counting the active children shows that the cells of the earlier list have left the
        // screen, not just the dictionary.
        Assert.Equal(2, s.uiCell!.Transform.Parent!.Children.Count(c => c.SceneObject.ActiveSelf));
        s.PEliminated(7);
        // The second call finds no cell and must only log that.
        s.PEliminated(7);
        rig.Game.Step();
        Assert.Equal([8], s.pIdToCell.Keys);
        Assert.True(log.Has("No cell for player 7"));
        Assert.Equal(1, s.uiCell.Transform.Parent!.Children.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_record_size_is_its_json_length()
    {
        using var rig = Played();
        long length = rig.Scene.memory.JsonLength();
        // The bounds are loose; the firmer check is that one more turn entry makes the JSON
        // longer.
        Assert.InRange(length, 200, 4000);
        rig.Scene.AddTurnCounterOp(9);
        Assert.True(rig.Scene.memory.JsonLength() > length);
        Assert.Contains("Byte", rig.Scene.memory.GetMemorySizeAprox());
    }
}
