/*
 * Drives the action-set clan home window against a fake web API and checks what the player sees,
 * what is sent and what the fake then holds. A test first seeds a clan and picks the player with
 * Aguias, then opens the window, because the window draws from the static GlobalsClan state that
 * Aguias fills. Clicks and answers go through the base class, which steps the loop, and the
 * helpers here turn the scene's rows back into short strings to compare. GlobalsClan, the fake's
 * World, the web request log and the popups list are shared by the steps of a test, so waits and
 * counts depend on their order.
 */
using Engine;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans.actionset;

/// <summary>The action-set clan home: its member sections and row buttons, the row actions, the counts, the chat button and leaving.</summary>
public sealed class ClanV2HomeTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Aguias leaves the held clan without members, so the rows come from a load made while
    /// opening; the twenty extra steps let that reply be handled before a test reads them.
    /// </summary>
    private SceneObject OpenHome()
    {
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Settle(20);
        return home;
    }

    private static ClansHomeMembers List(SceneObject home) => home.GetComponentInChildren<ClansHomeMembers>()!;

    // The rows after a section's template, up to the next caption, by name.
    private static List<string> Section(ClanMemberSlotV2 template)
    {
        // Captions, templates and rows are siblings under one parent, so a section is recognised
        // by position alone: it starts right after its template and ends at the first sibling
        // without a ClanMemberSlotV2.
        var parent = template.Transform.Parent!;
        var names = new List<string>();
        for (int i = template.Transform.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
        {
            var o = parent.GetChild(i).SceneObject;
            if (o.GetComponent<ClanMemberSlotV2>() is not { } slot) break;
            // An inactive slot is skipped without ending the section, so rows behind it still
            // count.
            if (o.ActiveSelf) names.Add(slot.playerWidget!.PlayerName!.Value);
        }
        return names;
    }

    // "high | members | recruits", each section's names in row order.
    private static string Sections(ClansHomeMembers list) =>
        string.Join(" | ", new[] { list.slotHighRanking!, list.slotMembers!, list.slotRecruits! }.Select(s => string.Join(",", Section(s))));

    /// <summary>
    /// Single makes this a check as well: it throws when a name has no row or has two, so a row
    /// drawn twice cannot pass unnoticed. Fetch the row anew after a move instead of keeping the
    /// old one.
    /// </summary>
    private static ClanMemberSlotV2 Row(ClansHomeMembers list, string name) =>
        list.memberToCell.Single(p => p.Key.GetName() == name).Value.GetComponent<ClanMemberSlotV2>()!;

    [Fact]
    public void Members_are_drawn_in_three_sections_by_role_and_none_or_unknown_roles_get_no_row()
    {
        // The held member list is filled by hand before opening, out of rank order and with two
        // roles that belong to no section, so both sorting by section and skipping can be seen.
        Aguias("ANA");
        GlobalsClan.ClanV2!.Members =
        [
            MemberOf("EDU", ClanV2RolesType.Recruta),
            MemberOf("ANA", ClanV2RolesType.Lider),
            MemberOf("DUDA", ClanV2RolesType.Membro),
            new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 77, Username = "NADA" }, Role = new ClanV2Roles { Type = ClanV2RolesType.None, authority = 9 } },
            new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 78, Username = "OUTRO" }, Role = new ClanV2Roles { Type = (ClanV2RolesType)9, authority = 9 } },
            MemberOf("CAIO", ClanV2RolesType.AltoEscalao),
            MemberOf("BETO", ClanV2RolesType.ViceLeader),
        ];
        var list = List(OpenHome());
        // Inside a section the list order stays: CAIO comes before BETO although a vice leader
        // ranks higher, because CAIO is earlier in Members. EDU is first in Members and still
        // lands in the last section.
        Assert.Equal("ANA,CAIO,BETO | DUDA | EDU", Sections(list));
        // Seven members went in; the None role and the undefined value 9 get no entry in the map
        // either, which leaves five.
        Assert.Equal(5, list.memberToCell.Count);
        // A member list that is already held is drawn as it is, without asking the server.
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2MembersPath));
    }

    /// <summary>
    /// Read a value by position: for viewer BETO, "- D DPK DPK PK" means nothing on ANA, demote
    /// without kick on his own row, all three on CAIO and DUDA, and no demote on EDU, who is
    /// already at the lowest rank. For ANA, the row of BETO lacks P because nobody is promoted to
    /// leader.
    /// </summary>
    public static TheoryData<string, string> Managers => new()
    {
        // viewer, buttons shown on the rows ANA, BETO, CAIO, DUDA, EDU (D demote, P promote, K kick, - none)
        { "ANA", "- DK DPK DPK PK" },
        { "BETO", "- D DPK DPK PK" },
        { "DUDA", "- - - - -" },
        { "EDU", "- - - - -" },
    };

    [Theory]
    [MemberData(nameof(Managers))]
    public void Only_a_leader_or_vice_leader_sees_the_management_buttons_and_kick_only_below_their_rank(string viewer, string expected)
    {
        // ANA leads the clan in Aguias whoever the viewer is, so she is not among the others; the
        // viewer's own rank comes from this same list.
        Aguias(viewer, ("BETO", ClanWorld.ViceLeader), ("CAIO", ClanWorld.AltoEscalao), ("DUDA", ClanWorld.Membro), ("EDU", ClanWorld.Recruta));
        var list = List(OpenHome());
        // The buttons depend on who the local member is, so this is settled first; otherwise a
        // wrong viewer would look like a wrong button rule.
        Assert.Equal(viewer, GlobalsClan.LocalMember!.GetName());
        string Buttons(string name)
        {
            var row = Row(list, name);
            // The letters are joined in the fixed order D, P, K, which the expected strings must
            // follow.
            string s = (row.demoteBtnWrapper!.ActiveSelf ? "D" : "") + (row.promoteBtnWrapper!.ActiveSelf ? "P" : "") + (row.kickBtnWrapper!.ActiveSelf ? "K" : "");
            return s.Length == 0 ? "-" : s;
        }
        Assert.Equal(expected, string.Join(" ", new[] { "ANA", "BETO", "CAIO", "DUDA", "EDU" }.Select(Buttons)));
    }

    [Fact]
    public void Promotion_and_demotion_move_the_row_to_the_end_of_its_new_section_and_a_refusal_leaves_it()
    {
        var clan = Aguias("ANA", ("BETO", ClanWorld.ViceLeader), ("CAIO", ClanWorld.AltoEscalao), ("DUDA", ClanWorld.Membro), ("EDU", ClanWorld.Recruta));
        var list = List(OpenHome());
        Assert.Equal("ANA,BETO,CAIO | DUDA | EDU", Sections(list));

        // Promotion and demotion act at once, with no question to answer. EDU goes up one step
        // from recruit to member and is placed after DUDA, leaving the recruits empty.
        Click(Row(list, "EDU").promoteBtn);
        Assert.Equal("ANA,BETO,CAIO | DUDA,EDU | ", Sections(list));
        // CAIO drops from the high ranks to member and is put after EDU, who arrived earlier: a
        // moved row goes last in its new section.
        Click(Row(list, "CAIO").demoteBtn);
        Assert.Equal("ANA,BETO | DUDA,EDU,CAIO | ", Sections(list));
        // The fake must hold the new roles too, not just the screen. Members is read under
        // World.Gate, the same lock Aguias takes to write it.
        lock (World.Gate) Assert.Equal((ClanWorld.Membro, ClanWorld.Membro), (clan.Members[Account("EDU").AccountId], clan.Members[Account("CAIO").AccountId]));
        Assert.Equal(ClanV2RolesType.Membro, list.memberToCell.Keys.Single(m => m.GetName() == "CAIO").Role!.Type);
        Assert.Empty(popups);

        // The scripted reply "-12" stands in for the fake's normal handling, so the demotion is
        // refused: the code appears in brackets after the prefix, and both the row and the held
        // role stay.
        Reply("POST", FakeWebApi.ClanV2DemotePath, "-12");
        Click(Row(list, "BETO").demoteBtn);
        Assert.Equal("ANA,BETO | DUDA,EDU,CAIO | ", Sections(list));
        Assert.Equal([ClanActions.DemotePrefix + "[-12]"], popups);
        Assert.Equal(ClanV2RolesType.ViceLeader, list.memberToCell.Keys.Single(m => m.GetName() == "BETO").Role!.Type);
    }

    [Fact]
    public void An_accepted_move_without_the_neighbouring_role_reads_the_member_list_again()
    {
        Aguias("ANA", ("EDU", ClanWorld.Recruta));
        var list = List(OpenHome());
        // The role list lost the member role: the server's list tells the new role.
        GlobalsClan.Roles = Roles().Where(r => r.Type != ClanV2RolesType.Membro).ToList();
        // Opening the home has already loaded the members once, so the count is taken here and the
        // later wait looks for exactly one more.
        int loads = web.Count(FakeWebApi.ClanV2MembersPath);
        Click(Row(list, "EDU").promoteBtn);
        Assert.Empty(popups);
        // The request is counted before its reply has necessarily been handled, hence the further
        // steps before the list is read.
        Drive(() => web.Count(FakeWebApi.ClanV2MembersPath) == loads + 1);
        Settle(20);
        var edu = GlobalsClan.ClanV2!.Members.Single(m => m.GetName() == "EDU");
        // The new role arrives with the member list itself, so EDU is drawn as a member although
        // the held role list still lacks that role.
        Assert.Equal(ClanV2RolesType.Membro, edu.Role!.Type);
        Assert.Equal("ANA | EDU | ", Sections(list));
    }

    [Fact]
    public void Markup_in_a_member_and_the_clan_name_shows_as_written_in_the_kick_and_leave_questions()
    {
        const string member = "<size=250>DUDA</size>", clanName = "<color=#ff0000>Águias";
        var clan = Aguias("ANA", (member, ClanWorld.Membro));
        // Aguias has already copied the name into the held clan, so it is changed in both places,
        // and before the window opens and draws it.
        clan.Name = clanName;
        GlobalsClan.ClanV2!.Name = clanName;
        var home = OpenHome();
        // The row is checked before the click and the question after it, since the name is drawn
        // separately in the two places.
        lobby.Friends.FriendsFloodTests.ShownAsWritten(member);
        Click(Row(List(home), member).kickBtn);
        Assert.Contains(member, Question()!.BodyRichText!.Value, StringComparison.Ordinal);
        lobby.Friends.FriendsFloodTests.ShownAsWritten(member);
        Answer(false);

        Click(home.GetComponent<ClanV2Profile>()!.leaveClanBtn);
        Assert.Contains(clanName, Question()!.BodyRichText!.Value, StringComparison.Ordinal);
        lobby.Friends.FriendsFloodTests.ShownAsWritten(clanName);
        Answer(false);
        // Both questions were answered with no, so neither a kick nor a leave may have been sent.
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2RemovePath) + web.Count(FakeWebApi.ClanV2LeavePath));
    }

    [Fact]
    public void The_kick_question_names_the_member_cancel_sends_nothing_and_ok_removes_the_row()
    {
        var clan = Aguias("ANA", ("DUDA", ClanWorld.Membro), ("EDU", ClanWorld.Recruta));
        var home = OpenHome();
        var list = List(home);
        var profile = home.GetComponent<ClanV2Profile>()!;
        // ANA, DUDA and EDU make three, padded to two digits, out of fifty places.
        Assert.Equal("03/50", profile.memberTxt!.Value);
        Click(Row(list, "DUDA").kickBtn);
        Assert.Equal("Kick", Question()!.TitleRichText!.Value);
        Assert.Equal("Are you sure you want to kick DUDA?", Question()!.BodyRichText!.Value);
        Answer(false);
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2RemovePath));

        Click(Row(list, "DUDA").kickBtn);
        Answer(true);
        // Waiting for exactly one request works because the cancelled question sent none.
        Drive(() => web.Count(FakeWebApi.ClanV2RemovePath) == 1);
        Settle(20);
        // The body is the bare account id as text, not a JSON object.
        Assert.Equal(Account("DUDA").AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), web.Requests.Last(r => r.Path == FakeWebApi.ClanV2RemovePath).Body);
        // The member section is now empty, which leaves two spaces between the bars; DUDA was its
        // one row.
        Assert.Equal("ANA |  | EDU", Sections(list));
        Assert.Equal("02/50", profile.memberTxt!.Value);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Account("DUDA").AccountId));
    }

    [Fact]
    public void Seven_members_of_fifty_read_07_50_no_requests_read_00_and_the_chat_button_follows_the_switch()
    {
        // ANA is added by Aguias as leader, so the six names here make seven members. The viewer
        // is a plain member, not a manager.
        Aguias("BETO", ("BETO", ClanWorld.Membro), ("CAIO", ClanWorld.Membro), ("DUDA", ClanWorld.Membro), ("EDU", ClanWorld.Recruta), ("FABI", ClanWorld.Recruta), ("GABI", ClanWorld.Recruta));
        var home = OpenHome();
        var profile = home.GetComponent<ClanV2Profile>()!;
        Assert.Equal("07/50", profile.memberTxt!.Value);
        Assert.Equal("00", profile.numberRequestsTxt!.Value);
        Assert.Equal("Águias", profile.nameTxt!.Value);
        Assert.Equal("Do alto", profile.mottoTxt!.Value);
        Assert.True(Shown(home.GetComponent<ClanHomeControllerV2>()!.chatButton));

        // The switch is changed before a second opening and the new window is the one examined, so
        // this covers reading it on opening, not a change while the window is on show.
        Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = false };
        var again = OpenV2(ClanV2Templates.Home, WindowType.Panel);
        Assert.False(again.GetComponent<ClanHomeControllerV2>()!.chatButton!.ActiveSelf);
    }

    [Fact]
    public void The_request_and_chat_buttons_switch_the_right_column()
    {
        Aguias("ANA");
        var home = OpenHome();
        var profile = home.GetComponent<ClanV2Profile>()!;
        // The chat may be hidden at this point, so the search has to include inactive objects.
        var chat = home.GetComponentInChildren<ClanV2Chat>(includeInactive: true)!.SceneObject;
        Assert.False(Shown(profile.closeRequestBtn?.SceneObject));
        Click(profile.openRequestBtn);
        Assert.True(Shown(profile.pnlRequests));
        Assert.False(Shown(profile.openRequestBtn?.SceneObject));
        // The requests and the chat take turns: opening one hides the other, and opening the chat
        // also brings the open-requests button back so that it can be clicked again.
        Click(home.GetComponent<ClanHomeControllerV2>()!.chatButton);
        Assert.True(chat.ActiveSelf);
        Assert.False(Shown(profile.pnlRequests));
        Click(profile.openRequestBtn);
        Assert.False(chat.ActiveSelf);
        Click(profile.closeRequestBtn);
        Assert.False(Shown(profile.pnlRequests));
        Assert.True(Shown(profile.openRequestBtn?.SceneObject));
    }

    [Fact]
    public void Leaving_clears_the_clan_and_its_chat_room_and_the_clan_window_shows_the_no_clan_screen()
    {
        var clan = Aguias("BETO", ("BETO", ClanWorld.Membro));
        // OpenV2 would append "Classic" to the template name and open the bare home; here the
        // outer clan window is needed, because it is what swaps its Content when the clan changes.
        OnLoop(() => Windows.Process(new NavigationDefinition
        {
            TargetAction = WindowAction.Open, TargetType = WindowType.Panel, TargetWindow = Template(ClanV2Templates.HomePanel), UseBlackOut = true, CloseIfOpen = true,
        }));
        Settle(20);
        var home = Layers.Panels!.GetComponent<ClanV2HomePanel>()!.Content!;
        var profile = home.GetComponent<ClanV2Profile>()!;
        // Counting starts after the window has settled, so the single update expected below
        // belongs to leaving.
        int updates = 0;
        ClanEvents.ClanUpdate.ObserveEvent(() => updates++);
        Click(profile.leaveClanBtn);
        Assert.Equal(LanguageManager.TextById(ClanV2Profile.LeaveTextKey) + " Águias" + LanguageManager.TextById(ClanV2Profile.LeaveTextEndKey), Question()!.BodyRichText!.Value);
        Answer(true);
        Drive(() => web.Count(FakeWebApi.ClanV2LeavePath) == 1);
        Settle(40);
        Assert.Null(GlobalsClan.ClanV2);
        Assert.Null(GlobalsClan.ChatRoom);
        Assert.Equal(1, updates);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Account("BETO").AccountId));
        // The panel stays open and its Content is now the join-or-create screen; the old home
        // object must not be used any more.
        var panel = Layers.Panels!.GetComponent<ClanV2HomePanel>()!;
        Assert.NotNull(panel.Content!.GetComponent<ClanJoinOrCreateController>());
    }

    [Fact]
    public void A_leader_who_is_not_alone_is_refused_and_keeps_the_clan()
    {
        // No reply is scripted: the fake itself answers -18 to a leader who still has another
        // member.
        Aguias("ANA", ("BETO", ClanWorld.Membro));
        var profile = OpenHome().GetComponent<ClanV2Profile>()!;
        Click(profile.leaveClanBtn);
        Answer(true);
        Drive(() => popups.Count == 1);
        Assert.Equal(ClanActions.LeavePrefix + "[-18]", popups[0]);
        Assert.NotNull(GlobalsClan.ClanV2);
    }

    [Fact]
    public void The_action_set_root_opens_one_clan_window_that_follows_the_players_clan()
    {
        Aguias("BETO", ("BETO", ClanWorld.Membro));
        // The clan is put aside so that the window starts out without one, and is given back
        // later.
        var saved = GlobalsClan.ClanV2;
        GlobalsClan.ClanV2 = null;
        OnLoop(() => ClanBridge.Instantiate());
        var root = ClanInstance.SINGLETON!;
        Assert.Same(Template(ClanV2Templates.Search + "Classic"), root.ClanSearchScreen);
        Assert.Same(Template(ClanV2Templates.Create + "Classic"), root.ClanCreateScreen);
        // The root was created with the Classic screens; after the map type changes, the opened
        // window's buttons lead to the Roma templates instead.
        OnLoop(() => Vantor.Zolt.World.SetMapType(Vantor.Zolt.MapType.ROMA));
        OnLoop(() => Windows.Process(root.OpenClanTemplateDef));
        Settle(20);
        var panel = Layers.Panels!.GetComponent<ClanV2HomePanel>()!;
        var noClan = panel.Content!.GetComponent<ClanJoinOrCreateController>()!;
        Assert.Same(Template(ClanV2Templates.Search + "Roma"), noClan.searchClanNav!.NavigationActions[0].TargetWindow);
        Assert.Same(Template(ClanV2Templates.Create + "Roma"), noClan.createClanNav!.NavigationActions[0].TargetWindow);

        // A clan gained (created, an invitation accepted): the same window shows its home.
        GlobalsClan.ClanV2 = saved;
        // The test raises no event and opens nothing: after the assignment alone, stepping the
        // loop is enough for the same panel to change its Content.
        Settle(20);
        Assert.NotNull(panel.Content!.GetComponent<ClanHomeControllerV2>());
        Assert.Equal("Águias", panel.Content.GetComponent<ClanV2Profile>()!.nameTxt!.Value);
    }
}
