/*
 * Drives the match controller through card draws and new turns, and watches the card glow, the
 * drawn-card badge, the hand count and the objective glow. The card tests run on a HudFixture and
 * call CardsResponse and UpdateVisualCards directly, while the objective test plays the classic
 * scene with bots until the draft is over. Pulsing is judged by AlphaOver, which advances the
 * frames itself and samples the alpha on the way.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.rules;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>The glows of the cards and objective buttons, the "+1" of a drawn card and the hand count, as the match screen builds them.</summary>
public class CardGlowTests : FreshWorldTest
{
    // The lowest and highest alpha an image shows over some seconds of frames.
    private static (float Min, float Max) AlphaOver(Image img, Action<float> seconds, float total)
    {
        // The bounds start reversed, so the first sample with an alpha between 0 and 1 sets both.
        // A total of 2 takes about twenty samples, 0.1 seconds apart.
        float min = 1, max = 0;
        for (float t = 0; t < total; t += 0.1f)
        {
            seconds(0.1f);
            min = MathF.Min(min, img.Color.A);
            max = MathF.Max(max, img.Color.A);
        }
        return (min, max);
    }

    [Fact]
    public void Online_a_drawn_card_shows_the_plus_one_and_the_glow_then_both_go_and_the_count_follows_the_hand()
    {
        using var f = new HudFixture(humans: [true, true], online: true);
        var gc = f.Controller;
        Assert.Equal("0", gc.cardAmountText!.Value);
        Assert.True(gc.cardAmountText.SceneObject.ActiveInHierarchy);
        Assert.False(gc.maisUmImage!.SceneObject.ActiveSelf);

        f.StartNewTurn(0, 2, HudFixture.Pools(0));
        // One card goes to seat 0, the device's own player, so the count moves from 0 to 1.
        gc.CardsResponse(1, f.State.players[0].idVantor, [5]);
        Assert.True(gc.maisUmImage.SceneObject.ActiveInHierarchy);
        Assert.True(gc.glowCard!.SceneObject.ActiveInHierarchy);
        Assert.Equal("1", gc.cardAmountText.Value);
        f.Seconds(0.25f);
        // The scale is read a quarter of a second in, while the bounce is still running; a badge
        // that merely appears at its normal size fails here.
        Assert.True(gc.maisUmImage.Transform.LocalScale.X > 1.05f, "the badge does not bounce");
        f.Seconds(3);
        Assert.False(gc.maisUmImage.SceneObject.ActiveSelf);
        Assert.False(gc.glowCard.SceneObject.ActiveSelf);

        // Another player's draw counts only for his hand: no badge here.
        gc.CardsResponse(1, f.State.players[1].idVantor, null!);
        Assert.False(gc.maisUmImage.SceneObject.ActiveSelf);
        Assert.Equal("1", gc.cardAmountText.Value);
    }

    [Fact]
    public void Offline_the_card_glow_of_a_conquest_pulses_at_the_players_next_turn_and_stops_after()
    {
        using var f = new HudFixture(humans: [true, true]);
        var gc = f.Controller;
        f.StartNewTurn(0, 2, HudFixture.Pools(0));
        // The conquest flag is set by hand, so no battle has to be played.
        gc.conquistou = true;
        gc.CardsResponse(1, f.State.players[0].idVantor, [5]);
        // Offline the draw itself shows neither badge nor glow; the glow waits for the
        // UpdateVisualCards call with newTurn set.
        Assert.False(gc.maisUmImage!.SceneObject.ActiveSelf);
        Assert.False(gc.glowCard!.SceneObject.ActiveSelf);

        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        gc.UpdateVisualCards(f.State.players[0], showPlusOne: false, newTurn: true);
        Assert.True(gc.glowCard.SceneObject.ActiveInHierarchy);
        var (min, max) = AlphaOver(gc.glowCard, f.Seconds, 2);
        // Both bounds must be met within the two seconds, so a steady glow fails whether it is
        // bright or dim.
        Assert.True(min < 0.4f && max > 0.9f, $"the glow does not pulse: {min}..{max}");

        // The turn after, the glow is off.
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        // No conquest came between the two new turns, so this second call has to switch the glow
        // off, both its object and the GlowCard component.
        gc.UpdateVisualCards(f.State.players[0], showPlusOne: false, newTurn: true);
        Assert.False(gc.glowCard.SceneObject.ActiveSelf);
        Assert.False(gc.glowCard.GetComponent<GlowCard>()!.Enabled);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_objective_button_pulses_only_at_the_start_of_a_new_match(int newGame, bool pulses)
    {
        using var f = new MatchSceneTests.GameSceneFixture(GameScene.Classic);
        // The preference has to be in place before StartBots, as the match reads it while
        // starting.
        f.Host.Prefs.SetInt(GameController.PrefNewGame, newGame);
        var gc = f.Controller;
        f.StartBots(4, 3);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        var glow = gc.objectiveGlow!;
        Assert.Equal(pulses, glow.Enabled);
        var image = glow.GetComponent<Image>()!;
        // The image is active in both cases, so the component's Enabled flag and the alpha tell a
        // new match from a resumed one.
        Assert.True(image.SceneObject.ActiveInHierarchy);
        var (min, max) = AlphaOver(image, s => f.Host.Step(s), 2);
        if (pulses) Assert.True(min < 0.4f && max > 0.9f, $"the objective does not pulse: {min}..{max}");
        else Assert.True(max < 0.01f, "a resumed match's objective glows");
        // The mark is 0 after either run: a new match uses up its 1, so the pulse does not come
        // back when the match is resumed.
        Assert.Equal(0, f.Host.Prefs.GetInt(GameController.PrefNewGame));
        Assert.Empty(f.Errors);
    }
}
