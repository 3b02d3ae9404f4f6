/*
 * Exercises the fake clan service's rank rules through HTTP, one change per case. Seed builds a
 * clan, one join request and one invitation, with CAIO's rank chosen by the case. Post sends the
 * body under the actor's token, and the test compares the Success flag before running the case's
 * own check on the resulting state. Those checks read the same clan and request objects that Seed
 * handed to World, under World.Gate. A separate test sets the member limit to the current count
 * and tries both ways of joining.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>
/// The fake clan service's member changes and request answers: ranks above Soldier answer
/// requests and invite, changes only reach members below the actor, one rank at a time and never
/// to Owner, a full clan takes nobody, and only the invited player approves an invitation.
/// </summary>
public sealed class ClanMemberFakeRules(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    // CAIO acts; ANA owns Lobos, BETO is a soldier, DUDA a recruit; EVA asked to join, FABI was invited, GIL is clanless.
    public sealed record Seeded(ServiceClan Lobos, int Ana, int Beto, int Caio, int Duda, int Eva, int Fabi, int Gil, ServiceRequest Join, ServiceRequest Invite);

    /// <summary>
    /// A caioRole of 0 leaves CAIO outside the clan, giving three members; any positive value is
    /// stored as his rank and makes four. The cases use 20 for a soldier, 30 for a squad commander
    /// and 40 for a general.
    /// </summary>
    private Seeded Seed(int caioRole)
    {
        int ana = Account("ANA").AccountId, beto = Account("BETO").AccountId, caio = Account("CAIO").AccountId, duda = Account("DUDA").AccountId;
        int eva = Account("EVA").AccountId, fabi = Account("FABI").AccountId, gil = Account("GIL").AccountId;
        var lobos = World.AddServiceClan("Lobos", "LOB", ana);
        // The last argument is the request type: 1 is a player asking to join, 0 is the clan
        // inviting a player.
        var join = new ServiceRequest(World.NewRequestId(), lobos.Id, eva, 1);
        var invite = new ServiceRequest(World.NewRequestId(), lobos.Id, fabi, 0);
        // Members and requests are filled in under the same lock that the tests take when they
        // read the state back.
        lock (World.Gate)
        {
            lobos.Members[beto] = ServiceRoles.Soldier;
            lobos.Members[duda] = ServiceRoles.Recruit;
            if (caioRole > 0) lobos.Members[caio] = caioRole;
            World.ServiceRequests.Add(join);
            World.ServiceRequests.Add(invite);
        }
        return new Seeded(lobos, ana, beto, caio, duda, eva, fabi, gil, join, invite);
    }

    /// <summary>
    /// Returns only the parsed reply, since acceptance and refusal are both told apart by the
    /// Success field in the body. A reply that is not JSON makes the parse throw and fails the
    /// test.
    /// </summary>
    private async Task<JsonNode> Post(string actor, string path, string body)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, web.BaseAddress + path.TrimStart('/'));
        request.Headers.Add(FakeWebApi.TokenHeader, HoldTokenOf(actor));
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var reply = await http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        if (text.StartsWith('"')) text = JsonSerializer.Deserialize<string>(text)!;
        return JsonNode.Parse(text)!;
    }

    private static string Member(int userId) => "{\"User\":{\"UserId\":" + userId + "}}";

    /// <summary>
    /// Builds the body for both kinds of management. Actions 1 and 2 answer a request, so they name
    /// the player in userId and pass member 0, which is written as null. Actions 10, 20 and 30
    /// promote, demote and dismiss, so they name a member and leave userId at 0. For example,
    /// Manage(1, 7, 0, 3) gives UserId 7, Member null and a ManagerMember whose UserId is 3.
    /// </summary>
    private static string Manage(int action, int userId, int member, int manager) =>
        "{\"UserId\":" + userId + ",\"Action\":" + action + ",\"Member\":" + (member == 0 ? "null" : Member(member)) + ",\"ManagerMember\":" + Member(manager) + "}";

    // What, CAIO's role, the actor, the path, the body, accepted, the state afterwards.
    public static TheoryData<string, int, string, string, Func<Seeded, string>, bool, Func<Seeded, ClanWorld, bool>> Cases => new()
    {
        { "a soldier accepts a join request", 20, "CAIO", FakeWebApi.ClanManagePath, s => Manage(1, s.Eva, 0, s.Caio), false,
            (s, _) => s.Join.Status == 1 && !s.Lobos.Members.ContainsKey(s.Eva) },
        { "a squad commander accepts it", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(1, s.Eva, 0, s.Caio), true,
            (s, _) => s.Join.Status == 2 && s.Lobos.Members[s.Eva] == ServiceRoles.Recruit },
        { "a join request accepted by a manager named for another", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(1, s.Eva, 0, s.Ana), false,
            (s, _) => s.Join.Status == 1 },
        { "a squad commander withdraws an invitation", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(2, s.Fabi, 0, s.Caio), true,
            (s, _) => s.Invite.Status == 4 },
        { "a squad commander declines a join request", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(2, s.Eva, 0, s.Caio), true,
            (s, _) => s.Join.Status == 3 },
        { "the owner promotes a recruit one rank", 0, "ANA", FakeWebApi.ClanManagePath, s => Manage(10, 0, s.Duda, s.Ana), true,
            (s, _) => s.Lobos.Members[s.Duda] == ServiceRoles.Soldier },
        { "a squad commander promotes a soldier to his own rank", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(10, 0, s.Beto, s.Caio), false,
            (s, _) => s.Lobos.Members[s.Beto] == ServiceRoles.Soldier },
        { "the owner promotes a general to owner", 40, "ANA", FakeWebApi.ClanManagePath, s => Manage(10, 0, s.Caio, s.Ana), false,
            (s, _) => s.Lobos.Members[s.Caio] == ServiceRoles.General },
        { "the owner demotes a recruit", 0, "ANA", FakeWebApi.ClanManagePath, s => Manage(20, 0, s.Duda, s.Ana), false,
            (s, _) => s.Lobos.Members[s.Duda] == ServiceRoles.Recruit },
        { "a squad commander dismisses the owner", 30, "CAIO", FakeWebApi.ClanManagePath, s => Manage(30, 0, s.Ana, s.Caio), false,
            (s, _) => s.Lobos.Members.ContainsKey(s.Ana) },
        { "a soldier invites", 20, "CAIO", FakeWebApi.ClanCreateRequestPath, s => "{\"ClanId\":\"" + s.Lobos.Id + "\",\"UserId\":" + s.Gil + ",\"Type\":0}", false,
            (s, w) => !w.ServiceRequests.Any(q => q.UserId == s.Gil) },
        { "a squad commander invites", 30, "CAIO", FakeWebApi.ClanCreateRequestPath, s => "{\"ClanId\":\"" + s.Lobos.Id + "\",\"UserId\":" + s.Gil + ",\"Type\":0}", true,
            (s, w) => w.ServiceRequests.Any(q => q.UserId == s.Gil && q.Type == 0 && q.Status == 1) },
        { "a member invited", 30, "CAIO", FakeWebApi.ClanCreateRequestPath, s => "{\"ClanId\":\"" + s.Lobos.Id + "\",\"UserId\":" + s.Duda + ",\"Type\":0}", false,
            (s, w) => !w.ServiceRequests.Any(q => q.UserId == s.Duda) },
        { "an invitation sent twice", 30, "CAIO", FakeWebApi.ClanCreateRequestPath, s => "{\"ClanId\":\"" + s.Lobos.Id + "\",\"UserId\":" + s.Fabi + ",\"Type\":0}", false,
            (s, w) => w.ServiceRequests.Count(q => q.UserId == s.Fabi) == 1 },
        { "the invited player approves", 0, "FABI", FakeWebApi.ClanRequestProcessPath, s => "{\"RequestId\":\"" + s.Invite.Id + "\",\"Action\":10}", true,
            (s, _) => s.Invite.Status == 2 && s.Lobos.Members[s.Fabi] == ServiceRoles.Recruit },
        { "another player approves the invitation", 0, "EVA", FakeWebApi.ClanRequestProcessPath, s => "{\"RequestId\":\"" + s.Invite.Id + "\",\"Action\":10}", false,
            (s, _) => s.Invite.Status == 1 },
        { "a player approves his own join request", 0, "EVA", FakeWebApi.ClanRequestProcessPath, s => "{\"RequestId\":\"" + s.Join.Id + "\",\"Action\":10}", false,
            (s, _) => s.Join.Status == 1 && !s.Lobos.Members.ContainsKey(s.Eva) },
        { "a player withdraws his own join request", 0, "EVA", FakeWebApi.ClanRequestProcessPath, s => "{\"RequestId\":\"" + s.Join.Id + "\",\"Action\":20}", true,
            (s, _) => s.Join.Status == 4 },
    };

    /// <summary>
    /// The state checks rely on these request statuses: 1 is pending, 2 accepted, 3 declined and 4
    /// withdrawn. Manage action 2 therefore ends differently by type: a join request goes to 3,
    /// while an invitation goes to 4. On the request path, action 10 approves and action 20
    /// withdraws, so EVA can take back her own join request but cannot approve it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_change_is_taken_or_refused_by_rank(string what, int caioRole, string actor, string path, Func<Seeded, string> body, bool accepted,
        Func<Seeded, ClanWorld, bool> after)
    {
        // The seed comes first because the body needs its account, clan and request ids.
        var s = Seed(caioRole);
        var reply = await Post(actor, path, body(s));
        Assert.True(accepted == reply["Success"]!.GetValue<bool>(), what + ": " + reply.ToJsonString());
        // The state is checked after refusals too, so a reply of Success false with the change
        // applied anyway still fails.
        lock (World.Gate) Assert.True(after(s, World), what);
    }

    /// <summary>
    /// CAIO holds rank 30 and FABI is the invited player, a pairing that the cases above accept for
    /// both actions, so only the member limit is left to refuse them.
    /// </summary>
    [Fact]
    public async Task A_full_clan_takes_nobody_by_acceptance_or_by_invitation()
    {
        var s = Seed(30);
        // The limit is lowered to the four seeded members, which fills the clan without adding
        // accounts.
        lock (World.Gate) World.MaxMembers = s.Lobos.Members.Count;
        var accept = await Post("CAIO", FakeWebApi.ClanManagePath, Manage(1, s.Eva, 0, s.Caio));
        Assert.Equal(FakeWebApi.ClanFullMessage, accept["Message"]!.GetValue<string>());
        // Approving an invitation is the second way in and goes through a different path, so the
        // limit has to be enforced there as well.
        var approve = await Post("FABI", FakeWebApi.ClanRequestProcessPath, "{\"RequestId\":\"" + s.Invite.Id + "\",\"Action\":10}");
        Assert.Equal(FakeWebApi.ClanFullMessage, approve["Message"]!.GetValue<string>());
        // ANA, BETO, CAIO and DUDA remain; a fifth entry would mean that one of the refused joins
        // still took effect.
        lock (World.Gate) Assert.Equal(4, s.Lobos.Members.Count);
    }
}
