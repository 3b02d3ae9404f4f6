/*
 * Checks the problem report from screen capture to posted form and result popup, and then the
 * web-log sender, with a FakeCollector as the receiving end. A report test usually calls Open and
 * Describe, clicks ButtonSend, then drives the loop until Result appears or the collector has the
 * report. The collector is shared by the tests of the class, so the constructor resets its status
 * codes and queues. ZoltReport.Endpoint and the QWebLog addresses are static and must be set
 * before the window or sender that uses them is created.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.support.ProblemReport;

/// <summary>
/// xUnit makes one of these for the test class and disposes it after the last test, so the
/// collector starts once and its IpLookups count carries over from test to test.
/// </summary>
public sealed class CollectorFixture : IDisposable
{
    public FakeCollector Collector { get; } = FakeCollector.Start();

    public void Dispose() => Collector.Dispose();
}

/// <summary>The problem report's capture, its form at the fake collector and its result; the web-log sender.</summary>
public sealed class ProblemReportTests : SupportRig, IClassFixture<RestWebFixture>, IClassFixture<CollectorFixture>
{
    private readonly FakeCollector collector;

    /// <summary>
    /// Runs before every test, as xUnit creates a new instance for each. A status of 500 or a
    /// queued report left by an earlier test would otherwise upset the counts of the next one.
    /// </summary>
    public ProblemReportTests(RestWebFixture fixture, CollectorFixture far) : base(fixture)
    {
        collector = far.Collector;
        collector.ReportStatus = 200;
        collector.LogStatus = 200;
        while (collector.Reports.TryDequeue(out _)) { }
        while (collector.Logs.TryDequeue(out _)) { }
        ZoltReport.Endpoint = collector.BaseAddress + "report";
    }

    /// <summary>
    /// The strip is w * area wide and starts at half of what is left over: 1920 * 0.5 keeps 960
    /// columns from (1920 - 960) / 2 = 480, and 1000 * 0.3 keeps 300 from 350. The height is not
    /// cut.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 480, 960)]
    [InlineData(1280, 720, 1f, 0, 1280)]
    [InlineData(1000, 10, 0.3f, 350, 300)]
    public void The_capture_keeps_the_centred_strip_of_the_width(int w, int h, float area, int firstColumn, int width)
    {
        var rgba = new byte[w * h * 4];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                // Writes each pixel's own column number into it, low byte in red and high byte in
                // green, because columns go beyond 255. After the crop the value still tells where
                // the pixel came from; column 480 is stored as 224 and 1.
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1]) = ((byte)(x & 0xFF), (byte)(x >> 8));
            }
        var kept = ZoltReport.Crop(new FramePixels(w, h, rgba), area);
        Assert.Equal((width, h), (kept.Width, kept.Height));
        // Puts the column number together again from the first row; the shift binds tighter than
        // the or, so 224 and 1 give 224 + 256 = 480.
        int Column(int at) => kept.Rgba[at * 4] | kept.Rgba[at * 4 + 1] << 8;
        Assert.Equal(firstColumn, Column(0));
        Assert.Equal(firstColumn + width - 1, Column(width - 1));
    }

    /// <summary>
    /// The area is set on the template before OpenUI, since the capture is taken while the window
    /// opens. The check on emailTexture confirms that the picture exists before a test goes on to
    /// send it.
    /// </summary>
    private ZoltReport Open(float area = 1)
    {
        SceneObject? window = null;
        OnLoop(() =>
        {
            var template = game.Host.Resources.Load<SceneObject>(PopupManager.MapVariant(SupportTemplates.ProblemReport));
            var t = template!.GetComponent<ZoltReport>()!;
            t.areaToScreenshot = area;
            window = PanelsService.Instance!.OpenUI(WindowType.Popup, template, true, true, null);
        });
        Frames(30);
        var report = window!.GetComponentInChildren<ZoltReport>()!;
        Assert.NotNull(report.emailTexture);
        return report;
    }

    private void Describe(ZoltReport r, string text) => r.content!.Text = text;

    /// <summary>
    /// Null until a result popup exists, which makes it the condition to wait for after a send,
    /// whether it succeeded or failed.
    /// </summary>
    private ZoltReportResultPopup? Result => SceneObject.FindFirstObjectByType<ZoltReportResultPopup>();

    [Fact]
    public void The_report_reaches_the_collector_with_a_decodable_picture_and_its_seven_fields()
    {
        var ana = web.Accounts.Find("ANA")!;
        Globals.playerId = ana.AccountId;
        Globals.playerEmail = "ana@vantor.com";
        // A text that is easy to recognise, so the later check can show that the token is in
        // neither the headers nor the fields.
        Globals.playerToken = "token-que-nunca-sai";
        Globals.playerIsVIP = true;
        var report = Open(0.5f);
        // A single space is accepted as a description and must arrive unchanged.
        Describe(report, " ");
        Click(Child(report.SceneObject, "ButtonSend"));
        Drive(() => Result is not null);
        var got = Assert.Single(collector.Reports);
        Assert.True(got.JpegDecodes);
        // An area of 0.5 halves the width of the 1280 x 720 frame and keeps its full height.
        Assert.Equal((640, 720), (got.JpegWidth, got.JpegHeight));
        // The picture comes first, followed by the seven text fields; their order is part of the
        // check.
        Assert.Equal(["fileUpload", "userEmail", "userId", "content", "platform", "device", "system", "vip"], got.FieldOrder);
        Assert.Equal("ana@vantor.com", got.Fields["userEmail"]);
        Assert.Equal(ana.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), got.Fields["userId"]);
        Assert.Equal(" ", got.Fields["content"]);
        Assert.Equal("Android", got.Fields["platform"]);
        Assert.Equal(Device.Model, got.Fields["device"]);
        Assert.Equal(Device.OperatingSystem, got.Fields["system"]);
        Assert.Equal("True", got.Fields["vip"]);
        Assert.Equal("image/jpeg", got.FileType);
        Assert.DoesNotContain("token-que-nunca-sai", got.Headers + string.Join("", got.Fields.Values));
        Assert.Equal(report.textResult!.Value, Result!.message!.Value);
        Click(Child(Result.SceneObject, "ButtonOk"));
        Frames(30);
    }

    [Theory]
    [InlineData("")]
    [InlineData(ZoltReport.Required)]
    public void An_empty_or_placeholder_description_is_refused_and_cleared_a_second_later(string text)
    {
        var report = Open();
        Describe(report, text);
        Click(Child(report.SceneObject, "ButtonSend"));
        Assert.Equal(ZoltReport.Required, report.content!.Text);
        // 50 and 65 frames lie on either side of the one second for which the notice stays in the
        // field.
        Frames(50);
        Assert.Equal(ZoltReport.Required, report.content.Text);
        Frames(15);
        Assert.Equal("", report.content.Text);
        Settle();
        Assert.Empty(collector.Reports);
        // A refused description must not use up the one send that oneTime guards.
        Assert.False(report.oneTime);
    }

    [Fact]
    public void Pressing_send_twice_sends_one_report()
    {
        var report = Open();
        Describe(report, "trava ao atacar");
        // Both calls run in the same turn of the loop, before a reply or a popup can come between
        // them, so the form's own state has to stop the second.
        OnLoop(() =>
        {
            report.ClickReport();
            report.ClickReport();
        });
        Drive(() => Result is not null);
        // The popup appears after the first report; settling gives a second one time to arrive
        // before the count.
        Settle();
        Assert.Single(collector.Reports);
    }

    [Fact]
    public void A_failed_post_says_so_and_lets_the_player_send_again()
    {
        collector.ReportStatus = 500;
        var report = Open();
        Describe(report, "trava ao atacar");
        Click(Child(report.SceneObject, "ButtonSend"));
        Drive(() => Result is not null);
        Assert.Equal(LanguageManager.TextById(ZoltReport.Keys.Failed), Result!.message!.Value);
        // The flag has to be released after a failure, or the second click on ButtonSend would be
        // ignored.
        Assert.False(report.oneTime);
        Click(Child(Result.SceneObject, "ButtonOk"));
        Frames(30);
        Assert.True(report.SceneObject.ActiveInHierarchy);
        collector.ReportStatus = 200;
        string sentText = report.textResult!.Value;
        Click(Child(report.SceneObject, "ButtonSend"));
        // The collector also keeps the report it answered with 500, so the retry brings the count
        // to 2.
        Drive(() => collector.Reports.Count == 2);
        Settle(40);
        Assert.Equal(2, collector.Reports.Count);
        Assert.Contains(SceneObject.FindObjectsByType<ZoltReportResultPopup>(), p => p.message!.Value == sentText);
    }

    [Fact]
    public void While_the_failure_shows_the_report_under_it_takes_no_press_and_a_retry_ends_on_the_confirmation_alone()
    {
        collector.ReportStatus = 500;
        var report = Open();
        Describe(report, "trava ao atacar");
        var send = Child(report.SceneObject, "ButtonSend");
        Click(send);
        Drive(() => Result is not null);
        var failure = Result!;
        Frames(70);
        collector.ReportStatus = 200;

        // Send again instead of OK: the press meets what covers the report, not its button.
        Click(send);
        Settle(40);
        // Still just the failed report: the click closed the message and did not reach the button
        // beneath it.
        Assert.Single(collector.Reports);
        Assert.False(failure.Exists() && failure.SceneObject.ActiveInHierarchy, "a press beside the message puts it away");

        // With the message gone, the same click reaches the button and sends.
        Click(send);
        Drive(() => collector.Reports.Count == 2);
        Settle(40);
        var shown = SceneObject.FindObjectsByType<ZoltReportResultPopup>();
        // Exactly one popup may remain, so a failure message still lying under the confirmation
        // would fail here.
        Assert.Equal(report.textResult!.Value, Assert.Single(shown).message!.Value);
    }

    [Fact]
    public void Without_a_collector_nothing_is_posted_and_the_opening_control_stays_hidden()
    {
        ZoltReport.Endpoint = "";
        var canvas = Controls.Canvas("Screen");
        var button = SupportTemplates.ProblemReportButton(canvas.Transform, VantorStyle.Classic, new(300, 60));
        Frames(2);
        Assert.False(button.SceneObject.ActiveSelf);
        // An endpoint on a reserved .invalid host counts as not configured, just like having none.
        ZoltReport.Endpoint = "http://collector.example.invalid/report";
        Assert.False(ZoltReport.IsConfigured);
        ZoltReport.Endpoint = collector.BaseAddress + "report";
        // The button has switched itself off, so it must be activated by hand before it can judge
        // the new endpoint.
        button.SceneObject.SetActive(true);
        Frames(2);
        Assert.True(button.SceneObject.ActiveSelf);
        Click(button.SceneObject);
        Frames(30);
        var report = SceneObject.FindFirstObjectByType<ZoltReport>()!;
        Assert.NotNull(report);
        Click(Child(report.SceneObject, "ButtonClose"));
        Frames(30);
        Assert.False(report.Exists() && report.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Player id 0 stands for nobody logged in and gives the fixed text; with id 5 the text comes
    /// from LanguageManager. Both cases open outside a match, so outGameInfo is the part that
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void The_fixed_success_text_is_written_only_when_nobody_is_logged_in(int playerId, bool fixedText)
    {
        Globals.playerId = playerId;
        var report = Open();
        Assert.Equal(fixedText ? ZoltReport.SentWhenLoggedOut : LanguageManager.TextById(SupportTemplates.ProblemKeys.Sent), report.textResult!.Value);
        Assert.True(report.outGameInfo!.ActiveSelf);
        Assert.False(report.inGameInfo!.ActiveSelf);
    }

    [Fact]
    public void The_web_log_learns_the_address_once_and_posts_its_text_with_the_dotless_address()
    {
        // Both addresses are set before Instance is first read, because creating the sender starts
        // the address lookup.
        QWebLog.TargetUrl = collector.BaseAddress;
        QWebLog.IpEchoUrl = collector.BaseAddress;
        QWebLog sender = null!;
        OnLoop(() => sender = QWebLog.Instance);
        Drive(() => sender.ipAddress.Length > 0);
        Assert.Equal("203.0.113.45", sender.ipAddress);
        using var trace = new TraceCapture();
        QWebLog second = null!;
        // A second component must remove itself and leave Instance pointing at the first.
        OnLoop(() => second = new SceneObject("Other").AddComponent<QWebLog>());
        Frames(2);
        Assert.False(second.Exists());
        Assert.True(trace.Has("QWebLog already exist in scene and this is destroyed!"));
        Assert.Same(sender, QWebLog.Instance);
        OnLoop(() => sender.SendLog("partida 12 travou"));
        Drive(() => !collector.Logs.IsEmpty);
        Assert.Equal(("partida 12 travou", "203011345"), Assert.Single(collector.Logs));
        // Neither the duplicate component nor the posted line caused another lookup.
        Assert.Equal(1, collector.IpLookups);
    }

    [Fact]
    public void Without_a_web_log_target_nothing_is_sent_and_no_address_is_looked_up()
    {
        // Lookups by other tests stay in the shared collector's count, so the comparison is with
        // this value and not with 0.
        int before = collector.IpLookups;
        // The lookup address is given but no target, so the missing target alone has to prevent
        // both the lookup and the post.
        QWebLog.IpEchoUrl = collector.BaseAddress;
        QWebLog sender = null!;
        OnLoop(() => sender = QWebLog.Instance);
        OnLoop(() => sender.SendLog("nada"));
        Settle();
        Assert.Equal(before, collector.IpLookups);
        Assert.Empty(collector.Logs);
        Assert.Equal("", sender.ipAddress);
    }
}
