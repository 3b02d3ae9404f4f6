/*
 * Exercises invitations and join requests from three sides: the search that invites a player, the
 * clan's own requests panel with its details popup, and the player's list opened from the header.
 * Each class opens its screen with a helper that waits for the controller's task, then clicks and
 * checks the warning, the rows shown and the fake server's records. Request counts taken before a
 * click tell whether something was sent or merely asked. Server data is seeded in World before the
 * screen loads it, with World.Gate held while requests, members and badges are changed or read. In
 * those records type 0 is an invitation and type 1 a request to join.
 */
using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans;

/// <summary>The member search and its invitation window.</summary>
public sealed class ClanMemberInvite(RestWebFixture fixture) : ClanMemberTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The clan is loaded before the window opens, because the invitation is checked against the
    /// player's own clan and its members without asking the server.
    /// </summary>
    private ClanMemberSearchController OpenSearch()
    {
        LoadStore();
        Assert.NotNull(Await(() => ClanService.GetClan(true, false)));
        var search = Open(ClanTemplates.MemberSearch, WindowType.Menu).GetComponent<ClanMemberSearchController>()!;
        Settle();
        return search;
    }

    /// <summary>
    /// A null text leaves the field alone, so the prompt is still in it when the button is clicked;
    /// an empty string clears the field first. The two are separate cases for the controller.
    /// </summary>
    private void Search(ClanMemberSearchController s, string? text)
    {
        var field = s.SearchText!.SceneObject.GetComponentInParent<InputField>()!;
        if (text is not null) OnLoop(() => field.Text = text);
        Click(s.SeachButton);
        Drive(() => s.LastSearch is { IsCompleted: true });
        Settle();
    }

    /// <summary>
    /// Hidden children are left out, so a list cleared by hiding its rows counts as 0.
    /// </summary>
    private int Rows(ClanMemberSearchController s) =>
        Enumerable.Range(0, s.ListContainer!.Transform.ChildCount).Count(i => s.ListContainer.Transform.GetChild(i).SceneObject.ActiveSelf);

    // The text typed (null: the prompt left as it is), whether it reaches the server, and the warning.
    public static TheoryData<string?, bool, bool> Searches() => new()
    {
        { null, false, false },
        { "", false, false },
        { "du", false, true },
        { "zzz", true, true },
    };

    /// <summary>
    /// The untouched prompt and an empty field do nothing at all. "du" is too short: it warns
    /// without being sent. "zzz" is long enough to be sent, finds nobody and ends in the same
    /// warning, so the request count is what tells those two apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void A_search_that_finds_nobody_or_is_too_short_warns_600_and_the_prompt_sends_nothing(string? text, bool sent, bool warns)
    {
        Member("ANA", 100);
        var s = OpenSearch();
        // The controller remembers the prompt's text, which is how it can tell an untouched field
        // from a typed name.
        Assert.Equal(LanguageManager.TextById(CleanPlaceholderText.Placeholder4), s.OriginalText);
        int before = web.Count(FakeWebApi.UsersByNamePath);
        Search(s, text);
        Assert.Equal(sent ? before + 1 : before, web.Count(FakeWebApi.UsersByNamePath));
        Assert.Equal(warns ? ErrorText(ZoltTypes.ErrorCodes.UserSearching) : null, Warning());
        Assert.Equal(0, Rows(s));
    }

    /// <summary>
    /// Three letters are enough to search, and "dud" finds DUDA, so the match ignores case. The
    /// invitation window stays open after a success and after a refusal alike, which is why the
    /// same invite object is clicked twice.
    /// </summary>
    [Fact]
    public void A_found_player_is_invited_with_215_and_the_window_stays_open()
    {
        var clan = Member("ANA", 100);
        var s = OpenSearch();
        Search(s, "dud");
        Assert.Equal(1, Rows(s));
        // Clicking the found row itself opens the invitation window; OpenInvite then gives its
        // controller.
        Click(s.ListContainer!.Transform.GetChild(0).SceneObject);
        var invite = s.OpenInvite!;
        Assert.Equal("DUDA", invite.User!.Username);
        Assert.True(Shown(Layers.SubMenu));
        int sent = web.Count(FakeWebApi.ClanCreateRequestPath);
        Click(invite.ButtonConfirm);
        Drive(() => web.Count(FakeWebApi.ClanCreateRequestPath) == sent + 1);
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMembershipRequest), Warning());
        Assert.True(Shown(Layers.SubMenu));
        // The server must hold a pending invitation (type 0, status 1) from this clan to DUDA,
        // which proves more than the success text does.
        lock (World.Gate) Assert.Contains(World.ServiceRequests, q => q.ClanId == clan.Id && q.UserId == Account("DUDA").AccountId && q.Type == 0 && q.Status == 1);
        int details = web.Count(FakeWebApi.UserDetailsPath);
        Click(invite.ButtonProfile);
        Drive(() => web.Count(FakeWebApi.UserDetailsPath) == details + 1);
        Assert.Equal(Account("DUDA").IdVantor, (int?)LastBody(FakeWebApi.UserDetailsPath)!["id"]);
        Settle(40);

        // Twice: the fake refuses the second invitation, and the window still stays.
        CloseWindows();
        Click(invite.ButtonConfirm);
        // The count is still measured from before the first invitation, hence two more.
        Drive(() => web.Count(FakeWebApi.ClanCreateRequestPath) == sent + 2);
        Settle(40);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanMembershipRequest), Warning());
        Assert.True(Shown(Layers.SubMenu));
    }

    // Inviting oneself (217) or a member of one's own clan (216) sends nothing.
    [Theory]
    [InlineData("ANA", ZoltTypes.ErrorCodes.CannotInviteYourself)]
    [InlineData("BETO", ZoltTypes.ErrorCodes.ClanMemberAlreadyInClan)]
    public void Oneself_and_a_clan_mate_are_refused_before_sending(string who, ZoltTypes.ErrorCodes code)
    {
        var clan = Member("ANA", 100);
        // BETO has to join before the search opens, since the clan mate check uses the member list
        // the client loads there.
        AddMember(clan, "BETO", 20);
        var s = OpenSearch();
        Search(s, who);
        Click(s.ListContainer!.Transform.GetChild(0).SceneObject);
        int sent = web.Count(FakeWebApi.ClanCreateRequestPath);
        Click(s.OpenInvite!.ButtonConfirm);
        // There is no request to wait for, so the case just gives the screen time to send one by
        // mistake before comparing the count.
        Settle(40);
        Assert.Equal(ErrorText(code), Warning());
        Assert.Equal(sent, web.Count(FakeWebApi.ClanCreateRequestPath));
    }
}

/// <summary>The clan's requests panel, its rows and the details popup.</summary>
public sealed class ClanReceivedRequests(RestWebFixture fixture) : ClanMemberTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Goes in through the profile screen's request button and returns both screens, since the
    /// profile is shown again once the last request has been answered.
    /// </summary>
    private (ClanProfileController Home, ClanRequestsController Panel) OpenRequests()
    {
        var home = OpenProfile();
        Click(home.ButtonToggleRequests);
        var panel = home.RequestsDetailsPanel!.GetComponent<ClanRequestsController>()!;
        Drive(() => panel.Building is { IsCompleted: true });
        Settle();
        return (home, panel);
    }

    /// <summary>
    /// Active rows in child order; rows that are hidden don't count.
    /// </summary>
    private static List<ClanRequestItemList> RequestRows(ClanRequestsController p) =>
        Enumerable.Range(0, p.RequestsContainner!.Transform.ChildCount).Select(i => p.RequestsContainner.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<ClanRequestItemList>()!).ToList();

    /// <summary>
    /// Throws when the name is missing or appears twice, so a duplicated row fails the case right
    /// here.
    /// </summary>
    private static ClanRequestItemList RowOf(ClanRequestsController p, string name) => RequestRows(p).Single(r => r.Request!.User!.Username == name);

    /// <summary>
    /// The member limit is checked by the row's accept button but not by the details popup. With
    /// CAIO and the owner in the clan and a limit of 2, the row stops with the clan-full error,
    /// while the popup asks, sends and gets DUDA in as a recruit.
    /// </summary>
    [Fact]
    public void A_full_clan_gives_206_with_nothing_asked_or_sent_while_the_details_popup_still_sends()
    {
        var clan = Member("CAIO", 100);
        AddRequest(clan, "DUDA", 1);
        var (_, panel) = OpenRequests();
        // Lowers the limit the client knows. The server has its own in World.MaxMembers, which is
        // left alone, so the popup's request is accepted.
        OnLoop(() => GlobalsClan.MaxNumberOfMembers = 2);
        Assert.Equal(2, GlobalsClan.ClanWithDetails!.Members!.Count);
        int sent = web.Count(FakeWebApi.ClanManagePath);
        var row = RowOf(panel, "DUDA");
        Click(row.ButtonAccept);
        Settle(20);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanFull), Warning());
        Assert.Equal(sent, web.Count(FakeWebApi.ClanManagePath));
        CloseWindows();

        var details = Open(ClanTemplates.RequestDetails, WindowType.SubMenu).GetComponent<ClansRequestsDetailsController>()!;
        int calls = 0;
        // The popup gets the same request the row was refused for, so the outcomes differ by
        // controller and not by data.
        OnLoop(() => details.Setup(row.Request!, () => { calls++; return Task.CompletedTask; }));
        Settle();
        Assert.True(Shown(details.ButtonDeny));
        Assert.False(Shown(details.ButtonCancel));
        Click(details.ButtonAccept);
        Assert.Contains("DUDA", Question().BodyRichText!.Value);
        Answer(ok: true);
        Drive(() => web.Count(FakeWebApi.ClanManagePath) == sent + 1);
        // The reply is followed by the popup's navigation, so the callback count is read after the
        // layer has closed.
        Drive(() => !Shown(Layers.SubMenu));
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberApprove), Warning());
        Assert.Equal(1, calls);
        lock (World.Gate) Assert.Equal(ServiceRoles.Recruit, clan.Members[Account("DUDA").AccountId]);
    }

    /// <summary>
    /// Accepting acts at once and ends in a success warning; denying asks first and ends without
    /// one. After the second answer nothing is pending, and the panel gives way to the profile
    /// screen.
    /// </summary>
    [Fact]
    public void A_join_request_is_accepted_at_once_and_another_denied_after_a_question_then_the_empty_panel_hides()
    {
        var clan = Member("CAIO", 100);
        AddRequest(clan, "DUDA", 1);
        AddRequest(clan, "BETO", 1);
        var (home, panel) = OpenRequests();
        Assert.Equal("2", panel.RequestsCounters[0].Value);
        Assert.Equal(2, RequestRows(panel).Count);
        var duda = RowOf(panel, "DUDA");
        Assert.False(Shown(duda.ButtonCancel));
        int reads = web.Count(FakeWebApi.ClanRequestsPath);

        Click(duda.ButtonAccept);
        // Both conditions are needed: the row count may already be right while the rebuild is
        // still running, and the counter and BETO's row are read straight afterwards.
        Drive(() => RequestRows(panel).Count == 1 && panel.Building is { IsCompleted: true });
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberApprove), Warning());
        // The panel read the list from the server again rather than just removing the row.
        Assert.True(web.Count(FakeWebApi.ClanRequestsPath) > reads);
        Assert.Equal("1", panel.RequestsCounters[0].Value);
        lock (World.Gate) Assert.Contains(Account("DUDA").AccountId, clan.Members.Keys);
        CloseWindows();

        int manages = web.Count(FakeWebApi.ClanManagePath);
        Click(RowOf(panel, "BETO").ButtonDeny);
        Assert.Contains("BETO", Question().BodyRichText!.Value);
        Assert.Equal(manages, web.Count(FakeWebApi.ClanManagePath));
        Answer(ok: true);
        // No row is left to wait for this time; the sign of the finished denial is the panel
        // itself being hidden.
        Drive(() => !Shown(panel.SceneObject));
        Settle(40);
        Assert.Null(Warning());
        Assert.Equal(2, (int?)LastBody(FakeWebApi.ClanManagePath)!["Action"]);
        // The denied request stays in the server's list with status 3 instead of being deleted.
        lock (World.Gate) Assert.Equal(3, World.ServiceRequests.Single(q => q.UserId == Account("BETO").AccountId).Status);
        // The clan screen took over again: no pending request, so no request button.
        Drive(() => home.Loading is { IsCompleted: true });
        Assert.False(Shown(home.ButtonToggleRequests));
    }

    /// <summary>
    /// DUDA's join request is there so that the panel still has a row once BETO's invitation is
    /// withdrawn; an emptied panel would hide instead.
    /// </summary>
    [Fact]
    public void A_clan_invitation_offers_only_cancel_which_withdraws_it()
    {
        var clan = Member("CAIO", 100);
        AddRequest(clan, "DUDA", 1);
        var invite = AddRequest(clan, "BETO", 0);
        var (_, panel) = OpenRequests();
        var row = RowOf(panel, "BETO");
        Assert.False(Shown(row.ButtonAccept));
        Assert.False(Shown(row.ButtonDeny));
        Assert.True(Shown(row.ButtonCancel));
        Assert.True(Shown(row.ButtonProfile));
        int details = web.Count(FakeWebApi.UserDetailsPath);
        Click(row.ButtonProfile);
        Drive(() => web.Count(FakeWebApi.UserDetailsPath) == details + 1);
        Assert.Equal(Account("BETO").IdVantor, (int?)LastBody(FakeWebApi.UserDetailsPath)!["id"]);
        Settle(40);
        PanelsService.Instance!.Close(WindowType.Popup, true, true);
        Settle(20);
        Click(row.ButtonCancel);
        Answer(ok: true);
        Drive(() => RequestRows(panel).Count == 1);
        Settle(40);
        // Withdrawing gives status 4, while denying a join request gives 3.
        lock (World.Gate) Assert.Equal(4, invite.Status);
        Assert.Null(Warning());
    }

    // The details popup's dismissal of a join request (deny) or of an invitation (cancel): 214, the callback, the popup closed.
    [Theory]
    [InlineData(1, "EVA", 3)]
    [InlineData(0, "FABI", 4)]
    public void The_details_popup_dismisses_after_a_question_with_214(int type, string who, int status)
    {
        var clan = Member("CAIO", 100);
        // Kept because it is the server's own object: its status is read at the end to see what
        // the popup's action did.
        var q = AddRequest(clan, who, type);
        LoadStore();
        Assert.NotNull(Await(() => ClanService.GetClan(true, false)));
        var request = ClanService.UserClan!.Requests!.Single();
        var details = Open(ClanTemplates.RequestDetails, WindowType.SubMenu).GetComponent<ClansRequestsDetailsController>()!;
        int calls = 0;
        OnLoop(() => details.Setup(request, () => { calls++; return Task.CompletedTask; }));
        Settle();
        // A join request is dismissed with the deny button and an invitation with the cancel
        // button; the other of the two must be hidden.
        var dismiss = type == 1 ? details.ButtonDeny : details.ButtonCancel;
        Assert.False(Shown(type == 1 ? details.ButtonCancel : details.ButtonDeny));
        // The popup shows accept for both types, whereas the panel's row hides it for an
        // invitation.
        Assert.True(Shown(details.ButtonAccept));
        int profiles = web.Count(FakeWebApi.UserDetailsPath);
        Click(details.ButtonProfile);
        Drive(() => web.Count(FakeWebApi.UserDetailsPath) == profiles + 1);
        Settle(40);
        // The profile popup opened above is closed first, so that the dismissal is clicked with
        // the details popup on top.
        PanelsService.Instance!.Close(WindowType.Popup, true, true);
        Settle(20);
        Click(dismiss);
        Assert.Contains(who, Question().BodyRichText!.Value);
        Answer(ok: true);
        Drive(() => !Shown(Layers.SubMenu));
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberDenies), Warning());
        Assert.Equal(1, calls);
        lock (World.Gate) Assert.Equal(status, q.Status);
    }

    /// <summary>
    /// The client's list is not empty here, but its one request is declined. Declined requests are
    /// neither counted nor drawn, and the panel must stay visible with a 0.
    /// </summary>
    [Fact]
    public void An_answer_with_none_pending_counts_0_and_keeps_the_panel()
    {
        var clan = Member("CAIO", 100);
        AddRequest(clan, "DUDA", 1);
        var (_, panel) = OpenRequests();
        OnLoop(() => ClanService.UserClan!.Requests = [new ClanRequestDTO { Id = "x", ClanId = clan.Id, Status = ZoltTypes.ClanRequestStatus.Declined, Type = ZoltTypes.ClanRequestType.Request }]);
        // Await needs a result to hand back, so the lambda returns a null object once the setup
        // has finished.
        Assert.Null(Await(async () => { await panel.Setup(false); return (object?)null; }));
        Settle();
        Assert.Equal("0", panel.RequestsCounters[0].Value);
        Assert.Empty(RequestRows(panel));
        Assert.True(Shown(panel.SceneObject));
    }
}

/// <summary>The player's invitations and own requests in the header's clan-request popup.</summary>
public sealed class ClanUserRequests(RestWebFixture fixture) : ClanMemberTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Builds a small window template in code and adds the requests list to it. The navigation
    /// handed over closes the SubMenu layer, the same layer in which the cases open the window, so
    /// a finished answer can close it.
    /// </summary>
    private SceneObject PopupTemplate()
    {
        SceneObject? template = null;
        OnLoop(() =>
        {
            template = SceneObject.CreateTemplate("UserRequestsTest", rect: true);
            template.RectTransform!.SizeDelta = new System.Numerics.Vector2(700, 500);
            ClanTemplates.AddUserRequests(template, template.Transform, VantorStyle.Classic, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
                new System.Numerics.Vector2(660, 440), new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.SubMenu, UseBlackOut = true });
        });
        return template!;
    }

    /// <summary>
    /// Puts together a header and the popup without the full page. The order matters: the header
    /// must have its request button before the popup opens, and the popup must know its header
    /// before an answer can hide that button.
    /// </summary>
    private (PopupUserrequestsController Popup, Header Header) OpenPopup()
    {
        LoadStore();
        Header? header = null;
        OnLoop(() =>
        {
            var canvas = Controls.Canvas("HeaderTest");
            header = canvas.SceneObject.AddComponent<Header>();
            header.ClanRequests = Controls.Object("ClanRequests", canvas.Transform, new System.Numerics.Vector2(80, 80));
            header.ClanRequests.AddComponent<Image>();
        });
        // The button is not added here; the header puts it on the object itself some time after
        // ClanRequests is assigned, so its arrival shows that the header has started.
        Drive(() => header!.ClanRequests!.GetComponent<Button>() is not null);
        SceneObject? window = null;
        var template = PopupTemplate();
        OnLoop(() => window = Windows.Process(new NavigationDefinition { TargetAction = WindowAction.Open, TargetType = WindowType.SubMenu, TargetWindow = template, UseBlackOut = true }));
        var popup = window!.GetComponent<PopupUserrequestsController>()!;
        OnLoop(() => popup.ParentController = header);
        Drive(() => popup.Building is { IsCompleted: true });
        Settle();
        return (popup, header!);
    }

    /// <summary>
    /// Active rows in child order, as for the clan's panel but with the player's row type.
    /// </summary>
    private static List<PlayerRequestItemList> Rows(PopupUserrequestsController p) =>
        Enumerable.Range(0, p.RequestsContainner!.Transform.ChildCount).Select(i => p.RequestsContainner.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<PlayerRequestItemList>()!).ToList();

    /// <summary>
    /// Makes a clan owned by ANA. The badge goes into the inventory and is also set as the active
    /// content, so the clan has one that the rows can draw.
    /// </summary>
    private ServiceClan Clan(string name, string tag)
    {
        var c = World.AddServiceClan(name, tag, Account("ANA").AccountId);
        lock (World.Gate)
        {
            c.Inventory.Add(FakeWebApi.Badges[0].Id);
            c.ActiveContent = FakeWebApi.Badges[0].Id;
        }
        return c;
    }

    /// <summary>
    /// An invitation can be accepted or refused, an own request just cancelled, and each of these
    /// asks first. The name "Lobos &lt;b&gt;" contains a tag on purpose: the question must carry it
    /// as written.
    /// </summary>
    [Fact]
    public void An_invitation_offers_accept_and_refuse_with_questions_naming_the_clan_and_an_own_request_only_cancel()
    {
        As("CAIO");
        var lobos = Clan("Lobos <b>", "LOB");
        var corvos = Clan("Corvos", "COR");
        AddRequest(lobos, "CAIO", 0);
        AddRequest(corvos, "CAIO", 1);
        var (popup, _) = OpenPopup();
        var rows = Rows(popup);
        Assert.Equal(2, rows.Count);
        var invite = rows.Single(r => r.Request!.Type == ZoltTypes.ClanRequestType.Invite);
        var own = rows.Single(r => r.Request!.Type == ZoltTypes.ClanRequestType.Request);
        // Here P stands for accept, D for deny and C for cancel, joined in that order so the
        // hidden buttons are checked too.
        Assert.Equal("PD", (Shown(invite.ButtonAccept) ? "P" : "") + (Shown(invite.ButtonDeny) ? "D" : "") + (Shown(invite.ButtonCancel) ? "C" : ""));
        Assert.Equal("C", (Shown(own.ButtonAccept) ? "P" : "") + (Shown(own.ButtonDeny) ? "D" : "") + (Shown(own.ButtonCancel) ? "C" : ""));
        Assert.False(Shown(invite.ButtonProfile));
        int answers = web.Count(FakeWebApi.ClanRequestProcessPath);

        Click(invite.ButtonAccept);
        // The question does not open within the click, so it has to be waited for; reading it
        // straight away would fail.
        Drive(() => Shown(Layers.Warning));
        Assert.Equal("Ao Aceitar o convite você fará parte do Clã Lobos <b>. Se fizer parte de outro Clã, será removido. Continuar ?",
            Question().BodyRichText!.Value);
        Answer(ok: false);
        Assert.False(Shown(Layers.Warning));
        Click(invite.ButtonDeny);
        Drive(() => Shown(Layers.Warning));
        Assert.Equal("A Solicitação de Lobos <b> será recusada", Question().BodyRichText!.Value);
        Answer(ok: false);
        Click(own.ButtonCancel);
        Drive(() => Shown(Layers.Warning));
        Assert.Equal("A Solicitação de Corvos será recusada", Question().BodyRichText!.Value);
        Answer(ok: false);
        // Three questions were opened and cancelled, and none of them may have sent an answer.
        Assert.Equal(answers, web.Count(FakeWebApi.ClanRequestProcessPath));

        // Withdrawn: the list reloads from the server with the invitation alone.
        Click(own.ButtonCancel);
        Drive(() => Shown(Layers.Warning));
        Answer(ok: true);
        // Waits for the reload as well as the row count, since the popup rebuilds its list from
        // the server after the answer.
        Drive(() => Rows(popup).Count == 1 && popup.Building is { IsCompleted: true });
        Settle(40);
        Assert.Null(Warning());
        lock (World.Gate) Assert.Equal(4, World.ServiceRequests.Single(q => q.ClanId == corvos.Id).Status);
    }

    /// <summary>
    /// With no invitation left, the popup closes, the header's button goes and the player's clan
    /// becomes the one joined, on the client and on the server.
    /// </summary>
    [Fact]
    public void Accepting_the_last_invitation_hides_the_header_button_and_closes_the_popup()
    {
        As("CAIO");
        var lobos = Clan("Lobos", "LOB");
        AddRequest(lobos, "CAIO", 0);
        var (popup, header) = OpenPopup();
        Assert.True(Shown(header.ClanRequests));
        var row = Rows(popup).Single();
        Click(row.ButtonAccept);
        Drive(() => Shown(Layers.Warning));
        Answer(ok: true);
        Drive(() => !Shown(Layers.SubMenu));
        Settle(40);
        Assert.Null(Warning());
        Assert.False(Shown(header.ClanRequests));
        // The client must have taken over the new clan by itself, without the case loading it.
        Assert.Equal(lobos.Id, GlobalsClan.Clan?.Id);
        lock (World.Gate) Assert.Equal(ServiceRoles.Recruit, lobos.Members[Account("CAIO").AccountId]);
    }

    /// <summary>
    /// The owner already fills a clan limited to one member, so the server refuses and sends its
    /// own message. That text must be the warning left standing, not replaced by a general error;
    /// the row stays and the player remains without a clan.
    /// </summary>
    [Fact]
    public void A_refusal_with_the_servers_message_shows_no_second_warning()
    {
        As("CAIO");
        var lobos = Clan("Lobos", "LOB");
        AddRequest(lobos, "CAIO", 0);
        // This is the server's limit, so the client can't know of it and does send the acceptance.
        lock (World.Gate) World.MaxMembers = 1;
        var (popup, _) = OpenPopup();
        Click(Rows(popup).Single().ButtonAccept);
        Drive(() => Shown(Layers.Warning));
        Answer(ok: true);
        Drive(() => web.Count(FakeWebApi.ClanRequestProcessPath) == 1);
        Settle(40);
        Assert.Equal(FakeWebApi.ClanFullMessage, Warning());
        Assert.Single(Rows(popup));
        Assert.Null(GlobalsClan.Clan);
    }

    /// <summary>
    /// The row is set up directly, with no server request behind it. Its Loading task must still
    /// complete, but without reading a clan profile, leaving the clan null and the icon hidden.
    /// </summary>
    [Fact]
    public void An_empty_clan_id_draws_no_badge_and_asks_for_no_clan()
    {
        As("CAIO");
        LoadStore();
        int reads = web.Count(FakeWebApi.ClanProfilePath);
        PlayerRequestItemList? row = null;
        OnLoop(() =>
        {
            row = ClanTemplates.PlayerRequestRow(Controls.Canvas("Rows").Transform, VantorStyle.Classic, 600);
            row.Setup(new ClanRequestDTO { Id = "r", ClanId = "", Type = ZoltTypes.ClanRequestType.Invite, Status = ZoltTypes.ClanRequestStatus.Pending }, null, true);
        });
        Drive(() => row!.Loading is { IsCompleted: true });
        Settle();
        Assert.Equal(reads, web.Count(FakeWebApi.ClanProfilePath));
        Assert.Null(row!.RequestingClan);
        Assert.False(Shown(row.ClanWidget!.ClanIcon));
        // A question without the clan names none.
        Click(row.ButtonAccept);
        Drive(() => Shown(Layers.Warning));
        Assert.Equal("Ao Aceitar o convite você fará parte do Clã . Se fizer parte de outro Clã, será removido. Continuar ?", Question().BodyRichText!.Value);
    }

    /// <summary>
    /// Opens the popup the way a player does, through the header's own navigation, so the case
    /// covers the link the other cases set by hand: the list's ParentController must be that very
    /// header.
    /// </summary>
    [Fact]
    public void The_header_opens_its_popup_with_the_service_list_as_its_parent()
    {
        As("CAIO");
        AddRequest(Clan("Lobos", "LOB"), "CAIO", 0);
        LoadStore();
        Header? header = null;
        OnLoop(() =>
        {
            var canvas = Controls.Canvas("HeaderTest");
            header = canvas.SceneObject.AddComponent<Header>();
            header.ClanRequests = Controls.Object("ClanRequests", canvas.Transform, new System.Numerics.Vector2(80, 80));
            header.ClanRequests.AddComponent<Image>();
            // The template is picked for the classic map. Under the service the window must carry
            // the service's list and not the action set's controller, which is checked below.
            header.ClanRequestAction = ClanV2Templates.HeaderNavigation(Zolt.MapType.CLASSIC, game.Host.Resources);
        });
        Drive(() => header!.ClanRequests!.GetComponent<Button>() is not null);
        Click(header!.ClanRequests);
        // This navigation opens in the Menu layer, unlike the SubMenu window built by the helper.
        var list = Layers.Menu!.GetComponentInChildren<PopupUserrequestsController>()!;
        Assert.Same(header, list.ParentController);
        Assert.Null(Layers.Menu.GetComponentInChildren<ClanV2HeaderRequestsController>());
        Drive(() => list.Building is { IsCompleted: true });
        Settle();
        Assert.Single(Rows(list));
    }

    /// <summary>
    /// With the action set's resolver in place, the service's controller must take itself off the
    /// window and not ask the server for the player's requests.
    /// </summary>
    [Fact]
    public void The_controller_removes_itself_under_the_action_set()
    {
        var template = PopupTemplate();
        // Set before the window opens, because the controller in the opened copy looks at the
        // resolver when it starts.
        OnLoop(() => ClanBridge.Resolver = new NewClanResolver());
        SceneObject? window = null;
        OnLoop(() => window = Windows.Process(new NavigationDefinition { TargetAction = WindowAction.Open, TargetType = WindowType.SubMenu, TargetWindow = template, UseBlackOut = true }));
        Settle();
        Assert.Null(window!.GetComponent<PopupUserrequestsController>());
        Assert.Equal(0, web.Count(FakeWebApi.ClanUserRequestsPath));
    }
}
