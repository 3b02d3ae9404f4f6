using Engine;
using Quarnel;
using Vantor.Tests.rules;
using Vantor.Zolt;
using static Vantor.Tests.match.HumanTurnTests;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match.battle;

/// <summary>The soldiers view in a person's turn, played with clicks: the figures go when the attack ends.</summary>
public sealed class SoldiersLeaveTheBoardTests : FreshWorldTest
{
    private const int Me = 0;

    /// <summary>What of the soldiers is still on the board: shown models and flying spears.</summary>
    private static List<string> OnTheBoard(SoldierAnimationSystem soldiers)
    {
        var left = soldiers.Transform.Children
            .Where(h => h.SceneObject.ActiveSelf && h.LocalScale.X > 0.01f)
            .Select(h => h.SceneObject.Name).ToList();
        left.AddRange(SceneObject.FindObjectsByType<Transform>()
            .Where(t => t.Parent is null && t.SceneObject.Name.StartsWith("Pillum", StringComparison.Ordinal))
            .Select(t => t.SceneObject.Name));
        return left;
    }

    [Theory]
    // Brazil, North Africa, Argentina
    [InlineData(GameScene.Classic, 29, 33, 28, false)]
    [InlineData(GameScene.Classic, 29, 33, 28, true)]
    // Lugdunensis, Aquitania, Belgica: figures that throw spears
    [InlineData(GameScene.Roma, 2, 3, 1, false)]
    [InlineData(GameScene.Roma, 2, 3, 1, true)]
    // Fast mode turned on within the sequence: its battles show no figures, the sequence's stand until it ends.
    [InlineData(GameScene.Roma, 2, 3, 1, false, true)]
    [InlineData(GameScene.Classic, 29, 33, 28, true, true)]
    public void The_figures_leave_the_board_when_the_attack_ends_by_a_conquest_or_by_the_phase_end(string scene, int origin, int target, int friend, bool phaseEnd, bool fastAfter = false)
    {
        using var f = new GameSceneFixture(scene);
        RandomSources.Seed(11);
        LocalData.Set(LocalServer.KeySoldierAnimation, true);
        LocalData.Set(LocalServer.KeyNoAnimations, false);
        var gc = f.Controller;
        var server = LocalServer.Resume(gc, Start(origin, target, friend), new GameRandom(11))!;
        gc.SERVER = server;
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer?.isHuman == true, 2000), "the turn never reached me");
        f.Game.Step(120);
        var gs = f.Gs;
        var footer = gc.footer!;
        var click = new Pointer(f);
        var soldiers = SceneObject.FindFirstObjectByType<SoldierAnimationSystem>()!;
        click.Click(Named<Engine.Ui.Button>(gc.panelNewArmies!.Transform, "Button"));

        // Every army on the origin.
        click.Territory(origin);
        click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Max"));
        click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Confirm"));
        Assert.Equal(1, gs.phase);

        click.Territory(origin);
        // A strong target for the phase end, so the sequence is still open when the phase ends.
        int attacked = phaseEnd ? Territory.Get(origin)!.neighbours.Select(n => n.id).First(id => id != target && id != friend) : target;
        if (phaseEnd) server.GetTS(attacked)!.amountArmy = gs.GetTS(attacked)!.amountArmy = 40;
        click.Territory(attacked);
        Assert.True(f.Host.StepUntil(() => !soldiers.IsShowing && !gc.onHumanAttack, 2000));
        Assert.NotEmpty(OnTheBoard(soldiers));
        if (fastAfter && !GameController.FastMode) gc.ToggleFastMode();
        if (fastAfter && phaseEnd)
        {
            click.Territory(attacked);
            Assert.True(f.Host.StepUntil(() => !gc.onHumanAttack, 2000));
        }
        if (phaseEnd)
        {
            click.Click(footer.phaseButton!);
            click.Click(Named<Engine.Ui.Button>(footer.endAttackPopUp!.Transform, "BtContinue"));
            Assert.Equal(2, gs.phase);
        }
        else
        {
            for (int battles = 0; gs.GetTS(target)!.owner!.idVantor != Me; battles++)
            {
                Assert.True(battles < 30, "the target never fell");
                click.Territory(target);
                Assert.True(f.Host.StepUntil(() => !soldiers.IsShowing && !gc.onHumanAttack, 2000));
            }
            Assert.True(footer.sliderActive);
            f.Game.Step(120);
            click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Max"));
            click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Confirm"));
        }
        // Past the scale-out and any spear in flight.
        f.Game.Step(180);
        Assert.Empty(OnTheBoard(soldiers));
        Assert.Empty(f.Errors);
    }
}
