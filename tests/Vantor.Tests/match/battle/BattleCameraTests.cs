/*
 * Plays one losing human attack through the game scene with simulated mouse input and compares the
 * camera's pose before and after. The save is altered before the server resumes from it, then the
 * armies are placed so that the attack phase opens. Only then is the view zoomed and dragged and
 * its pose recorded, because the camera must return to that view and not to a default one. The
 * attack itself is two clicks, on the origin and then on the target.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Quarnel;
using Vantor.Zolt;
using static Vantor.Tests.match.HumanTurnTests;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match.battle;

/// <summary>The camera round a person's attack in the game scene: the focus on the pair, then back.</summary>
public sealed class BattleCameraTests : FreshWorldTest
{
    private record struct Pose(Vector3 Position, float Heading, float Tilt, float FieldOfView)
    {
        public static Pose Of(CameraHandler c) => new(c.rig.Position, c.rig.Heading, c.rig.Tilt, c.rig.FieldOfView);
    }

    [Theory]
    // Brazil against North Africa, Argentina the friend
    [InlineData(GameScene.Classic, 29, 33, 28)]
    // Lugdunensis against Aquitania, Belgica the friend
    [InlineData(GameScene.Roma, 2, 3, 1)]
    public void A_failed_attack_flies_the_camera_back_to_the_view_the_player_had_before_it(string scene, int origin, int target, int friend)
    {
        using var f = new GameSceneFixture(scene);
        RandomSources.Seed(5);
        var gc = f.Controller;
        var save = Start(origin, target, friend);
        // One attack die against three: the attack fails and the origin is left with one army.
        save.troopsInTerritory[Array.IndexOf(save.territoryId, origin)] = 2;
        // Nine armies let the defender throw its full three dice, and they cannot all fall to a
        // single attack die.
        save.troopsInTerritory[Array.IndexOf(save.territoryId, target)] = 9;
        var server = LocalServer.Resume(gc, save, new GameRandom(5))!;
        gc.SERVER = server;
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer?.isHuman == true, 2000), "the turn never reached me");
        f.Game.Step(120);
        var click = new Pointer(f);
        var footer = gc.footer!;
        click.Click(Named<Engine.Ui.Button>(gc.panelNewArmies!.Transform, "Button"));
        // The new armies all go to the friend, by Max and Confirm, so the origin keeps its two
        // armies and still attacks with one die.
        click.Territory(friend);
        click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Max"));
        click.Click(Named<Engine.Ui.Button>(footer.sliderPanel!, "Confirm"));
        Assert.Equal(MatchPhase.Attack, f.Gs.phase);
        var cam = CameraHandler.Instance!;
        f.Game.Step(90);

        // The player's own view: zoomed in by the wheel and dragged aside.
        var backend = (HeadlessBackend)f.Host.Backend;
        // Starting from the middle of the screen keeps the wheel and the drag on the board.
        var middle = new Vector2(f.Host.Screen.Width / 2f, f.Host.Screen.Height / 2f);
        backend.MoveMouse(middle);
        backend.Scroll(new Vector2(0, 3));
        backend.Drag(middle, middle + new Vector2(-120, 40), 8);
        while (backend.PendingInputFrames > 0) f.Game.Step();
        // Lets the zoom and the drag settle; a pose taken while the camera still moved would not
        // be the one it returns to.
        f.Game.Step(90);
        var before = Pose.Of(cam);
        // A smaller field of view means closer. Without this check an ignored wheel would leave a
        // default view, and the comparison at the end would prove little.
        Assert.True(before.FieldOfView < cam.ZoomBounds.Y - 5, "the wheel should have zoomed in");

        click.Territory(origin);
        click.Territory(target);
        // The attack turned the camera onto the pair.
        Assert.Equal(target, cam.tsTarget?.territory?.id);
        // All four flags must be clear together, since the attack, the camera's way back and the
        // lock on user control can end on different frames.
        Assert.True(f.Host.StepUntil(() => !cam.blockUserControl && !cam.isAttacking && !cam.resetingCamera && !gc.onHumanAttack, 1200),
            "the camera never came back from the attack");
        f.Game.Step(5);
        // The origin had two armies and lost the one that attacked.
        Assert.Equal(1, f.Gs.GetTS(origin)!.amountArmy);
        // The scene and the server must agree on the target's owner, and the next check makes sure
        // that it is not the player.
        Assert.Equal(f.Gs.GetTS(target)!.owner!.idVantor, server.GetTS(target)!.owner!.idVantor);
        Assert.NotEqual(f.Gs.thisPlayer!.idVantor, f.Gs.GetTS(target)!.owner!.idVantor);

        var after = Pose.Of(cam);
        Assert.Equal(before.Position.X, after.Position.X, 2);
        Assert.Equal(before.Position.Y, after.Position.Y, 2);
        Assert.Equal(before.Position.Z, after.Position.Z, 2);
        Assert.Equal(0, MathF.Abs(Delta(before.Heading, after.Heading)), 1);
        Assert.Equal(0, after.Tilt, 1);
        Assert.Equal(before.FieldOfView, after.FieldOfView, 2);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Signed difference in degrees, wrapped to -180 up to 180, so headings on either side of north
    /// compare as close: 359 and 1 give (358 + 540) % 360 - 180 = -2. Adding 540 keeps the left
    /// side of the second remainder positive for negative differences.
    /// </summary>
    private static float Delta(float a, float b) => ((a - b) % 360 + 540) % 360 - 180;
}
