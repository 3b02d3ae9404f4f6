/*
 * Exercises the bar at the foot of the match screen: phase names and tips, the turn timer, the
 * cards, objective and players panels, the end-of-attack question, the winner banner, ranks and
 * the display of names. A typical test builds a HudFixture, sets the seat, phase and army pools
 * with StartNewTurn, calls Footer.Refresh or a button handler, and reads the labels and positions.
 * StartNewTurn alone does not redraw the bar, so the tests of its contents call Refresh
 * themselves. Panels slide over time, so f.Seconds has to run before a final position is read.
 */
using Quarnel;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>
/// Tests of the bar during play. Seat 0 is the device's own player, and by default the fixture has
/// one human and bots in the other seats.
/// </summary>
public class FooterTests : FreshWorldTest
{
    /// <summary>
    /// Expected texts are looked up by key, so the assertions do not depend on the wording of a
    /// language.
    /// </summary>
    private static string T(string key) => LanguageManager.TextById(key)!;

    [Fact]
    public void The_placement_tip_names_the_first_continent_with_a_bonus_and_only_then_the_free_pool()
    {
        using var f = new HudFixture();
        // The pools are 5 free armies, 5 for continent 2 and 3 for continent 4. The tip must name
        // continent 2 and its 5, while the remaining count shows the sum, 13.
        f.StartNewTurn(0, 0, HudFixture.Pools(5, (2, 5), (4, 3)));
        f.Footer.Refresh();
        var europe = Continent.LIST[2].name;
        Assert.Equal(T(Footer.Keys.BonusTip1) + " 5 " + T(Footer.Keys.BonusTip2) + " " + europe, f.Footer.tipText);
        Assert.Equal(f.Footer.tipText, f.Footer.tipTextLabel!.Value);
        Assert.True(f.Controller.isBonusArmy);
        Assert.Equal("13", f.Footer.remainingArmiesText!.Value);
        Assert.Equal(T(Footer.Keys.PlacePhase), f.Footer.phaseText!.Value);

        // With no continent pool left, the tip turns to the free armies and isBonusArmy must drop
        // back to false.
        f.StartNewTurn(0, 0, HudFixture.Pools(4));
        f.Footer.Refresh();
        Assert.Equal(T(Footer.Keys.FreeTip), f.Footer.tipText);
        Assert.False(f.Controller.isBonusArmy);
    }

    [Theory]
    [InlineData(1, Footer.Keys.AttackPhase, Footer.Keys.AttackTip)]
    [InlineData(2, Footer.Keys.MovePhase, Footer.Keys.MoveTip)]
    public void The_attack_and_move_phases_show_their_name_tip_and_group(int phase, string name, string tip)
    {
        using var f = new HudFixture();
        f.StartNewTurn(0, phase, HudFixture.Pools(0));
        f.Footer.Refresh();
        Assert.Equal(T(name), f.Footer.phaseText!.Value);
        Assert.Equal(T(tip), f.Footer.tipText);
        Assert.Equal(phase == MatchPhase.Attack, f.Footer.attackPhase!.ActiveSelf);
        Assert.Equal(phase == MatchPhase.Move, f.Footer.movePhase!.ActiveSelf);
        Assert.False(f.Footer.fortifyPhase!.ActiveSelf);
        var icon = phase == MatchPhase.Attack ? f.Footer.attackImage! : f.Footer.moveImage!;
        Assert.True(icon.SceneObject.ActiveSelf);
        // The icon is not painted in the raw player colour but in the ink that the current style
        // derives from it.
        Assert.Equal(VantorStyle.Current.IconInk(f.State.currentPlayer!.zoltColor!.color), icon.Color);
        Assert.False(f.Footer.fortifyImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 1, 1, 2, 2, 3 has five cards and a set, so the panel is forced open. 1, 2, 3, 3 has a set
    /// but four cards, so the hint rises instead. 1, 1, 2, 2 has no set, so the hint stays low and
    /// the panel can be closed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2, 2, 3 }, true, false, Footer.TradeHintLowered)]
    [InlineData(new[] { 1, 2, 3, 3 }, false, false, Footer.TradeHintRaised)]
    [InlineData(new[] { 1, 1, 2, 2 }, false, true, Footer.TradeHintLowered)]
    public void A_tradable_hand_of_five_forces_the_cards_panel_open_and_a_smaller_one_raises_the_hint(
        int[] symbols, bool forced, bool closable, float hint)
    {
        using var f = new HudFixture();
        f.Hand(symbols);
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        f.Footer.Refresh();
        f.Seconds(0.6f);
        Assert.Equal(forced, f.Footer.cardsOpened);
        Assert.Equal(forced, f.Controller.isShowingCards);
        if (forced)
        {
            // A forced panel must not be closable, or the player could get round the trade.
            Assert.False(f.Footer.buttonCloseCards!.Interactable);
            Assert.Equal(Footer.CardsPanelOpen, f.Footer.panelCards!.AnchoredPosition.Y, 2);
        }
        if (closable) Assert.True(f.Footer.buttonCloseCards!.Interactable);
        Assert.Equal(hint, f.Footer.panelAvisoTroca!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Another_players_turn_offline_shows_the_waiting_footer_and_tucks_the_side_buttons()
    {
        using var f = new HudFixture();
        // Seat 1 is a bot here, so the own footer has to slide out and the waiting footer in.
        f.StartNewTurn(1, 0, HudFixture.Pools(3));
        f.Footer.Refresh();
        f.Seconds(0.6f);
        Assert.Equal(Footer.FooterHidden, f.Footer.rectFooter!.AnchoredPosition.Y, 2);
        Assert.Equal(Footer.FooterShown, f.Footer.rectFooterWait!.AnchoredPosition.Y, 2);
        Assert.Equal(Footer.BtCardsBotTurn, f.Footer.rectBtCards!.AnchoredPosition.Y, 2);
        Assert.Equal(Footer.BtObjectiveBotTurn, f.Footer.rectBtObjective!.AnchoredPosition.Y, 2);
        // The trade hint takes its raised position on a bot's turn, although this test deals no
        // hand.
        Assert.Equal(Footer.TradeHintRaised, f.Footer.panelAvisoTroca!.AnchoredPosition.Y, 2);
        Assert.Equal("P2", f.Footer.nameTextWait!.Value);
        Assert.Equal(f.State.players[1].zoltColor!.color, f.Footer.timerFill!.Color);
    }

    [Fact]
    public void Online_a_tap_on_the_phase_button_off_turn_does_nothing()
    {
        using var f = new HudFixture(humans: [true, true], online: true);
        f.StartNewTurn(1, 1, HudFixture.Pools(0));
        f.Footer.OnClickPhase();
        Assert.False(f.Footer.endAttackPopUp!.SceneObject.ActiveSelf);

        // The same tap on the own turn opens the question, which shows that the silence above came
        // from the turn and not from a dead button.
        f.StartNewTurn(0, 1, HudFixture.Pools(0));
        f.Footer.OnClickPhase();
        Assert.True(f.Footer.endAttackPopUp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_trade_table_after_four_trades_lists_the_fifth_to_ninth_with_their_armies()
    {
        using var f = new HudFixture();
        // Four trades are done, so the table starts at the fifth, worth 12 armies, and runs to the
        // ninth, worth 30.
        f.State.tradeInCount = 4;
        f.Footer.SetInfoTradeText();
        // Empty entries are dropped, so a line break at the end of the text does not count as a
        // line.
        var lines = f.Footer.infoTradeText!.Value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string trade = T(Footer.Keys.TradeLine), armies = T(Footer.Keys.TradeArmies);
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }.Zip(new[] { 12, 15, 20, 25, 30 }, (n, v) => $"{n}ª {trade} +{v} {armies}"), lines);
    }

    /// <summary>
    /// The turn length is 120. At 60 the fill starts at 60/120 and ends at 59/120; at 120 it runs
    /// from 1 to 119/120. At 121 the start is capped at 1 and the end is 120/120, so the bar stays
    /// full.
    /// </summary>
    [Theory]
    [InlineData(120, 1f, 119f / 120)]
    [InlineData(121, 1f, 1f)]
    [InlineData(60, 0.5f, 59f / 120)]
    public void The_timer_fills_at_or_past_the_turn_length_then_runs_down_in_a_second(int t, float start, float end)
    {
        using var f = new HudFixture();
        var fill = f.Footer.timerFill!;
        // Starting from a half-full bar shows that RefreshTimer sets the start value itself in the
        // rows that begin at 1.
        fill.FillAmount = 0.5f;
        f.Footer.RefreshTimer(t);
        Assert.Equal(start, fill.FillAmount, 3);
        f.Seconds(0.5f);
        // Half a second in, the fill must be midway between start and end, so it runs evenly over
        // the second.
        Assert.Equal((start + end) / 2, fill.FillAmount, 2);
        f.Seconds(0.6f);
        Assert.Equal(end, fill.FillAmount, 3);
        float width = fill.RectTransform.Rect.Width;
        // A bar without width would make the next check pass for any fill, so the width is checked
        // first.
        Assert.True(width > 100);
        // The point follows the end of the fill, measured from the right edge: an end of 59/120
        // puts it 61/120 of the width to the left.
        Assert.Equal(-(1 - end) * width, f.Footer.timerPoint!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Hot_seat_with_two_humans_asks_before_the_objective_and_the_cards_one_human_opens_them()
    {
        // Two humans share the device, so opening a panel at once could show one player's secrets
        // to the other. An alert comes up and both panels stay shut.
        using var two = new HudFixture(humans: [true, true, false]);
        two.StartNewTurn(0, 0, HudFixture.Pools(3));
        two.Footer.BtObjective();
        two.Footer.BtShowCards();
        two.Seconds(0.6f);
        Assert.True(two.Footer.panelAlertObjective!.SceneObject.ActiveSelf);
        Assert.True(two.Footer.panelAlertCards!.SceneObject.ActiveSelf);
        // The objective panel opens by scale, so 0 means closed and 1 fully open.
        Assert.Equal(0, two.Footer.panelObjective!.LocalScale.X, 3);
        Assert.False(two.Footer.cardsOpened);

        using var one = new HudFixture();
        one.StartNewTurn(0, 0, HudFixture.Pools(3));
        one.Footer.BtObjective();
        one.Footer.BtShowCards();
        one.Seconds(0.6f);
        Assert.False(one.Footer.panelAlertObjective!.SceneObject.ActiveSelf);
        Assert.Equal(1, one.Footer.panelObjective!.LocalScale.X, 3);
        Assert.True(one.Footer.cardsOpened);

        one.Footer.BtCloseCards();
        one.Seconds(0.6f);
        Assert.False(one.Footer.cardsOpened);
        // The panel object is switched off once the closing slide is over, not merely moved out of
        // view.
        Assert.False(one.Footer.panelCards!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_opening_of_the_players_panel_stores_the_choice_and_toggles_the_panel()
    {
        using var f = new HudFixture();
        f.StartNewTurn(0, 0, HudFixture.Pools(3));
        // The key must be missing at first, or the check after the tap would prove nothing.
        Assert.False(LocalData.HasKey(Footer.KeyShowPlayers));
        f.Footer.BtShowPlayers();
        Assert.True(LocalData.HasKey(Footer.KeyShowPlayers));
        Assert.True(f.Footer.showingPlayers);
        Assert.True(f.Footer.panelPlayers!.ActiveSelf);
        // A second tap while the panel still slides does nothing.
        f.Footer.BtShowPlayers();
        Assert.True(f.Footer.showingPlayers);
        // The slide has to finish before the next tap counts, as a tap during it is ignored.
        f.Seconds(0.6f);
        f.Footer.BtShowPlayers();
        f.Seconds(0.6f);
        Assert.False(f.Footer.showingPlayers);
        Assert.False(f.Footer.panelPlayers.ActiveSelf);
    }
}

/// <summary>
/// Tests of the header's link to the bar, of the question at the end of the attack phase, and of
/// the footer from the last turn to the end screen.
/// </summary>
public class FooterEndTests : FreshWorldTest
{
    [Fact]
    public void The_header_follows_every_refresh_of_the_bar()
    {
        using var f = new HudFixture();
        f.Step(2);
        f.StartNewTurn(2, 1, HudFixture.Pools(0));
        // Nothing here calls the header directly; Footer.Refresh alone has to move its marker to
        // seat 2 and light the attack icon.
        f.Footer.Refresh();
        var header = f.Hud.Header;
        Assert.True(header.playersColor[2].bgSelected!.ActiveSelf);
        Assert.Same(header.attackOn, header.attackImage!.Sprite);
    }

    [Fact]
    public void With_do_not_ask_again_ticked_the_end_of_the_attack_phase_asks_nothing()
    {
        using var f = new HudFixture();
        f.StartNewTurn(0, 1, HudFixture.Pools(0));
        var popup = f.Footer.endAttackPopUp!;
        f.Footer.OnClickPhase();
        Assert.True(popup.SceneObject.ActiveSelf);
        // The box is ticked and the question then cancelled: the choice must hold although the
        // phase was not ended.
        popup.OnClickToggle();
        popup.OnClickCancel();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.True(f.Footer.dontShowEndAttackPopUp);
        f.Footer.OnClickPhase();
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Do_not_ask_again_holds_for_the_match_only_and_the_next_match_asks_again()
    {
        // Both matches use this one settings folder, so anything the first one stored would reach
        // the second.
        string root = GameHost.NewFolder();
        try
        {
            using (var f = new HudFixture(root: root))
            {
                Assert.False(f.Footer.dontShowEndAttackPopUp);
                // The popup is switched on first because the search for its box skips inactive
                // objects.
                f.Footer.endAttackPopUp!.SceneObject.SetActive(true);
                var box = f.Footer.endAttackPopUp.SceneObject.GetComponentInChildren<Engine.Ui.Toggle>()!;
                // Setting the box itself, without OnClickToggle, must be enough to change the
                // flag.
                box.IsOn = true;
                Assert.True(f.Footer.dontShowEndAttackPopUp);
                // Saving writes the settings out, so a flag wrongly kept among them would show up
                // in the next match.
                f.Host.Prefs.Save();
            }
            // The next match, after a restart on the same settings, asks again and its box is clear.
            using (var again = new HudFixture(root: root))
            {
                Assert.False(again.Footer.dontShowEndAttackPopUp);
                // This popup has not been opened yet, so the search must include inactive objects.
                var box = again.Footer.endAttackPopUp!.SceneObject.GetComponentInChildren<Engine.Ui.Toggle>(includeInactive: true)!;
                Assert.False(box.IsOn);
                again.StartNewTurn(0, 1, HudFixture.Pools(0));
                again.Footer.OnClickPhase();
                Assert.True(again.Footer.endAttackPopUp.SceneObject.ActiveSelf);
            }
        }
        finally
        {
            // Clean-up tolerates a folder that is already gone or still in use, so it does not
            // hide the result of the test.
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }

    // What shows of a side button (its caption plate too) above the window's lower edge: nothing,
    // all of it, or a part that a footer in view covers.
    private static void AssertWholeOrTucked(HudFixture f, string state)
    {
        // Footers that are inactive or lie entirely below the window's edge cannot cover anything,
        // so they are left out.
        var footers = new[] { f.Footer.rectFooter!, f.Footer.rectFooterWait! }
            .Where(r => r.SceneObject.ActiveInHierarchy).Select(RectUtil.WorldBounds).Where(b => b.YMax > 0).ToList();
        foreach (var button in new[] { f.Footer.rectBtPlayers!, f.Footer.rectBtCards!, f.Footer.rectBtObjective! })
        {
            var parts = button.SceneObject.GetComponentsInChildren<RectTransform>().Select(RectUtil.WorldBounds).ToList();
            float bottom = parts.Min(b => b.YMin), top = parts.Max(b => b.YMax);
            // Height 0 is the window's lower edge. A button from -40 to 30 is cut there, which is
            // accepted if a visible footer reaches 30 or higher and fails otherwise.
            bool whole = bottom >= 0, gone = top <= 0, tucked = footers.Any(b => top <= b.YMax);
            Assert.True(whole || gone || tucked, $"{state}: {button.SceneObject.Name} is cut at the lower edge ({bottom:F0}..{top:F0})");
        }
    }

    [Fact]
    public void The_side_buttons_stand_whole_tuck_under_a_footer_or_leave_the_screen_on_the_winner_banner()
    {
        using var f = new HudFixture();
        f.StartNewTurn(0, 1, HudFixture.Pools(0));
        f.Footer.Refresh();
        f.Seconds(1);
        AssertWholeOrTucked(f, "own turn");
        f.StartNewTurn(1, 1, HudFixture.Pools(0));
        f.Footer.Refresh();
        f.Seconds(1);
        AssertWholeOrTucked(f, "a bot's turn");
        f.Footer.ShowWinner(3);
        f.Seconds(1);
        AssertWholeOrTucked(f, "winner");
        // The banner demands more than the check above: tucked or whole is not enough, the buttons
        // must be entirely below the edge.
        Assert.All(new[] { f.Footer.rectBtPlayers!, f.Footer.rectBtCards!, f.Footer.rectBtObjective! },
            b => Assert.True(RectUtil.WorldBounds(b).YMax <= 0, b.SceneObject.Name + " still shows under the winner banner and the final map"));
    }

    [Fact]
    public void The_winner_banner_names_the_winner_in_colour_then_gives_way_to_the_end_screen()
    {
        using var f = new HudFixture();
        // The test supplies its own end panel, inactive at first, so that the change from banner
        // to end screen can be seen.
        var end = new SceneObject("PanelEndGame", f.Hud.Canvas.Transform, rect: true);
        f.Footer.panelEndGame = end.AddComponent<Engine.Ui.CanvasGroup>();
        end.SetActive(false);
        // The name contains markup on purpose: endGameText is rich text and must hold it escaped,
        // while winnerName must hold it unchanged.
        f.State.players[1].name = "Bento <i>";
        f.StartNewTurn(1, 1, HudFixture.Pools(0));
        f.Footer.ShowWinner(3);
        var winner = f.Footer.panelObjectiveWinner!;
        Assert.True(winner.SceneObject.ActiveSelf);
        // The expected colour passes through the style's NameInk, so it can differ from the plain
        // player colour.
        string hex = ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(f.State.players[1].zoltColor!.color));
        Assert.StartsWith("<color=" + hex + "><b>Bento &lt;i&gt;</b></color> ", f.Footer.endGameText!.Value);
        Assert.Equal("Bento <i>", f.Footer.winnerName!.Value);
        f.Seconds(1);
        Assert.Equal(Footer.FooterWinner, f.Footer.rectFooter!.AnchoredPosition.Y, 2);
        Assert.Equal(Footer.TimerWinner, f.Footer.panelTimer!.AnchoredPosition.Y, 2);
        // Seven seconds after ShowWinner the banner must be gone and the end panel active.
        f.Seconds(6);
        Assert.False(winner.SceneObject.ActiveSelf);
        Assert.True(end.ActiveSelf);
    }
}


/// <summary>Every label of the match screen that shows a player's name shows it exactly as the player gave it.</summary>
public class OutsideNamesTests : FreshWorldTest
{
    /// <summary>
    /// The names cover an unclosed tag, a closed pair, text that already looks escaped, and a link.
    /// Each contains EVIL, the mark by which Check finds the labels that took a name.
    /// </summary>
    private static readonly string[] Hostile =
    [
        "<size=200>EVIL0",
        "<color=#FF0000>EVIL1</color>",
        "EVIL2 &amp; <b>",
        "<link=x>EVIL3",
    ];

    // What a person sees: the markup read away, or the text as it stands when markup is off.
    private static string Shown(Text t) => t.RichText ? RichText.StripTags(t.Value) : t.Value;

    [Fact]
    public void Names_with_markup_are_drawn_literally_in_the_bar_the_tips_the_players_panel_and_the_winner_banner()
    {
        using var f = new HudFixture(humans: [true, false, true, false]);
        var end = new SceneObject("PanelEndGame", f.Hud.Canvas.Transform, rect: true);
        f.Footer.panelEndGame = end.AddComponent<CanvasGroup>();
        end.SetActive(false);
        for (int i = 0; i < Hostile.Length; i++) f.State.players[i].name = Hostile[i];
        // The rows of the players panel, as the match start makes them.
        foreach (var p in f.State.players)
        {
            var row = SceneObject.Instantiate(f.Controller.playerSnippet!, f.Controller.container!.Transform);
            row.SetActive(true);
            row.GetComponent<PlayerSnippet>()!.SetPlayer(p.idVantor);
        }

        // A set counts a label once, however many checks find a name in it.
        var fed = new HashSet<Text>();
        void Check(string when)
        {
            f.Step(2);
            // Inactive labels are searched too, so a name waiting in a hidden panel is also
            // checked.
            foreach (var t in SceneObject.FindObjectsByType<Text>(includeInactive: true))
            {
                if (!t.Value.Contains("EVIL", StringComparison.Ordinal)) continue;
                fed.Add(t);
                string shown = Shown(t);
                // The whole name must survive in what is shown. If <size=200>EVIL0 went unescaped
                // into rich text, the tag would be read away, leaving EVIL0, which matches none of
                // the names.
                Assert.True(Hostile.Any(n => shown.Contains(n, StringComparison.Ordinal)),
                    $"{when}: {t.SceneObject.Name} shows '{shown}' for '{t.Value}'");
            }
        }

        for (int seat = 0; seat < Hostile.Length; seat++)
        {
            f.StartNewTurn(seat, 1, HudFixture.Pools(3));
            f.Footer.Refresh();
            f.Footer.UpdateCurrentPlayer();
            // The update for the local player runs for human seats alone, here 0 and 2.
            if (f.State.players[seat].isHuman) f.Footer.UpdateCurrentPlayerLocal();
            Check("turn of seat " + seat);
        }
        f.Footer.BtShowPlayers();
        f.Seconds(1);
        Check("players panel");
        f.StartNewTurn(1, 1, HudFixture.Pools(0));
        f.Footer.ShowWinner(3);
        Check("winner");
        // The bar, the waiting bar, the tips, the rows of the panel and the banner all took names.
        Assert.True(fed.Count >= 8, fed.Count + " labels: " + string.Join(", ", fed.Select(t => t.SceneObject.Name)));
    }
}

/// <summary>
/// Guards the stored card glow setting: its key is built from the id of the seat's colour, so new
/// names must not add keys.
/// </summary>
public class GlowCardKeyTests : FreshWorldTest
{
    [Fact]
    public void The_card_glow_setting_does_not_grow_with_every_new_players_name()
    {
        using var f = new HudFixture(humans: [true, true, false, false]);
        int before = f.Host.Prefs.Keys.Count();
        // Fifty matches with two seats make a hundred calls with different names. Keys built from
        // names would pile up with them, whereas keys per colour add at most one for each seat.
        for (int match = 0; match < 50; match++)
        {
            foreach (var p in f.State.players) p.name = "Player " + match + "/" + p.idVantor;
            for (int seat = 0; seat < 2; seat++)
            {
                f.StartNewTurn(seat, 2, HudFixture.Pools(0));
                f.Controller.UpdateVisualCards(f.State.players[seat], showPlusOne: true, newTurn: false);
            }
        }
        Assert.InRange(f.Host.Prefs.Keys.Count() - before, 1, 2);

        // The glow still follows its seat: set at the conquest, cleared at that seat's next turn, renamed or not.
        string Key(int seat) => GameController.PrefShowGlowCard + f.State.players[seat].zoltColor!.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The calls with newTurn false left a 1 for both seats. Seat 1's new turn then clears its
        // own key despite the new name, and seat 0's key keeps its 1.
        Assert.Equal(1, f.Host.Prefs.GetInt(Key(1)));
        f.StartNewTurn(1, 0, HudFixture.Pools(3));
        f.State.players[1].name = "Renamed";
        f.Controller.UpdateVisualCards(f.State.players[1], showPlusOne: false, newTurn: true);
        Assert.Equal(0, f.Host.Prefs.GetInt(Key(1)));
        Assert.Equal(1, f.Host.Prefs.GetInt(Key(0)));
    }
}

/// <summary>
/// Tests of the rank name and image in the bar and in the waiting footer, online and offline.
/// </summary>
public class FooterRankTests : FreshWorldTest
{
    [Fact]
    public void Online_the_bar_shows_the_own_rank_and_on_a_turn_the_rank_of_the_player_on_turn()
    {
        using var f = new HudFixture(humans: [true, true], online: true);
        // Ranks count from 1 and the lists from 0, so rank 3 is entry 2. The ranks are set before
        // StartFooter so that it can show the own one.
        f.State.players[0].patent = 3;
        f.State.players[1].patent = 9;
        f.Footer.StartFooter();
        f.Step(2);
        Assert.Equal(f.Footer.patentsName[2], f.Footer.patentText!.Value);
        Assert.Same(f.Footer.patents[2], f.Footer.patentImage[0]!.Sprite);
        Assert.True(f.Footer.patentImage[0]!.SceneObject.ActiveSelf);

        // A rank outside the lists leaves the waiting footer's rank as it was.
        f.StartNewTurn(1, 0, HudFixture.Pools(3));
        f.Footer.UpdateCurrentPlayer();
        // The rank is still recorded as 9 although no name or image is shown for it.
        Assert.Equal(9, f.Footer.currentPlayerPatent);
        Assert.Equal("", f.Footer.patentTextWait!.Value);
        Assert.False(f.Footer.patentImageWait[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Offline_no_rank_shows()
    {
        using var f = new HudFixture();
        f.State.players[0].patent = 3;
        f.Footer.StartFooter();
        f.Step(2);
        Assert.False(f.Footer.patentImage[0]!.SceneObject.ActiveSelf);
        // The moving point of the timer is hidden offline as well.
        Assert.False(f.Footer.timerPoint!.SceneObject.ActiveSelf);
    }
}
