using Vantor.Zolt;

namespace Vantor.Tests.rules;

// Classic ids used below: South America 28 Venezuela (border with 8 Mexico), 29 Brazil (border
// with 33 Algeria), 30 Peru, 31 Argentina; Oceania 38-41.
public sealed class BotPlacementTests : FreshWorldTest
{
    private const int NA = 0, SA = 1, AF = 3, OC = 5;

    [Theory]
    [InlineData(2, "f 28 2")]
    [InlineData(7, "f 28 7")]
    public void A_continent_bonus_goes_whole_to_the_border_facing_the_largest_threat(int pool, string expected)
    {
        using var b = new BotBoard();
        b.OwnContinent(0, SA, 2).Own(1, 8, 8).Start(free: 0, continentPools: (SA, pool));
        Assert.Equal(expected, b.TurnStep());
        // Chunks of the threat (3) add up on the one entry, sent whole and zeroed.
        Assert.Equal("28:0", BotBoard.Plan(SA));
        Assert.Equal("", BotBoard.Plan(Continent.LIST.Count));
    }

    [Fact]
    public void An_unthreatened_continent_bonus_goes_whole_to_its_weakest_border()
    {
        using var b = new BotBoard();
        b.OwnContinent(0, SA, 1).Own(0, 2, 28).Own(0, 4, 29).Start(free: 0, continentPools: (SA, 5));
        Assert.Equal("f 28 5", b.TurnStep());
    }

    [Fact]
    public void Continent_pools_are_placed_before_the_free_pool_one_territory_a_step()
    {
        using var b = new BotBoard();
        b.OwnContinent(0, SA, 2).Own(1, 8, 8).Start(free: 3, continentPools: (SA, 2));
        Assert.Equal("f 28 2", b.TurnStep());
        string second = b.Step();
        Assert.StartsWith("f ", second);
        Assert.EndsWith(" 3", second);
        Assert.Equal("", b.Step());
    }

    [Theory]
    // Argentina with 1 army: chunks of 1 + 2 = 3, then 3, then the last 1.
    [InlineData(1, 3)]
    // With 5 armies the first chunk (5 + 2) takes the whole pool.
    [InlineData(5, 1)]
    public void The_free_pool_is_planned_in_chunks_of_the_target_armies_plus_two(int targetArmies, int chunks)
    {
        using var b = new BotBoard();
        // Missing only Argentina: South America is the continent to conquer, Argentina its one target.
        b.Own(0, 2, 28, 29, 30).Own(1, targetArmies, 31).Start(free: 7);
        using var trace = new TraceCapture();
        // Brazil is Argentina's last own neighbour inside South America.
        Assert.Equal("f 29 7", b.TurnStep());
        Assert.Equal(chunks, trace.Count("FORTIFIED: "));
        Assert.Equal(31, AI.alreadyChosenTerritoriesToAttack![0].territory!.id);
    }

    [Theory]
    // South America held whole, so every enemy neighbour is a target: 3 Vancouver, 5 Ottawa,
    // 8 Mexico, 4 Labrador, 33 Algeria. Taking Mexico removes it from the enemy border and adds
    // nothing (score 5 + 5 - armies); Ottawa swaps itself for Mackenzie (score 5 - 1).
    [InlineData(1, 8)]
    [InlineData(8, 5)]
    public void The_free_pool_target_is_the_one_that_shrinks_the_enemy_border_most_for_its_armies(int mexico, int chosen)
    {
        using var b = new BotBoard();
        b.OwnContinent(0, SA).Own(0, 1, 6, 7).Own(1, mexico, 8).Start(free: 3);
        // Either way New York, the last own neighbour inside North America, receives.
        Assert.Equal("f 7 3", b.TurnStep());
        Assert.Equal(chosen, AI.alreadyChosenTerritoriesToAttack![0].territory!.id);
    }

    [Theory]
    // Missing exactly one in South America and in Africa: the later one wins.
    [InlineData(new[] { 28, 29, 30, 33, 34, 35, 36, 37 }, AF)]
    // A continent missing one beats one held whole (Oceania).
    [InlineData(new[] { 28, 29, 30, 38, 39, 40, 41 }, SA)]
    // Oceania held whole, nothing missing one: the first continent held whole.
    [InlineData(new[] { 38, 39, 40, 41, 28 }, OC)]
    // Nothing whole, nothing missing one: the first continent.
    [InlineData(new[] { 28, 33 }, NA)]
    public void The_continent_to_conquer_is_the_last_missing_one_else_the_first_held_whole_else_the_first(int[] own, int expected)
    {
        using var b = new BotBoard();
        b.Own(0, 2, own).Start();
        AI.TurnStart(b.Gs);
        Assert.Equal(expected, AI.GetContinentToConquer()!.id);
    }

    [Fact]
    public void Without_targets_in_the_continent_to_conquer_the_whole_free_pool_goes_to_the_strongest_territory()
    {
        using var b = new BotBoard();
        // No territory in North America, the continent chosen by default.
        b.Own(0, 1, 28).Own(0, 5, 29).Own(0, 2, 33).Start(free: 4);
        Assert.Equal("f 29 4", b.TurnStep());
    }

    [Fact]
    public void A_continent_mission_chooses_and_reinforces_its_last_own_territory_in_a_listed_continent()
    {
        using var b = new BotBoard();
        // North America and Oceania: the choice is the last own territory of the last listed
        // continent held (38 Australia), and the last own border territory in a listed continent receives.
        b.Bot.objective = Objective.LIST.First(o => o.info is { objectiveType: ObjectiveType.ContinentConquest, continentsToConquer: [NA, OC] });
        b.Own(0, 2, 28, 29, 30).Own(0, 1, 6).Own(0, 4, 38).Start(free: 9);
        Assert.Equal("f 38 9", b.TurnStep());
    }

    [Theory]
    [InlineData(new[] { 42, 1, 4 }, true)]   // a wildcard with two different symbols
    [InlineData(new[] { 1, 2, 4 }, false)]   // circle, circle, square
    [InlineData(new[] { 1, 2, 5 }, true)]    // three circles
    [InlineData(new[] { 0, 1, 4 }, true)]    // triangle, circle, square
    [InlineData(new[] { 42, 43 }, false)]    // two cards never trade
    public void A_hand_trades_with_three_of_a_symbol_all_three_symbols_or_a_wildcard_among_three(int[] ids, bool expected)
    {
        using var b = new BotBoard();
        Assert.Equal(expected, AI.CanTradeInCards(ids.Select(id => Territory.Get(id)!).ToList()));
    }

    [Theory]
    // Hand by position: 0 Alaska (triangle), 3 Vancouver (triangle), 1 Greenland (circle),
    // 7 New York (triangle), 4 Labrador (square). Passing: (0,1,3) (0,2,4) (1,2,4) (2,3,4).
    [InlineData(new[] { 1, 3, 4 }, "tic [3,1,4]")]
    [InlineData(new[] { 1, 4 }, "tic [0,1,4]")]
    [InlineData(new int[0], "tic [0,3,7]")]
    public void The_trade_sent_is_the_passing_combination_with_the_most_own_territories_the_earlier_on_a_tie(int[] own, string expected)
    {
        using var b = new BotBoard();
        b.Own(0, 1, 30).Own(0, 1, own).Start(free: 3);
        b.Bot.cards = new[] { 0, 3, 1, 7, 4 }.Select(id => Territory.Get(id)!).ToList();
        Assert.Equal(expected, b.TurnStep());
    }

    [Fact]
    public void A_turn_with_a_trade_plans_only_after_the_trade_response_with_the_bonus_in_the_free_pool()
    {
        using var b = new BotBoard();
        b.Own(0, 1, 28).Own(0, 5, 29).Own(0, 2, 33).Start(free: 3);
        b.Bot.cards = new[] { 42, 1, 4 }.Select(id => Territory.Get(id)!).ToList();
        Assert.Equal("tic [42,1,4]", b.TurnStep());
        Assert.Empty(AI.territoriesToFortify![Continent.LIST.Count]);

        AI.TradeInCards(4);
        Assert.Equal("29:7", BotBoard.Plan(Continent.LIST.Count));
    }

    [Fact]
    public void A_plan_spent_while_armies_remain_sends_nothing()
    {
        using var b = new BotBoard();
        b.Own(0, 5, 29).Start(free: 3);
        Assert.Equal("f 29 3", b.TurnStep());
        using var trace = new TraceCapture();
        Assert.Equal("", b.Step());
        Assert.True(trace.Has("territoriesToFortify tá todo zerado"));
    }

    [Fact]
    public void A_new_turn_plans_afresh_and_never_sends_what_the_last_turn_left_planned()
    {
        using var b = new BotBoard();
        b.OwnContinent(0, SA, 2).Own(1, 8, 8).Start(free: 3, continentPools: (SA, 2));
        Assert.Equal("f 28 2", b.TurnStep());
        // The turn ends here with its free-pool placement and target still in the plan.
        Assert.NotEqual("", BotBoard.Plan(Continent.LIST.Count));
        Assert.NotEmpty(AI.alreadyChosenTerritoriesToAttack!);

        // The next turn has only an Oceania bonus: every placement is in Oceania and adds up to it.
        b.OwnContinent(0, OC, 2).Start(free: 0, continentPools: (OC, 3));
        var sent = new List<string> { b.TurnStep() };
        while (sent.Count < 5 && sent[^1] != "") sent.Add(b.Step());
        Assert.Equal("", sent[^1]);
        var placed = sent.SkipLast(1).Select(r => r.Split(' ')).ToList();
        Assert.All(placed, r => Assert.True(r[0] == "f" && int.Parse(r[1]) is >= 38 and <= 41, string.Join(" ", r)));
        Assert.Equal(3, placed.Sum(r => int.Parse(r[2])));
        Assert.Equal("", BotBoard.Plan(SA));
        Assert.Empty(AI.alreadyChosenTerritoriesToAttack!);
        Assert.NotSame(b.Gs.turnArmy, AI.turnArmy);
    }
}
