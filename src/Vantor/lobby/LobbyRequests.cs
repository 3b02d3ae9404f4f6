using Vantor.Zolt;

namespace Vantor;

/// <summary>The lobby's requests that go through the store or the analytics before they reach the connection.</summary>
public static class LobbyRequests
{
    /// <summary>The rewarded-video placement of a friend's classic private room, and the general one.</summary>
    public const string PlacementPrivateClassic = AdsManager.reward_android_classic_match;
    public const string PlacementGeneral = AdsManager.reward_android_roman_match;

    public static void CreatePrivateRequestByEnergy(this VantorSFS connection)
    {
        var map = World.MapType;
        switch (map)
        {
            case MapType.CLASSIC: AnalyticsManager.Instance?.SendDesignEvent("Mapa:Classic|Modo:ComAmigos"); break;
            case MapType.ROMA: AnalyticsManager.Instance?.SendDesignEvent("Mapa:Roma|Modo:ComAmigos"); break;
        }
        connection.CreatePrivateRequest(map, byAd: false);
    }

    /// <summary>Joins a friend's private room: paid with coins, else through a rewarded video; 5 s without a join shows an error.</summary>
    public static void JoinPrivate(this VantorSFS connection, string roomName)
    {
        int price = World.MapType == MapType.CLASSIC ? Globals.gameQuickplayCost : Globals.gameQuickplayCostRoman;
        if (Globals.playerCoins >= price)
        {
            connection.JoinPrivateRequest(roomName, byAd: false);
            return;
        }
        if (AdsManager.Instance is not { } ads)
        {
            DebugablePrimitive.error("no ads manager: the room cannot be joined without coins");
            return;
        }
        ads.rewardVideoAction = () => connection.JoinPrivateRequest(roomName, byAd: true);
        ads.RewardVideo(RoomUtil.RoomIsPrivadoClassic(roomName) ? PlacementPrivateClassic : PlacementGeneral);
    }
}
