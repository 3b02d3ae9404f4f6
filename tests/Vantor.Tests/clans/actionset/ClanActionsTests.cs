/*
 * Runs the clan operations of ClanActions against the fake and checks callbacks, popups, requests
 * and the clan state held in GlobalsClan. Aguias logs a player in with a clan, Reply or Script
 * decides what a route answers, and Run starts a call and waits for its route. Refusals are
 * collected in popups, so a test can tell a callback from a message. The remaining tests follow
 * what the client keeps between calls: the clan list, the members with the local member, and the
 * login token.
 */
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans.actionset;

/// <summary>The action set's operations against the fake: code replies, the texts without a clan, the badge, the clan list, the member load and the token refresh.</summary>
public sealed class ClanActionsTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The ids are arbitrary: where this is used the reply is scripted, so they need not exist on
    /// the fake.
    /// </summary>
    private static readonly ClanV2Request AnyRequest = new() { ClanId = 1, InvitedId = 2 };

    // Every operation whose reply is a code: its route, the call, its prefix, whether the reply is unwrapped.
    public static TheoryData<string> Operations => new()
    {
        "RequestEntryInClan", "DemoteMember", "PromoteMember", "RemoveMember", "AproveToClan", "InviteToClan", "CancelClanInvite",
        "LeaveClan", "UpdateMotto", "UpdateMotd", "UpdateNameTag", "CreateClan",
    };

    /// <summary>
    /// Gives operations with different arguments one shape, so that a single test can run them all.
    /// CreateClan is the default arm: a name added to Operations without an arm here would silently
    /// run as a creation.
    /// </summary>
    private static (string Method, string Path, string Prefix, Action<Action> Call) Operation(string name) => name switch
    {
        "RequestEntryInClan" => ("POST", FakeWebApi.ClanV2RequestEntryPath, ClanActions.RequestEntryPrefix, cb => ClanActions.RequestEntryInClan(3, cb)),
        "DemoteMember" => ("POST", FakeWebApi.ClanV2DemotePath, ClanActions.DemotePrefix, cb => ClanActions.DemoteMember(5, cb)),
        "PromoteMember" => ("POST", FakeWebApi.ClanV2PromotePath, ClanActions.PromotePrefix, cb => ClanActions.PromoteMember(5, cb)),
        "RemoveMember" => ("POST", FakeWebApi.ClanV2RemovePath, ClanActions.RemovePrefix, cb => ClanActions.RemoveMember(5, cb)),
        "AproveToClan" => ("POST", FakeWebApi.ClanV2ApprovePath, ClanActions.ApprovePrefix, cb => ClanActions.AproveToClan(AnyRequest, cb)),
        "InviteToClan" => ("POST", FakeWebApi.ClanV2InvitePath, ClanActions.InvitePrefix, cb => ClanActions.InviteToClan(new ClanV2InviteUserPayload(1, 2, 3), cb)),
        "CancelClanInvite" => ("POST", FakeWebApi.ClanV2CancelPath, ClanActions.CancelPrefix, cb => ClanActions.CancelClanInvite(new ClanV2RequestPayload(1, 2), cb)),
        "LeaveClan" => ("POST", FakeWebApi.ClanV2LeavePath, ClanActions.LeavePrefix, cb => ClanActions.LeaveClan(cb)),
        "UpdateMotto" => ("PATCH", FakeWebApi.ClanV2MottoPath, ClanActions.MottoPrefix, cb => ClanActions.UpdateMotto(new PlainTxt("x"), cb)),
        "UpdateMotd" => ("PATCH", FakeWebApi.ClanV2MotdPath, ClanActions.MotdPrefix, cb => ClanActions.UpdateMotd(new PlainTxt("x"), cb)),
        "UpdateNameTag" => ("PATCH", FakeWebApi.ClanV2NameTagPath, ClanActions.NameTagPrefix, cb => ClanActions.UpdateNameTag("N", "T", cb)),
        _ => ("POST", FakeWebApi.ClanV2CreatePath, ClanActions.CreatePrefix, cb => ClanActions.CreateClan(new ClanV2DTO { Name = "N", Tag = "T" }, cb)),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_code_reply_calls_back_only_at_zero_and_otherwise_shows_the_prefix_and_the_code(string name)
    {
        // A clan must be held, since the text updates would otherwise call back without sending
        // anything.
        Aguias("ANA");
        var (method, path, prefix, call) = Operation(name);
        // The creation differs from the rest in two ways: it adds the code's name to the popup,
        // and it unwraps a quoted reply. A code without a name shows its number twice, as in "[7 =
        // 7]". An empty reply reads as 1 everywhere, and so does a quoted one wherever it isn't
        // unwrapped.
        bool create = name == "CreateClan";
        // reply text, expected popup (null: the callback runs)
        var table = new (string Reply, string? Popup)[]
        {
            ("0", null),
            (" RET_OKAY ", null),
            ("-7", create ? prefix + "[-7 = RET_MANAGER_LACK_AUTHORITY]" : prefix + "[-7]"),
            ("7", create ? prefix + "[7 = 7]" : prefix + "[7]"),
            // Unwrapped first, the creation's quoted code reads; every raw reply refuses it.
            ("\"0\"", create ? null : prefix + "[1]"),
            ("", prefix + "[1]"),
        };
        foreach (var (reply, popup) in table)
        {
            // All rows share one host, so the reply is replaced and the popups are cleared before
            // each call; otherwise an earlier refusal would count against the next row.
            Reply(method, path, reply);
            popups.Clear();
            int calls = 0;
            Run(path, () => call(() => calls++));
            // Exactly one of the two outcomes may happen: one callback and no popup, or one popup
            // and no callback.
            Assert.True((popup is null ? 1 : 0) == calls, $"{name} '{reply}': {calls} callbacks");
            Assert.Equal(popup is null ? [] : [popup], popups);
        }
    }

    [Fact]
    public void A_refused_creation_names_its_code()
    {
        As("CAIO");
        World.AddActionClan("Falcões", "FAL", Account("ANA").AccountId);
        // Only the name collides with the existing clan; the tag "NEW" is free, so the code has to
        // be the one about the name.
        Run(FakeWebApi.ClanV2CreatePath, () => ClanActions.CreateClan(new ClanV2DTO { Name = "Falcões", Tag = "NEW", IdAvatar = 1 }, () => { }));
        Assert.Equal([ClanActions.CreatePrefix + "[-8 = RET_NAME_ALREADY_EXISTS]"], popups);
        // Compared as text, so the order of the properties counts too. Unset texts must go out as
        // empty strings and Members as an empty list, not as null.
        Assert.Equal("{\"Id\":0,\"Name\":\"Falcões\",\"Tag\":\"NEW\",\"Motto\":\"\",\"Motd\":\"\",\"IdAvatar\":1,\"Members\":[]}",
            web.Requests.Last(r => r.Path == FakeWebApi.ClanV2CreatePath).Body);
    }

    [Fact]
    public void Text_updates_without_a_clan_call_back_at_once_and_send_nothing_and_the_badge_does_nothing()
    {
        As("CAIO");
        GlobalsClan.ClanV2 = null;
        int calls = 0;
        OnLoop(() =>
        {
            ClanActions.UpdateMotto(new PlainTxt("a"), () => calls++);
            ClanActions.UpdateMotd(new PlainTxt("b"), () => calls++);
            ClanActions.UpdateNameTag("c", "d", () => calls++);
            ClanActions.UpdateBadge(3, () => calls++);
        });
        Settle();
        // Four calls but three callbacks: the badge update is the one that drops its callback when
        // no clan is held.
        Assert.Equal(3, calls);
        Assert.Empty(web.Requests);
    }

    /// <summary>
    /// The held clan has badge 1 and the call asks for 4. Only an accepted reply moves it to 4 and
    /// runs the callback; a refusal, whether sent as a number or as a code name, leaves 1 and shows
    /// one popup.
    /// </summary>
    [Theory]
    [InlineData("0", 4, true)]
    [InlineData("-7", 1, false)]
    [InlineData("RET_AVATAR_DOES_NOT_EXIST", 1, false)]
    public void The_badge_is_taken_only_when_the_server_accepts_it(string reply, int badge, bool called)
    {
        Aguias("ANA");
        Reply("PATCH", FakeWebApi.ClanV2BadgePath, reply);
        bool ran = false;
        Run(FakeWebApi.ClanV2BadgePath, () => ClanActions.UpdateBadge(4, () => ran = true));
        Assert.Equal("4", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2BadgePath).Body);
        Assert.Equal(badge, GlobalsClan.ClanV2!.IdAvatar);
        Assert.Equal(called, ran);
        Assert.Equal(called ? 0 : 1, popups.Count);
    }

    [Fact]
    public void The_clan_list_is_asked_again_after_a_failure_and_then_kept()
    {
        As("DUDA");
        World.AddActionClan("Águias", "AGU", Account("ANA").AccountId);
        // The first request fails and the next one succeeds, so the first call must neither run
        // its callback nor leave anything in clans that would stop a second attempt.
        web.Script("GET", FakeWebApi.ClanV2AllClansPath, new RouteScript { FailuresBeforeSuccess = 1 });
        var got = new List<int>();
        Run(FakeWebApi.ClanV2AllClansPath, () => ClanActions.GetAllClans(l => got.Add(l.Count)));
        Assert.Empty(got);
        Assert.Empty(ClanActions.clans);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.Exception), Warning());
        CloseWindows();

        Run(FakeWebApi.ClanV2AllClansPath, () => ClanActions.GetAllClans(l => got.Add(l.Count)));
        // Corvos is added after the list was fetched. The third call still reports one clan, which
        // proves that it answered from the kept list and not from the server.
        World.AddActionClan("Corvos", "COR", Account("BETO").AccountId);
        OnLoop(() => ClanActions.GetAllClans(l => got.Add(l.Count)));
        Settle();
        Assert.Equal([1, 1], got);
        // One failed and one successful request; the third call added none.
        Assert.Equal(2, web.Count(FakeWebApi.ClanV2AllClansPath));
        Assert.Equal("Águias", Assert.Single(ClanActions.clans).Name);
    }

    [Theory]
    [InlineData(ClanWorld.Lider, true)]
    [InlineData(ClanWorld.ViceLeader, false)]
    public void Only_a_leaders_member_load_loads_the_clans_requests(int authority, bool loads)
    {
        // The same three members are there in both cases; what changes is who plays, ANA as leader
        // or BETO as vice-leader.
        var clan = Aguias(authority == ClanWorld.Lider ? "ANA" : "BETO", ("BETO", ClanWorld.ViceLeader), ("CAIO", ClanWorld.Membro));
        World.ActionRequests.Add(new ActionRequest(clan.Id, Account("DUDA").AccountId, IsUserRequest: true));
        // The update id is a running static counter, so the test compares it with its starting
        // value instead of a fixed number.
        int updates = ClanEvents.ClanRequestUpdateId;
        ClanV2MemberDTO? localAtCallback = null;
        // The local member is captured inside the callback to prove that it is already recorded
        // when the callback runs, as callers may read it there.
        OnLoop(() => GlobalsClan.ClanV2!.GetMemberAndExecute(() => localAtCallback = GlobalsClan.LocalMember));
        Drive(() => web.Count(FakeWebApi.ClanV2MembersPath) == 1);
        // In the vice-leader case nothing further should happen, so the test waits long enough for
        // an unwanted request load to show up in the counts below.
        Settle(30);
        Assert.Equal(["ANA", "BETO", "CAIO"], GlobalsClan.ClanV2!.Members.Select(m => m.GetName()));
        Assert.Same(GlobalsClan.LocalMember, localAtCallback);
        Assert.Equal(Globals.playerId, GlobalsClan.LocalMember!.GetId());
        Assert.Equal(loads ? 1 : 0, web.Count(FakeWebApi.ClanV2InvitesPath));
        Assert.Equal(loads ? 1 : 0, GlobalsClan.Requests.Count);
        Assert.Equal(updates + (loads ? 1 : 0), ClanEvents.ClanRequestUpdateId);

        // Members held: the callback runs at once, nothing is asked.
        bool again = false;
        OnLoop(() => GlobalsClan.ClanV2!.GetMemberAndExecute(() => again = true));
        Assert.True(again);
        Assert.Equal(1, web.Count(FakeWebApi.ClanV2MembersPath));
    }

    [Fact]
    public void A_member_load_for_another_clan_object_or_without_the_player_records_no_local_member()
    {
        Aguias("CAIO", ("BETO", ClanWorld.Membro));
        // This object is not the one held in GlobalsClan.ClanV2, so members loaded into it must
        // not change the player's own state.
        var other = new ClanV2DTO { Id = 99 };
        OnLoop(() => ClanActions.GetClanMembers(other, null));
        Drive(() => web.Count(FakeWebApi.ClanV2MembersPath) == 1);
        Settle();
        // CAIO is in no clan on the fake: the list names only others and nothing is recorded.
        Assert.Empty(other.Members);
        Assert.Null(GlobalsClan.LocalMember);

        Aguias("BETO");
        OnLoop(() => ClanActions.GetClanMembers(other, null));
        Drive(() => web.Count(FakeWebApi.ClanV2MembersPath) == 2);
        Settle();
        // BETO's list does arrive and fills the object that was passed in, yet LocalMember stays
        // null and no invitations are asked for, because the target is not the held clan.
        Assert.NotEmpty(other.Members);
        Assert.Null(GlobalsClan.LocalMember);
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2InvitesPath));
    }

    [Fact]
    public void A_403_fails_a_post_silently_but_a_patch_and_a_get_refresh_the_token_and_repeat()
    {
        Aguias("ANA");
        // The buffered login is what a token refresh uses to log in again; the counts on LoginPath
        // below measure those refreshes.
        OnLoop(() => Rest.BufferLogin("ANA", "senha123"));
        web.Script("POST", FakeWebApi.ClanV2LeavePath, new RouteScript { ExpireTokenOnce = true });
        bool left = false;
        Run(FakeWebApi.ClanV2LeavePath, () => ClanActions.LeaveClan(() => left = true));
        // A refused POST ends there: no callback, no popup, no new login and no second attempt, so
        // the player stays in the clan.
        Assert.False(left);
        Assert.Empty(popups);
        Assert.Equal(0, web.Count(FakeWebApi.LoginPath));
        Assert.Equal(1, web.Count(FakeWebApi.ClanV2LeavePath));

        // The refused POST did not renew the token, so ANA is given a valid one before the next
        // case starts.
        HoldTokenOf("ANA");
        web.Script("PATCH", FakeWebApi.ClanV2MottoPath, new RouteScript { ExpireTokenOnce = true });
        bool motto = false;
        OnLoop(() => ClanActions.UpdateMotto(new PlainTxt("Unidos"), () => motto = true));
        Drive(() => motto);
        // Two requests, the refused one and its repeat, with a single login between them; the
        // callback runs only after the repeat.
        Assert.Equal(2, web.Count(FakeWebApi.ClanV2MottoPath));
        Assert.Equal(1, web.Count(FakeWebApi.LoginPath));

        web.Script("GET", FakeWebApi.ClanV2AllClansPath, new RouteScript { ExpireTokenOnce = true });
        List<ClanV2DTO>? list = null;
        OnLoop(() => ClanActions.GetAllClans(l => list = l));
        Drive(() => list is not null);
        Assert.Equal(2, web.Count(FakeWebApi.ClanV2AllClansPath));
        // The count includes the refresh made for the PATCH, so the GET added exactly one login.
        Assert.Equal(2, web.Count(FakeWebApi.LoginPath));
        // The repeated PATCH really reached the server's data. Single also confirms that the
        // refused leave did not remove the clan.
        lock (World.Gate) Assert.Equal("Unidos", World.Actions.Single().Motto);
    }
}
