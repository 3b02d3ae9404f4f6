/*
 * Runs the WebHttp adapter against a real fake API on loopback and checks headers, text encoding,
 * the kinds of failure, release, and the thread a reply completes on. Most tests go through Send,
 * which starts the request without a synchronization context, and Await, which blocks up to a
 * ceiling. The last test instead sends on the game loop's context and pumps frames itself. The
 * fake comes from a class fixture and is shared, so the tests read the latest matching request or
 * compare counts.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Fakes.Web;
using Vantor.Tests.net.VersionCheck;

namespace Vantor.Tests.net.Http;

/// <summary>The HTTP adapter against the fake web API over loopback.</summary>
public sealed class WebHttpTests : IClassFixture<FakeWebFixture>, IDisposable
{
    private readonly FakeWebApi web;
    private readonly WebHttp http = new();

    public WebHttpTests(FakeWebFixture fixture)
    {
        web = fixture.Web;
        web.AddRoute("POST", "/t/echo", ReplyForm.Bare, _ => """{"ok":"ação"}""");
        web.AddRoute("GET", "/t/slow", ReplyForm.Bare, _ => "{}");
        web.AddRoute("GET", "/t/fail", ReplyForm.Bare, _ => "{}");
    }

    /// <summary>
    /// The fake API belongs to the fixture and outlives a single test, so just the client is
    /// disposed here.
    /// </summary>
    public void Dispose() => http.Dispose();

    /// <summary>Sends off any loop: the completion does not wait for a context to pump.</summary>
    private Task<WebHttpResponse> Send(WebHttpRequest request, CancellationToken release = default)
    {
        // The context is cleared only while SendAsync starts, which is when its first await
        // captures one. It is restored as the task is handed back, long before a slow reply is in.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { return http.SendAsync(request, release); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Waits for a task off any loop, under a real-time ceiling.</summary>
    private static WebHttpResponse Await(Task<WebHttpResponse> task, double ceilingSeconds = 20)
    {
        // Wait returns false when the ceiling passes, which fails the test instead of hanging the
        // run.
        Assert.True(task.Wait(TimeSpan.FromSeconds(ceilingSeconds)), "the request never ended");
        return task.Result;
    }

    [Fact]
    public void A_post_carries_its_headers_and_raw_utf8_body_and_reads_the_reply_text()
    {
        var request = new WebHttpRequest("POST", web.BaseAddress + "t/echo")
        {
            Headers = [new("Content-Type", "application/json"), new("wrtoken", "tok-1")],
            Body = """{"Nome":"João"}""",
        };
        var reply = Await(Send(request));
        Assert.True(reply.Succeeded, reply.Error);
        Assert.Equal(200, reply.Status);
        // The accented letters go out and come back as UTF-8; a wrong encoding in either direction
        // would break one of the two comparisons.
        Assert.Equal("ação", JsonDocument.Parse(reply.Text).RootElement.GetProperty("ok").GetString());
        var seen = web.Requests.Last(r => r.Path == "/t/echo");
        Assert.Equal("""{"Nome":"João"}""", seen.Body);
        // The fake logs that a token came, never the token.
        Assert.Equal(FakeWebApi.Hidden, seen.Headers["wrtoken"]);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
    }

    [Fact]
    public void A_bodiless_get_still_carries_its_content_type()
    {
        var reply = Await(Send(new WebHttpRequest("GET", web.BaseAddress + "ip") { Headers = [new("Content-Type", "application/json"), new("wrtoken", "")] }));
        Assert.True(reply.Succeeded, reply.Error);
        var seen = web.Requests.Last(r => r.Path == "/ip");
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("", seen.Body);
    }

    [Fact]
    public void An_http_error_keeps_its_status_and_body_and_is_no_network_error()
    {
        // The first request fails with 403 and the fake's own text, so the status and body checked
        // below come from the error reply and not from the route's normal answer.
        web.Script("GET", "/t/fail", new RouteScript { FailuresBeforeSuccess = 1, FailureStatus = 403 });
        var reply = Await(Send(new WebHttpRequest("GET", web.BaseAddress + "t/fail")));
        Assert.True(reply.IsHttpError);
        Assert.False(reply.IsNetworkError);
        Assert.Equal(403, reply.Status);
        Assert.Equal("scripted failure 1", reply.Text);
        Assert.NotEmpty(reply.Error);
    }

    [Fact]
    public void A_refused_connection_a_refused_address_and_a_time_out_are_network_errors()
    {
        // A port held bound but not listening refuses connections, and no parallel test can take it meanwhile.
        using var closed = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is then read back from LocalEndPoint.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)closed.LocalEndPoint!).Port;
        var refused = Await(Send(new WebHttpRequest("GET", "http://127.0.0.1:" + port + "/")));
        Assert.True(refused.IsNetworkError);
        Assert.Equal(0, refused.Status);
        Assert.False(refused.TimedOut);

        // Taken after the refused connection, so the total at the end covers the last two
        // requests. Only the slow one may reach the fake, hence before + 1.
        int before = web.Requests.Count;
        var inClear = Await(Send(new WebHttpRequest("GET", "http://api.vantor.invalid/ip")));
        Assert.True(inClear.IsNetworkError);
        Assert.StartsWith("refused address", inClear.Error, StringComparison.Ordinal);

        web.Script("GET", "/t/slow", new RouteScript { Delay = TimeSpan.FromSeconds(30) });
        var watch = Stopwatch.StartNew();
        var late = Await(Send(new WebHttpRequest("GET", web.BaseAddress + "t/slow") { Timeout = TimeSpan.FromMilliseconds(300) }));
        Assert.True(late.IsNetworkError);
        Assert.True(late.TimedOut);
        // The reply is held for 30 seconds and the timeout is 0.3, so ending within 15 shows that
        // the timeout ended the request.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15));
        Assert.Equal(before + 1, web.Requests.Count);
    }

    [Fact]
    public void A_released_request_ends_at_once()
    {
        web.Script("GET", "/t/slow", new RouteScript { Delay = TimeSpan.FromSeconds(30) });
        using var release = new CancellationTokenSource();
        var task = Send(new WebHttpRequest("GET", web.BaseAddress + "t/slow"), release.Token);
        release.Cancel();
        // Ten seconds is well under the scripted delay of 30, so the wait can succeed only if the
        // release ended the request.
        var reply = Await(task, 10);
        Assert.True(reply.IsNetworkError);
        // Release and time-out are both network errors; this flag is what tells them apart.
        Assert.False(reply.TimedOut);
    }

    [Fact]
    public void A_request_sent_on_the_loop_completes_on_the_loop_inside_a_frame()
    {
        using var game = new GameHost();
        int loopThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        bool inFrame = false;
        var previous = SynchronizationContext.Current;
        // Set while the request starts, so that its awaits capture the loop's context and resume
        // there.
        SynchronizationContext.SetSynchronizationContext(game.Host.SyncContext);
        Task<WebHttpResponse> task;
        try
        {
            task = http.SendAsync(new WebHttpRequest("GET", web.BaseAddress + "ip"));
            // Running synchronously keeps the callback on the thread that completes the task, so
            // it records where and when the adapter finished, not where a pool thread picked it
            // up.
            task.ContinueWith(_ =>
            {
                completedOn = Environment.CurrentManagedThreadId;
                inFrame = game.Host.InFrame;
            }, TaskContinuationOptions.ExecuteSynchronously);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        var watch = Stopwatch.StartNew();
        // Completion is queued on the host's context and needs frames to run. Blocking on the task
        // here would hold up the very thread that must complete it.
        while (completedOn is null)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the request never completed");
            game.Step();
        }
        Assert.Equal(loopThread, completedOn);
        Assert.True(inFrame);
        // The task has completed by now, so this wait returns at once.
        Assert.True(Await(task).Succeeded);
    }
}
