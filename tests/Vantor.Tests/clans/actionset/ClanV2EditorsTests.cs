/*
 * Exercises the name, motto, message and badge editors in their two modes. With no clan they write
 * into GlobalsClan.CreatingClanV2 and send nothing; with a clan they send to the server first and
 * change the local clan only when it accepts. Screens behind the editor follow through events such
 * as ClanNameUpdate and ClanBadgeUpdate, so the tests check the record, the screen and the
 * requests together. Editors open in the SubMenu layer and are fetched again after each opening.
 */
using Engine;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans.actionset;

/// <summary>The action set's four editors, on the player's clan and on the clan being created.</summary>
public sealed class ClanV2EditorsTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The catalogue goes through JSON text and back, so the badges take the form a download would
    /// give them.
    /// </summary>
    private void Badges()
    {
        LoadStore();
        GlobalsClan.SetClanBadges(WebJson.Deserialize<List<ClanBadge>>(FakeWebApi.BadgeCatalogue().ToJsonString()));
    }

    private ClanV2CreateController OpenCreate()
    {
        As("CAIO");
        GlobalsClan.ClanV2 = null;
        return OpenV2(ClanV2Templates.Create, WindowType.Menu).GetComponent<ClanV2CreateController>()!;
    }

    /// <summary>
    /// Counts all requests under the clan API root; zero proves that an editor saved nothing to the
    /// server.
    /// </summary>
    private int ClanRequests() => web.Requests.Count(r => r.Path.StartsWith(FakeWebApi.ClanV2Root, StringComparison.Ordinal));

    [Fact]
    public void Counters_pad_to_the_limits_digits_and_the_fields_refuse_a_51st_character()
    {
        // The current length is padded to as many digits as the limit has: a limit of 50 gives
        // "07", 9 gives "3" and 100 gives "007".
        Assert.Equal(["00/50", "07/50", "11/50", "3/9", "007/100"],
            new[] { (0, 50), (7, 50), (11, 50), (3, 9), (7, 100) }.Select(c => ClanV2Editing.Counter(c.Item1, c.Item2, ClanV2Editing.Digits(c.Item2))));

        OpenCreate();
        var name = OpenV2(ClanV2Templates.EditName, WindowType.SubMenu).GetComponent<ClanV2EditNameController>()!;
        // "Nome do Clã" has 11 characters and "TAG" has 3, so the counters are right from the
        // start, before any typing.
        Assert.Equal(("Nome do Clã", "TAG", "11/50", "03/50"), (name.nameIF!.Text, name.tagIF!.Text, name.nameLengthTxt!.Value, name.tagLengthTxt!.Value));
        Type(name.nameIF, "");
        Assert.Equal("00/50", name.nameLengthTxt.Value);
        Type(name.nameIF, new string('a', 51));
        // Two ways past the limit are tried: a text of 51 set at once is cut to 50, and a "b"
        // inserted into the full field is refused.
        Assert.Equal(50, name.nameIF.Text.Length);
        OnLoop(() => { name.nameIF.ActivateInputField(); name.nameIF.Insert("b"); });
        Assert.Equal(new string('a', 50), name.nameIF.Text);
        Assert.Equal("50/50", name.nameLengthTxt.Value);

        var motto = OpenV2(ClanV2Templates.EditMotto, WindowType.SubMenu).GetComponent<ClanV2EditMotto>()!;
        Assert.Equal(50, motto.inputField!.CharacterLimit);
        // The motto placeholder is 24 characters long.
        Assert.Equal("24/50", motto.messageLengthTxt!.Value);
    }

    [Fact]
    public void Without_a_clan_the_editors_write_only_into_the_creation_record()
    {
        var create = OpenCreate();
        var record = GlobalsClan.CreatingClanV2!;
        int names = 0;
        ClanEvents.ClanNameUpdate.ObserveEvent(() => names++);
        Click(create.btnEditName);
        var name = Layers.SubMenu!.GetComponent<ClanV2EditNameController>()!;
        Assert.False(name.hasClan);
        Type(name.nameIF, "Falcões");
        Type(name.tagIF, "FAL");
        Click(name.confirmBtn);
        Settle(40);
        // Name and tag changed in one confirm, yet the event fired once, so listeners see both new
        // values together.
        Assert.Equal(("Falcões", "FAL", 1), (record.Name, record.Tag, names));
        Assert.False(Shown(Layers.SubMenu));
        Assert.Equal("Falcões", create.txtName!.Value);
        Assert.Equal("FAL", create.badgeController!.ClanTag!.Value);

        Click(create.btnEditMotd);
        var motd = Layers.SubMenu!.GetComponent<ClanV2EditMsg>()!;
        Type(motd.inputField, "Treino sexta");
        Click(motd.confirmBtn);
        Settle(40);
        Assert.Equal("Treino sexta", record.Motd);
        Assert.Equal("Treino sexta", create.txtMotd!.Value);

        Click(create.btnEditMotto);
        var motto = Layers.SubMenu!.GetComponent<ClanV2EditMotto>()!;
        Type(motto.inputField, "Nunca");
        Click(motto.cancelBtn);
        Settle(40);
        // Cancel throws the typed text away and the record keeps its placeholder.
        Assert.Equal(ClanV2CreateController.PlaceholderMotto, record.Motto);
        Assert.Equal(0, ClanRequests());
    }

    [Fact]
    public void With_a_clan_the_motto_closes_at_once_and_a_refusal_keeps_the_old_text_while_the_name_editor_stays_open()
    {
        // The player is a plain member here, so the server refuses these edits although the
        // buttons can be clicked.
        Aguias("BETO", ("BETO", ClanWorld.Membro));
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel).GetComponent<ClanV2Profile>()!;
        Settle(20);
        Click(home.editMottoBtn);
        var motto = Layers.SubMenu!.GetComponent<ClanV2EditMotto>()!;
        Assert.Equal("Do alto", motto.inputField!.Text);
        Type(motto.inputField, "Nova frase");
        OnLoop(() => motto.confirmBtn!.OnClick.Invoke());
        Drive(() => popups.Count == 1);
        Settle(40);
        Assert.False(Shown(Layers.SubMenu));
        Assert.Equal(ClanActions.MottoPrefix + "[-7]", popups[0]);
        // The old text stays in both the clan and the profile, because the local copy is changed
        // only after an accepted reply.
        Assert.Equal("Do alto", GlobalsClan.ClanV2!.Motto);
        Assert.Equal("Do alto", home.mottoTxt!.Value);

        Click(home.editNameBtn);
        var name = Layers.SubMenu!.GetComponent<ClanV2EditNameController>()!;
        Assert.True(name.hasClan);
        Type(name.nameIF, "Gaviões");
        Click(name.confirmBtn);
        Drive(() => popups.Count == 2);
        Settle(20);
        // Unlike the motto editor, this one waits for the answer and stays open on a refusal, so
        // the typed name is not lost.
        Assert.True(Shown(Layers.SubMenu));
        Assert.Equal("Águias", GlobalsClan.ClanV2.Name);
    }

    [Fact]
    public void A_leader_s_accepted_edits_reach_the_server_and_the_profile()
    {
        var clan = Aguias("ANA");
        var home = OpenV2(ClanV2Templates.Home, WindowType.Panel).GetComponent<ClanV2Profile>()!;
        Settle(20);
        Click(home.editMotdBtn);
        var motd = Layers.SubMenu!.GetComponent<ClanV2EditMsg>()!;
        Type(motd.inputField, "Treino <b>sexta</b>");
        Click(motd.confirmBtn);
        Drive(() => GlobalsClan.ClanV2!.Motd == "Treino <b>sexta</b>");
        Settle();
        // The tags go out exactly as typed, without escaping.
        Assert.Equal("{\"Text\":\"Treino <b>sexta</b>\"}", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2MotdPath).Body);
        Assert.Equal("Treino <b>sexta</b>", home.motdTxt!.Value);
        // With rich text off, the label shows the tags as characters and does not apply them, so a
        // member's text cannot style the screen.
        Assert.False(home.motdTxt.RichText);

        Click(home.editNameBtn);
        var name = Layers.SubMenu!.GetComponent<ClanV2EditNameController>()!;
        Type(name.nameIF, "Gaviões");
        Type(name.tagIF, "GAV");
        Click(name.confirmBtn);
        // The name changes only after the reply; the settle that follows gives the editor time to
        // close.
        Drive(() => GlobalsClan.ClanV2!.Name == "Gaviões");
        Settle(40);
        Assert.False(Shown(Layers.SubMenu));
        Assert.Equal("Gaviões", home.nameTxt!.Value);
        Assert.Equal("GAV", home.badge!.ClanTag!.Value);
        lock (World.Gate) Assert.Equal(("Gaviões", "GAV", "Treino <b>sexta</b>"), (clan.Name, clan.Tag, clan.Motd));
    }

    /// <summary>
    /// The choices are clones placed beside the template. Filtering on active objects leaves out
    /// the template, which stays inactive.
    /// </summary>
    private List<ClanBadgeController> Choices(ClanEditBadgeV2 chooser)
    {
        var parent = chooser.toClone!.Transform.Parent!;
        return parent.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponent<ClanBadgeController>()!).ToList();
    }

    [Fact]
    public void The_badge_chooser_without_a_clan_announces_the_pick_at_once_and_starts_from_the_records_badge()
    {
        Badges();
        var create = OpenCreate();
        // Records each announcement; null stands for a confirm without a new pick.
        var picks = new List<ClanBadge?>();
        ClanEvents.ClanBadgeUpdate.ObserveEvent(b => picks.Add(b));
        Click(create.btnEditBadge);
        var chooser = Layers.SubMenu!.GetComponent<ClanEditBadgeV2>()!;
        Assert.Equal(1, chooser.bindedBadgeId);
        Assert.Equal(FakeWebApi.Badges.Length, Choices(chooser).Count);
        Click(chooser.confirmBtn);
        Settle(40);
        Assert.Equal([null], picks);
        // The null announcement must not wipe the badge: the record keeps 1.
        Assert.Equal(1, GlobalsClan.CreatingClanV2!.IdAvatar);

        Click(create.btnEditBadge);
        chooser = Layers.SubMenu!.GetComponent<ClanEditBadgeV2>()!;
        Click(Choices(chooser)[3].SceneObject);
        // The choice at index 3 has id 4, because ids start at 1.
        Assert.Equal(4, chooser.bindedBadgeId);
        Click(chooser.confirmBtn);
        Settle(40);
        Assert.Equal(4, picks[1]!.Id);
        Assert.Equal(4, GlobalsClan.CreatingClanV2!.IdAvatar);
        Assert.Equal(0, ClanRequests());
    }

    [Fact]
    public void The_badge_chooser_with_a_clan_sends_first_and_shows_only_an_accepted_badge()
    {
        Badges();
        var clan = Aguias("ANA");
        var picks = new List<ClanBadge?>();
        ClanEvents.ClanBadgeUpdate.ObserveEvent(b => picks.Add(b));
        var chooser = OpenV2(ClanV2Templates.EditBadge, WindowType.SubMenu).GetComponent<ClanEditBadgeV2>()!;
        // Confirmed without a pick: the clan's own badge again.
        Click(chooser.confirmBtn);
        Drive(() => web.Count(FakeWebApi.ClanV2BadgePath) == 1);
        Settle(20);
        // The body is the bare badge id, not an object.
        Assert.Equal("1", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2BadgePath).Body);
        Assert.Equal([null], picks);

        // The player may edit this clan, so the refusal has to be planted as a fixed reply.
        Reply("PATCH", FakeWebApi.ClanV2BadgePath, "-7");
        chooser = OpenV2(ClanV2Templates.EditBadge, WindowType.SubMenu).GetComponent<ClanEditBadgeV2>()!;
        Click(Choices(chooser)[4].SceneObject);
        Click(chooser.confirmBtn);
        Drive(() => popups.Count == 1);
        Settle(20);
        // Still only the first announcement: a refused badge is neither announced nor stored.
        Assert.Single(picks);
        Assert.Equal(1, GlobalsClan.ClanV2!.IdAvatar);

        // Removes the planted refusal, so the same pick now reaches the fake's own handling and is
        // accepted.
        web.Reset();
        chooser = OpenV2(ClanV2Templates.EditBadge, WindowType.SubMenu).GetComponent<ClanEditBadgeV2>()!;
        Click(Choices(chooser)[4].SceneObject);
        Click(chooser.confirmBtn);
        Drive(() => picks.Count == 2);
        Assert.Equal(5, picks[1]!.Id);
        Assert.Equal(5, GlobalsClan.ClanV2!.IdAvatar);
        // Index 4 gives id 5, which must match in the event, the local clan and the server's clan.
        lock (World.Gate) Assert.Equal(5, clan.IdAvatar);
    }
}
