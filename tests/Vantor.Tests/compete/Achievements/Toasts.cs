using Engine;
namespace Vantor.Tests.compete.Achievements;

/// <summary>What the achievement toast queue holds, for tests of screens that earn one.</summary>
internal static class Toasts
{
    /// <summary>The player knows these achievements, so the queue shows them instead of skipping them.</summary>
    public static void Know(params int[] ids) =>
        Globals.playerAchievements = ids.Select(id => new Achievement { Id = id, Title = "Conquista " + id }).ToList();

    private static int Current => AchievementManager.canvasSceneObj.Exists()
        ? AchievementManager.canvasSceneObj!.GetComponent<AchievementManager>()?.currentId ?? 0
        : 0;

    /// <summary>The toast of this achievement is showing or waiting its turn.</summary>
    public static bool Shown(int id) => Current == id || AchievementManager.achievementsToShow.Contains(id);

    /// <summary>No toast is showing or waiting.</summary>
    public static bool None => Current == 0 && AchievementManager.achievementsToShow.Count == 0;
}
