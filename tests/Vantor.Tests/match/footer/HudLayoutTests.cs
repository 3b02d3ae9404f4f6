/*
 * Measures the laid-out match screen at several window sizes and on two maps, without a board. The
 * tests fill a HudFixture with the content they need, open panels through the footer and run about
 * a second of frames before measuring. Controls and panels are taken by their rectangles, most
 * texts by the box of their drawn text, and these go to three shared checks: on the screen, apart
 * from each other, and texts inside their part. The panel test walks through the panels in one
 * match, closing or hiding one group before it opens the next, so its order matters.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Tests.ScreenBoxes;

namespace Vantor.Tests.match.footer;

/// <summary>The match screen laid out at the window sizes the desktop offers: nothing leaves the screen or sits on another part.</summary>
public class HudLayoutTests : FreshWorldTest
{
    private static Rect Box(Component c) => RectUtil.WorldBounds((RectTransform)c.Transform);
    private static Rect Box(SceneObject o) => RectUtil.WorldBounds(o.RectTransform!);

    /// <summary>
    /// Searches inactive objects too and returns the first with that name; a missing name throws,
    /// so a renamed object fails the test here.
    /// </summary>
    private static SceneObject Named(HudFixture f, string name) =>
        f.Hud.Canvas.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// Compares each pair once, since j starts after i: four parts give six checks. The names only
    /// serve the failure message.
    /// </summary>
    private static void NoOverlaps(string what, params (string Name, Rect Box)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(parts[i].Box, parts[j].Box), $"{what}: {parts[i].Name} {parts[i].Box} overlaps {parts[j].Name} {parts[j].Box}");
    }

    private static void OnScreen(Rect screen, string what, params (string Name, Rect Box)[] parts)
    {
        foreach (var (name, box) in parts) Assert.True(Inside(box, screen), $"{what}: {name} {box} leaves the screen {screen}");
    }

    // Every text with something to say lies inside the given part.
    private static void TextsInside(SceneObject part)
    {
        // The box is read once, so the part must have stopped moving before this is called. Empty
        // texts are skipped because they draw nothing that could stick out.
        var box = Box(part);
        foreach (var t in part.GetComponentsInChildren<Text>())
            if (t.Value.Length > 0) Assert.True(Inside(TextBox(t), box), $"'{t.Value}' {TextBox(t)} leaves {part.Name} {box}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_bar_header_and_corners_fit_the_screen_without_touching(int width, int height)
    {
        // Six seats fill the header with more squares than the fixture's default of four.
        using var f = new HudFixture(humans: [true, false, false, false, false, false], width: width, height: height);
        var screen = new Rect(0, 0, width, height);
        f.Hand(1, 2, 3);
        // Continent 1 gives 2 armies and the free pool 6, so the bar has armies left to show while
        // it is measured.
        f.StartNewTurn(0, 0, HudFixture.Pools(6, (1, 2)));
        f.Footer.Refresh();
        f.Hud.Header.RefreshHeader();
        f.Seconds(1);

        var footer = f.Footer;
        var band = Box(footer.rectFooter!);
        // The band runs from the screen's bottom edge to the bar's top, whatever the rectangle's
        // own lower edge is. A part that passes the band check is therefore on the visible piece
        // of the bar.
        band = Rect.FromMinMax(new System.Numerics.Vector2(band.XMin, 0), new System.Numerics.Vector2(band.XMax, band.YMax));
        (string, Rect)[] top = [("header", Box(f.Hud.Header)), ("tip", Box(f.Controller.headerTip!)), ("buttons", Box(Named(f, "TopButtons"))), ("ring", Box(f.Hud.Pizza))];
        (string, Rect)[] side = [("players", Box(footer.rectBtPlayers!)), ("cards", Box(footer.rectBtCards!)), ("objective", Box(footer.rectBtObjective!)), ("hint", Box(footer.panelAvisoTroca!))];
        (string, Rect)[] bar = [("name", TextBox(footer.nameText!)), ("count", Box(footer.currentPlayerCards!)), ("phase", TextBox(footer.phaseText!)),
            ("icon", Box(footer.fortifyImage!)), ("armies", Box(Named(f, "RemainingArmies"))), ("button", Box(footer.phaseButton!))];
        OnScreen(screen, "top", top);
        OnScreen(screen, "side", side);
        OnScreen(screen, "bar", bar);
        OnScreen(screen, "band", ("band", band));
        NoOverlaps("top", top);
        // The whole bar joins the side parts, so the buttons and the hint must also stand clear of
        // it.
        NoOverlaps("side", [.. side, ("bar", band)]);
        NoOverlaps("bar", bar);
        foreach (var (name, box) in bar) Assert.True(Inside(box, band), $"{name} leaves the bar");
        TextsInside(f.Controller.headerTip!.SceneObject);
    }

    [Theory]
    [InlineData(1280, 720, MapType.CLASSIC)]
    [InlineData(1024, 768, MapType.ROMA)]
    public void Online_both_bars_show_card_name_rank_cards_and_clan_apart_inside_the_bar(int width, int height, MapType map)
    {
        // The server flag is set before the screen is built, so the account cards are built for an
        // online match.
        using var f = new HudFixture(humans: [true, true], width: width, height: height, online: true, map: map);
        var footer = f.Footer;
        // Seat 0 is this device's player and uses the own bar; seat 1 puts the waiting bar on
        // screen. Both go through the same checks.
        foreach (var seat in new[] { 0, 1 })
        {
            f.StartNewTurn(seat, 0, HudFixture.Pools(3));
            footer.Refresh();
            footer.UpdateCurrentPlayer();
            // One second lets the bars change places before the card is altered and measured.
            f.Seconds(1);
            bool own = seat == 0;
            var bar = own ? footer.rectFooter! : footer.rectFooterWait!;
            var card = own ? footer.MainPlayerWidget! : footer.EnemiesPlayerWidget!;
            // The clan and VIP mark stand as a setup that found them leaves them.
            card.ClanContainer!.SetActive(true);
            card.BadgeController!.ClanTag!.Value = "[LOB]";
            card.Vip!.SetActive(true);
            // The container and marks were just switched on and given text, so the layout needs
            // frames before the boxes are read.
            f.Step(2);
            var band = Box(bar);
            band = Rect.FromMinMax(new System.Numerics.Vector2(band.XMin, 0), new System.Numerics.Vector2(band.XMax, band.YMax));
            (string, Rect)[] parts =
            [
                ("card", Box(card)), ("name", TextBox(own ? footer.nameText! : footer.nameTextWait!)),
                ("rank", TextBox(own ? footer.patentText! : footer.patentTextWait!)), ("rank picture", Box((own ? footer.patentImage : footer.patentImageWait)[0]!)),
                ("cards", Box(own ? footer.currentPlayerCards! : footer.currentPlayerCardsWait!)), ("clan", Box(card.ClanContainer)),
                ("phase icon", Box(own ? footer.fortifyImage! : footer.fortifyImageWait!)),
            ];
            Assert.True(card.SceneObject.ActiveInHierarchy);
            // The VIP mark is left out of the parts below because it is meant to lie over the
            // card, which the overlap check would reject.
            Assert.True(Box(card.Vip).Overlaps(Box(card)), "the VIP mark sits on the card");
            NoOverlaps(own ? "own bar" : "waiting bar", parts);
            foreach (var (name, box) in parts) Assert.True(Inside(box, band), $"{name} {box} leaves the bar {band}");
        }
    }

    [Fact]
    public void Offline_the_account_cards_stand_down_and_the_name_closes_up_to_the_colour()
    {
        using var f = new HudFixture();
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        f.Footer.Refresh();
        f.Seconds(1);
        Assert.False(f.Footer.MainPlayerWidget!.SceneObject.ActiveSelf);
        Assert.False(f.Footer.EnemiesPlayerWidget!.SceneObject.ActiveSelf);
        var chip = Box(f.Footer.mainPlayerImgToTint[0]!);
        // The gap runs from the right side of the colour chip to the left side of the drawn name.
        // It may be 0 to 20 pixels: below 0 they overlap, above 20 the absent card has left a
        // hole.
        Assert.InRange(TextBox(f.Footer.nameText!).XMin - chip.XMax, 0, 20);
    }

    [Theory]
    [InlineData(1280, 720, MapType.CLASSIC)]
    [InlineData(1024, 768, MapType.CLASSIC)]
    [InlineData(1024, 768, MapType.ROMA)]
    public void Each_panel_fits_the_screen_with_its_texts_inside(int width, int height, MapType map)
    {
        // The ROMA case is played with four seats, the classic one with six; the number of player
        // rows expected further down follows from this.
        int seats = map == MapType.ROMA ? 4 : 6;
        using var f = new HudFixture(humans: [true, .. Enumerable.Repeat(false, seats - 1)], width: width, height: height, map: map);
        var screen = new Rect(0, 0, width, height);
        // Five cards: the second 1 takes another territory with that symbol, as cards already in
        // the hand are passed over, and 0 adds the first wildcard.
        f.Hand(1, 2, 3, 1, 0);
        f.StartNewTurn(0, 0, HudFixture.Pools(6, (1, 2)));
        f.Footer.Refresh();
        foreach (var card in f.State.thisPlayer!.cards)
        {
            // The card views are copied from the controller's template into its container. Each
            // copy is switched on by hand and then given its card.
            var o = SceneObject.Instantiate(f.Controller.territoryCard!.SceneObject, f.Controller.containerCards!);
            o.SetActive(true);
            o.GetComponent<TerritoryCard>()!.SetCard(card);
        }
        f.Footer.SetInfoTradeText();
        f.Seconds(1);
        var footer = f.Footer;
        // No show method is called in this test before this point, so the panel must have opened
        // through the steps above, with five cards in hand.
        Assert.True(footer.cardsOpened);
        var cards = footer.panelCards!.SceneObject;
        OnScreen(screen, "cards", ("panel", Box(cards)), ("table text", TextBox(footer.infoTradeText!)), ("card header", Box(f.Controller.headerCard!)));
        NoOverlaps("cards", ("panel", Box(cards)), ("table", Box(footer.panelInfoTrade!)));
        foreach (var view in cards.GetComponentsInChildren<TerritoryCard>())
        {
            Assert.True(Inside(Box(view), Box(cards)), "a card leaves the panel");
            // Each card is held against the two buttons, not against the other cards.
            NoOverlaps("cards", ("card", Box(view)), ("trade", Box(footer.btTrade!)), ("close", Box(footer.buttonCloseCards!)));
        }
        TextsInside(cards);
        // Closed before the next panels open, so that they are measured without the cards panel in
        // use.
        footer.BtCloseCards();

        // The longest objective is the hardest to fit; one without text counts as length 0.
        f.Controller.objectiveText!.Value = Objective.LIST.OrderByDescending(o => o.text?.Length ?? 0).First().text ?? "";
        footer.BtObjectiveLocal();
        // The new armies text is written from the current pools before either panel that follows
        // is measured.
        f.Controller.panelNewArmies!.SetText();
        footer.BtContinentes();
        f.Seconds(1);
        OnScreen(screen, "objective", ("objective", Box(footer.panelObjective!)), ("continents", Box(footer.panelContinentes!)));
        TextsInside(footer.panelObjective!.SceneObject);
        TextsInside(footer.panelContinentes!);
        footer.BtCloseObjective();
        footer.BtCloseContinentes();
        f.Controller.panelNewArmies.Show();
        f.Seconds(1);
        OnScreen(screen, "new armies", ("new armies", Box(f.Controller.panelNewArmies)));
        TextsInside(f.Controller.panelNewArmies.SceneObject);
        f.Controller.panelNewArmies.Hide();

        // One row per player is made from the template; SetPlayer ties it to a player by id, not
        // by seat index.
        foreach (var p in f.State.players)
        {
            var o = SceneObject.Instantiate(f.Controller.playerSnippet!, f.Controller.container!);
            o.SetActive(true);
            o.GetComponent<PlayerSnippet>()!.SetPlayer(p.idVantor);
        }
        // The last row on turn stands highest, under the close button.
        f.StartNewTurn(seats - 1, 0, HudFixture.Pools(3));
        // The rows were filled while seat 0 was on turn, so they are updated to move the mark to
        // the last seat.
        foreach (var r in f.Controller.container!.SceneObject.GetComponentsInChildren<PlayerSnippet>()) r.UpdatePlayer();
        footer.BtShowPlayers();
        f.Seconds(1);
        var rows = f.Controller.container!.SceneObject.GetComponentsInChildren<PlayerSnippet>().Select(r => (r.SceneObject.Name, Box(r.rect!))).ToArray();
        Assert.Equal(seats, rows.Length);
        // Rows, close button and background are all held to the screen, but the background is left
        // out of the overlap check below since the rows lie on it.
        OnScreen(screen, "players", [.. rows, ("close", Box(footer.btPlayersBack!)), ("background", Box(footer.bgPanelPlayers!))]);
        var marks = f.Controller.container!.SceneObject.GetComponentsInChildren<PlayerSnippet>()
            .Where(r => r.jogadorDaVez!.SceneObject.ActiveInHierarchy).Select(r => ("mark", TextBox(r.jogadorDaVez!))).ToArray();
        // Exactly one row may show the mark; this also keeps the loop over the marks from passing
        // with nothing to check.
        Assert.Single(marks);
        var title = ("title", TextBox(footer.bgPanelPlayers!.SceneObject.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Title")));
        NoOverlaps("players", [.. rows, ("close", Box(footer.btPlayersBack!)), title]);
        foreach (var mark in marks) NoOverlaps("players", mark, title, ("close", Box(footer.btPlayersBack!)));
        // The on-turn mark stands above its row, inside the row's cell.
        foreach (var r in f.Controller.container.SceneObject.GetComponentsInChildren<PlayerSnippet>()) TextsInside(r.SceneObject);
    }
}
