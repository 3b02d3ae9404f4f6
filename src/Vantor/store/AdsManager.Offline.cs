using Vantor;

/// <summary>The offline interstitial of the ads manager.</summary>
public partial class AdsManager
{
    /// <summary>Offline interstitials asked for in this run.</summary>
    public static int OfflineInterstitialRequests => OfflineRecord.requests;

    /// <summary>
    /// Asked for at the start of a human turn every fifth game round of an offline match,
    /// without waiting. The desktop has no advertising network, so the request is only counted.
    /// </summary>
    public static void OfflineInterstitial()
    {
        OfflineRecord.requests++;
        DebugablePrimitive.log("offline interstitial requested; no advertising network on this platform");
    }

    private static class OfflineRecord
    {
        public static int requests;

        static OfflineRecord() => StaticReset.Register(() => requests = 0);
    }
}
