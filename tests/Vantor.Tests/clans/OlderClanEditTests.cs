/*
 * Plays the older clan edit popup, its member rows, the shield picker and the add-member popup
 * through button clicks against a fake clan world. Seed logs a player in and builds his clan, and
 * OpenEdit opens the popup and waits until its list is drawn. A test then clicks, uses Drive to
 * wait for the visible effect, and compares the controls, the Globals state, the sent body and the
 * fake's own records. Those records are read under World.Gate. A row has to be looked up again
 * once the list was redrawn.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The older edit popup, its member rows and the add-member popup.</summary>
public sealed class OlderClanEdit(RestWebFixture fixture) : OlderClanTest(fixture), IClassFixture<RestWebFixture>
{
    // ANA moderates; BETO and CAIO are members with 40, 120 and 75 points; DUDA asks to join.
    private Fakes.Clans.OlderClan Seed(string me = "ANA")
    {
        // Only the logged-in player changes with the argument; ANA moderates the clan in either
        // case.
        As(me);
        var clan = Clan("Centuriões", "CEN", "ANA", ("BETO", 2), ("CAIO", 2), ("DUDA", 4));
        // World.Gate guards the fake's clan data, so the points are written while it is held.
        lock (World.Gate)
        {
            clan.Points[Account("ANA").AccountId] = 40;
            clan.Points[Account("BETO").AccountId] = 120;
            clan.Points[Account("CAIO").AccountId] = 75;
        }
        MakeMine(clan);
        return clan;
    }

    private PopupEditClan OpenEdit()
    {
        PopupEditClan? popup = null;
        // Opening and configuring share one loop callback, so no frame runs with the popup open
        // but not configured.
        OnLoop(() =>
        {
            popup = PopupManager.instance.OpenPopup(ScreenClan.PopupEdit, true).GetComponent<PopupEditClan>();
            popup!.Configure();
        });
        Drive(() => popup!.Drawn);
        Settle();
        return popup!;
    }

    /// <summary>
    /// Single throws when the nickname is missing or listed twice, so a lookup also checks that the
    /// row is unique.
    /// </summary>
    private static ItemClanMember Row(PopupEditClan popup, string nickname) => popup.Rows.Single(r => r.member!.Nickname == nickname);

    [Fact]
    public void Members_are_listed_by_points_and_the_counter_counts_members_only()
    {
        // Supplies the 50 in the counter text below.
        GlobalsClan.MaxNumberOfMembers = 50;
        Seed();
        var popup = OpenEdit();
        // Status 4 is a join request; DUDA's row is left out because it has no rank or points to
        // compare.
        var members = popup.Rows.Where(r => r.member!.IdStatus != 4).Select(r => (r.member!.Nickname, r.textPoints!.Value, r.textMemberPosition!.Value)).ToList();
        // 120, 75 and 40 points give ranks 1 to 3, so the moderator comes last: the role does not
        // affect the order.
        Assert.Equal([("BETO", "120 PTS", "1º"), ("CAIO", "75 PTS", "2º"), ("ANA", "40 PTS", "3º")], members);
        // Three of the four rows are members, written with two digits; DUDA is not counted.
        Assert.Equal("03/50", popup.textMembersAmount!.Value);
        Assert.Equal(("Centuriões", "CEN"), (popup.textClanName!.Value, popup.textClanTag!.Value));
        Assert.True(Globals.playerClanModerator);
        Assert.True(Shown(popup.buttonAddMember));
    }

    [Fact]
    public void A_moderator_answers_join_requests_only_on_their_rows_which_show_no_rank_or_points()
    {
        var clan = Seed();
        var popup = OpenEdit();
        foreach (var row in popup.Rows)
        {
            bool request = row.member!.IdStatus == 4;
            Assert.Equal(request, Shown(row.buttonAccept));
            Assert.Equal(request, Shown(row.buttonDecline));
            Assert.Equal(!request, Shown(row.textPoints));
            Assert.Equal(!request, Shown(row.textMemberPosition));
            // The menu button is there on request rows as well, unlike the rank and points.
            Assert.True(Shown(row.buttonMenu));
        }
        Click(Row(popup, "DUDA").buttonAccept);
        Drive(() => popup.Drawn);
        Settle();
        // Status 2 is a full member, so the request became a membership on the server and not just
        // on the screen.
        lock (World.Gate) Assert.Equal(2, clan.Members[Account("DUDA").AccountId].Status);
        Assert.Equal("04/50", popup.textMembersAmount!.Value);
        Assert.DoesNotContain(popup.Rows, r => Shown(r.buttonAccept));
    }

    [Fact]
    public void A_declined_request_goes_and_the_list_is_drawn_again()
    {
        var clan = Seed();
        var popup = OpenEdit();
        Click(Row(popup, "DUDA").buttonDecline);
        // Drawn may still be true from the first drawing, so the wait also asks for the row count
        // to fall from four to three.
        Drive(() => popup.Drawn && popup.Rows.Count() == 3);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Account("DUDA").AccountId));
    }

    [Fact]
    public void A_player_who_does_not_moderate_sees_no_button_on_any_row_and_no_add_member()
    {
        // BETO is a plain member, so the same clan is now seen without the moderator's rights.
        Seed("BETO");
        var popup = OpenEdit();
        Assert.False(Globals.playerClanModerator);
        Assert.False(Shown(popup.buttonAddMember));
        foreach (var row in popup.Rows)
            foreach (var b in new[] { row.buttonMenu, row.buttonPromote, row.buttonDemote, row.buttonKick, row.buttonAccept, row.buttonDecline })
                Assert.False(Shown(b));
        // The moderator label is information and not a control, so a plain member sees it too.
        Assert.True(Shown(Row(popup, "ANA").textModerator));
    }

    [Fact]
    public void The_menu_offers_promotion_and_a_promoted_member_can_be_demoted_again()
    {
        var clan = Seed();
        var popup = OpenEdit();
        var beto = Row(popup, "BETO");
        Click(beto.buttonMenu);
        // Opening the menu puts the action buttons in place of the points; a plain member can be
        // promoted or kicked but not demoted.
        Assert.True(Shown(beto.buttonPromote) && Shown(beto.buttonKick) && !Shown(beto.buttonDemote) && !Shown(beto.textPoints));
        Click(beto.buttonPromote);
        // The row object from before the click is still used: a promotion updates the row in place
        // and does not rebuild the list.
        Drive(() => Shown(beto.buttonDemote));
        Assert.True(Shown(beto.textModerator));
        lock (World.Gate) Assert.True(clan.Members[Account("BETO").AccountId].Moderator);
        // IdModerator is the player who acts and IdMember the one who is changed; swapping them
        // would send the wrong target.
        var sent = Body("Cla/SetClanModerator")!;
        Assert.Equal((clan.Id, Globals.playerId, Account("BETO").AccountId, true), ((long)sent["IdClan"]!, (int)sent["IdModerator"]!, (int)sent["IdMember"]!, (bool)sent["IsModerator"]!));
        Click(beto.buttonDemote);
        Drive(() => Shown(beto.buttonPromote));
        Assert.False(Shown(beto.textModerator));
        // The menu has been open since the first click, so this one closes it and brings the
        // points back.
        Click(beto.buttonMenu);
        Assert.False(Shown(beto.buttonPromote) || Shown(beto.buttonKick));
        Assert.True(Shown(beto.textPoints));
    }

    [Fact]
    public void A_moderator_who_demotes_himself_loses_every_rows_buttons_and_the_add_member()
    {
        Seed();
        var popup = OpenEdit();
        var me = Row(popup, "ANA");
        Click(me.buttonMenu);
        Click(me.buttonDemote);
        // The add-member button belongs to the popup and not to a row, so its disappearance shows
        // that the lost right reached beyond ANA's own row.
        Drive(() => !Shown(popup.buttonAddMember));
        foreach (var row in popup.Rows)
            foreach (var b in new[] { row.buttonMenu, row.buttonPromote, row.buttonDemote, row.buttonKick })
                Assert.False(Shown(b));
        Assert.False(Shown(me.textModerator));
    }

    [Fact]
    public void Kicking_a_member_redraws_the_list_and_kicking_oneself_leaves_no_clan_and_closes_everything()
    {
        var clan = Seed();
        Header? header = null;
        Text? tag = null;
        // The header starts with the clan's tag, so the text checked at the end must have been
        // written when the player left the clan.
        OnLoop(() =>
        {
            header = new SceneObject("Header").AddComponent<Header>();
            tag = Controls.Label(header.Transform, "CEN");
            header.textClanTag = tag;
        });
        // The clan screen is opened beneath the popup so that its closing can be checked too.
        OpenScreen();
        var popup = OpenEdit();
        var caio = Row(popup, "CAIO");
        Click(caio.buttonMenu);
        Click(caio.buttonKick);
        Drive(() => popup.Drawn && popup.Rows.Count() == 3);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Account("CAIO").AccountId));

        // Looked up only now, because the kick above redrew the list.
        var me = Row(popup, "ANA");
        Click(me.buttonMenu);
        Click(me.buttonKick);
        // An id of -1 stands for a player without a clan.
        Drive(() => Globals.playerClan.Id == -1);
        Settle();
        Assert.Empty(Stack);
        Assert.False(SceneObject.FindFirstObjectByType<ScreenClan>().Exists());
        Assert.Equal(LanguageManager.TextById(Header.NoClanKey), tag!.Value);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Globals.playerId));
    }

    [Fact]
    public void Leaving_sends_the_players_id_and_ends_the_popup_and_the_screen()
    {
        // CAIO is a plain member, so leaving needs no moderator rights.
        var clan = Seed("CAIO");
        OpenScreen();
        var popup = OpenEdit();
        Click(popup.SceneObject.Transform.Find("ButtonLeaveClan")!.SceneObject);
        Drive(() => Globals.playerClan.Id == -1);
        Settle();
        Assert.Equal((clan.Id, Globals.playerId), ((long)Body("ClaMember/LeaveClan")!["IdClan"]!, (int)Body("ClaMember/LeaveClan")!["IdMember"]!));
        Assert.Empty(Stack);
        Assert.False(SceneObject.FindFirstObjectByType<ScreenClan>().Exists());
    }

    [Fact]
    public void The_shield_change_sends_the_chosen_index_and_a_refused_one_keeps_the_picker_open()
    {
        var clan = Seed();
        var popup = OpenEdit();
        Click(popup.SceneObject.Transform.Find("ButtonChangeAvatar")!.SceneObject);
        var picker = Top!.GetComponent<PopupClanAvatar>()!;
        // The loaders are in shield order, so position 21 is shield 21, picture Clan21.
        Click(picker.avatarLoaders[21]);
        Click(picker.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        Drive(() => Globals.playerClan.IdEscudo == 21);
        Settle();
        Assert.Equal(21, (int)Body("Cla/EditClanAvatar")!["IdEscudo"]!);
        lock (World.Gate) Assert.Equal(21, clan.IdEscudo);
        Assert.Same(ClanShields.Find("Clan21"), popup.clanPicture!.Sprite);
        // An accepted change closes the picker and leaves only the edit popup.
        Assert.Equal(["PopupEditClanClassic"], Stack);

        // Another moderator's shield change is refused: the picker stays under the message.
        lock (World.Gate) clan.Members[Globals.playerId] = (false, 2);
        // Only the fake's record lost the moderator flag; the open popup still offers the button,
        // so the refusal comes from the server.
        Click(popup.SceneObject.Transform.Find("ButtonChangeAvatar")!.SceneObject);
        picker = Top!.GetComponent<PopupClanAvatar>()!;
        Click(picker.avatarLoaders[3]);
        Click(picker.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        // Three entries are the message, the picker and the edit popup.
        Drive(() => Stack.Count == 3);
        Assert.Equal(("ERRO", "O jogador não é moderador e não tem permissão para alterar o clã"), Message);
        Ok();
        Assert.Equal(["PopupClanAvatarClassic", "PopupEditClanClassic"], Stack);
        // Shield 3 was picked, but the player's clan keeps 21 because the value changes only on
        // success.
        Assert.Equal(21, Globals.playerClan.IdEscudo);
    }

    [Fact]
    public void The_add_popup_sends_nothing_for_an_empty_nickname_and_invites_a_player_by_name()
    {
        var clan = Seed();
        var popup = OpenEdit();
        Click(popup.buttonAddMember);
        var add = Top!.GetComponent<PopupAddClanMember>()!;
        Click(add.SceneObject.Transform.Find("ButtonRequest")!.SceneObject);
        Assert.Equal((Texts.T("Clan.Members.Warning7.1"), Texts.T("Clan.Members.Warning7.2")), Message);
        // The empty nickname is caught before any request is made.
        Assert.Equal(0, Sent("Cla/AddMemberToClan"));
        Ok();
        // Called for its effect: EDU must be known to the fake before he can be invited by name.
        Account("EDU");
        OnLoop(() => add.inputFieldNickname!.Text = "EDU");
        Click(add.SceneObject.Transform.Find("ButtonRequest")!.SceneObject);
        // The stack already has two entries, the add popup and the edit popup, so the count alone
        // would end the wait at once; the message must be on top as well.
        Drive(() => Stack.Count == 2 && Top!.GetComponent<PopupMessage>() is not null);
        Assert.Equal((Texts.T("Clan.Members.Warning8.1"), Texts.T("Clan.Members.Warning8.2")), Message);
        Assert.Equal(["PopupMessage", "PopupEditClanClassic"], Stack);
        // Status 1 is an invitation still waiting for the player's answer.
        lock (World.Gate) Assert.Equal(1, clan.Members[Account("EDU").AccountId].Status);
        Ok();

        // A second invitation to the same player: the server's 17.
        Click(popup.buttonAddMember);
        add = Top!.GetComponent<PopupAddClanMember>()!;
        OnLoop(() => add.inputFieldNickname!.Text = "EDU");
        Click(add.SceneObject.Transform.Find("ButtonRequest")!.SceneObject);
        // A refusal leaves the add popup open under its message, hence three entries and not the
        // two of a success.
        Drive(() => Stack.Count == 3);
        Assert.Equal(("ERRO", "Ja foi enviado um convite"), Message);
    }
}
