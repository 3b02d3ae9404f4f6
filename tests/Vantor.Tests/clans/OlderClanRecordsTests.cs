/*
 * Checks the data side of the older clans: how a shield index maps to a built-in picture, how
 * member rows are read from JSON, and how the login reply fills Globals. The shield tests compare
 * ClanShields with what the picture loader returns and make sure that no web request is made.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The older clan records, the player's older clan state from the login reply, and the shipped shields.</summary>
public sealed class OlderClanRecords(RestWebFixture fixture) : OlderClanTest(fixture), IClassFixture<RestWebFixture>
{
    [Theory]
    [InlineData(0, "Clan00")]
    [InlineData(7, "Clan07")]
    [InlineData(29, "Clan29")]
    public void A_shield_index_names_its_picture_in_two_digits_and_the_loader_answers_it_without_a_download(int index, string name)
    {
        Assert.Equal(name, Cla.ShieldPicture(index));
        Sprite? got = null;
        // Requests made before this point are left out by comparing with this count.
        int before = web.Requests.Count;
        OnLoop(() => ServerManager.instance.GetAvatarSprite(name, s => got = s));
        // Checked before Settle, so the loader has to answer without waiting for a download.
        Assert.NotNull(got);
        Assert.Same(ClanShields.Find(name), got);
        Assert.Same(got, ClanShields.Find(name + ".png"));
        Settle();
        Assert.Equal(before, web.Requests.Count);
    }

    /// <summary>
    /// The cases are an index past 29, a single digit, letters for digits, another prefix and an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("Clan30")]
    [InlineData("Clan7")]
    [InlineData("ClanAB")]
    [InlineData("Photo07")]
    [InlineData("")]
    public void Other_names_are_no_shields(string name) => Assert.Null(ClanShields.Find(name));

    [Fact]
    public void The_thirty_shields_all_differ()
    {
        var pictures = Enumerable.Range(0, ClanShields.Count).Select(i => ClanShields.Find(ClanShields.NameOf(i))!.Texture!.RawData.ToArray()).ToList();
        // Compares each pair once: 30 shields give 435 comparisons of the raw pixels.
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].AsSpan().SequenceEqual(pictures[b]), $"shields {a} and {b} are alike");
    }

    [Fact]
    public void A_member_row_without_a_rank_reads_as_a_member_without_one()
    {
        // The first row has no Pos, which must stay null and not turn into rank 0; the second
        // shows that a given rank is read.
        var reply = WebJson.Deserialize<ClanResponse>("""{"Code":0,"Clans":[],"Members":[{"IdUsuario":5,"IdClan":2,"IdStatus":2,"Nickname":"ANA","isModerator":true,"isVip":false,"Points":40},{"Pos":1,"IdUsuario":6,"Points":90}]}""")!;
        Assert.Null(reply.Members![0].Pos);
        Assert.Equal((5, "ANA", true, 40), (reply.Members[0].IdUsuario, reply.Members[0].Nickname, reply.Members[0].isModerator, reply.Members[0].Points));
        Assert.Equal(1, reply.Members[1].Pos);
    }

    // The login's older clan: 2 makes the player's clan, 1 and 4 a waiting membership.
    [Theory]
    [InlineData(UsuarioCla.StatusMember, true, false)]
    [InlineData(UsuarioCla.StatusInvited, false, true)]
    [InlineData(UsuarioCla.StatusRequested, false, true)]
    public void The_login_reply_sets_the_clan_or_the_waiting_membership(int status, bool member, bool pending)
    {
        As("DUDA");
        OnLoop(() => Globals.SetConfigData(new Usuario.UsuarioVantorLogin
        {
            Jogador = new Usuario(),
            UserData = new Usuario.UserData { Id = Globals.playerId, Cla = new UsuarioCla { Id = 8, Nome = "Centuriões", Tag = "CEN", IdEscudo = 7, IdStatus = status, MembersAmount = 2 } },
        }));
        Settle();
        // Without a membership the clan keeps its empty state: id -1, no tag and shield 0.
        Assert.Equal(member ? 8 : -1, Globals.playerClan.Id);
        Assert.Equal(member ? "CEN" : "", Globals.playerClan.Tag);
        Assert.Equal(member ? 7 : 0, Globals.playerClan.IdEscudo);
        // The pattern is false for null as well as for another id, so a member must have no
        // waiting entry for clan 8.
        Assert.Equal(pending, Globals.playerClanPendent is { Id: 8 });
    }
}
