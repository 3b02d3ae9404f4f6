using System.Net;

namespace Vantor;

/// <summary>The answer of a text download: the body, or the error.</summary>
public readonly record struct WebTextResult(bool Success, string Text, string Error);

/// <summary>Fetches a text document by address; the one seam between the documents and the network.</summary>
public interface IWebTextClient
{
    Task<WebTextResult> GetTextAsync(string address);
}

/// <summary>
/// GETs documents over https (plain http only on the loopback address), with a time-out and a
/// size bound; a status of 400 or more is a failure.
/// </summary>
public sealed class HttpWebTextClient : IWebTextClient, IDisposable
{
    public const long MaxBytes = 1 << 20;
    private readonly HttpClient http;

    public HttpWebTextClient()
    {
        // The same client set-up as the web API's adapter (redirects by hand), with this seam's own bounds.
        http = WebHttp.CreateClient();
        http.Timeout = TimeSpan.FromSeconds(30);
        http.MaxResponseContentBufferSize = MaxBytes;
    }

    public static bool IsAllowed(string address) => WebHttp.IsAllowedAddress(address);

    public async Task<WebTextResult> GetTextAsync(string address)
    {
        if (!IsAllowed(address)) return new WebTextResult(false, "", "refused address " + address);
        try
        {
            var at = new Uri(address);
            var visited = new List<Uri> { at };
            while (true)
            {
                using var reply = await http.GetAsync(at).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                if (status is >= 300 and < 400)
                {
                    var next = WebRedirect.Next(at, reply.Headers.Location, visited, null);
                    if (next is null) return new WebTextResult(false, "", WebRedirect.NotFollowed(status, reply.Headers.Location));
                    at = next;
                    continue;
                }
                if (status >= 400) return new WebTextResult(false, "", "HTTP " + status);
                string body = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
                return new WebTextResult(true, body, "");
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or WebException)
        {
            return new WebTextResult(false, "", e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}
