/*
 * Logs in and looks up a postal code with recorders wrapped around both HTTP clients, then checks
 * that each recorded address is loopback. The recorders are installed before the game boots and
 * share one queue, so start-up requests count too. The game server is not reached through these
 * clients, so its configured address is checked separately.
 */
using System.Collections.Concurrent;
using System.Net;
using Engine;
using Fakes.Web;
using Vantor.Tests.account.Login;

namespace Vantor.Tests.net.Http;

/// <summary>A developer run against its own fakes reaches nothing but the loopback host.</summary>
public sealed class LoopbackRunTests
{
    private sealed class Recording(IWebHttp inner, ConcurrentQueue<string> seen) : IWebHttp
    {
        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            // Recorded before forwarding, so a request that fails is still seen.
            seen.Enqueue(request.Address);
            return inner.SendAsync(request, release);
        }
    }

    private sealed class RecordingText(IWebTextClient inner, ConcurrentQueue<string> seen) : IWebTextClient
    {
        public Task<WebTextResult> GetTextAsync(string address)
        {
            seen.Enqueue(address);
            return inner.GetTextAsync(address);
        }
    }

    [Fact]
    public void A_login_to_the_home_and_a_postal_code_lookup_contact_only_loopback()
    {
        var seen = new ConcurrentQueue<string>();
        using var lobby = new OnlineLobby(beforeBoot: _ =>
        {
            WebHttp.Client = new Recording(new WebHttp(), seen);
            GetTextSetLanguage.Client = new RecordingText(new HttpWebTextClient(), seen);
        });
        lobby.LogInToHome(Zolt.MapType.CLASSIC);

        var (cep, _, _) = FakeWebApi.PostalCodes[0];
        ICEP? found = null;
        bool done = false;
        // Posted to the host's context so the lookup runs in the frames Drive steps. The flag is
        // set after the result, so found is ready once done is true.
        lobby.Host.SyncContext.Post(async _ => { found = await PostalCodes.Lookup(cep); done = true; }, null);
        lobby.Drive(() => done, "the postal-code lookup");
        Assert.True(found?.IsOkay());
        Assert.Contains(lobby.Fakes.Web!.Requests, r => r.Path == FakeWebApi.PostalPathA(cep));

        // Assert.All passes on an empty collection, so this guards against recorders that saw
        // nothing.
        Assert.NotEmpty(seen);
        Assert.All(seen, a => Assert.True(new Uri(a).IsLoopback, a + " is no loopback address"));
        // Parse throws on a host name, so the configured server must be a literal IP address.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(VersionController.versionConfig!.serverIp!)));
        Assert.NotNull(lobby.Fakes.Game!.FindUser("ANA"));
    }
}
