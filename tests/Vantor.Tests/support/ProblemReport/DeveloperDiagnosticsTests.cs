/*
 * Runs one developer session against FakeServers and checks that the web log and the problem
 * report both arrive at the fake collector. The lobby starts up and the web log learns its
 * address, a line is logged, then the online end screen is loaded and its report filled in and
 * sent. Each Drive waits for a result that the next step relies on, and what the fakes printed is
 * compared at the end.
 */
using Engine;
using Fakes;
using Vantor.devtools;
using Vantor.Tests.account.Login;

namespace Vantor.Tests.support.ProblemReport;

/// <summary>A developer run pointed at the fakes sends its diagnostics there: the web log from the start, the end screen's problem report.</summary>
public sealed class DeveloperDiagnosticsTests : FreshWorldTest
{
    [Fact]
    public void A_run_pointed_at_the_fakes_logs_there_and_its_end_screen_reports_problems_there()
    {
        var printed = new StringWriter();
        // The fakes start first because the lobby's start-up takes its addresses from them.
        using var fakes = FakeServers.Start(new FakeOptions(), printed);
        using var lobby = new OnlineLobby(fakes: fakes);
        var ends = fakes.Web!.Collector;

        // The start-up made the web log, which learnt its public address from the fakes.
        var webLog = SceneObject.FindFirstObjectByType<QWebLog>();
        Assert.True(webLog.Exists(), "the start-up made no web log");
        lobby.Drive(() => webLog.ipAddress.Length > 0, "the web log's address");
        Assert.Equal(1, ends.IpLookups);
        webLog.SendLog("partida iniciada");
        lobby.Drive(() => !ends.Logs.IsEmpty, "the log line");
        // The second value is the looked-up address with its dots removed, which is why the log
        // line had to wait for ipAddress.
        Assert.Equal(("partida iniciada", "203011345"), Assert.Single(ends.Logs));

        lobby.Host.Scenes.LoadScene(EndScreenScenes.EndScreenOnline);
        lobby.Step(400);
        var open = SceneObject.Find("BtProblemReport");
        // The opening button hides itself when no report endpoint is configured, so its being
        // active shows that the run passed the fakes' endpoint on.
        Assert.True(open.Exists() && open.ActiveInHierarchy, "the end screen hides its problem report");
        lobby.Click(open);
        lobby.Step(30);
        var report = SceneObject.FindFirstObjectByType<ZoltReport>()!;
        report.content!.Text = "o dado travou";
        lobby.Click(report.SceneObject.GetComponentsInChildren<Engine.Ui.Button>(true).First(b => b.SceneObject.Name == "ButtonSend").SceneObject);
        lobby.Drive(() => !ends.Reports.IsEmpty, "the report");
        var got = Assert.Single(ends.Reports);
        Assert.Equal("o dado travou", got.Fields["content"]);
        Assert.True(got.JpegDecodes);

        string said = printed.ToString();
        Assert.Contains("collector: web log (id 203011345): partida iniciada", said, StringComparison.Ordinal);
        Assert.Contains("collector: problem report: ", said, StringComparison.Ordinal);
        Assert.Contains("content=o dado travou", said, StringComparison.Ordinal);
        Assert.Empty(lobby.Errors);
    }
}
