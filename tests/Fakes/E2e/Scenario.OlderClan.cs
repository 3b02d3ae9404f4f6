using Vantor.devtools;

namespace Fakes.E2e;

/// <summary>
/// The older clans seen by two players on the demo seed: CAIO waits at his home; ANA opens the
/// header's older clan button and her clan, accepts DUDA's request and invites CAIO; CAIO gets
/// the clan alert, opens the older clan screen and accepts, and his header shows the tag.
/// </summary>
public sealed class OlderClanScenario : E2eScenario
{
    public override string Name => "clan-older";
    public override string[] FakeArgs => ["--clans", "demo"];

    public override void Run(E2eRun run)
    {
        var caio = run.Start("CAIO", "clan-older-accept");
        caio.WaitLine(OnlineAutoplay.WaitingForClanAlert);
        var ana = run.Start("ANA", "clan-older-invite");
        run.Expect(ana, "DUDA accepted, 03/50; CAIO invited");
        run.Expect(caio, "alert shown; joined Lobos; header shows LOB");
    }
}
