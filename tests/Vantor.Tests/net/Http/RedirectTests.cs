/*
 * Checks that redirects are followed on the origin first asked and refused elsewhere, for both the
 * WebHttp adapter and the document client. Each test scripts a redirect on the first fake API,
 * sends a request and reads the reply together with the fakes' request counts. The second fake
 * stands for another origin, and a hit on a sink route shows that a redirect was followed to it.
 */
using System.Globalization;
using Fakes.Web;

namespace Vantor.Tests.net.Http;

/// <summary>Redirects against two fake web APIs on loopback: one the client talks to, one elsewhere.</summary>
public sealed class RedirectTests : IDisposable
{
    private readonly FakeWebApi web = FakeWebApi.Start();
    private readonly FakeWebApi elsewhere = FakeWebApi.Start();
    private readonly WebHttp http = new();

    public RedirectTests()
    {
        foreach (var fake in new[] { web, elsewhere })
        {
            // The sink answers both methods on both servers, because a followed redirect may keep
            // POST or turn into GET. Either way it would be counted.
            fake.AddRoute("POST", "/t/sink", ReplyForm.Bare, _ => """{"ok":"sink"}""");
            fake.AddRoute("GET", "/t/sink", ReplyForm.Bare, _ => """{"ok":"sink"}""");
        }
        web.AddRoute("POST", "/t/echo", ReplyForm.Bare, r => FakeWebApi.BodyOf(r));
        // The prefix tells the two echo routes apart and makes a dropped body visible: a GET
        // without a body returns exactly "got:".
        web.AddRoute("GET", "/t/echo", ReplyForm.Bare, r => "got:" + FakeWebApi.BodyOf(r));
    }

    public void Dispose()
    {
        http.Dispose();
        web.Dispose();
        elsewhere.Dispose();
    }

    private string Port => web.Port.ToString(CultureInfo.InvariantCulture);

    private WebHttpResponse Send(WebHttpRequest request)
    {
        // The calling thread blocks in Wait below. With its context cleared, the request's
        // continuations do not queue up for that blocked thread, which would be a deadlock. The
        // finally block puts the context back even when the wait fails.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            var task = http.SendAsync(request);
            Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the request never ended");
            return task.Result;
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>
    /// The base address ends in a slash, so the path's leading one is trimmed to avoid a double
    /// slash. The token and the password are what a refused redirect must not carry along.
    /// </summary>
    private WebHttpRequest Login(string path) => new("POST", web.BaseAddress + path.TrimStart('/'))
    {
        Headers = [new("Content-Type", "application/json"), new("wrtoken", "tok-1")],
        Body = """{"Login":"ana","Senha":"secret"}""",
    };

    private int SinkHits() => web.Count("/t/sink") + elsewhere.Count("/t/sink");

    public static TheoryData<int, string> Refused => new()
    {
        // Another host name of the same loopback server.
        { 302, "http://localhost:{port}/t/sink" },
        // Another port.
        { 307, "{elsewhere}t/sink" },
        // Another scheme on the same host and port.
        { 308, "https://127.0.0.1:{port}/t/sink" },
        // A plain-http public name.
        { 302, "http://sink.vantor.invalid/t/sink" },
        { 301, "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_redirect_off_the_origin_is_a_failure_and_carries_neither_token_nor_body(int status, string to)
    {
        string location = to.Replace("{port}", Port, StringComparison.Ordinal).Replace("{elsewhere}", elsewhere.BaseAddress, StringComparison.Ordinal);
        web.Script("POST", "/t/login", new RouteScript { Status = status, Location = location });
        var reply = Send(Login("/t/login"));
        Assert.False(reply.Succeeded);
        Assert.True(reply.IsHttpError);
        // The caller gets the redirect's own status, 307 for the second row, as an HTTP error and
        // not as a network error.
        Assert.Equal(status, reply.Status);
        Assert.Contains("redirect", reply.Error, StringComparison.Ordinal);
        Assert.Equal(0, SinkHits());
        // One hit shows that the refused login was not sent again.
        Assert.Equal(1, web.Count("/t/login"));
    }

    [Fact]
    public void A_redirect_loop_ends_as_a_failure_after_a_few_hops()
    {
        // 307 keeps the method, so both POST scripts match on every hop. One Location is relative
        // and the other absolute, so both forms are resolved on the way round.
        web.Script("POST", "/t/a", new RouteScript { Status = 307, Location = "/t/b" });
        web.Script("POST", "/t/b", new RouteScript { Status = 307, Location = web.BaseAddress + "t/a" });
        var reply = Send(Login("/t/a"));
        Assert.False(reply.Succeeded);
        Assert.Equal(307, reply.Status);
        Assert.True(web.Count("/t/a") + web.Count("/t/b") <= WebRedirect.MaxHops);

        web.Script("GET", "/t/self", new RouteScript { Status = 302, Location = "/t/self" });
        var self = Send(new WebHttpRequest("GET", web.BaseAddress + "t/self"));
        Assert.False(self.Succeeded);
        // A redirect to the very address just asked ends after that one request, without using up
        // the hop limit.
        Assert.Equal(1, web.Count("/t/self"));
    }

    [Fact]
    public void A_redirect_on_the_origin_is_followed_keeping_the_body_for_307_and_dropping_it_for_303()
    {
        web.Script("POST", "/t/keep", new RouteScript { Status = 307, Location = "/t/echo" });
        var kept = Send(Login("/t/keep"));
        Assert.True(kept.Succeeded, kept.Error);
        Assert.Contains("secret", kept.Text, StringComparison.Ordinal);
        // The fake logs a placeholder in place of a token, so finding it proves that the token
        // came along to the new path.
        Assert.Equal(FakeWebApi.Hidden, web.Requests.Last(r => r.Path == "/t/echo").Headers["wrtoken"]);

        web.Script("POST", "/t/see", new RouteScript { Status = 303, Location = web.BaseAddress + "t/echo" });
        var seen = Send(Login("/t/see"));
        Assert.True(seen.Succeeded, seen.Error);
        // Nothing follows the prefix, so the login body was dropped; the request log then confirms
        // the change to GET.
        Assert.Equal("got:", seen.Text);
        Assert.Equal("GET", web.Requests.Last(r => r.Path == "/t/echo").Method);
    }

    [Fact]
    public async Task The_document_client_follows_only_redirects_on_the_origin()
    {
        using var client = new HttpWebTextClient();
        web.Script("GET", "/t/away", new RouteScript { Status = 302, Location = elsewhere.BaseAddress + "t/sink" });
        web.Script("GET", "/t/near", new RouteScript { Status = 302, Location = "/t/sink" });
        web.Script("GET", "/t/round", new RouteScript { Status = 302, Location = "/t/round" });

        var away = await client.GetTextAsync(web.BaseAddress + "t/away");
        Assert.False(away.Success);
        // Counted on the other server alone, since the first server's sink is the proper target of
        // the near redirect below.
        Assert.Equal(0, elsewhere.Count("/t/sink"));

        var round = await client.GetTextAsync(web.BaseAddress + "t/round");
        Assert.False(round.Success);

        var near = await client.GetTextAsync(web.BaseAddress + "t/near");
        Assert.True(near.Success, near.Error);
        Assert.Contains("sink", near.Text, StringComparison.Ordinal);
    }
}
