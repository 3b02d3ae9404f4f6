namespace Fakes.E2e;

/// <summary>
/// The clan service seen by two players: CAIO searches, asks to join Abelha, founds Falcões and
/// edits its motto; then DUDA, below the founding level, finds Falcões and is refused at creation.
/// </summary>
public sealed class ClanServiceScenario : E2eScenario
{
    public override string Name => "clan-service";
    public override string[] FakeArgs => ["--clans", "demo"];

    public override void Run(E2eRun run)
    {
        var caio = run.Start("CAIO", "clan-join-create");
        run.Expect(caio, "join request sent to Abelha; Falcões [FAL] created, 1 / 50; motto saved");
        // DUDA starts once the clan she must find exists.
        var duda = run.Start("DUDA", "clan-find-refused");
        run.Expect(duda, "found Falcões [FAL]; creation refused (205)");
    }
}
