/*
 * Runs an AdsManager over DesktopAdService on a game host, whose frames the tests step by hand.
 * Start puts the service into the static AdsManager.Service before it creates the component, then
 * steps twice, because the manager reports itself initialised on the second frame and not on the
 * first. From there the tests step frames or advance seconds and read the manager's own rewarded
 * and interstitial ads, so load timing and the path from show to reward to close are seen as the
 * game sees them.
 */
using Engine;

namespace Vantor.Tests.store.Ads;

/// <summary>The desktop's advertising service under the ads manager, in each mode of the developer switch.</summary>
public sealed class DesktopAdServiceTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    private AdsManager Start(DesktopAdService service)
    {
        Boot.InstallUi(game.Host);
        AdsManager.Service = service;
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        game.Step();
        Assert.False(ads.adsInitted);
        game.Step();
        Assert.True(ads.adsInitted);
        return ads;
    }

    private void Advance(double seconds)
    {
        // The 1e-6 margin keeps rounding in the summed 0.05 s steps from adding a step: 2.85 s
        // takes 57 steps, and 0.2 s takes 4.
        double end = game.Host.Clock.Time + seconds;
        while (game.Host.Clock.Time < end - 1e-6) game.Host.Step(0.05f);
    }

    // mode, seconds of a slow load, loaded after 1 frame, after 2.9 s, after 3.1 s
    [Theory]
    [InlineData(DesktopAdService.LoadMode.Grant, 0, true, true, true)]
    [InlineData(DesktopAdService.LoadMode.Slow, 3, false, false, true)]
    [InlineData(DesktopAdService.LoadMode.Never, 0, false, false, false)]
    [InlineData(DesktopAdService.LoadMode.Fail, 0, false, false, false)]
    public void Each_mode_ends_the_loads_as_it_says(DesktopAdService.LoadMode mode, double slow, bool afterAFrame, bool before, bool after)
    {
        var ads = Start(new DesktopAdService(mode, slow));
        var video = ads.idToReward[AdsManager.adtestAndroid];
        Assert.False(video.IsLoaded());
        game.Step();
        Assert.Equal(afterAFrame, ads.idToReward[AdsManager.adtestAndroid].IsLoaded() && ads.interstitial!.IsLoaded());
        // With the frame stepped above this stays short of the slow load's 3 s; the further 0.2 s
        // below goes past it.
        Advance(2.85);
        Assert.Equal(before, ads.idToReward[AdsManager.adtestAndroid].IsLoaded());
        Advance(0.2);
        Assert.Equal(after, ads.idToReward[AdsManager.adtestAndroid].IsLoaded());
        // Never reads as UnknownError, just like the modes that load: a load that does not end
        // leaves no error text of its own.
        Assert.Equal(mode == DesktopAdService.LoadMode.Fail ? DesktopAdService.ScriptedError.Message : AdsManager.UnknownError, AdsManager.loadError);
    }

    [Fact]
    public void A_shown_video_opens_grants_and_closes_on_the_next_frame_and_an_interstitial_closes_with_nothing_to_see()
    {
        var ads = Start(new DesktopAdService());
        game.Step();
        int rewards = 0;
        ads.rewardVideoAction = () => rewards++;
        // Kept because closing replaces the unit's entry in idToReward, and comparing the two
        // objects is how the test sees the close.
        var shown = ads.idToReward[AdsManager.reward_android_classic_match];
        ads.RewardVideo(AdsManager.reward_android_classic_match);
        Assert.Equal(0, rewards);
        game.Step();
        Assert.Equal(1, rewards);
        // Closed: the unit has a fresh video, loading for the next time.
        Assert.NotSame(shown, ads.idToReward[AdsManager.reward_android_classic_match]);

        var interstitial = ads.interstitial;
        ads.OfflineInterstitial();
        game.Step();
        Assert.NotSame(interstitial, ads.interstitial);
        game.Step(60);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        Assert.False(PanelsService.Instance!.IsProcessing());
    }
}
