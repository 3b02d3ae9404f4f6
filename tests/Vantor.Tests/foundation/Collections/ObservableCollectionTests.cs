/*
 * Pins down when the observable collections notify and when they stay silent, along with the
 * behaviour of the toggle, switch, buffered list, cursor and equality helpers. The collection
 * tests subscribe a recorder after filling the collection, perform changes and compare the number
 * of notifications with the contents. Several of the rules are easy to break unnoticed, such as
 * changes that do not notify, or notifications sent without a change.
 */
using DervinUtil;

namespace Vantor.Tests.foundation.Collections;

public class ObservableCollectionTests
{
    /// <summary>
    /// Has no equality of its own, so two seats with the same name are still different objects; the
    /// assertions rely on that to tell which one was touched.
    /// </summary>
    private sealed class Seat(string name)
    {
        public string Name = name;
        public int Armies;
    }

    /// <summary>
    /// Items are added before the observer is attached, so the returned list of fires starts empty
    /// and counts only what the test does itself.
    /// </summary>
    private static (MyObservableList<T> List, List<MyObservableList<T>> Fires) Watched<T>(params T[] items)
    {
        var list = new MyObservableList<T>("Test_list");
        foreach (var item in items) list.Add(item);
        var fires = new List<MyObservableList<T>>();
        list.ListUpdate.ObserveEvent(l => fires.Add(l));
        return (list, fires);
    }

    /// <summary>
    /// Adding 4 fires once, removing the absent 9 does not, and removing 2 fires again, which makes
    /// two.
    /// </summary>
    [Fact]
    public void List_changes_fire_with_the_list_itself_and_a_remove_fires_only_when_something_went()
    {
        var (list, fires) = Watched(1, 2, 3);
        list.Add(4);
        list.Remove(9);
        Assert.Single(fires);
        list.Remove(2);
        Assert.Equal(2, fires.Count);
        Assert.All(fires, f => Assert.Same(list, f));
        Assert.Equal([1, 3, 4], list);
        Assert.Equal(3, list.Count);
    }

    /// <summary>
    /// The caller's list becomes the storage, so a later change to it shows through the observable
    /// list.
    /// </summary>
    [Fact]
    public void Initialize_adopts_the_given_list_without_copying_and_fires()
    {
        var (list, fires) = Watched<int>();
        var backing = new List<int> { 5, 6 };
        list.Initialize(backing);
        Assert.Single(fires);
        backing.Add(7);
        Assert.Equal([5, 6, 7], list);
    }

    /// <summary>
    /// Nothing has been added or changed here, so the value received can only come from the event's
    /// buffer, which already holds the list itself.
    /// </summary>
    [Fact]
    public void An_early_subscriber_that_asks_for_the_buffer_receives_the_list_before_any_change()
    {
        var list = new MyObservableList<string>("Test_buffer");
        MyObservableList<string>? got = null;
        list.ListUpdate.ObserveEventAndFireBuffer(l => got = l);
        Assert.Same(list, got);
    }

    /// <summary>
    /// The search treats a found value equal to the type's default as nothing found. Zeros in an
    /// integer list and nulls in a reference list therefore cannot be reached by any of the four
    /// match operations, which report false or change nothing, and do not fire.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_match_that_only_the_default_value_satisfies_is_no_match(bool numbers)
    {
        if (numbers)
        {
            var (list, fires) = Watched(0, 3, 0);
            Assert.False(list.HasMatch(v => v == 0, out var found));
            Assert.Equal(0, found);
            Assert.False(list.ModifyMatch(v => v == 0, _ => { }));
            Assert.False(list.RemoveMatch(v => v == 0));
            list.Replace(v => v == 0, 8);
            Assert.Equal([0, 3, 0], list);
            Assert.Empty(fires);
        }
        else
        {
            var (list, fires) = Watched<Seat?>(null, new Seat("a"));
            Assert.False(list.HasMatch(s => s is null, out var found));
            Assert.Null(found);
            Assert.False(list.ModifyMatch(s => s is null, _ => { }));
            Assert.False(list.RemoveMatch(s => s is null));
            list.Replace(s => s is null, new Seat("b"));
            Assert.Null(list.First());
            Assert.Equal(2, list.Count);
            Assert.Empty(fires);
        }
    }

    /// <summary>
    /// Replacing turns a, b, b2 into a, c, b2 without a notification. The next search for "b"
    /// therefore lands on b2, and a null action is accepted and still fires.
    /// </summary>
    [Fact]
    public void Replace_changes_the_first_match_silently_and_ModifyMatch_fires_even_without_a_change()
    {
        var a = new Seat("a");
        var b = new Seat("b");
        var b2 = new Seat("b");
        var (list, fires) = Watched(a, b, b2);
        var c = new Seat("c");
        list.Replace(s => s.Name == "b", c);
        Assert.Equal([a, c, b2], list);
        Assert.Empty(fires);

        Assert.True(list.ModifyMatch(s => s.Name == "b", s => s.Armies = 4));
        Assert.Equal(4, b2.Armies);
        Assert.True(list.ModifyMatch(s => s.Name == "a", null));
        Assert.Equal(2, fires.Count);

        Assert.True(list.RemoveMatch(s => s.Name == "a"));
        Assert.Equal([c, b2], list);
        Assert.Equal(3, fires.Count);
    }

    /// <summary>
    /// Fires are counted as one for Add, none for the two indexer writes, one for removing the
    /// missing "zz" and one for removing "b": three in all.
    /// </summary>
    [Fact]
    public void Dictionary_fires_on_add_and_on_every_remove_but_not_on_indexer_writes()
    {
        var dict = new MyObservableDictionary<string, int>("seats");
        var fires = new List<MyObservableDictionary<string, int>>();
        dict.DictionaryUpdate.ObserveEvent(d => fires.Add(d));

        dict.Add("a", 1);
        dict["a"] = 2;
        dict["b"] = 3;
        Assert.Single(fires);
        dict.Remove("zz");
        dict.Remove("b");
        Assert.Equal(3, fires.Count);
        Assert.All(fires, f => Assert.Same(dict, f));
        Assert.Equal(2, dict["a"]);
        Assert.False(dict.ContainsKey("b"));
        Assert.Equal(["a"], dict.Keys);
        Assert.Equal([2], dict.Values);
        Assert.Equal(1, dict.Count);
    }

    /// <summary>
    /// The rejected duplicate leaves the count at 1, so the error is raised before observers are
    /// told. Initialize brings it to 2, and the key written to the backing dictionary afterwards is
    /// visible through the wrapper.
    /// </summary>
    [Fact]
    public void Dictionary_errors_come_before_any_fire_and_Initialize_adopts_the_given_dictionary()
    {
        var dict = new MyObservableDictionary<int, string>("d");
        int fires = 0;
        dict.DictionaryUpdate.ObserveEvent(_ => fires++);
        dict.Add(1, "x");
        Assert.Throws<ArgumentException>(() => dict.Add(1, "y"));
        Assert.Throws<KeyNotFoundException>(() => dict[2]);
        Assert.Equal(1, fires);

        var backing = new Dictionary<int, string> { [7] = "s" };
        dict.Initialize(backing);
        backing[8] = "t";
        Assert.Equal(2, fires);
        Assert.Equal(2, dict.Count);
        // The event's buffer still holds the wrapper after the backing dictionary was exchanged,
        // so late subscribers get the current contents.
        Assert.Same(dict, dict.DictionaryUpdate.GetBuffer());
    }

    /// <summary>
    /// Two starts leave one observer, hence a single 1 in the results. Surplus stops have no effect
    /// and do not push the count below zero.
    /// </summary>
    [Fact]
    public void Toggle_subscribes_once_however_often_it_is_started_and_stop_without_start_does_nothing()
    {
        var ev = new MyObservableEvent<int>("Test_toggle");
        var got = new List<int>();
        var toggle = new MyObservableToggle<int>(ev, v => got.Add(v));
        toggle.StopObserving();
        Assert.Equal(0, ev.ObserveCount);

        toggle.StartObserving();
        toggle.StartObserving();
        ev.FireEvent(1);
        Assert.Equal([1], got);

        toggle.StopObserving();
        toggle.StopObserving();
        ev.FireEvent(2);
        Assert.Equal([1], got);
        Assert.Equal(0, ev.ObserveCount);
    }

    /// <summary>
    /// Setting IsOn changes the state silently. Reinitilize then runs the callback of the current
    /// state ("on"), and the two flips give "off" and "on". Hide has a null callback, so it adds
    /// nothing.
    /// </summary>
    [Fact]
    public void Switch_runs_the_callback_of_its_state_only_when_flipped_or_reinitialised()
    {
        var log = new List<string>();
        var sw = new MySwitch(() => log.Add("on"), () => log.Add("off"), () => log.Add("show"), null, isOn: false, fireSwitchState: false);
        Assert.Empty(log);
        sw.IsOn = true;
        Assert.Empty(log);
        sw.Reinitilize();
        sw.Switch();
        sw.Switch();
        sw.Show();
        sw.Hide();
        Assert.Equal(["on", "off", "on", "show"], log);
        Assert.True(sw.IsOn);
        Assert.False(sw.IsOff);

        // Here the constructor runs the callback of the initial off state. The flip to on finds a
        // null callback and leaves the log as it was.
        var fired = new MySwitch(null, () => log.Add("first"), null, null, isOn: false, fireSwitchState: true);
        Assert.Equal("first", log[^1]);
        fired.Switch();
        Assert.Equal("first", log[^1]);
    }

    /// <summary>
    /// The flag says whether the contents were set since ReadOnly was last read. Get does not reset
    /// it, and Clear does not raise it.
    /// </summary>
    [Fact]
    public void Buffered_list_is_updated_after_construction_and_set_and_clean_after_a_read()
    {
        var list = new MyBufferedList<int>();
        Assert.True(list.Updated);
        list.Set([1, 2]);
        var view = list.ReadOnly;
        Assert.False(list.Updated);

        list.Set([3, 4, 5]);
        Assert.True(list.Updated);
        // The view obtained before the second Set shows the new contents, so it is live, whereas
        // the result of Get keeps its values after Clear.
        Assert.Equal([3, 4, 5], view);
        var copy = list.Get();
        Assert.True(list.Updated);
        _ = list.ReadOnly;
        list.Clear();
        Assert.False(list.Updated);
        Assert.Empty(view);
        Assert.Equal([3, 4, 5], copy);

        list.Set([6]);
        // Passing the list its own view must not lose the contents; emptying the storage before
        // reading the argument would leave nothing to copy.
        list.Set(list.ReadOnly);
        Assert.Equal([6], list.Get());
    }

    /// <summary>
    /// Three steps from index 0 stop at index 2, "mar", as the list has three items. After "abr" is
    /// appended, stepping from "fev" reaches "mar" again, and now there is a next one.
    /// </summary>
    [Fact]
    public void MetaIndex_stops_at_both_ends_and_reads_the_list_live()
    {
        var months = new List<string> { "jan", "fev", "mar" };
        var cursor = new MetaIndex<string>(months);
        Assert.False(cursor.HasPrevious);
        cursor.Previous();
        cursor.Next();
        cursor.Next();
        cursor.Next();
        Assert.Equal("mar", cursor.Value);
        Assert.False(cursor.HasNext);
        cursor.Previous();
        Assert.Equal("fev", cursor.Value);
        months.Add("abr");
        cursor.Next();
        Assert.True(cursor.HasNext);

        var single = new MetaIndex<string>(["só"]);
        Assert.False(single.HasNext);
        Assert.False(single.HasPrevious);
        // An empty list has no value to read, so the caller must make sure there is an item first.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MetaIndex<int>(new List<int>()).Value);
    }

    [Fact]
    public void Equality_and_nullability_follow_the_type()
    {
        Assert.True(MyEqualityUtil.IsEquals("ab", "a" + "b"));
        // Neither seat defines equality, so the comparison falls back to identity and two alike
        // seats differ.
        Assert.False(MyEqualityUtil.IsEquals(new Seat("a"), new Seat("a")));
        Assert.True(MyEqualityUtil.IsEquals<Seat?>(null, null));
        Assert.True(MyEqualityUtil.IsEqualsDefault(0));
        Assert.True(MyEqualityUtil.IsEqualsDefault<int?>(null));
        // The default of a nullable integer is null, so 0 counts as a real value here, unlike for
        // a plain integer.
        Assert.False(MyEqualityUtil.IsEqualsDefault<int?>(0));

        Assert.True(MyEqualityUtil.IsNullable("text"));
        Assert.True(MyEqualityUtil.IsNullable(typeof(Seat)));
        Assert.False(MyEqualityUtil.IsNullable(5));
        Assert.True(MyEqualityUtil.IsNullable(typeof(int?)));
        // The type argument has to be written out, because null alone gives the compiler nothing
        // to infer it from.
        Assert.True(MyEqualityUtil.IsNullable<int?>(null));
    }
}
