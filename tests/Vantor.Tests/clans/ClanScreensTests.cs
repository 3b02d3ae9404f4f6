/*
 * Exercises the clan profile screen and the dialogs it opens. A test first seeds a clan with
 * Member, which also makes the player current, then calls OpenProfile, and from there clicks
 * buttons or changes the screen's state on the loop. Results are checked on three sides: what is
 * shown, what the fake web API received, and what the clan world holds under its Gate lock.
 * Request counts are taken before an action and compared after it, so earlier traffic does not
 * matter.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans;

/// <summary>The clan screen of the player's own clan, against the fake clan service.</summary>
public sealed class ClanHomeTests(RestWebFixture fixture) : ClanScreenTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Needs the player's clan set beforehand. Pass false for loadStore on a second opening within
    /// one test, when the catalogue and store items are already loaded.
    /// </summary>
    private ClanProfileController OpenProfile(bool loadStore = true)
    {
        if (loadStore) LoadStore();
        var window = Open(ClanTemplates.Profile, WindowType.Panel);
        var screen = window.GetComponent<ClanProfileController>()!;
        // The pattern also fails on null, so this waits for the load to start as well as to end.
        Drive(() => screen.Loading is { IsCompleted: true });
        Settle();
        // Clears any warning or overlay left from loading, so later checks on the warning layer
        // see only what the test caused.
        CloseWindows();
        return screen;
    }

    // A role of 30 or below sees no edit, invite or requests button; a missing membership counts as high.
    public static TheoryData<int, bool> Roles() => new()
    {
        { 10, false }, { 20, false }, { 30, false }, { 40, true }, { 100, true },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void The_edit_and_invite_buttons_follow_the_role(int role, bool edits)
    {
        var clan = Member("CAIO", role);
        // The requests button also depends on a pending request, so one is seeded to leave the
        // role as the only thing that varies.
        lock (World.Gate) World.ServiceRequests.Add(new Fakes.Clans.ServiceRequest(World.NewRequestId(), clan.Id, Account("DUDA").AccountId, 1));
        var s = OpenProfile();
        Assert.Equal(role, (int)s.UserMembership!.Role);
        foreach (var button in new[] { s.EditBadgeButton, s.EditNameButton, s.EditMottoButton, s.EditMotdButton, s.InviteButton, s.ButtonToggleRequests })
            Assert.Equal(edits, Shown(button));
        // Leaving is not tied to the edit roles: the button shows at 10 as well as at 100.
        Assert.True(Shown(s.LeaveClanButton));
        // The invite button opens the member search.
        if (edits)
        {
            Click(s.InviteButton);
            Assert.True(Shown(Layers.Menu));
            Assert.NotNull(Layers.Menu!.GetComponent<ClanMemberSearchController>());
        }
    }

    [Fact]
    public void Without_a_membership_the_buttons_show_and_the_requests_button_only_with_a_pending_request()
    {
        var clan = Member("CAIO", 40);
        var s = OpenProfile();
        // Changes the loaded screen directly and reruns SetPermissions, which works the buttons
        // out again from the membership and the requests.
        OnLoop(() =>
        {
            s.UserMembership = null;
            s.UserClan.Requests = [];
            s.SetPermissions();
        });
        Assert.True(Shown(s.EditNameButton));
        Assert.False(Shown(s.ButtonToggleRequests));
        OnLoop(() =>
        {
            s.UserClan.Requests = [new ClanRequestDTO { ClanId = clan.Id, Status = ZoltTypes.ClanRequestStatus.Pending }];
            s.SetPermissions();
        });
        Assert.True(Shown(s.ButtonToggleRequests));
        // The button is a toggle: the first click swaps the profile details for the requests panel
        // and shows the hide icon, the second closes the panel and brings back the show icon.
        Click(s.ButtonToggleRequests);
        Assert.True(Shown(s.RequestsDetailsPanel));
        Assert.True(Shown(s.HideRequestIcon));
        Assert.False(Shown(s.ProfileDetailsEdtLayer));
        Click(s.ButtonToggleRequests);
        Assert.False(Shown(s.RequestsDetailsPanel));
        Assert.True(Shown(s.ShowRequestIcon));
    }

    [Fact]
    public void The_second_read_brings_the_members_their_counter_and_their_ranking_highest_first()
    {
        var clan = Member("CAIO", 40);
        lock (World.Gate) World.ServiceRequests.Add(new Fakes.Clans.ServiceRequest(World.NewRequestId(), clan.Id, Account("DUDA").AccountId, 1));
        // The lower score goes to the clan's owner and the higher to CAIO, so the expected order
        // comes from the scores and not from who owns the clan.
        web.WeeklyScores[(Account("ANA").AccountId, "classic")] = 50;
        web.WeeklyScores[(Account("CAIO").AccountId, "classic")] = 900;
        int reads = web.Count(FakeWebApi.ClanProfilePath);
        var s = OpenProfile();
        Assert.True(web.Count(FakeWebApi.ClanProfilePath) > reads);
        // Two members: ANA, whom Member makes the owner, and CAIO.
        Assert.Equal("2 / 50", s.MembersCount[0].Value);
        Assert.Equal("1", s.RequestsCount[0].Value);
        // The ranking rows may arrive after the profile load has completed, so they are waited for
        // separately.
        Drive(() => s.RankingContainner!.Transform.ChildCount == 2);
        var rows = Enumerable.Range(0, 2).Select(i => s.RankingContainner!.Transform.GetChild(i).SceneObject.GetComponent<PlayerRankingListItemController>()!).ToList();
        Assert.Equal(["CAIO", "ANA"], rows.Select(r => r.ThisUser.Username));
        // Scores are padded with zeros to seven digits, so 900 reads 0000900.
        Assert.Equal(["0000900", "0000050"], rows.Select(r => r.ScoreText!.Value));
        Click(rows[0].ProfileButton);

        // No pending request any more: the counter reads 0, not the earlier 1.
        lock (World.Gate) World.ServiceRequests.Clear();
        // ShowCounters counts from the screen's own clan data, so that list is emptied too, not
        // just the service's.
        OnLoop(() => s.UserClan.Requests = []);
        OnLoop(() => s.ShowCounters());
        Assert.Equal("0", s.RequestsCount[0].Value);
    }

    [Fact]
    public void Another_clans_screen_ranks_its_own_members_not_the_first_clans()
    {
        Member("CAIO", 40);
        var first = OpenProfile();
        Drive(() => first.RankingContainner!.Transform.ChildCount == 2);
        // The first window is closed and the clan service logged out before the next player's clan
        // is opened.
        OnLoop(() => { Windows.Close(WindowType.Panel, true, true); ClanService.Logout(); });
        Settle();

        Member("DUDA", 40, "Corvos", "COR");
        var second = OpenProfile(loadStore: false);
        Drive(() => second.RankingContainner!.Transform.ChildCount == 2);
        // ANA owns both clans and each has two members, so neither her name nor the row count
        // tells the rankings apart; only DUDA and CAIO do.
        var names = Enumerable.Range(0, 2).Select(i => second.RankingContainner!.Transform.GetChild(i).SceneObject.GetComponent<PlayerRankingListItemController>()!.ThisUser.Username);
        Assert.Contains("DUDA", names);
        Assert.DoesNotContain("CAIO", names);
    }

    [Fact]
    public void A_rename_alone_is_sent_and_an_empty_motto_is_not()
    {
        var clan = Member("CAIO", 100);
        var s = OpenProfile();
        Click(s.EditNameButton);
        var dialog = Assert.IsType<ClanEditName>(s.OpenDialog);
        // The dialog must be ready before its text field is read or changed.
        Drive(() => dialog.Ready is { IsCompleted: true });
        Assert.Equal("Lobos", dialog.PrimaryTextField!.Text);
        OnLoop(() => dialog.PrimaryTextField.Text = "Lobos Cinzentos");
        int updates = web.Count(FakeWebApi.ClanUpdatePath);
        Click(dialog.ConfimrButton);
        Drive(() => web.Count(FakeWebApi.ClanUpdatePath) == updates + 1);
        Settle();
        Assert.Equal("Lobos Cinzentos", (string?)LastBody(FakeWebApi.ClanUpdatePath)!["Name"]);
        // The update carries the motto along with the name, so a rename has to send the current
        // motto, here the seeded "Unidos".
        Assert.Equal("Unidos", (string?)LastBody(FakeWebApi.ClanUpdatePath)!["Motto"]);
        lock (World.Gate) Assert.Equal("Lobos Cinzentos", clan.Name);
        Assert.Equal("Lobos Cinzentos", s.Name!.Value);
        // Gives the dialog's close animation time to finish before the layer is checked.
        Settle(40);
        Assert.False(Shown(Layers.SubMenu));

        Click(s.EditMottoButton);
        var motto = Assert.IsType<ClanEditMotto>(s.OpenDialog);
        OnLoop(() => motto.PrimaryTextField!.Text = "");
        Click(motto.ConfimrButton);
        // There is no request to wait for here, so a fixed number of frames is run. The check
        // below holds both when nothing was sent, as the last body is still the rename's, and when
        // the profile went again with its old motto.
        Settle(20);
        // The rename's flag still stands, so the profile may go again, but never with the empty motto.
        Assert.Equal("Unidos", (string?)LastBody(FakeWebApi.ClanUpdatePath)!["Motto"]);
        Assert.False(s.MottoUpdated);
    }

    [Fact]
    public void The_active_badge_chosen_again_sends_nothing_but_navigates()
    {
        Member("CAIO", 100);
        var s = OpenProfile();
        Click(s.EditBadgeButton);
        var dialog = Assert.IsType<ClanEditBadge>(s.OpenDialog);
        Drive(() => dialog.Listing is { IsCompleted: true });
        Settle();
        // The dialog starts with the badge that the profile shows, down to the same texture
        // object.
        Assert.Same(s.BadgeComponent!.BadgeSymbol!.Texture, dialog.BadgeController!.BadgeSymbol!.Texture);
        var cells = Enumerable.Range(0, dialog.ListContainer!.Transform.ChildCount).Select(i => dialog.ListContainer.Transform.GetChild(i).SceneObject).ToList();
        // Member made the first badge the clan's active content, so its cell is the one already in
        // use.
        var active = cells.First(c => c.GetComponent<ClanBadgeItemList>()!.storeItemDTO!.ContentId == FakeWebApi.Badges[0].Id);
        Click(active);
        // Counted after the cell is clicked, so only the confirm is measured. Both paths are
        // summed because neither a purchase nor an activation may go out.
        int sent = web.Count(FakeWebApi.SetActivePath) + web.Count(FakeWebApi.PurchasePath);
        Click(dialog.ConfimrButton);
        Settle(20);
        Assert.Equal(sent, web.Count(FakeWebApi.SetActivePath) + web.Count(FakeWebApi.PurchasePath));
        Settle(40);
        Assert.False(Shown(Layers.SubMenu));
    }

    [Fact]
    public void A_leave_cancelled_asks_again_then_closes_and_sends_nothing_and_a_confirmed_one_leaves()
    {
        var clan = Member("CAIO", 20);
        var s = OpenProfile();
        int leaves = web.Count(FakeWebApi.ClanLeavePath);
        Click(s.LeaveClanButton);
        var question = Layers.Warning!.GetComponent<PopupConfirmationWarningController>()!;
        // The question names the clan about to be left.
        Assert.Contains("Lobos", question.BodyRichText!.Value);
        Click(question.ButtonCancel);
        Settle(40);
        Assert.False(Shown(Layers.Warning));
        // Cancelling must leave the count at its starting value, which the confirmed leave below
        // then raises by exactly one.
        Assert.Equal(leaves, web.Count(FakeWebApi.ClanLeavePath));

        Click(s.LeaveClanButton);
        Click(Layers.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonOk);
        Drive(() => web.Count(FakeWebApi.ClanLeavePath) == leaves + 1);
        Settle(40);
        // The leave must show on both sides: the service drops the member, and the client no
        // longer holds a current clan.
        lock (World.Gate) Assert.DoesNotContain(Account("CAIO").AccountId, clan.Members.Keys);
        Assert.Null(GlobalsClan.Clan);
    }
}
