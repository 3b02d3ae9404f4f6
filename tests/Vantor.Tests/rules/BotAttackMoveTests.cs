using Vantor.Zolt;

namespace Vantor.Tests.rules;

// Classic ids: North America 0 Alaska, 1 Greenland, 2 Mackenzie, 3 Vancouver, 4 Labrador,
// 5 Ottawa, 6 California, 7 New York, 8 Mexico (8 borders 28 Venezuela in South America).
public sealed class BotAttackMoveTests : StaticsTest
{
    private const int Attack = MatchPhase.Attack, MovePhase = MatchPhase.Move;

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

    /// <summary>The bot holds North America (and Vladivostok, 9); only <paramref name="from"/> may move.</summary>
    private static BotBoard Inland(int from, int armies)
    {
        var b = new BotBoard();
        b.OwnContinent(0, 0).Own(0, 1, 9, 28).Own(0, armies, from).Start();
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
    public void A_continent_border_without_enemies_draws_two_armies_not_the_whole_stack()
    {
        // Vancouver's first neighbour Alaska borders Asia but faces no enemy: its pressure is
        // 0 + 2, applied once after the sum, so 2 armies go and not all 4.
        using var b = Inland(3, 5);
        Assert.Equal("m 3 0 2", b.Step());
    }

    [Fact]
    public void On_the_classic_map_the_five_quiet_territories_are_skipped_by_id_whatever_the_language()
    {
        // New York's neighbours: 5 Ottawa and 4 Labrador (both quiet, no enemy near) are passed
        // over; 8 Mexico, a continent border, gets 2.
        using var b = Inland(7, 5);
        Assert.Equal("m 7 8 2", b.Step());
    }

    [Fact]
    public void On_the_roman_map_the_same_ids_are_ordinary_territories()
    {
        using var b = new BotBoard(MapType.ROMA);
        // Lusitania (6) inland in Oceanic Europe; its first neighbour is Terraconensis, id 5.
        b.OwnContinent(0, 0).Own(0, 5, 6).Start();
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
}
