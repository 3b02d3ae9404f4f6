/*
 * Drives ConnectionChecker inside a GameHost whose clock is moved by hand, and checks when it
 * sends a request, shows the waiting overlay, raises the no-internet popup or stops. A test queues
 * outcomes in ScriptedHttp, calls CheckConnection, then alternates Step, which runs frames, with
 * clock.Advance, which lets the one-second waits pass. The constructor puts the scripted client
 * and the probe address in place before the first frame. Results are read from the recorded
 * requests, the trace counts, ServerManager's show count and the popup stack.
 */
using Engine;
using Engine.Ui;

namespace Vantor.Tests.net.Connection;

/// <summary>The reachability probe against a scripted HTTP adapter; the host's real-time clock injected.</summary>
public sealed class ProbeTests : IDisposable
{
    private sealed class ScriptedHttp : IWebHttp
    {
        /// <summary>
        /// An answered request takes one entry, true for success. An empty queue answers with
        /// success, so a test that queues nothing gets a working network.
        /// </summary>
        public readonly Queue<bool> Outcomes = new();
        public readonly List<string> Asked = new();
        /// <summary>
        /// Tokens share their index with the addresses in Asked: Releases[1] belongs to the second
        /// request.
        /// </summary>
        public readonly List<CancellationToken> Releases = new();
        /// <summary>Requests that never answer, as a network that swallows them.</summary>
        public bool Hang;

        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            Asked.Add(request.Address);
            Releases.Add(release);
            // Returns before the queue is touched, so a hanging request uses up no outcome. The
            // task ignores the token, so letting the request go shows in Releases alone.
            if (Hang) return new TaskCompletionSource<WebHttpResponse>().Task;
            bool ok = Outcomes.Count == 0 || Outcomes.Dequeue();
            return Task.FromResult(ok ? new WebHttpResponse { Status = 200, Text = "127.0.0.1" } : WebHttpResponse.NetworkError("unreachable"));
        }
    }

    private readonly ManualClock clock = new();
    private readonly GameHost game;
    private readonly ScriptedHttp http = new();
    private readonly TraceCapture trace;

    public ProbeTests()
    {
        game = new GameHost(clock: clock);
        Boot.InstallUi(game.Host);
        foreach (var name in new[] { "MainMenu", "MainMenuRoma", "ChooseMode", "GameClassic" }) game.Host.Scenes.Register(name, _ => { });
        game.Host.Scenes.LoadScene("MainMenu");
        new SceneObject("ConnectionChecker").AddComponent<ConnectionChecker>();
        WebHttp.Client = http;
        ConnectionChecker.ProbeAddress = "http://127.0.0.1:1/ip";
        // Capturing starts before the first frame, so Shows and Hides also count what that frame
        // traces.
        trace = new TraceCapture();
        game.Step();
    }

    public void Dispose()
    {
        trace.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The present level, which falls again when the overlay is hidden, while Shows and Hides are
    /// running totals. After one show and one hide, Shown is 0 and both totals are 1.
    /// </summary>
    private int Shown => ServerManager.instance.ShowCalls;
    private int Shows => trace.Count("show internet unreachable");
    private int Hides => trace.Count("hide internet reachable");

    /// <summary>
    /// Three frames let the checker send a request and take its scripted answer in one call. The
    /// waits between probes need clock.Advance as well.
    /// </summary>
    private void Step(int frames = 3) => game.Step(frames);

    private static void AssertTold(PopupMessage told)
    {
        // Expected words come from LanguageManager by key, so the check does not depend on the
        // language in use.
        Assert.Equal(LanguageManager.TextById(ServerGoneNotice.Keys.NoInternetTitle), told.textTitle!.Value);
        Assert.Equal(LanguageManager.TextById(ServerGoneNotice.Keys.NoInternetText), told.textMessage!.Value);
        Assert.True(told.buttonYes!.SceneObject.ActiveInHierarchy && told.buttonNo!.SceneObject.ActiveInHierarchy);
        Assert.False(told.buttonOk!.SceneObject.ActiveInHierarchy);
        Assert.Equal(LanguageManager.TextById(ServerGoneNotice.Keys.TryAgain), told.buttonYes.GetComponentInChildren<Text>()!.Value);
    }

    // Two failures in a row: the words.
    private PopupMessage FailTwice()
    {
        // Needs two failures queued and CheckConnection already called. The first probe fails
        // here; 1.01 seconds later it is reported and the second probe fails in the same frames;
        // another 1.01 seconds brings the popup.
        Step();
        clock.Advance(1.01);
        Step();
        clock.Advance(1.01);
        Step();
        return Assert.Single(PopupManager.popupStack).GetComponent<PopupMessage>()!;
    }

    [Fact]
    public void A_standing_connection_skips_the_probe_and_a_first_success_shows_nothing()
    {
        ConnectionChecker.IsSFSConnected = true;
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        Assert.Empty(http.Asked);

        ConnectionChecker.IsSFSConnected = false;
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        // The queue is empty, so this one probe succeeds and the routine ends without having shown
        // the overlay.
        Assert.Single(http.Asked);
        Assert.Equal(0, Shown);
        // A successful probe proves the network, not the game server session, so the flag must
        // stay false.
        Assert.False(ConnectionChecker.IsSFSConnected);
        Assert.Null(ConnectionChecker.instance!.currentRoutine);
    }

    [Fact]
    public void A_failure_reports_after_a_second_then_the_next_probe_goes_at_once_and_its_success_hides_once()
    {
        foreach (var ok in new[] { false, true }) http.Outcomes.Enqueue(ok);
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        Assert.Single(http.Asked);
        // 0.99 seconds is just short of the wait, so neither report nor second probe may come yet.
        // The further 0.02 makes 1.01 and releases both.
        clock.Advance(0.99);
        Step();
        Assert.Equal((1, 0), (http.Asked.Count, Shows));
        clock.Advance(0.02);
        Step();
        Assert.Equal((2, 1, 1), (http.Asked.Count, Shows, Hides));
        // More frames without new time: the finished routine must neither ask again nor hide a
        // second time.
        Step(5);
        Assert.Equal((2, 1, 1, 0), (http.Asked.Count, Shows, Hides, Shown));
        Assert.False(ConnectionChecker.IsSFSConnected);
    }

    [Fact]
    public void Later_failures_wait_a_further_second_each()
    {
        foreach (var ok in new[] { false, false, true }) http.Outcomes.Enqueue(ok);
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        clock.Advance(1.01);
        Step();
        Assert.Equal(2, http.Asked.Count);
        // The second failure reports after its own second, then a pause of one more.
        clock.Advance(1.01);
        Step();
        Assert.Equal(2, http.Asked.Count);
        // The three advances add up to 3.03 seconds: the first failure is reported after 1.01, the
        // second after 2.02, and the third probe goes out after 3.03.
        clock.Advance(1.01);
        Step();
        // The single hide dates from the second failure, where the popup takes the overlay's
        // place; the later success adds no other.
        Assert.Equal((3, 1, 1), (http.Asked.Count, Shows, Hides));
        Step(5);
        Assert.Equal(0, Shown);
    }

    [Fact]
    public void A_replaced_routine_never_probes_and_one_that_showed_hides_once()
    {
        ConnectionChecker.CheckConnection("MainMenuRoma");
        ConnectionChecker.CheckConnection("MainMenuRoma");
        // The active scene is still MainMenu, so the routine for MainMenuRoma waits and asks
        // nothing, whether replaced or not.
        Step();
        Assert.Empty(http.Asked);

        foreach (var ok in new[] { false, false }) http.Outcomes.Enqueue(ok);
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        clock.Advance(1.01);
        Step();
        Assert.Equal((2, 1, 1), (http.Asked.Count, Shows, Shown));
        // Replaced while its second probe fails: it hides what it showed; the new one waits for its scene.
        ConnectionChecker.CheckConnection("MainMenuRoma");
        Step(5);
        Assert.Equal((1, 0), (Hides, Shown));
        Assert.Equal(2, http.Asked.Count);
        game.Host.Scenes.LoadScene("MainMenuRoma");
        Step();
        // The queue has run dry, so the third request succeeds and the show total stays at 1.
        Assert.Equal((3, 1), (http.Asked.Count, Shows));
    }

    [Theory]
    [InlineData("ChooseMode")]
    [InlineData("GameClassic")]
    public void The_offline_road_starts_no_probe_and_a_change_to_it_ends_one_with_its_request(string offline)
    {
        ConnectionChecker.CheckConnection(offline);
        game.Host.Scenes.LoadScene(offline);
        Step(5);
        Assert.Empty(http.Asked);

        // The probe waits for the scene it was started for, so MainMenu must be active again
        // before a request can go out.
        game.Host.Scenes.LoadScene("MainMenu");
        http.Outcomes.Enqueue(false);
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        clock.Advance(1.01);
        // Set before the frames run, because the second probe leaves in the same frames that
        // report the first failure. That request is then still open when the routine is replaced.
        http.Hang = true;
        Step();
        Assert.Equal((2, 1), (http.Asked.Count, Shown));
        Assert.False(http.Releases[1].IsCancellationRequested);
        // Back to the mode choice with the network check: the probe ends, its request is let go and the overlay goes.
        ConnectionChecker.CheckConnection(offline);
        Step(5);
        Assert.True(http.Releases[1].IsCancellationRequested);
        Assert.Equal((0, 1), (Shown, Hides));
        Assert.Null(ConnectionChecker.instance!.currentRoutine);
    }

    [Fact]
    public void A_second_failure_in_a_row_tells_in_words_with_the_way_back_and_a_later_success_closes_the_words()
    {
        foreach (var ok in new[] { false, false, false, true }) http.Outcomes.Enqueue(ok);
        ConnectionChecker.CheckConnection("MainMenu");
        Step();
        clock.Advance(1.01);
        Step();
        Assert.Equal(1, Shown);
        Assert.Empty(PopupManager.popupStack);
        clock.Advance(1.01);
        Step();
        // The waiting overlay gives way to the message: it never covers the way back.
        Assert.Equal((0, 1), (Shown, Hides));
        var told = Assert.Single(PopupManager.popupStack).GetComponent<PopupMessage>()!;
        AssertTold(told);
        // Still probing quietly: an answer closes the message.
        for (int i = 0; i < 4; i++)
        {
            // Four rounds make 4.04 seconds, enough for the third probe to fail and the fourth to
            // be answered. The third failure happens behind the open popup.
            clock.Advance(1.01);
            Step();
        }
        Assert.Equal(4, http.Asked.Count);
        // Looks for a live, active popup instead of an empty stack, so an entry that is destroyed
        // or inactive does not fail the check.
        Assert.DoesNotContain(PopupManager.popupStack, p => p.Exists() && p.ActiveInHierarchy);
        // The third failure did not bring the overlay back over the message.
        Assert.Equal(1, Shows);
        Assert.Null(ConnectionChecker.instance!.currentRoutine);
    }

    [Fact]
    public void Trying_again_probes_anew_from_the_wait_and_playing_offline_goes_to_the_mode_choice()
    {
        foreach (var ok in new[] { false, false, false, false }) http.Outcomes.Enqueue(ok);
        ConnectionChecker.CheckConnection("MainMenu");
        var told = FailTwice();
        AssertTold(told);
        Assert.Equal(2, http.Asked.Count);

        // The clock is not advanced after the click, so a third request can come only from a fresh
        // routine, not from the old one's pause running out.
        told.OnClickYes();
        Step();
        // The new try asks at once, with the popup gone and the pause of the quiet probe dropped.
        Assert.Equal(3, http.Asked.Count);
        Assert.DoesNotContain(PopupManager.popupStack, p => p.Exists() && p.ActiveInHierarchy);
        clock.Advance(1.01);
        Step();
        // The count of failures starts over with the new try: its first failure shows the overlay,
        // not the popup, and the popup needs a second one.
        Assert.Equal((4, 2, 1), (http.Asked.Count, Shows, Shown));
        clock.Advance(1.01);
        Step();
        told = Assert.Single(PopupManager.popupStack).GetComponent<PopupMessage>()!;
        AssertTold(told);
        Assert.Equal(0, Shown);

        told.OnClickNo();
        Step(5);
        Assert.Equal("ChooseMode", game.Host.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(PopupManager.popupStack, p => p.Exists() && p.ActiveInHierarchy);
        Assert.Null(ConnectionChecker.instance!.currentRoutine);
        // Playing offline ends the probing, so the total stays at the four requests already made.
        Assert.Equal(4, http.Asked.Count);
    }
}
