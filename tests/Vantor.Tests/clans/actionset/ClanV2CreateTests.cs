/*
 * Opens the clan creation screen for a player without a clan and follows the draft in
 * GlobalsClan.CreatingClanV2. The screen fills the draft with placeholders, and the create button
 * posts it. When the server accepts, that same object becomes GlobalsClan.ClanV2, gains the player
 * as leader and takes its id from the clan list downloaded afterwards. When the server refuses or
 * the window is closed, there is no clan; a refusal keeps the draft and the screen, closing
 * discards the draft.
 */
using Engine;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans.actionset;

/// <summary>The action set's creation screen against the fake: placeholders, what is sent, the new clan and its refusals.</summary>
public sealed class ClanV2CreateTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The clan is cleared before the window opens, so the screen starts as for a clanless player.
    /// The nickname and IdVantor globals are set because the leader entry built after creation is
    /// checked against them.
    /// </summary>
    private ClanV2CreateController Open(string nick = "CAIO")
    {
        var me = As(nick);
        Globals.playerNickname = nick;
        Globals.playerIdVantorGames = me.IdVantor;
        GlobalsClan.ClanV2 = null;
        return OpenV2(ClanV2Templates.Create, WindowType.Menu).GetComponent<ClanV2CreateController>()!;
    }

    [Fact]
    public void A_new_screen_shows_the_placeholders_and_sends_them_unedited_with_badge_1()
    {
        var c = Open();
        Assert.Equal(("Nome do Clã", "Insira o Lema do seu Clã", "Insira a Mensagem do Dia do seu Clã"), (c.txtName!.Value, c.txtMotto!.Value, c.txtMotd!.Value));
        Assert.Equal(("Nome do Clã", "TAG"), (c.badgeController!.ClanName!.Value, c.badgeController.ClanTag!.Value));
        Assert.Equal(1, GlobalsClan.CreatingClanV2!.IdAvatar);
        Click(c.btnCreate);
        Drive(() => GlobalsClan.ClanV2 is not null);
        var body = LastBody(FakeWebApi.ClanV2CreatePath)!;
        // Placeholders are sent as real values, not as blanks. Id is 0 because the draft has no
        // server id yet.
        Assert.Equal(("Nome do Clã", "TAG", "Insira o Lema do seu Clã", "Insira a Mensagem do Dia do seu Clã", 1, 0),
            ((string?)body["Name"], (string?)body["Tag"], (string?)body["Motto"], (string?)body["Motd"], (int)body["IdAvatar"]!, (int)body["Id"]!));
    }

    [Fact]
    public void A_created_clan_has_the_player_as_its_leader_and_learns_its_id_from_the_clan_list()
    {
        var c = Open();
        // Set before the click, because the new member takes its VIP flag at creation.
        Globals.playerIsVIP = true;
        var record = GlobalsClan.CreatingClanV2!;
        record.Name = "Falcões";
        record.Tag = "FAL";
        Click(c.btnCreate);
        // The clan list request only shows that the download began; the settle after it lets the
        // reply be applied.
        Drive(() => web.Count(FakeWebApi.ClanV2AllClansPath) == 1);
        Settle(40);
        // The same object, not a copy, so references taken while drafting now point to the real
        // clan.
        Assert.Same(record, GlobalsClan.ClanV2);
        var me = Assert.Single(record.Members);
        Assert.Same(me, GlobalsClan.LocalMember);
        Assert.Equal((Account("CAIO").AccountId, "CAIO", Account("CAIO").IdVantor, 1, 0), (me.User!.UserId, me.User.Username, me.User.UserVantorId, me.User.FrameId, me.User.BattleSoundId));
        Assert.True(me.User.VIP);
        Assert.Equal(ClanV2RolesType.Lider, me.Role!.Type);
        // The draft started with id 0, so it must have picked up the id the fake gave to
        // "Falcões".
        lock (World.Gate) Assert.Equal(World.Actions.Single(a => a.Name == "Falcões").Id, record.Id);
        Assert.NotEqual(0, record.Id);
        Assert.Equal("Falcões", Assert.Single(ClanActions.clans).Name);
        Assert.False(Shown(Layers.Menu));
        Assert.Null(GlobalsClan.CreatingClanV2);
        Assert.Same(record, GlobalsClan.ClanV2);
    }

    [Fact]
    public void Without_roles_the_leader_role_is_downloaded_for_the_new_member()
    {
        var c = Open();
        // Cleared after opening, so the leader role cannot be found locally. The wait is on the
        // member's Role, which arrives after the member itself.
        GlobalsClan.Roles = null;
        Click(c.btnCreate);
        Drive(() => GlobalsClan.LocalMember?.Role is not null);
        Assert.Equal(ClanV2RolesType.Lider, GlobalsClan.LocalMember!.Role!.Type);
        Assert.Equal(1, web.Count(FakeWebApi.ClanRolesPath));
    }

    [Fact]
    public void A_taken_tag_is_shown_with_its_name_and_the_screen_and_record_stay()
    {
        // "TAG" is the placeholder tag, so the unedited draft collides with this clan.
        World.AddActionClan("Corvos", "TAG", Account("BETO").AccountId);
        var c = Open();
        var record = GlobalsClan.CreatingClanV2!;
        Click(c.btnCreate);
        Drive(() => popups.Count == 1);
        Settle(20);
        // The popup carries both number and name of the code, here -9.
        Assert.Equal(ClanActions.CreatePrefix + "[-9 = RET_TAG_ALREADY_EXISTS]", popups[0]);
        Assert.Null(GlobalsClan.ClanV2);
        Assert.Same(record, GlobalsClan.CreatingClanV2);
        Assert.Equal("TAG", record.Tag);
        Assert.True(Shown(Layers.Menu));
    }

    [Fact]
    public void Closing_without_creating_leaves_no_creation_record_and_no_clan()
    {
        var c = Open();
        Assert.NotNull(GlobalsClan.CreatingClanV2);
        // Closes through the same navigation call a button would trigger, then leaves time for the
        // blackout to finish before checking that the controller is gone.
        OnLoop(() => Windows.Process(new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.Menu, UseBlackOut = true }));
        Settle(60);
        Assert.False(c.Exists());
        Assert.Null(GlobalsClan.CreatingClanV2);
        Assert.Null(GlobalsClan.ClanV2);
        Assert.Equal(0, web.Count(FakeWebApi.ClanV2CreatePath));
    }
}
