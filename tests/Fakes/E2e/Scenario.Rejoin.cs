using Vantor.devtools;

namespace Fakes.E2e;

/// <summary>
/// ANA and BETO play a ranked match with one server bot. While BETO's first conquest move is
/// pending his socket is aborted; his client comes back by itself and rejoins the open game scene
/// (soft), and finds the match as it was. With --hard, BETO's process is ended instead and a new
/// one logs in, says yes to the reconnection question and rejoins from the main menu. Either way
/// the match then plays to its end.
/// </summary>
public sealed class RejoinScenario : E2eScenario
{
    public override string Name => "rejoin";

    private string map = "classic";
    private ulong seed = 7;
    private bool hard;

    public override TimeSpan Ceiling => TimeSpan.FromMinutes(3);

    public override string[] FakeArgs => MatchOptions.FakeArgs(seed);

    public override string? Configure(IReadOnlyList<string> options)
    {
        string? wrong = MatchOptions.Parse(options, allowHard: true, out map, out seed, out hard);
        return wrong;
    }

    public override void Run(E2eRun run)
    {
        string[] extra = ["--map", map];
        var ana = run.Start("ANA", "match", extra);
        var beto = run.Start("BETO", hard ? "match-stop-on-conquest" : "match-drop-on-conquest", extra);
        string before = beto.WaitLine(OnlineAutoplay.BeforeDrop)[OnlineAutoplay.BeforeDrop.Length..];
        var back = beto;
        if (hard)
        {
            beto.Kill();
            back = run.Start("BETO", "match-rejoin", extra, name: "BETO2");
        }
        string after = back.WaitLine(OnlineAutoplay.AfterRejoin)[OnlineAutoplay.AfterRejoin.Length..];
        if (after != before) E2eRun.Fail($"the rejoin changed the match: before {before}, after {after}");
        string a = run.Result(ana), b = run.Result(back);
        if (ana.ExitCode != 0 || back.ExitCode != 0) E2eRun.Fail($"the clients ended with {ana.ExitCode} and {back.ExitCode}");
        if (!a.StartsWith("winner: ", StringComparison.Ordinal) || a.Split(',')[0] != b.Split(',')[0]) E2eRun.Fail($"the clients disagree: \"{a}\" and \"{b}\"");
    }
}
