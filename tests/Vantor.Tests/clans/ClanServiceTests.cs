/*
 * Checks clan service calls for what they send, what they leave cached and what the player sees. A
 * test seeds clans and requests straight into the fake's World, signs a player in with As and runs
 * the calls through Await. It then compares the requests recorded by web, the static caches of
 * ClanService and GlobalsClan, and the warning and overlay state. Where a call needs the player's
 * own clan, GlobalsClan.Clan is set by hand and GetClan(true, ...) then fills UserClan from it.
 * Scripts placed on web replace the fake's normal answer to force refusals and failures.
 */
using System.Text.Json.Nodes;
using Engine;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The clan service (the default back end) against the fake's clan model over loopback HTTP.</summary>
public sealed class ClanServiceTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Seeds three members: ANA, BETO as Soldier and DUDA as Recruit. CAIO stays outside to act as
    /// applicant or invitee. Member counts of 3, and of 4 after an acceptance, rest on this.
    /// </summary>
    private ServiceClan Lobos()
    {
        var clan = World.AddServiceClan("Lobos", "LOB", Account("ANA").AccountId);
        clan.Members[Account("BETO").AccountId] = ServiceRoles.Soldier;
        clan.Members[Account("DUDA").AccountId] = ServiceRoles.Recruit;
        return clan;
    }

    // ---- Reads and search ----

    [Fact]
    public void A_search_answers_from_the_found_clans_by_name_or_tag_and_asks_the_server_only_on_a_miss()
    {
        As("CAIO");
        // The seeds separate the two ways to match "ab": Zeta only by its tag XAB, Abelha by its
        // name, Lobos by neither.
        foreach (var (name, tag) in new[] { ("Zeta", "XAB"), ("Abelha", "ABE"), ("Lobos", "LOB") })
            World.Service.Add(new ServiceClan { Id = World.NewServiceId(), Name = name, Tag = tag });
        // The empty text brings back all three clans in one request and fills the found clans that
        // the next search reads.
        Assert.Equal(3, Await(() => ClanService.SearchClan("", false))!.Count);
        Assert.Equal(1, web.Count(FakeWebApi.ClanSearchPath));

        var local = Await(() => ClanService.SearchClan("ab", false))!;
        // Abelha comes before Zeta although Zeta was seeded first, so the seeding order is not
        // what the answer follows.
        Assert.Equal(["Abelha", "Zeta"], local.Select(c => c.Name));
        Assert.Equal(1, web.Count(FakeWebApi.ClanSearchPath));

        // Nothing found locally matches "qq", so a second request goes out. An empty result comes
        // back as null rather than an empty list, and without a warning.
        Assert.Null(Await(() => ClanService.SearchClan("qq", false)));
        Assert.Equal(2, web.Count(FakeWebApi.ClanSearchPath));
        // The body is a bare JSON string, quotes included, not an object with a field.
        Assert.Equal("\"qq\"", web.Requests.Last(r => r.Path == FakeWebApi.ClanSearchPath).Body);
        Assert.Null(Warning());
    }

    [Fact]
    public void A_found_clan_read_without_details_sends_nothing_and_the_players_clan_with_details_is_always_read_again()
    {
        var lobos = Lobos();
        As("ANA");
        // Puts Lobos among the found clans, which is what lets the read below be answered without
        // a request.
        Await(() => ClanService.SearchClan("Lobos", false));
        var summary = Await(() => ClanService.GetClan(lobos.Id, false, false, false))!;
        Assert.Equal("Lobos", summary.Clan!.Name);
        // Null members mark a summary; an empty list would claim the clan has nobody in it.
        Assert.Null(summary.Members);
        Assert.Equal(0, web.Count(FakeWebApi.ClanProfilePath));

        // GetClan(true, ...) takes the player's clan from here, so it must be set before the loop.
        GlobalsClan.Clan = summary.Clan;
        // The request count has to equal the round, 1 and then 2, so the second read is not served
        // from the cache.
        for (int i = 1; i <= 2; i++)
        {
            var own = Await(() => ClanService.GetClan(true, false))!;
            Assert.Equal(3, own.Members!.Count);
            Assert.Equal(i, web.Count(FakeWebApi.ClanProfilePath));
        }
        Assert.True(LastBody(FakeWebApi.ClanProfilePath)!["FullProfile"]!.GetValue<bool>());
        Assert.Same(ClanService.UserClan, GlobalsClan.ClanWithDetails);
        // Two reads of the same clan leave one entry, so the second replaced the first.
        Assert.Single(ClanService.ClansDetails);
    }

    [Fact]
    public void Without_a_clan_the_players_clan_is_null_and_the_requests_read_unforced_sends_nothing()
    {
        As("CAIO");
        // With no clan id to ask for, the answer is null before any request is made; the last
        // assertion covers every path under /api/Clan/.
        Assert.Null(Await(() => ClanService.GetClan(true, true)));
        Assert.Empty(Await(() => ClanService.GetUserClanRequests(false, false, false))!);
        Assert.DoesNotContain(web.Requests, r => r.Path.StartsWith("/api/Clan/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ways for a call to end. A null script keeps the fake's normal answer. The last row passes as
    /// accepted but carries a string where data is expected, so it fails only when the payload is
    /// read, after the success check.
    /// </summary>
    public static TheoryData<string, RouteScript?> Outcomes => new()
    {
        { "accepted", null },
        { "refused", new RouteScript { Body = FakeWebApi.Refused("não"), Form = ReplyForm.WrappedString } },
        { "an error status", new RouteScript { FailuresBeforeSuccess = 1 } },
        { "an unreadable payload", new RouteScript { Body = FakeWebApi.Accepted(JsonValue.Create("not a list")), Form = ReplyForm.WrappedString } },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_processing_overlay_is_closed_whatever_way_a_call_ends(string what, RouteScript? script)
    {
        var lobos = Lobos();
        World.ServiceRequests.Add(new ServiceRequest(World.NewRequestId(), lobos.Id, Account("CAIO").AccountId, 1));
        As("ANA");
        GlobalsClan.Clan = new BaseClanDTO { Id = lobos.Id, Name = "Lobos" };
        // Covers the paths used by the calls below, so each call meets the outcome under test.
        foreach (var path in new[] { FakeWebApi.ClanSearchPath, FakeWebApi.ClanUserRequestsPath, FakeWebApi.ClanProfilePath })
            if (script is not null) web.Script("POST", path, script);
        // Held as delegates so that nothing is sent before its turn in the loop; the name goes
        // into the failure message.
        var calls = new (string, Func<Task>)[]
        {
            ("search", () => ClanService.SearchClan("Lob", true)),
            ("player's requests", () => ClanService.GetUserClanRequests(true, true, false)),
            ("any clan", () => ClanService.GetClan(lobos.Id, true, true, false)),
            ("player's clan", () => ClanService.GetClan(true, true)),
        };
        foreach (var (call, start) in calls)
        {
            // Emptied before each call, so details cached by an earlier one cannot answer in place
            // of the request whose ending is checked.
            ClanService.ClansDetails = new();
            // Await needs a task with a value, so the plain Task is wrapped to return 0; an
            // exception from the call still comes through.
            Await(async () => { await start(); return 0; });
            Assert.False(Processing(), call + " left the overlay on after " + what);
            // Closes any warning this call opened, so the next one starts with a clean screen.
            CloseWindows();
        }
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_processing_overlay_is_closed_whatever_way_a_change_ends(string what, RouteScript? script)
    {
        // Must come before Badge(3) below, which is taken from the loaded store.
        LoadStore();
        var lobos = Lobos();
        var caio = Account("CAIO");
        World.ServiceRequests.Add(new ServiceRequest(World.NewRequestId(), lobos.Id, caio.AccountId, 1));
        var ana = As("ANA");
        GlobalsClan.Clan = new BaseClanDTO { Id = lobos.Id };
        // Read before the scripts are set, so that me and recruit come from a normal answer even
        // in the failing rows.
        var own = Await(() => ClanService.GetClan(true, false))!;
        var me = own.Members!.First(m => m.User!.UserId == ana.AccountId);
        var recruit = own.Members!.First(m => m.Role == ZoltTypes.ClanRoles.Recruit);
        // Set only now, after the clan is loaded; a script set earlier could spoil the preparation
        // instead of the changes.
        foreach (var path in new[] { FakeWebApi.ClanUpdatePath, FakeWebApi.ClanManagePath, FakeWebApi.ClanRequestProcessPath, FakeWebApi.ClanCreateRequestPath, FakeWebApi.SetActivePath })
            if (script is not null) web.Script("POST", path, script);
        // The calls share one clan and run in this order. CAIO's seeded join request is there for
        // the decline, which comes before the invitation to the same player. The id req-x is not
        // one this test seeds.
        var calls = new (string, Func<Task>)[]
        {
            ("profile change", () => ClanService.UpdateClanProfile(new BaseClanDTO { Id = lobos.Id, Name = "Lobos", Tag = "LOB", Motto = "novo" }, true)),
            ("promotion", () => ClanService.ManageMembers(0, ZoltTypes.ClanManageAction.Promote, recruit, me, true)),
            ("declining", () => ClanService.ManageClanRequestsDecline(caio.AccountId, null, me, true)),
            ("refusing an invitation", () => ClanService.ManageUserRequestsDenies("req-x", true)),
            ("an invitation", () => ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Invite, own.Clan!, caio.AccountId, true)),
            ("a badge", () => ClanService.UpdateClanBadge(Badge(3), true)),
        };
        foreach (var (call, start) in calls)
        {
            Await(async () => { await start(); return 0; });
            Assert.False(Processing(), call + " left the overlay on after " + what);
            CloseWindows();
        }
    }

    // ---- Creation, badge, leaving ----

    [Fact]
    public void Creation_sends_only_the_creators_id_and_type_main_and_buys_the_badge_for_the_new_clan()
    {
        LoadStore();
        var caio = As("CAIO");
        // Fills in fields the caller must not decide: an id, type Squad, level 9 and another
        // player as creator. The assertions on the body show that none of them gets through.
        var wanted = new BaseClanDTO
        {
            Id = "forged", Type = ZoltTypes.ClanTypes.Squad, Name = "Falcões", Tag = "FAL", Motto = "Alto", Motd = "Oi", Level = 9,
            Creator = new BasicUserDTO { UserId = 1, Username = "outro" },
        };
        var created = Await(() => ClanService.CreateClan(Badge(1), wanted, false))!;

        var body = LastBody(FakeWebApi.ClanCreatePath)!.AsObject();
        // Compares names and order, so an added Id or Level would fail here.
        Assert.Equal(["Type", "Name", "Tag", "Motto", "Motd", "Creator"], body.Select(p => p.Key));
        // The caller asked for Squad, yet 0 is sent: the type does not come from the argument.
        Assert.Equal(0, body["Type"]!.GetValue<int>());
        var creator = body["Creator"]!.AsObject();
        Assert.Equal(caio.AccountId, creator["UserId"]!.GetValue<int>());
        // Besides the id, creator fields may be only null, 0 or false, so the name "outro" would
        // fail. The pattern reads as 'is ("0" or "false")', applied to the JSON text.
        Assert.All(creator.Where(p => p.Key != "UserId"), p => Assert.True(p.Value is null || p.Value.ToJsonString() is "0" or "false", p.Key));

        Assert.Equal(FakeWebApi.Badges[0].Id, Assert.Single(created.Clan!.ActiveInventory!).ContentId);
        // Identity matters here: the returned clan is the cached object, and its summary is the
        // one in GlobalsClan, so a later change shows through each of them.
        Assert.Same(created, ClanService.UserClan);
        Assert.Same(created.Clan, GlobalsClan.Clan);
        // Checks the server's side too: the badge belongs to the new clan, not just to the
        // client's copy.
        Assert.Equal([FakeWebApi.Badges[0].Id], World.ServiceClanById(created.Clan.Id)!.Inventory);
        Assert.False(Processing());
    }

    [Fact]
    public void A_badge_in_use_sends_nothing_an_owned_one_is_activated_and_another_is_bought()
    {
        LoadStore();
        As("CAIO");
        var clan = Await(() => ClanService.CreateClan(Badge(1), new BaseClanDTO { Name = "Falcões", Tag = "FAL" }, false))!;
        // Clears the requests made by the creation, so the counts below start at zero; the clan
        // itself stays on the server.
        web.Reset();

        // Badge 1 has been active since the creation, so it is answered from the cached clan.
        var inUse = Await(() => ClanService.UpdateClanBadge(Badge(1), false))!;
        Assert.Equal(FakeWebApi.Badges[0].Id, inUse.ContentId);
        Assert.Empty(web.Requests);

        // The clan does not own badge 2 yet, so this goes through a purchase.
        var bought = Await(() => ClanService.UpdateClanBadge(Badge(2), false))!;
        Assert.Equal(FakeWebApi.Badges[1].Id, bought.ContentId);
        Assert.Equal(1, web.Count(FakeWebApi.PurchasePath));

        // Badge 1 is owned but no longer active: it is activated, and the purchase count stays at
        // 1.
        var back = Await(() => ClanService.UpdateClanBadge(Badge(1), false))!;
        Assert.Equal(FakeWebApi.Badges[0].Id, back.ContentId);
        Assert.Equal(1, web.Count(FakeWebApi.PurchasePath));
        var sent = LastBody(FakeWebApi.SetActivePath)!;
        Assert.Equal((int)ZoltTypes.Status.Active, sent["Status"]!.GetValue<int>());
        Assert.Equal(FakeWebApi.Badges[0].Id, sent["ContentId"]!.GetValue<string>());
        // Just one badge is active after the switch, while the inventory keeps both. The summary
        // is updated in place, so references taken at creation stay current.
        Assert.Equal(FakeWebApi.Badges[0].Id, Assert.Single(GlobalsClan.Clan!.ActiveInventory!).ContentId);
        Assert.Equal(2, ClanService.UserClan!.Inventory!.Count);
        Assert.Same(clan.Clan, GlobalsClan.Clan);
    }

    [Fact]
    public void A_refused_activation_leaves_the_owned_badge_as_it_was()
    {
        LoadStore();
        As("CAIO");
        Await(() => ClanService.CreateClan(Badge(1), new BaseClanDTO { Name = "Falcões", Tag = "FAL" }, false));
        Await(() => ClanService.UpdateClanBadge(Badge(2), false));
        CloseWindows();
        // Scripted after both badges were obtained normally, so only the switch back to badge 1 is
        // refused.
        web.Script("POST", FakeWebApi.SetActivePath, new RouteScript { Body = FakeWebApi.Refused("não"), Form = ReplyForm.WrappedString });

        Assert.Null(Await(() => ClanService.UpdateClanBadge(Badge(1), true)));
        var owned = ClanService.UserClan!.Inventory!.Single(i => i.ContentId == FakeWebApi.Badges[0].Id);
        // Fails if the item is marked active before the server has agreed, which would leave two
        // active badges on the client.
        Assert.NotEqual(ZoltTypes.Status.Active, owned.Status);
        Assert.Equal(FakeWebApi.Badges[1].Id, Assert.Single(GlobalsClan.Clan!.ActiveInventory!).ContentId);
        // The refusal's own text "não" is not shown; the player sees the general ServerResponse
        // message.
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ServerResponse), Warning());
        Assert.False(Processing());
    }

    [Fact]
    public void Leaving_empties_the_clan_caches_but_keeps_the_tournament_state_which_a_logout_resets()
    {
        var lobos = Lobos();
        var duda = As("DUDA");
        GlobalsClan.Clan = new BaseClanDTO { Id = lobos.Id };
        // This read and the search fill UserClan, ClansDetails and BaseClans, so finding them
        // empty later shows that leaving cleared them.
        Await(() => ClanService.GetClan(true, false));
        Await(() => ClanService.SearchClan("Lob", false));
        var manager = new SceneObject("Tournament").AddComponent<TournamentManager>();
        // Held inactive: a started manager would ask the server for its calendar.
        manager.SceneObject.SetActive(false);
        // Set to something other than semTorneio, the state a logout resets to, so that keeping
        // and resetting can be told apart.
        manager.state = TournamentState.torneioAberto;
        TournamentManager.tournamentResponse = new TournamentResponse();

        Assert.True(Await(() => ClanService.LeaveClan(true)));
        Assert.Equal(duda.AccountId, LastBody(FakeWebApi.ClanLeavePath)!["User"]!["UserId"]!.GetValue<int>());
        Assert.Null(ClanService.UserClan);
        Assert.Null(GlobalsClan.Clan);
        Assert.Empty(ClanService.BaseClans);
        Assert.Empty(ClanService.ClansDetails);
        // Here lobos is the fake's own object, so this reads the server's member list directly.
        Assert.False(lobos.Members.ContainsKey(duda.AccountId));
        Assert.Equal(TournamentState.torneioAberto, manager.state);
        Assert.NotNull(TournamentManager.tournamentResponse);
        Assert.False(Processing());

        // The same caches are already empty, so what changes now is the tournament part that
        // leaving does not touch.
        ClanService.Logout();
        Assert.Equal(TournamentState.semTorneio, manager.state);
        Assert.Null(TournamentManager.tournamentResponse);
    }

    [Fact]
    public void Leaving_without_a_cached_clan_sends_nothing_and_warns_200()
    {
        As("DUDA");
        Assert.False(Await(() => ClanService.LeaveClan(true)));
        Assert.Equal(0, web.Count(FakeWebApi.ClanLeavePath));
        // The 200 in the test's name is the code ClanCreating, as the 500 in the next test's name
        // is ServerResponse.
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanCreating), Warning());
        Assert.False(Processing());
    }

    // ---- Members and requests ----

    private ClanDTO LoadOwnClan(ServiceClan clan)
    {
        // Only the id is needed; GetClan fetches the rest. A member of the clan must have been
        // signed in with As before this.
        GlobalsClan.Clan = new BaseClanDTO { Id = clan.Id };
        var own = Await(() => ClanService.GetClan(true, false))!;
        return own;
    }

    /// <summary>
    /// Throws when the user is not in the list, so a wrong setup fails here and not in a later
    /// assertion. The clan must have been read with details.
    /// </summary>
    private static ClanMemberDTO MemberOf(ClanDTO clan, int userId) => clan.Members!.First(m => m.User!.UserId == userId);

    [Fact]
    public void Decline_is_not_a_member_action_it_warns_500_and_sends_nothing()
    {
        var lobos = Lobos();
        var ana = As("ANA");
        var own = LoadOwnClan(lobos);
        var me = MemberOf(own, ana.AccountId);
        // Declining has its own call, ManageClanRequestsDecline; here the action is turned down
        // before anything is sent.
        Assert.Null(Await(() => ClanService.ManageMembers(1, ZoltTypes.ClanManageAction.Decline, null, me, false)));
        Assert.Equal(0, web.Count(FakeWebApi.ClanManagePath));
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ServerResponse), Warning());
    }

    [Fact]
    public void A_promotion_puts_the_servers_record_of_the_member_at_the_end_of_the_list()
    {
        var lobos = Lobos();
        var ana = As("ANA");
        int beto = Account("BETO").AccountId;
        var own = LoadOwnClan(lobos);
        var before = MemberOf(own, beto);
        // Guards the test itself: if BETO were last already, finding him last afterwards would
        // prove nothing.
        Assert.NotEqual(beto, own.Members!.Last().User!.UserId);

        var members = Await(() => ClanService.ManageMembers(0, ZoltTypes.ClanManageAction.Promote, before, MemberOf(own, ana.AccountId), false))!;
        var last = members.Last();
        Assert.Equal(beto, last.User!.UserId);
        // One step up from Soldier, the role Lobos() gives BETO.
        Assert.Equal(ZoltTypes.ClanRoles.SquadCommander, last.Role);
        // The old record is removed and the server's is appended, not edited in place, so a caller
        // holding the earlier member now has a stale one. One out and one in keeps the count at 3.
        Assert.NotSame(before, last);
        Assert.DoesNotContain(before, members);
        Assert.Equal(3, members.Count);
    }

    [Fact]
    public void Accepting_a_join_request_replaces_the_members_and_reloads_the_requests_without_the_overlay()
    {
        var lobos = Lobos();
        var caio = Account("CAIO");
        // The last argument is the type: 1 is a join request made by the player, 0 an invitation
        // from the clan.
        World.ServiceRequests.Add(new ServiceRequest(World.NewRequestId(), lobos.Id, caio.AccountId, 1));
        var ana = As("ANA");
        var own = LoadOwnClan(lobos);
        Assert.Single(own.Requests!);

        // CAIO is named by id since he has no member record yet. The answer holds the three seeded
        // members and him.
        var members = Await(() => ClanService.ManageMembers(caio.AccountId, ZoltTypes.ClanManageAction.Accept, null, MemberOf(own, ana.AccountId), true))!;
        Assert.Equal(4, members.Count);
        // The acceptance itself triggers this one reload, which is why the cached requests are
        // empty below.
        Assert.Equal(1, web.Count(FakeWebApi.ClanRequestsPath));
        Assert.Empty(ClanService.UserClan!.Requests!);
        Assert.False(Processing());
    }

    [Fact]
    public void A_refused_invitation_approval_shows_exactly_the_servers_message_and_says_it_did()
    {
        As("CAIO");
        const string message = "Este convite expirou, peça outro ao clã.";
        // No request is seeded: the scripted refusal answers whatever id is sent.
        web.Script("POST", FakeWebApi.ClanRequestProcessPath, new RouteScript { Body = FakeWebApi.Refused(message), Form = ReplyForm.WrappedString });
        var answer = Await(() => ClanService.ManageUserRequestsApprove("req-404", true))!;
        // A refusal still returns an answer object. Its null Data means no clan was joined, and
        // showedCustomData tells the caller that a message is already on screen, so it need not
        // show another.
        Assert.Null(answer.Data);
        Assert.True(answer.showedCustomData);
        Assert.Equal(message, Warning());
        Assert.False(Processing());
    }

    [Fact]
    public void An_accepted_invitation_makes_the_clan_the_players_with_only_its_summary()
    {
        var lobos = Lobos();
        var caio = Account("CAIO");
        // Type 0, an invitation, which the invited player approves for himself.
        var invite = new ServiceRequest(World.NewRequestId(), lobos.Id, caio.AccountId, 0);
        World.ServiceRequests.Add(invite);
        As("CAIO");
        var answer = Await(() => ClanService.ManageUserRequestsApprove(invite.Id, false))!;
        Assert.Equal("Lobos", answer.Data!.Name);
        Assert.False(answer.showedCustomData);
        Assert.Same(answer.Data, GlobalsClan.Clan);
        Assert.Same(answer.Data, ClanService.UserClan!.Clan);
        // The approval brings no member list, so code that needs members has to read the clan with
        // details first.
        Assert.Null(ClanService.UserClan.Members);
    }

    [Fact]
    public void A_join_request_sends_the_players_own_id_and_type_one()
    {
        var lobos = Lobos();
        var caio = As("CAIO");
        // The target clan carries only its id, so nothing else about it is needed to ask for
        // membership.
        Assert.True(Await(() => ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Request, new BaseClanDTO { Id = lobos.Id }, caio.AccountId, false)));
        var body = LastBody(FakeWebApi.ClanCreateRequestPath)!;
        Assert.Equal(lobos.Id, body["ClanId"]!.GetValue<string>());
        Assert.Equal(caio.AccountId, body["UserId"]!.GetValue<long>());
        Assert.Equal(1, body["Type"]!.GetValue<int>());
        Assert.Single(World.ServiceRequests);
    }
}
