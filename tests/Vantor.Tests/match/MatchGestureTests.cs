using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Tests.match.HumanTurnTests;
using static Vantor.Tests.match.MatchControlsTests;

namespace Vantor.Tests.match;

/// <summary>On my turn in a real match: one click acts once, on what the player clicked, and Escape closes the layer on top.</summary>
public sealed class MatchGestureTests : FreshWorldTest
{
    // Brazil and North Africa, as in the turn's save; the player is seat 0.
    private const int Origin = 29, Target = 33, Me = 0;

    private static HeadlessBackend Backend(Turn t) => (HeadlessBackend)t.F.Host.Backend;

    private static Vector2 Middle(Component c)
    {
        var k = ((RectTransform)c.Transform).GetWorldCorners();
        return new Vector2((k[0].X + k[2].X) / 2, (k[0].Y + k[2].Y) / 2);
    }

    /// <summary>The new armies put away and all of them placed on the origin: the attack is on.</summary>
    private static void ToAttack(Turn t)
    {
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        t.Click.Territory(Origin);
        t.Click.Click(Named<Button>(t.Footer.sliderPanel!, "Max"));
        t.Click.Click(Named<Button>(t.Footer.sliderPanel!, "Confirm"));
        Assert.Equal(MatchPhase.Attack, t.F.Gs.phase);
    }

    private static void Escape(Turn t, int settle = 60)
    {
        Backend(t).PressKey(KeyCode.Escape);
        t.F.Game.Step(settle);
    }

    [Fact]
    public void A_double_click_on_end_attack_ends_the_attack_only_and_the_move_phase_stays()
    {
        using var t = new Turn();
        ToAttack(t);
        // "Do not ask again" was chosen: the phase button ends the attack at once.
        t.Footer.dontShowEndAttackPopUp = true;
        var at = Middle(t.Footer.phaseButton!);
        Backend(t).DoubleClick(at);
        t.F.Game.Step(60);
        Assert.Equal(MatchPhase.Move, t.F.Gs.phase);
        Assert.True(t.F.Gs.IsMyTurn, "the second click of the double click ended the turn");

        // A click of its own, later, ends the turn.
        t.Click.Click(t.Footer.phaseButton!, settle: 0);
        Assert.False(t.F.Gs.IsMyTurn);
    }

    [Fact]
    public void The_click_that_confirms_the_end_of_the_attack_does_not_reach_the_territory_under_it()
    {
        using var t = new Turn();
        ToAttack(t);
        t.Click.Click(t.Footer.phaseButton!);
        var popup = t.Footer.endAttackPopUp!;
        Assert.True(popup.SceneObject.ActiveSelf);
        // The confirmation sits over a territory of mine that the move phase would select.
        var ok = Named<Button>(popup.Transform, "BtContinue");
        var box = (RectTransform)popup.Transform;
        float scale = box.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        box.AnchoredPosition += (t.CentreOf(Origin) - Middle(ok)) / scale;
        t.F.Game.Step();
        t.Click.Click(ok);
        Assert.Equal(MatchPhase.Move, t.F.Gs.phase);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Null(t.Gc.toOrigin);

        // The same point, clicked on its own, selects the territory.
        t.F.Game.Step(40);
        t.Click.Click(t.CentreOf(Origin));
        Assert.Equal(Origin, t.Gc.toOrigin?.territoryId);
    }

    /// <summary>Each layer of the match that a player opens, opened with the player's clicks; Escape must close it.</summary>
    public static TheoryData<string> Layers => new() { "settings", "leave", "help", "slider" };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Escape_closes_the_layer_of_the_match_on_top_and_the_match_goes_on(string layer)
    {
        using var t = new Turn();
        // The popups' templates, as the game's boot registers them.
        Boot.RegisterTemplates(t.F.Host);
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        var hud = t.Gc.canvasGame!.Transform;
        Func<bool> open;
        switch (layer)
        {
            case "settings":
                t.Click.Click(Named<Button>(hud, "BtSettings"));
                open = () => PopupManager.popupStack.Any(p => p.Exists() && p.ActiveSelf);
                break;
            case "leave":
                t.Click.Click(Named<Button>(hud, "BtSettings"));
                var top = PopupManager.popupStack.Peek();
                t.Click.Click(Named<Button>(top.Transform, "ButtonLeave"));
                open = () => t.Footer.abandonPopUp!.ActiveSelf;
                break;
            case "help":
                t.Click.Click(Named<Button>(hud, "BtTutorial"));
                var tutorial = SceneObject.FindFirstObjectByType<TutorialController>()!;
                open = () => tutorial.SceneObject.ActiveInHierarchy;
                break;
            default:
                t.Click.Territory(Origin);
                open = () => t.Footer.sliderActive;
                break;
        }
        Assert.True(open(), layer + " did not open");
        Escape(t);
        Assert.False(open(), "Escape left " + layer + " open");
        Assert.Equal(MatchPhase.Placement, t.F.Gs.phase);
        Assert.True(t.F.Gs.IsMyTurn);
        Assert.False(t.F.Host.QuitRequested);

        // Escape with nothing open changes nothing, and the board takes the next click.
        Escape(t);
        t.Click.Territory(Origin);
        Assert.True(t.Footer.sliderActive, "the first click after Escape was lost");
    }

    [Fact]
    public void Escape_does_not_cancel_the_move_a_conquest_must_make()
    {
        using var t = new Turn();
        ToAttack(t);
        t.Click.Territory(Origin);
        while (t.F.Gs.GetTS(Target)!.owner!.idVantor != Me) t.Click.Territory(Target);
        Assert.True(t.Footer.sliderActive);
        Escape(t);
        Assert.True(t.Footer.sliderActive, "the conquest's slider has no cancel");
    }
}
