/*
 * Opens popups through PopupManager, configures them and reads back labels, button visibility and
 * click counts. The tests take a popup from the shared manager, call one Configure form, let some
 * frames pass and then click through the Ui harness that comes with UiTest. Further tests cover
 * state that reaches beyond one popup: the static DynamicMessage, the style that follows World's
 * map type, and the static login request that GoToLoginScreen leaves for the mode choice scene.
 * Such static values must be set before the popup opens or shows again, because that is when they
 * are read.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.ui.Popups;

public class PopupMessageTests : UiTest
{
    private PopupMessage Open() => PopupManager.instance.OpenPopup("PopupMessage", true).GetComponent<PopupMessage>()!;

    /// <summary>
    /// Tests the object's own active flag and not its parents', so a button under an inactive
    /// parent would still count as shown. Exists comes first, so ActiveSelf is read only from a
    /// live component.
    /// </summary>
    private static bool Shown(Component? c) => c.Exists() && c.SceneObject.ActiveSelf;

    [Fact]
    public void The_ok_form_writes_only_the_labels_it_has_and_shows_ok()
    {
        var p = Open();
        // The title is gone before Configure runs, so Configure has to skip the missing label and
        // still fill the message and wire the button.
        SceneObject.DestroyImmediate(p.textTitle!.SceneObject);
        int ok = 0;
        p.Configure("Título", "Mensagem", () => ok++);
        Assert.Equal("Mensagem", p.textMessage!.Value);
        Assert.True(Shown(p.buttonOk));
        Assert.False(Shown(p.buttonYes));
        Ui.Seconds(0.6f);
        Ui.Click(p.buttonOk!);
        Assert.Equal(1, ok);
        Assert.Equal(1, Ui.Clicks);
    }

    [Fact]
    public void The_yes_no_form_can_show_a_disabled_yes_with_the_video_icon()
    {
        var p = Open();
        int yes = 0, no = 0;
        p.Configure("T", "M", () => yes++, () => no++, showMovieIcon: true, okayBtnInteractable: false);
        Assert.True(Shown(p.buttonYes));
        Assert.True(Shown(p.buttonNo));
        Assert.False(p.buttonYes!.Interactable);
        Assert.True(Shown(p.ButtonYesMovieIcon));
        Ui.Seconds(0.6f);
        Ui.Click(p.buttonYes);
        Ui.Click(p.buttonNo!);
        // The click on the disabled Yes leaves its count at 0 and does not close the popup, so the
        // No click that follows still lands once.
        Assert.Equal((0, 1), (yes, no));
    }

    [Fact]
    public void The_caption_form_writes_the_captions_on_the_buttons_labels()
    {
        var p = Open();
        p.Configure("T", "M", "Assistir", null, "Agora não", null);
        Assert.Equal("Assistir", p.buttonYes!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Agora não", p.buttonNo!.GetComponentInChildren<Text>()!.Value);
        Assert.False(Shown(p.ButtonYesMovieIcon));
        Assert.True(p.buttonYes.Interactable);
        Ui.Seconds(0.6f);
        Ui.Click(p.buttonYes);
        // Both callbacks are null here, so the harness counter is the only sign that the press was
        // handled; a null callback must not throw.
        Assert.Equal(1, Ui.Clicks);
    }

    [Fact]
    public void The_universal_error_form_puts_the_code_in_the_title_and_the_advice_after_the_text()
    {
        // PopupUniversalError takes its fixed wording from LanguageManager, so one has to exist
        // and run a frame before the popup is configured.
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        Ui.Step();
        var p = PopupManager.instance.OpenPopup("PopupUniversalError", true).GetComponent<PopupMessage>()!;
        p.ConfigureError("500", "Servidor indisponível.");
        Assert.Equal(LanguageManager.TextById("UniversalError.Title.1") + " 500", p.textTitle!.Value);
        // The advice is joined to the text with no separator, whereas the title gets a space
        // before the code. Both expectations go through TextById, so they hold in whatever
        // language is loaded.
        Assert.Equal("Servidor indisponível." + LanguageManager.TextById("UniversalError.Text.1"), p.textMessage!.Value);
        Assert.True(Shown(p.buttonOk));
        Ui.Seconds(0.6f);
        Ui.Click(p.buttonOk!);
        // No callback was passed, yet OK still takes the popup off the stack.
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void The_dynamic_line_is_shown_by_the_next_popup_only()
    {
        PopupMessage.DynamicMessage = "Sem conexão com a loja.";
        var first = Open();
        Assert.Equal("Sem conexão com a loja.", first.textDynamicError!.Value);
        // Showing the first popup empties the static message, which is why the second one opens
        // with a blank line.
        Assert.Equal("", PopupMessage.DynamicMessage);
        var second = Open();
        Assert.Equal("", second.textDynamicError!.Value);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, false)]
    [InlineData(MapType.AMERICAS, false)]
    [InlineData(MapType.ROMA, true)]
    public void The_style_applier_dresses_the_popup_for_the_map_each_time_it_shows(MapType map, bool roman)
    {
        World.SetMapType(map);
        var p = Open();
        var style = roman ? VantorStyle.Roma : VantorStyle.Classic;
        // Same compares references: the popup must use the style's own shared sprite, not an equal
        // copy. AMERICAS expects the Classic set; of these three maps only ROMA changes it.
        Assert.Same(style.Panel, p.GetComponent<Image>()!.Sprite);
        Assert.Same(style.PrimaryButton, p.buttonOk!.GetComponent<Image>()!.Sprite);
        Assert.Equal(style.Trim, p.textTitle!.Color);
    }

    [Fact]
    public void A_popup_shown_again_after_a_map_change_takes_the_new_style()
    {
        var below = Open();
        Open();
        World.SetMapType(MapType.ROMA);
        // Closing the upper popup makes the lower one show again, and that is the moment it picks
        // up the Roma panel. The map change alone is not what is tested.
        PopupManager.instance.ClosePopup(false);
        Assert.Same(VantorStyle.Roma.Panel, below.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Stands in for the mode choice screen and counts only the calls made with instant set, so an
    /// animated switch would leave the count at 0.
    /// </summary>
    private sealed class ModeChoice : ChooseModeController
    {
        public int shownInstant;
        public override void OnChooseMapType(bool instant) => shownInstant += instant ? 1 : 0;
    }

    [Fact]
    public void Back_to_login_in_the_mode_choice_scene_shows_the_login_panel_there()
    {
        // Starting from ROMA makes the later CLASSIC assertion prove a reset.
        World.SetMapType(MapType.ROMA);
        ModeChoice? screen = null;
        Ui.Host.Scenes.Register("ChooseMode", _ => screen = new SceneObject("ModeChoice").AddComponent<ModeChoice>());
        Ui.Host.Scenes.LoadScene("ChooseMode");
        // Puts up a warning first, so the test can see that going back to login also starts
        // closing it.
        Ui.Windows.ShowError("T", "M");
        var p = Open();
        p.GoToLoginScreen();
        Assert.Equal(MapType.CLASSIC, World.MapType);
        Assert.Equal(1, screen!.shownInstant);
        // The screen is already present and is told directly, so the request flag for a later
        // start must stay false.
        Assert.False(ChooseModeController.showLoginOnStart);
        Assert.NotNull(Ui.Model.Warning!.GetComponent<WindowClosing>());
    }

    [Fact]
    public void Back_to_login_elsewhere_asks_the_mode_choice_scene_for_its_login_panel()
    {
        Ui.Host.Scenes.Register("ChooseMode", _ => { });
        Open().GoToLoginScreen();
        // With no mode choice screen to tell, the wish is kept in a static flag, set before the
        // scene change has happened. The two frames stepped below let the load arrive.
        Assert.True(ChooseModeController.showLoginOnStart);
        Ui.Step(2);
        Assert.Equal("ChooseMode", Ui.Host.Scenes.ActiveScene.Name);
        Assert.Contains("ChooseMode", SceneManager.instance.scenesHistoric);
    }
}
