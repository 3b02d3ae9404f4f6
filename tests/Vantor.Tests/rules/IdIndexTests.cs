/*
 * Checks IdIndex against a plain front scan, which serves as the reference answer. One test
 * changes a list step by step and compares lookups after each step, using the same index for a
 * second list in between; the other reads the slot array directly, before and after a switch of
 * list.
 */
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Lookups by id give what a scan from the front gives, however the list changed since the last one.</summary>
public sealed class IdIndexTests
{
    /// <summary>
    /// Records compare by value, so the tests compare references: an equal copy, or the wrong one
    /// of two items, must not pass.
    /// </summary>
    private sealed record Item(int Id, string Tag);

    private static Item? Scan(List<Item> list, int id) => list.FirstOrDefault(i => i.Id == id);

    [Fact]
    public void Every_lookup_matches_a_front_scan_through_adds_removals_replacements_and_a_new_list()
    {
        var index = new IdIndex<Item>(i => i.Id);
        // Id 3 stands twice, so "a" is the answer until RemoveAt(0) takes it out; from then on
        // "dup" is.
        var list = new List<Item> { new(3, "a"), new(1, "b"), new(3, "dup"), new(7, "c"), new(5000, "far") };
        var other = new List<Item> { new(1, "other") };
        // Each change is followed by lookups of every id, present or not.
        var changes = new (string, Action)[]
        {
            ("as built", () => { }),
            ("added", () => list.Add(new Item(2, "d"))),
            ("first of a pair removed", () => list.RemoveAt(0)),
            ("replaced in place", () => list[0] = new Item(9, "e")),
            ("swapped in place", () => (list[0], list[1]) = (list[1], list[0])),
            ("cleared and refilled to the same count", () =>
            {
                // Five items come back with ids 5, 4, 3, 2, 1, so the count alone does not show
                // that the list changed.
                var n = list.Count;
                list.Clear();
                for (int k = 0; k < n; k++) list.Add(new Item(n - k, "r" + k));
            }),
        };
        int[] ids = [-1, 0, 1, 2, 3, 5, 7, 9, 5000, 5001, IdIndex<Item>.NoId];
        foreach (var (what, change) in changes)
        {
            change();
            foreach (int id in ids)
            {
                Assert.True(ReferenceEquals(Scan(list, id), index.Get(list, id)), what + ", id " + id);
                // Looking in the other list after each lookup makes the index change lists twice
                // per id.
                Assert.True(ReferenceEquals(Scan(other, id), index.Get(other, id)), what + ", other list, id " + id);
            }
        }
    }

    [Fact]
    public void Slots_hold_the_first_of_each_id_and_follow_a_new_list()
    {
        var index = new IdIndex<Item>(i => i.Id, minSlots: 8);
        var first = new Item(2, "first");
        var list = new List<Item> { first, new(2, "second"), new(4, "x") };
        var slots = index.Slots(list);
        Assert.Equal(8, slots.Length);
        Assert.Same(first, slots[2]);
        Assert.Null(slots[3]);

        var next = new List<Item> { new(3, "y") };
        // Id 2 is absent from the new list, so its slot must be empty again.
        slots = index.Slots(next);
        Assert.Null(slots[2]);
        Assert.Same(next[0], slots[3]);
    }
}
