/*
 * Checks the waiting overlay from its counter up to the processes built on it, and the test for a
 * pointer over the interface. ServerManager counts shows and hides: the first show opens the
 * processing window, and reaching zero closes it a few frames later. ShowWaitingHandler makes
 * processes that each add one show and take it back on Finish, while a watcher drops ended ones
 * and finishes forgotten ones. The count is shared through ServerManager.instance, and time moves
 * only when a test steps the host.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Waiting;

public class CountedIndicatorTests : UiTest
{
    private static ServerManager Server => ServerManager.instance;

    [Fact]
    public void The_first_show_opens_the_overlay_and_the_last_hide_closes_it_two_frames_after_its_frame()
    {
        Server.ShowWaitingAnim_("a");
        Server.ShowWaitingAnim_("b");
        var overlay = Ui.Model.Processing!;
        // Two shows with different names share one overlay, so the container has a single child.
        Assert.Single(Ui.Model.Containners.ProcessingContainner!.Transform.Children);
        Ui.Step();
        Server.HideWaitingAnim_("a");
        // One show is still open. Four frames outlast the closing delay, so a close wrongly
        // started by the first hide would be visible here.
        Ui.Step(4);
        Assert.Null(overlay.GetComponent<WindowClosing>());
        Server.HideWaitingAnim_("b");
        // After the last hide, two frames pass with nothing happening and the third marks the
        // overlay with WindowClosing.
        Ui.Step(2);
        Assert.Null(overlay.GetComponent<WindowClosing>());
        Ui.Step();
        Assert.NotNull(overlay.GetComponent<WindowClosing>());
        Ui.Seconds(0.6f);
        Assert.False(Ui.Windows.IsProcessing());
    }

    [Fact]
    public void A_show_right_after_the_last_hide_keeps_the_overlay_up_without_a_flicker()
    {
        Server.ShowWaitingAnim_("a");
        var overlay = Ui.Model.Processing!;
        Ui.Step();
        Server.HideWaitingAnim_("a");
        // One frame lies inside the closing delay, so the next show arrives before the close has
        // begun. The five frames after it are enough for a close that was not called off to
        // appear.
        Ui.Step();
        Server.ShowWaitingAnim_("b");
        Ui.Step(5);
        Assert.Same(overlay, Ui.Model.Processing);
        Assert.Null(overlay.GetComponent<WindowClosing>());
        Assert.Equal(1, Server.ShowCalls);
    }

    [Fact]
    public void The_count_is_held_within_zero_and_a_hundred()
    {
        // The five shows above the limit are dropped and not remembered: 105 shows count as 100,
        // so 100 hides bring the count to zero.
        for (int i = 0; i < 105; i++) Server.ShowWaitingAnim("x");
        Assert.Equal(100, Server.ShowCalls);
        Assert.Single(Ui.Model.Containners.ProcessingContainner!.Transform.Children);
        for (int i = 0; i < 100; i++) Server.HideWaitingAnim("x");
        Assert.Equal(0, Server.ShowCalls);
        // A hide at zero must not go below it, or the next show would reach only 0 and the overlay
        // would stay closed.
        Server.HideWaitingAnim_("extra");
        Assert.Equal(0, Server.ShowCalls);
        Ui.Step(4);
        Assert.NotNull(Ui.Model.Processing!.GetComponent<WindowClosing>());
        Ui.Seconds(0.6f);
        Server.ShowWaitingAnim_("again");
        Assert.Equal(1, Server.ShowCalls);
        Assert.True(Ui.Windows.IsProcessing());
    }
}

public class WaitingProcessTests : UiTest
{
    private ShowWaitingHandler Handler => ShowWaitingHandler.SINGLETON!;
    private static int Count => ServerManager.instance.ShowCalls;

    [Fact]
    public void A_finished_process_shows_and_hides_once_and_the_watcher_then_drops_it_and_stops()
    {
        using var trace = new TraceCapture();
        var p = Handler.CreateWaitingProcess("WebRequest-clans");
        Assert.Equal(1, Count);
        Ui.Seconds(3);
        p.Finish();
        p.Finish();
        Assert.Equal(0, Count);
        Assert.True(p.Ended);
        // An ended process stays in datas until the watcher's next pass. The first wait covers the
        // pass that drops it, the second the one that finds nothing left and stops.
        Ui.Seconds(1.1f);
        Assert.Empty(Handler.datas);
        Ui.Seconds(1.1f);
        Assert.Equal(1, trace.Count("End watch"));
        // The text is matched exactly as it is traced, spelling included, so changing the message
        // breaks this check.
        Assert.Equal(1, trace.Count("Ended natually"));
    }

    [Fact]
    public void A_forgotten_process_is_finished_by_the_watchdog_between_120_and_121_seconds()
    {
        var p = Handler.CreateWaitingProcess("Reconectando...");
        // 119.9 s are 7194 frames, just short of the 120 s limit. The 66 frames added below make
        // 121 s, which covers the watcher's next pass.
        Ui.Seconds(119.9f);
        Assert.False(p.Ended);
        Assert.Equal(1, Count);
        Ui.Seconds(1.1f);
        Assert.True(p.Ended);
        Assert.Equal(0, Count);
        Assert.Empty(Handler.datas);
        // The owner may still call Finish after the watchdog did; the count stays at zero.
        p.Finish();
        Assert.Equal(0, Count);
    }

    [Fact]
    public void The_watchdog_counts_game_time()
    {
        // At half speed, 200 s of frames are 100 s of game time, below the limit; 242.5 s are
        // 121.25 s, past it.
        Ui.Host.Clock.TimeScale = 0.5f;
        var p = Handler.CreateWaitingProcess("Saindo da sala...");
        Ui.Seconds(200);
        Assert.False(p.Ended);
        Ui.Seconds(42.5f);
        Assert.True(p.Ended);
    }

    [Fact]
    public void With_two_processes_the_overlay_stays_until_both_have_hidden()
    {
        var a = Handler.CreateWaitingProcess("a");
        var b = Handler.CreateWaitingProcess("b");
        var overlay = Ui.Model.Processing!;
        Ui.Step();
        a.Finish();
        // Five frames are more than the closing delay, so the missing WindowClosing shows that b
        // still holds the overlay.
        Ui.Step(5);
        Assert.Null(overlay.GetComponent<WindowClosing>());
        b.Finish();
        Ui.Seconds(1);
        Assert.False(overlay.Exists());
    }

    [Fact]
    public void A_process_ended_at_shutdown_makes_no_new_manager()
    {
        var p = Handler.CreateWaitingProcess("CallWebAPI - clanBadges");
        Assert.Single(SceneObject.FindObjectsByType<ServerManager>(includeInactive: true));
        // After Quit, Finish must still end the process without bringing a second ServerManager
        // into being through its static access.
        Ui.Host.Quit();
        p.Finish();
        Assert.True(p.Ended);
        Assert.Single(SceneObject.FindObjectsByType<ServerManager>(includeInactive: true));
    }

    [Fact]
    public void A_process_made_by_a_replaced_factory_is_the_one_returned()
    {
        ShowWaitingHandler.ShowWaitingData? made = null;
        // The static factory is replaced with one that keeps its result, so the returned process
        // can be compared by reference.
        ShowWaitingHandler.CreateWaitingData = p => made = new ShowWaitingHandler.ShowWaitingData(p);
        var p = Handler.CreateWaitingProcess("renderGraduallyClans");
        Assert.Same(made, p);
        Assert.Equal("renderGraduallyClans", p.Name);
        p.Finish();
    }
}

public class UiBlockerTests : UiTest
{
    [Fact]
    public void The_pointer_counts_as_on_the_interface_only_over_a_graphic_of_a_listed_raycaster()
    {
        var button = Controls.Button(Ui.Canvas.Transform, "Atacar");
        var blocker = new SceneObject("Blocker").AddComponent<UIBlockerControll>();
        // The null entry checks that an empty slot in the list is passed over and does not stop
        // the search.
        blocker.m_Raycaster = [null, Ui.Canvas.GetComponent<GraphicRaycaster>()];
        Ui.Step();
        Assert.Same(blocker, UIBlockerControll.Instance);
        Ui.Backend.MoveMouse(UiHost.CenterOf(button.SceneObject));
        // Flushing steps the host until the queued move is consumed; before that the check would
        // see the old position.
        Ui.Flush();
        Assert.True(blocker.CheckValidTouchArea());
        Ui.Backend.MoveMouse(new Vector2(5, 5));
        Ui.Flush();
        Assert.False(blocker.CheckValidTouchArea());
        // With no raycaster listed, the same position over the button no longer counts.
        blocker.m_Raycaster = [];
        Ui.Backend.MoveMouse(UiHost.CenterOf(button.SceneObject));
        Ui.Flush();
        Assert.False(blocker.CheckValidTouchArea());
    }
}
