using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// What the older clan screens and the older home screen ask beside the clan routes: the
// unseen achievements a creation or a join earns, and the reward of a watched video.
public sealed partial class FakeWebApi
{
    public const int OlderFounderAchievement = 41, OlderMemberAchievement = 42;
    /// <summary>The energy one watched video credits: a classic play.</summary>
    public const int VideoReward = 3;

    private readonly ConcurrentDictionary<int, ConcurrentQueue<int>> unseenOlderAchievements = new();

    /// <summary>The achievement waits, unseen, for the account's next ask.</summary>
    public void GrantOlderAchievement(int accountId, int achievementId) =>
        unseenOlderAchievements.GetOrAdd(accountId, _ => new ConcurrentQueue<int>()).Enqueue(achievementId);

    public void ResetOlderAchievements() => unseenOlderAchievements.Clear();

    /// <summary>The account's unseen achievements, each given once.</summary>
    public List<int> TakeUnseenAchievements(int accountId)
    {
        var taken = new List<int>();
        if (unseenOlderAchievements.TryGetValue(accountId, out var queue))
            while (queue.TryDequeue(out int id)) taken.Add(id);
        return taken;
    }

    private void AddOlderClanExtraRoutes()
    {
        foreach (var c in new[] { "Achievement", "AchievementRomano" })
            Wrapped("POST", c, UnseenAchievements);
        Wrapped("POST", "UserVideo", VideoWatched);
    }

    // The body is the asking player's id as a JSON number; another player's id is refused.
    private static bool NamesCaller(HttpRequest r)
    {
        try
        {
            return JsonNode.Parse(BodyOf(r)) is JsonValue v && v.TryGetValue(out int id) && id == AccountOf(r)!.AccountId;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private string UnseenAchievements(HttpRequest r)
    {
        if (!NamesCaller(r)) return Refuse(r, 403, "not the caller's achievements");
        return new JsonArray(TakeUnseenAchievements(AccountOf(r)!.AccountId).Select(id => (JsonNode)new JsonObject { ["id"] = id }).ToArray()).ToJsonString();
    }

    // The reward goes to the token's account, whoever the body names.
    private string VideoWatched(HttpRequest r)
    {
        var account = AccountOf(r)!;
        energy.AddOrUpdate(account.AccountId, StartingEnergy + VideoReward, (_, e) => e + VideoReward);
        return WithBalance(UserDataOf(account), account).ToJsonString();
    }
}
