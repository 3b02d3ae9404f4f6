/*
 * Checks clan requests from both sides: the clan's own request panel, the player's invitations in
 * the header popup, and the clan list with its join popup. Requests reach a window in two ways: a
 * test either sets the static GlobalsClan lists directly, or adds an ActionRequest to the fake's
 * World and lets the client load it. The steps then click a row's button, answer the question and
 * wait on the web log, an event or a popup before comparing the held lists, the rows and the fake.
 * Event observers are attached after the first load, so that what they record comes from the
 * action under test.
 */
using Engine;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans.actionset;

/// <summary>The clan's request rows, the player's invitations in the header popup, the clan list and the join popup.</summary>
public sealed class ClanV2RequestsTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The user flag tells the direction: true for a player asking to join, false for a clan
    /// inviting the player. The same record serves the clan's list and the player's own list, so
    /// the nick is the player's in both cases.
    /// </summary>
    private ClanV2Request RequestOf(ActionClan clan, string nick, bool user) => new()
    {
        BadgeId = clan.IdAvatar, InvitedId = Account(nick).AccountId, InvitedName = nick, ClanId = clan.Id, ClanName = clan.Name, ClanTag = clan.Tag, IsUserRequest = user,
    };

    /// <summary>
    /// The content list can still hold objects that have been destroyed, so these are filtered out
    /// before their components are read.
    /// </summary>
    private static List<ClanRequestItemList> Rows(ClanV2RequestsController panel) =>
        panel.items.content.Where(o => o.Exists()).Select(o => o.GetComponent<ClanRequestItemList>()!).ToList();

    /// <summary>
    /// A missing or destroyed button counts as not active, so a row may drop a button or hide it
    /// and the tests read the same.
    /// </summary>
    private static bool Active(SceneObject? o) => o.Exists() && o!.ActiveSelf;

    [Fact]
    public void The_clans_list_draws_each_request_with_its_buttons_and_catches_up_when_shown_again()
    {
        // A vice leader's member load leaves the requests as they are.
        var clan = Aguias("BETO", ("BETO", ClanWorld.ViceLeader));
        // The two directions side by side, set before opening; they survive because the player is
        // a vice leader, while a leader's opening loads the requests from the server.
        GlobalsClan.Requests = [RequestOf(clan, "DUDA", user: true), RequestOf(clan, "CAIO", user: false)];
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Settle(20);
        var profile = home.GetComponent<ClanV2Profile>()!;
        var panel = home.GetComponentInChildren<ClanV2RequestsController>(includeInactive: true)!;
        Click(profile.openRequestBtn);
        var rows = Rows(panel);
        Assert.Equal("02", panel.numberRequestsTxt!.Value);
        Assert.Equal(["DUDA", "CAIO"], rows.Select(r => r.PlayerWidget!.PlayerName!.Value));
        // The order is accept, deny, cancel. DUDA asked to join, so the clan may accept or deny;
        // CAIO was invited, so the clan can only withdraw.
        Assert.Equal((true, true, false), (Active(rows[0].ButtonAccept), Active(rows[0].ButtonDeny), Active(rows[0].ButtonCancel)));
        Assert.Equal((false, false, true), (Active(rows[1].ButtonAccept), Active(rows[1].ButtonDeny), Active(rows[1].ButtonCancel)));

        // Changed while hidden, without the event reaching it: the count tells it on showing.
        Click(profile.closeRequestBtn);
        GlobalsClan.Requests = [RequestOf(clan, "EDU", user: true)];
        // The number is raised by hand and the event is not fired, so the hidden panel hears
        // nothing. On showing, it finds its localUpdate behind and redraws: two rows become one,
        // "02" becomes "01", and localUpdate catches up.
        ClanEvents.ClanRequestUpdateId++;
        Click(profile.openRequestBtn);
        Assert.Equal(["EDU"], Rows(panel).Select(r => r.PlayerWidget!.PlayerName!.Value));
        Assert.Equal("01", panel.numberRequestsTxt.Value);
        Assert.Equal(ClanEvents.ClanRequestUpdateId, panel.localUpdate);
    }

    [Fact]
    public void Accepting_a_join_request_adds_a_recruit_and_fires_the_request_update_before_the_member_update()
    {
        var clan = Aguias("ANA");
        // The request is put on the fake and not in GlobalsClan, because opening the home as the
        // leader loads it; the wait below depends on that.
        World.ActionRequests.Add(new ActionRequest(clan.Id, Account("DUDA").AccountId, IsUserRequest: true));
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Drive(() => GlobalsClan.Requests.Count == 1);
        Settle(20);
        var profile = home.GetComponent<ClanV2Profile>()!;
        Assert.Equal("01", profile.numberRequestsTxt!.Value);
        // Both observers write to one list, which is what makes the order of the two events
        // visible.
        var order = new List<string>();
        ClanEvents.ClanRequestUpdate.ObserveEvent(() => order.Add("requests"));
        ClanEvents.ClanMembersUpdate.ObserveEvent(() => order.Add("members"));
        Click(profile.openRequestBtn);
        var panel = home.GetComponentInChildren<ClanV2RequestsController>()!;
        Click(Rows(panel)[0].ButtonAccept);
        Assert.Contains("DUDA", Question()!.BodyRichText!.Value);
        Answer(true);
        // The wait ends when two events have come in, whichever they are; the comparison below
        // then fixes their order.
        Drive(() => order.Count == 2);
        Settle(20);
        Assert.Equal(["requests", "members"], order);
        Assert.Empty(GlobalsClan.Requests);
        // The new member is appended, so Last finds DUDA, already with the recruit role.
        var duda = GlobalsClan.ClanV2!.Members.Last();
        Assert.Equal(("DUDA", ClanV2RolesType.Recruta), (duda.GetName(), duda.Role!.Type));
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberApprove), Warning());
        // The request leaves the counter and the panel at the same time as the member gains a row
        // in the home behind it.
        Assert.Equal("00", profile.numberRequestsTxt.Value);
        Assert.Empty(Rows(panel));
        Assert.Contains("DUDA", home.GetComponentInChildren<ClansHomeMembers>()!.memberToCell.Keys.Select(m => m.GetName()));
        lock (World.Gate) Assert.Equal(ClanWorld.Recruta, clan.Members[Account("DUDA").AccountId]);
    }

    [Fact]
    public void Withdrawing_an_invitation_sends_the_pair_and_a_refusal_changes_nothing()
    {
        var clan = Aguias("ANA");
        // False marks it as the clan's invitation, which is why the row has a cancel button to
        // click.
        World.ActionRequests.Add(new ActionRequest(clan.Id, Account("CAIO").AccountId, IsUserRequest: false));
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Drive(() => GlobalsClan.Requests.Count == 1);
        Settle(20);
        Click(home.GetComponent<ClanV2Profile>()!.openRequestBtn);
        var panel = home.GetComponentInChildren<ClanV2RequestsController>()!;
        // The scripted refusal never touches the fake's request, so the invitation is still there
        // for the second attempt.
        Reply("POST", FakeWebApi.ClanV2CancelPath, "-19");
        Click(Rows(panel)[0].ButtonCancel);
        Answer(true);
        Drive(() => popups.Count == 1);
        Assert.Equal(ClanActions.CancelPrefix + "[-19]", popups[0]);
        Assert.Single(GlobalsClan.Requests);

        // Without this reset the scripted "-19" would answer again; after it the fake handles the
        // route itself.
        web.Reset();
        Click(Rows(panel)[0].ButtonCancel);
        Answer(true);
        Drive(() => GlobalsClan.Requests.Count == 0);
        // The text is compared exactly, so the names and their order count: the clan first, then
        // the invited user, both as numbers.
        Assert.Equal("{\"IdClan\":" + clan.Id + ",\"IdUser\":" + Account("CAIO").AccountId + "}", LastBody(FakeWebApi.ClanV2CancelPath)!.ToJsonString());
        lock (World.Gate) Assert.Empty(World.ActionRequests);
    }

    [Fact]
    public void The_profile_button_looks_the_player_up_by_id_and_an_unknown_player_shows_warning_600()
    {
        var clan = Aguias("BETO", ("BETO", ClanWorld.ViceLeader));
        var row = RequestOf(clan, "DUDA", user: true);
        // No account was made for this id, so the lookup by id finds nobody.
        var ghost = new ClanV2Request { InvitedId = 987654, InvitedName = "NINGUEM", ClanId = clan.Id, IsUserRequest = true };
        GlobalsClan.Requests = [row, ghost];
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Settle(20);
        Click(home.GetComponent<ClanV2Profile>()!.openRequestBtn);
        var rows = Rows(home.GetComponentInChildren<ClanV2RequestsController>()!);
        Click(rows[0].ButtonProfile);
        // Two requests are involved: the row knows just the account id, so the player is looked up
        // by it first, and the details are then asked for with the IdVantor found there.
        Drive(() => web.Requests.Any(r => r.Path.EndsWith("/UserDetails", StringComparison.Ordinal)));
        Assert.Equal(Account("DUDA").AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), LastBody(FakeWebApi.UserByIdPath)!.ToJsonString());
        Assert.Contains(Account("DUDA").IdVantor.ToString(System.Globalization.CultureInfo.InvariantCulture), web.Requests.Last(r => r.Path.EndsWith("/UserDetails", StringComparison.Ordinal)).Body);
        Settle(30);
        // What the first lookup opened is closed before the second click, so a warning seen
        // afterwards belongs to the unknown player.
        CloseWindows();

        Click(rows[1].ButtonProfile);
        Drive(() => Warning() is not null);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.UserSearching), Warning());
    }

    [Fact]
    public void Markup_in_player_and_clan_names_shows_as_written_in_the_request_rows_and_their_questions()
    {
        // One name has a closed tag and the other an unclosed one; if either were taken as markup,
        // the tag would vanish from the text.
        const string player = "<size=250>DUDA</size>", clanName = "<color=#ff0000>Corvos";
        var clan = Aguias("ANA");
        World.ActionRequests.Add(new ActionRequest(clan.Id, Account(player).AccountId, IsUserRequest: true));
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Drive(() => GlobalsClan.Requests.Count == 1);
        Settle(20);
        Click(home.GetComponent<ClanV2Profile>()!.openRequestBtn);
        var row = Rows(home.GetComponentInChildren<ClanV2RequestsController>()!)[0];
        lobby.Friends.FriendsFloodTests.ShownAsWritten(player);
        // Each question is answered with no, so the request survives for the next button.
        foreach (var button in new[] { row.ButtonAccept, row.ButtonDeny }) AskedAsWritten(button, player);
        CloseWindows();

        var corvos = World.AddActionClan(clanName, "COR", Account("BETO").AccountId);
        // From here on the player is EDU, without a clan and invited by the second clan, which
        // shows the clan's name where the first half showed the player's.
        As("EDU");
        GlobalsClan.ClanV2 = null;
        GlobalsClan.UserRequests = [RequestOf(corvos, "EDU", user: false)];
        var invitation = Rows(OpenHeader())[0];
        lobby.Friends.FriendsFloodTests.ShownAsWritten(clanName);
        foreach (var button in new[] { invitation.acceptBtn?.SceneObject, invitation.cancelBtn?.SceneObject }) AskedAsWritten(button, clanName);
    }

    // The button's question names the name as written; the answer is no.
    private void AskedAsWritten(SceneObject? button, string name)
    {
        // A button that is missing or asks nothing fails on the next line, as there is then no
        // question to read.
        Click(button);
        Assert.Contains(name, Question()!.BodyRichText!.Value, StringComparison.Ordinal);
        lobby.Friends.FriendsFloodTests.ShownAsWritten(name);
        Answer(false);
    }

    /// <summary>
    /// Set GlobalsClan.UserRequests before calling this: the popup is given five steps to draw its
    /// rows and nothing is awaited.
    /// </summary>
    private ClanV2HeaderRequestsController OpenHeader()
    {
        var popup = OpenV2(ClanV2Templates.HeaderRequests, WindowType.Menu);
        Settle(5);
        return popup.GetComponentInChildren<ClanV2HeaderRequestsController>()!;
    }

    /// <summary>
    /// The counterpart for the player's side: the rows are a different component, kept in the
    /// header's own container.
    /// </summary>
    private static List<ClanV2PlayerRequestController> Rows(ClanV2HeaderRequestsController h) =>
        h.itemListContainer.content.Where(o => o.Exists()).Select(o => o.GetComponent<ClanV2PlayerRequestController>()!).ToList();

    [Fact]
    public void The_header_list_offers_accept_and_cancel_for_an_invitation_and_cancel_only_for_an_own_request()
    {
        var corvos = World.AddActionClan("Corvos", "COR", Account("BETO").AccountId);
        var aguias = World.AddActionClan("Águias", "AGU", Account("ANA").AccountId);
        As("DUDA");
        GlobalsClan.ClanV2 = null;
        // The first entry is an invitation from a clan, the second the player's own request, so
        // the two rows show both cases in list order.
        GlobalsClan.UserRequests = [RequestOf(corvos, "DUDA", user: false), RequestOf(aguias, "DUDA", user: true)];
        var rows = Rows(OpenHeader());
        Assert.Equal(["Corvos", "Águias"], rows.Select(r => r.ClanWidget!.ClanName!.Value));
        Assert.Equal((true, true), (Shown(rows[0].acceptBtn?.SceneObject), Shown(rows[0].cancelBtn?.SceneObject)));
        Assert.Equal((false, true), (Shown(rows[1].acceptBtn?.SceneObject), Shown(rows[1].cancelBtn?.SceneObject)));
        // An own request's accept does nothing even when called.
        OnLoop(() => rows[1].Accept());
        Assert.Null(Question());
    }

    [Fact]
    public void Accepting_an_invitation_makes_it_the_players_clan_and_tells_the_header_before_the_clan_screens()
    {
        var corvos = World.AddActionClan("Corvos", "COR", Account("BETO").AccountId);
        // A badge other than the one the clan was created with, so that the number 2 found in the
        // held clan below must have come from this clan.
        corvos.IdAvatar = 2;
        World.ActionRequests.Add(new ActionRequest(corvos.Id, Account("DUDA").AccountId, IsUserRequest: false));
        As("DUDA");
        GlobalsClan.ClanV2 = null;
        OnLoop(() => ClanActions.GetUserClanRequests(null));
        // The list is null until the first load has been handled; the pattern copes with that,
        // where reading Count would throw.
        Drive(() => GlobalsClan.UserRequests is { Count: 1 });
        var header = OpenHeader();
        var order = new List<string>();
        ClanEvents.UserClanRequestUpdate.ObserveEvent(() => order.Add("user requests"));
        ClanEvents.ClanUpdate.ObserveEvent(() => order.Add("clan"));
        Click(Rows(header)[0].acceptBtn);
        Assert.Equal(ClanV2PlayerRequestController.AcceptText1 + "Corvos" + ClanV2PlayerRequestController.AcceptText2, Question()!.BodyRichText!.Value);
        Answer(true);
        // The header's event has to come before the clan's, so the wait covers both and the order
        // is compared afterwards.
        Drive(() => order.Count == 2);
        Settle(5);
        Assert.Equal(["user requests", "clan"], order);
        var clan = GlobalsClan.ClanV2!;
        // The clan is held at once with the id, name, tag and badge; motto and message are empty
        // strings and not null, and there are no members yet, although the fake already counts
        // DUDA as one.
        Assert.Equal((corvos.Id, "Corvos", "COR", 2, "", "", 0), (clan.Id, clan.Name, clan.Tag, clan.IdAvatar, clan.Motto, clan.Motd, clan.GetMembers().Count));
        Assert.Empty(GlobalsClan.UserRequests!);
        Assert.Empty(Rows(header));
        lock (World.Gate) Assert.True(corvos.Members.ContainsKey(Account("DUDA").AccountId));
    }

    [Fact]
    public void The_header_list_removes_itself_under_the_clan_service()
    {
        // The other resolver is chosen before opening, and a request is held as well, so an empty
        // list cannot be the reason for the removal.
        OnLoop(() => ClanBridge.SetBridge(new OldClanResolver()));
        GlobalsClan.UserRequests = [new ClanV2Request { ClanName = "Corvos" }];
        var popup = OpenV2(ClanV2Templates.HeaderRequests, WindowType.Menu);
        Settle(5);
        // Inactive objects are searched too, so null means the controller is gone and not just
        // hidden.
        Assert.Null(popup.GetComponentInChildren<ClanV2HeaderRequestsController>(includeInactive: true));
    }

    [Fact]
    public void The_clan_list_shows_every_clan_as_received_and_the_same_within_a_run()
    {
        As("DUDA");
        GlobalsClan.ClanV2 = null;
        // Zeta is added before Alfa, so a list sorted by name would be noticed.
        World.AddActionClan("Zeta", "ZET", Account("ANA").AccountId);
        World.AddActionClan("Alfa", "ALF", Account("BETO").AccountId);
        List<string> Names(SceneObject window)
        {
            var s = window.GetComponent<ClanV2SearchController>()!;
            // The rows are siblings of the template cell; the inactive ones are left out, and the
            // clan's name sits on the badge in a row's first child.
            return s.cell!.Transform.Parent!.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf)
                .Select(o => o.Transform.GetChild(0).SceneObject.GetComponent<ClanBadgeController>()!.ClanName!.Value).ToList();
        }
        var first = OpenV2(ClanV2Templates.Search, WindowType.Menu);
        Drive(() => Names(first).Count == 2);
        Assert.Equal(["Zeta", "Alfa"], Names(first));
        // Nova exists on the fake before the second opening and still does not appear, because the
        // clans received first are reused; the one request counted below confirms it.
        World.AddActionClan("Nova", "NOV", Account("CAIO").AccountId);
        CloseWindows();
        var second = OpenV2(ClanV2Templates.Search, WindowType.Menu);
        Settle(10);
        Assert.Equal(["Zeta", "Alfa"], Names(second));
        Assert.Equal(1, web.Count(FakeWebApi.ClanV2AllClansPath));
    }

    [Fact]
    public void A_join_request_from_the_clan_list_runs_its_steps_and_one_refused_with_minus_15_runs_none()
    {
        var corvos = World.AddActionClan("Corvos", "COR", Account("BETO").AccountId);
        corvos.Motto = "";
        As("DUDA");
        GlobalsClan.ClanV2 = null;
        var search = OpenV2(ClanV2Templates.Search, WindowType.Menu);
        var s = search.GetComponent<ClanV2SearchController>()!;
        // The template cell is child 0, so more than one child means a row has arrived, and child
        // 1 is the first clan.
        Drive(() => s.cell!.Transform.Parent!.ChildCount > 1);
        Click(s.cell!.Transform.Parent!.GetChild(1).SceneObject);
        var popup = Layers.SubMenu!.GetComponent<PopupClanV2MemberRequestController>()!;
        Assert.Equal("", popup.Motto!.Value);
        Assert.Equal("Corvos", popup.BadgeController!.ClanName!.Value);
        Click(popup.ButtonRequest);
        Drive(() => Warning() is not null);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMembershipRequest), Warning());
        // As with the kick, the body is the bare id, here the clan's.
        Assert.Equal(corvos.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), web.Requests.Last(r => r.Path == FakeWebApi.ClanV2RequestEntryPath).Body);
        Settle(40);
        // Acceptance shows the success text and closes the popup by itself; the player's own
        // request list is not filled in, so it is still null.
        Assert.False(Shown(Layers.SubMenu));
        lock (World.Gate) Assert.Single(World.ActionRequests);
        Assert.Null(GlobalsClan.UserRequests);
        CloseWindows();

        // A member of the clan already: refused, the popup stays.
        lock (World.Gate) corvos.Members[Account("DUDA").AccountId] = ClanWorld.Membro;
        // The list window was closed, so the popup is opened by calling Select with the one clan
        // already received. The client does not know that DUDA is a member by now, so the request
        // goes out and the fake refuses it with -15.
        OnLoop(() => s.Select(ClanActions.clans.Single()));
        Settle(5);
        popup = Layers.SubMenu!.GetComponent<PopupClanV2MemberRequestController>()!;
        Click(popup.ButtonRequest);
        Drive(() => popups.Count == 1);
        Settle(20);
        Assert.Equal(ClanActions.RequestEntryPrefix + "[-15]", popups[0]);
        Assert.True(Shown(Layers.SubMenu));
        // No success text may appear on a refusal; the error popup is the only message.
        Assert.Null(Warning());
    }
}
