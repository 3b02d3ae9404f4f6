/*
 * Covers the trading of cards, from the bare rule to the panel where a hand is chosen. The rule
 * tests pass hands built by Cards to TerritoryCard.CanTradeIn, which judges an exact choice, and
 * to Footer.HasCardsToTradeIn, which searches a whole hand. The panel tests deal a hand with
 * f.Hand, set the turn, build card views through Views and tap them with OnClick. The choice lives
 * in the static TerritoryCard.selectedCards, which the views share, so Views empties it before a
 * test starts tapping.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

public class CardsTests : FreshWorldTest
{
    /// <summary>
    /// Symbol 0 makes a wildcard, whose argument alternates between 0 and 1 with the position; 1 to
    /// 3 make a territory with that symbol. So 2, 0, 3 becomes T0 with symbol 2, a wildcard made
    /// with 1, and T2 with symbol 3.
    /// </summary>
    private static List<Territory> Cards(params int[] symbols) =>
        symbols.Select((s, i) => s == 0 ? new Territory(i % 2) : new Territory(i, "T" + i, null, s)).ToList();

    /// <summary>
    /// The choice must be exactly three cards. 0, 1 fails despite its wildcard, and 1, 2, 3, 1
    /// fails although three of its cards would trade.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 1 }, true)]
    [InlineData(new[] { 2, 0, 3 }, true)]
    [InlineData(new[] { 0, 0, 2 }, true)]
    [InlineData(new[] { 2, 2, 2 }, true)]
    [InlineData(new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 1, 2 }, false)]
    [InlineData(new[] { 3, 1, 3 }, false)]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 1, 2, 3, 1 }, false)]
    public void A_choice_trades_with_a_wildcard_three_equal_or_three_different_symbols(int[] symbols, bool tradable) =>
        Assert.Equal(tradable, TerritoryCard.CanTradeIn(Cards(symbols)));

    /// <summary>
    /// Here the set may lie anywhere in the hand and extra cards do no harm: 1, 3, 2, 1 passes,
    /// while 1, 1, 2, 2 has neither three equal nor three different symbols.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2, 2, 3, 3 }, true)]
    [InlineData(new[] { 1, 1, 2, 2 }, false)]
    [InlineData(new[] { 0, 1, 2 }, true)]
    [InlineData(new[] { 1, 1, 0 }, true)]
    [InlineData(new[] { 3, 3, 3, 1 }, true)]
    [InlineData(new[] { 1, 3, 2, 1 }, true)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new int[0], false)]
    public void A_hand_holds_a_tradable_set(int[] symbols, bool tradable) =>
        Assert.Equal(tradable, Footer.HasCardsToTradeIn(Cards(symbols)));

    [Fact]
    public void Every_hand_of_five_cards_holds_a_tradable_set()
    {
        // With at most two of each of three symbols, five cards must include all three.
        for (int code = 0; code < 1024; code++)
        {
            // Two bits of code give each card's symbol, so 1024 codes cover the 4^5 ordered hands.
            // Code 27, for example, gives 3, 2, 1, 0, 0. A hand with a wildcard trades with any
            // two other cards, so the counting argument above is needed just for hands without
            // one.
            var symbols = Enumerable.Range(0, 5).Select(i => (code >> (2 * i)) & 3).ToArray();
            Assert.True(Footer.HasCardsToTradeIn(Cards(symbols)), string.Join(",", symbols));
        }
    }

    [Fact]
    public void Choosing_cards_keeps_at_most_three_in_order_and_the_trade_button_follows_the_rule()
    {
        using var f = new HudFixture();
        f.Hand(1, 2, 3, 1);
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        // The views start, and find the trade button, once the panel shows.
        f.Footer.BtShowCardsLocal();
        var views = Views(f);
        Assert.Equal(4, views.Count);
        var trade = f.Footer.btTrade!;

        views[0].OnClick();
        views[1].OnClick();
        Assert.False(trade.Interactable);
        // The third choice completes 1, 2, 1, which is three cards but no set, so the button has
        // to stay off.
        views[3].OnClick();
        Assert.False(trade.Interactable);
        // A fourth card while three are chosen changes nothing.
        views[2].OnClick();
        Assert.Equal(new[] { 1, 2, 1 }, TerritoryCard.selectedCards.Select(c => c.symbol));
        Assert.False(views[2].isSelected);
        // Dropping one makes room; circle, square, triangle trades.
        views[3].OnClick();
        views[2].OnClick();
        Assert.True(trade.Interactable);
        // The choice holds the territories in the order of the taps: 0 and 1 stayed, 3 was dropped
        // and 2 was appended.
        Assert.Equal(new[] { views[0].territory, views[1].territory, views[2].territory }, TerritoryCard.selectedCards);
        // The cards slide to their new height, so the positions are read after the slide has had
        // time to end.
        f.Seconds(0.6f);
        Assert.Equal(TerritoryCard.RaisedY, views[2].bgTransform!.AnchoredPosition.Y, 2);
        Assert.Equal(TerritoryCard.RestY, views[3].bgTransform!.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Each row breaks one condition alone: first the own seat in the attack phase, then the
    /// placement phase with another seat on turn.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Cards_cannot_be_chosen_outside_the_own_placement_phase(int phase, int seat)
    {
        using var f = new HudFixture(humans: [true, true]);
        f.Hand(1, 2, 3);
        f.StartNewTurn(seat, phase, HudFixture.Pools(3));
        var views = Views(f);
        views[0].OnClick();
        Assert.Empty(TerritoryCard.selectedCards);
        Assert.False(views[0].isSelected);
    }

    [Fact]
    public void A_wildcard_shows_the_joker_without_a_name()
    {
        using var f = new HudFixture();
        f.Hand(0, 2);
        var views = Views(f);
        Assert.Same(views[0].joker, views[0].cardSymbol!.Sprite);
        // The name object is switched off for a wildcard, not just left blank.
        Assert.False(views[0].cardName!.SceneObject.ActiveSelf);
        Assert.Same(views[1].tipe_2, views[1].cardSymbol!.Sprite);
        Assert.Equal(views[1].territory!.name, views[1].cardName!.Value);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 1280, 720)]
    [InlineData(MapType.ROMA, 1280, 720)]
    [InlineData(MapType.CLASSIC, 800, 600)]
    public void The_panel_says_when_the_hand_is_empty_and_why_three_cards_do_not_trade_and_a_raised_card_stays_under_the_title(MapType map, int width, int height)
    {
        using var f = new HudFixture(map: map, width: width, height: height);
        f.Hand();
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        f.Footer.BtShowCardsLocal();
        f.Seconds(0.6f);
        var panel = f.Footer.panelCards!.Transform;
        var empty = panel.Find("EmptyHand")!.SceneObject;
        var refused = panel.Find("TradeRefused")!.SceneObject;
        Assert.True(empty.ActiveSelf);
        Assert.False(refused.ActiveSelf);

        // The hand is filled while the panel stays open, so the empty note has to go without the
        // panel being reopened.
        f.Hand(1, 1, 2);
        var views = Views(f);
        f.Step();
        Assert.False(empty.ActiveSelf);
        // 1, 1, 2 is a full choice that does not trade, the case in which the refusal note must
        // appear.
        foreach (var v in views) v.OnClick();
        f.Seconds(0.6f);
        Assert.True(refused.ActiveSelf);
        var trade = f.Footer.btTrade!;
        Assert.False(trade.Interactable);
        // The disabled trade button's caption fades, in either style.
        var caption = trade.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;
        Assert.True(caption.Color.A <= 0.6f, $"caption alpha {caption.Color.A}");

        // The boxes are compared after the cards have risen, when they come closest to the title.
        var title = ScreenBoxes.TextBox(panel.Find("Title")!.SceneObject.GetComponent<Text>()!);
        foreach (var v in views)
            Assert.False(ScreenBoxes.Overlap(Box(v.bgTransform!), title), "a raised card reaches the title");
        var refusedBox = ScreenBoxes.TextBox(refused.GetComponent<Text>()!);
        foreach (var v in views) Assert.False(ScreenBoxes.Overlap(Box(v.bgTransform!), refusedBox), "the note covers a card");
        Assert.False(ScreenBoxes.Overlap(Box((RectTransform)trade.Transform), refusedBox), "the note covers the trade button");

        // Dropping one card leaves two, an incomplete choice and not a refused one, so the note
        // goes.
        views[2].OnClick();
        f.Step();
        Assert.False(refused.ActiveSelf);
        // The button is enabled by hand, since two chosen cards would not enable it; the caption
        // must return to full alpha within one step.
        trade.Interactable = true;
        f.Step();
        Assert.Equal(1, caption.Color.A, 2);
    }

    private static Rect Box(RectTransform rt)
    {
        // Corners 0 and 2 are opposite ones, lower left and upper right, so they are enough to
        // span the box.
        var c = rt.GetWorldCorners();
        return Rect.FromMinMax(new System.Numerics.Vector2(c[0].X, c[0].Y), new System.Numerics.Vector2(c[2].X, c[2].Y));
    }

    // The hand's card views, made as the controller makes them.
    private static List<TerritoryCard> Views(HudFixture f)
    {
        var list = new List<TerritoryCard>();
        foreach (var card in f.State.thisPlayer!.cards)
        {
            var o = SceneObject.Instantiate(f.Controller.territoryCard!.SceneObject, f.Controller.containerCards!);
            o.SetActive(true);
            var view = o.GetComponent<TerritoryCard>()!;
            view.SetCard(card);
            list.Add(view);
        }
        // The list is static, so a choice left over from earlier views would count toward the
        // limit of three. It must be emptied before the first tap.
        TerritoryCard.selectedCards.Clear();
        f.Step(2);
        return list;
    }
}
