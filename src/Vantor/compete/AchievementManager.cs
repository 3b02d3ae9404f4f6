using Engine;
using Vantor;

/// <summary>One queued achievement toast: the achievement and whether the Roman toast canvas shows it.</summary>
public sealed record AchievementToast(int Id, bool Roman);

/// <summary>The achievement toasts: queued here, shown one after another.</summary>
public static partial class AchievementManager
{
    /// <summary>The toasts waiting to be shown, oldest first.</summary>
    public static Queue<AchievementToast> Pending { get => PendingSlot.Value; set => PendingSlot.Value = value; }
    private static readonly HostLocal<Queue<AchievementToast>> PendingSlot = new(() => new());

    /// <summary>Queues a toast; game mode 2 takes the Roman canvas, any other the classic one.</summary>
    public static void Show(int achievementId, int gameMode)
    {
        Pending.Enqueue(new AchievementToast(achievementId, gameMode == 2));
        DrawPending();
    }
}
