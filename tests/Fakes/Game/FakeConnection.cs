/*
 * Carries one client's traffic for the game server over a plain or TLS socket. RunAsync sets up
 * the stream, starts the write loop beside it and then reads frames, handing each decoded message
 * to the server before reading the next. Replies travel the other way: Send encodes and queues
 * them, and the write loop alone puts them on the stream. Read errors, idle timeouts, write errors
 * and server decisions all end in Close, whose first caller settles the reason and logs the user
 * out.
 */
using System.Buffers.Binary;
using System.Net.Security;
using System.Net.Sockets;
using System.Threading.Channels;
using Multiplayer;

namespace Fakes.Game;

/// <summary>
/// One client's socket on the fake: reads frames (length first, checked before allocating),
/// writes queued frames in order, and ends once, telling the server.
/// </summary>
internal sealed class FakeConnection
{
    private readonly FakeGameServer server;
    private readonly Socket socket;
    /// <summary>
    /// Unbounded, so Send never waits for a slow client while the server holds its lock.
    /// </summary>
    private readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>();
    private readonly CancellationTokenSource stop = new();
    private Stream? stream;
    /// <summary>
    /// 0 while open, 1 once closed; an int so that Interlocked.Exchange can pick the single caller
    /// that closes.
    /// </summary>
    private int closed;

    public FakeConnection(FakeGameServer server, Socket socket, int id)
    {
        this.server = server;
        this.socket = socket;
        Id = id;
    }

    public int Id { get; }
    public bool Handshaken { get; set; }
    public FakeUser? User { get; set; }

    /// <summary>False once closed or once the peer's end is visibly gone (reset or closed).</summary>
    public bool IsAlive
    {
        get
        {
            if (Volatile.Read(ref closed) != 0) return false;
            try
            {
                // Readable with zero bytes available means end of stream; pending data gives a
                // count above zero. The zero timeout keeps the poll from waiting, as a login calls
                // this under the server's lock.
                return !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return false;
            }
        }
    }

    public async Task RunAsync()
    {
        try
        {
            Stream net = new NetworkStream(socket, ownsSocket: true);
            if (server.Options.Certificate is { } cert)
            {
                var ssl = new SslStream(net, leaveInnerStreamOpen: false);
                // The TLS handshake ends at the idle limit or when Close cancels stop, so a silent
                // client cannot hold it open.
                using var hs = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                hs.CancelAfter(server.Options.IdleLimit);
                await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = cert }, hs.Token).ConfigureAwait(false);
                net = ssl;
            }
            // Must be set before the write loop starts, which uses it without a null check. Frames
            // queued earlier wait in the outbox.
            stream = net;
            _ = Task.Run(WriteLoopAsync);
            await ReadLoopAsync(net).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException
                                      or System.Security.Authentication.AuthenticationException)
        {
            Close("socket: " + e.Message, hard: true);
        }
        catch (Exception e)
        {
            Close("failed: " + e.Message, hard: true);
        }
    }

    private async Task ReadLoopAsync(Stream net)
    {
        var header = new byte[4];
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        while (true)
        {
            // Rearmed once per frame, so header and body together must arrive within the limit;
            // trickling bytes does not extend it.
            idle.CancelAfter(server.Options.IdleLimit);
            try
            {
                // The server compares this exact reason text to keep ordinary disconnects out of
                // its output.
                if (!await ReadExactlyOrEndAsync(net, header, idle.Token).ConfigureAwait(false)) { Close("closed by the client", hard: false); return; }
                int length = BinaryPrimitives.ReadInt32BigEndian(header);
                // The header is signed big-endian: 00 00 01 00 is 256, while FF FF FF FF reads as
                // -1, is refused and is reported as 4294967295.
                if (length <= 0 || length > server.Options.MaxFrameBytes)
                {
                    Close($"bad frame length {(uint)length}", hard: true);
                    return;
                }
                var body = new byte[length];
                if (!await ReadExactlyOrEndAsync(net, body, idle.Token).ConfigureAwait(false)) { Close("closed inside a frame", hard: true); return; }
                if (!SFSObject.TryFromBinary(body, out var message, out string error)) { Close("malformed frame: " + error, hard: true); return; }
                server.Receive(this, message);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                Close($"idle for {server.Options.IdleLimit.TotalSeconds:0.###} s", hard: true);
                return;
            }
        }
    }

    private static async Task<bool> ReadExactlyOrEndAsync(Stream s, byte[] buf, CancellationToken ct)
    {
        int got = 0;
        while (got < buf.Length)
        {
            // A read may return part of the buffer, for example 3 bytes of a header and then 1, so
            // it continues at the offset reached.
            int n = await s.ReadAsync(buf.AsMemory(got), ct).ConfigureAwait(false);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    public void Send(SFSObject message)
    {
        if (Volatile.Read(ref closed) != 0) return;
        byte[] body = message.ToBinary();
        var frame = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame, 4);
        outbox.Writer.TryWrite(frame);
    }

    /// <summary>Sends what is queued, then closes (a refused handshake, for example).</summary>
    public void SendAndClose() => outbox.Writer.TryComplete();

    /// <summary>Test hook and server path: drops the socket at once.</summary>
    public void Close(string why, bool hard)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        outbox.Writer.TryComplete();
        // Log the user out first, so that by the time the client sees the close the server has forgotten it.
        server.ConnectionClosed(this, why);
        try
        {
            // A zero linger time makes the close a reset that discards unsent data.
            if (hard) socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        stop.Cancel();
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                await stream!.WriteAsync(frame, stop.Token).ConfigureAwait(false);
                // Flushes only when the queue is empty, so a burst of frames shares one flush.
                if (outbox.Reader.Count == 0) await stream.FlushAsync(stop.Token).ConfigureAwait(false);
            }
            // The queue is completed and drained. If closed is still 0, SendAndClose completed it,
            // and the socket is closed here after the last frame.
            if (Volatile.Read(ref closed) == 0)
            {
                try { socket.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
                Close("closed by the server", hard: false);
            }
        }
        catch (Exception e)
        {
            Close("write failed: " + e.Message, hard: true);
        }
    }
}
