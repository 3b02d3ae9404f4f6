namespace Fakes.E2e;

/// <summary>
/// A clan's requests seen from both sides: ANA, owner of Lobos, accepts DUDA's join request,
/// promotes her and invites CAIO through the member search; then CAIO accepts the invitation
/// from the header's request popup and the header's button goes.
/// </summary>
public sealed class ClanRequestsScenario : E2eScenario
{
    public override string Name => "clan-requests";
    public override string[] FakeArgs => ["--clans", "demo"];

    public override void Run(E2eRun run)
    {
        var ana = run.Start("ANA", "clan-requests-accept");
        run.Expect(ana, "DUDA accepted (3 / 50) and promoted to 20; CAIO invited");
        // CAIO starts once the invitation exists, so his header finds it at login.
        var caio = run.Start("CAIO", "clan-requests-join");
        run.Expect(caio, "joined Lobos; header requests hidden");
    }
}
