/*
 * Exercises PopupManager on a simulated UI: the tests register popup templates, open and close
 * them, advance time with Ui.Seconds or Ui.Step, and look at the scene objects. The static
 * popupStack orders the open popups, and canvasPopup is the shared backdrop that stacked popups
 * hang under. Opening hides or destroys the popup below, closing brings the one below back, and
 * the last close removes the backdrop. Since animations and removals take frames, most checks
 * depend on how much time has passed since the last call.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.ui.Popups;

public class PopupManagerTests : UiTest
{
    private static PopupManager Popups => PopupManager.instance;
    /// <summary>
    /// Looked up anew at every use, because the backdrop may be replaced between opens.
    /// </summary>
    private Image Dim => Popups.canvasPopup!.GetComponentInChildren<Image>()!;

    [Fact]
    public void The_first_popup_brings_a_backdrop_that_dims_in_half_a_second_while_the_popup_springs_open()
    {
        var popup = Popups.OpenPopup("PopupMessage", true);
        Assert.Single(PopupManager.popupStack);
        Assert.Equal("CanvasPopup(Clone)", Popups.canvasPopup!.Name);
        Assert.Equal("PopupMessage", popup.Name);
        // The popup starts at scale zero, so it is invisible until the first animation step.
        Assert.Equal(0f, popup.Transform.LocalScale.X);
        Ui.Seconds(0.25f);
        // Halfway through the half second the alpha must be between its ends. The range is wide,
        // so the test does not fix the easing curve.
        Assert.InRange(Dim.Color.A, 0.2f, 0.6f);
        Ui.Seconds(0.3f);
        // 0.25 + 0.3 = 0.55 seconds have passed, just over the half second, so the fade and the
        // spring must both be at their end values.
        Assert.Equal(PopupManager.BackdropAlpha, Dim.Color.A, 4);
        Assert.Equal(0.7059f, PopupManager.BackdropAlpha, 4);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Closing_shrinks_the_top_while_the_one_below_shows_and_the_last_close_fades_the_backdrop_away()
    {
        var first = Popups.OpenPopup("PopupMessage", true);
        Ui.Seconds(0.6f);
        var second = Popups.OpenPopup("PopupMessage", true);
        // The lower popup is hidden as soon as another is opened, without waiting for the
        // animation.
        Assert.False(first.ActiveSelf);
        Ui.Seconds(0.6f);
        Popups.ClosePopup(false);
        // The lower popup shows again at the close call itself, while the upper one is still
        // shrinking.
        Assert.True(first.ActiveSelf);
        Ui.Seconds(0.15f);
        Assert.InRange(second.Transform.LocalScale.X, 0.05f, 0.95f);
        // 0.15 + 0.15 = 0.3 seconds after the close the shrink is over and the object is
        // destroyed.
        Ui.Seconds(0.15f);
        Assert.False(second.Exists());
        Popups.ClosePopup(false);
        // The reference is kept now, since the manager's own field may no longer lead to this
        // backdrop after the fade.
        var backdrop = Popups.canvasPopup!;
        Ui.Seconds(0.15f);
        Assert.InRange(Dim.Color.A, 0.05f, 0.65f);
        Ui.Seconds(0.15f);
        Assert.False(first.Exists());
        Assert.False(backdrop.Exists());
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void An_immediate_close_of_the_last_popup_removes_popup_and_backdrop_without_a_fade()
    {
        var popup = Popups.OpenPopup("PopupMessage", true);
        var backdrop = Popups.canvasPopup!;
        Popups.ClosePopup(true);
        // A single frame is enough for the removal; a fade would still be running at this point.
        Ui.Step();
        Assert.False(popup.Exists());
        Assert.False(backdrop.Exists());
    }

    [Fact]
    public void On_the_roman_map_a_missing_name_is_retried_with_the_roman_suffix()
    {
        World.SetMapType(MapType.ROMA);
        // Just the suffixed name is registered, so the plain "PopupShop" fails first and the retry
        // has to find it.
        Ui.Register("PopupShopRoma");
        var popup = Popups.OpenPopup("PopupShop", true);
        Assert.Equal("PopupShopRoma", popup.Name);
    }

    /// <summary>
    /// Each case lacks one condition of the retry: the first has the map but not the flag, the
    /// second the flag but not the map.
    /// </summary>
    [Theory]
    [InlineData(MapType.ROMA, false)]
    [InlineData(MapType.AMERICAS, true)]
    public void Without_the_retry_or_on_the_americas_map_the_open_fails_and_the_top_popup_stays_shown(MapType map, bool suffix)
    {
        World.SetMapType(map);
        Ui.Register("PopupShopRoma");
        var shown = Popups.OpenPopup("PopupMessage", true);
        Assert.ThrowsAny<InvalidOperationException>(() => Popups.OpenPopup("PopupShop", suffix));
        // A failed open must leave the state as it was: the current popup stays visible and alone
        // on the stack, so it can still be closed.
        Assert.True(shown.ActiveSelf);
        Assert.Same(shown, Assert.Single(PopupManager.popupStack));
    }

    [Fact]
    public void A_failed_first_open_leaves_no_backdrop_to_swallow_the_clicks()
    {
        // Nothing is open beforehand, so this call would have to bring the backdrop too; after the
        // failure neither object nor stack entry may remain.
        Assert.ThrowsAny<InvalidOperationException>(() => Popups.OpenPopup("NoSuchPopup", true));
        Ui.Step();
        Assert.False(Popups.canvasPopup.Exists());
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void The_advanced_open_can_take_the_backdrop_without_the_click_to_close()
    {
        Ui.Register("PopupWaitlist");
        Popups.OpenPopupAdvanced("PopupWaitlist", true, 1, 1);
        Assert.Equal("CanvasPopupWithoutButtonBackground(Clone)", Popups.canvasPopup!.Name);
        // This backdrop has no Button at all, so a click on the dimmed area has nothing to
        // trigger.
        Assert.Null(Popups.canvasPopup.GetComponentInChildren<Button>());
    }

    /// <summary>
    /// Mode 1 destroys the popup below when the names are equal, mode 2 when they differ, and the
    /// tested values 0 and 5 destroy it in either case. "SameClassic" against "Same" in mode 2 is
    /// destroyed, so a shared beginning does not count as equal.
    /// </summary>
    [Theory]
    [InlineData("Same", "Same", 1, true)]
    [InlineData("Other", "Same", 1, false)]
    [InlineData("Other", "Same", 2, true)]
    [InlineData("Same", "Same", 2, false)]
    [InlineData("Same", "Same", 0, true)]
    [InlineData("Other", "Same", 5, true)]
    [InlineData("SameClassic", "Same", 2, true)]
    public void The_advanced_open_destroys_or_hides_the_popup_below_by_name_and_mode(string below, string opened, int mode, bool destroyed)
    {
        Ui.Register(below);
        Ui.Register(opened);
        var top = Popups.OpenPopupAdvanced(below, false, 0, 0);
        Popups.OpenPopupAdvanced(opened, true, mode, 0);
        // Destroyed objects are gone after the frame, so the check waits for one step.
        Ui.Step();
        Assert.Equal(destroyed, !top.Exists());
        // A destroyed popup also leaves the stack, giving 1 entry; a hidden one stays below the
        // new one, giving 2.
        Assert.Equal(destroyed ? 1 : 2, PopupManager.popupStack.Count);
        if (!destroyed) Assert.False(top.ActiveSelf);
    }

    [Fact]
    public void An_unstacked_popup_goes_to_the_extra_popups_and_is_not_reached_by_a_close()
    {
        var stacked = Popups.OpenPopup("PopupMessage", true);
        var loose = Popups.OpenPopupNew("PopupMessage", false);
        // The loose popup hangs under the panel service's transform and not under the backdrop, so
        // it survives when the backdrop is removed.
        Assert.Same(PanelsService.PopupTransform, loose.Transform.Parent);
        Assert.Single(PopupManager.popupStack);
        Popups.ClosePopup(false);
        Ui.Seconds(0.6f);
        Assert.False(stacked.Exists());
        Assert.True(loose.Exists());
    }

    [Fact]
    public void Two_quick_clicks_on_a_guarded_backdrop_close_one_popup()
    {
        Popups.OpenPopup("PopupMessage", true);
        Popups.OpenPopup("PopupMessage", true);
        // The guard component is added by hand to the backdrop so that its click handler can be
        // called directly.
        var guard = Popups.canvasPopup!.AddComponent<AlphaBackground>();
        guard.OnClickBackground();
        // The second click comes 0.1 seconds after the first and is ignored. The third comes 0.3
        // seconds after the first and is accepted.
        Ui.Seconds(0.1f);
        guard.OnClickBackground();
        Assert.Single(PopupManager.popupStack);
        Ui.Seconds(0.2f);
        guard.OnClickBackground();
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void A_click_on_the_dimmed_backdrop_closes_the_top_popup()
    {
        Popups.OpenPopup("PopupMessage", true);
        // Waits for the opening to finish before the click.
        Ui.Seconds(0.6f);
        // A point near the corner lies on the backdrop and outside the popup, so this goes through
        // the real click path and not a direct call.
        Ui.Click(new Vector2(20, 20));
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void In_a_match_a_backdrop_click_gives_back_the_layer_under_the_popups()
    {
        var match = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = match;
        match.canvasUnderPopUp = new SceneObject("CanvasUnderPopUp");
        // The layer starts switched off, as it would be under an open popup, so finding it active
        // later is the work of the click.
        match.canvasUnderPopUp.SetActive(false);
        Popups.OpenPopup("PopupMessage", true);
        Popups.canvasPopup!.GetComponent<CanvasPopup>()!.OnClickAlpha();
        Assert.True(match.canvasUnderPopUp.ActiveSelf);
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void A_popup_opened_during_the_last_fade_keeps_the_backdrop_which_ends_transparent()
    {
        Popups.OpenPopup("PopupMessage", true);
        Ui.Seconds(0.6f);
        Popups.ClosePopup(false);
        var backdrop = Popups.canvasPopup!;
        // The new popup opens 0.1 seconds into the closing fade, before the backdrop is destroyed.
        Ui.Seconds(0.1f);
        var again = Popups.OpenPopup("PopupMessage", true);
        Ui.Seconds(0.5f);
        Assert.True(backdrop.Exists());
        Assert.Same(backdrop.Transform, again.Transform.Parent);
        // The running fade is not reversed: the backdrop stays alive as the popup's parent but
        // ends at alpha 0, not at the usual dimming.
        Assert.Equal(0f, Dim.Color.A);
    }

    [Fact]
    public void A_close_whose_popup_was_destroyed_elsewhere_still_fades_the_backdrop_away()
    {
        var popup = Popups.OpenPopup("PopupMessage", true);
        var backdrop = Popups.canvasPopup!;
        Ui.Seconds(0.6f);
        // Destroying the popup outside the manager leaves a dead entry on the stack, which the
        // close has to cope with while still fading the backdrop.
        SceneObject.DestroyImmediate(popup);
        Popups.ClosePopup(false);
        Ui.Seconds(0.4f);
        Assert.False(backdrop.Exists());
    }

    [Fact]
    public void After_a_scene_change_the_stale_stack_is_dropped_and_the_next_open_starts_afresh()
    {
        Popups.OpenPopup("PopupMessage", true);
        Popups.OpenPopup("PopupMessage", true);
        Ui.Host.Scenes.Register("Next", _ => { });
        Ui.Host.Scenes.LoadScene("Next");
        // The scene change destroys the objects, but the static stack still holds its two entries.
        Assert.False(Popups.canvasPopup.Exists());
        // One close call empties the whole stale stack, not just its top entry, so the next open
        // counts from zero.
        Popups.ClosePopup(false);
        Assert.Empty(PopupManager.popupStack);
        Popups.OpenPopup("PopupMessage", true);
        Assert.Single(PopupManager.popupStack);
        Assert.True(Popups.canvasPopup.Exists());
    }

    [Fact]
    public void The_error_channel_opens_the_scene_error_window_with_the_text_fired_last()
    {
        var window = Ui.Register("PopupErrorWindow", () =>
        {
            var t = Ui.Template("PopupErrorWindow");
            var text = Controls.Label(t.Transform, "");
            t.AddComponent<PopupError>().mainTxt = text;
            return t;
        });
        var handlerObj = new SceneObject("Handler");
        // The object is inactive while the component is added and its window set, so the handler
        // is not enabled before showError has a value.
        handlerObj.SetActive(false);
        handlerObj.AddComponent<ShowPopupHandler>().showError = new Models.NavigationDefinition
        {
            TargetType = Models.WindowType.Popup,
            TargetWindow = window,
        };
        handlerObj.SetActive(true);
        // The text travels with the event: firing it opens the window, and the opened window's
        // main text shows the message.
        ShowPopupEvents.FireErrorPopup.FireEvent("Um erro aconteceu");
        var opened = Ui.Model.Popup!;
        Assert.Equal("Um erro aconteceu", opened.GetComponent<PopupError>()!.mainTxt!.Value);
        // Destroying the handler must end its subscription. The window is closed as well, so a
        // popup found after the second event could come just from that event.
        SceneObject.DestroyImmediate(handlerObj);
        Ui.Windows.InstaClose(Models.WindowType.Popup, true, false);
        ShowPopupEvents.FireErrorPopup.FireEvent("again");
        Assert.Null(Ui.Model.Popup);
    }
}
