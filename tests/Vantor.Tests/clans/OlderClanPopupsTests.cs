/*
 * Plays the older creation popup, the shield picker and the join popup by clicking their buttons,
 * mostly against a fake server. The picker is opened from the creation popup and hands its choice
 * over through Globals.playerClan.IdEscudo, which the creation then sends. The join popup gets a
 * Cla record whose Id_Clan names the clan in the newer service, and its request goes there.
 * Results are read from the popup stack, the shown message, the sent bodies and the fake's
 * records.
 */
using Vantor.Tests.compete.Achievements;
using Fakes.Web;
using Engine;
using Engine.Ui;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>The older creation popup, the shield picker and the join popup.</summary>
public sealed class OlderClanPopups(RestWebFixture fixture) : OlderClanTest(fixture), IClassFixture<RestWebFixture>
{
    private PopupCreateClan OpenCreate()
    {
        PopupCreateClan? popup = null;
        OnLoop(() => popup = PopupManager.instance.OpenPopup(ScreenClan.PopupCreate, true).GetComponent<PopupCreateClan>());
        Settle();
        return popup!;
    }

    /// <summary>
    /// The picker opens on top of the creation popup, so it is taken from the top of the stack; the
    /// count ensures one loader for each shield before a test indexes them.
    /// </summary>
    private PopupClanAvatar OpenPicker(PopupCreateClan create)
    {
        Click(create.SceneObject.Transform.Find("ButtonEditPicture")!.SceneObject);
        var picker = Top!.GetComponent<PopupClanAvatar>()!;
        Assert.Equal(ClanShields.Count, picker.avatarLoaders.Count);
        return picker;
    }

    [Theory]
    [InlineData("PopupCreateClan")]
    [InlineData("PopupClanAvatar")]
    [InlineData("PopupEnterClan")]
    [InlineData("PopupEditClan")]
    [InlineData("PopupAddClanMember")]
    public void Each_popup_opens_in_the_maps_style_and_its_close_button_closes_it(string name)
    {
        foreach (var (map, suffix) in new[] { (MapType.CLASSIC, "Classic"), (MapType.ROMA, "Roma") })
        {
            OnLoop(() =>
            {
                // The map type is set before the popup opens because it decides which styled
                // variant is used. The full name is needed since World alone means the fake's
                // world in this class.
                Vantor.Zolt.World.SetMapType(map);
                PopupManager.instance.OpenPopup(name, true);
            });
            Settle();
            Assert.Equal([name + suffix], Stack);
            Click(Find("ButtonClose"));
            Settle(30);
            Assert.Empty(Stack);
        }
    }

    [Fact]
    public void The_picker_marks_the_players_shield_and_confirmed_unchanged_only_closes()
    {
        // Set before the picker opens, which takes its initial and selected index from here.
        OnLoop(() => Globals.playerClan.IdEscudo = 5);
        var create = OpenCreate();
        var picker = OpenPicker(create);
        Assert.Equal((5, 5), (picker.indexAvatarInitial, picker.indexAvatarSelected));
        // Comparing with a list of one also proves that no other shield is marked.
        Assert.Equal([5], picker.avatarLoaders.Where(c => c.IsSelected).Select(c => c.avatarIndex));
        // The catalogue runs from Clan00.png to Clan29.png, with the file ending that the picture
        // names themselves lack.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "Clan" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".png"), Globals.gameClanAvatars.Select(a => a.TxAvatar));
        Click(picker.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        Assert.Equal(["PopupCreateClanClassic"], Stack);
        Assert.Equal(5, Globals.playerClan.IdEscudo);
    }

    [Fact]
    public void A_new_shield_is_shown_and_sent_with_the_next_creation_which_makes_the_players_clan()
    {
        As("ANA").Level = 12;
        var create = OpenCreate();
        // No shield was chosen yet, so index 0 gives Clan00.
        Assert.Same(ClanShields.Find("Clan00"), create.clanPicture!.Sprite);
        var picker = OpenPicker(create);
        Click(picker.avatarLoaders[12]);
        // The mark moves to the clicked shield and leaves the earlier one.
        Assert.Equal([12], picker.avatarLoaders.Where(c => c.IsSelected).Select(c => c.avatarIndex));
        Click(picker.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        Assert.Equal(["PopupCreateClanClassic"], Stack);
        // The player has no clan yet, so the choice is only held in Globals until the creation
        // sends it.
        Assert.Equal(12, Globals.playerClan.IdEscudo);
        Assert.Same(ClanShields.Find("Clan12"), create.clanPicture.Sprite);

        OnLoop(() =>
        {
            create.inputClanName!.Text = "Falcões";
            create.inputClanTag!.Text = "FAL";
        });
        // The achievement is made known before the click, so its toast can be recognised when the
        // creation earns it.
        OnLoop(() => Toasts.Know(FakeWebApi.OlderFounderAchievement));
        Click(create.SceneObject.Transform.Find("ButtonCreate")!.SceneObject);
        Drive(() => Toasts.Shown(FakeWebApi.OlderFounderAchievement));
        var sent = Body("Cla/CreateClan")!;
        Assert.Equal(("Falcões", "FAL", 12), ((string)sent["Nome"]!, (string)sent["Tag"]!, (int)sent["IdEscudo"]!));
        Assert.Empty(Stack);
        Assert.Equal(("Falcões", "FAL", 12), (Globals.playerClan.Nome, Globals.playerClan.Tag, Globals.playerClan.IdEscudo));
        // The id must be the one the server gave to the new clan, so it is compared with the
        // fake's record.
        lock (World.Gate) Assert.Equal(World.Older.Single(c => c.Nome == "Falcões").Id, Globals.playerClan.Id);
    }

    [Fact]
    public void A_refused_creation_shows_its_code_and_keeps_the_popup_with_the_inputs()
    {
        As("ANA").Level = 12;
        // BETO's clan has the same name but the tag FAL, while the player enters FLC, so only the
        // name can cause the refusal.
        Clan("Falcões", "FAL", "BETO");
        var create = OpenCreate();
        OnLoop(() =>
        {
            create.inputClanName!.Text = "Falcões";
            create.inputClanTag!.Text = "FLC";
        });
        Click(create.SceneObject.Transform.Find("ButtonCreate")!.SceneObject);
        // Two entries are the error message and the creation popup kept beneath it.
        Drive(() => Stack.Count == 2);
        Assert.Equal(("ERRO", "O nome do clã já está sendo usado"), Message);
        Ok();
        Assert.Equal(["PopupCreateClanClassic"], Stack);
        Assert.Equal(("Falcões", "FLC"), (create.inputClanName!.Text, create.inputClanTag!.Text));
        Assert.Equal(-1, Globals.playerClan.Id);
    }

    [Fact]
    public void The_checks_stop_at_the_first_failure_with_its_exact_message_and_blanks_are_not_empty()
    {
        // Both fields are empty here, yet only the name is reported because it is checked first.
        Assert.Equal(("ERRO", "O nome do clã não pode ser vazio"), PopupCreateClan.Check("", ""));
        Assert.Equal(("ERRO", "A tag do clã não pode ser vazio"), PopupCreateClan.Check("Lobos", ""));
        Assert.Null(PopupCreateClan.Check("   ", "  "));
        As("ANA");
        var create = OpenCreate();
        // A name of three spaces passes, so the check goes on and stops at the empty tag.
        OnLoop(() => create.inputClanName!.Text = "   ");
        Click(create.SceneObject.Transform.Find("ButtonCreate")!.SceneObject);
        Assert.Equal(("ERRO", "A tag do clã não pode ser vazio"), Message);
        Assert.Equal(0, Sent("Cla/CreateClan"));
        Ok();
        OnLoop(() => create.inputClanTag!.Text = " ");
        Click(create.SceneObject.Transform.Find("ButtonCreate")!.SceneObject);
        Drive(() => Sent("Cla/CreateClan") == 1);
        // The spaces are sent as typed, without trimming.
        Assert.Equal("   ", (string)Body("Cla/CreateClan")!["Nome"]!);
    }

    private PopupEnterClan OpenJoin(Cla clan)
    {
        PopupEnterClan? popup = null;
        OnLoop(() =>
        {
            popup = PopupManager.instance.OpenPopup(ScreenClan.PopupEnter, true).GetComponent<PopupEnterClan>();
            popup!.Configure(clan);
        });
        Settle();
        return popup!;
    }

    private void Send(PopupEnterClan popup)
    {
        Click(popup.SceneObject.Transform.Find("ButtonSendRequest")!.SceneObject);
        // The pattern is false while Sending is null, so the wait ends only once a send was
        // started and has completed.
        Drive(() => popup.Sending is { IsCompleted: true });
        Settle();
    }

    [Fact]
    public void A_join_request_goes_to_the_clan_service_and_a_second_one_to_the_same_clan_shows_17_and_sends_nothing()
    {
        As("DUDA");
        var service = World.AddServiceClan("Lobos", "LOB", Account("ANA").AccountId);
        // Two ids are in play: 3 is the older clan's own, while Id_Clan links to the service clan
        // that receives the request.
        var clan = new Cla { Id = 3, Id_Clan = service.Id, Nome = "Lobos", Tag = "LOB", MembersAmount = 1 };
        OnLoop(() => ClanBridge.Resolver = new OldClanResolver());
        var join = OpenJoin(clan);
        Send(join);
        // The request cache was not loaded: one silent read first.
        Assert.Equal(1, Sent("Clan/GetRequestsByUser"));
        Assert.Equal(1, Sent("Clan/CreateRequest"));
        Assert.Equal((Texts.T("UniversalError.Title.5"), Texts.T("UniversalError.Text.14")), Message);
        Ok();
        // A successful request leaves the join popup open under its message, so the same popup can
        // send again.
        Assert.Equal(["PopupEnterClanClassic"], Stack);
        lock (World.Gate) Assert.Contains(World.ServiceRequests, r => r.ClanId == service.Id && r.UserId == Globals.playerId);

        Send(join);
        // The refused duplicate closes the join popup, and only the message is left.
        Assert.Equal(["PopupMessage"], Stack);
        Assert.Equal(("ERRO", "Ja foi enviado um convite"), Message);
        // Both counts stay at 1: the duplicate is recognised from the requests already held,
        // without asking the server again.
        Assert.Equal((1, 1), (Sent("Clan/GetRequestsByUser"), Sent("Clan/CreateRequest")));
    }

    [Fact]
    public void A_pending_own_request_closes_the_popup_silently_and_an_empty_service_id_shows_9()
    {
        As("DUDA");
        OnLoop(() => Globals.playerClanPendent = new UsuarioCla { Id = 9, IdStatus = UsuarioCla.StatusRequested });
        Send(OpenJoin(new Cla { Id = 3, Id_Clan = "svc-1", Nome = "Lobos" }));
        // An empty stack shows both that the popup closed and that no message appeared.
        Assert.Empty(Stack);
        // The waiting membership is removed, or the second case would end at that check and not
        // reach the empty service id.
        OnLoop(() => Globals.playerClanPendent = null);
        Send(OpenJoin(new Cla { Id = 3, Id_Clan = "", Nome = "Lobos" }));
        Assert.Equal(("ERRO", "Não foi possível encontrar o clã"), Message);
        Assert.Equal(["PopupMessage"], Stack);
        Assert.Equal((0, 0), (Sent("Clan/GetRequestsByUser"), Sent("Clan/CreateRequest")));
    }
}
