using Engine;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Vantor;

/// <summary>One HTTP request: method, absolute address, headers, a raw UTF-8 body and a time-out.</summary>
public sealed record WebHttpRequest(string Method, string Address)
{
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];
    /// <summary>Sent as UTF-8 exactly as given; null sends no body.</summary>
    public string? Body { get; init; }
    /// <summary>Sent as they are, in place of <see cref="Body"/> (a multipart form, a picture).</summary>
    public byte[]? BodyBytes { get; init; }
    public TimeSpan Timeout { get; init; } = WebHttp.DefaultTimeout;
    /// <summary>A longer reply body ends the request as a failure, read no further.</summary>
    public long MaxBytes { get; init; } = WebHttp.MaxBytes;
    /// <summary>A further rule every redirect hop must pass besides the address rule (the picture hosts).</summary>
    public Func<string, bool>? AllowHop { get; init; }

    public static WebHttpRequest PostJson(string address, string json, TimeSpan timeout) => new("POST", address)
    {
        Headers = [new("Content-Type", "application/json")],
        Body = json,
        Timeout = timeout,
    };
}

/// <summary>
/// How a request ended. A network error (no connection, refused address, time-out) has no
/// status; an HTTP error has a status of 400 or more and keeps the body the server sent. Any
/// error has a non-empty <see cref="Error"/>.
/// </summary>
public sealed record WebHttpResponse
{
    public int Status { get; init; }
    public string Text { get; init; } = "";
    public byte[] Bytes { get; init; } = [];
    public bool IsNetworkError { get; init; }
    public bool TimedOut { get; init; }
    public string Error { get; init; } = "";

    /// <summary>A status of 400 or more, or a redirect that was not followed.</summary>
    public bool IsHttpError => !IsNetworkError && Status >= 300;
    public bool Succeeded => Error.Length == 0;

    public static WebHttpResponse NetworkError(string error, bool timedOut = false) =>
        new() { IsNetworkError = true, TimedOut = timedOut, Error = error.Length > 0 ? error : "network error" };
}

/// <summary>
/// Redirects are followed by hand, never by the platform: only to the same scheme, host and
/// port, so a token or a body never reaches another origin, and only a few hops deep. Any
/// other 3xx ends the request as a failure.
/// </summary>
public static class WebRedirect
{
    public const int MaxHops = 5;

    /// <summary>The next address, or null when the redirect is not to be followed.</summary>
    public static Uri? Next(Uri from, Uri? location, ICollection<Uri> visited, Func<string, bool>? allowHop)
    {
        if (location is null || visited.Count >= MaxHops) return null;
        if (!Uri.TryCreate(from, location, out var next)) return null;
        bool sameOrigin = next.Scheme == from.Scheme
            && string.Equals(next.IdnHost, from.IdnHost, StringComparison.OrdinalIgnoreCase)
            && next.Port == from.Port;
        if (!sameOrigin || !WebHttp.IsAllowedAddress(next.AbsoluteUri) || (allowHop is not null && !allowHop(next.AbsoluteUri))) return null;
        if (visited.Contains(next)) return null;
        visited.Add(next);
        return next;
    }

    /// <summary>A 303, or a 301/302 after a POST, goes on as a GET without the body; 307 and 308 keep both.</summary>
    public static bool DropsBody(int status, string method) =>
        status == 303 || (status is 301 or 302 && !string.Equals(method, "GET", StringComparison.OrdinalIgnoreCase) && !string.Equals(method, "HEAD", StringComparison.OrdinalIgnoreCase));

    public static string NotFollowed(int status, Uri? location) => "redirect " + status + " not followed" + (location is null ? "" : " to " + location);
}

/// <summary>The web requests of the client; a test may put another in <see cref="WebHttp.Client"/>.</summary>
public interface IWebHttp
{
    /// <summary>
    /// Never throws; the task completes on the caller's main loop when it has one. Cancelling
    /// releases the request, which then ends as a network error.
    /// </summary>
    Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default);
}

/// <summary>
/// The thin adapter over <see cref="HttpClient"/> that every web request of the client goes
/// through. It sends only to absolute https addresses, or plain http on the loopback host, so
/// a token never travels in clear. Replies are read whole into memory up to a size bound. The
/// returned task completes through the calling thread's synchronization context, so on the
/// engine's loop a routine or an await resumes in a later frame of that loop.
/// </summary>
public sealed class WebHttp : IWebHttp, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);
    public const long MaxBytes = 16 << 20;

    private static IWebHttp? client { get => clientSlot.Value; set => clientSlot.Value = value; }
    private static readonly HostLocal<IWebHttp?> clientSlot = new();

    /// <summary>The adapter in use; a real one unless a test put another.</summary>
    public static IWebHttp Client
    {
        get => client ??= new WebHttp();
        set => client = value;
    }

    private readonly HttpClient http;

    public WebHttp() => http = CreateClient();

    /// <summary>
    /// The client set-up shared by every web seam: no automatic redirects (they are followed by
    /// hand, see <see cref="WebRedirect"/>), no client-wide time-out (each request has its own), a size bound.
    /// </summary>
    public static HttpClient CreateClient()
    {
        var h = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        h.Timeout = Timeout.InfiniteTimeSpan;
        h.MaxResponseContentBufferSize = MaxBytes;
        return h;
    }

    /// <summary>An absolute https address, or http to the loopback host.</summary>
    public static bool IsAllowedAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var context = SynchronizationContext.Current;
        var work = SendCoreAsync(request, release);
        if (context is null) return work;
        var done = new TaskCompletionSource<WebHttpResponse>();
        work.ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : WebHttpResponse.NetworkError(t.Exception?.GetBaseException().Message ?? "cancelled");
            context.Post(_ => done.TrySetResult(result), null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    private async Task<WebHttpResponse> SendCoreAsync(WebHttpRequest request, CancellationToken release)
    {
        if (!IsAllowedAddress(request.Address)) return WebHttpResponse.NetworkError("refused address " + request.Address);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(release);
        timeout.CancelAfter(request.Timeout);
        try
        {
            var address = new Uri(request.Address);
            var visited = new List<Uri> { address };
            string method = request.Method;
            bool withBody = true;
            while (true)
            {
                using var message = Build(request, address, method, withBody);
                using var reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                if (status is >= 300 and < 400)
                {
                    var next = WebRedirect.Next(address, reply.Headers.Location, visited, request.AllowHop);
                    if (next is null) return new WebHttpResponse { Status = status, Error = WebRedirect.NotFollowed(status, reply.Headers.Location) };
                    if (WebRedirect.DropsBody(status, method)) { method = "GET"; withBody = false; }
                    address = next;
                    continue;
                }
                var bytes = await ReadBounded(reply.Content, Math.Min(request.MaxBytes, MaxBytes), timeout.Token).ConfigureAwait(false);
                if (bytes is null) return new WebHttpResponse { Status = status, Error = "reply larger than " + request.MaxBytes + " bytes" };
                string text = Decode(bytes, reply.Content.Headers.ContentType?.CharSet);
                return new WebHttpResponse
                {
                    Status = status,
                    Text = text,
                    Bytes = bytes,
                    Error = status >= 400 ? "HTTP/1.1 " + status + " " + reply.ReasonPhrase : "",
                };
            }
        }
        catch (OperationCanceledException) when (release.IsCancellationRequested)
        {
            return WebHttpResponse.NetworkError("Request released");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return WebHttpResponse.NetworkError("Request timeout", timedOut: true);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException or WebException or FormatException)
        {
            return WebHttpResponse.NetworkError(e.Message);
        }
    }

    // Null when the body is longer than the bound; the rest is never read.
    private static async Task<byte[]?> ReadBounded(HttpContent content, long max, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > max) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static HttpRequestMessage Build(WebHttpRequest request, Uri address, string method, bool withBody)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), address);
        HttpContent? content = !withBody ? null : request.BodyBytes is { } raw ? new ByteArrayContent(raw) : request.Body is null ? null : new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
        foreach (var (name, value) in request.Headers)
        {
            if (!withBody && string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (the content type) ride on the content, an empty one for a bodiless request.
            content ??= new ByteArrayContent([]);
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            else content.Headers.TryAddWithoutValidation(name, value);
        }
        message.Content = content;
        return message;
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(bytes);
    }

    public void Dispose() => http.Dispose();
}
