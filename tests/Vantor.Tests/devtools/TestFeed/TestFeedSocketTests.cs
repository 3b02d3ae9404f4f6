/*
 * Exercises the debug feed end to end: encoded commands go through a loopback TCP socket into the
 * server, and their effects are read back from the test scene. Arrival is asynchronous but
 * commands take effect only as frames are stepped, so the socket tests wait for the listener,
 * write commands, then step frames until a visible result shows up. The undo record, the territory
 * labels and the turn counter are the evidence that a command was applied. The last class first
 * captures a complete bot match as commands, then sends it through the same route.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Test;

namespace Vantor.Tests.devtools;

/// <summary>The feed over real loopback sockets, frames stepped until a condition holds under a real-time ceiling.</summary>
public class TestFeedSocketTests
{
    /// <summary>
    /// Bounds real time, not frames, because socket delivery follows the machine's clock while
    /// frames are stepped as fast as the loop runs.
    /// </summary>
    private static readonly TimeSpan Ceiling = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The condition is tested before any step, so one that already holds costs no frame. Otherwise
    /// each pass checks the ceiling, steps one frame and tests again; after 20 seconds the
    /// assertion fails and names what was awaited.
    /// </summary>
    private static void Until(TestSceneRig rig, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Ceiling, "timed out waiting for " + what);
            rig.Game.Step();
            // Gives other threads a chance to run, so that this tight loop does not hold up the
            // socket work it is waiting for.
            Thread.Yield();
        }
    }

    /// <summary>
    /// The rig asks for port 0, so the real number is known only once the listener is bound;
    /// connecting before BoundPort turns non-zero would have no valid target. The caller owns the
    /// returned client and has to dispose it.
    /// </summary>
    private static TcpClient Connect(TestSceneRig rig)
    {
        Until(rig, () => rig.Feed.BoundPort != 0, "the listener");
        var c = new TcpClient();
        c.Connect(IPAddress.Loopback, rig.Feed.BoundPort);
        // Turns off the delay TCP may put on small writes, since a command can be just a few
        // bytes.
        c.NoDelay = true;
        return c;
    }

    /// <summary>
    /// Writes the commands one by one in argument order and leaves the connection open, so a test
    /// can send more or close it at a chosen moment.
    /// </summary>
    private static void Send(TcpClient c, params FeedCommand[] commands)
    {
        var s = c.GetStream();
        foreach (var cmd in commands) s.Write(FeedDecoder.Encode(cmd));
        s.Flush();
    }

    private static FeedCommand Turn(int v) => new(TCPServer.TCPCommand.TURNCOUNTER, v);

    /// <summary>
    /// Territory 3 is set twice, to 4 troops for owner 1 and later to 2 troops for owner 2, with a
    /// turn in between. Reading "2" at the end and finding the record as update, turn, update shows
    /// that nothing was reordered. The player list and the end command add no record entry.
    /// </summary>
    [Fact]
    public void Commands_of_one_drain_apply_in_arrival_order()
    {
        using var rig = new TestSceneRig();
        using var c = Connect(rig);
        // One array and one write make it likely that several commands are waiting when a frame
        // drains them, which is the case under test.
        byte[] all = [.. FeedDecoder.Encode(new FeedCommand(TCPServer.TCPCommand.PLIST, Players: TestSceneRig.Players(1, 2))),
            .. FeedDecoder.Encode(new FeedCommand(TCPServer.TCPCommand.TSLIST, States: TestSceneRig.States((1, 3, 4), (2, 4, 6)))),
            .. FeedDecoder.Encode(Turn(1)), .. FeedDecoder.Encode(new FeedCommand(TCPServer.TCPCommand.TSLIST, States: TestSceneRig.States((2, 3, 2)))),
            .. FeedDecoder.Encode(new FeedCommand(TCPServer.TCPCommand.END))];
        c.GetStream().Write(all);
        Until(rig, () => rig.Replay.SceneObject.ActiveSelf, "the end");
        Assert.Equal(["CompoundUpdate", "TurnCountUpdate", "CompoundUpdate"], rig.Record.Select(e => e.GetType().Name));
        Assert.Equal("2", rig.Armies(3));
        Assert.Equal("6", rig.Armies(4));
        Assert.Equal("[2]", rig.Replay.centerTxt!.Value);
    }

    [Fact]
    public void A_bad_command_closes_only_its_connection_and_a_returning_client_finds_the_board_kept()
    {
        using var rig = new TestSceneRig();
        using (var c = Connect(rig))
        {
            Send(c, new FeedCommand(TCPServer.TCPCommand.PLIST, Players: TestSceneRig.Players(1)),
                new FeedCommand(TCPServer.TCPCommand.TSLIST, States: TestSceneRig.States((1, 5, 9))));
            // A bare four-byte integer in place of an encoded command; the feed answers it by
            // closing the connection.
            c.GetStream().Write(BitConverter.GetBytes(77));
            // The server closes this connection: the read sees the end.
            c.ReceiveTimeout = (int)Ceiling.TotalMilliseconds;
            // A read of 0 bytes is how a stream reports that the peer closed. No frame is stepped
            // while this call blocks, so the close cannot depend on the frame loop; the timeout
            // turns a missing close into an exception instead of a hang.
            Assert.Equal(0, c.GetStream().Read(new byte[4]));
        }
        using var next = Connect(rig);
        Send(next, Turn(4));
        Until(rig, () => rig.Scene.turnCounterTxt!.Value == "4", "the next client");
        Assert.True(rig.Feed.Listening);
        Assert.Equal("9", rig.Armies(5));
        // One entry is the first client's territory update, the other the second client's turn.
        // The update was received before the bad command and survives the disconnect.
        Assert.Equal(2, rig.Record.Count);
    }

    [Fact]
    public void A_second_client_waits_until_the_first_closes()
    {
        using var rig = new TestSceneRig();
        // Not a using declaration, because closing this client in mid-test is what lets the second
        // one in.
        var first = Connect(rig);
        Send(first, Turn(1));
        Until(rig, () => rig.Scene.turnCounterTxt!.Value == "1", "the first client");
        // Connecting succeeds even though the first client is still being served: the operating
        // system completes the handshake for a listening socket before the server accepts it.
        using var second = Connect(rig);
        Send(second, Turn(2), Turn(3));
        // Absence cannot be awaited, so a fixed 30 frames give a wrongly served second client the
        // chance to change the counter.
        for (int i = 0; i < 30; i++) rig.Game.Step();
        Assert.Equal("1", rig.Scene.turnCounterTxt!.Value);
        first.Dispose();
        Until(rig, () => rig.Scene.turnCounterTxt!.Value == "3", "the second client");
        Assert.Equal([1, 2, 3], rig.Record.OfType<Vantor.Simulate.IUndoableOperation>().OfType<TurnCountUpdate>().Select(t => t.turnCount));
    }

    /// <summary>
    /// The false case stops the feed while no client has connected, the true case while a client is
    /// connected and idle after its one command was applied. Both must end without help from the
    /// other side of the socket.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_ends_the_thread_at_once_in_accept_or_in_read(bool connected)
    {
        using var rig = new TestSceneRig();
        using var c = connected ? Connect(rig) : null;
        if (!connected) Until(rig, () => rig.Feed.BoundPort != 0, "the listener");
        if (c is not null)
        {
            Send(c, Turn(1));
            Until(rig, () => rig.Scene.turnCounterTxt!.Value == "1", "the client");
        }
        var clock = Stopwatch.StartNew();
        rig.Feed.Stop();
        Assert.False(rig.Feed.Listening);
        // The limit only has to tell a prompt stop from one stuck in a blocking call.
        Assert.True(clock.Elapsed < Ceiling);
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect(IPAddress.Loopback, rig.Feed.BoundPort));
    }

    /// <summary>
    /// Queues and drains by hand, with no frame stepped in between, so the test decides where each
    /// drain begins. The first drain runs 1 and stops at the exception, which is logged and not
    /// passed to the caller. The second runs 3 only, as the throwing action has already left the
    /// queue.
    /// </summary>
    [Fact]
    public void An_action_that_throws_leaves_the_rest_for_the_next_frame()
    {
        using var rig = new TestSceneRig();
        var ran = new List<int>();
        rig.Feed.QueueAction(() => ran.Add(1));
        rig.Feed.QueueAction(() => throw new InvalidOperationException("visualiser"));
        rig.Feed.QueueAction(() => ran.Add(3));
        using var log = new TraceCapture();
        rig.Feed.Drain();
        Assert.Equal([1], ran);
        Assert.True(log.Has("visualiser"));
        rig.Feed.Drain();
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void Without_developer_the_feed_never_listens()
    {
        using var game = new GameHost(developer: false);
        Vantor.Boot.RegisterScenes(game.Host, new Vantor.LaunchOptions());
        Assert.False(game.Host.Scenes.IsRegistered(Vantor.devtools.TestSceneBuilder.Name));
        // The component is added directly, because the scene that would carry it is not registered
        // here; this shows that the server itself also declines to listen.
        var feed = new Engine.SceneObject("Feed").AddComponent<TCPServer>();
        game.Step(5);
        Assert.False(feed.Listening);
        using var probe = new TcpClient();
        // Probes the default port, so the test needs that port to be unused by other programs on
        // the machine.
        Assert.ThrowsAny<SocketException>(() => probe.Connect(IPAddress.Loopback, TCPServer.DefaultPort));
    }
}

/// <summary>
/// Sending and receiving happen one after the other: the match is played into a list first, so the
/// expected counts are known before the first byte goes out.
/// </summary>
public class TestFeedSenderTests
{
    [Fact]
    public void A_seeded_bot_match_plays_into_the_test_scene()
    {
        var commands = new List<FeedCommand>();
        // The sending host is disposed before the rig creates its own, so the two are not alive
        // together; only the command list is carried over.
        using (var sender = new GameHost())
            Vantor.devtools.FeedSender.Play(sender.Host, 7, commands.Add);
        Assert.Equal([TCPServer.TCPCommand.PLIST, TCPServer.TCPCommand.MAPTYPE], commands.Take(2).Select(c => c.Id));
        Assert.Equal(TCPServer.TCPCommand.END, commands[^1].Id);
        Assert.Contains(commands, c => c.Id == TCPServer.TCPCommand.TURNCOUNTER);
        Assert.Contains(commands, c => c.Id == TCPServer.TCPCommand.PEliminated);
        // An equal total and distinct count means that no player was reported eliminated twice.
        Assert.Equal(commands.Count(c => c.Id == TCPServer.TCPCommand.PEliminated), commands.Where(c => c.Id == TCPServer.TCPCommand.PEliminated).Select(c => c.Value).Distinct().Count());

        using var rig = new TestSceneRig();
        using var client = new System.Net.Sockets.TcpClient();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (rig.Feed.BoundPort == 0) { Assert.True(clock.Elapsed.TotalSeconds < 20); rig.Game.Step(); }
        client.Connect(System.Net.IPAddress.Loopback, rig.Feed.BoundPort);
        // No frame is stepped during these writes, so the commands have to wait in buffers or
        // queues until the loop below drains them.
        foreach (var c in commands) client.GetStream().Write(FeedDecoder.Encode(c));
        // The clock still runs from before the connection, so the 60 seconds cover connecting,
        // sending and applying together.
        while (!rig.Replay.SceneObject.ActiveSelf) { Assert.True(clock.Elapsed.TotalSeconds < 60, "no END"); rig.Game.Step(); }
        int turns = commands.Count(c => c.Id == TCPServer.TCPCommand.TURNCOUNTER);
        Assert.Equal(turns, rig.Record.Count(e => e is TurnCountUpdate));
        // Only territory lists and turn counters leave a record entry: 10 lists and 4 turns would
        // have to give exactly 14.
        Assert.Equal(commands.Count(c => c.Id == TCPServer.TCPCommand.TSLIST) + turns, rig.Record.Count);
        Assert.Empty(rig.Errors);
    }
}
