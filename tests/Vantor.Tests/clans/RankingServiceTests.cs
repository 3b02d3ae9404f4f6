/*
 * Checks when the weekly member ranking goes to the server and when a kept answer is enough. Every
 * test goes through Ask, which fixes all arguments except clan, users, limit and page, and then
 * compares the number of requests the fake has counted with a baseline taken earlier. An unchanged
 * count means the answer came from the rows held in RankingService. The current map type also
 * matters, because it selects the route, so tests that depend on it set it first.
 */
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>The weekly member ranking against the fake: its kept answers and its two map routes.</summary>
public sealed class ClanRankingServiceTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    private List<RankingUserDTO>? Ask(string? clanId, List<int> users, int limit = 10, int page = 1) =>
        Await(() => RankingService.GetUserRanking(ZoltTypes.RankingTimeFrame.Week, ZoltTypes.GameModes.Classic, ZoltTypes.GameTypes.Ranked,
            ZoltTypes.GameSubtypes.None, clanId, limit, page, users, false, true));

    /// <summary>
    /// Returns the clan id with the account ids of all its members, owner first, ready to pass to
    /// Ask. The tag is the first three letters of the owner's name ("BETO" would give "BET"), so a
    /// shorter name would throw.
    /// </summary>
    private (string Id, List<int> Users) ClanOf(string owner, params string[] members)
    {
        var clan = World.AddServiceClan("Clã " + owner, owner[..3], Account(owner).AccountId);
        lock (World.Gate) foreach (var m in members) clan.Members[Account(m).AccountId] = 20;
        return (clan.Id, new[] { owner }.Concat(members).Select(n => Account(n).AccountId).ToList());
    }

    [Fact]
    public void No_clan_answers_an_empty_list_and_asks_nothing()
    {
        As("ANA");
        int before = web.Count(FakeWebApi.RankingUserPath);
        var rows = Ask(null, [1, 2]);
        Assert.NotNull(rows);
        Assert.Empty(rows);
        Assert.Equal(before, web.Count(FakeWebApi.RankingUserPath));
    }

    [Fact]
    public void A_kept_answer_serves_only_the_same_clan_and_users()
    {
        As("ANA");
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.CLASSIC));
        var lobos = ClanOf("ANA", "BETO");
        var corvos = ClanOf("CAIO", "DUDA");
        int asked = web.Count(FakeWebApi.RankingUserPath);

        var first = Ask(lobos.Id, lobos.Users)!;
        Assert.Equal(["ANA", "BETO"], first.Select(r => r.User!.Username).Order());
        var second = Ask(corvos.Id, corvos.Users)!;
        Assert.Equal(["CAIO", "DUDA"], second.Select(r => r.User!.Username).Order());
        // Two different clans cost two requests; the repeated question for the first clan below
        // must leave this count as it is.
        Assert.Equal(asked + 2, web.Count(FakeWebApi.RankingUserPath));

        var again = Ask(lobos.Id, lobos.Users)!;
        Assert.Equal(["ANA", "BETO"], again.Select(r => r.User!.Username).Order());
        Assert.Equal(asked + 2, web.Count(FakeWebApi.RankingUserPath));
        // The kept rows of both clans lie in one collection, two for each, so a lookup has to
        // filter by clan and users rather than return everything.
        Assert.Equal(4, RankingService.RankingUser!.Count);
    }

    [Fact]
    public void An_empty_answer_is_not_kept_and_a_kept_one_answers_the_rows_of_the_page_asked()
    {
        As("ANA");
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.CLASSIC));
        var lobos = ClanOf("ANA", "BETO", "CAIO");
        // DUDA owns this clan and ANA, the only user asked about, is no member, so the answer is
        // empty. Asked twice, it costs two requests, since an empty answer can't be told from one
        // never fetched.
        var lonely = World.AddServiceClan("Sozinhos", "SOZ", Account("DUDA").AccountId).Id;
        int asked = web.Count(FakeWebApi.RankingUserPath);
        Assert.Empty(Ask(lonely, [Account("ANA").AccountId])!);
        Assert.Empty(Ask(lonely, [Account("ANA").AccountId])!);
        Assert.Equal(asked + 2, web.Count(FakeWebApi.RankingUserPath));

        // Only this call reaches the server, giving asked + 3 in total. The next two are cut from
        // its three kept rows: page 1 with limit 2 holds two, page 2 the remaining one.
        Assert.Equal(3, Ask(lobos.Id, lobos.Users, limit: 10)!.Count);
        Assert.Equal(2, Ask(lobos.Id, lobos.Users, limit: 2)!.Count);
        Assert.Single(Ask(lobos.Id, lobos.Users, limit: 2, page: 2)!);
        Assert.Equal(asked + 3, web.Count(FakeWebApi.RankingUserPath));
    }

    [Fact]
    public void The_roman_map_asks_its_own_route_whatever_the_mode_and_keeps_its_answers_apart()
    {
        As("ANA");
        var lobos = ClanOf("ANA", "BETO");
        // The two maps get different scores for the same player, so the score alone tells which
        // route or kept answer was used: 222 after the switch can't come from the classic rows.
        web.WeeklyScores[(Account("ANA").AccountId, "classic")] = 111;
        web.WeeklyScores[(Account("ANA").AccountId, "roma")] = 222;
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.CLASSIC));
        Assert.Equal(111, Ask(lobos.Id, lobos.Users)!.Single(r => r.User!.Username == "ANA").Ranking!.Score);
        int roman = web.Count(FakeWebApi.RankingUserRomanoPath);
        OnLoop(() => Vantor.Zolt.World.SetMapType(MapType.ROMA));
        Assert.Equal(222, Ask(lobos.Id, lobos.Users)!.Single(r => r.User!.Username == "ANA").Ranking!.Score);
        Assert.Equal(roman + 1, web.Count(FakeWebApi.RankingUserRomanoPath));
        // Ask passes the same GameModes.Classic on both maps, so the map type alone chose this
        // route, and its body must carry Mode 10.
        Assert.Equal(10, (int?)LastBody(FakeWebApi.RankingUserRomanoPath)!["Mode"]);
    }
}
