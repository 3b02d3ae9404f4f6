/*
 * Checks how the unseen achievements of a player travel from the fake web API into the toast
 * queue. Unseen asks for the normal or the Roman list on the game loop and returns the raw reply,
 * which AchievementManager.AchievementIds turns into ids for Show. The request carries
 * Globals.playerId, and the fake compares it with the player whose token is held, so a test must
 * set both before it asks.
 */
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Achievements;

/// <summary>The unseen-achievement lists against the fake: the token's own player only, each answered once, in order.</summary>
public sealed class UnseenListTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    private string? Unseen(bool roman)
    {
        // Null is a real reply here, given on a refusal, so the done flag and not the text tells
        // Drive that the callback has run.
        string? reply = "unanswered";
        bool done = false;
        OnLoop(() =>
        {
            Action<string?> got = r => { reply = r; done = true; };
            if (roman) Rest.GetUnseenRomanAchievements(got);
            else Rest.GetUnseenAchievements(got);
        });
        Drive(() => done);
        return reply;
    }

    [Fact]
    public void The_list_names_the_token_s_own_player_and_is_queued_in_order_once()
    {
        var ana = web.Accounts.Find("ANA")!;
        HoldTokenOf("ANA");
        Globals.playerId = ana.AccountId;
        Globals.playerAchievements = [new Achievement { Id = 2, Title = "Exterminador" }, new Achievement { Id = 4, Title = "Conquistador" }, new Achievement { Id = 5, Title = "Top" }];
        // Added as 4 and then 2, so the expected order is that of adding and cannot be mistaken
        // for a sort by id.
        web.AddUnseenAchievement(ana.AccountId, 4);
        web.AddUnseenAchievement(ana.AccountId, 2);
        web.AddUnseenAchievement(ana.AccountId, 5, roman: true);
        var ids = AchievementManager.AchievementIds(Unseen(roman: false));
        Assert.Equal([4, 2], ids);
        Assert.Equal(ana.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), web.Requests.Last(r => r.Path == FakeWebApi.Api + "Achievement").Body);
        // Show puts the first id on screen at once and leaves the rest waiting, hence 4 as current
        // and only 2 in the queue.
        OnLoop(() => { foreach (int id in ids) AchievementManager.Show(id, 1); });
        Assert.Equal(4, AchievementManager.canvasSceneObj!.GetComponent<AchievementManager>()!.currentId);
        Assert.Equal([2], AchievementManager.achievementsToShow);
        // Seen once: the next ask answers an empty list; the Roman list is its own.
        Assert.Empty(AchievementManager.AchievementIds(Unseen(roman: false)));
        Assert.Equal([5], AchievementManager.AchievementIds(Unseen(roman: true)));
    }

    [Fact]
    public void Another_player_s_id_is_refused_and_shows_nothing()
    {
        var ana = web.Accounts.Find("ANA")!;
        HoldTokenOf("ANA");
        // The token stays ANA's while the id sent is BETO's; that mismatch is what draws the null
        // reply, even though BETO has an entry waiting.
        Globals.playerId = web.Accounts.Find("BETO")!.AccountId;
        web.AddUnseenAchievement(Globals.playerId, 2);
        Assert.Null(Unseen(roman: false));
        Globals.playerId = ana.AccountId;
        Assert.Empty(AchievementManager.AchievementIds(Unseen(roman: false)));
    }
}
