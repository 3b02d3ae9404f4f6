/*
 * Holds a drawing step whose empty body neither dequeues nor shows a toast.
 */
using Vantor;

public static partial class AchievementManager
{
    [StandIn("drawing the queued toasts: they stay queued")]
    private static void DrawPending() { }
}
