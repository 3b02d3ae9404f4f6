/*
 * Checks how GameServerClient hands over its events: they sit in a queue until ProcessEvents is
 * called, which runs the listeners on the calling thread and returns how many events it handled.
 * The first three tests talk to a FakeGame over loopback and repeat the drain through Poll or
 * TestClient.WaitFor. The last two open no connection and use the warnings queued by dropped
 * requests as their supply of events.
 */
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class DrainTests
{
    [Fact]
    public void Events_wait_in_the_queue_until_drained_and_arrive_in_order_on_the_draining_thread()
    {
        using var game = new FakeGame();
        game.Add("Ana");
        using var client = new GameServerClient();
        var order = new List<string>();
        int drainingThread = Environment.CurrentManagedThreadId;
        // Ends as a one-element set only if the listeners ran on no thread but the one that calls
        // ProcessEvents.
        var threads = new HashSet<int>();
        foreach (var t in new[] { "connection", "login", "extensionResponse" })
            client.AddEventListener(t, e => { order.Add(e.Type == "extensionResponse" ? (string)e.Params["cmd"]! : e.Type); threads.Add(Environment.CurrentManagedThreadId); });

        client.Connect("127.0.0.1", game.Port);
        Poll.Until(() => client.ProcessEvents() > 0, "the connection event");
        client.Login("Ana", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", FakeGame.TokenOf("Ana")));
        // Sent without waiting for the login reply, so that login, init and the ping replies can
        // pile up in the queue before the next drain.
        for (int i = 0; i < 5; i++) client.SendExtensionRequest("ping", SFSObject.NewInstance().PutInt("n", i));
        // The replies are queued on the socket thread; nothing is applied before the drain.
        Poll.Until(() => game.Server.Requests.Count(r => r.Command == "ping") == 5, "the fake to receive five pings");
        // Nothing was drained since the connection event, so MySelf must still be null even if the
        // login reply has already arrived.
        Assert.Null(client.MySelf);
        Poll.Until(() => { client.ProcessEvents(); return order.Count(o => o == "ping") == 5; }, "five ping replies");

        // init stands between login and the pings although no request asked for it: the server
        // pushes it after a login.
        Assert.Equal(new[] { "connection", "login", "init", "ping", "ping", "ping", "ping", "ping" }, order);
        Assert.Equal(new[] { drainingThread }, threads);
        Assert.NotNull(client.MySelf);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_drain_goes_on()
    {
        using var game = new FakeGame();
        using var c = new TestClient();
        bool secondListenerRan = false;
        c.C.AddEventListener("connection", _ => throw new InvalidOperationException("boom"));
        c.C.AddEventListener("connection", _ => secondListenerRan = true);
        c.C.Connect("127.0.0.1", game.Port);
        var error = c.WaitFor("LOG_ERROR");
        Assert.Contains("boom", (string)error.Params["message"]!);
        Assert.True(secondListenerRan);
        Assert.True(c.C.IsConnected);
    }

    [Fact]
    public void A_client_disposed_by_its_own_listener_stops_draining_cleanly()
    {
        using var game = new FakeGame();
        game.Add("Ana");
        using var c = new TestClient();
        c.Connect(game.Port);
        int afterDispose = 0;
        // A refused login logs the player out: the listener drops the whole client.
        c.C.AddEventListener("loginError", _ => c.C.Dispose());
        // TestClient adds its recorder in its constructor, ahead of the disposing listener, so
        // WaitFor still finds the event. This counter comes after the disposing listener and must
        // not be reached.
        c.C.AddEventListener("loginError", _ => afterDispose++);
        c.C.Login("Ana", "", "Zolt", SFSObject.NewInstance().PutLongText("Token", "wrong"));
        c.WaitFor("loginError");
        Assert.Equal(0, afterDispose);
        Assert.Equal(0, c.C.ProcessEvents());
        Assert.False(c.C.IsConnected);
        // Must be harmless on a disposed client. The using declaration also disposes the client a
        // second time at the end of the test.
        c.C.SendExtensionRequest("ping");
        Poll.Until(() => game.Server.OpenConnections == 0, "the fake to see the socket close");
    }

    [Fact]
    public void Requests_while_not_connected_are_dropped_with_a_warning_not_an_exception()
    {
        using var c = new TestClient();
        c.C.SendExtensionRequest("ping");
        c.C.SendPublicMessage("hi");
        c.C.Login("Ana", "", "Zolt");
        c.C.Disconnect();
        c.C.Abort();
        // Five calls leave three events, so two of the calls queue nothing.
        Assert.Equal(3, c.C.ProcessEvents());
        Assert.All(c.Events, e => Assert.Equal("LOG_WARN", e.Type));
    }

    [Fact]
    public void A_budgeted_drain_stops_at_its_budget_keeps_the_order_and_carries_the_rest_over()
    {
        using var c = new TestClient();
        // Each reading of the clock is a millisecond later: the budget counts events, not wall time.
        var now = TimeSpan.Zero;
        c.C.Clock = () => now += TimeSpan.FromMilliseconds(1);
        // With no connection each request queues one warning, which gives 20 events without a
        // server.
        for (int i = 0; i < 20; i++) c.C.SendExtensionRequest("ping" + i);
        Assert.Equal(20, c.C.Pending);

        var perCall = new List<int>();
        while (c.C.Pending > 0) perCall.Add(c.C.ProcessEvents(TimeSpan.FromMilliseconds(4)));
        // A 4 ms budget on a clock that moves 1 ms per reading allows four events a call, so 20
        // events take five calls.
        Assert.All(perCall, n => Assert.Equal(4, n));
        Assert.Equal(5, perCall.Count);
        var order = c.Events.Select(e => (string)e.Params["message"]!).ToList();
        // The warning holds the command in double quotes, so splitting at the quote leaves it at
        // index 1.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "ping" + i), order.Select(m => m.Split('"')[1]));

        // A budget already spent still lets one event through, so a flood always drains.
        for (int i = 0; i < 3; i++) c.C.SendExtensionRequest("late" + i);
        Assert.Equal(1, c.C.ProcessEvents(TimeSpan.Zero));
        Assert.Equal(2, c.C.Pending);
        Assert.Equal(2, c.C.ProcessEvents());
    }
}
