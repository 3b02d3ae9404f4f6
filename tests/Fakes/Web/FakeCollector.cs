/*
 * Stands in for the places a client sends its diagnostics to, and keeps what arrives so that a
 * test can read it. Map ties three handlers to a web application; each reads its request, raises
 * Received, records or counts the call, and answers with settings a test can change. FakeCollector
 * hosts one such set of ends on its own loopback server and passes its properties through.
 * Requests run on the server's threads while a test reads, hence the concurrent queues and the
 * interlocked counter. Start returns with the server listening, and Dispose stops it.
 */
using System.Collections.Concurrent;
using System.Net;
using JpegLibrary;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Fakes.Web;

/// <summary>A problem report as the collector received it: its fields, and whether its picture decodes.</summary>
public sealed record CollectedReport(IReadOnlyList<string> FieldOrder, IReadOnlyDictionary<string, string> Fields, int JpegWidth, int JpegHeight, bool JpegDecodes, string FileName, string FileType, string Headers);

/// <summary>
/// The diagnostics' far ends: the problem-report collector (multipart), the web-log target and
/// the IP echo, with what each received. Each can be told to fail. It serves on its own
/// (<see cref="FakeCollector"/>) or under the fake web API's "/collector/".
/// </summary>
public sealed class CollectorEnds
{
    public const string ReportPath = "/report";
    public const string LogPath = "/SendLog.php";
    public const string IpPath = "/ip";

    public ConcurrentQueue<CollectedReport> Reports { get; } = new();
    public ConcurrentQueue<(string Log, string Id)> Logs { get; } = new();
    public int IpLookups => ipLookups;
    /// <summary>
    /// A plain field, since Interlocked.Increment needs a reference to one and a property cannot
    /// give it.
    /// </summary>
    private int ipLookups;
    /// <summary>The status the collector answers (200: received).</summary>
    public int ReportStatus { get; set; } = 200;
    /// <summary>
    /// Sets the status alone: the body of a log answer stays "ok" even with 500 here.
    /// </summary>
    public int LogStatus { get; set; } = 200;
    public string PublicAddress { get; set; } = "203.0.113.45";
    /// <summary>One line a received report, log line or address lookup, for a person watching the fakes.</summary>
    public event Action<string>? Received;

    /// <summary>Serves the three ends under a path prefix ("" or "/collector").</summary>
    public void Map(WebApplication app, string prefix)
    {
        // The cast picks the RequestDelegate overload, in which the handler writes the response
        // itself. With the prefix "/collector" this route becomes "/collector/report"; the prefix
        // must not end in a slash, as the paths begin with one.
        app.MapPost(prefix + ReportPath, (RequestDelegate)Report);
        app.MapPost(prefix + LogPath, (RequestDelegate)Log);
        app.MapGet(prefix + IpPath, (RequestDelegate)Ip);
    }

    /// <summary>
    /// Records the report whatever ReportStatus says, so a test can make the collector refuse and
    /// still see what was sent.
    /// </summary>
    private async Task Report(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var order = new List<string>();
        var file = form.Files.GetFile("fileUpload");
        // The form keeps files and fields in separate collections, so the file is listed first
        // wherever it stood in the body.
        if (file is not null) order.Add("fileUpload");
        order.AddRange(form.Keys);
        byte[] jpeg = [];
        if (file is not null)
        {
            using var ms = new MemoryStream();
            await file.CopyToAsync(ms, context.RequestAborted);
            jpeg = ms.ToArray();
        }
        // Without a file the array is still empty, and Decode answers 0, 0, false for it.
        var (w, h, ok) = Decode(jpeg);
        // A field sent twice becomes one value joined by a comma, as StringValues prints it.
        // Headers are kept as one text, a line for each.
        var report = new CollectedReport(order, form.Keys.ToDictionary(k => k, k => form[k].ToString()), w, h, ok, file?.FileName ?? "", file?.ContentType ?? "",
            string.Join("\n", context.Request.Headers.Select(h => h.Key + ": " + h.Value)));
        // Told before it is queued, so whoever sees it queued finds it told.
        Received?.Invoke("problem report: " + string.Join(", ", report.Fields.Select(f => f.Key + "=" + f.Value))
            + (ok ? $", picture {w}x{h}" : ", no picture"));
        Reports.Enqueue(report);
        // Read only now, after the report is queued. Any value but 200 turns the body into
        // "refused".
        context.Response.StatusCode = ReportStatus;
        await context.Response.WriteAsync(ReportStatus == 200 ? "ok" : "refused", context.RequestAborted);
    }

    /// <summary>
    /// Tells whether the whole picture decodes, not just its header. Failure gives 0, 0, false,
    /// even when the header had already named a size.
    /// </summary>
    private static (int W, int H, bool Ok) Decode(byte[] jpeg)
    {
        if (jpeg.Length == 0) return (0, 0, false);
        try
        {
            var decoder = new JpegDecoder();
            decoder.SetInput(jpeg);
            // Reads the header first, since the width and height come from it.
            decoder.Identify();
            int w = decoder.Width, h = decoder.Height;
            // The decoder needs somewhere to put its blocks; they are dropped, because only
            // getting to the end without an exception matters.
            decoder.SetOutputWriter(new Discard());
            decoder.Decode();
            return (w, h, w > 0 && h > 0);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return (0, 0, false);
        }
    }

    private sealed class Discard : JpegBlockOutputWriter
    {
        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y) { }
    }

    /// <summary>
    /// A field missing from the form is recorded as an empty string, so an entry is queued for it
    /// all the same.
    /// </summary>
    private async Task Log(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        // Raised before the entry is queued, for the same reason as in Report.
        Received?.Invoke("web log (id " + form["id"] + "): " + form["log"]);
        Logs.Enqueue((form["log"].ToString(), form["id"].ToString()));
        context.Response.StatusCode = LogStatus;
        await context.Response.WriteAsync("ok", context.RequestAborted);
    }

    private async Task Ip(HttpContext context)
    {
        // Counted before the answer is written, so a client that has its answer finds the lookup
        // counted. The status is not set here and stays 200; only the text can be changed, through
        // PublicAddress.
        Interlocked.Increment(ref ipLookups);
        Received?.Invoke("address lookup answered " + PublicAddress);
        context.Response.ContentType = "text/plain";
        await context.Response.WriteAsync(PublicAddress, context.RequestAborted);
    }
}

/// <summary>The diagnostics' far ends on a loopback port of their own.</summary>
public sealed class FakeCollector : IDisposable
{
    public const string ReportPath = CollectorEnds.ReportPath;
    public const string LogPath = CollectorEnds.LogPath;
    public const string IpPath = CollectorEnds.IpPath;

    private readonly WebApplication app;

    private FakeCollector(WebApplication app) => this.app = app;

    public CollectorEnds Ends { get; } = new();
    /// <summary>
    /// Filled by Start once the port is known. It ends with a slash and the paths begin with one,
    /// so combine them through Uri rather than by joining the strings.
    /// </summary>
    public string BaseAddress { get; private set; } = "";
    public ConcurrentQueue<CollectedReport> Reports => Ends.Reports;
    public ConcurrentQueue<(string Log, string Id)> Logs => Ends.Logs;
    public int IpLookups => Ends.IpLookups;
    public int ReportStatus { get => Ends.ReportStatus; set => Ends.ReportStatus = value; }
    public int LogStatus { get => Ends.LogStatus; set => Ends.LogStatus = value; }
    public string PublicAddress { get => Ends.PublicAddress; set => Ends.PublicAddress = value; }

    public static FakeCollector Start()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The last registration of a service wins, so this lifetime takes the place of the host's
        // default one.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnedLifetime>();
        // Port 0 lets the system pick a free port, so several collectors can run side by side.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var fake = new FakeCollector(app);
        fake.Ends.Map(app, "");
        app.StartAsync().GetAwaiter().GetResult();
        // The server lists its real port only after it has started, so this must follow
        // StartAsync.
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        fake.BaseAddress = "http://127.0.0.1:" + new Uri(bound).Port + "/";
        return fake;
    }

    public void Dispose()
    {
        // Waits for the server to stop before its services are released. The cast below is needed
        // because WebApplication implements IDisposable explicitly.
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
