using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// What the older clan screens and the older home screen ask beside the clan routes: the
// unseen achievements a creation or a join earns (answered by the achievement routes), and the
// reward of a watched video.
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
        Wrapped("POST", "UserVideo", VideoWatched);
    }

    // The reward goes to the token's account, whoever the body names.
    private string VideoWatched(HttpRequest r)
    {
        var account = AccountOf(r)!;
        energy.AddOrUpdate(account.AccountId, StartingEnergy + VideoReward, (_, e) => e + VideoReward);
        return WithBalance(UserDataOf(account), account).ToJsonString();
    }
}
