/*
 * Calls ClanNovoFacade directly, with no window open, and checks both ends of a call: the request
 * the fake web API recorded and the callback that came back. Aguias first sets up the clan and the
 * player; the call is then made inside Run, together with the path it should hit. Calls that
 * answer with a ClanV2Returns go through Code, which turns the two callbacks into values to
 * compare. The tests also check the popup list, because the facade must report through its
 * callbacks and leave messages to its caller.
 */
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans.actionset;

/// <summary>The typed clan facade against the fake: queries, codes as results, unreadable replies and bodies.</summary>
public sealed class ClanNovoFacadeTests(RestWebFixture fixture) : ClanV2Test(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Collects success codes in a list and counts failures, so a callback that fires twice, or
    /// both callbacks firing, fails the asserts. The count is copied when Run returns, so an error
    /// arriving later would not be seen.
    /// </summary>
    private (List<ClanV2Returns> Codes, int Errors) Code(string path, Action<Action<ClanV2Returns>, Action> call)
    {
        var codes = new List<ClanV2Returns>();
        int errors = 0;
        Run(path, () => call(codes.Add, () => errors++));
        return (codes, errors);
    }

    [Fact]
    public void A_monthly_ranking_asks_the_month_then_the_year()
    {
        Aguias("ANA", ("BETO", ClanWorld.Membro));
        List<ClanRankingData>? rows = null;
        Run("/api/ClanV2/GetRankingClassicoMensal", () => ClanNovoFacade.RankingMensalClassico(3, 2024, r => rows = r, null));
        // The whole query string is compared, so month 3 and year 2024 must go out under these
        // names and in this order.
        Assert.Equal("?Mes=3&Ano=2024", web.Requests.Last().Query);
        var row = Assert.Single(rows!);
        Assert.Equal(("Águias", "AGU", 2, 1), (row.Name, row.Tag, row.Membros, row.Posicao));

        List<PlayerRankingData>? players = null;
        Run("/api/ClanV2/GetRankingRomanoGeralPorUsuario", () => ClanNovoFacade.RankingGeralRomanoPorUsuario(p => players = p, null));
        // Sorted before comparing, so the order of the reply is not part of the check.
        Assert.Equal(["ANA", "BETO"], players!.Select(p => p.Name).OrderBy(n => n));
        Assert.Empty(popups);
    }

    [Fact]
    public void A_refusal_code_reaches_on_success_and_shows_nothing()
    {
        Aguias("DUDA", ("DUDA", ClanWorld.Membro), ("BETO", ClanWorld.Membro));
        var (codes, errors) = Code(FakeWebApi.ClanV2PromotePath, (ok, fail) => ClanNovoFacade.PromoteUser(Account("BETO").AccountId, ok, fail));
        // A refusal is still a readable answer: the code goes to onSuccess and the caller must
        // look at its value.
        Assert.Equal([ClanV2Returns.RET_MANAGER_LACK_AUTHORITY], codes);
        Assert.Equal(0, errors);
        Assert.Empty(popups);
        Assert.Null(Warning());
    }

    [Fact]
    public void A_quoted_code_name_ends_in_on_error_on_a_post_and_reads_on_a_patch()
    {
        Aguias("ANA");
        // The same kind of body, a code name in quotes, is given to both verbs. The POST call
        // cannot read it and reports an error, while the PATCH call below turns it into the enum
        // value.
        Reply("POST", FakeWebApi.ClanV2LeavePath, "\"RET_OKAY\"");
        var post = Code(FakeWebApi.ClanV2LeavePath, (ok, fail) => ClanNovoFacade.LeaveClan(ok, fail));
        Assert.Empty(post.Codes);
        Assert.Equal(1, post.Errors);

        Reply("PATCH", FakeWebApi.ClanV2MottoPath, "\"RET_CANT_PROMOTE\"");
        var patch = Code(FakeWebApi.ClanV2MottoPath, (ok, fail) => ClanNovoFacade.UpdateMotto("x", ok, fail));
        Assert.Equal([ClanV2Returns.RET_CANT_PROMOTE], patch.Codes);
        Assert.Equal(0, patch.Errors);

        // Bare text that is no code at all fails on a PATCH too.
        Reply("PATCH", FakeWebApi.ClanV2MotdPath, "nada");
        var bad = Code(FakeWebApi.ClanV2MotdPath, (ok, fail) => ClanNovoFacade.UpdateMotd("x", ok, fail));
        Assert.Empty(bad.Codes);
        Assert.Equal(1, bad.Errors);
        Assert.Empty(popups);
    }

    [Fact]
    public void Invite_sends_the_bare_id_and_the_clan_side_calls_take_the_clan_from_the_player()
    {
        var clan = Aguias("ANA");
        Code(FakeWebApi.ClanV2InvitePath, (ok, fail) => ClanNovoFacade.InviteUser(42, ok, fail));
        Assert.Equal("42", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2InvitePath).Body);
        Code(FakeWebApi.ClanV2CancelPath, (ok, fail) => ClanNovoFacade.ClanCancelRequest(42, ok, fail));
        // The caller passes only user 42; the clan id is filled in from the player's clan.
        Assert.Equal("{\"IdClan\":" + clan.Id + ",\"IdUser\":42}", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2CancelPath).Body);
        Code(FakeWebApi.ClanV2ApprovePath, (ok, fail) => ClanNovoFacade.UserApproveRequest(7, ok, fail));
        // The mirror case: 7 is now the clan, and the user is filled in from Globals.playerId.
        Assert.Equal("{\"IdClan\":7,\"IdUser\":" + Globals.playerId + "}", web.Requests.Last(r => r.Path == FakeWebApi.ClanV2ApprovePath).Body);
        var (codes, _) = Code(FakeWebApi.ClanV2CreatePath, (ok, fail) => ClanNovoFacade.CreateClan("Novo", "NOV", "d", "m", ok, fail));
        // The leader of a clan cannot found another.
        Assert.Equal([ClanV2Returns.RET_USER_IN_ANOTHER_CLAN], codes);
        var body = LastBody(FakeWebApi.ClanV2CreatePath)!;
        // Pins the argument order, since four strings are easily swapped: "d" lands in Motd and
        // "m" in Motto. No badge is passed, and IdAvatar goes out as 0.
        Assert.Equal(("Novo", "NOV", "d", "m", 0), ((string?)body["Name"], (string?)body["Tag"], (string?)body["Motd"], (string?)body["Motto"], (int)body["IdAvatar"]!));
    }
}
