/*
 * Checks how a connection starts, stays alive and ends, from both the client's and the fake
 * server's side. `FakeGame` plays a well-behaved server; `RawServer` runs a script on the bare
 * socket, for silence, wrong versions and broken frames. The rule behind most tests is that a
 * failure before the handshake is done is a "connection" event with success false, while a failure
 * after it is "connectionLost" with a reason. The time limits are set to fractions of a second to
 * keep the tests short, and their ratios matter more than their values.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Fakes.Game;
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class ConnectionTests
{
    /// <summary>
    /// Shared check for attempts that never became a session. An empty `reasonPart` is contained in
    /// any text, so it accepts whatever message comes, which suits failures whose wording is not
    /// fixed.
    /// </summary>
    private static void AssertFailedConnection(TestClient c, string reasonPart)
    {
        var e = c.WaitFor("connection");
        Assert.False((bool)e.Params["success"]!);
        Assert.Contains(reasonPart, (string)e.Params["errorMessage"]!);
        Assert.False(c.C.IsConnected);
        Assert.DoesNotContain(c.Events, x => x.Type == "connectionLost");
    }

    [Fact]
    public void An_attempt_aborted_or_disconnected_while_connecting_reports_a_failed_connection()
    {
        // Accepts and never answers the handshake.
        using var silent = new RawServer(null);
        // Both ways of stopping must end alike, each with a client of its own.
        foreach (var stop in new Action<GameServerClient>[] { c => c.Abort(), c => c.Disconnect() })
        {
            using var c = new TestClient();
            c.C.Connect("127.0.0.1", silent.Port);
            stop(c.C);
            AssertFailedConnection(c, "");
            // The queue of a stopped client stays drainable, and a new attempt can start.
            c.C.Connect("127.0.0.1", silent.Port, new ClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(50) });
            // The server is still silent, so the 50 ms limit ends this second attempt. Its event
            // proves that the stopped client can connect again and report.
            Assert.False((bool)c.WaitFor("connection").Params["success"]!);
        }
    }

    [Fact]
    public void A_handshake_that_never_comes_times_out_as_a_failed_connection()
    {
        using var silent = new RawServer(null);
        using var c = new TestClient();
        // The 200 ms limit appears in the message as "0.2 s".
        c.C.Connect("127.0.0.1", silent.Port, new ClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(200) });
        AssertFailedConnection(c, "no answer within 0.2 s");
    }

    [Fact]
    public void A_port_nobody_listens_on_is_a_failed_connection()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped, its number is one
        // where nobody answers.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var c = new TestClient();
        c.C.Connect("127.0.0.1", port);
        AssertFailedConnection(c, "");
    }

    [Fact]
    public void A_second_connect_while_one_is_open_is_ignored_with_a_warning()
    {
        using var game = new FakeGame();
        using var c = new TestClient();
        c.Connect(game.Port);
        c.C.Connect("127.0.0.1", game.Port);
        Assert.Contains("already", (string)c.WaitFor("LOG_WARN").Params["message"]!);
        Assert.True(c.C.IsConnected);
        // The second call must not open a socket, not even one that is dropped later, so the
        // server's own count is checked too.
        Assert.Equal(1, game.Server.OpenConnections);
    }

    [Fact]
    public void A_client_of_another_protocol_version_is_refused_with_the_reason()
    {
        using var game = new FakeGame();
        using var c = new TestClient();
        c.C.Connect("127.0.0.1", game.Port, new ClientOptions { ProtocolVersion = 2 });
        AssertFailedConnection(c, "protocol version 2 is not supported");
        // The fake records the reason as well, so the refusal can be seen on both sides.
        Assert.Contains("protocol version 2", game.Server.Requests.Single().RefusedBecause);
    }

    [Fact]
    public void A_server_of_another_protocol_version_is_refused_with_the_reason()
    {
        // Reads the client's handshake first and then answers with version 9, so the client is the
        // one that refuses.
        using var server = new RawServer(s => { RawServer.ReadFrame(s); s.Send(RawServer.Hello(version: 9)); });
        using var c = new TestClient();
        c.C.Connect("127.0.0.1", server.Port);
        AssertFailedConnection(c, "protocol version mismatch: the server speaks 9");
        Assert.Contains(c.Events, e => e.Type == "LOG_ERROR" && ((string)e.Params["message"]!).Contains("version mismatch"));
    }

    /// <summary>
    /// A frame starts with its length as four bytes, high byte first. Only the header is made here,
    /// with no body behind it; `uint` allows lengths with the top bit set.
    /// </summary>
    private static byte[] Header(uint length)
    {
        var h = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(h, length);
        return h;
    }

    /// <summary>
    /// Each row is a name, the bytes to send and a part of the expected reason. The rows go from a
    /// bad length, through bytes that do not decode, to well-formed objects with a wrong or missing
    /// field. 0x8000_0000 would be -2147483648 as a signed int, yet it must be refused as too long,
    /// like 0x7FFF_FFFF. "missing key" and "wrong type" are the valid message of the test below
    /// with "p" left out or "c" sent as an int.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFrames => new()
    {
        { "zero-length frame", Header(0), "zero-length" },
        { "oversized frame", Header(0x7FFF_FFFF), "passes the limit" },
        { "negative length", Header(0x8000_0000), "passes the limit" },
        { "not a data object", RawServer.Frame(new byte[] { 4, 0, 0, 0, 1 }), "malformed" },
        { "repeated key", RawServer.Frame(new byte[] { 18, 0, 2, 0, 1, (byte)'k', 4, 0, 0, 0, 28, 0, 1, (byte)'k', 4, 0, 0, 0, 28 }), "duplicate" },
        { "unknown kind", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 99)), "unknown message kind 99" },
        { "no kind", RawServer.Frame(SFSObject.NewInstance().PutText("c", "x")), "missing int \"k\"" },
        { "missing key", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 28).PutText("c", "x").PutInt("r", -1)), "missing object \"p\"" },
        { "wrong type", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 28).PutInt("c", 5).PutObject("p", SFSObject.NewInstance()).PutInt("r", -1)), "missing text \"c\"" },
        { "bad variable kind", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 26).PutInt("i", 1)
            .PutObject("v", SFSObject.NewInstance().PutIntArray("x", new[] { 1 }))), "variable \"x\"" },
        { "user not an object", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 22).PutObject("room", SFSObject.NewInstance()
            .PutInt("i", 1).PutText("n", "r").PutObject("v", SFSObject.NewInstance()).PutArray("u", SFSArray.NewInstance().AddInt(3)))), "not an object" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Bad_input_from_the_server_closes_the_connection_with_a_reason(string why, byte[] bytes, string reasonPart)
    {
        // A valid reply first: it is delivered, then the bad one ends the connection.
        byte[] good = RawServer.Frame(SFSObject.NewInstance().PutInt("k", 28).PutText("c", "before").PutObject("p", SFSObject.NewInstance()).PutInt("r", -1));
        // The server sends the good and the bad frame directly after the hello, without waiting,
        // so the client may find both in one read and must still deliver the first.
        using var server = new RawServer(s =>
        {
            RawServer.ReadFrame(s);
            s.Send(RawServer.Hello());
            s.Send(good);
            s.Send(bytes);
            // Stay open: the client must close on its own.
            var sink = new byte[256];
            // `Receive` gives 0 once the client has closed. Returning earlier could close the
            // socket from this side and hide a client that fails to close.
            while (s.Receive(sink) > 0) { }
        });
        using var c = new TestClient();
        c.Connect(server.Port);
        c.WaitForExtension("before");
        var error = c.WaitFor("LOG_ERROR");
        Assert.Contains(reasonPart, (string)error.Params["message"]!);
        var lost = c.WaitFor("connectionLost");
        // The same reason has to be in the log and in the event, since a program may look at only
        // one of them.
        Assert.Contains(reasonPart, (string)lost.Params["reason"]!);
        Assert.False(c.C.IsConnected, why);
        // Nothing may be left in the queue after the loss has been reported.
        Assert.Equal(0, c.C.ProcessEvents());
    }

    [Fact]
    public void A_silent_link_ends_in_connection_lost_after_the_idle_limit()
    {
        using var server = new RawServer(s =>
        {
            RawServer.ReadFrame(s);
            s.Send(RawServer.Hello());
            var sink = new byte[256];
            while (s.Receive(sink) > 0) { } // reads the pings, never answers
        });
        using var c = new TestClient();
        // With a ping each 50 ms, about six go out within the 300 ms limit. They must not count as
        // life: only received data does.
        c.Connect(server.Port, new ClientOptions { IdleLimit = TimeSpan.FromMilliseconds(300), PingInterval = TimeSpan.FromMilliseconds(50) });
        Assert.Contains("nothing received", (string)c.WaitFor("connectionLost").Params["reason"]!);
    }

    [Fact]
    public void The_keep_alive_holds_a_quiet_session_open_past_the_idle_limit_of_both_sides()
    {
        using var game = new FakeGame(new FakeGameOptions { IdleLimit = TimeSpan.FromMilliseconds(400) });
        // Both sides give up after 400 ms without data, and a ping each 50 ms leaves room for
        // several late ones on a slow machine.
        using var c = game.LoggedIn("Ana", new ClientOptions { IdleLimit = TimeSpan.FromMilliseconds(400), PingInterval = TimeSpan.FromMilliseconds(50) });
        // Twenty keep-alives at 50 ms take about one second, more than twice the 400 ms limit.
        // Counting them on the server avoids a fixed sleep.
        var user = game.UserOf("Ana");
        // Wait on the server's own count of answered keep-alives: well past both limits.
        Poll.Until(() => game.Server.Read(() => user.KeepAlives) >= 20, "twenty keep-alives");
        // Handles what is still queued first; without this a "connectionLost" that had arrived
        // could be missed by the check below.
        c.C.ProcessEvents();
        Assert.DoesNotContain(c.Events, e => e.Type == "connectionLost");
        Assert.True(c.C.IsConnected);
    }

    [Fact]
    public void A_client_that_sends_nothing_is_logged_out_by_the_fake_after_its_idle_limit()
    {
        using var game = new FakeGame(new FakeGameOptions { IdleLimit = TimeSpan.FromMilliseconds(300) });
        // The first ping would come after a minute, far beyond the fake's 300 ms, so the server
        // sees a silent client.
        using var c = game.LoggedIn("Ana", new ClientOptions { PingInterval = TimeSpan.FromMinutes(1) });
        c.WaitFor("connectionLost");
        Assert.Empty(game.Server.Users);
        Assert.Contains("idle", game.Output.ToString());
    }

    /// <summary>
    /// Sent as the first bytes of a connection, where the fake expects a handshake. The last row is
    /// a well-formed frame, refused only because it is not one.
    /// </summary>
    public static TheoryData<string, byte[]> BadClientFrames => new()
    {
        { "zero-length", Header(0) },
        { "oversized", Header(0x7FFF_FFFF) },
        { "malformed", RawServer.Frame(new byte[] { 18, 0, 5 }) },
        { "not a handshake", RawServer.Frame(SFSObject.NewInstance().PutInt("k", 6)) },
    };

    [Theory]
    [MemberData(nameof(BadClientFrames))]
    public void The_fake_closes_a_connection_that_sends_bad_frames_and_goes_on_serving(string why, byte[] bytes)
    {
        using var game = new FakeGame();
        // A plain socket, because the real client would not send such bytes.
        using (var raw = new Socket(SocketType.Stream, ProtocolType.Tcp))
        {
            raw.Connect(System.Net.IPAddress.Loopback, game.Port);
            raw.Send(bytes);
            var buf = new byte[64];
            Poll.Until(() =>
            {
                // A close shows as 0 bytes or, when the connection is reset, as an exception, and
                // both count. If the fake sends something before closing, the positive count makes
                // the poll read again.
                try { return raw.Receive(buf) == 0; }
                catch (SocketException) { return true; }
            }, "the fake to close the connection: " + why);
        }
        // A normal login afterwards shows that the bad connection did not take the server down
        // with it.
        using var c = game.LoggedIn("Ana");
        Assert.True(c.C.IsConnected);
    }

    [Fact]
    public async Task Frames_are_refused_by_their_length_before_the_body_is_allocated()
    {
        // The header claims 512 << 20 = 536,870,912 bytes and nothing follows. A reader that
        // skipped the length check would allocate the buffer or fail on the end of the stream, not
        // with the limit message.
        var stream = new MemoryStream(Header(512u << 20));
        // Counts the whole process, other threads included, so the bound below is 1 MiB and not
        // zero. That is still far under the 512 MiB a buffer would take.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var e = await Assert.ThrowsAsync<WireException>(async () => await Wire.ReadFrameAsync(stream, Wire.DefaultMaxFrameBytes, CancellationToken.None));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Contains("passes the limit", e.Message);
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated");

        // A frame the sender would make too large is refused on its side too.
        var big = SFSObject.NewInstance().PutLongText("t", new string('x', 2 << 20));
        // The text has 2 << 20 = 2,097,152 characters. The sender's refusal is an
        // `InvalidOperationException`, not the `WireException` that reading gives, because here
        // the caller's own data is at fault.
        Assert.Throws<InvalidOperationException>(() => Wire.Frame(big));
    }
}
