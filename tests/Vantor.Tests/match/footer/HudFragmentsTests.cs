/*
 * Checks small pieces of the match footer without a board: the next-trades card, the timer track,
 * the side button captions and the card tip. A test builds a HudFixture, moves the bars or calls
 * the footer or controller directly, then runs frames so that layout and animation settle before
 * it measures. Positions are compared as screen rectangles in pixels, with y growing upwards. The
 * card tip is watched through a counting subclass put in the controller's field.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

public class HudFragmentsTests : FreshWorldTest
{
    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so they are enough to span the rectangle.
    /// </summary>
    private static Rect Box(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Nothing_of_the_closed_next_trades_card_shows_and_open_it_keeps_off_the_edge(int width, int height)
    {
        using var f = new HudFixture(width: width, height: height);
        var card = f.Footer.panelInfoTrade!.Transform.Find("Background")!;
        // Closed, the card waits beyond the right edge: its left side is at or past the screen
        // width.
        Assert.True(Box(card).XMin >= width, $"closed card at {Box(card)}");
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        f.Footer.BtShowCardsLocal();
        // 0.6 seconds is 36 frames, enough for the slide to end before the open box is measured.
        f.Seconds(0.6f);
        var open = Box(card);
        Assert.True(open.XMax <= width - 8 && open.XMin >= 0, $"open card at {open}");
        // Each trade on one line, inside the card.
        var table = f.Footer.infoTradeText!;
        f.Step();
        // The trailing newline is trimmed, or it would count as one more line. Equal counts then
        // mean that no trade wrapped.
        Assert.Equal(table.Value.TrimEnd('\n').Split('\n').Length, table.TextInfo.LineCount);
        Assert.True(ScreenBoxes.Inside(ScreenBoxes.TextBox(table), open), $"{ScreenBoxes.TextBox(table)} outside {open}");
    }

    [Fact]
    public void The_timer_line_goes_with_the_bar()
    {
        using var f = new HudFixture();
        var track = f.Footer.panelTimer!.Transform.Find("Track")!.SceneObject;
        // The track must follow either bar: first the waiting bar alone is raised, then both are
        // lowered, then the own bar alone is raised.
        f.Footer.rectFooterWait!.AnchoredPosition = new Vector2(0, Footer.FooterShown);
        f.Step(2);
        Assert.True(track.ActiveSelf);
        foreach (var rt in new[] { f.Footer.rectFooter!, f.Footer.rectFooterWait! }) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, Footer.FooterHidden);
        f.Step(2);
        Assert.False(track.ActiveSelf);
        f.Footer.rectFooter!.AnchoredPosition = new Vector2(0, Footer.FooterShown);
        f.Step(2);
        Assert.True(track.ActiveSelf);
    }

    [Fact]
    public void Each_side_button_caption_sits_on_its_own_plate()
    {
        using var f = new HudFixture();
        foreach (var rt in new[] { f.Footer.rectBtPlayers!, f.Footer.rectBtCards!, f.Footer.rectBtObjective! })
        {
            var caption = ScreenBoxes.TextBox(rt.Find("Caption")!.SceneObject.GetComponent<Text>()!);
            var plate = Box(rt.Find("CaptionPlate")!);
            Assert.True(ScreenBoxes.Inside(caption, plate), $"{rt.SceneObject.Name}: {caption} outside {plate}");
        }
    }
}

public class CardTipTests : FreshWorldTest
{
    private sealed class CountingTip : PanelInfoCard
    {
        /// <summary>
        /// Counts calls, not visibility, so a repeated Show on a tip that is already open would be
        /// noticed.
        /// </summary>
        public int Shows;
        public override void Show()
        {
            Shows++;
            base.Show();
        }
    }

    [Fact]
    public void The_card_tip_shows_once_and_only_for_the_hand_of_the_player_on_turn()
    {
        using var f = new HudFixture(humans: [true, true]);
        f.StartNewTurn(0, 2, HudFixture.Pools(0));
        var tip = new SceneObject("CountingTip", f.Hud.Canvas.Transform, rect: true).AddComponent<CountingTip>();
        // The controller shows the tip through this field, so the counting one must be in place
        // before the hands are updated.
        f.Controller.panelInfoCard = tip;
        f.Step();
        // Another player's hand, as a resume sends every hand: no tip.
        f.Controller.UpdateVisualCards(f.State.players[1], false, false);
        Assert.Equal(0, tip.Shows);
        f.Controller.UpdateVisualCards(f.State.players[0], false, false);
        f.Controller.UpdateVisualCards(f.State.players[0], false, false);
        // Two updates in a row give one Show, because the tip is still visible at the second.
        Assert.Equal(1, tip.Shows);
        Assert.True(tip.isVisible);
        tip.Hide();
        // The tip has to finish closing first; only then does the next update count as a new
        // showing and bring the total to 2.
        f.Seconds(0.6f);
        Assert.False(tip.isVisible);
        f.Controller.UpdateVisualCards(f.State.players[0], false, false);
        Assert.Equal(2, tip.Shows);
    }
}
