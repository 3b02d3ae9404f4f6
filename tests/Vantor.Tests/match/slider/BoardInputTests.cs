/*
 * Checks how taps on the board change the selection, the offered territories, the arrows, the
 * slider and the requests in each phase, and how views rise and sink along the way. The table test
 * replays earlier taps on a new InputFixture, makes one more and compares the whole state as a
 * single line from Describe. The other tests call OnClick directly where they must look in the
 * middle of an animation, because the fixture's Tap runs frames of its own. Heights are compared
 * with each view's raisePosY and idlePosY once enough frames have passed.
 */
using System.Numerics;
using Engine.Board;
using Vantor.Zolt;
using static Vantor.Tests.match.slider.InputFixture;

namespace Vantor.Tests.match.slider;

public class BoardInputTests : FreshWorldTest
{
    /// <summary>
    /// The number after the last dot is what Describe prints as the tip, so "GameClassic.Text.5"
    /// shows as tip=5.
    /// </summary>
    private static readonly string[] TipKeys =
        ["GameClassic.Text.3", "GameClassic.Text.4", "GameClassic.Text.5", "GameClassic.Text.6", "GameClassic.Text.7"];

    /// <summary>The selection, the offers, the arrows, the slider, the requests, the alert and the tip, in one line.</summary>
    private static string Describe(InputFixture f)
    {
        // Null lists and unset selections print as "-", which keeps them apart from an empty list,
        // printed as nothing. The tip is found by comparing the footer's text with each key's
        // translation, so it needs the LanguageManager that the fixture creates.
        var gc = f.Controller;
        static string Ids(List<TerritoryObject>? views) => views is null ? "-" : string.Join(",", views.Select(v => v.territoryId));
        string tip = TipKeys.FirstOrDefault(k => LanguageManager.TextById(k) == f.Footer.tipText)?.Split('.')[^1] ?? "-";
        return $"o={gc.toOrigin?.territoryId.ToString() ?? "-"} t={gc.toTarget?.territoryId.ToString() ?? "-"} " +
               $"atk={Ids(gc.neighboursToAttack)} mov={Ids(gc.neighboursToMove)} arrows={f.ActiveArrows} slider={f.Chosen} " +
               $"req={string.Join(";", gc.Requests)} alert={f.Alert.SceneObject.ActiveSelf} tip={tip}";
    }

    /// <summary>
    /// Each row gives the phase, the taps made before, the tap under test and the resulting state.
    /// In a move, tapping the target adds one and tapping the origin takes one off: Brazil, Peru,
    /// Peru, Brazil goes from closed to 1, 2 and back to 1. In an attack, another territory of mine
    /// leaves the selection alone, while an enemy out of reach or the ally's territory clears it.
    /// Island, with 0 movable armies, and Oceania2, with no entry in moveArmy, are both refused as
    /// move origins.
    /// </summary>
    [Theory]
    // phase 0: place armies
    [InlineData(0, new int[0], Brazil, "o=29 t=- atk=- mov=- arrows=0 slider=1 req= alert=False tip=-")]
    [InlineData(0, new[] { Brazil }, Brazil, "o=29 t=- atk=- mov=- arrows=0 slider=2 req= alert=False tip=-")]
    [InlineData(0, new[] { Brazil }, Argentina, "o=28 t=- atk=- mov=- arrows=0 slider=1 req= alert=False tip=-")]
    [InlineData(0, new int[0], NorthAfrica, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=-")]
    // phase 1: attack
    [InlineData(1, new int[0], Brazil, "o=29 t=- atk=33,31 mov=- arrows=2 slider=- req= alert=False tip=3")]
    [InlineData(1, new int[0], Lone, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=True tip=-")]
    [InlineData(1, new int[0], Island, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=-")]
    [InlineData(1, new[] { Brazil }, NorthAfrica, "o=29 t=33 atk=33 mov=- arrows=0 slider=- req=attack 29 33 alert=False tip=3")]
    [InlineData(1, new[] { Brazil }, Brazil, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=4")]
    [InlineData(1, new[] { Brazil }, Alaska, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=5")]
    [InlineData(1, new[] { Brazil }, Peru, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=5")]
    [InlineData(1, new[] { Brazil }, Argentina, "o=29 t=- atk=33,31 mov=- arrows=2 slider=- req= alert=False tip=3")]
    [InlineData(1, new[] { Brazil, Alaska }, 41, "o=41 t=- atk=20 mov=- arrows=1 slider=- req= alert=False tip=3")]
    // phase 2: move
    [InlineData(2, new int[0], Brazil, "o=29 t=- atk=- mov=28,30 arrows=2 slider=- req= alert=False tip=7")]
    [InlineData(2, new int[0], Island, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=-")]
    [InlineData(2, new int[0], Oceania2, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=-")]
    [InlineData(2, new[] { Brazil }, Peru, "o=29 t=30 atk=- mov=30 arrows=0 slider=1 req= alert=False tip=7")]
    [InlineData(2, new[] { Brazil }, Brazil, "o=- t=- atk=- mov=- arrows=0 slider=- req= alert=False tip=6")]
    [InlineData(2, new[] { Brazil, Peru }, Peru, "o=29 t=30 atk=- mov=30 arrows=0 slider=2 req= alert=False tip=7")]
    [InlineData(2, new[] { Brazil, Peru, Peru }, Brazil, "o=29 t=30 atk=- mov=30 arrows=0 slider=1 req= alert=False tip=7")]
    [InlineData(2, new[] { Brazil }, Island, "o=29 t=- atk=- mov=28,30 arrows=2 slider=- req= alert=False tip=7")]
    [InlineData(2, new[] { Brazil, Peru }, Argentina, "o=29 t=30 atk=- mov=30 arrows=0 slider=1 req= alert=False tip=7")]
    public void A_tap_moves_the_selection_as_the_phase_table_says(int phase, int[] before, int tap, string expected)
    {
        using var f = new InputFixture(phase);
        foreach (int id in before) f.Tap(id);
        f.Tap(tap);
        Assert.Equal(expected, Describe(f));
    }

    /// <summary>
    /// Uses OnClick because Tap would run 15 frames, the whole quarter second of growth.
    /// </summary>
    [Fact]
    public void An_attack_arrow_grows_from_the_origin_badge_to_the_target_badge_in_a_quarter_second()
    {
        using var f = new InputFixture(1);
        f.View(Brazil).OnClick();
        // The first child is the arrow to North Africa, since 33 comes first among Brazil's offers
        // (33,31).
        var line = f.Controller.attackArrowParent!.Transform.GetChild(0).SceneObject.GetComponent<BoardLine>()!;
        Vector3 from = f.View(Brazil).GetTroopCountTxtTransform()!.Position;
        Vector3 to = f.View(NorthAfrica).GetTroopCountTxtTransform()!.Position;
        // Seven of about 15 frames: the tip must have left the origin and not yet arrived, with
        // 0.01 of margin at both ends.
        f.Step(7);
        Assert.InRange(line.Points[1].X, MathF.Min(from.X, to.X) + 0.01f, MathF.Max(from.X, to.X) - 0.01f);
        // After 22 frames in all the arrow is full length. Both ends take X and Z from the badges
        // but lie at the fixed height 1.4.
        f.Step(15);
        Assert.Equal(new Vector3(from.X, 1.4f, from.Z), line.Points[0]);
        Assert.Equal(to.X, line.Points[1].X, 3);
        Assert.Equal(1.4f, line.Points[1].Y, 3);
        Assert.Equal(to.Z, line.Points[1].Z, 3);
    }

    /// <summary>
    /// The whole continent is raised first, as in a bonus placement, so that lowering any of its
    /// territories would show.
    /// </summary>
    [Fact]
    public void Clearing_during_a_bonus_placement_keeps_the_continent_up_unless_everything_is_reset()
    {
        using var f = new InputFixture(0);
        f.Controller.isBonusArmy = true;
        var continent = f.Board.MapController.GetContinentTerritories(f.View(Brazil));
        f.Controller.StartRoutine(f.Board.MapController.RaiseContinent(continent[0].continentID));
        f.Step(60);
        f.Tap(Brazil);
        f.Tap(Argentina);
        // Both stay raised: the old one keeps half its owner's colour as border, the new one is white.
        Assert.All(continent, v => Assert.Equal(v.raisePosY, v.Transform.LocalPosition.Y, 3));
        Assert.Equal(GameController.HalfOwnerColor(f.View(Brazil)), f.View(Brazil).acessBorderColor);
        Assert.Equal(Engine.Color.White, f.View(Argentina).acessBorderColor);

        // With false, the origin is dropped while the continent and overlay stay up; with true,
        // the same call lowers everything although isBonusArmy is still set.
        f.Controller.CleanMap(false);
        f.Step(30);
        Assert.All(continent, v => Assert.Equal(v.raisePosY, v.Transform.LocalPosition.Y, 3));
        Assert.True(f.Board.MapController.OverlayAlpha > 0.4f);
        Assert.Null(f.Controller.toOrigin);

        f.Controller.CleanMap(true);
        f.Step(30);
        Assert.All(continent, v => Assert.Equal(v.idlePosY, v.Transform.LocalPosition.Y, 3));
        Assert.True(f.Board.MapController.OverlayAlpha < 0.01f);
    }

    /// <summary>
    /// Two frames after the first click the territory is still on its way up, so the second click
    /// must not deselect it. After 15 more frames it has arrived, and the same click clears the
    /// origin.
    /// </summary>
    [Fact]
    public void A_second_tap_on_an_attack_origin_still_rising_is_ignored()
    {
        using var f = new InputFixture(1);
        f.View(Brazil).OnClick();
        f.Step(2);
        f.View(Brazil).OnClick();
        Assert.Same(f.View(Brazil), f.Controller.toOrigin);
        f.Step(15);
        f.View(Brazil).OnClick();
        Assert.Null(f.Controller.toOrigin);
    }

    /// <summary>
    /// Colombia and North Africa are both offered and raised at first. Once North Africa is chosen,
    /// only it and the origin stay up, and the list holds a single request.
    /// </summary>
    [Fact]
    public void Choosing_an_attack_target_lowers_the_other_offers_and_asks_once()
    {
        using var f = new InputFixture(1);
        f.Tap(Brazil);
        Assert.Equal(f.View(Colombia).raisePosY, f.View(Colombia).Transform.LocalPosition.Y, 3);
        f.Tap(NorthAfrica);
        Assert.Equal(f.View(Colombia).idlePosY, f.View(Colombia).Transform.LocalPosition.Y, 3);
        Assert.Equal(f.View(NorthAfrica).raisePosY, f.View(NorthAfrica).Transform.LocalPosition.Y, 3);
        Assert.Equal(f.View(Brazil).raisePosY, f.View(Brazil).Transform.LocalPosition.Y, 3);
        Assert.Equal(["attack 29 33"], f.Controller.Requests);
    }
}
