/*
 * Posts rating lists over real HTTP to a fake web API that is started afresh for each row, then
 * checks the status and how many ratings the fake kept. The accounts and match players are set up
 * before the request, and the token in its header decides who the author is. A list is taken or
 * refused as a whole.
 */
using System.Net;
using System.Text;
using Fakes.Web;

namespace Vantor.Tests.match.Online;

/// <summary>The fake web API's rating routes: the author is the token's account, and only players of that match rate and are rated.</summary>
public sealed class RatingRouteTests
{
    /// <summary>
    /// Each row gives a label, the request body, the expected status and the number of ratings
    /// kept; the sender is account 11 throughout.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int> Lists => new()
    {
        { "an empty list", "[]", HttpStatusCode.OK, 0 },
        { "a rating of a fellow player", "[{\"idRoom\":\"R_9\",\"idUsuarioAutor\":11,\"idUsuario\":12,\"idRating\":2}]", HttpStatusCode.OK, 1 },
        { "an author other than the token's", "[{\"idRoom\":\"R_9\",\"idUsuarioAutor\":12,\"idUsuario\":11,\"idRating\":2}]", HttpStatusCode.Forbidden, 0 },
        { "someone who did not play", "[{\"idRoom\":\"R_9\",\"idUsuarioAutor\":11,\"idUsuario\":13,\"idRating\":2}]", HttpStatusCode.Forbidden, 0 },
        { "the author rating himself", "[{\"idRoom\":\"R_9\",\"idUsuarioAutor\":11,\"idUsuario\":11,\"idRating\":2}]", HttpStatusCode.Forbidden, 0 },
        { "a match the author did not play", "[{\"idRoom\":\"R_8\",\"idUsuarioAutor\":11,\"idUsuario\":12,\"idRating\":2}]", HttpStatusCode.Forbidden, 0 },
        { "one bad rating among good ones", "[{\"idRoom\":\"R_9\",\"idUsuarioAutor\":11,\"idUsuario\":12,\"idRating\":2},{\"idRoom\":\"R_9\",\"idUsuarioAutor\":11,\"idUsuario\":13,\"idRating\":1}]", HttpStatusCode.Forbidden, 0 },
        { "not a list", "{\"idRoom\":\"R_9\"}", HttpStatusCode.BadRequest, 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task A_rating_list_is_taken_only_from_and_for_players_of_that_match(string what, string body, HttpStatusCode status, int kept)
    {
        using var web = FakeWebApi.Start();
        web.Accounts.Add("ana", accountId: 11, idVantor: 501);
        web.Accounts.Add("beto", accountId: 12, idVantor: 502);
        web.Accounts.Add("caio", accountId: 13, idVantor: 503);
        // Match players are listed by account id, not by idVantor. Account 11 is in R_9 but not in
        // R_8, which is what the row about a match the author did not play relies on.
        web.MatchPlayers["R_9"] = [11, 12];
        web.MatchPlayers["R_8"] = [12, 13];
        using var http = new HttpClient { BaseAddress = new Uri(web.BaseAddress) };
        using var request = new HttpRequestMessage(HttpMethod.Post, FakeWebApi.Api + "AddRating") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add(FakeWebApi.TokenHeader, web.Accounts.IssueToken("ana"));
        using var reply = await http.SendAsync(request);
        // Compared through Assert.True so that a failure names the row and the status received.
        Assert.True(status == reply.StatusCode, what + ": " + reply.StatusCode);
        // For the list with one good and one bad rating this must be 0: the good one, though it
        // comes first, is not kept either.
        Assert.Equal(kept, web.Ratings.Count);
    }
}
