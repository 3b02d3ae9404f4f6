using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The emblems players give each other after an online match, one route per map. The author is
// the token's account; a rating names a match the fake game server ran, the author and the
// rated player both among its players.
public sealed partial class FakeWebApi
{
    /// <summary>The account ids of the people of each match by its room name; the fake game server fills it.</summary>
    public ConcurrentDictionary<string, int[]> MatchPlayers { get; } = new(StringComparer.Ordinal);

    /// <summary>The ratings accepted, as (room, author, rated, rating).</summary>
    public ConcurrentQueue<(string Room, int Author, int Rated, int Rating)> Ratings { get; } = new();

    private void AddRatingRoutes()
    {
        foreach (var c in new[] { "AddRating", "AddRatingRomano" })
            Wrapped("POST", c, AddRating);
    }

    private string AddRating(HttpRequest r)
    {
        var author = AccountOf(r)!;
        JsonArray list;
        try
        {
            if (JsonNode.Parse(BodyOf(r)) is not JsonArray parsed) return Refuse(r, 400, "not a list");
            list = parsed;
        }
        catch (JsonException)
        {
            return Refuse(r, 400, "not a list");
        }
        var accepted = new List<(string, int, int, int)>();
        foreach (var item in list)
        {
            if (item is not JsonObject o || Int(o, "idUsuarioAutor") != author.AccountId) return Refuse(r, 403, "a rating of another author");
            string room = o["idRoom"] is JsonValue v && v.TryGetValue(out string? name) ? name : "";
            if (!MatchPlayers.TryGetValue(room, out var players) || !players.Contains(author.AccountId))
                return Refuse(r, 403, "a rating of a match the author did not play");
            if (Int(o, "idUsuario") is not { } rated || rated == author.AccountId || !players.Contains(rated))
                return Refuse(r, 403, "a rating of someone who did not play that match");
            accepted.Add((room, author.AccountId, rated, Int(o, "idRating") ?? 0));
        }
        foreach (var a in accepted) Ratings.Enqueue(a);
        return "{\"IsOkay\":true,\"Mensagem\":\"\"}";
    }

    private static int? Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : null;
}
