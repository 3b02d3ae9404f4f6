/*
 * Checks how ClanBridge chooses between two clan back ends, and how the resolver of each answers
 * request checks and sends invitations. The first class works on a bare GameHost with the stored
 * entry, the developer choice and the launch switch, and makes the clan root from its template.
 * The second prepares clans in the fake service and a cached clan in GlobalsClan, runs a resolver
 * call on the loop and drives until an answer, warning or popup arrives. It then counts the web
 * requests, which shows what was decided locally and what was sent.
 */
using Engine;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The back-end switch and its root, without a network.</summary>
public sealed class ClanBridgeSwitchTests
{
    /// <summary>
    /// A missing entry or 0 picks the old resolver and the other values tried, -1 and 5, pick the
    /// new one; a developer's choice wins over the entry in both directions.
    /// </summary>
    public static TheoryData<string, int?, string?, bool> Choices => new()
    {
        // what, settings entry (null: missing), developer choice, action set chosen
        { "no entry", null, null, false },
        { "entry 0", 0, null, false },
        { "entry -1", -1, null, true },
        { "entry 5", 5, null, true },
        { "a developer's new over entry 0", 0, "new", true },
        { "a developer's old over entry 5", 5, "old", false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_entry_or_a_developer_choice_picks_the_resolver_and_its_template_once_and_the_entry_is_never_written(string what, int? entry, string? developer, bool actionSet)
    {
        // The host is a developer run only in rows with a developer choice, since that choice
        // counts nowhere else.
        using var game = new GameHost(developer: developer is not null);
        if (entry is { } value) Prefs.SetInt(ClanBridge.key, value);
        ClanBridge.DeveloperChoice = developer;
        // The first read makes the choice, so the entry and the developer choice must both be in
        // place before it.
        var resolver = ClanBridge.Resolver;
        Assert.True(actionSet == resolver is NewClanResolver, what);
        Assert.Equal(actionSet ? "Clan/ClanInstanceNew" : "Clan/ClanInstanceOld", resolver.GetResourcePath());
        // The client never writes the entry, and a later change does not choose again.
        Assert.Equal(entry.HasValue, Prefs.HasKey(ClanBridge.key));
        // Writes the value that would pick the other resolver, 0 after the action set and 1 after
        // the old one. Getting the same object back proves the choice is kept.
        Prefs.SetInt(ClanBridge.key, actionSet ? 0 : 1);
        Assert.Same(resolver, ClanBridge.Resolver);
    }

    [Theory]
    [InlineData("old", "old")]
    [InlineData("new", "new")]
    [InlineData("both", null)]
    public void The_launch_switch_takes_old_or_new_only(string value, string? chosen)
    {
        // Only "both" has no expected value, and there the parser must throw and not fall back to
        // a default.
        if (chosen is null) Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--developer", "--clan-backend", value]));
        else Assert.Equal(chosen, LaunchOptions.Parse(["--developer", "--clan-backend", value]).ClanBackend);
    }

    [Fact]
    public void A_developer_choice_outside_a_developer_run_is_ignored()
    {
        using var game = new GameHost(developer: false);
        // The choice is set although the host is no developer run. No entry is stored either, so
        // the default, the old resolver, must come out.
        ClanBridge.DeveloperChoice = "new";
        Assert.IsType<OldClanResolver>(ClanBridge.Resolver);
    }

    [Fact]
    public void The_root_is_made_once_from_the_template_and_a_missing_template_makes_nothing()
    {
        using var game = new GameHost();
        // The capture must be in place before Instantiate, because the missing template is seen
        // only by its path in the log.
        using var log = new TraceCapture();
        ClanBridge.Instantiate();
        Assert.True(log.Has(OldClanResolver.ResourcePath));
        Assert.False(ClanInstance.EXISTS);

        game.Host.Resources.RegisterTemplate(OldClanResolver.ResourcePath, () => SceneObject.CreateTemplate("ClanRoot").AddComponent<ClanInstance>().SceneObject);
        ClanBridge.Instantiate();
        // The second call must find the root already there and add no other.
        ClanBridge.Instantiate();
        game.Step();
        // The template carries a ClanInstance too, so it is filtered out. Inactive objects are
        // searched as well, so a second root could not hide by being switched off.
        Assert.Single(SceneObject.FindObjectsByType<ClanInstance>(includeInactive: true), c => c.Exists() && !c.SceneObject.IsTemplate);
        Assert.True(ClanInstance.EXISTS);
    }
}

/// <summary>The two resolvers' request checks and invitations against the fakes.</summary>
public sealed class ClanBridgeTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// A clan with its owner and one soldier. The invitation rows use the soldier both as a clan
    /// mate and as an inviter the service refuses.
    /// </summary>
    private ServiceClan Lobos()
    {
        var clan = World.AddServiceClan("Lobos", "LOB", Account("ANA").AccountId);
        clan.Members[Account("BETO").AccountId] = ServiceRoles.Soldier;
        return clan;
    }

    /// <summary>
    /// Caches the clan by its id alone, then lets ClanService fetch the rest. The members are
    /// asserted because the clan mate row depends on them.
    /// </summary>
    private void UseOwnClan(ServiceClan clan)
    {
        GlobalsClan.Clan = new BaseClanDTO { Id = clan.Id };
        Assert.NotNull(Await(() => ClanService.GetClan(true, false))?.Members);
    }

    /// <summary>
    /// Runs the check on the loop and waits for its callback. Null means "not answered yet", which
    /// keeps a missing answer apart from a false one.
    /// </summary>
    private bool? Check(IClanResolver<ClanV2MemberDTO> resolver)
    {
        bool? answer = null;
        OnLoop(() => resolver.CheckRequests(a => answer = a));
        Drive(() => answer is not null);
        return answer;
    }

    [Fact]
    public void The_service_resolver_asks_once_and_answers_from_the_kept_list_until_a_forced_read_or_a_logout_renews_it()
    {
        var lobos = Lobos();
        var caio = As("CAIO");
        var resolver = new OldClanResolver();
        // The forced read and the logout below act on ClanService and Globals, not on this object,
        // so the resolver is made the bridge's first.
        ClanBridge.SetBridge(resolver);

        Assert.False(Check(resolver));
        Assert.False(Check(resolver));
        Assert.Equal(1, web.Count(FakeWebApi.ClanUserRequestsPath));
        Assert.True(LastBody(FakeWebApi.ClanUserRequestsPath)!["UserId"]!.GetValue<int>() == caio.AccountId);

        // Put straight into the fake, so the kept list knows nothing of it until the forced read
        // on the next line.
        World.ServiceRequests.Add(new ServiceRequest(World.NewRequestId(), lobos.Id, caio.AccountId, 0));
        Await(() => ClanService.GetUserClanRequests(true, false, true));
        Assert.True(Check(resolver));
        Globals.Clear();
        Assert.Null(resolver.ClanRequestsResponse);
    }

    [Fact]
    public void The_action_set_resolver_loads_the_players_requests_when_it_has_none()
    {
        var aguias = World.AddActionClan("Águias", "AGU", Account("ANA").AccountId);
        var duda = As("DUDA");
        World.ActionRequests.Add(new ActionRequest(aguias.Id, duda.AccountId, IsUserRequest: true));
        var resolver = new NewClanResolver();
        Assert.True(Check(resolver));
        var request = Assert.Single(GlobalsClan.UserRequests!);
        Assert.Equal(("Águias", "AGU", true), (request.ClanName, request.ClanTag, request.IsUserRequest));
        // Answered from GlobalsClan.UserRequests, which the first check filled; the request count
        // stays at one.
        Assert.True(Check(resolver));
        Assert.Equal(1, web.Count(FakeWebApi.ClanV2UserRequestsPath));
    }

    public static TheoryData<string, string, string, bool, string> Invitations => new()
    {
        // what, inviting account, invited account, with a cached clan, expected warning
        { "oneself", "ANA", "ANA", true, "error 217" },
        { "a clan mate", "ANA", "BETO", true, "error 216" },
        { "refused: a soldier may not invite", "BETO", "CAIO", true, "error 215" },
        { "accepted", "ANA", "CAIO", true, "success 215" },
        { "no cached clan", "ANA", "CAIO", false, "error 900" },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void The_service_resolvers_invitation_shows_one_numbered_warning_for_each_outcome(string what, string inviter, string invited, bool cached, string expected)
    {
        var lobos = Lobos();
        As(inviter);
        if (cached) UseOwnClan(lobos);
        var user = FakeUser(invited);
        // Clears the record of requests made during the set-up, so the counts below belong to the
        // invitation alone.
        web.Reset();
        OnLoop(() => new OldClanResolver().InviteUserToClan(user));
        Drive(() => Warning() is not null);
        // "error 215" and "success 215" share a number but come from different tables, so the
        // row's first word decides which text is expected.
        string text = expected switch
        {
            "error 217" => ErrorText(ZoltTypes.ErrorCodes.CannotInviteYourself),
            "error 216" => ErrorText(ZoltTypes.ErrorCodes.ClanMemberAlreadyInClan),
            "error 215" => ErrorText(ZoltTypes.ErrorCodes.ClanMembershipRequest),
            "success 215" => SuccessText(ZoltTypes.SuccessCode.ClanMembershipRequest),
            _ => ErrorText(ZoltTypes.ErrorCodes.Exception),
        };
        Assert.True(text == Warning(), what + ": " + Warning());
        // Only the two 215 outcomes reach the service. Oneself, a clan mate and a missing cached
        // clan are settled before anything is sent.
        bool sent = expected is "error 215" or "success 215";
        Assert.Equal(sent ? 1 : 0, web.Count(FakeWebApi.ClanCreateRequestPath));
        Assert.Equal(expected == "success 215" ? 1 : 0, World.ServiceRequests.Count);
        if (sent) Assert.Equal(0, LastBody(FakeWebApi.ClanCreateRequestPath)!["Type"]!.GetValue<int>());
    }

    // The user record as the user search brings it: its clan-service clan id included.
    private BasicUserDTO FakeUser(string nickname)
    {
        // The fake's record goes through JSON and back, so the object holds what the deserializer
        // reads from it.
        var node = web.BasicUserWithClan(Account(nickname));
        return WebJson.Deserialize<BasicUserDTO>(node.ToJsonString())!;
    }

    [Fact]
    public void The_action_set_invitation_keeps_the_new_request_tells_the_screens_and_refuses_oneself_and_members_locally()
    {
        var ana = As("ANA");
        var aguias = World.AddActionClan("Águias", "AGU", ana.AccountId);
        aguias.IdAvatar = 4;
        aguias.Members[Account("BETO").AccountId] = ClanWorld.Membro;
        // The cached clan lists the soldier but not the inviter, so the refusal of oneself must
        // come from the player's own account and not from the member list.
        GlobalsClan.ClanV2 = new ClanV2DTO
        {
            Id = aguias.Id, Name = "Águias", Tag = "AGU", IdAvatar = 4,
            Members = [new ClanV2MemberDTO { User = new BasicUserDTO { UserId = Account("BETO").AccountId } }],
        };
        var popups = new List<string>();
        // Collects the error popups in order: two local refusals first, then the refusal by the
        // service as the third.
        ShowPopupEvents.FireErrorPopup.ObserveEvent(popups.Add);
        int before = ClanEvents.ClanRequestUpdateId;
        var resolver = new NewClanResolver();

        OnLoop(() => resolver.InviteUserToClan(FakeUser("ANA")));
        OnLoop(() => resolver.InviteUserToClan(FakeUser("BETO")));
        Assert.Equal([NewClanResolver.SelfInviteText, NewClanResolver.AlreadyMemberText], popups);
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2InvitePath));

        var caio = Account("CAIO");
        OnLoop(() => resolver.InviteUserToClan(FakeUser("CAIO")));
        Drive(() => GlobalsClan.Requests.Count > 0);
        var kept = Assert.Single(GlobalsClan.Requests);
        // The badge 4, the name and the tag are those of the clan, and IsUserRequest is false
        // because the clan asks the player and not the other way round.
        Assert.Equal((4, "CAIO", "Águias", "AGU", false, aguias.Id, caio.AccountId),
            (kept.BadgeId, kept.InvitedName, kept.ClanName, kept.ClanTag, kept.IsUserRequest, kept.ClanId, kept.InvitedId));
        // The counter rises by exactly one, so the two local refusals told the screens nothing.
        Assert.Equal(before + 1, ClanEvents.ClanRequestUpdateId);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMembershipRequest), Warning());
        // Compared as a whole string, so the names, the order and the absence of other fields all
        // count.
        Assert.Equal("{\"IdClan\":" + aguias.Id + ",\"IdManager\":" + ana.AccountId + ",\"IdUser\":" + caio.AccountId + "}",
            web.Requests.Single(r => r.Path == FakeWebApi.ClanV2InvitePath).Body);

        // A second invitation of the same player is refused with its code; nothing more is kept.
        OnLoop(() => resolver.InviteUserToClan(FakeUser("CAIO")));
        Drive(() => popups.Count == 3);
        Assert.Equal(ClanActions.InvitePrefix + "[" + FakeWebApi.RetInviteAlreadyExists + "]", popups[2]);
        Assert.Single(GlobalsClan.Requests);
    }
}
