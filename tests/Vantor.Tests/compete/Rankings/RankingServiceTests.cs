/*
 * Checks how RankingService keeps a fetched member ranking and answers later questions from it.
 * Both tests build a clan with BigClan, ask through Ask, and compare the fake web API's count of
 * ranking requests before and after: a count that stands still means the kept list answered. The
 * kept lists are static, so they outlive the account until Globals.Clear runs on the loop.
 */
using Fakes.Web;
using Vantor.Tests.clans;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Rankings;

/// <summary>The member-ranking cache: a page answers its own rows, and logout empties it.</summary>
public sealed class RankingCacheTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Two calls can differ only in clan, users, limit and page; the rest is fixed here. Mind the
    /// order: the service takes limit and page before the users.
    /// </summary>
    private List<RankingUserDTO>? Ask(string clanId, List<int> users, int limit, int page) =>
        Await(() => RankingService.GetUserRanking(ZoltTypes.RankingTimeFrame.Week, ZoltTypes.GameModes.Classic, ZoltTypes.GameTypes.Ranked,
            ZoltTypes.GameSubtypes.None, clanId, limit, page, users, false, true));

    /// <summary>
    /// The owner counts as a member, so the loop starts at 1: 25 members are the owner plus 24 new
    /// accounts. The owner name needs three characters or more, or owner[..3] throws.
    /// </summary>
    private (string Id, List<int> Users) BigClan(string owner, int members)
    {
        var clan = World.AddServiceClan("Clã grande " + owner, owner[..3], Account(owner).AccountId);
        var ids = new List<int> { Account(owner).AccountId };
        lock (World.Gate)
            for (int i = 1; i < members; i++)
            {
                var a = Account("Membro" + owner + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
                clan.Members[a.AccountId] = 20;
                ids.Add(a.AccountId);
            }
        return (clan.Id, ids);
    }

    [Fact]
    public void A_kept_answer_gives_each_page_its_own_rows()
    {
        As("ANA");
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.CLASSIC));
        var clan = BigClan("ANA", 25);
        var all = Ask(clan.Id, clan.Users, 30, 1)!;
        Assert.Equal(25, all.Count);
        int asked = web.Count(FakeWebApi.RankingUserPath);
        var kept = RankingService.RankingUser!;
        // With a limit of 10, page 2 must be rows 11 to 20, page 1 rows 1 to 10, and page 3 the 5
        // rows left of 25.
        Assert.Equal(kept.Skip(10).Take(10).Select(r => r.Ranking!.Id), Ask(clan.Id, clan.Users, 10, 2)!.Select(r => r.Ranking!.Id));
        Assert.Equal(kept.Take(10).Select(r => r.Ranking!.Id), Ask(clan.Id, clan.Users, 10, 1)!.Select(r => r.Ranking!.Id));
        Assert.Equal(kept.Skip(20).Select(r => r.Ranking!.Id), Ask(clan.Id, clan.Users, 10, 3)!.Select(r => r.Ranking!.Id));
        Assert.Equal(asked, web.Count(FakeWebApi.RankingUserPath));
    }

    [Fact]
    public void Logout_empties_the_kept_answers_so_the_next_account_asks_anew()
    {
        As("ANA");
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.CLASSIC));
        var clan = BigClan("BETO", 3);
        Assert.Equal(3, Ask(clan.Id, clan.Users, 10, 1)!.Count);
        Assert.Equal(3, RankingService.RankingUser!.Count);
        OnLoop(Globals.Clear);
        Assert.Null(RankingService.RankingUser);
        Assert.Null(RankingService.RankingClan);
        As("CAIO");
        // Counted after the logout, so the one extra request belongs to the second account's
        // question.
        int asked = web.Count(FakeWebApi.RankingUserPath);
        Assert.Equal(3, Ask(clan.Id, clan.Users, 10, 1)!.Count);
        Assert.Equal(asked + 1, web.Count(FakeWebApi.RankingUserPath));
    }
}
