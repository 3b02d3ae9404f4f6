using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Fakes.Accounts;

namespace Fakes.Web;

/// <summary>How a reply's JSON goes on the wire.</summary>
public enum ReplyForm
{
    /// <summary>The JSON as it is.</summary>
    Bare,
    /// <summary>The JSON text inside a JSON string literal, quotes escaped, as the real server sends most replies.</summary>
    WrappedString,
    /// <summary>The JSON as the "Data" of a result envelope, the envelope wrapped as a string literal.</summary>
    WrappedEnvelope,
}

/// <summary>
/// What one route answers: a status, a body (null: the route's own), its form, or an HTML
/// error page; the first <see cref="FailuresBeforeSuccess"/> requests fail with
/// <see cref="FailureStatus"/> before the scripted reply.
/// </summary>
public sealed record RouteScript
{
    public int Status { get; init; } = 200;
    public string? Body { get; init; }
    public ReplyForm? Form { get; init; }
    public bool HtmlErrorPage { get; init; }
    public int FailuresBeforeSuccess { get; init; }
    public int FailureStatus { get; init; } = 500;
    /// <summary>The envelope's "Success" in the <see cref="ReplyForm.WrappedEnvelope"/> form.</summary>
    public bool EnvelopeSuccess { get; init; } = true;
    /// <summary>How long the server holds the reply back (for time-outs and released requests).</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>
    /// The first request's session expires: its token is withdrawn and it is answered 403, so
    /// only a token issued by a new login passes the route's token check afterwards.
    /// </summary>
    public bool ExpireTokenOnce { get; init; }
    /// <summary>The reply is a redirect with this status to this address, for any path, pictures too.</summary>
    public string? Location { get; init; }
}

/// <summary>One request as the fake received it.</summary>
public sealed record LoggedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// The fake web API: a minimal API on Kestrel, loopback only. Each route has a default reply
/// and may be scripted; every request is logged. It writes its JSON itself (never with the
/// client's records) and wraps replies as string literals the way the real server does.
/// Addresses it hands out end in "/".
/// </summary>
public sealed partial class FakeWebApi : IDisposable
{
    public const string HtmlPage = "<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>";

    /// <summary>The value the request log shows for a token or a password that was sent.</summary>
    public const string Hidden = "(hidden)";
    public const string TokenHeader = "wrtoken";
    public const string BannedMessage = "Usuário Banido.";
    public const string ErrorCode10Message = "Acesso bloqueado [código de erro 10]";

    private sealed record Route(ReplyForm Form, Func<HttpRequest, string> Body, bool RequiresToken);

    private readonly WebApplication app;
    private readonly ConcurrentDictionary<(string Method, string Path), Route> routes = new();
    private readonly ConcurrentDictionary<(string Method, string Path), RouteScript> scripts = new();
    private readonly ConcurrentDictionary<(string Method, string Path), int> served = new();
    private readonly List<LoggedRequest> log = new();

    private FakeWebApi(WebApplication app, string? scenario, AccountRegistry accounts)
    {
        this.app = app;
        Scenario = scenario;
        Accounts = accounts;
        AddDefaultRoutes();
        AddApiRoutes();
        AddWrapperRoutes();
        AddStoreRoutes();
        AddEnergyStoreRoutes();
        AddClanServiceRoutes();
        AddClanActionRoutes();
        AddClanActionMoreRoutes();
        AddOlderClanRoutes();
        AddRankingRoutes();
        AddDefaultPictures();
        AddAccountRoutes();
        AddSupportRoutes();
        AddProfileRoutes();
        AddTournamentRoutes();
        AddRankingsRoutes();
    }

    /// <summary>The accounts whose tokens the player's routes accept; shared with the fake game server.</summary>
    public AccountRegistry Accounts { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; private set; } = "";
    public int Port { get; private set; }
    /// <summary>"blocked" or "update" changes the version check's reply; other names are the game server's.</summary>
    public string? Scenario { get; set; }
    /// <summary>Where a developer run's diagnostics post: the problem reports, the web log and its address lookup.</summary>
    public const string CollectorPrefix = "/collector";
    public CollectorEnds Collector { get; } = new();

    /// <summary>The fake game server's port, handed out by the configuration.</summary>
    public int GameServerPort { get; set; }

    /// <summary>Starts on the loopback address; port 0 takes any free one.</summary>
    public static FakeWebApi Start(int port = 0, string? scenario = null, AccountRegistry? accounts = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The process or the test owns Ctrl+C and termination, not the web host.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnedLifetime>();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var fake = new FakeWebApi(app, scenario, accounts ?? new AccountRegistry());
        fake.Collector.Map(app, CollectorPrefix);
        app.Map("/{**path}", (RequestDelegate)fake.Handle);
        app.StartAsync().GetAwaiter().GetResult();
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        fake.Port = new Uri(bound).Port;
        fake.BaseAddress = "http://127.0.0.1:" + fake.Port + "/";
        return fake;
    }

    // ---- Routes and scripts ----

    /// <summary>
    /// Adds or replaces a route's default reply. Paths start with "/" as the client sends them.
    /// A route that requires a token answers 403 unless "wrtoken" holds one the registry issued;
    /// its body can read the caller's account with <see cref="AccountOf"/>.
    /// </summary>
    public void AddRoute(string method, string path, ReplyForm form, Func<HttpRequest, string> body, bool requiresToken = false) =>
        routes[(method.ToUpperInvariant(), path)] = new Route(form, body, requiresToken);

    /// <summary>The account whose token a request of a token-checked route carried.</summary>
    public static Account? AccountOf(HttpRequest request) => request.HttpContext.Items[typeof(Account)] as Account;

    /// <summary>Scripts a route's next replies; the failure count starts again.</summary>
    public void Script(string method, string path, RouteScript script)
    {
        var key = (method.ToUpperInvariant(), path);
        scripts[key] = script;
        served[key] = 0;
    }

    /// <summary>Every route back to its default, the log emptied.</summary>
    public void Reset()
    {
        scripts.Clear();
        served.Clear();
        lock (log) log.Clear();
        ResetTournaments();
    }

    public IReadOnlyList<LoggedRequest> Requests
    {
        get { lock (log) return log.ToArray(); }
    }

    public int Count(string path) => Requests.Count(r => r.Path == path);

    private void AddDefaultRoutes()
    {
        // The first check goes to the start address; every later one to the address it answered.
        foreach (string start in new[] { "/start/", "/cfg/" })
            AddRoute("POST", start + "checkversion/", ReplyForm.Bare, _ => CheckVersionReply());
        AddRoute("POST", "/cfg/version/", ReplyForm.Bare, _ => new JsonObject
        {
            ["isDev"] = false,
            ["platform"] = 3,
            ["versionNumber"] = "80000021",
            ["storeUrl"] = "https://store.vantor.invalid/app",
            ["isBlocked"] = false,
            ["updateMessage"] = UpdateMessage,
            ["webapiUrl"] = BaseAddress + "api/",
            ["serverIp"] = "127.0.0.1",
            ["serverPort"] = GameServerPort,
            ["serverPortWebGl"] = GameServerPort,
            ["zoneName"] = "Zolt",
            ["zoneNameFriends"] = null,
            ["releaseNotes"] = null,
        }.ToJsonString());
        // The reachability probe only needs an answer.
        AddRoute("GET", "/ip", ReplyForm.Bare, r => r.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "127.0.0.1");
    }

    private string CheckVersionReply() => new JsonObject
    {
        ["isBlocked"] = Scenario == "blocked",
        ["showUpdate"] = Scenario == "update",
        ["versionLog"] = null,
        ["apiUrl"] = BaseAddress + "cfg/",
        ["sfsUrl"] = null,
        ["urlFiles"] = BaseAddress + "files/",
    }.ToJsonString();

    // ---- Serving ----

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync(context.RequestAborted);
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        string? token = headers.GetValueOrDefault(TokenHeader);
        // The log never keeps a token or a password: it shows that one was sent, not which.
        if (!string.IsNullOrEmpty(token)) headers[TokenHeader] = Hidden;
        lock (log) log.Add(new LoggedRequest(request.Method, request.Path.Value ?? "", request.QueryString.Value ?? "", headers, HidePassword(body)));
        context.Items["body"] = body;

        var key = (request.Method.ToUpperInvariant(), request.Path.Value ?? "");
        if (scripts.GetValueOrDefault(key) is { Location: { } location } redirect)
        {
            context.Response.Headers.Location = location;
            await Write(context, redirect.Status, "text/plain", "");
            return;
        }
        if (ServePicture(request.Method, request.Path.Value ?? "") is { } picture)
        {
            if (picture.Bytes is null) await Write(context, 404, "text/plain", "no such picture");
            else
            {
                context.Response.StatusCode = 200;
                context.Response.ContentType = "image/png";
                await context.Response.Body.WriteAsync(picture.Bytes, context.RequestAborted);
            }
            return;
        }
        if (!routes.TryGetValue(key, out var route))
        {
            await Write(context, 404, "text/plain", "no such route");
            return;
        }
        var script = scripts.GetValueOrDefault(key);
        if (script is { Delay: { Ticks: > 0 } delay })
        {
            try { await Task.Delay(delay, context.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        int count = served.AddOrUpdate(key, 1, (_, n) => n + 1);
        if (script is { ExpireTokenOnce: true } && count == 1)
        {
            Accounts.RevokeToken(token);
            await Write(context, 403, "text/plain", "session expired");
            return;
        }
        if (route.RequiresToken)
        {
            var account = Accounts.FindByToken(token);
            if (account is null)
            {
                await Write(context, 403, "text/plain", "unknown token");
                return;
            }
            context.Items[typeof(Account)] = account;
            NoteClanActor(request.Path.Value ?? "", account);
        }
        if (script is not null && count - (script.ExpireTokenOnce ? 1 : 0) <= script.FailuresBeforeSuccess)
        {
            await Write(context, script.FailureStatus, "text/plain", "scripted failure " + count);
            return;
        }
        if (script is { HtmlErrorPage: true })
        {
            await Write(context, script.Status, "text/html", HtmlPage);
            return;
        }
        string json = script?.Body ?? route.Body(request);
        if (context.Items["refused"] is int refusal)
        {
            await Write(context, refusal, "text/plain", json);
            return;
        }
        var form = script?.Form ?? route.Form;
        await Write(context, script?.Status ?? 200, "application/json; charset=utf-8", Shape(json, form, script?.EnvelopeSuccess ?? true));
    }

    /// <summary>A route handler refuses its request with this status; its text becomes the reply body.</summary>
    public static string Refuse(HttpRequest request, int status, string text)
    {
        request.HttpContext.Items["refused"] = status;
        return text;
    }

    /// <summary>The request body as the route handlers read it.</summary>
    public static string BodyOf(HttpRequest request) => request.HttpContext.Items["body"] as string ?? "";

    private static string HidePassword(string body)
    {
        string[] secret = ["Senha", "FBAccessToken", "AccessToken"];
        if (!secret.Any(k => body.Contains(k, StringComparison.OrdinalIgnoreCase))) return body;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject o) return body;
            foreach (var name in o.Select(p => p.Key).Where(k => secret.Any(x => k.Equals(x, StringComparison.OrdinalIgnoreCase))).ToList())
                o[name] = Hidden;
            return o.ToJsonString();
        }
        catch (JsonException)
        {
            return Hidden;
        }
    }

    /// <summary>The reply text in its wire form.</summary>
    public static string Shape(string json, ReplyForm form, bool envelopeSuccess = true) => form switch
    {
        ReplyForm.Bare => json,
        ReplyForm.WrappedString => JsonSerializer.Serialize(json),
        ReplyForm.WrappedEnvelope => JsonSerializer.Serialize(new JsonObject
        {
            ["Success"] = envelopeSuccess,
            ["Code"] = envelopeSuccess ? 0 : 500,
            ["Message"] = envelopeSuccess ? "" : "scripted failure",
            ["Data"] = JsonNode.Parse(json),
            ["TimeZone"] = "E. South America Standard Time",
            ["Date"] = "2024-09-27T17:33:58",
        }.ToJsonString()),
        _ => json,
    };

    private static async Task Write(HttpContext context, int status, string type, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        await context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}

/// <summary>A host lifetime that leaves the signals to the process.</summary>
internal sealed class ProcessOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
