/*
 * Shared tools for tests that use real sockets on loopback. FakeGame runs a fake server with its
 * own accounts and hands out logged-in TestClients; RawServer gives a script the bare socket
 * instead. TestClient records the events it drains, and its waits go through Poll, which repeats a
 * condition until it holds or a ceiling passes. Draining happens on the waiting test's own thread,
 * while the servers work on other threads.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Fakes;
using Fakes.Accounts;
using Fakes.Game;
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

/// <summary>Polls a condition under a real-time ceiling; real sockets need real time, never a fixed sleep.</summary>
internal static class Poll
{
    /// <summary>
    /// Only an upper bound: a wait returns as soon as its condition holds, so a generous value
    /// costs time only when a test fails.
    /// </summary>
    public static readonly TimeSpan Ceiling = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The condition is tested before the time, so it runs at least once. It may have side effects,
    /// and callers use that to drain events on each round.
    /// </summary>
    public static void Until(Func<bool> condition, string what, TimeSpan? ceiling = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (ceiling ?? Ceiling)) throw new TimeoutException("still waiting for " + what);
            Thread.Sleep(1);
        }
    }
}

/// <summary>A client that records every event it drains, in order.</summary>
internal sealed class TestClient : IDisposable
{
    // Spelled here, not taken from the library, so a misspelt event name fails.
    public static readonly string[] AllTypes =
    {
        "connection", "connectionLost", "login", "loginError", "logout", "roomJoin", "userEnterRoom", "userExitRoom",
        "roomVariablesUpdate", "userVariablesUpdate", "publicMessage", "extensionResponse", "buddyListInit", "buddyAdd",
        "buddyRemove", "buddyVariablesUpdate", "buddyOnlineStateChange", "buddyError", "LOG_DEBUG", "LOG_INFO", "LOG_WARN", "LOG_ERROR",
    };

    /// <summary>
    /// Index in Events of the first event that no wait has passed. With connection, login, init
    /// recorded, a wait for login sets it to 2, and a later wait for connection ignores the old
    /// one.
    /// </summary>
    private int seen;

    public TestClient(string name = "client")
    {
        Name = name;
        // Subscribing in the constructor puts the recorder ahead of listeners a test adds later,
        // so an event is recorded even if one of those throws or disposes the client.
        foreach (var t in AllTypes) C.AddEventListener(t, e => Events.Add(e));
    }

    public string Name { get; }
    public GameServerClient C { get; } = new();
    public List<GameServerEvent> Events { get; } = new();

    /// <summary>Drains until an event of that type (and match) arrives after the last one waited for.</summary>
    public GameServerEvent WaitFor(string type, Func<GameServerEvent, bool>? match = null, TimeSpan? ceiling = null)
    {
        GameServerEvent? found = null;
        Poll.Until(() =>
        {
            C.ProcessEvents();
            // Starts at seen and not at the newest event, because an earlier drain may already
            // have recorded the wanted one.
            for (int i = seen; i < Events.Count; i++)
            {
                if (Events[i].Type == type && (match is null || match(Events[i])))
                {
                    found = Events[i];
                    // Events before the match are passed over too, so waits must follow the order
                    // of arrival. The skipped ones can still be found in Events.
                    seen = i + 1;
                    return true;
                }
            }
            return false;
        }, $"{Name}: \"{type}\" (so far: {string.Join(", ", Events.Select(e => e.Type))})", ceiling);
        // Not null here: Until returns only after the condition set it, and otherwise throws.
        return found!;
    }

    public GameServerEvent WaitForExtension(string cmd) => WaitFor("extensionResponse", e => (string?)e.Params["cmd"] == cmd);

    /// <summary>Drains until the condition holds on this client's state.</summary>
    public void DrainUntil(Func<bool> condition, string what) => Poll.Until(() => { C.ProcessEvents(); return condition(); }, $"{Name}: {what}");

    public void Connect(int port, ClientOptions? options = null)
    {
        C.Connect("127.0.0.1", port, options);
        var e = WaitFor("connection");
        // The connection event carries a success flag, so its arrival alone does not prove a
        // connection.
        Assert.True((bool)e.Params["success"]!, "connection failed: " + e);
    }

    public void ConnectAndLogin(int port, string nickname, string token, ClientOptions? options = null)
    {
        Connect(port, options);
        C.Login(nickname, "", "Zolt", SFSObject.NewInstance().PutLongText("Token", token));
        // Waits for login only, so a refused login ends in a timeout that names this client. Tests
        // of refusals call Login themselves.
        WaitFor("login");
    }

    public void Dispose() => C.Dispose();
}

/// <summary>A fake game server with its accounts, for one test.</summary>
internal sealed class FakeGame : IDisposable
{
    public FakeGame(FakeGameOptions? options = null)
    {
        options ??= new FakeGameOptions();
        // A caller's own output wins; the Output property then receives nothing from the server.
        options.Output ??= Output;
        // The registry is shared with the running server, so accounts can be added after the
        // start.
        Server = FakeGameServer.Start(options, Accounts);
    }

    public AccountRegistry Accounts { get; } = new();
    public FakeGameServer Server { get; }
    /// <summary>The server's log; it writes from its own threads while a test reads.</summary>
    public SharedLog Output { get; } = new();
    public int Port => Server.Port;

    /// <summary>
    /// Derived from the name alone, so Add and any later login agree without storing it: Ana gives
    /// token-of-Ana.
    /// </summary>
    public static string TokenOf(string nickname) => "token-of-" + nickname;

    public Account Add(string nickname, int idVantor = 0)
    {
        var a = Accounts.Add(nickname, idVantor: idVantor);
        a.Avatar = nickname + ".png";
        Accounts.AddToken(nickname, TokenOf(nickname));
        return a;
    }

    /// <summary>A client of a new account, connected and logged in.</summary>
    public TestClient LoggedIn(string nickname, ClientOptions? options = null)
    {
        // An account added earlier keeps its fields, and the same name can log in again after a
        // drop.
        if (Accounts.Find(nickname) is null) Add(nickname);
        var c = new TestClient(nickname);
        c.ConnectAndLogin(Port, nickname, TokenOf(nickname), options);
        return c;
    }

    public FakeUser UserOf(string nickname)
    {
        FakeUser? u = null;
        // The server fills its user list on its own threads, so the lookup is repeated until the
        // user appears.
        Poll.Until(() => (u = Server.FindUser(nickname)) is not null, "the fake to log in " + nickname);
        return u!;
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>
/// A hostile or silent server for one connection: it reads the client's handshake and then
/// does what the script says with the raw socket.
/// </summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled by the accept loop and emptied of life by Dispose on another thread, hence the lock
    /// around each use.
    /// </summary>
    private readonly List<Socket> accepted = new();

    /// <summary>
    /// A null script accepts connections and stays silent. The handshake is not read here: a script
    /// that needs it consumed calls ReadFrame.
    /// </summary>
    public RawServer(Action<Socket>? script)
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var s = await listener.AcceptSocketAsync();
                    lock (accepted) accepted.Add(s);
                    // Runs apart from the accept loop, so a blocking script does not hold up
                    // further connections. Socket errors are expected once either side closes.
                    if (script is not null) _ = Task.Run(() => { try { script(s); } catch (SocketException) { } catch (ObjectDisposedException) { } });
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Puts the body's length in front as four big-endian bytes, not counting those four: a 5-byte
    /// body gives 0, 0, 0, 5 and then the body, 9 bytes in all.
    /// </summary>
    public static byte[] Frame(byte[] body)
    {
        var f = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(f, body.Length);
        body.CopyTo(f, 4);
        return f;
    }

    public static byte[] Frame(SFSObject o) => Frame(o.ToBinary());

    public static byte[] Hello(int version = 1) => Frame(SFSObject.NewInstance().PutInt("k", 0).PutInt("v", version));

    /// <summary>
    /// Blocks until one whole frame has arrived and throws its body away, leaving the socket at the
    /// start of the next frame.
    /// </summary>
    public static void ReadFrame(Socket s)
    {
        var header = new byte[4];
        ReadExactly(s, header);
        ReadExactly(s, new byte[BinaryPrimitives.ReadInt32BigEndian(header)]);
    }

    private static void ReadExactly(Socket s, byte[] buf)
    {
        int got = 0;
        while (got < buf.Length)
        {
            // Receive may return fewer bytes than asked for, so the loop goes on from where the
            // last read ended.
            int n = s.Receive(buf, got, buf.Length - got, SocketFlags.None);
            // Zero bytes means the peer closed. Without the throw the loop would spin forever; the
            // script wrapper swallows this exception type.
            if (n == 0) throw new SocketException((int)SocketError.ConnectionReset);
            got += n;
        }
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which ends the loop. Closing the
        // sockets then ends scripts that still use them.
        listener.Stop();
        lock (accepted) foreach (var s in accepted) s.Dispose();
    }
}
