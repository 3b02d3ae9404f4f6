/*
 * Checks how BattleResult decides a battle's losses, and the card rules LocalServer applies to
 * trades. Battle runs Calcule on given dice, and the fixed cases pin single outcomes. The
 * distribution test then walks through the possible rolls of a pairing, compares each result with
 * Reference, an independent count of the same rule, and finally compares the totals with the Exact
 * table. The card tests need no match: they pass cards built by Card straight to static methods.
 */
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>The comparison of the dice, checked case by case and over every possible roll.</summary>
public sealed class BattleResultTests
{
    /// <summary>
    /// ToList copies the arrays, so the sorting done by Calcule leaves the caller's dice in their
    /// thrown order and the tests can still compare against them.
    /// </summary>
    private static BattleResult Battle(int[] attack, int[] defense)
    {
        var r = new BattleResult { dicesAttack = attack.ToList(), dicesDefense = defense.ToList() };
        r.Calcule();
        return r;
    }

    /// <summary>
    /// The last two numbers are the attacker's and the defender's losses. Only as many pairs are
    /// compared as the smaller side has dice, so one die against three sixes costs a single army.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, new[] { 4 }, 1, 0)]
    [InlineData(new[] { 5 }, new[] { 4 }, 0, 1)]
    [InlineData(new[] { 2, 6, 2 }, new[] { 1, 5, 3 }, 1, 2)]
    [InlineData(new[] { 1, 6 }, new[] { 5 }, 0, 1)]
    [InlineData(new[] { 6, 6 }, new[] { 6 }, 1, 0)]
    [InlineData(new[] { 1 }, new[] { 6, 6, 6 }, 1, 0)]
    [InlineData(new[] { 6, 5, 4 }, new[] { 5, 4 }, 0, 2)]
    [InlineData(new[] { 3, 3 }, new[] { 2, 3 }, 1, 1)]
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 2, 2 }, 3, 0)]
    public void Dice_compare_from_the_highest_and_ties_go_to_the_defender(int[] attack, int[] defense, int attackLoss, int defenseLoss)
    {
        var r = Battle(attack, defense);
        Assert.Equal((attackLoss, defenseLoss), (r.amountAttackArmyLoss, r.amountDefenseArmyLoss));
        Assert.Equal(attack.OrderByDescending(x => x), r.dicesAttack);
        Assert.Equal(defense.OrderByDescending(x => x), r.dicesDefense);
        Assert.Equal((attack.Length, defense.Length), (r.attackDiceCount, r.defenseDiceCount));
    }

    [Fact]
    public void The_worked_example_sorts_to_six_two_two_against_five_three_one_and_pads_to_three()
    {
        var r = Battle([2, 6, 2], [1, 5, 3]);
        Assert.Equal([6, 2, 2], r.dicesAttack);
        Assert.Equal([5, 3, 1], r.dicesDefense);
        // Pad runs after Calcule and fills up with zeros at the end, so the sorted dice keep their
        // places.
        var two = Battle([3, 5], [4]);
        two.Pad();
        Assert.Equal([5, 3, 0], two.dicesAttack);
        Assert.Equal([4, 0, 0], two.dicesDefense);
    }

    /// <summary>
    /// Exact numbers of rolls for each loss pair, out of 6^(a+d) equally likely rolls:
    /// (attacker's loss, defender's loss) → rolls.
    /// </summary>
    public static TheoryData<int, int, (int, int, int)[]> Exact => new()
    {
        { 1, 1, [(0, 1, 15), (1, 0, 21)] },
        { 1, 2, [(0, 1, 55), (1, 0, 161)] },
        { 1, 3, [(0, 1, 225), (1, 0, 1071)] },
        { 2, 1, [(0, 1, 125), (1, 0, 91)] },
        { 2, 2, [(0, 2, 295), (1, 1, 420), (2, 0, 581)] },
        { 2, 3, [(0, 2, 979), (1, 1, 1981), (2, 0, 4816)] },
        { 3, 1, [(0, 1, 855), (1, 0, 441)] },
        { 3, 2, [(0, 2, 2890), (1, 1, 2611), (2, 0, 2275)] },
        { 3, 3, [(0, 3, 6420), (1, 2, 10017), (2, 1, 12348), (3, 0, 17871)] },
    };

    [Theory]
    [MemberData(nameof(Exact))]
    public void Every_roll_of_each_pairing_gives_the_exact_loss_distribution(int attackDice, int defenseDice, (int, int, int)[] expected)
    {
        // Loss pairs that never occur get no entry, so an unexpected or a missing pair fails the
        // final comparison as well as a wrong count.
        var counts = new Dictionary<(int, int), int>();
        var dice = new int[attackDice + defenseDice];
        int total = (int)Math.Pow(6, dice.Length);
        for (int roll = 0; roll < total; roll++)
        {
            int code = roll;
            // The roll number is read as base-6 digits, lowest first, which visits each
            // combination once. With two dice, roll 8 gives 8 % 6 + 1 = 3 and then 1 % 6 + 1 = 2.
            for (int i = 0; i < dice.Length; i++, code /= 6) dice[i] = code % 6 + 1;
            var r = Battle(dice[..attackDice], dice[attackDice..]);
            var key = (r.amountAttackArmyLoss, r.amountDefenseArmyLoss);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            Assert.Equal(Reference(dice[..attackDice], dice[attackDice..]), key);
        }
        // Both sides are sorted by loss pair because a dictionary promises no order.
        Assert.Equal(expected.Select(e => ((e.Item1, e.Item2), e.Item3)).OrderBy(e => e.Item1), counts.Select(e => (e.Key, e.Value)).OrderBy(e => e.Key));
    }

    /// <summary>The rule counted another way: the k-th highest of each side, by counting dice above each face.</summary>
    private static (int, int) Reference(int[] attack, int[] defense)
    {
        // k counts from zero. For 2, 6, 2 and k = 1, only one die reaches faces 6 down to 3, but
        // three reach face 2, so the answer is 2.
        int KthHighest(int[] values, int k)
        {
            for (int face = 6; face >= 1; face--)
                if (values.Count(v => v >= face) > k) return face;
            return 0;
        }
        int a = 0, d = 0;
        for (int k = 0; k < Math.Min(attack.Length, defense.Length); k++)
        {
            // The strict comparison gives ties to the defender.
            if (KthHighest(attack, k) > KthHighest(defense, k)) d++;
            else a++;
        }
        return (a, d);
    }

    /// <summary>
    /// Symbol 0 plays the wildcard: 0, 1, 1 trades although 1, 1, 2 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 2, 3, true)]
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 0, 2, true)]
    [InlineData(3, 1, 2, true)]
    [InlineData(1, 1, 2, false)]
    [InlineData(3, 2, 3, false)]
    public void Cards_trade_with_a_wildcard_or_three_equal_or_three_different_symbols(int s1, int s2, int s3, bool trades) =>
        Assert.Equal(trades, LocalServer.CanTradeIn([Card(s1), Card(s2), Card(s3)]));

    [Fact]
    public void Only_three_cards_make_a_trade_and_fewer_than_two_cards_always_compare_alike()
    {
        Assert.False(LocalServer.CanTradeIn([Card(1), Card(1)]));
        Assert.False(LocalServer.CanTradeIn([Card(1), Card(1), Card(1), Card(1)]));
        Assert.True(LocalServer.CompareCards([Card(2)], true));
        Assert.True(LocalServer.CompareCards([], false));
        // With false the cards must all differ; in 1, 2, 1 the equal cards are not neighbours, so
        // comparing adjacent cards alone would miss them.
        Assert.True(LocalServer.CompareCards([Card(1), Card(2), Card(3)], false));
        Assert.False(LocalServer.CompareCards([Card(1), Card(2), Card(1)], false));
    }

    /// <summary>
    /// The trade number counts from zero: trade 4 gives 4 + 2 x 4 = 12, and trade 8 gives 15 + 3 x
    /// 5 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(4, 12)]
    [InlineData(5, 15)]
    [InlineData(6, 20)]
    [InlineData(7, 25)]
    [InlineData(8, 30)]
    public void The_trade_bonus_grows_by_two_for_five_trades_then_by_five(int trade, int bonus) =>
        Assert.Equal(bonus, LocalServer.TradeBonus(trade));

    private static Territory Card(int symbol) => new(symbol, "card", null, symbol);
}
