using Vantor.devtools;

namespace Fakes.E2e;

/// <summary>
/// Two friends: BETO waits at his home; ANA makes a private room, sits, adds a bot and invites
/// BETO into a seat through the invite panel; BETO says yes, joins and takes that seat.
/// </summary>
public sealed class InviteScenario : E2eScenario
{
    public override string Name => "invite";

    public override void Run(E2eRun run)
    {
        // BETO is online, at his home with his buddy variables set, before ANA looks for him.
        var beto = run.Start("BETO", "accept-invite");
        beto.WaitLine(OnlineAutoplay.WaitingForInvitation);
        var ana = run.Start("ANA", "private-invite");
        run.Expect(ana, "private: P_1 BETO seated");
        run.Expect(beto, "invite: ANA's P_1 joined, seat 3");
    }
}
