using System.Text.RegularExpressions;
using Vantor.devtools;

namespace Fakes.E2e;

/// <summary>
/// The clan action set seen by four players, each client on that back end: CAIO founds Falcões
/// [FAL] from the placeholders; DUDA asks to join Corvos from the clan list; with BETO online in
/// Lobos, ANA accepts DUDA's waiting request, promotes her and writes in the chat, and BETO answers.
/// </summary>
public sealed class ClanActionsScenario : E2eScenario
{
    private static readonly string[] ActionSet = ["--clan-backend", "new"];

    public override string Name => "clan-actions";
    public override string[] FakeArgs => ["--clans", "demo"];
    public override TimeSpan Ceiling => TimeSpan.FromMinutes(4);

    public override void Run(E2eRun run)
    {
        var caio = run.Start("CAIO", "clan-v2-create", ActionSet);
        string founded = run.Result(caio);
        if (!Regex.IsMatch(founded, @"^Falcões \[FAL\] created, id [1-9][0-9]*, 01/50$") || caio.ExitCode != 0)
            E2eRun.Fail($"CAIO ended with \"{founded}\" (exit {caio.ExitCode})");
        var duda = run.Start("DUDA", "clan-v2-join", ActionSet);
        run.Expect(duda, "join request sent to Corvos");
        // BETO is in the chat before ANA writes in it.
        var beto = run.Start("BETO", "clan-v2-chat-answer", ActionSet);
        beto.WaitLine(OnlineAutoplay.WaitingForChat);
        var ana = run.Start("ANA", "clan-v2-accept-chat", ActionSet);
        run.Expect(ana, "DUDA accepted, promoted to Membro; chat 2 lines");
        run.Expect(beto, "chat 2 lines");
    }
}
