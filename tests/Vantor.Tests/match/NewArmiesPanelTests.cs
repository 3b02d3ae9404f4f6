/*
 * Checks when the new-armies panel may show in a two-human classic match whose first-turn notice
 * stays open. Armies are placed by calling the controller, not by clicks, so turns can pass while
 * the notice is up. The theory closes the notice after both seats have placed, with or without
 * armies left in hand; the other test wins the match in mid-placement.
 */
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match;

/// <summary>The new-armies panel of a turn that opens while the first-turn notice is still up.</summary>
public sealed class NewArmiesPanelTests : FreshWorldTest
{
    /// <summary>Spends every pool of the player on turn on one of the player's territories, a pool at a time.</summary>
    private static void PlaceAll(GameController gc, GameState gs)
    {
        var me = gs.currentPlayer!;
        // The pools are read afresh each round, and a null list or one with nothing above zero
        // ends the loop. The guard of 20 keeps a request that changes nothing from looping
        // forever.
        for (int guard = 0; guard < 20 && gs.turnArmy is { } pools && pools.Any(a => a > 0); guard++)
        {
            int i = pools.FindIndex(a => a > 0);
            var mine = me.GetTerritories(gs.territoryStates);
            // Apart from the free pool, a pool's index is a continent id: three armies at index 2
            // go to a territory of continent 2, or to the first one owned if none matches.
            var at = i == GameState.FreePoolIndex ? mine[0] : mine.FirstOrDefault(s => s.territory!.continent?.id == i) ?? mine[0];
            gc.FortyfyRequest(at.territory!.id, pools[i]);
        }
    }

    private static void PlaceAllAndStep(GameSceneFixture f)
    {
        PlaceAll(f.Controller, f.Gs);
        f.Game.Step(5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turns_that_passed_behind_the_open_notice_show_no_panel_and_the_turn_on_hand_shows_its_own(bool placedBeforeClosing)
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        f.StartSeats(2, 5, humans: 2);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer is not null, 3000), "the match never started");
        f.Game.Step(30);
        var gs = f.Gs;
        var notice = gc.panelFortifyTurn!;
        var panel = gc.panelNewArmies!;
        Assert.True(notice.isVisible);
        Assert.False(panel.SceneObject.ActiveSelf);

        // Both seats place their first armies with the notice left open: the turn comes back to the first.
        var first = gs.currentPlayer;
        PlaceAllAndStep(f);
        Assert.NotSame(first, gs.currentPlayer);
        PlaceAllAndStep(f);
        Assert.Same(first, gs.currentPlayer);
        // Summed before any further placement empties the pools, as the panel's text is compared
        // with it at the end.
        int sum = gs.turnArmy!.Sum();
        Assert.True(sum > 0);
        if (placedBeforeClosing)
        {
            // Unlike the first two placements, this one keeps the turn and moves it on to phase 1.
            PlaceAllAndStep(f);
            Assert.Equal(1, gs.phase);
        }
        f.Game.Step(10);
        Assert.False(panel.SceneObject.ActiveSelf);

        notice.Hide();
        f.Game.Step(60);
        if (placedBeforeClosing)
        {
            // Nothing is left to place: no panel over the attack.
            Assert.False(panel.SceneObject.ActiveSelf);
            return;
        }
        Assert.True(panel.SceneObject.ActiveSelf);
        // The space after the number matters: a sum of 3 must not match a text that begins with
        // 30.
        Assert.StartsWith(sum + " ", panel.troopsSumText!.Value);
    }

    [Fact]
    public void A_win_in_the_middle_of_a_placement_takes_the_turns_notices_down_for_good()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        f.StartSeats(2, 5, humans: 2);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer is not null, 3000), "the match never started");
        f.Game.Step(30);
        var notice = gc.panelFortifyTurn!;
        var panel = gc.panelNewArmies!;
        // Shown by hand, since the open notice holds the panel back and the test needs both up
        // when the win arrives.
        panel.Show();
        f.Game.Step(60);
        Assert.True(notice.isVisible && panel.SceneObject.ActiveSelf);

        var me = f.Gs.currentPlayer!;
        var own = me.GetTerritories(f.Gs.territoryStates)[0];
        // The response is handed straight to the controller, with one army more on an owned
        // territory and the player's own objective id, which brings up the winner banner without
        // playing the match out.
        gc.FortifyResponse(own.territory!.id, own.amountArmy + 1, me.objective?.id ?? 0);
        f.Game.Step(30);
        Assert.False(panel.SceneObject.ActiveSelf, "the new armies stand behind the winner banner");
        Assert.False(notice.SceneObject.ActiveSelf, "the first-turn notice stands behind the winner banner");
        Assert.False(notice.isVisible);
        Assert.True(gc.footer!.panelObjectiveWinner!.SceneObject.ActiveSelf);
    }
}
