using Vantor.devtools;

namespace Fakes.E2e;

/// <summary>
/// The person's road of two friends: BETO waits at his home; ANA makes a private room, sits, adds
/// a bot and invites BETO, who says yes and takes the seat; ANA starts and both play the match to
/// the end screen and leave, seeing the same winner and turns.
/// </summary>
public sealed class PrivateMatchScenario : E2eScenario
{
    public override string Name => "private-match";

    public override TimeSpan Ceiling => TimeSpan.FromMinutes(3);

    public override string[] FakeArgs => MatchOptions.FakeArgs(7);

    public override void Run(E2eRun run)
    {
        var beto = run.Start("BETO", "accept-invite-match");
        beto.WaitLine(OnlineAutoplay.WaitingForInvitation);
        var ana = run.Start("ANA", "private-invite-match");
        string a = run.Result(ana), b = run.Result(beto);
        if (ana.ExitCode != 0 || beto.ExitCode != 0) E2eRun.Fail($"the clients ended with {ana.ExitCode} and {beto.ExitCode}");
        if (!a.StartsWith("winner: ", StringComparison.Ordinal) || a != b) E2eRun.Fail($"the clients disagree: \"{a}\" and \"{b}\"");
    }
}
