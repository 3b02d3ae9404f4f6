using System.Net;
using System.Net.Sockets;
using Engine;
using Vantor;

namespace Test;

/// <summary>
/// The receiving side of the test feed: listens on the loopback address, decodes the stream
/// into records on its own thread and hands each command to the main loop, where the test
/// scene applies it. One connection is served at a time. Only in developer runs.
/// </summary>
public sealed class TCPServer : MySoftDebugableComponent
{
    public enum TCPCommand { PLIST = 0, TSLIST = 1, PEliminated = 2, MAPTYPE = 3, END = 4, TURNCOUNTER = 5 }

    public const int DefaultPort = 8052;

    /// <summary>The port the next feed listens on (--feed-port; tests take 0 for a free one).</summary>
    public static int Port { get => PortSlot.Value; set => PortSlot.Value = value; }
    private static readonly HostLocal<int> PortSlot = new(() => DefaultPort);

    private TcpListener? tcpListener;
    private Thread? tcpListenerThread;
    private TcpClient? connectedTcpClient;
    private readonly object _lock = new();
    private readonly Queue<Action> _mainThreadActions = new();
    private readonly object socketGate = new();
    private volatile bool stopping;
    private volatile int boundPort;
    private Action? endAction;

    /// <summary>The port listened on once the listener is up; 0 before.</summary>
    public int BoundPort => boundPort;

    /// <summary>Whether the listener thread still runs.</summary>
    public bool Listening => tcpListenerThread is { IsAlive: true };

    /// <summary>The thread's last socket failure, for the log and the tests.</summary>
    public string? LastFailure { get; private set; }

    protected override void Start()
    {
        if (!Host.Options.Developer) return;
        int port = Port;
        tcpListenerThread = new Thread(() => ListenForIncommingRequests(port)) { IsBackground = true, Name = "test feed" };
        tcpListenerThread.Start();
    }

    protected override void Update() => Drain();

    public void QueueAction(Action action)
    {
        lock (_lock) _mainThreadActions.Enqueue(action);
    }

    /// <summary>Runs the queued actions in order; one that throws ends this frame's drain, the rest wait for the next.</summary>
    public void Drain()
    {
        lock (_lock)
        {
            if (_mainThreadActions.Count > 0) log("Has " + _mainThreadActions.Count + " actions to execute");
            while (_mainThreadActions.Count > 0)
            {
                var action = _mainThreadActions.Dequeue();
                try { action(); }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    return;
                }
            }
        }
    }

    private void ListenForIncommingRequests(int port)
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            lock (socketGate)
            {
                if (stopping) return;
                tcpListener = listener;
            }
            listener.Start();
            boundPort = ((IPEndPoint)listener.LocalEndpoint).Port;
            Note("Server is listening");
            var buffer = new byte[FeedDecoder.MaxCommand];
            var decoder = new FeedDecoder();
            while (!stopping)
            {
                var client = listener.AcceptTcpClient();
                lock (socketGate)
                {
                    if (stopping)
                    {
                        client.Dispose();
                        return;
                    }
                    connectedTcpClient = client;
                }
                Serve(client, buffer, decoder);
                lock (socketGate) connectedTcpClient = null;
            }
        }
        catch (Exception e) when (!stopping)
        {
            LastFailure = e.Message;
            Note("SocketException " + e.Message);
            Note("Ending server");
        }
        catch (Exception)
        {
            // Closed by Stop: nothing to report.
        }
    }

    private void Serve(TcpClient client, byte[] buffer, FeedDecoder decoder)
    {
        decoder.Reset();
        try
        {
            using var stream = client.GetStream();
            while (!stopping)
            {
                int n = stream.Read(buffer, 0, buffer.Length);
                if (n == 0) break;
                if (!decoder.Feed(buffer.AsSpan(0, n), handleCommand, out string? error))
                {
                    Note(error + " - Failed to parse");
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            if (!stopping) Note("connection lost: " + e.Message);
        }
        finally
        {
            client.Dispose();
        }
    }

    private void handleCommand(FeedCommand c)
    {
        switch (c.Id)
        {
            case TCPCommand.PLIST:
                var players = c.Players!;
                QueueAction(() => TestScene.SINGLETON?.UpdatePlayers(players));
                break;
            case TCPCommand.TSLIST:
                var states = c.States!;
                QueueAction(() => TestScene.SINGLETON?.UpdateTS(states));
                break;
            case TCPCommand.PEliminated:
                int id = c.Value;
                QueueAction(() => TestScene.SINGLETON?.PEliminated(id));
                break;
            case TCPCommand.MAPTYPE:
                int map = c.Value;
                QueueAction(() =>
                {
                    if (map == 0) TestScene.SINGLETON?.setClassico();
                    else TestScene.SINGLETON?.setRomano();
                });
                break;
            case TCPCommand.END:
                QueueAction(endAction ??= () => TestScene.SINGLETON?.End());
                break;
            case TCPCommand.TURNCOUNTER:
                int v = c.Value;
                QueueAction(() => TestScene.SINGLETON?.AddTurnCounterOp(v));
                break;
        }
    }

    // The listener thread reads no world: its lines reach the log through the main loop.
    private void Note(string text) => QueueAction(() => log(text));

    protected override void OnDestroy()
    {
        if (tcpListenerThread is null) return;
        log("Aborting thread");
        Stop();
    }

    /// <summary>Closes the listening socket and the connection and waits for the thread.</summary>
    public void Stop()
    {
        lock (socketGate)
        {
            stopping = true;
            try { tcpListener?.Stop(); } catch (SocketException) { }
            connectedTcpClient?.Dispose();
        }
        tcpListenerThread?.Join();
    }
}
