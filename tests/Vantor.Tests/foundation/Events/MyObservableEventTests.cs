/*
 * Pins down how the event classes behave by subscribing small lambdas that write to a local list
 * or counter, firing, and comparing the result with the expected calls. The first class covers the
 * event without a value, plus one nested fire of a typed event. The second covers typed events and
 * their buffer, then the single-subscribe event, the triggered event and the two facades that
 * forward to an inner event. Each test creates its own event and its own log, so expected values
 * can be read from the test body alone.
 */
using DervinUtil;

namespace Vantor.Tests.foundation.Events;

public class MyObservableEventTests
{
    // Capturing closures: the compiler caches non-capturing lambdas, which would make two
    // "different" observers compare equal.
    private static Action Recorder(List<string> log, string id) => () => log.Add(id);

    [Fact]
    public void Observers_are_called_in_subscription_order_over_the_list_read_when_the_fire_began()
    {
        var ev = new MyObservableEvent("Test_order");
        var log = new List<string>();
        Action c = Recorder(log, "C");
        Action d = Recorder(log, "D");
        // Limits the swap of c for d to the first fire, so the second fire runs over a list that
        // no longer changes.
        bool changed = false;
        ev.ObserveEvent(Recorder(log, "A"));
        ev.ObserveEvent(() =>
        {
            log.Add("B");
            if (changed) return;
            changed = true;
            // Both changes happen while the fire is still running. C is called although it has
            // just been unsubscribed, and D has to wait for the next fire, which gives A, B, C and
            // then A, B, D.
            ev.StopObserving(c);
            ev.ObserveEvent(d);
        });
        ev.ObserveEvent(c);

        ev.FireEvent();
        Assert.Equal(["A", "B", "C"], log);

        log.Clear();
        ev.FireEvent();
        Assert.Equal(["A", "B", "D"], log);
    }

    [Fact]
    public void The_same_observer_twice_is_called_twice_and_one_stop_removes_the_later_entry()
    {
        var ev = new MyObservableEvent("Test_dup");
        var log = new List<string>();
        Action a = Recorder(log, "A");
        Action b = Recorder(log, "B");
        ev.ObserveEvent(a);
        ev.ObserveEvent(b);
        ev.ObserveEvent(a);

        ev.FireEvent();
        Assert.Equal(["A", "B", "A"], log);

        // The list is A, B, A at this point. Removing the last match leaves A, B; removing the
        // first would leave B, A and fail the order check below.
        ev.StopObserving(a);
        log.Clear();
        ev.FireEvent();
        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void Two_closures_over_different_state_are_different_observers()
    {
        var ev = new MyObservableEvent("Test_closures");
        var log = new List<string>();
        Action first = Recorder(log, "1");
        Action second = Recorder(log, "2");
        ev.ObserveEvent(first);
        ev.ObserveEvent(second);
        // This closure is built from the same arguments as first, but delegates are equal only if
        // method and target match, and each Recorder call captures a new target. To unsubscribe, a
        // caller must therefore keep the delegate it subscribed.
        ev.StopObserving(Recorder(log, "1"));
        ev.FireEvent();
        Assert.Equal(["1", "2"], log);
    }

    [Fact]
    public void An_observer_that_throws_ends_the_fire_after_the_fired_flag_is_set()
    {
        var ev = new MyObservableEvent("Test_throw");
        var log = new List<string>();
        ev.ObserveEvent(Recorder(log, "A"));
        ev.ObserveEvent(() => throw new InvalidOperationException("boom"));
        ev.ObserveEvent(Recorder(log, "C"));

        // The observer's exception reaches whoever called FireEvent. A has already run, C is never
        // reached, and HasBeenFired is true even though the fire did not complete.
        Assert.Throws<InvalidOperationException>(ev.FireEvent);
        Assert.Equal(["A"], log);
        Assert.True(ev.HasBeenFired);
    }

    [Fact]
    public void ObserveEventAndExecute_calls_at_once_on_a_never_fired_event_and_again_on_each_fire()
    {
        var ev = new MyObservableEvent("Test_exec");
        int calls = 0;
        // The immediate call is not a fire: calls becomes 1 while HasBeenFired stays false. The
        // observer is also subscribed, so the real fire raises calls to 2.
        ev.ObserveEventAndExecute(() => calls++);
        Assert.Equal(1, calls);
        Assert.False(ev.HasBeenFired);
        ev.FireEvent();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Stopping_an_observer_that_is_not_subscribed_changes_nothing()
    {
        var ev = new MyObservableEvent("Test_stop");
        var log = new List<string>();
        ev.ObserveEvent(Recorder(log, "A"));
        ev.StopObserving(Recorder(log, "X"));
        ev.FireEvent();
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void A_fire_started_inside_an_observer_runs_to_its_end_first_and_later_observers_keep_the_outer_value()
    {
        var ev = new MyObservableEvent<int>("Test_nested");
        var seen = new List<string>();
        // FireEvent(1) calls this observer, which fires 2 before the second observer has seen 1.
        // The inner fire serves both observers with 2, then the outer one resumes and passes 1 to
        // the second, whose GetBuffer already returns 2. The argument and the buffer can therefore
        // differ inside an observer. The test on v stops the recursion after one level.
        ev.ObserveEvent(v =>
        {
            seen.Add("first:" + v);
            if (v == 1) ev.FireEvent(2);
        });
        ev.ObserveEvent(v => seen.Add("second:" + v + "/buffer:" + ev.GetBuffer()));

        ev.FireEvent(1);
        Assert.Equal(["first:1", "first:2", "second:2/buffer:2", "second:1/buffer:2"], seen);
    }
}

public class TypedEventTests
{
    [Fact]
    public void A_deferred_fire_keeps_the_last_value_and_reaches_only_the_first_subscriber()
    {
        var ev = new MyObservableEvent<int>("Test_deferred");
        // Nobody is subscribed, so the value is held back. There is one slot and not a queue: 7
        // replaces 5.
        ev.FireEventOrBufferUntilSomeoneSubscribe(5);
        ev.FireEventOrBufferUntilSomeoneSubscribe(7);

        var first = new List<int>();
        var second = new List<int>();
        // This subscription releases the held 7 at once and uses up the pending fire, so the next
        // subscriber gets nothing.
        ev.ObserveEvent(v => first.Add(v));
        ev.ObserveEvent(v => second.Add(v));

        Assert.Equal([7], first);
        Assert.Empty(second);
    }

    [Fact]
    public void ObserveEventAndFireBuffer_while_a_fire_is_pending_calls_the_new_observer_twice()
    {
        var ev = new MyObservableEvent<string>("Test_pending");
        ev.FireEventOrBufferUntilSomeoneSubscribe("held");
        var seen = new List<string>();
        // The observer gets "held" once because subscribing releases the pending fire, and once
        // more because this method also hands over the buffer.
        ev.ObserveEventAndFireBuffer(v => seen.Add(v));
        Assert.Equal(["held", "held"], seen);
    }

    [Fact]
    public void Stopping_a_stranger_makes_the_count_negative_so_a_deferred_fire_goes_out_at_once_to_nobody()
    {
        var ev = new MyObservableEvent<int>("Test_negative");
        ev.StopObserving(v => { });
        Assert.Equal(-1, ev.ObserveCount);
        Assert.False(ev.NoObservers);

        ev.FireEventOrBufferUntilSomeoneSubscribe(9);
        Assert.Equal(9, ev.GetBuffer());

        // The list stays empty because 9 was not held for the next subscriber, although GetBuffer
        // still returns it.
        var seen = new List<int>();
        ev.ObserveEvent(v => seen.Add(v));
        Assert.Empty(seen);
        Assert.True(ev.NoObservers);
    }

    [Fact]
    public void The_buffer_starts_at_the_constructor_value_or_the_default()
    {
        Assert.Equal(0, new MyObservableEvent<int>("Test_a").GetBuffer());
        Assert.Null(new MyObservableEvent<string>("Test_b").GetBuffer());
        Assert.Equal(42, new MyObservableEvent<int>("Test_c", 42).GetBuffer());
        var pair = new MyObservableEvent<int, string>("Test_d", 3, "x");
        Assert.Equal((3, "x"), (pair.GetBuffer1(), pair.GetBuffer2()));
    }

    [Fact]
    public void A_two_value_event_keeps_both_values_and_hands_them_to_a_buffer_observer()
    {
        var ev = new MyObservableEvent<int, string>("Test_pair");
        var seen = new List<string>();
        Action<int, string> observer = (a, b) => seen.Add(a + b);
        ev.ObserveEvent(observer);
        ev.FireEvent(1, "a");
        // The late observer is given the stored pair 1 and "a" at once, then stays subscribed and
        // is the only one left for the second fire.
        ev.ObserveEventAndFireBuffer((a, b) => seen.Add("late" + a + b));
        ev.StopObserving(observer);
        ev.FireEvent(2, "b");
        Assert.Equal(["1a", "late1a", "late2b"], seen);
    }

    [Fact]
    public void A_single_subscribe_event_ignores_every_later_subscription()
    {
        var ev = new SingleSubscribeEvent<int>("Test_single");
        var seen = new List<string>();
        ev.ObserveEvent(v => seen.Add("first" + v));
        // The extra subscription is dropped without an exception, so the caller gets no sign that
        // its observer will not run.
        ev.ObserveEvent(v => seen.Add("second" + v));
        ev.FireEvent(1);
        Assert.Equal(["first1"], seen);
    }

    [Fact]
    public void A_triggered_event_runs_its_queue_in_order_once_and_later_actions_at_once()
    {
        var latch = new MyTriggeredEvent("Test_latch");
        var log = new List<string>();
        latch.FireOrQueue(() => log.Add("a"));
        // A null action is accepted before the trigger and must not break the run of the queue,
        // where b still follows a.
        latch.FireOrQueue(null);
        latch.FireOrQueue(() => log.Add("b"));
        Assert.Empty(log);

        latch.Trigger();
        Assert.Equal(["a", "b"], log);
        Assert.True(latch.IsTriggered);

        // The event has already been triggered, so c runs inside this call. The second Trigger
        // must not replay the queue, or a and b would show up again.
        latch.FireOrQueue(() => log.Add("c"));
        latch.Trigger();
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void Facades_forward_to_their_inner_event()
    {
        var inner = new MyObservableEvent("Test_inner");
        var observe = new MyObserveOnlyObservableEvent(inner);
        var fire = new MyFireOnlyObservableEvent(inner);
        int calls = 0;
        Action a = () => calls++;
        // The two facades share one inner event, so a subscription made through one is reached by
        // a fire through the other. The delegate is kept in a variable because StopObserving needs
        // an equal one.
        observe.ObserveEvent(a);
        fire.FireEvent();
        observe.StopObserving(a);
        fire.FireEvent();
        Assert.Equal(1, calls);
    }
}
