/*
 * Drives the clan screen's member lists and the member popup against a fake clan server, checking
 * who is listed, which rank actions are offered and what a promotion, demotion or dismissal leaves
 * behind. The abstract base opens screens by clicking through them and reads back rows, questions
 * and warnings; the sealed class holds the cases. A typical case seeds the server's clan, opens
 * the members tab, clicks a button, waits for the request count or the rows to change, then
 * compares the warning, the lists and the server's record. The client works from its own copy in
 * ClanService.UserClan, so seeding comes before opening unless a case wants the two to disagree.
 */
using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans;

/// <summary>The helpers the member and request screens' tests share.</summary>
public abstract class ClanMemberTest(RestWebFixture fixture) : ClanScreenTest(fixture)
{
    /// <summary>
    /// Waits for the screen's Loading task before settling, so callers get a filled screen.
    /// CloseWindows then clears what lies over it; the returned screen stays open, and callers go
    /// on clicking it.
    /// </summary>
    protected ClanProfileController OpenProfile()
    {
        LoadStore();
        var window = Open(ClanTemplates.Profile, WindowType.Panel);
        var screen = window.GetComponent<ClanProfileController>()!;
        Drive(() => screen.Loading is { IsCompleted: true });
        Settle();
        CloseWindows();
        return screen;
    }

    /// <summary>The clan screen on its members tab, built.</summary>
    protected ClanMembersController OpenMembers()
    {
        var home = OpenProfile();
        var tabs = home.GetComponent<ClanHomeTabs>()!;
        Click(tabs.MembersButton);
        var members = tabs.MembersPanel!.GetComponent<ClanMembersController>()!;
        // The panel fills its lists in a task of its own, so rows read before Building completes
        // could be missing.
        Drive(() => members.Building is { IsCompleted: true });
        Settle();
        Assert.False(Shown(home.ProfileDetailsPanel));
        return members;
    }

    /// <summary>
    /// Inactive children are skipped, so hidden rows don't count. The result keeps the child order,
    /// which is what lets a case check a member's place within its group.
    /// </summary>
    protected static List<ClanMemberItemList> Rows(SceneObject? container) =>
        Enumerable.Range(0, container!.Transform.ChildCount).Select(i => container.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<ClanMemberItemList>()!).ToList();

    /// <summary>
    /// Needs rows that were already set up with a member, since a row without one would throw here.
    /// </summary>
    protected static List<string?> Names(SceneObject? container) => Rows(container).Select(r => r.Member!.User!.Username).ToList();

    /// <summary>
    /// Fails with a readable message when no question is open, instead of a null reference on the
    /// next line.
    /// </summary>
    protected PopupConfirmationWarningController Question()
    {
        Assert.True(Shown(Layers.Warning), "no question open");
        return Layers.Warning!.GetComponent<PopupConfirmationWarningController>()!;
    }

    /// <summary>
    /// The longer settling gives the closing question, and whatever the answer sets off, time to
    /// finish before the caller looks at the layers.
    /// </summary>
    protected void Answer(bool ok)
    {
        var q = Question();
        Click(ok ? q.ButtonOk : q.ButtonCancel);
        Settle(40);
    }

    /// <summary>
    /// Assigns by account id, so a second call for the same nickname replaces the role instead of
    /// adding a member. It changes the server's clan alone; a client that has already loaded the
    /// clan keeps the old role.
    /// </summary>
    protected void AddMember(ServiceClan clan, string nickname, int role)
    {
        lock (World.Gate) clan.Members[Account(nickname).AccountId] = role;
    }

    /// <summary>
    /// Type 0 is a clan's invitation and type 1 a player's request to join. The object returned is
    /// the one put in the server's list, so a case can read its Status after the client has acted.
    /// </summary>
    protected ServiceRequest AddRequest(ServiceClan clan, string nickname, int type)
    {
        var q = new ServiceRequest(World.NewRequestId(), clan.Id, Account(nickname).AccountId, type);
        lock (World.Gate) World.ServiceRequests.Add(q);
        return q;
    }

    /// <summary>
    /// Builds a client-side member without the server. The two user ids differ by 1000, so code
    /// that mixes them up gets a wrong number rather than a lucky match.
    /// </summary>
    protected static ClanMemberDTO Dto(int id, string name, int role) =>
        new() { ClanId = "c", Role = (ZoltTypes.ClanRoles)role, User = new BasicUserDTO { UserId = id, UserVantorId = id + 1000, Username = name } };
}

/// <summary>The member lists, their rows' and the member popup's rank actions.</summary>
public sealed class ClanMemberList(RestWebFixture fixture) : ClanMemberTest(fixture), IClassFixture<RestWebFixture>
{
    // My role (CAIO), the others' roles (ANA the owner is added by the seed); every counter counts all of them.
    public static TheoryData<int, int[], int, int, int> Counting() => new()
    {
        { 10, [20], 3, 1, 1 },
        { 10, [20, 0], 4, 1, 1 },
    };

    /// <summary>
    /// Second case traced: CAIO 10, BETO 20, DUDA 0 and the owner ANA make four for the counters,
    /// yet the lists hold one recruit, one soldier and one commander. DUDA's role 0 belongs to no
    /// list, so the counters exceed the rows by one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counting))]
    public void The_counters_count_every_member_and_the_lists_hold_roles_10_20_and_above(int mine, int[] others, int count, int recruits, int soldiers)
    {
        var clan = Member("CAIO", mine);
        string[] names = ["BETO", "DUDA"];
        for (int i = 0; i < others.Length; i++) AddMember(clan, names[i], others[i]);
        var m = OpenMembers();
        // The screen has several counters, and all of them must show the same total.
        Assert.All(m.Counters, t => Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Value));
        Assert.Equal(recruits, Rows(m.RecruitsContainner).Count);
        Assert.Equal(soldiers, Rows(m.MembersContainner).Count);
        Assert.Equal(["ANA"], Names(m.CommandersContainner));
        var listed = Names(m.RecruitsContainner).Concat(Names(m.MembersContainner)).Concat(Names(m.CommandersContainner));
        if (others.Contains(0)) Assert.DoesNotContain("DUDA", listed);
    }

    // Viewer's role, member's role: promote, demote, dismiss shown in the row; then in the popup.
    public static TheoryData<int, int, string, string> Buttons() => new()
    {
        { 20, 10, "", "" },
        { 20, 20, "", "" },
        { 30, 10, "PB", "PB" },
        { 30, 20, "PDB", "PDB" },
        { 30, 30, "", "" },
        { 30, 40, "", "" },
        { 100, 10, "PB", "PB" },
        { 100, 20, "PDB", "PDB" },
        { 100, 30, "D", "PDB" },
        { 100, 40, "D", "PDB" },
        { 100, 100, "", "" },
    };

    /// <summary>
    /// The letters come out in the fixed order P, D, B, so one string comparison checks both the
    /// buttons shown and the ones hidden.
    /// </summary>
    private static string Letters(SceneObject? p, SceneObject? d, SceneObject? b) => (Shown(p) ? "P" : "") + (Shown(d) ? "D" : "") + (Shown(b) ? "B" : "");

    /// <summary>
    /// Row and popup differ where a role 100 viewer looks at a 30 or 40: the row offers demotion
    /// alone ("D") while the popup offers all three ("PDB"). A role 20 viewer gets nothing, even
    /// over a 10, and equal ranks get nothing either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_row_and_the_popup_offer_the_actions_of_the_viewers_rank(int mine, int theirs, string row, string popup)
    {
        As("CAIO");
        var me = Dto(Globals.playerId, "CAIO", mine);
        var member = Dto(Globals.playerId + 500, "ZECA", theirs);
        // With both at 100 the viewer looks at his own record, so the member becomes the very same
        // object as the viewer's.
        if (theirs == mine && mine == 100) member = me;
        // The clan is put straight into the client's state; the buttons are worked out from this
        // list and no server clan is needed.
        OnLoop(() => ClanService.UserClan = new ClanDTO { Clan = new BaseClanDTO { Id = "c", Name = "Lobos" }, Members = [me, member] });
        ClanMemberItemList? r = null;
        OnLoop(() =>
        {
            var canvas = Controls.Canvas("Rows");
            r = ClanTemplates.MemberRow(canvas.Transform, VantorStyle.Classic, 334);
            r.Setup(member, null);
        });
        Settle();
        Assert.Equal(row, Letters(r!.ButtonPromote, r.ButtonDemote, r.ButtonBan));
        Assert.True(Shown(r.ButtonProfile) && r.ButtonProfile!.GetComponent<Button>() is not null);
        Assert.False(r.isDebug);

        // The popup is opened for the same member, so a difference between the two strings comes
        // from the controllers and not from the data.
        var window = Open(ClanTemplates.MemberAdmin, WindowType.SubMenu);
        var admin = window.GetComponent<ClanMemberRoleAdminController>()!;
        OnLoop(() => admin.Setup(member, null));
        Settle();
        Assert.Equal(popup, Letters(admin.ButtonPromote, admin.ButtonDemote, admin.ButtonBan));
        Assert.False(Shown(admin.InviteAsFriend));
        Assert.True(Shown(admin.Profile));
        Assert.Null(Warning());
    }

    /// <summary>
    /// The viewer's id is missing from the clan's member list, so no rank can be found for him. Row
    /// and popup must each raise the permission error and hide even the profile button, which
    /// ordinary viewers do get.
    /// </summary>
    [Fact]
    public void A_player_not_among_the_members_sees_104_and_no_button_in_row_or_popup()
    {
        As("CAIO");
        var member = Dto(Globals.playerId + 500, "ZECA", 10);
        OnLoop(() => ClanService.UserClan = new ClanDTO { Clan = new BaseClanDTO { Id = "c" }, Members = [Dto(Globals.playerId + 600, "ANA", 100), member] });
        ClanMemberItemList? r = null;
        OnLoop(() =>
        {
            r = ClanTemplates.MemberRow(Controls.Canvas("Rows").Transform, VantorStyle.Classic, 334);
            r.Setup(member, null);
        });
        Settle();
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.Permission), Warning());
        Assert.All(new[] { r!.ButtonPromote, r.ButtonDemote, r.ButtonBan, r.ButtonProfile }, b => Assert.False(Shown(b)));
        // Clears the row's warning; otherwise the check below could pass on the old text without
        // the popup having raised anything.
        CloseWindows();

        var admin = Open(ClanTemplates.MemberAdmin, WindowType.SubMenu).GetComponent<ClanMemberRoleAdminController>()!;
        OnLoop(() => admin.Setup(member, null));
        Settle();
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.Permission), Warning());
        Assert.All(new[] { admin.ButtonPromote, admin.ButtonDemote, admin.ButtonBan, admin.Profile, admin.InviteAsFriend }, b => Assert.False(Shown(b)));
    }

    /// <summary>
    /// Looks through the templates that can be loaded and checks that isDebug is off on their
    /// member rows, inactive ones included.
    /// </summary>
    [Fact]
    public void No_product_template_sets_the_relaxed_row_rules()
    {
        var resources = game.Host.Resources;
        // Collects the constant strings of ClanTemplates by reflection and tries each bare and
        // with the two style suffixes, keeping those that exist as templates. A new constant is
        // therefore covered without touching this test.
        var names = typeof(ClanTemplates).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .SelectMany(n => new[] { n, n + "Classic", n + "Roma" }).Where(resources.HasTemplate).ToList();
        // Proves that the suffixed names are really found, since a scan that matched nothing would
        // let the loop below pass unchecked.
        Assert.Contains(ClanTemplates.Profile + "Roma", names);
        int rows = 0;
        OnLoop(() =>
        {
            foreach (var name in names)
                foreach (var row in resources.Load<SceneObject>(name)!.GetComponentsInChildren<ClanMemberItemList>(includeInactive: true))
                {
                    Assert.False(row.isDebug, name);
                    rows++;
                }
        });
        // A lower bound on the rows visited, so the test can't succeed by finding no rows at all.
        Assert.True(rows >= 6, "the member rows of both styles' clan screens");
    }

    /// <summary>
    /// One clan goes through the whole sequence, and each step relies on the one before: DUDA's
    /// promotion makes two soldiers, BETO's demotion leaves her as the single one, and that is the
    /// row later dismissed.
    /// </summary>
    [Fact]
    public void Promote_and_demote_act_at_once_dismiss_asks_and_ends_in_212_and_a_promoted_member_is_last_of_its_group()
    {
        var clan = Member("CAIO", 30);
        AddMember(clan, "BETO", 20);
        AddMember(clan, "DUDA", 10);
        var m = OpenMembers();
        Assert.Equal(["BETO"], Names(m.MembersContainner));
        int sent = web.Count(FakeWebApi.ClanManagePath);

        Click(Rows(m.RecruitsContainner).Single().ButtonPromote);
        // The request count shows that the click sent the action with no question in between; the
        // rows are waited for separately because they change after the reply.
        Drive(() => web.Count(FakeWebApi.ClanManagePath) == sent + 1);
        Drive(() => Names(m.MembersContainner).Count == 2);
        Settle();
        Assert.Null(Warning());
        Assert.Equal(["BETO", "DUDA"], Names(m.MembersContainner));
        Assert.Empty(Rows(m.RecruitsContainner));
        lock (World.Gate) Assert.Equal(ServiceRoles.Soldier, clan.Members[Account("DUDA").AccountId]);
        // The body must name the acting player as manager, not the member being promoted.
        Assert.Equal(Account("CAIO").AccountId, (int?)LastBody(FakeWebApi.ClanManagePath)!["ManagerMember"]!["User"]!["UserId"]);
        int details = web.Count(FakeWebApi.UserDetailsPath);
        // DUDA is the last row after her promotion, so this also checks that the rebuilt row is
        // bound to the right member.
        Click(Rows(m.MembersContainner).Last().ButtonProfile);
        Drive(() => web.Count(FakeWebApi.UserDetailsPath) == details + 1);
        // The profile is asked for by IdVantor, whereas the clan's member table is keyed by
        // AccountId.
        Assert.Equal(Account("DUDA").IdVantor, (int?)LastBody(FakeWebApi.UserDetailsPath)!["id"]);
        Settle(40);
        // The profile popup has to go before the member rows are clicked again.
        PanelsService.Instance!.Close(WindowType.Popup, true, true);
        Settle(20);

        Click(Rows(m.MembersContainner).First().ButtonDemote);
        Drive(() => Names(m.RecruitsContainner).Count == 1);
        Settle();
        Assert.Null(Warning());
        Assert.Equal(["BETO"], Names(m.RecruitsContainner));

        // Dismiss: asked, cancelled (nothing sent, no warning left), then confirmed.
        sent = web.Count(FakeWebApi.ClanManagePath);
        Click(Rows(m.MembersContainner).Single().ButtonBan);
        Assert.Contains("DUDA", Question().BodyRichText!.Value);
        // The question alone must send nothing; the count is compared again after the cancel.
        Assert.Equal(sent, web.Count(FakeWebApi.ClanManagePath));
        Answer(ok: false);
        Assert.False(Shown(Layers.Warning));
        Assert.Equal(sent, web.Count(FakeWebApi.ClanManagePath));
        Click(Rows(m.MembersContainner).Single().ButtonBan);
        Answer(ok: true);
        Drive(() => Names(m.MembersContainner).Count == 0);
        Settle();
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberDismiss), Warning());
        lock (World.Gate) Assert.DoesNotContain(Account("DUDA").AccountId, clan.Members.Keys);
    }

    [Fact]
    public void The_popup_dismisses_after_a_question_opens_the_profile_and_the_profile_tab_comes_back()
    {
        var clan = Member("CAIO", 100);
        AddMember(clan, "DUDA", 20);
        var m = OpenMembers();
        var duda = ClanService.UserClan!.Members!.First(x => x.User!.Username == "DUDA");
        var admin = Open(ClanTemplates.MemberAdmin, WindowType.SubMenu).GetComponent<ClanMemberRoleAdminController>()!;
        int rebuilt = 0;
        // Stands in for the screen's own callback: it counts the calls and rebuilds the member
        // lists, which is why the dismissed row disappears below.
        OnLoop(() => admin.Setup(duda, () => { rebuilt++; return m.Setup(); }));
        Settle();
        int details = web.Count(FakeWebApi.UserDetailsPath);
        Click(admin.Profile);
        Drive(() => web.Count(FakeWebApi.UserDetailsPath) == details + 1);
        Settle(40);
        PanelsService.Instance!.Close(WindowType.Popup, true, true);
        Settle(20);
        Click(admin.ButtonBan);
        Assert.Contains("DUDA", Question().BodyRichText!.Value);
        Answer(ok: true);
        // Waits for both effects of the success, the popup closing and the callback's rebuild of
        // the lists.
        Drive(() => !Shown(Layers.SubMenu) && Rows(m.MembersContainner).Count == 0);
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberDismiss), Warning());
        Assert.Equal(1, rebuilt);
        CloseWindows();

        // The tabs and the profile controller sit on the parent object of the members panel.
        var tabs = m.SceneObject.Transform.Parent!.SceneObject.GetComponent<ClanHomeTabs>()!;
        Click(tabs.ProfileButton);
        Assert.False(Shown(m.SceneObject));
        Assert.True(Shown(m.SceneObject.Transform.Parent!.SceneObject.GetComponent<ClanProfileController>()!.ProfileDetailsPanel));
    }

    [Fact]
    public void A_refused_promotion_shows_210_and_leaves_the_rows_as_they_were()
    {
        var clan = Member("CAIO", 30);
        AddMember(clan, "DUDA", 10);
        // The screen must load before the server's role is raised, so that the row still shows
        // DUDA as a recruit with a promote button.
        var m = OpenMembers();
        // The server already has her at the viewer's rank: the promotion is refused.
        AddMember(clan, "DUDA", 30);
        var row = Rows(m.RecruitsContainner).Single();
        int sent = web.Count(FakeWebApi.ClanManagePath);
        Click(row.ButtonPromote);
        Drive(() => web.Count(FakeWebApi.ClanManagePath) == sent + 1);
        Settle(40);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanMemberPromote), Warning());
        // Comparing the instance, not the name, shows that the list was not rebuilt after the
        // refusal.
        Assert.Same(row, Rows(m.RecruitsContainner).Single());
    }

    /// <summary>
    /// On success the popup closes and runs its callback; on failure it closes too, but the
    /// callback is left out. The counter stays at 1 across both halves to show the difference.
    /// </summary>
    [Fact]
    public void The_popup_navigates_on_success_and_on_failure()
    {
        var clan = Member("CAIO", 100);
        AddMember(clan, "DUDA", 20);
        LoadStore();
        Assert.NotNull(Await(() => ClanService.GetClan(true, false)));
        var duda = ClanService.UserClan!.Members!.First(x => x.User!.Username == "DUDA");
        int calls = 0;
        var admin = Open(ClanTemplates.MemberAdmin, WindowType.SubMenu).GetComponent<ClanMemberRoleAdminController>()!;
        OnLoop(() => admin.Setup(duda, () => { calls++; return Task.CompletedTask; }));
        Settle();
        Click(admin.ButtonPromote);
        // In the popup a promotion asks first, unlike the row's button, which acts at once.
        Assert.Contains("DUDA", Question().BodyRichText!.Value);
        Answer(ok: true);
        Drive(() => !Shown(Layers.SubMenu));
        Settle(40);
        Assert.Equal(SuccessText(ZoltTypes.SuccessCode.ClanMemberPromote), Warning());
        Assert.Equal(1, calls);
        lock (World.Gate) Assert.Equal(ServiceRoles.SquadCommander, clan.Members[Account("DUDA").AccountId]);
        CloseWindows();

        // Dismissed elsewhere meanwhile: the demotion fails, 211 and the error navigation.
        lock (World.Gate) clan.Members.Remove(Account("DUDA").AccountId);
        var again = Open(ClanTemplates.MemberAdmin, WindowType.SubMenu).GetComponent<ClanMemberRoleAdminController>()!;
        // The client's copy still lists DUDA although the server has dropped her, which is what
        // makes the demotion fail there.
        var stale = ClanService.UserClan!.Members!.First(x => x.User!.Username == "DUDA");
        OnLoop(() => again.Setup(stale, () => { calls++; return Task.CompletedTask; }));
        Settle();
        Click(again.ButtonDemote);
        Answer(ok: true);
        Drive(() => !Shown(Layers.SubMenu));
        Settle(40);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanMemberDemote), Warning());
        Assert.Equal(1, calls);
    }
}
