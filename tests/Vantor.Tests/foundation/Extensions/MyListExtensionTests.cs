/*
 * Exercises the list and dictionary helpers at their edges (null, empty, out of range, repeated
 * keys), in their use of random numbers, and when the collection changes during a walk. Tests in
 * the first class that need random numbers pass a GameRandom with a fixed seed, so a result
 * repeats from run to run. The second class derives from FreshWorldTest and covers the helpers
 * that work through shared state: the error trace and the seeded RandomSources.
 */
using Engine;

namespace Vantor.Tests.foundation.Extensions;

public class MyListExtensionTests
{
    /// <summary>
    /// Shared by several tests. The readonly keyword protects the field and not the list, so a test
    /// that changes items must build its own list.
    /// </summary>
    private static readonly List<string> Abc = ["a", "b", "c"];

    /// <summary>
    /// An index below 0 gives the first item and one past the end gives the last: with three items,
    /// 3 and 99 both land on "c".
    /// </summary>
    [Theory]
    [InlineData(-5, "a")]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(3, "c")]
    [InlineData(99, "c")]
    public void GetSafeValue_clamps_the_index_into_the_list(int index, string expected) =>
        Assert.Equal(expected, Abc.GetSafeValue(index));

    [Fact]
    public void GetSafeValue_and_GetFirstValue_give_the_default_for_null_or_empty_lists()
    {
        Assert.Null(new List<string>().GetSafeValue(0));
        Assert.Null(((List<string>?)null).GetSafeValue(2));
        // For a value type the default is 0, which a caller cannot tell apart from a stored 0.
        Assert.Equal(0, new List<int>().GetSafeValue(1));
        Assert.Null(((List<string>?)null).GetFirstValue());
    }

    [Fact]
    public void GetRandom_gives_the_default_for_an_empty_list_and_the_item_of_a_one_item_list()
    {
        var random = new GameRandom(1);
        Assert.Null(new List<string>().GetRandom(random));
        Assert.Equal(0, new List<int>().GetRandomIndex(random));
        for (int i = 0; i < 10; i++) Assert.Equal("x", new List<string> { "x" }.GetRandom(random));
    }

    [Fact]
    public void GetRandom_reaches_every_item()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<string>();
        // With three items, the chance that 200 even draws miss a given one is (2/3)^200, so a
        // missing item points to an index that is never drawn.
        for (int i = 0; i < 200; i++) seen.Add(Abc.GetRandom(random)!);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Shuffle_draws_nothing_for_zero_or_one_item_and_once_for_two()
    {
        // Two generators with the same seed stay in step only while they draw equally often.
        // Comparing their next numbers therefore shows whether Shuffle took any from probe.
        var probe = new GameRandom(3);
        var twin = new GameRandom(3);
        new List<int>().Shuffle(probe);
        new List<int> { 1 }.Shuffle(probe);
        Assert.Equal(twin.NextUInt(), probe.NextUInt());

        probe = new GameRandom(3);
        twin = new GameRandom(3);
        var two = new List<int> { 1, 2 };
        two.Shuffle(probe);
        // Makes by hand the one draw that shuffling two items should cost. Code that replays a
        // seed depends on this number of draws.
        twin.Range(0, 2);
        Assert.Equal(twin.NextUInt(), probe.NextUInt());
    }

    [Fact]
    public void Shuffle_keeps_the_items_and_follows_its_seed()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        a.Shuffle(new GameRandom(11));
        b.Shuffle(new GameRandom(11));
        Assert.Equal(a, b);
        // Rules out a shuffle that does nothing; the sorted comparison after it shows that no item
        // was lost or doubled.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }

    [Fact]
    public void Shuffle_is_uniform_over_the_orders_of_three_items()
    {
        var random = new GameRandom(5);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var l = new List<char> { 'a', 'b', 'c' };
            l.Shuffle(random);
            string key = new(l.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Three items have 6 orders, so 6000 runs give about 1000 each. The standard deviation is
        // near 29, so the allowed 150 either way is about five of them.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    public void CreateRandomOrder_of_up_to_100_items_is_a_permutation_of_the_indices(int count)
    {
        var order = Enumerable.Range(0, count).ToList().CreateRandomOrder(new GameRandom(9));
        Assert.NotNull(order);
        Assert.Equal(Enumerable.Range(0, count), order!.Order());
    }

    [Fact]
    public void CreateRandomOrder_of_101_items_is_null_and_leaves_a_random_order_for_smaller_lists()
    {
        // The limit is 100 items. One more gives null and not a shortened order, so callers with
        // long lists must check the result.
        Assert.Null(Enumerable.Range(0, 101).ToList().CreateRandomOrder(new GameRandom(9)));
        var a = Enumerable.Range(0, 50).ToList().CreateRandomOrder(new GameRandom(2));
        Assert.NotEqual(Enumerable.Range(0, 50), a);
    }

    [Fact]
    public void GetSmallest_keeps_the_earliest_of_equal_quantities()
    {
        var items = new List<(string Name, int Q)> { ("x", 3), ("y", 1), ("z", 1) };
        // y and z tie at 1 and y comes first, so a later item must be strictly smaller to replace
        // the current one.
        Assert.Equal("y", items.GetSmallest(i => i.Q).Name);
        Assert.Equal(default, new List<(string, int)>().GetSmallest(i => i.Item2));
    }

    [Theory]
    [InlineData(0, "c")]
    [InlineData(2, "a")]
    [InlineData(3, null)]
    public void GetInverseIndex_counts_from_the_end(int index, string? expected) =>
        Assert.Equal(expected, Abc.GetInverseIndex(index));

    [Fact]
    public void The_unchecked_helpers_raise_the_list_errors()
    {
        var empty = new List<int>();
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetLastValue());
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.RemoveFirst());
        // Counting from the end, index 3 gives null for three items, but -1 points one past the
        // last item and raises the list's own error.
        Assert.Throws<ArgumentOutOfRangeException>(() => Abc.GetInverseIndex(-1));
        // The argument is a number of items from the start, and the list has just 3. ThrowsAny
        // also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => Abc.GetSubList(4));
        Assert.ThrowsAny<ArgumentException>(() => Abc.GetSubList(-1));
    }

    [Fact]
    public void AddAtStart_ForEachIndex_and_sub_lists()
    {
        var l = new List<string> { "a", "b" };
        l.AddAtStart("c");
        Assert.Equal(["c", "a", "b"], l);
        var one = new List<string>();
        one.AddAtStart("c");
        Assert.Equal(["c"], one);

        var visited = new List<string>();
        l.ForEachIndex((i, item) =>
        {
            visited.Add(i + item);
            // The walk reads the list's length again at every step, so the added "d" is visited as
            // 3d. Adding at index 0 alone lets the walk end.
            if (i == 0) l.Add("d");
        });
        Assert.Equal(["0c", "1a", "2b", "3d"], visited);
        Assert.Equal(["c", "a"], l.GetSubList(2));
        Assert.Equal(["d", "b", "a", "c"], l.NewListAsReverse());
    }

    [Fact]
    public void ToDictionary_keeps_the_first_value_of_a_repeated_key_and_reports_it_once()
    {
        var items = new List<(string K, int V)> { ("k", 1), ("k", 2), ("m", 3) };
        int values = 0;
        // The value selector runs for all three items, even for the second "k" whose result is
        // dropped, so side effects in it also happen for repeated keys.
        var d = items.ToDictionary(i => i.K, i => { values++; return i.V; });
        Assert.Equal(2, d.Count);
        Assert.Equal(1, d["k"]);
        Assert.Equal(3, values);
    }

    [Fact]
    public void MyToString_writes_lists_in_brackets_with_spaced_commas()
    {
        Assert.Equal("[]", new List<int>().MyToString());
        // A null item is written as nothing between its separators, which leaves two spaces
        // between the commas.
        Assert.Equal("[a ,  , c]", new List<string?> { "a", null, "c" }.MyToString());
        Assert.Equal("[A , B]", new List<string> { "a", "b" }.MyToString(s => s.ToUpperInvariant()));
        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Equal("null", MyListUtil.MyToString<int>(null));
        Assert.True(MyListUtil.AnyNull(new object?[] { 1, null }));
        Assert.False(new List<string>().AnyNull());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void A_reverse_walk_of_up_to_99_items_ends_normally(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        Assert.Equal(Enumerable.Range(0, count).Reverse(), list.MyReverseOrder().ToList());
    }

    [Fact]
    public void A_reverse_walk_of_100_items_delivers_them_all_then_trips_the_loop_breaker()
    {
        var list = Enumerable.Range(0, 100).ToList();
        var seen = new List<int>();
        // The exception comes on the step after the last item. Items are collected by hand because
        // ToList would throw and lose the 100 already delivered.
        var e = Assert.Throws<InvalidOperationException>(() => { foreach (var i in list.MyReverseOrder()) seen.Add(i); });
        Assert.Equal(100, seen.Count);
        Assert.Equal("LoopBreaker triggered (╯°□°)╯︵ ┻━┻", e.Message);
    }

    [Fact]
    public void A_second_walk_without_reset_yields_nothing_and_a_reset_starts_over()
    {
        // The position lives in the walk object itself, so the first ToList leaves it at the end
        // and the second finds nothing until Reset.
        var walk = new List<int> { 1, 2 }.MyReverseOrder();
        Assert.Equal([2, 1], walk.ToList());
        Assert.Empty(walk.ToList());
        walk.Reset();
        Assert.Equal([2, 1], walk.ToList());
    }

    [Fact]
    public void Dictionary_ForEach_walks_a_snapshot_with_the_values_from_before_the_first_call()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var seen = new List<string>();
        // The first call removes "a" and sets "c" to 30, yet the last call still gets c3. Working
        // on a copy is also what lets the callback remove entries during the walk.
        d.ForEach((k, v) =>
        {
            seen.Add(k + v);
            d.Remove(k);
            if (d.ContainsKey("c")) d["c"] = 30;
        });
        Assert.Equal(["a1", "b2", "c3"], seen);
        Assert.Empty(d);
    }
}

public sealed class MyListExtensionTraceTests : FreshWorldTest
{
    [Fact]
    public void The_limit_and_repeat_reports_go_to_the_error_trace()
    {
        // Must be opened before the helper calls, as the checks below read the lines it captured
        // from them.
        using var capture = new TraceCapture();
        Enumerable.Range(0, 101).ToList().CreateRandomOrder(new GameRandom(1));
        new List<string> { "k", "k", "m" }.ToDictionary(s => s, s => s.Length);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("MAX BREAK, BREAK", StringComparison.Ordinal));
        Assert.Equal(1, capture.Count("[ToDictionary] Key already exists k"));
    }

    [Fact]
    public void The_parameterless_picks_follow_the_seeded_cosmetic_source()
    {
        RandomSources.Seed(42);
        var first = Enumerable.Range(0, 30).ToList();
        first.Shuffle();
        int pick1 = first.GetRandomIndex();
        // The shuffle and the pick draw from the same seeded source, so the second run has to
        // repeat them in the same order to get the same results.
        RandomSources.Seed(42);
        var second = Enumerable.Range(0, 30).ToList();
        second.Shuffle();
        Assert.Equal(first, second);
        Assert.Equal(pick1, second.GetRandomIndex());
    }
}
