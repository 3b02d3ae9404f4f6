/*
 * Opens a socket to the game server, wraps it in TLS where the host needs it, trades handshake
 * frames and then moves framed messages both ways. Start runs RunAsync, which awaits ConnectAsync,
 * launches the write and keep-alive loops and stays in the read loop itself. Outgoing frames pass
 * through Send into the outbox that the write loop drains; incoming ones are parsed and handed to
 * the owner. Failures while connecting, reading or writing go to End, and the closing that follows
 * cancels the loops. One lock orders the owner's callbacks, so the connected event precedes any
 * message and no message follows the end.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Multiplayer;

/// <summary>
/// One connection attempt and, once its handshake is through, the live link: a connect task,
/// then a reader, a writer and a keep-alive. It reports through its owner's queue and ends
/// exactly once, with a failed "connection" before the handshake or "connectionLost" after.
/// </summary>
internal sealed class Session
{
    private readonly GameServerClient owner;
    private readonly ClientOptions options;
    private readonly string host;
    private readonly int port;
    private readonly CancellationTokenSource stop = new();
    private readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>();
    /// <summary>
    /// Guards ended, the change of handshaken and the storing of socket and stream. The owner's
    /// callbacks run while it is held, so they must not wait for another thread that needs it, for
    /// instance one calling Send.
    /// </summary>
    private readonly object gate = new();
    private Socket? socket;
    private Stream? stream;
    private bool ended;
    /// <summary>
    /// Set once under gate and never cleared, even after the end; volatile because Handshaken and
    /// End also read it outside the lock.
    /// </summary>
    private volatile bool handshaken;

    public Session(GameServerClient owner, string host, int port, ClientOptions options)
    {
        this.owner = owner;
        this.host = host;
        this.port = port;
        this.options = options;
    }

    public bool Handshaken => handshaken;
    public bool Ended { get { lock (gate) return ended; } }
    public int MaxFrameBytes => options.MaxFrameBytes;

    /// <summary>
    /// Call once per session: a second run would replace the stored socket. The task is not
    /// awaited, so RunAsync has to turn its failures into End calls or the owner would never hear
    /// of them.
    /// </summary>
    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues a frame for the writer; false once the session has ended.</summary>
    public bool Send(byte[] frame)
    {
        // Checking and queuing under the lock End takes means no frame slips in after the outbox
        // is completed. True means queued, not sent; before the handshake the answer is false,
        // which keeps the hello the first frame.
        lock (gate)
        {
            if (ended || !handshaken) return false;
            return outbox.Writer.TryWrite(frame);
        }
    }

    /// <summary>
    /// Ends the session once; later calls do nothing. <paramref name="report"/> queues the event
    /// that tells the owner (null for none: a disposed client); <paramref name="graceful"/>
    /// lets the writer finish what is queued and close cleanly instead of resetting the socket.
    /// </summary>
    public void End(string reason, bool graceful, bool report = true, bool protocolError = false)
    {
        lock (gate)
        {
            if (ended) return;
            ended = true;
            // Passing handshaken lets the owner tell a failed attempt from a lost connection.
            // Queued under the lock, so it cannot overtake or be overtaken by a message from the
            // reader.
            if (report) owner.OnSessionEnded(this, reason, handshaken, protocolError);
            outbox.Writer.TryComplete();
        }
        // Before the handshake no writer is running, so even a graceful end has to close here.
        if (graceful && handshaken) return; // the writer closes once the outbox is drained
        HardClose();
    }

    /// <summary>Resets the socket whatever state the session is in (a disposed client).</summary>
    public void Kill()
    {
        End("closed", graceful: false, report: false);
        // Needed although End may have closed already: after an earlier graceful end, End returns
        // at once while the writer may still be draining, and this cuts it short.
        HardClose();
    }

    private void HardClose()
    {
        try
        {
            if (socket is { } s)
            {
                // A linger time of zero makes Close drop unsent data and reset the connection
                // instead of finishing it in the background.
                s.LingerState = new LingerOption(true, 0);
                s.Close();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        // Callers have gone through End first, so the exceptions this sets off in the loops lead
        // to End calls that do nothing.
        stop.Cancel();
        try { stream?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        try
        {
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
            {
                // One limit covers the TCP connect, TLS and the handshake reply together. The
                // source is disposed before the loops start, so it cannot cut a live connection.
                timeout.CancelAfter(options.ConnectTimeout);
                try
                {
                    await ConnectAsync(timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    // Reached when the timer and not stop cancelled the attempt; a limit of 2500
                    // ms is reported as 2.5 s.
                    End($"no answer within {options.ConnectTimeout.TotalSeconds:0.###} s", graceful: false);
                    return;
                }
            }
        }
        catch (OperationCanceledException) { End("connection attempt aborted", graceful: false); return; }
        catch (WireException e) { End(e.Message, graceful: false, protocolError: true); return; }
        catch (Exception e) when (e is SocketException or IOException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
        {
            End(e is System.Security.Authentication.AuthenticationException ? "TLS handshake failed: " + e.Message : e.Message, graceful: false);
            return;
        }
        catch (Exception e)
        {
            End("connection failed: " + e.Message, graceful: false);
            return;
        }

        lock (gate)
        {
            // End may have run after ConnectAsync returned; then no connected event is raised and
            // no loop starts.
            if (ended) return;
            handshaken = true;
            owner.OnSessionConnected(this);
        }
        _ = Task.Run(WriteLoopAsync);
        _ = Task.Run(KeepAliveLoopAsync);
        await ReadLoopAsync().ConfigureAwait(false);
    }

    private async Task ConnectAsync(CancellationToken ct)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (gate)
        {
            // An End that ran before the socket was stored found nothing to close, so the new
            // socket is disposed here rather than leaked.
            if (ended) { s.Dispose(); throw new OperationCanceledException(); }
            socket = s;
        }
        await s.ConnectAsync(host, port, ct).ConfigureAwait(false);
        Stream net = new NetworkStream(s, ownsSocket: true);
        if (options.ForceTls || ClientOptions.NeedsTls(host))
        {
            var ssl = new SslStream(net, leaveInnerStreamOpen: false);
            // Stored before authentication so that HardClose can dispose it in the middle of a TLS
            // handshake.
            lock (gate) stream = ssl;
            // No fallback to plain text: a failed TLS handshake fails the attempt.
            await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = host,
                RemoteCertificateValidationCallback = options.CertificateValidation,
            }, ct).ConfigureAwait(false);
            net = ssl;
        }
        else lock (gate) stream = net;

        var hello = SFSObject.NewInstance().PutInt(Wire.Kind, Wire.K.Handshake).PutInt("v", options.ProtocolVersion);
        await net.WriteAsync(Wire.Frame(hello), ct).ConfigureAwait(false);
        await net.FlushAsync(ct).ConfigureAwait(false);
        byte[] body = await Wire.ReadFrameAsync(net, options.MaxFrameBytes, ct).ConfigureAwait(false)
            ?? throw new IOException("the server closed the connection during the handshake");
        if (!SFSObject.TryFromBinary(body, out var reply, out string error)) throw new WireException("bad handshake: " + error);
        if (!reply.TryGetInt(Wire.Kind, out int kind) || kind != Wire.K.Handshake) throw new WireException("the server did not answer with a handshake");
        // Tested before the version, so a refusal that carries no "v" is reported with the
        // server's reason and not as a missing version.
        if (reply.TryGetText("e", out var refusal)) throw new WireException("the server refused the connection: " + refusal);
        if (!reply.TryGetInt("v", out int version)) throw new WireException("handshake without a version");
        if (version != options.ProtocolVersion)
            throw new WireException($"protocol version mismatch: the server speaks {version}, this client {options.ProtocolVersion}");
    }

    private async Task ReadLoopAsync()
    {
        var net = stream!;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        try
        {
            while (true)
            {
                // Restarts the idle timer for each frame, including those skipped below, so
                // keep-alive replies hold a quiet link open. A frame that takes longer than the
                // limit to arrive also ends the session.
                idle.CancelAfter(options.IdleLimit);
                byte[]? body = await Wire.ReadFrameAsync(net, options.MaxFrameBytes, idle.Token).ConfigureAwait(false);
                if (body is null) { End("the server closed the connection", graceful: false); return; }
                if (!SFSObject.TryFromBinary(body, out var message, out string error)) throw new WireException("malformed message: " + error);
                var inbound = Inbound.Parse(message);
                if (inbound is null) continue;
                lock (gate)
                {
                    // After a graceful end the reader can still receive while the writer drains;
                    // such a message is dropped.
                    if (ended) return;
                    owner.OnInbound(this, inbound);
                }
            }
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            End($"nothing received for {options.IdleLimit.TotalSeconds:0.###} s", graceful: false);
        }
        catch (OperationCanceledException) { End("closed", graceful: false); }
        catch (WireException e) { End(e.Message, graceful: false, protocolError: true); }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            End(e.Message, graceful: false);
        }
        catch (Exception e)
        {
            // Whatever else the input provoked, it ends this connection, not the process.
            End("unreadable message: " + e.Message, graceful: false, protocolError: true);
        }
    }

    private async Task WriteLoopAsync()
    {
        var net = stream!;
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                await net.WriteAsync(frame, stop.Token).ConfigureAwait(false);
                // Flushes only when nothing more is waiting, so a burst of three queued frames
                // normally costs one flush.
                if (outbox.Reader.Count == 0) await net.FlushAsync(stop.Token).ConfigureAwait(false);
            }
            // Outbox completed by a clean disconnect: close after what was queued went out.
            try { socket?.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
            HardCloseAfterGraceful();
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            End("write failed: " + e.Message, graceful: false);
            // If a graceful End came first, the End above returns without closing, so the socket
            // must be closed here.
            HardClose();
        }
    }

    private void HardCloseAfterGraceful()
    {
        // Ends the reader and the keep-alive delay, then closes without the zero linger, which
        // would discard frames just written.
        stop.Cancel();
        try { stream?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private async Task KeepAliveLoopAsync()
    {
        // Built once and queued again at each interval, so the array must not be altered. The
        // first ping goes out one interval after the handshake.
        byte[] ping = Wire.Frame(SFSObject.NewInstance().PutInt(Wire.Kind, Wire.K.KeepAlive));
        try
        {
            while (true)
            {
                await Task.Delay(options.PingInterval, stop.Token).ConfigureAwait(false);
                if (!Send(ping)) return;
            }
        }
        catch (OperationCanceledException) { }
    }
}
