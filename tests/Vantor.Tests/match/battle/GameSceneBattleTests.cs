/*
 * Checks the attack arrows, the alert ring and the animation setting inside loaded game scenes,
 * where the other battle tests build the pieces alone. Each test opens a scene fixture, sets the
 * state a piece reacts to, steps the game and reads the result. Two of them end by requiring that
 * the fixture logged no errors.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match.battle;

/// <summary>The battle pieces as the real game scenes hold them.</summary>
public sealed class GameSceneBattleTests : FreshWorldTest
{
    [Theory]
    [InlineData(GameScene.Classic)]
    [InlineData(GameScene.Roma)]
    public void The_attack_arrows_scroll_their_dashes(string scene)
    {
        using var f = new GameSceneFixture(scene);
        var lines = f.Controller.attackArrowParent!.GetComponentsInChildren<BoardLine>(true);
        Assert.NotEmpty(lines);
        var arrow = lines[0];
        arrow.SceneObject.SetActive(true);
        f.Game.Step(2);
        Assert.NotNull(arrow.GetComponent<arrowAttackAnim>());
        Assert.True(arrow.DashLength > 0);
        Assert.True(arrow.ScrollSpeed < 0, "the dashes run from the origin toward the head");
    }

    [Fact]
    public void The_alert_ring_opens_around_the_attacked_territory_while_the_dice_roll_and_closes_after()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        f.StartBots(3, 4);
        // The ring takes its colour from the player on turn, so the draft must be over and a
        // current player set before the roll is faked.
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer is not null, 2000));
        var alert = SceneObject.FindFirstObjectByType<BattleAlert>()!;
        var ring = alert.ring!;
        var dice = alert.dice!;
        Assert.False(ring.SceneObject.ActiveSelf);

        var target = SceneObject.FindObjectsByType<TerritoryObject>()[5];
        GameController.attackingNeighbour = target.centerPosition;
        // Setting the flag by hand stands for a roll without throwing any dice. The attacked
        // position is set first, so the ring already has its place when the flag is seen.
        dice._rollingDices = true;
        f.Game.Step();
        // The player is read one step into the roll, because the bots' match goes on and the turn
        // could pass during the 59 steps that let the ring open.
        var attacker = f.Gs.currentPlayer!;
        f.Game.Step(59);
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(ring.size.X, ring.Transform.LocalScale.X, 2);
        // The attacker's colour in every other segment.
        Assert.Equal(attacker.zoltColor!.color, ring.fuses[1].Color);
        Assert.NotEqual(ring.fuses[0].Color, ring.fuses[1].Color);
        Vector3 s = Camera.Main!.WorldToScreenPoint(target.centerPosition);
        // The anchored position is in canvas units; multiplying by the scale factor gives screen
        // pixels, to be compared with the projected territory. They must agree to within one
        // pixel.
        var at = ring.SceneObject.RectTransform!.AnchoredPosition * alert.canvas!.ScaleFactor;
        Assert.True(Vector2.Distance(new Vector2(s.X, s.Y), at) < 1, $"ring at {at}, territory at {s}");

        dice._rollingDices = false;
        f.Game.Step(60);
        Assert.False(alert.IsShown);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_offline_settings_button_opens_the_battle_view_setting()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        Boot.RegisterTemplates(f.Host);
        Assert.True(f.Controller.footer.Exists());
        // No choice may be stored yet, or the check that the dice are selected on a first run
        // would prove nothing.
        Assert.False(LocalData.HasKey(LocalServer.KeySoldierAnimation));

        f.Controller.footer!.OnClickSettings();
        f.Game.Step(40);
        var setting = SceneObject.FindFirstObjectByType<AnimationsToggle>();
        Assert.True(setting.Exists());
        Assert.NotNull(setting!.SceneObject.GetComponentInParent<ZoltPopupSettings>());
        // The popup is a copy of its template: its toggles must act on the copy. First run: the dice.
        Assert.True(setting.tDados!.IsOn);

        // One toggle must write both keys: the soldiers on and "no animations" off.
        setting.tGuerreiros!.IsOn = true;
        f.Game.Step();
        Assert.True(LocalData.storage[LocalServer.KeySoldierAnimation] is true);
        Assert.True(LocalData.storage[LocalServer.KeyNoAnimations] is false);
        Assert.Empty(f.Errors);
    }
}
