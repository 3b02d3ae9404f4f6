/*
 * Plays short scripted turns against the local authority and checks what it changes, reports and
 * refuses. A test has Board resume a hand-built save with P0 on turn, then drives the phases in
 * order: pools placed, attack ended, armies moved, turn ended. Results are read from three sides:
 * the authority's own state, the client's copy of it, and the calls the recording controller
 * logged. Refusals surface as trace lines, which Cheats extracts. The pools and the player on turn
 * are static on LocalServer, so they must be read while the test's own match is the current one.
 */
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// Moves, card trades and the card drawn after a conquering turn. On the two-player boards P0
/// holds the even ids: 28 borders 8, 29 (P1) and 30. Classic card symbols: 0, 3 and 7 are
/// triangles, 1, 2 and 5 circles, 4, 6 and 8 squares.
/// </summary>
public sealed class AuthorityMoveTradeTests : FreshWorldTest
{
    /// <summary>
    /// Both prefixes start at the tag because Cheats cuts each trace line there. A refusal that
    /// gives no reason equals the bare prefix; the others append their text to it.
    /// </summary>
    private const string Move = "[ANTI-CHEAT][LocalServer.MoveRequest] P0";
    private const string Trade = "[ANTI-CHEAT][GameState.OnTradeInCards] P0";

    /// <summary>
    /// NextIs runs before the test's own changes, so those apply on top and can override it.
    /// Territories the test leaves alone go to id % players with one army each.
    /// </summary>
    private static Match Board(Action<SaveBuilder>? more = null, int players = 2)
    {
        // Must precede the SaveBuilder, whose constructor reads the territory list and map type of
        // the current map.
        World.SetMapType(MapType.CLASSIC);
        var b = new SaveBuilder(players).NextIs(0);
        more?.Invoke(b);
        return new Match().Resume(b.Save);
    }

    private static void ToMovePhase(Match m)
    {
        // Territory 0 takes the free pool so that the armies set on 28 and its neighbours stay as
        // the test gave them. P0 owns it on any of these boards, since 0 % players is 0.
        m.PlaceAll(0);
        m.Api.AttackPhaseEndRequest();
        Assert.Equal(2, m.Server.turnPhase);
    }

    [Fact]
    public void In_the_move_phase_only_the_armies_that_were_there_may_leave_and_the_last_one_never()
    {
        using var m = Board(b => b.Armies(5, 28));
        ToMovePhase(m);
        // Opened after the set-up turn, so that the lines compared come from the requests under
        // test.
        using var trace = new TraceCapture();
        m.Api.MoveRequest(28, 30, 2);
        m.Api.MoveRequest(28, 30, 2);
        // 28 goes 5, 3, 1 while 30 goes 1, 3, 5.
        Assert.Equal((1, 5), (m.Server.GetTS(28)!.amountArmy, m.Server.GetTS(30)!.amountArmy));
        Assert.Equal(["MoveResponse (28,0,3) (30,0,3) -1", "MoveResponse (28,0,1) (30,0,5) -1"], m.Controller.CallsStarting("MoveResponse"));

        // Two different refusals: 28 is down to its last army, while 30 holds five but had just
        // one when the phase began, so the four that arrived may not move on.
        m.Api.MoveRequest(28, 8, 1);
        m.Api.MoveRequest(30, 28, 1);
        Assert.Equal([Move, Move + " não pode mover pois o moveArmy é nulo, ou moveArmy não tem esse território, ou a quantidade é maior do que a permitida para este território."],
            Cheats(trace));
        Assert.Equal((0, 0), (m.Server.moveArmy![28], m.Server.moveArmy[30]));
        Assert.Equal((0, 0), (m.Gs.moveArmy![28], m.Gs.moveArmy[30]));
        Assert.Equal((1, 5), (m.Gs.GetTS(28)!.amountArmy, m.Gs.GetTS(30)!.amountArmy));
    }

    /// <summary>
    /// Columns are the case, origin, target, amount and the reason expected after the prefix. 28
    /// holds 5 armies, so 4 is the most that could leave and asking for 5 is refused.
    /// </summary>
    public static TheoryData<string, int, int, int, string> BadMoves => new()
    {
        { "to a territory of another player", 28, 29, 1, "" },
        { "from a territory of another player", 29, 28, 1, "" },
        { "no armies", 28, 30, 0, "" },
        { "every army", 28, 30, 5, "" },
        { "to an own territory that does not border", 28, 0, 1, " tentou mover para um território que não faz fronteira." },
        { "to a territory not on the board", 28, 99, 1, "" },
    };

    [Theory]
    [MemberData(nameof(BadMoves))]
    public void A_refused_move_is_traced_and_changes_nothing(string what, int origin, int target, int amount, string text)
    {
        // The label is there to name the case in the test results.
        _ = what;
        using var m = Board(b => b.Armies(5, 28));
        ToMovePhase(m);
        using var trace = new TraceCapture();
        // Taken once the move phase is reached, so an equal hash afterwards means the refused
        // request alone left the state untouched.
        ulong before = m.Server.Hash();
        m.Api.MoveRequest(origin, target, amount);
        Assert.Equal(before, m.Server.Hash());
        Assert.Equal([Move + text], Cheats(trace));
        Assert.Empty(m.Controller.CallsStarting("MoveResponse"));
    }

    [Fact]
    public void A_move_while_placing_or_attacking_without_a_conquest_is_ignored_silently_and_the_camera_turns_back()
    {
        using var m = Board(b => b.Armies(5, 28));
        using var trace = new TraceCapture();
        m.Api.MoveRequest(28, 30, 1);
        m.PlaceAll(0);
        m.Api.MoveRequest(28, 30, 1);
        Assert.Empty(Cheats(trace));
        Assert.Empty(m.Controller.CallsStarting("MoveResponse"));
        Assert.Equal(2, m.Controller.Camera.Calls.Count(c => c == "Reset True"));
    }

    /// <summary>
    /// Trades already made in the match, then the bonus the next one earns.
    /// </summary>
    public static TheoryData<int, int> Bonuses => new() { { 0, 4 }, { 1, 6 }, { 2, 8 }, { 3, 10 }, { 4, 12 }, { 5, 15 }, { 6, 20 }, { 7, 25 } };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void A_trade_adds_its_bonus_to_the_free_pool_and_two_armies_on_each_own_territory_traded(int trades, int bonus)
    {
        // Cards 0, 1 and 4 are one of each symbol. The first argument of Hand is the player, so
        // the 0 after it is a card.
        using var m = Board(b => b.Hand(0, 0, 1, 4).Trades(trades));
        // Read before the request, because the trade adds to this last pool.
        int free = LocalServer.turnArmy![^1];
        m.Api.TradeInCardsRequest([0, 1, 4]);
        // 0 and 4 are P0's, 1 is P1's and is reported as it stands.
        Assert.Equal("TradeInCardsResponse [(0,0,3) , (1,1,1) , (4,0,3)] " + bonus + " []", m.Controller.Calls[^1]);
        Assert.Equal(free + bonus, LocalServer.turnArmy[^1]);
        Assert.Equal(LocalServer.turnArmy, m.Gs.turnArmy);
        Assert.Equal(trades + 1, m.Server.tradeInCount);
        Assert.Equal(trades + 1, m.Gs.tradeInCount);
        Assert.Empty(m.Server.players[0].cards);
        Assert.Empty(m.Gs.players[0].cards);
        Assert.Equal(0, m.Gs.players[0].cardCount);
        // The traded cards are out of play until the pile is next refilled.
        Assert.DoesNotContain(m.Server.deck, c => c.id is 0 or 1 or 4);
    }

    [Fact]
    public void A_wildcard_makes_any_trade_and_is_reported_apart()
    {
        // 42 is a wildcard; with circle 1 and triangle 3 it completes a set. Both territories are
        // odd and so P1's, which is why they are reported with their single army and no extra two.
        using var m = Board(b => b.Hand(0, 42, 1, 2, 3));
        m.Api.TradeInCardsRequest([1, 42, 3]);
        Assert.Equal("TradeInCardsResponse [(1,1,1) , (3,1,1)] 4 [42]", m.Controller.Calls[^1]);
        Assert.Equal([2], m.Server.players[0].cards.Select(c => c.id));
        Assert.Equal([2], m.Gs.players[0].cards.Select(c => c.id));
    }

    /// <summary>
    /// Columns are the case, hand, cards sent, whether the attack phase has begun, and the reason.
    /// The last row breaks two rules at once and expects the count message, which fixes that the
    /// count is checked before the phase. In "no trade", 0 and 3 are triangles and 1 a circle:
    /// neither three alike nor one of each.
    /// </summary>
    public static TheoryData<string, int[], int[], bool, string> BadTrades => new()
    {
        { "four cards", [0, 1, 4], [0, 1, 4, 2], false, " tentou trocar um número de cartas diferente de 3. cardIds.Count=4" },
        { "two cards", [0, 1, 4], [0, 1], false, " tentou trocar um número de cartas diferente de 3. cardIds.Count=2" },
        { "a card not held", [0, 1, 4], [0, 1, 5], false, " tentou trocar cartas que não possui. ENVIADAS: 0 1 5 POSSUIDAS: 0 1 4" },
        { "one card twice", [0, 1, 4], [0, 0, 4], false, " tentou trocar cartas que não possui. ENVIADAS: 0 0 4 POSSUIDAS: 0 1 4" },
        { "an empty hand", [], [0, 1, 4], false, " tentou trocar cartas que não possui. ENVIADAS: 0 1 4 POSSUIDAS: " },
        { "no trade", [0, 3, 1], [0, 3, 1], false, " tentou trocar cartas que não formam uma troca." },
        { "the attack phase", [0, 1, 4], [0, 1, 4], true, " tentou trocar cartas fora da fase de fortificação." },
        { "four cards in the attack phase", [0, 1, 4], [0, 1, 4, 2], true, " tentou trocar um número de cartas diferente de 3. cardIds.Count=4" },
    };

    [Theory]
    [MemberData(nameof(BadTrades))]
    public void A_refused_trade_is_traced_in_the_order_of_its_checks(string what, int[] hand, int[] sent, bool attacking, string text)
    {
        _ = what;
        using var m = Board(b => b.Hand(0, hand));
        if (attacking) m.PlaceAll(0);
        using var trace = new TraceCapture();
        ulong before = m.Server.Hash();
        m.Api.TradeInCardsRequest(sent.ToList());
        Assert.Equal(before, m.Server.Hash());
        Assert.Equal([Trade + text], Cheats(trace));
    }

    [Fact]
    public void No_trade_once_the_free_pool_is_placed_even_with_a_continent_pool_left()
    {
        // Owning all of continent 1 gives P0 a second pool of 2. The free pool is then spent first
        // by hand, because PlaceAll would empty the continent pool before it.
        using var m = Board(b => b.Hand(0, 0, 1, 4).OwnContinent(0, 1));
        Assert.Equal(2, LocalServer.turnArmy![1]);
        m.Api.FortifyRequest(0, LocalServer.turnArmy[^1]);
        using var trace = new TraceCapture();
        m.Api.TradeInCardsRequest([0, 1, 4]);
        Assert.Equal([Trade + " tentou trocar cartas fora da fase de fortificação."], Cheats(trace));
    }

    /// <summary>
    /// Needs a strong 28: AttackUntilConquest returns a negative number when the origin runs out of
    /// armies and 0 when it reaches its limit, and either fails the assertion.
    /// </summary>
    private static void ConquerAndEndTurn(Match m)
    {
        m.PlaceAll(0);
        Assert.True(m.AttackUntilConquest(28, 29) > 0);
        // The conquest may still be waiting for armies to follow; one is sent before the attack
        // phase is closed.
        if (m.Server.conquerorTerritory is not null) m.Api.MoveRequest(28, 29, 1);
        m.Api.AttackPhaseEndRequest();
        m.Api.EndTurnRequest();
    }

    /// <summary>
    /// Twenty armies on 28 face one on 29. Resume's default seed of 1 feeds the match's random
    /// source.
    /// </summary>
    private static Match Conquering(params int[] hand) =>
        Board(b => b.Armies(20, 28).Hand(0, hand));

    [Fact]
    public void A_conquering_turn_ends_with_one_card_from_the_pile()
    {
        using var m = Conquering();
        int pile = m.Server.deck.Count;
        ConquerAndEndTurn(m);
        var card = m.Server.players[0].cards.Single();
        Assert.Equal(pile - 1, m.Server.deck.Count);
        Assert.DoesNotContain(card, m.Server.deck);
        Assert.Contains("CardsResponse 1 0 [" + card.id + "]", m.Controller.Calls);
        Assert.Equal([card.id], m.Gs.players[0].cards.Select(c => c.id));
    }

    /// <summary>
    /// Both rows end with five cards, 5 + 0 and 4 + 1, so the hand size cannot tell them apart; the
    /// size of the pile does.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 5, false)]
    [InlineData(new[] { 0, 1, 2, 3 }, 5, true)]
    public void A_player_holding_five_cards_draws_nothing(int[] hand, int after, bool drew)
    {
        using var m = Conquering(hand);
        int pile = m.Server.deck.Count;
        ConquerAndEndTurn(m);
        Assert.Equal(after, m.Server.players[0].cards.Count);
        Assert.Equal(drew ? pile - 1 : pile, m.Server.deck.Count);
        Assert.StartsWith("CardsResponse " + after + " 0 ", m.Controller.CallsStarting("CardsResponse").Last());
    }

    [Fact]
    public void A_turn_without_conquest_draws_nothing_but_still_sends_the_hand()
    {
        using var m = Board(b => b.Hand(0, 4));
        int pile = m.Server.deck.Count;
        m.PlaceAll(0);
        m.Api.AttackPhaseEndRequest();
        m.Api.EndTurnRequest();
        Assert.Equal(pile, m.Server.deck.Count);
        Assert.Equal("CardsResponse 1 0 [4]", m.Controller.CallsStarting("CardsResponse").Last());
    }

    [Fact]
    public void Drawing_the_last_card_refills_the_pile_with_every_card_nobody_holds()
    {
        // Deck comes last because it replaces the whole pile, while Hand merely filters the held
        // cards out of it. Card 7 is then the only one left to draw.
        using var m = Board(b => b.Armies(20, 28).Hand(0, 0, 1, 2).Hand(1, 5).Deck(7));
        ConquerAndEndTurn(m);
        Assert.Equal([0, 1, 2, 7], m.Server.players[0].cards.Select(c => c.id));
        // 42 territories and 2 wildcards make 44 cards; less P0's four and P1's card 5, 39 return
        // to the pile.
        var expected = Territory.LIST.Select(t => t.id).Concat([42, 43]).Except([0, 1, 2, 7, 5]).Order();
        Assert.Equal(expected, m.Server.deck.Select(c => c.id).Order());
        // Same cards but not in id order: the refilled pile has to be shuffled.
        Assert.NotEqual(expected, m.Server.deck.Select(c => c.id));
    }

    /// <summary>
    /// The refill belongs to drawing the last card, so a pile that starts empty stays empty. The
    /// turn must still pass to P1.
    /// </summary>
    [Fact]
    public void A_pile_that_is_already_empty_gives_no_card()
    {
        using var m = Board(b => b.Armies(20, 28).Hand(0, 0, 1, 2).Deck());
        using var trace = new TraceCapture();
        ConquerAndEndTurn(m);
        Assert.Equal([0, 1, 2], m.Server.players[0].cards.Select(c => c.id));
        Assert.Empty(m.Server.deck);
        Assert.True(trace.Has("The deck is empty: no card for P0"));
        Assert.Same(m.Server.players[1], LocalServer.currentPlayer);
    }

    /// <summary>
    /// Drops whatever the trace puts before the tag and keeps the lines in order, so a test can
    /// compare the full list and catch an extra refusal as well as a missing one.
    /// </summary>
    private static List<string> Cheats(TraceCapture trace) =>
        trace.Lines.Select(l => l.Text).Where(t => t.Contains("[ANTI-CHEAT]", StringComparison.Ordinal))
            .Select(t => t[t.IndexOf("[ANTI-CHEAT]", StringComparison.Ordinal)..]).ToList();
}
