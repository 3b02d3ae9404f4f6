/*
 * Drives the ads manager through scripted interstitials and rewarded videos whose loading,
 * opening, earning and closing the tests trigger by hand. Time passes only as the tests step the
 * game host, so waits can be checked just before and just after they end. A typical test makes the
 * service ready, finishes or fails some loads, asks for an ad, advances the clock, and then looks
 * at the show counts, the loading indicator and the error window. A closed or failed ad is
 * replaced by a new object, so ads are looked up again after such a step.
 */
using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.store.Ads;

/// <summary>The ads manager against a scripted advertising service, on the host's game clock.</summary>
public sealed class AdsManagerTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly ScriptedAdService service = new();
    private readonly AdsManager ads;

    public AdsManagerTests()
    {
        Boot.InstallUi(game.Host);
        StoreTemplates.Register(game.Host.Resources);
        World.SetMapType(MapType.CLASSIC);
        // The service is set before the component is added, so the manager finds the scripted one
        // when it starts. The step afterwards lets it start before a test begins.
        AdsManager.Service = service;
        ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        game.Step();
    }

    public void Dispose() => game.Dispose();

    private void Advance(double seconds)
    {
        // Steps of 0.05 s, so 0.9 s is 18 steps. Rounding matters because a quotient a hair above
        // 18 would otherwise add a step and could carry a test over a limit.
        for (int i = 0; i < Math.Round(seconds / 0.05); i++) game.Host.Step(0.05f);
    }

    /// <summary>
    /// Counts the show requests still open, not whether the indicator is visible: two waits at once
    /// give 2.
    /// </summary>
    private static int Indicator => ServerManager.instance.ShowCalls;

    /// <summary>
    /// Name of the open warning window without its clone suffix, so it can be compared with the
    /// manager's window names; null when there is none or it has been destroyed.
    /// </summary>
    private static string? ErrorWindow => PanelsService.WindowsManager?.Warning is { } w && w.Exists() ? w.Name.Replace("(Clone)", "", StringComparison.Ordinal) : null;

    /// <summary>
    /// The opening interstitial is the second one created, so this index holds after later ones are
    /// added. It can be read only once the service is ready.
    /// </summary>
    private ScriptedInterstitial Opening => service.Interstitials[1];
    /// <summary>
    /// Read from the manager each time, since closing the ad puts another object in its place.
    /// </summary>
    private ScriptedInterstitial Offline => (ScriptedInterstitial)ads.interstitial!;
    private ScriptedRewarded Unit(string unit) => (ScriptedRewarded)ads.idToReward[unit];

    /// <summary>
    /// Ready only creates the ads and requests their loads; the ads count as loaded after
    /// FinishLoad. The videos are copied to a list so that the loop does not depend on the
    /// service's list staying unchanged.
    /// </summary>
    private void ReadyAndLoaded()
    {
        service.Ready();
        foreach (var i in service.Interstitials) i.FinishLoad();
        foreach (var r in service.Rewarded.ToList()) r.FinishLoad();
    }

    [Fact]
    public void The_service_ready_creates_the_offline_and_opening_interstitials_and_one_video_per_unit_in_order()
    {
        Assert.True(ReadyChecker.adsManager);
        // The manager already reports itself ready here, although the service has not answered and
        // no ad exists.
        Assert.Empty(service.Interstitials);
        service.Ready();
        Assert.Equal(2, service.Interstitials.Count);
        Assert.All(service.Interstitials, i => Assert.Equal(1, i.Loads));
        Assert.Equal(AdsManager.rewardsIds, service.Rewarded.Select(r => r.UnitId));
        Assert.Equal(AdsManager.rewardsIds.Order(), ads.idToReward.Keys.Order());
    }

    [Fact]
    public void The_opening_interstitial_shows_a_second_after_the_first_map_change_once_ready_and_never_again()
    {
        // Before the service is ready a map change has no hook to call.
        World.SetMapType(MapType.ROMA);
        ReadyAndLoaded();
        // The change to ROMA came before the service was ready, so even two seconds later it has
        // shown nothing.
        Advance(2);
        Assert.Equal(0, Opening.Shows);

        World.SetMapType(MapType.CLASSIC);
        // Brackets the one-second delay: nothing at 0.9 s, shown by 1.1 s.
        Advance(0.9);
        Assert.Equal(0, Opening.Shows);
        Advance(0.2);
        Assert.Equal(1, Opening.Shows);
        Assert.Equal(0, Indicator);

        World.SetMapType(MapType.ROMA);
        World.SetMapType(MapType.CLASSIC);
        Advance(3);
        Assert.Equal(1, Opening.Shows);
    }

    [Fact]
    public void After_CancelFirstAd_no_map_change_shows_the_opening_interstitial()
    {
        // Cancelled before the service is ready, and the cancellation must still hold when the ads
        // are created later.
        AdsManager.CancelFirstAd();
        ReadyAndLoaded();
        World.SetMapType(MapType.ROMA);
        Advance(3);
        Assert.Equal(0, Opening.Shows);
        Assert.Equal(0, Indicator);
    }

    [Fact]
    public void With_DelayLoadAd_the_indicator_stays_seven_ticks_and_goes_silently()
    {
        new SceneObject("Debug").AddComponent<DebugUtil>().delayLoadAd = true;
        ReadyAndLoaded();
        World.SetMapType(MapType.ROMA);
        // The opening ad has its one-second delay first, then the indicator starts. Seven ticks
        // more end at about 8 s: it is still up at 7.85 s and gone at 8.15 s, though the ad was
        // loaded all along.
        Advance(1.05);
        Assert.Equal(1, Indicator);
        Advance(6.8);
        Assert.Equal(1, Indicator);
        Advance(0.3);
        Assert.Equal(0, Indicator);
        Assert.Equal(0, Opening.Shows);
        Assert.Null(ErrorWindow);
    }

    [Fact]
    public void The_offline_interstitial_does_nothing_online_and_runs_as_offline_without_a_match_controller()
    {
        ReadyAndLoaded();
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = controller;
        // The stub reports an online match, which is enough for the request to be dropped without
        // an ad or a wait.
        controller.SERVER = new OnlineStub();
        ads.OfflineInterstitial();
        Assert.Equal(0, Offline.Shows);
        Assert.Equal(0, Indicator);

        SceneObject.DestroyImmediate(controller.SceneObject);
        // With no controller there is no server to ask, and the request is treated as an offline
        // one.
        GameController.Instance = null;
        ads.OfflineInterstitial();
        Assert.Equal(1, Offline.Shows);
        Assert.Equal(0, Indicator);
        // Closed, a fresh one is made and loaded for the next time.
        var shown = Offline;
        shown.Close();
        Assert.NotSame(shown, ads.interstitial);
        // The replacement has had its load requested once; it is not loaded until FinishLoad.
        Assert.Equal(1, Offline.Loads);
    }

    [Fact]
    public void An_offline_interstitial_not_loaded_yet_is_checked_each_second_and_given_up_silently_after_seven()
    {
        ReadyAndLoaded();
        var waiting = (ScriptedInterstitial)ads.interstitial!;
        // A fresh, unloaded one: as after a close.
        waiting.Close();
        ads.OfflineInterstitial();
        // Two checks have passed without a loaded ad, so the wait goes on. The load finishes
        // between checks, and the ad appears at the next one, within the following second.
        Advance(2.5);
        Assert.Equal(1, Indicator);
        Offline.FinishLoad();
        Advance(1);
        Assert.Equal(1, Offline.Shows);
        Assert.Equal(0, Indicator);

        // Never loaded: seven ticks, then nothing but the indicator going. The earlier watchdog
        // is let end first: one still asleep would count on the new wait's ticks too.
        Advance(1.5);
        Offline.Close();
        ads.OfflineInterstitial();
        // Brackets the seven ticks: the indicator is up at 6.9 s and gone at 7.1 s, with no error
        // window, unlike a video that fails.
        Advance(6.9);
        Assert.Equal(1, Indicator);
        Advance(0.2);
        Assert.Equal(0, Indicator);
        Assert.Null(ErrorWindow);
    }

    [Fact]
    public void A_seeded_offline_match_asks_after_rounds_five_and_ten_once_each_and_never_at_round_zero()
    {
        ReadyAndLoaded();
        using var m = new rules.Match(host: game);
        m.StartNew(rules.Match.Seats(3, humans: 1), seed: 7);
        // Summed over all interstitials because each close brings a new object, whose own count
        // starts at zero.
        int Shows() => service.Interstitials.Sum(i => i.Shows);
        var shownAt = new List<int>();
        var pass = new rules.PassAgent();
        while (m.Server.roundCount < 12)
        {
            int before = Shows();
            pass.Next(m.Gs)!.SendTo(m.Api);
            if (Shows() == before) continue;
            // Reached only when the request just sent has raised the count, so the list holds the
            // round of each showing.
            shownAt.Add(m.Server.roundCount);
            // Closing and loading the replacement leaves an ad ready for the next round that asks;
            // without it the second showing would find nothing loaded.
            Offline.Close();
            Offline.FinishLoad();
        }
        // Once in each of rounds 5 and 10, at the human's turn; never in round 0.
        Assert.Equal([5, 10], shownAt);
        Assert.Equal(0, Indicator);
    }

    [Fact]
    public void A_loaded_video_shows_at_once_and_its_reward_runs_only_on_the_reward_event_with_the_action_set_last()
    {
        ReadyAndLoaded();
        var video = Unit(AdsManager.reward_android_classic_match);
        var ran = new List<string>();
        // Replaced after the call below, to show that the action is read when the reward is earned
        // and not when the video is requested.
        ads.rewardVideoAction = () => ran.Add("old");
        ads.RewardVideo(AdsManager.reward_android_classic_match);
        // Set after the call, in the same step: this one runs.
        ads.rewardVideoAction = () => ran.Add("new");
        Assert.Equal(1, video.Shows);
        Assert.Equal(0, Indicator);

        // Stopped on purpose, so that the next check proves that opening the video sets the time
        // scale back to 1.
        Time.TimeScale = 0;
        video.Open();
        Assert.Equal(1, Time.TimeScale);
        Assert.Empty(ran);
        video.Earn();
        Assert.Equal(["new"], ran);
        video.Close();
        var fresh = Unit(AdsManager.reward_android_classic_match);
        Assert.NotSame(video, fresh);
        Assert.Equal(1, fresh.Loads);

        // Closed early: no reward, and the unit has its fresh ad again.
        fresh.FinishLoad();
        ads.RewardVideo(AdsManager.reward_android_classic_match);
        fresh.Close();
        Assert.Equal(["new"], ran);
        Assert.NotSame(fresh, Unit(AdsManager.reward_android_classic_match));
        // Ten seconds outlast the eight ticks after which a waiting video gives up, so a wait left
        // behind would have opened the error window by now.
        Advance(10);
        Assert.Null(ErrorWindow);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, AdsManager.reward_android_classic_match, AdsManager.NoAdsClassic)]
    [InlineData(MapType.ROMA, AdsManager.reward_android_roman_match, AdsManager.NoAdsRoma)]
    [InlineData(MapType.AMERICAS, AdsManager.reward_android_roman_match, AdsManager.NoAdsRoma)]
    [InlineData(MapType.CLASSIC, "not_a_unit", AdsManager.NoAdsClassic)]
    public void A_video_that_is_not_loaded_opens_the_maps_error_window_with_the_last_load_error_after_eight_ticks(MapType map, string unit, string window)
    {
        // The map change would start the opening interstitial's own wait.
        AdsManager.CancelFirstAd();
        service.Ready();
        World.SetMapType(map);
        // The unknown unit has no ad to fail, so no load error is recorded and the window falls
        // back to the manager's default text. The other cases record the message given here.
        if (ads.idToReward.TryGetValue(unit, out var ad)) ((ScriptedRewarded)ad).FailLoad(new AdLoadFailure(new AdError(2, "net", "Sem conexão")));
        bool rewarded = false;
        ads.rewardVideoAction = () => rewarded = true;
        ads.RewardVideo(unit);
        Assert.Equal(1, Indicator);
        // Brackets the eight ticks: no window at 7.9 s, and the map's own window by 8.1 s.
        Advance(7.9);
        Assert.Null(ErrorWindow);
        Advance(0.2);
        Assert.Equal(window, ErrorWindow);
        string expected = unit == "not_a_unit" ? AdsManager.UnknownError : "Sem conexão";
        Assert.Equal(expected, PanelsService.WindowsManager!.Warning!.GetComponent<PopupMessage>()!.textDynamicError!.Value);
        Assert.Equal(0, Indicator);
        Assert.False(rewarded);

        // Its OK closes it.
        game.Step(60);
        var ok = PanelsService.WindowsManager!.Warning!.Transform.Find("ButtonOk")!.SceneObject;
        var backend = (Engine.Backends.HeadlessBackend)game.Host.Backend;
        // The click is queued as input frames, so the host is stepped until they are used up, and
        // then further so that the window can close.
        backend.Click(lobby.LobbyHost.CenterOf(ok));
        while (backend.PendingInputFrames > 0) game.Host.Step(1f / 60f);
        game.Step(60);
        Assert.Null(ErrorWindow);
    }

    [Fact]
    public void ForceCrashRewardAd_opens_the_error_window_at_once_and_waits_for_nothing()
    {
        ReadyAndLoaded();
        World.SetMapType(MapType.ROMA);
        new SceneObject("Debug").AddComponent<DebugUtil>().forceCrashRewardAd = true;
        // The unit's video is loaded and could be shown; the flag sends the request straight to
        // the error window, so the video's show count stays at 0.
        ads.RewardVideo(AdsManager.reward_android_roman_match);
        game.Step();
        Assert.Equal(AdsManager.NoAdsRoma, ErrorWindow);
        Assert.Equal(AdsManager.ForcedCrash, AdsManager.loadError);
        Assert.Equal(AdsManager.ForcedCrash, PanelsService.WindowsManager!.Warning!.GetComponent<PopupMessage>()!.textDynamicError!.Value);
        Assert.Equal(0, Unit(AdsManager.reward_android_roman_match).Shows);
        Assert.Equal(0, Indicator);
    }

    /// <summary>
    /// Each row gives the failure, the error text to be recorded and the line to be logged. A
    /// missing code, domain or message is logged as a named error, while the last two parts are
    /// left blank. Code 0 is a real value and is printed as 0. A failure without an error records
    /// "null 2", and no failure object at all records "null".
    /// </summary>
    public static TheoryData<AdLoadFailure?, string, string> Failures => new()
    {
        { new AdLoadFailure(new AdError(3, "ads", "No fill", "timeout", "resp-1")), "No fill", "Failed to load data: 3 | ads | No fill | timeout | resp-1 | " },
        { new AdLoadFailure(new AdError(null, null, null)), AdsManager.UnknownError, "Failed to load data: GetCode error | GetDomain error | GetMessage error |  |  | " },
        { new AdLoadFailure(new AdError(0, "ads", "Erro interno")), "Erro interno", "Failed to load data: 0 | ads | Erro interno |  |  | " },
        { new AdLoadFailure(null), "null 2", "Failed to load data: " },
        { null, "null", "Failed to load data: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_records_its_error_and_logs_its_parts(AdLoadFailure? failure, string loadError, string line)
    {
        service.Ready();
        // Opened after the service is ready, so the trace holds what the failed load logs. Single
        // below also requires that the summary line comes exactly once.
        using var trace = new TraceCapture();
        Unit(AdsManager.adtestAndroid).FailLoad(failure);
        Assert.Equal(loadError, AdsManager.loadError);
        Assert.Contains(trace.Lines, l => l.Text == line);
        string second = trace.Lines.Single(l => l.Text.StartsWith("[ Failed to Load Ad ] | ", StringComparison.Ordinal)).Text;
        Assert.StartsWith("[ Failed to Load Ad ] | " + loadError + " | ", second);
        // The suffix marks a missing failure object only; a failure that merely lacks its error
        // does not get it.
        Assert.Equal(failure is null, second.EndsWith(" arg is null", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_that_keeps_failing_is_reloaded_after_waits_that_double_up_to_a_minute_and_a_load_resets_them()
    {
        service.Ready();
        const string unit = AdsManager.reward_tournament_android_roman;
        var loadTimes = new List<double>();
        double start = game.Host.Clock.Time;
        // Eight failures in a row wait 1, 2, 4, 8, 16 and 32 s; doubling again would give 64,
        // which is held at 60, and the eighth wait stays there.
        for (int failure = 0; failure < 8; failure++)
        {
            Unit(unit).FailLoad(new AdLoadFailure(new AdError(2, "net", "offline")));
            // The failed ad has already been replaced, but the new one must not be loading yet:
            // its first load marks the end of the wait.
            var next = Unit(unit);
            Assert.Equal(0, next.Loads);
            // Stops the loop after about 2000 steps, 100 s of game time, which is more than the
            // longest wait. A reload that never comes then fails the test instead of hanging it.
            int guard = 0;
            while (next.Loads == 0 && guard++ < 2000) game.Host.Step(0.05f);
            // Rounded to whole seconds, since the clock moves in steps of 0.05 s and the reload
            // falls on one of them.
            loadTimes.Add(Math.Round(game.Host.Clock.Time - start));
            start = game.Host.Clock.Time;
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], loadTimes);

        Unit(unit).FinishLoad();
        Assert.Equal(AdsManager.FirstReloadWait, ads.ReloadWait(unit));
        // Other units keep their own waits.
        Assert.Equal(AdsManager.FirstReloadWait, ads.ReloadWait(AdsManager.adtestAndroid));
    }

    [Fact]
    public void Overlapping_waits_share_their_state_and_leave_the_indicator_at_zero()
    {
        ReadyAndLoaded();
        // An interstitial that is not loaded, then a loaded video: showing the video ends both waits.
        Offline.Close();
        ads.OfflineInterstitial();
        // The interstitial's wait has already raised the indicator; the video is loaded and shows
        // at once, which must clear that wait too.
        ads.RewardVideo(AdsManager.reward_android_classic_match);
        Assert.Equal(0, Indicator);
        Advance(10);
        Assert.Equal(0, Indicator);
        Assert.Equal(0, Offline.Shows);

        // Neither loaded: the interstitial's watchdog, counting on the shared ticks, gives both up.
        ads.OfflineInterstitial();
        Advance(3);
        ads.RewardVideo("not_a_unit");
        // Both requests are waiting, and each has raised the indicator once.
        Assert.Equal(2, Indicator);
        // The video began waiting 3 s after the interstitial, so this ends 10.1 s after the first
        // request, before the video's own eight seconds are over. Both waits are gone by then, and
        // no error window has opened.
        Advance(7.1);
        Assert.Equal(0, Indicator);
        Assert.False(ads.isloading);
        Assert.Null(ErrorWindow);
    }

    /// <summary>
    /// The least a controller needs to count as being in an online match; the test reads nothing
    /// else from it.
    /// </summary>
    private sealed class OnlineStub : IBoardServer
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
    }
}
