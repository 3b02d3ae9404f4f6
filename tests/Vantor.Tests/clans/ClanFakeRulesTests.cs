/*
 * Sends JSON over HTTP to the fake clan back ends and checks both the reply and the state left
 * behind. For the rule tests, Seed fills the shared World, HoldTokenOf supplies the sender's
 * token, and Post delivers a body that may name somebody else as the actor. The assertions then
 * read the reply, the actors recorded in web.ClanActors, and the clans in World. A second class
 * seeds the demo clans and checks how they appear in the login reply, in the basic user record and
 * in the client's own login type.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>
/// The fake clan back ends take the actor from the token: a body naming another user as the
/// actor, or a change without the rank for it, is refused in the back end's own form.
/// </summary>
public sealed class ClanFakeRulesTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    public sealed record Ids(int Ana, int Beto, int Caio, int Duda, string Lobos, int LobosActions, long LobosOlder);

    /// <summary>
    /// Builds one clan on each of three back ends, all named Lobos and led by ANA. BETO is a plain
    /// member in all three, DUDA is a recruit in the service clan only, and CAIO belongs to none,
    /// which leaves him free to be invited or to found a clan. It has to run before a request body
    /// is built, because the bodies embed the ids returned here.
    /// </summary>
    private Ids Seed()
    {
        int ana = Account("ANA").AccountId, beto = Account("BETO").AccountId, caio = Account("CAIO").AccountId, duda = Account("DUDA").AccountId;
        var lobos = World.AddServiceClan("Lobos", "LOB", ana);
        lobos.Members[beto] = ServiceRoles.Soldier;
        lobos.Members[duda] = ServiceRoles.Recruit;
        // The first badge is both owned and active, so a purchase that slipped through would show
        // as a second inventory entry in the final checks.
        lobos.Inventory.Add(FakeWebApi.Badges[0].Id);
        lobos.ActiveContent = FakeWebApi.Badges[0].Id;
        var lobosActions = World.AddActionClan("Lobos", "LOB", ana);
        lobosActions.Members[beto] = ClanWorld.Membro;
        // The older clan is created with the service clan's id, which links the two records.
        var lobosOlder = World.AddOlderClan("Lobos", "LOB", ana, lobos.Id);
        // The false is the Moderator flag, which the refused moderator case must leave unchanged.
        lobosOlder.Members[beto] = (false, 2);
        return new Ids(ana, beto, caio, duda, lobos.Id, lobosActions.Id, lobosOlder.Id);
    }

    /// <summary>
    /// Returns the status beside the text instead of throwing on a refusal, so a 403 can be
    /// asserted like any other answer. The path loses its leading slash before it is joined, so the
    /// address has to end with one.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> Post(string address, string token, string path, string body)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, address + path.TrimStart('/'));
        // The token tells the back end who is sending; the body only claims an actor, and the
        // cases set the two against each other.
        request.Headers.Add(FakeWebApi.TokenHeader, token);
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var reply = await http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        // Replies wrapped as a string literal are read as the client unwraps them.
        if (text.StartsWith('"')) text = JsonSerializer.Deserialize<string>(text)!;
        return (reply.StatusCode, text);
    }

    private static string Member(int userId) => "{\"User\":{\"UserId\":" + userId + "}}";

    /// <summary>
    /// Bodies are functions of Ids because account and clan ids exist only once Seed has run inside
    /// the test. The first seven rows name another user than the token's account. The last six are
    /// sent by BETO as himself, or with no actor named, and fail on rank alone. In the purchase
    /// pair, for example, PurchasedBy is ANA in one row and BETO in the other, and both expect 403.
    /// </summary>
    public static TheoryData<string, string, string, Func<Ids, string>, string> Cases => new()
    {
        // what, actor, path, body, refusal expected: "envelope" (Success false), "403", or a code
        { "a clan created in another's name", "CAIO", FakeWebApi.ClanCreatePath,
            i => "{\"Type\":0,\"Name\":\"Falcões\",\"Tag\":\"FAL\",\"Creator\":{\"UserId\":" + i.Duda + "}}", "envelope" },
        { "another's requests read", "CAIO", FakeWebApi.ClanUserRequestsPath, i => "{\"UserId\":" + i.Duda + ",\"Status\":1,\"Type\":2}", "envelope" },
        { "a join request in another's name", "CAIO", FakeWebApi.ClanCreateRequestPath, i => "{\"ClanId\":\"" + i.Lobos + "\",\"UserId\":" + i.Duda + ",\"Type\":1}", "envelope" },
        { "a member managed in the leader's name", "BETO", FakeWebApi.ClanManagePath,
            i => "{\"UserId\":0,\"Action\":30,\"Member\":" + Member(i.Duda) + ",\"ManagerMember\":" + Member(i.Ana) + "}", "envelope" },
        { "a purchase in the leader's name", "BETO", FakeWebApi.PurchasePath,
            i => "{\"ContentId\":\"c-badge-02\",\"PurchasedBy\":" + i.Ana + ",\"Clan\":{\"Id\":\"" + i.Lobos + "\"},\"InventoryTarget\":20}", "403" },
        { "an action-set invitation in the leader's name", "BETO", FakeWebApi.ClanV2InvitePath,
            i => "{\"IdClan\":" + i.LobosActions + ",\"IdManager\":" + i.Ana + ",\"IdUser\":" + i.Caio + "}", "-7" },
        { "an older moderator named by another", "BETO", "/api/Cla/SetClanModerator",
            i => "{\"IdClan\":" + i.LobosOlder + ",\"IdModerator\":" + i.Ana + ",\"IdMember\":" + i.Beto + ",\"IsModerator\":true}", "6" },
        { "a soldier's profile change", "BETO", FakeWebApi.ClanUpdatePath, i => "{\"Id\":\"" + i.Lobos + "\",\"Name\":\"Cordeiros\"}", "envelope" },
        { "a soldier's promotion of a recruit to his own rank", "BETO", FakeWebApi.ClanManagePath,
            i => "{\"UserId\":0,\"Action\":10,\"Member\":" + Member(i.Duda) + ",\"ManagerMember\":" + Member(i.Beto) + "}", "envelope" },
        { "a soldier's badge change", "BETO", FakeWebApi.SetActivePath,
            i => "{\"Id\":\"x\",\"ClanId\":\"" + i.Lobos + "\",\"Status\":3,\"ContentId\":\"c-badge-01\"}", "envelope" },
        { "a soldier's own purchase", "BETO", FakeWebApi.PurchasePath,
            i => "{\"ContentId\":\"c-badge-02\",\"PurchasedBy\":" + i.Beto + ",\"Clan\":{\"Id\":\"" + i.Lobos + "\"},\"InventoryTarget\":20}", "403" },
        { "an invitation by a member who may not recruit", "BETO", FakeWebApi.ClanV2InvitePath,
            i => "{\"IdClan\":" + i.LobosActions + ",\"IdManager\":" + i.Beto + ",\"IdUser\":" + i.Caio + "}", "-7" },
        { "an older shield changed by a plain member", "BETO", "/api/Cla/EditClanAvatar",
            i => "{\"IdClan\":" + i.LobosOlder + ",\"IdModerator\":" + i.Beto + ",\"IdEscudo\":4}", "6" },
    };

    /// <summary>
    /// Runs one refused request per row and then checks the whole seeded state, whichever row it
    /// was, so a refusal that still had a side effect fails as well. The what text serves only to
    /// identify the row in failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_forged_actor_and_each_change_without_the_rank_is_refused_in_the_back_ends_form(string what, string actor, string path, Func<Ids, string> body, string refusal)
    {
        var ids = Seed();
        string token = HoldTokenOf(actor);
        var (status, text) = await Post(web.BaseAddress, token, path, body(ids));
        // The refusal has three shapes: HTTP 200 with Success false and a non-empty Message, a
        // bare 403 status, or a numeric code compared as text.
        switch (refusal)
        {
            case "envelope":
                Assert.Equal(HttpStatusCode.OK, status);
                var envelope = JsonNode.Parse(text)!;
                Assert.False(envelope["Success"]!.GetValue<bool>(), what);
                Assert.False(string.IsNullOrEmpty(envelope["Message"]!.GetValue<string>()), what);
                break;
            case "403":
                Assert.True(status == HttpStatusCode.Forbidden, what + ": " + status);
                break;
            default:
                // A code may arrive inside an object or alone: {"Code":6} gives "6", and a plain
                // -7 gives "-7". ToJsonString keeps the quotes of a string value, so Code has to
                // be a JSON number to match.
                string code = JsonNode.Parse(text) is JsonObject o ? o["Code"]!.ToJsonString() : text.Trim();
                Assert.True(refusal == code, what + ": " + text);
                break;
        }
        // The recorded actor must be the token's account, even where the body named ANA or DUDA.
        // This also shows that the request reached the clan back end.
        Assert.Contains(web.ClanActors, a => a.Path == path && a.Actor == actor);
        // Nothing changed hands.
        var lobos = World.ServiceClanById(ids.Lobos)!;
        Assert.Equal(["Lobos", "LOB"], new[] { lobos.Name, lobos.Tag });
        // The keys are sorted before comparing, so the expected order holds only while the account
        // ids rise from ANA to BETO to DUDA.
        Assert.Equal([ids.Ana, ids.Beto, ids.Duda], lobos.Members.Keys.Order());
        Assert.Equal([ServiceRoles.Owner, ServiceRoles.Soldier, ServiceRoles.Recruit], new[] { lobos.Members[ids.Ana], lobos.Members[ids.Beto], lobos.Members[ids.Duda] });
        Assert.Equal([FakeWebApi.Badges[0].Id], lobos.Inventory);
        Assert.Empty(World.ServiceRequests);
        Assert.Empty(World.ActionRequests);
        // The refused "Falcões" clan would appear here as a second entry.
        Assert.Single(World.Service);
        Assert.False(World.Older[0].Members[ids.Beto].Moderator);
        // The shield case asks for 4, so a value still at 0 shows that the change was not applied.
        Assert.Equal(0, World.Older[0].IdEscudo);
    }

    /// <summary>
    /// The counterpart to the refusals: bodies of the same shape succeed once the actor matches the
    /// token and has the rank, so the refusals above cannot be blamed on malformed JSON.
    /// </summary>
    [Fact]
    public async Task The_same_bodies_with_the_tokens_own_account_and_the_rank_are_accepted()
    {
        var ids = Seed();
        string ana = HoldTokenOf("ANA");
        var promoted = await Post(web.BaseAddress, ana, FakeWebApi.ClanManagePath,
            "{\"UserId\":0,\"Action\":10,\"Member\":" + Member(ids.Duda) + ",\"ManagerMember\":" + Member(ids.Ana) + "}");
        Assert.True(JsonNode.Parse(promoted.Text)!["Success"]!.GetValue<bool>());
        // Action 10 moves a member up one rank, here from Recruit to Soldier.
        Assert.Equal(ServiceRoles.Soldier, World.ServiceClanById(ids.Lobos)!.Members[ids.Duda]);
        var invited = await Post(web.BaseAddress, ana, FakeWebApi.ClanV2InvitePath, "{\"IdClan\":" + ids.LobosActions + ",\"IdManager\":" + ids.Ana + ",\"IdUser\":" + ids.Caio + "}");
        // The action-set back end answers with a bare code rather than an envelope, and 0 means
        // accepted.
        Assert.Equal("0", invited.Text);
        // CAIO has no clan in the seed, so he can be the creator of a new one.
        string caio = HoldTokenOf("CAIO");
        var created = await Post(web.BaseAddress, caio, FakeWebApi.ClanCreatePath, "{\"Type\":0,\"Name\":\"Falcões\",\"Tag\":\"FAL\",\"Creator\":{\"UserId\":" + ids.Caio + "}}");
        Assert.True(JsonNode.Parse(created.Text)!["Success"]!.GetValue<bool>());
    }
}

/// <summary>The demo seed as a login shows it: each back end's clan of the account, the limits and the chat switch.</summary>
public sealed class ClanFakeRulesDemoTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    [Fact]
    public void The_demo_seed_reaches_the_login_reply_and_the_user_records()
    {
        string line = ClanDemo.Seed(web.Accounts);
        Assert.Equal("clans demo: 4 accounts, 4 service clans, 2 action-set clans, 2 older clans", line);
        // Seeding the same accounts again must report the same totals, not doubled ones.
        Assert.Equal(line, ClanDemo.Seed(web.Accounts));

        var ana = web.LoginWithBases(Account("ANA"));
        var user = ana["UserData"]!;
        Assert.Equal(("Lobos", "LOB"), (user["NovoCla"]!["Name"]!.GetValue<string>(), user["NovoCla"]!["Tag"]!.GetValue<string>()));
        Assert.Equal(("Lobos", "LOB"), (user["ClanV2"]!["Name"]!.GetValue<string>(), user["ClanV2"]!["Tag"]!.GetValue<string>()));
        Assert.Equal(("Lobos", "LOB"), (user["Cla"]!["Nome"]!.GetValue<string>(), user["Cla"]!["Tag"]!.GetValue<string>()));
        // Passes whether Members is absent or an explicit null; the login reply must not carry the
        // member list.
        Assert.Null(user["ClanV2"]!["Members"]);
        Assert.Equal(2, user["Cla"]!["IdStatus"]!.GetValue<int>());
        Assert.True(ana["DarkFeature"]!["ClanHasChat"]!.GetValue<bool>());
        Assert.Equal(50, ana["Config"]!["MaxNumberOfClansMembers"]!.GetValue<int>());

        var duda = web.LoginWithBases(Account("DUDA"))["UserData"]!;
        // DUDA has only a pending request on the older back end, so the other two records are null
        // while Cla is present with the requested status.
        Assert.Null(duda["NovoCla"]);
        Assert.Null(duda["ClanV2"]);
        Assert.Equal(UsuarioCla.StatusRequested, duda["Cla"]!["IdStatus"]!.GetValue<int>());
        // The basic user record carries the service clan's id for a member and null for CAIO, who
        // has none.
        Assert.Equal(World.Service[0].Id, web.BasicUserWithClan(Account("BETO"))["ClanId"]!.GetValue<string>());
        Assert.Null(web.BasicUserWithClan(Account("CAIO"))["ClanId"]);
        Assert.Equal(World.Service[0].Id, World.Older[0].Id_Clan);

        // The client reads the reply: every back end's record in place.
        var login = WebJson.Deserialize<Usuario.UsuarioVantorLogin>(ana.ToJsonString())!;
        // One clan for one player, whichever back end a screen reads.
        Assert.Equal(("Lobos", "LOB"), (login.UserData!.NovoCla!.Name, login.UserData.NovoCla.Tag));
        Assert.Equal(("Lobos", "LOB"), (login.UserData.ClanV2!.Name, login.UserData.ClanV2.Tag));
        Assert.Equal(("Lobos", "LOB"), (login.UserData.Cla!.Nome, login.UserData.Cla.Tag));
    }
}
