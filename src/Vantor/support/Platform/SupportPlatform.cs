/*
 * Gives the support code one replaceable service per platform feature, each held in a HostLocal
 * slot whose factory creates the desktop implementation. Callers work through the interface alone,
 * so assigning a property swaps the service without touching them.
 */
using Engine;

namespace Vantor;

/// <summary>The platform services of the support code, one a kind; the desktop's unless a test puts its own.</summary>
public static class SupportPlatform
{
    public static IRemoteSettings RemoteSettings { get => RemoteSettingsSlot.Value; set => RemoteSettingsSlot.Value = value; }
    private static readonly HostLocal<IRemoteSettings> RemoteSettingsSlot = new(() => new DesktopRemoteSettings());

    public static IAnalyticsSink Analytics { get => AnalyticsSlot.Value; set => AnalyticsSlot.Value = value; }
    private static readonly HostLocal<IAnalyticsSink> AnalyticsSlot = new(() => new TraceAnalyticsSink());

    /// <summary>
    /// Handlers stay on the instance they were added to, so a replacement must be set before
    /// PushNotificationControll.Start subscribes.
    /// </summary>
    public static IPushMessaging Push { get => PushSlot.Value; set => PushSlot.Value = value; }
    private static readonly HostLocal<IPushMessaging> PushSlot = new(() => new DesktopPushMessaging());

    public static IReviewService Review { get => ReviewSlot.Value; set => ReviewSlot.Value = value; }
    private static readonly HostLocal<IReviewService> ReviewSlot = new(() => new DesktopReviewService());
}
