/*
 * Drives the older clan screen and its popups as a player would, then compares what is shown with
 * what the fake web API received and stored. A typical test logs a player in with As, seeds clans
 * with Clan, opens the screen with OpenScreen and clicks through the base class helpers. Results
 * are read from the popup stack, from the static Globals the screen writes, and from the fake's
 * requests and clans. Seeding has to come before OpenScreen, because the status check made on
 * opening decides which buttons and prompts appear.
 */
using Vantor.Tests.compete.Achievements;
using Fakes.Web;
using Engine;
using Engine.Ui;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The older clan screen against the fake's older model: its codes, the invitation, creation, search and rows.</summary>
public sealed class OlderClanScreen(RestWebFixture fixture) : OlderClanTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// A null text means that the code opens no popup at all, which only 0 does here. Several codes
    /// may share a text: 1, 13 and 99 all give the internal error, and 10 and 11 both report an id
    /// that was not found.
    /// </summary>
    public static TheoryData<int, string?> Codes() => new()
    {
        { 0, null },
        { 1, ScreenClan.InternalError },
        { 13, ScreenClan.InternalError },
        { 99, ScreenClan.InternalError },
        { 3, "O nome do clã já está sendo usado" },
        { 4, "A tag do clã já está sendo usada" },
        { 5, "O jogador precisa estar acima do nível 10 pra participar do clã" },
        { 10, "Não foi possível encontrar o id do jogador" },
        { 11, "Não foi possível encontrar o id do jogador" },
        { 14, "O clã já está com o número máximo de membros" },
        { 17, "Ja foi enviado um convite" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_code_shows_its_text_under_ERRO_with_an_OK_that_closes_it(int code, string? text)
    {
        OnLoop(() => ScreenClan.ShowErrorCode(code));
        if (text is null)
        {
            Assert.Empty(PopupManager.popupStack);
            return;
        }
        Assert.Equal(("ERRO", text), Message);
        Ok();
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void A_search_of_two_characters_is_refused_and_one_of_three_lists_the_clans_in_reply_order()
    {
        As("CAIO");
        Clan("Legião", "LEG", "BETO");
        Clan("Legionários", "LGN", "ANA");
        var screen = OpenScreen();
        // CAIO moderates neither seeded clan and is listed in neither, so the screen offers
        // creation and hides the button for an own clan.
        Assert.True(Shown(screen.buttonCreateClan));
        Assert.False(Shown(screen.buttonMyClan));

        OnLoop(() => screen.inputSearch!.Text = "Le");
        Click(Deep(screen!.SceneObject, "ButtonSearch"));
        Assert.Equal(("ERRO", "Digite pelo menos 3 caracteres"), Message);
        // The count of zero shows that the length check comes before the request, not from a
        // server reply.
        Assert.Equal(0, Sent("Cla/SearchClan"));
        Ok();

        OnLoop(() => screen.inputSearch!.Text = "Leg");
        Click(Deep(screen!.SceneObject, "ButtonSearch"));
        // The search text travels as a bare JSON string, not as an object, so the expected body
        // includes the quotes.
        Assert.Equal("\"Leg\"", Body("Cla/SearchClan")!.ToJsonString());
        Assert.Equal(["Legião", "Legionários"], screen.Results.Select(r => r.clan!.Nome));
        // A second search replaces the rows.
        OnLoop(() => screen.inputSearch!.Text = "Legio");
        Click(Deep(screen!.SceneObject, "ButtonSearch"));
        // "Legio" fits "Legionários" but not "Legião", whose fifth letter is ã, so a row left over
        // from the first search would show up as an extra name.
        Assert.Equal(["Legionários"], screen.Results.Select(r => r.clan!.Nome));
    }

    [Fact]
    public void A_row_shows_members_of_the_limit_points_and_its_rank_and_opens_the_join_popup()
    {
        // The limit is a static that the row reads for its text: 7 members of 50 become "07/50",
        // with the count padded to two digits.
        GlobalsClan.MaxNumberOfMembers = 50;
        var row = SceneObject.Instantiate(game.Host.Resources.Load<SceneObject>(ScreenClan.ItemTemplate)!, canvas).GetComponent<ItemClan>()!;
        OnLoop(() =>
        {
            // The label and the rank are in place before Configure runs, so that rank 3 can appear
            // as "3º".
            row.textLocalRankingClan = Controls.Label(row.Transform, "");
            row.valueRank = 3;
            row.Configure(new Cla { Id = 4, Nome = "Lobos <b>", Tag = "LOB", IdEscudo = 12, MembersAmount = 7, Pontos = 350 });
        });
        Settle();
        Assert.Equal("07/50", row.textMembersAmount!.Value);
        Assert.Equal("350 PTS", row.textPoints!.Value);
        Assert.Equal("3º", row.textLocalRankingClan!.Value);
        // The markup in the name is expected back unchanged: the row neither strips nor escapes it
        // in the label's value.
        Assert.Equal("Lobos <b>", row.textClanName!.Value);
        Assert.Same(ClanShields.Find("Clan12"), row.clanPicture!.Sprite);
        Click(row);
        Assert.Equal(["PopupEnterClanClassic"], Stack);
        // The join popup must repeat the member count of the row that opened it, which shows that
        // the clicked clan was handed on.
        Assert.Equal("07/50", Top!.GetComponent<PopupEnterClan>()!.textMembersAmount!.Value);
    }

    [Fact]
    public void An_invitation_accepted_when_the_clan_is_full_closes_the_prompt_shows_the_text_and_closes_the_screen()
    {
        As("CAIO");
        var full = Clan("Centuriões", "CEN", "ANA", ("CAIO", 1));
        // ANA already fills the only place once the limit is 1, so CAIO's invitation (status 1)
        // can still be shown but no longer accepted. The reply then gives the text listed for code
        // 14 in Codes.
        lock (World.Gate) World.MaxMembers = 1;
        var screen = OpenScreen();
        // OpenScreen has waited for the status reply, so the prompt and the pending clan can be
        // read without a further wait.
        Assert.Equal(Texts.T("UniversalError.Text.15") + " Centuriões" + Texts.T("UniversalError.Text.16"), Message.Text);
        Assert.Equal(full.Id, Globals.playerClanPendent!.Id);
        Yes();
        Assert.Equal(["PopupMessage"], Stack);
        Assert.Equal(("ERRO", "O clã já está com o número máximo de membros"), Message);
        // A failed acceptance still ends the invitation on the client: the screen closes, the
        // pending clan is cleared and the player's clan has Id -1, meaning none.
        Assert.False(screen.Exists());
        Assert.Null(Globals.playerClanPendent);
        Assert.Equal(-1, Globals.playerClan.Id);
        Ok();
        Assert.Empty(Stack);
    }

    [Fact]
    public void An_invitation_accepted_makes_the_clan_the_players_and_queues_the_unseen_achievement()
    {
        As("CAIO");
        var clan = Clan("Centuriões", "CEN", "ANA", ("CAIO", 1));
        var screen = OpenScreen();
        // The achievement is made known before Yes, because the acceptance is what queues it.
        OnLoop(() => Toasts.Know(FakeWebApi.OlderMemberAchievement));
        Yes();
        Drive(() => Toasts.Shown(FakeWebApi.OlderMemberAchievement));
        Assert.Empty(Stack);
        Assert.False(screen.Exists());
        Assert.Equal((clan.Id, "CEN"), (Globals.playerClan.Id, Globals.playerClan.Tag));
        // The body is the bare player id, formatted with the invariant culture so that it matches
        // JSON whatever the machine's locale.
        Assert.Equal(Globals.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), Body("Achievement")!.ToJsonString());
        // Accepting moves the member entry from status 1 to 2, the status that MakeMine counts as
        // membership.
        lock (World.Gate) Assert.Equal(2, clan.Members[Globals.playerId].Status);
    }

    [Fact]
    public void An_invitation_refused_sends_the_kick_and_keeps_the_screen()
    {
        As("CAIO");
        var clan = Clan("Centuriões", "CEN", "ANA", ("CAIO", 1));
        var screen = OpenScreen();
        No();
        Assert.Empty(Stack);
        Assert.True(screen.Exists());
        Assert.Null(Globals.playerClanPendent);
        // Refusing has no route of its own here: the player is kicked from the inviting clan by
        // their own id, and the member entry disappears.
        Assert.Equal((clan.Id, Globals.playerId), ((long)Body("Cla/KickClanMember")!["IdClan"]!, (int)Body("Cla/KickClanMember")!["IdMember"]!));
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Globals.playerId));
    }

    [Fact]
    public void A_player_whose_request_waits_withdraws_it_at_create_and_the_next_create_opens_the_creation_popup()
    {
        As("DUDA");
        var clan = Clan("Centuriões", "CEN", "ANA", ("DUDA", 4));
        // The pending request is set by hand before the screen opens. With StatusRequested the
        // opening shows no prompt, unlike an invitation; the question comes only when the player
        // tries to create a clan.
        OnLoop(() => Globals.playerClanPendent = new UsuarioCla { Id = clan.Id, Nome = "Centuriões", IdStatus = UsuarioCla.StatusRequested });
        var screen = OpenScreen();
        Assert.Empty(Stack);
        Click(screen.buttonCreateClan);
        Assert.Equal(Texts.T("UniversalError.Text.12") + " Centuriões" + Texts.T("UniversalError.Text.13"), Message.Text);
        No();
        Assert.Empty(Stack);
        // Answering No must leave the request untouched, so no kick is sent and the next click on
        // create asks the same question again.
        Assert.Equal(0, Sent("Cla/KickClanMember"));
        Click(screen.buttonCreateClan);
        Yes();
        // The pending clan is cleared once the withdrawal has gone through, so wait for that
        // before reading the fake's members or clicking create again.
        Drive(() => Globals.playerClanPendent is null);
        lock (World.Gate) Assert.False(clan.Members.ContainsKey(Globals.playerId));
        Click(screen.buttonCreateClan);
        Assert.Equal(["PopupCreateClanClassic"], Stack);
    }

    [Fact]
    public void A_member_sees_my_clan_which_opens_the_edit_popup_and_back_closes_the_screen()
    {
        As("ANA");
        // The clan is set as the player's own before the screen opens, since the buttons are drawn
        // during opening.
        MakeMine(Clan("Centuriões", "CEN", "ANA"));
        var screen = OpenScreen();
        Assert.False(Shown(screen.buttonCreateClan));
        Click(screen.buttonMyClan);
        Assert.Equal(["PopupEditClanClassic"], Stack);
        // The edit popup fills itself over later frames; closing it before Drawn would test a
        // half-built popup.
        Drive(() => Top!.GetComponent<PopupEditClan>()!.Drawn);
        Click(Find("ButtonClose"));
        Click(Deep(screen!.SceneObject, "ButtonBack"));
        Settle();
        Assert.False(screen.Exists());
    }

    [Fact]
    public void Without_a_reply_the_status_check_draws_the_buttons_and_a_search_shows_the_internal_error()
    {
        As("CAIO");
        OnLoop(() => Constants.ApiBaseURL = ClosedAddress());
        ScreenClan? screen = null;
        // OpenScreen can't be used here: it waits for the fake to count a status request, and with
        // a closed address none arrives. The wait is therefore only for the create button, which
        // must appear despite the failed check.
        OnLoop(() => screen = SceneObject.Instantiate(game.Host.Resources.Load<SceneObject>(ScreenClan.ResourceName)!, canvas).GetComponent<ScreenClan>());
        Drive(() => Shown(screen!.buttonCreateClan));
        Assert.Empty(Stack);
        OnLoop(() => screen!.inputSearch!.Text = "Lobos");
        Click(Deep(screen!.SceneObject, "ButtonSearch"));
        Drive(() => Stack.Count > 0);
        Assert.Equal(("ERRO", ScreenClan.InternalError), Message);
    }
}
