/*
 * Checks the window service that opens, keeps, replaces and closes windows on fixed layers. An
 * opening step copies a template into its layer and records the copy in the shared model, with an
 * optional blackout beneath it. A close marks the window with WindowClosing and lets it play its
 * animation before it is destroyed, so old and new copies can exist together for a while. For that
 * reason the tests wait about a second for an opening to settle and then step short or long spans
 * around the half-second close.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor.Tests.ui.Windows;

public class PanelsServiceTests : UiTest
{
    /// <summary>
    /// Builds an opening step. A null target is allowed and opens nothing.
    /// </summary>
    private static NavigationDefinition Open(WindowType type, SceneObject? target, bool blackout = false, bool closeIfOpen = false) =>
        new() { TargetAction = WindowAction.Open, TargetType = type, TargetWindow = target, UseBlackOut = blackout, CloseIfOpen = closeIfOpen };

    private static NavigationDefinition Close(WindowType type) => new() { TargetAction = WindowAction.Close, TargetType = type };

    [Fact]
    public void The_layers_are_built_in_draw_order_with_the_blackout_under_each_window()
    {
        var root = Ui.Model.Containners.MainContainner!;
        // Later siblings are drawn over earlier ones, so this order puts warnings above popups and
        // the processing overlay above everything; reordering the containers changes what covers
        // what.
        Assert.Equal(["PanelContainner", "PopupContainner", "MenuContainner", "SubMenuContainner", "WarningContainner", "ExtraPopups", "ProcessingContainner"],
            root.Transform.Children.Select(c => c.SceneObject.Name));
        var popup = root.Transform.Find("PopupContainner")!;
        // The blackout comes first so that it darkens the layers below without covering its own
        // window.
        Assert.Equal(["PopupBlackout", "Popup"], popup.Children.Select(c => c.SceneObject.Name));
        // PopupTransform leads to the extra popups layer, not to the ordinary popup container.
        Assert.Same(Ui.Model.ExtraPopups!.Transform, PanelsService.PopupTransform);
    }

    [Fact]
    public void Opening_the_same_template_again_keeps_the_window_and_its_blackout()
    {
        var x = Ui.Register("Shop");
        var first = Ui.Windows.Process(Open(WindowType.Popup, x, blackout: true))!;
        var blackout = Ui.Model.PopupBlackout;
        Ui.Step(3);
        var again = Ui.Windows.Process(Open(WindowType.Popup, x, blackout: true));
        // Identity is compared, since a closed and reopened window would look the same by name.
        // The blackout must also be the same object, or the screen would flicker.
        Assert.Same(first, again);
        Assert.Same(blackout, Ui.Model.PopupBlackout);
        Assert.Single(Ui.Model.Containners.PopupContainner!.Transform.Children);
    }

    [Fact]
    public void Close_if_open_makes_a_new_copy_while_the_old_one_plays_its_close()
    {
        var x = Ui.Register("Shop");
        var first = Ui.Windows.Process(Open(WindowType.Popup, x))!;
        // Lets the first copy finish opening, so that its full closing animation plays.
        Ui.Seconds(1.2f);
        var second = Ui.Windows.Process(Open(WindowType.Popup, x, closeIfOpen: true))!;
        Assert.NotSame(first, second);
        // 0.25 s is inside the half-second close, so both copies exist; the 0.4 s added below make
        // 0.65 s, past its end.
        Ui.Seconds(0.25f);
        Assert.True(first.Exists(), "the old copy is still closing");
        Ui.Seconds(0.4f);
        Assert.False(first.Exists());
        Assert.Same(second, Ui.Model.Popup);
    }

    [Fact]
    public void A_window_whose_name_contains_the_template_name_counts_as_the_same_window()
    {
        var longer = Ui.Register("ShopItems");
        var shorter = Ui.Register("Shop");
        var shown = Ui.Windows.Process(Open(WindowType.Panel, longer))!;
        // The match is by part of the name: "ShopItems(Clone)" contains "Shop", so the request for
        // Shop keeps the window that is shown. "Ranking" is not contained in it and opens a new
        // one.
        Assert.Same(shown, Ui.Windows.Process(Open(WindowType.Panel, shorter)));
        var other = Ui.Register("Ranking");
        Assert.NotSame(shown, Ui.Windows.Process(Open(WindowType.Panel, other)));
    }

    [Fact]
    public void A_window_on_its_way_out_is_not_kept_by_a_new_opening()
    {
        var x = Ui.Register("Shop");
        var first = Ui.Windows.Process(Open(WindowType.Warning, x))!;
        Ui.Seconds(1.1f);
        Ui.Windows.Process(Close(WindowType.Warning));
        // The template is the same and CloseIfOpen is not set, which would normally keep the
        // window. The first copy is already closing, though, and keeping it would leave the layer
        // empty once it is destroyed.
        var second = Ui.Windows.Process(Open(WindowType.Warning, x))!;
        Assert.NotSame(first, second);
        // Waits past the first copy's close to show that its end does not take the second one
        // along.
        Ui.Seconds(1.2f);
        Assert.True(second.Exists());
        Assert.False(first.Exists());
    }

    [Fact]
    public void A_closing_window_takes_no_more_clicks()
    {
        var x = Ui.Register("Shop");
        var w = Ui.Windows.Process(Open(WindowType.Popup, x))!;
        int clicks = 0;
        w.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Ui.Seconds(1.1f);
        // This first click proves that the button can be hit, so the unchanged count after the
        // close means that input was blocked.
        Ui.Click(w);
        Assert.Equal(1, clicks);
        Ui.Windows.Process(Close(WindowType.Popup));
        // No time is stepped beforehand, so the window is still visible and fading when the click
        // arrives.
        Ui.Click(w);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Opening_without_a_blackout_closes_the_one_left_from_before_and_a_close_step_always_takes_it()
    {
        var x = Ui.Register("Shop");
        var y = Ui.Register("Bank");
        Ui.Windows.Process(Open(WindowType.Popup, x, blackout: true));
        var blackout = Ui.Model.PopupBlackout!;
        // The popup layer has one blackout slot. Replacing the window without asking for a
        // blackout must clear it, or the darkening would stay behind the new window.
        Ui.Windows.Process(Open(WindowType.Popup, y, blackout: false));
        Ui.Seconds(0.7f);
        Assert.False(blackout.Exists());

        Ui.Windows.Process(Open(WindowType.Menu, x, blackout: true));
        var menuBlackout = Ui.Model.MenuBlackout!;
        // UseBlackOut is ignored when closing: with false the blackout still goes together with
        // its window.
        Ui.Windows.Process(new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.Menu, UseBlackOut = false });
        Ui.Seconds(0.7f);
        Assert.False(menuBlackout.Exists());
        Assert.Null(Ui.Model.Menu);
    }

    [Theory]
    [InlineData(WindowType.Menu, true)]
    [InlineData(WindowType.SubMenu, true)]
    [InlineData(WindowType.Popup, true)]
    [InlineData(WindowType.Warning, true)]
    [InlineData(WindowType.Panel, false)]
    [InlineData(WindowType.Processing, false)]
    public void A_click_on_the_blackout_closes_the_layers_that_allow_it(WindowType type, bool closes)
    {
        var x = Ui.Register("Shop", () => Ui.Template("Shop", new Vector2(200, 100)));
        Ui.Windows.Process(Open(type, x, blackout: true));
        // Waits until the window and its blackout have settled before the click.
        Ui.Seconds(1.1f);
        Ui.Click(new Vector2(40, 40)); // beside the window, on the blackout
        Ui.Seconds(0.7f);
        int layer = WindowManagementModel.LayerIndex(type);
        // Window and blackout must agree: both are gone on layers that allow the click, and both
        // remain on Panel and Processing.
        Assert.Equal(closes, Ui.Model.Window(layer) is null);
        Assert.Equal(closes, Ui.Model.Blackout(layer) is null);
    }

    [Fact]
    public void One_escape_closes_every_layer_with_a_click_to_close_blackout_in_the_same_frame()
    {
        var x = Ui.Register("Shop");
        Ui.Windows.Process(Open(WindowType.Popup, x, blackout: true));
        Ui.Windows.Process(Open(WindowType.Warning, x, blackout: true));
        // The panel has a blackout too, but one that does not close on a click, so Escape must
        // leave it open.
        Ui.Windows.Process(Open(WindowType.Panel, x, blackout: true));
        Ui.Seconds(1.6f);
        var popup = Ui.Model.Popup!;
        var warning = Ui.Model.Warning!;
        Ui.Press(KeyCode.Escape);
        // Both marks are present after a single key press, so the upper window does not use up the
        // key before the popup sees it.
        Assert.NotNull(popup.GetComponent<WindowClosing>());
        Assert.NotNull(warning.GetComponent<WindowClosing>());
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Popup);
        Assert.Null(Ui.Model.Warning);
        Assert.NotNull(Ui.Model.Panels);
    }

    [Fact]
    public void A_scene_load_empties_every_layer_at_once_but_the_processing_overlay()
    {
        var x = Ui.Register("Shop");
        foreach (var t in new[] { WindowType.Panel, WindowType.Menu, WindowType.SubMenu, WindowType.Popup, WindowType.Warning })
            Ui.Windows.Process(Open(t, x, blackout: true));
        Ui.Windows.ShowProcessing();
        var processing = Ui.Model.Processing!;
        int finished = 0;
        // Counts finished animations on the popup. A scene load drops windows without playing
        // their close, so this must stay at zero.
        Ui.Model.Popup!.GetComponent<AnimateComponent>()!.FinishedAnimationCallback = _ => finished++;
        Ui.Host.Scenes.Register("Next", _ => { });
        // The layers are checked right after this call with no frame between, so they must be
        // emptied during the load itself.
        Ui.Host.Scenes.LoadScene("Next");
        foreach (var t in new[] { WindowType.Panel, WindowType.Menu, WindowType.SubMenu, WindowType.Popup, WindowType.Warning })
        {
            int layer = WindowManagementModel.LayerIndex(t);
            Assert.Null(Ui.Model.Window(layer));
            Assert.Null(Ui.Model.Blackout(layer));
        }
        Assert.Same(processing, Ui.Model.Processing);
        Assert.NotNull(Ui.Model.ProcessingBlackout);
        // Gives anything put off to a later frame the chance to run before the overlay and the
        // callback count are checked.
        Ui.Step(3);
        Assert.True(Ui.Windows.IsProcessing());
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_list_of_steps_returns_only_the_windows_it_opened()
    {
        var x = Ui.Register("Shop");
        // Only the middle step yields a window: the close returns none and the opening without a
        // target creates none. Neither may leave a null in the list.
        var opened = Ui.Windows.Process(new List<NavigationDefinition> { Close(WindowType.Popup), Open(WindowType.Panel, x), Open(WindowType.Popup, null) });
        var only = Assert.Single(opened);
        Assert.Same(Ui.Model.Panels, only);
        Assert.Equal("Shop(Clone)", only.Name);
        // The cast selects the list overload; a null list gives an empty result.
        Assert.Empty(Ui.Windows.Process((List<NavigationDefinition>?)null));
    }

    [Fact]
    public void With_the_defaults_a_panel_goes_at_once_while_a_warning_fades_out_in_half_a_second()
    {
        var x = Ui.Register("Shop");
        var panel = Ui.Windows.Process(Open(WindowType.Panel, x))!;
        var warning = Ui.Windows.Process(Open(WindowType.Warning, x))!;
        Ui.Seconds(1.6f);
        Ui.Windows.Close(WindowType.Panel, true, false);
        Ui.Windows.Close(WindowType.Warning, true, false);
        // After one frame the panel is gone, as its default close has no animation, while the
        // warning is still fading.
        Ui.Step();
        Assert.False(panel.Exists());
        Assert.True(warning.Exists());
        // With the frame above this makes 25 frames, about 0.42 s of the 0.5 s fade, so the
        // opacity is strictly between its ends. Nine more frames reach 0.57 s, past the end.
        Ui.Seconds(0.4f);
        Assert.InRange(UiHost.Alpha(warning), 0.05f, 0.95f);
        Ui.Seconds(0.15f);
        Assert.False(warning.Exists());
    }

    [Fact]
    public void An_inactive_window_closed_with_an_animation_goes_at_once()
    {
        var x = Ui.Register("Shop");
        var w = Ui.Windows.Process(Open(WindowType.Popup, x))!;
        // An inactive object does not run its animation, so waiting for the animation to end would
        // keep the window for good; the close must remove it directly.
        w.SetActive(false);
        Ui.Windows.Close(WindowType.Popup, true, false);
        Ui.Step();
        Assert.False(w.Exists());
        Assert.Null(Ui.Model.Popup);
    }

    [Fact]
    public void Instant_close_refuses_the_processing_layer_and_unknown_types_only_warn()
    {
        using var trace = new TraceCapture();
        Ui.Windows.ShowProcessing();
        Ui.Windows.InstaClose(WindowType.Processing, true, false);
        Ui.Windows.Close(WindowType.Scene, true, false);
        // One warning comes from InstaClose on the processing layer and one from Close on Scene,
        // which is not a window layer. The count is taken before the next call, which also uses a
        // type without a layer.
        Assert.Equal(2, trace.Count(PanelsService.UnknownWindowType));
        Assert.NotNull(Ui.Model.Processing);
        Assert.Null(Ui.Windows.Open(WindowType.None, Ui.Register("Shop"), false, false, null));
    }

    [Fact]
    public void A_duplicate_service_removes_itself_and_the_live_one_stays()
    {
        var live = PanelsService.Instance;
        var model = PanelsService.WindowsManager;
        // Creating a second service must not take over the static instance or rebuild the model;
        // the duplicate is gone after one frame.
        var dup = new SceneObject("Duplicate").AddComponent<PanelsService>();
        Ui.Step();
        Assert.False(dup.Exists());
        Assert.Same(live, PanelsService.Instance);
        Assert.Same(model, PanelsService.WindowsManager);
    }

    [Fact]
    public void Without_a_container_template_no_model_is_built_and_the_failure_is_logged()
    {
        using var trace = new TraceCapture();
        Ui.Windows.WindowContainnerTemplate = null;
        // A missing template gives null and a trace message, not an exception.
        Assert.Null(Ui.Windows.SetWindowsManager(new SceneObject("Elsewhere", null, rect: true)));
        Assert.True(trace.Has(PanelsService.NoContainerTemplate));
    }

    [Fact]
    public void A_new_root_moves_the_model_and_closes_what_the_old_one_showed()
    {
        var x = Ui.Register("Shop");
        var old = Ui.Windows.Process(Open(WindowType.Warning, x, blackout: true))!;
        Ui.Seconds(1.1f);
        var elsewhere = Controls.Canvas("Elsewhere");
        var model = Ui.Windows.SetWindowsManager(elsewhere.SceneObject)!;
        // The model now hangs under the new canvas, and asking again with the same root returns
        // the same model without building another.
        Assert.Same(elsewhere.SceneObject, model.Containners.MainContainner);
        Assert.Same(model, Ui.Windows.SetWindowsManager(elsewhere.SceneObject));
        // The old warning still plays its close after the move, so it is looked for only after the
        // half second has passed.
        Ui.Seconds(0.7f);
        Assert.False(old.Exists());
    }

    [Fact]
    public void A_step_reads_as_its_action_layer_and_target()
    {
        Assert.Equal("Open - Panel - Shop", Open(WindowType.Panel, Ui.Register("Shop")).ToString());
        // A step without a target prints "no target" in place of the template's name.
        Assert.Equal("Close - Popup - no target", Close(WindowType.Popup).ToString());
    }
}
