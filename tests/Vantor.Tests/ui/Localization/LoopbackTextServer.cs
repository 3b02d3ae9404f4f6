/*
 * Accepts connections in a background loop that starts in the constructor and ends in Dispose.
 * Every accepted client is handed to its own task, which reads the request head, counts the path,
 * looks it up in Pages and closes the connection after one reply. Pages and Hits are concurrent
 * dictionaries because the test thread uses them while those tasks run.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.Tests.ui.Localization;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the document downloads: it answers GETs from a table
/// of paths (404 otherwise) and counts the requests of each path.
/// </summary>
public sealed class LoopbackTextServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide;
    /// BaseAddress reads the real port back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public ConcurrentDictionary<string, (int Status, string Body)> Pages { get; } = new(StringComparer.Ordinal);
    public ConcurrentDictionary<string, int> Hits { get; } = new(StringComparer.Ordinal);

    public LoopbackTextServer()
    {
        // Listening must begin before the loop accepts, and before BaseAddress is read, because
        // the port is assigned here.
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public int HitsOf(string path) => Hits.TryGetValue(path, out int n) ? n : 0;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            // A request head may arrive in several reads, so reading goes on until the blank line
            // that ends it. A client that closes early gets no reply and is not counted.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // "GET /update_pt.txt HTTP/1.1" gives "/update_pt.txt", so the keys of Pages and Hits
            // start with a slash and include any query string.
            string path = head.ToString().Split(' ')[1];
            Hits.AddOrUpdate(path, 1, (_, v) => v + 1);
            var (status, body) = Pages.TryGetValue(path, out var page) ? page : (404, "not found");
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            // The length counts UTF-8 bytes, not characters: "ação" has 4 characters but 6 bytes,
            // and a smaller number would cut the text short.
            string reply = $"HTTP/1.1 {status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
            await stream.WriteAsync(bytes);
        }
    }

    public void Dispose()
    {
        // Cancelling ends a pending accept, and the loop is given up to five seconds to return
        // before the token source it uses is disposed.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
