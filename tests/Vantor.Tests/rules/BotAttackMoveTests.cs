using System.Globalization;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

// Classic ids: North America 0 Alaska, 1 Greenland, 2 Mackenzie, 3 Vancouver, 4 Labrador,
// 5 Ottawa, 6 California, 7 New York, 8 Mexico (8 borders 28 Venezuela in South America).
public sealed class BotAttackMoveTests : FreshWorldTest
{
    private const int Attack = MatchPhase.Attack, MovePhase = MatchPhase.Move, AF = 3;

    [Theory]
    // Inside one continent: before the first conquest b >= 0 is enough (4 against 1), after it b >= 2.
    [InlineData(4, false, "a 6 3")]
    [InlineData(4, true, "ape")]
    [InlineData(5, true, "ape")]
    [InlineData(6, true, "a 6 3")]
    public void Inside_a_continent_the_odds_needed_rise_after_the_first_conquest(int armies, bool conquered, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, armies, 6).Own(0, 1, 5, 7, 8).Own(1, 1, 3).Start();
        b.Snapshot(Attack);
        b.Gs.hasConquerATerritory = conquered;
        Assert.Equal(expected, b.Step());
    }

    [Theory]
    // 11 against 1 across continents (a = 10, b = 7) scores 0.1 + 0.4 = 0.5.
    [InlineData(false, "a 8 28")]
    [InlineData(true, "ape")]
    public void Across_continents_a_sure_attack_scores_below_the_bar_and_goes_only_before_a_conquest(bool conquered, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, 11, 8).Own(0, 1, 6, 7).Own(1, 1, 28).Start();
        b.Snapshot(Attack);
        b.Gs.hasConquerATerritory = conquered;
        Assert.Equal(expected, b.Step());
        if (!conquered) Assert.Equal(0.5, AI.tta!.factor, 6);
    }

    [Fact]
    public void The_territory_that_completes_a_continent_is_attacked_whatever_the_odds()
    {
        using var b = new BotBoard();
        // South America but Argentina (5 armies): Brazil with 2 still attacks it, also after a conquest.
        b.Own(0, 2, 28, 29, 30).Own(1, 5, 31).Start();
        b.Snapshot(Attack);
        b.Gs.hasConquerATerritory = true;
        Assert.Equal("a 29 31", b.Step());
        Assert.Equal(1.0, AI.tta!.factor);
    }

    [Theory]
    // California (6) faces Vancouver of player 1 (1 army: 0.64) and Ottawa of player 2 (2 armies: 0.4).
    [InlineData(false, "a 6 3")]
    [InlineData(true, "a 6 5")]
    public void The_elimination_target_gets_the_kill_bonus_once_the_odds_allow(bool targetPlayer2, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, 6, 6).Own(0, 1, 7, 8).Own(1, 1, 3).Own(2, 2, 5).Start();
        if (targetPlayer2) b.Bot.objective = Objective.LIST.First(o => o.target?.id == b.Players[2].zoltColor!.id);
        b.Snapshot(Attack);
        Assert.Equal(expected, b.Step());
    }

    [Fact]
    public void Each_target_keeps_the_first_origin_that_qualified()
    {
        using var b = new BotBoard();
        // Ottawa (id 5) is next to California and to New York; California comes first in the list.
        b.Own(0, 8, 6).Own(0, 9, 7).Own(0, 1, 3, 4, 8).Own(1, 1, 5).Start();
        b.Snapshot(Attack);
        Assert.Equal(6, b.Gs.territoryStates.First(s => s.territory!.id is 6 or 7).territory!.id);
        Assert.Equal("a 6 5", b.Step());
    }

    [Theory]
    // Mexico (10) against Venezuela after a conquest: 0.49 is no candidate; the aggressive
    // fallback attacks when 10 >= 2 x 5 and 10 >= 5 x Venezuela's armies.
    [InlineData(true, 2, "a 8 28")]
    [InlineData(true, 3, "ape")]
    [InlineData(false, 2, "ape")]
    public void The_aggressive_fallback_attacks_a_neighbour_the_multiplier_times_weaker(bool aggressive, int defender, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, 10, 8).Own(0, 1, 6, 7).Own(1, defender, 28).Start();
        b.Bot.agressiveMultiplier = 5;
        AI.isAgressive = aggressive;
        b.Snapshot(Attack);
        b.Gs.hasConquerATerritory = true;
        Assert.Equal(expected, b.Step());
    }

    [Theory]
    [InlineData(4, "m 6 3 2")]
    [InlineData(7, "m 6 3 3")]
    public void After_a_conquest_the_next_step_moves_half_the_origin_at_most_three(int originArmies, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, originArmies, 6).Own(0, 0, 3).Start();
        b.Snapshot(Attack);
        AI.tta = new ResultTerritoryAttack { tsOrigin = b.Gs.GetTS(6), tsTarget = b.Gs.GetTS(3) };
        Assert.Equal(expected, b.Step());
    }

    /// <summary>
    /// The bot holds North America (and Vladivostok, 9, and Venezuela, 28); only
    /// <paramref name="from"/> may move. Brazil (29) holds 20 enemy armies, so the bot's small
    /// stacks are not the overwhelming kind and the move rules apply as they stand.
    /// </summary>
    private static BotBoard Inland(int from, int armies)
    {
        var b = new BotBoard();
        b.OwnContinent(0, 0).Own(0, 1, 9, 28).Own(0, armies, from).Own(1, 20, 29).Start();
        b.Snapshot(MovePhase);
        b.Gs.moveArmy = b.Gs.territoryStates.Where(s => s.owner == b.Bot).ToDictionary(s => s.territory!.id, _ => 0);
        b.Gs.moveArmy[from] = armies - 1;
        return b;
    }

    [Fact]
    public void An_inland_territory_spreads_all_it_can_to_a_quiet_neighbour_that_is_no_border()
    {
        // California's first neighbour, Vancouver, has no enemy near and is no continent border.
        using var b = Inland(6, 5);
        Assert.Equal("m 6 3 4", b.Step());
    }

    [Fact]
    public void An_inland_territory_sends_a_threatened_neighbour_the_enemy_armies_that_face_it()
    {
        using var b = Inland(6, 5);
        // Vancouver faces Alaska (3) and Mackenzie (2): pressure (3 - 1) + (2 - 1) = 3.
        b.Own(1, 3, 0).Own(1, 2, 2);
        Assert.Equal("m 6 3 3", b.Step());
    }

    [Fact]
    public void A_continent_border_without_enemies_draws_armies_two_a_step_so_an_odd_one_stays()
    {
        // Vancouver's first neighbour Alaska borders Asia but faces no enemy: its pressure is
        // 0 + 2, applied once after the sum. The steps that send 2 while at least 2 are left
        // go as one request: 4 of the 5, not the whole stack.
        using var b = Inland(3, 6);
        Assert.Equal("m 3 0 4", b.Step());
    }

    [Fact]
    public void On_the_classic_map_the_five_quiet_territories_are_skipped_by_id_whatever_the_language()
    {
        // New York's neighbours: 5 Ottawa and 4 Labrador (both quiet, no enemy near) are passed
        // over; 8 Mexico, a continent border, gets 2 a step, twice, in one request.
        using var b = Inland(7, 5);
        Assert.Equal("m 7 8 4", b.Step());
    }

    [Fact]
    public void On_the_roman_map_the_same_ids_are_ordinary_territories()
    {
        using var b = new BotBoard(MapType.ROMA);
        // Lusitania (6) inland in Oceanic Europe; its first neighbour is Terraconensis, id 5.
        // Germania Inferior (8) holds a stack the bot's 5 armies do not outnumber.
        b.OwnContinent(0, 0).Own(0, 5, 6).Own(1, 20, 8).Start();
        b.Snapshot(MovePhase);
        b.Gs.moveArmy = b.Gs.territoryStates.Where(s => s.owner == b.Bot).ToDictionary(s => s.territory!.id, s => s.territory!.id == 6 ? 4 : 0);
        Assert.Equal("m 6 5 4", b.Step());
    }

    [Fact]
    public void The_cursor_stays_on_a_territory_after_a_move_and_the_turn_ends_when_nothing_can_move()
    {
        using var b = Inland(6, 5);
        Assert.Equal("m 6 3 4", b.Step());
        // The authority's answer: the armies left and can move no more.
        b.Gs.GetTS(6)!.amountArmy = 1;
        b.Gs.GetTS(3)!.amountArmy = 5;
        b.Gs.moveArmy![6] = 0;
        Assert.Equal("et", b.Step());
        Assert.Equal(-1, AI.moveIndex);
        Assert.Null(AI.playerTerritoriesTemp);
    }

    [Fact]
    public void A_bot_with_no_movable_armies_ends_its_turn_in_the_first_move_step()
    {
        using var b = Inland(6, 1);
        Assert.Equal("et", b.Step());
    }

    [Fact]
    public void A_move_phase_amount_is_capped_at_the_movable_armies()
    {
        using var b = Inland(6, 9);
        // Arrivals raised California to 9 but only 2 of its armies may still leave.
        b.Gs.moveArmy![6] = 2;
        Assert.Equal("m 6 3 2", b.Step());
    }

    /// <summary>
    /// The bot holds Africa, the Middle East (18) with <paramref name="armies"/> and its other
    /// neighbours (15, 19, 22, 24, 27) with one army each; the enemy holds the rest with one
    /// army, and Brazil (29) with <paramref name="brazil"/>. The Middle East and Egypt (32) are
    /// continent borders with no enemy neighbour; 15 Aral faces enemies. Only 18 may move.
    /// </summary>
    private static BotBoard MiddleEast(int armies, int brazil)
    {
        var b = new BotBoard();
        b.OwnContinent(0, AF).Own(0, 1, 15, 19, 22, 24, 27).Own(0, armies, 18).Own(1, brazil, 29).Start();
        b.Snapshot(MovePhase);
        b.Gs.moveArmy = b.Gs.territoryStates.Where(s => s.owner == b.Bot).ToDictionary(s => s.territory!.id, _ => 0);
        b.Gs.moveArmy[18] = armies - 1;
        return b;
    }

    /// <summary>What the authority does with a bot's move request.</summary>
    private static void Apply(BotBoard b, string move)
    {
        var p = move.Split(' ');
        Assert.Equal("m", p[0]);
        int from = int.Parse(p[1], CultureInfo.InvariantCulture), to = int.Parse(p[2], CultureInfo.InvariantCulture);
        int amount = int.Parse(p[3], CultureInfo.InvariantCulture);
        b.Gs.GetTS(from)!.amountArmy -= amount;
        b.Gs.GetTS(to)!.amountArmy += amount;
        b.Gs.moveArmy![from] -= amount;
    }

    [Theory]
    // Brazil's 60 outnumber the stack: the rules as they stand send it to Egypt, the first
    // neighbour, one army a step (both continent borders: pressure 2 - 2), 48 steps in one request.
    [InlineData(60, "m 18 32 48")]
    // Every enemy territory holds one army: the stack outnumbers them all and goes to Aral, the
    // first neighbour that faces an enemy, not sideways to Egypt, as far from the front as itself.
    [InlineData(1, "m 18 15 48")]
    public void An_inland_stack_that_outnumbers_every_enemy_goes_towards_the_front(int brazil, string expected)
    {
        using var b = MiddleEast(50, brazil);
        Assert.Equal(expected, b.Step());
    }

    [Fact]
    public void Without_the_front_rule_a_stack_swings_between_two_inland_borders_turn_after_turn()
    {
        // The stuck matches: Egypt's first neighbour is the Middle East, so the stack goes back
        // the next turn, and the turn after it comes again.
        using var b = MiddleEast(50, 60);
        Apply(b, b.Step());
        b.Gs.moveArmy![18] = 0;
        b.Gs.moveArmy[32] = b.Gs.GetTS(32)!.amountArmy - 1;
        AI.moveIndex = -1;
        Assert.Equal("m 32 18 47", b.Step());
    }

    [Fact]
    public void An_overwhelming_stack_reaches_the_front_in_one_move_and_attacks_from_there_the_next_turn()
    {
        using var b = MiddleEast(50, 1);
        var sent = b.Step();
        Apply(b, sent);
        // The one army still movable finds no neighbour it may go to: the pass ends.
        Assert.Equal("et", b.Step());

        b.Start(phase: Attack);
        b.Snapshot(Attack);
        Assert.StartsWith("a 15 ", b.Step());
        Assert.Equal(49, AI.tta!.tsOrigin!.amountArmy);
    }

    [Fact]
    public void A_stack_goes_towards_the_front_only_while_it_outnumbers_every_enemy()
    {
        // Brazil holds 6: of 10 movable armies, the steps towards Aral go while more than 6 are
        // left (4 of them); then the rules as they stand send the rest to Egypt, one a step.
        using var b = MiddleEast(11, 6);
        var first = b.Step();
        Assert.Equal("m 18 15 4", first);
        Apply(b, first);
        Assert.Equal("m 18 32 5", b.Step());
    }

    [Theory]
    // Sideways to Egypt one army a step, as the rules stand; towards the front.
    [InlineData(1_000_000)]
    [InlineData(1)]
    public void The_requests_of_a_move_pass_do_not_grow_with_the_armies(int brazil)
    {
        int Requests(int armies)
        {
            using var b = MiddleEast(armies, brazil);
            int sent = 0;
            for (string step = b.Step(); step != "et"; step = b.Step())
            {
                Apply(b, step);
                Assert.True(++sent < 10, "the pass did not end");
            }
            return sent;
        }

        int few = Requests(10), many = Requests(100_000);
        Assert.Equal(few, many);
    }
}
