using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The newer member rankings: weekly rows of the users asked for who belong to the clan asked
// for, one map per route. A score set by a test wins over the one made from the account.
public sealed partial class FakeWebApi
{
    public const string RankingUserPath = "/api/User/Ranking";
    public const string RankingUserRomanoPath = "/api/User/RankingRomano";

    /// <summary>Weekly scores by account id and map ("classic" or "roma"), set by tests.</summary>
    public ConcurrentDictionary<(int AccountId, string Map), int> WeeklyScores { get; } = new();

    private void AddRankingRoutes()
    {
        AddRoute("POST", RankingUserPath, ReplyForm.WrappedString, r => Ranking(r, "classic"), requiresToken: true);
        AddRoute("POST", RankingUserRomanoPath, ReplyForm.WrappedString, r => Ranking(r, "roma"), requiresToken: true);
    }

    /// <summary>The score a user's row carries: the test's, else one made from the account's rank.</summary>
    public int WeeklyScore(Account a, string map) =>
        WeeklyScores.TryGetValue((a.AccountId, map), out int set) ? set
        : (map == "roma" ? a.RomanRank : a.Rank) * 100 + a.AccountId % 97;

    private string Ranking(HttpRequest r, string map)
    {
        JsonNode? body;
        try { body = JsonNode.Parse(BodyOf(r)); }
        catch (System.Text.Json.JsonException) { return Refused("unreadable body"); }
        string? clanId = Str(body, "ClanId");
        var ids = (body as JsonObject)?["UserIds"] is JsonArray list
            ? list.Select(n => n is JsonValue v && v.TryGetValue(out int id) ? id : 0).ToList()
            : new List<int>();
        var rows = new JsonArray();
        foreach (int id in ids)
        {
            if (AccountById(id) is not { } account) continue;
            lock (World.Gate)
                if (clanId is not null && World.ServiceClanById(clanId)?.Members.ContainsKey(id) != true) continue;
            rows.Add(new JsonObject
            {
                ["Ranking"] = new JsonObject
                {
                    ["Id"] = "rank-" + map + "-" + id.ToString(CultureInfo.InvariantCulture),
                    ["TimeFrame"] = Num(body, "TimeFrame") ?? 10,
                    ["Mode"] = Num(body, "Mode") ?? 10,
                    ["Type"] = Num(body, "Type") ?? 10,
                    ["SubType"] = Num(body, "SubType") ?? 0,
                    ["Score"] = WeeklyScore(account, map),
                },
                ["User"] = BasicUserWithClan(account),
            });
        }
        return Accepted(rows);
    }
}
