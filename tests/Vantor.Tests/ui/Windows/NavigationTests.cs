/*
 * Checks how input becomes window changes, how tab menus swap their contents and how theme packs
 * are chosen. NavigationComponent runs its list of steps on a click, on Escape or at a moment of
 * its object's life, and the tests read the outcome from the window model. MenuComponent handles
 * its own tabs and contents without that model. Components are added to inactive objects and
 * filled in before activation, so they start with their full configuration. The theme tests use a
 * plain GameHost, as they need no windows.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Models;

namespace Vantor.Tests.ui.Windows;

public class NavigationTests : UiTest
{
    /// <summary>
    /// Builds a clickable navigation button. The image gives the pointer something to hit, and the
    /// object stays inactive until the steps are assigned, so the component does not start with an
    /// empty list.
    /// </summary>
    private NavigationComponent Button(params NavigationDefinition[] steps)
    {
        var o = Controls.Object("NavButton", Ui.Canvas.Transform, new Vector2(200, 80));
        o.AddComponent<Image>();
        o.SetActive(false);
        var nav = o.AddComponent<NavigationComponent>();
        nav.NavigationActions = steps.ToList();
        o.SetActive(true);
        return nav;
    }

    private static NavigationDefinition Open(WindowType type, SceneObject target) =>
        new() { TargetAction = WindowAction.Open, TargetType = type, TargetWindow = target };

    /// <summary>
    /// Two opening steps for the same layer are alternatives, not a sequence: the second is taken
    /// on ROMA, the first on the other maps tried here.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, "Classic")]
    [InlineData(MapType.AMERICAS, "Classic")]
    [InlineData(MapType.ROMA, "Roman")]
    public void Two_opening_steps_pick_the_roman_one_only_on_the_roman_map(MapType map, string expected)
    {
        // The base constructor has already built the host on the classic map, so the map is
        // changed here, before the button exists.
        World.SetMapType(map);
        var nav = Button(Open(WindowType.Popup, Ui.Register("WindowClassic")), Open(WindowType.Popup, Ui.Register("WindowRoman")));
        Ui.Click(nav);
        Assert.Equal("Window" + expected + "(Clone)", Ui.Model.Popup!.Name);
        // A single child shows that one alternative ran, and not both with the second replacing
        // the first.
        Assert.Single(Ui.Model.Containners.PopupContainner!.Transform.Children);
        Assert.Equal(1, Ui.Clicks);
    }

    [Fact]
    public void An_open_followed_by_a_close_runs_both_on_every_map()
    {
        World.SetMapType(MapType.ROMA);
        var x = Ui.Register("Shop");
        Ui.Windows.Process(Open(WindowType.Popup, x));
        // An open and a close are not alternatives, so the rule for the roman map must not skip
        // the first of them.
        var nav = Button(Open(WindowType.Panel, x), new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.Popup });
        nav.Process();
        Assert.NotNull(Ui.Model.Panels);
        // A closing window stays in the model until its animation ends, so the close is recognised
        // by the WindowClosing mark and not by null.
        Assert.NotNull(Ui.Model.Popup!.GetComponent<WindowClosing>());
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_escape_and_is_dimmed()
    {
        var x = Ui.Register("Shop");
        Ui.Windows.Process(Open(WindowType.Popup, x));
        var nav = Button(new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = WindowType.Popup });
        nav.SetInteractable(false);
        Assert.Equal(0.4f, nav.GetComponent<CanvasGroup>()!.Alpha);
        Ui.Click(nav);
        Ui.Press(KeyCode.Escape);
        // 0.7 s outlasts the closing animation, so the popup would be gone by now if the click or
        // Escape had got through.
        Ui.Seconds(0.7f);
        Assert.NotNull(Ui.Model.Popup);
        nav.SetInteractable(true);
        Assert.Equal(1f, nav.GetComponent<CanvasGroup>()!.Alpha);
        Ui.Press(KeyCode.Escape);
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Popup);
    }

    [Fact]
    public void Becoming_interactable_again_leaves_the_opacity_to_a_running_fade()
    {
        var nav = Button(Open(WindowType.Popup, Ui.Register("Shop")));
        nav.SetInteractable(false);
        nav.SceneObject.AddComponent<AnimateComponent>(); // fades in from 0 with its default definition
        // Three frames leave the fade part way. Switching the button on normally sets the opacity
        // to 1, which would make a running fade jump.
        Ui.Step(3);
        float during = nav.GetComponent<CanvasGroup>()!.Alpha;
        nav.SetInteractable(true);
        Assert.Equal(during, nav.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_panel_component_runs_its_steps_at_its_moment_of_life()
    {
        var x = Ui.Register("Shop");
        var o = Controls.Object("Screen", Ui.Canvas.Transform, new Vector2(10, 10));
        o.SetActive(false);
        var nav = o.AddComponent<NavigationComponent>();
        // The Panel type reacts to its object's life instead of clicks. With Disable chosen,
        // activation opens nothing and deactivation opens the menu.
        nav.NavigationType = NavigationType.Panel;
        nav.TimeToExecute = ActionTime.Disable;
        nav.NavigationActions = [Open(WindowType.Menu, x)];
        o.SetActive(true);
        Assert.Null(Ui.Model.Menu);
        o.SetActive(false);
        Assert.NotNull(Ui.Model.Menu);
        Assert.Equal("[Open - Menu - Shop]", nav.ToString());
    }
}

public class MenuComponentTests : UiTest
{
    /// <summary>
    /// Builds a menu with three tabs, the first marked to start and the last without content. The
    /// root is inactive while the list is filled, because the menu picks its first tab when it
    /// starts; the final frame lets that happen.
    /// </summary>
    private (MenuComponent Menu, SceneObject Container) Tabs()
    {
        var root = Controls.Object("Menu", Ui.Canvas.Transform, new Vector2(900, 600));
        root.SetActive(false);
        var container = Controls.Object("Content", root.Transform, new Vector2(800, 400));
        var menu = root.AddComponent<MenuComponent>();
        menu.Containner = container;
        // The nested braces without new change the settings object that is already there, so its
        // other values keep their defaults.
        menu.OpenAnimation = new AnimationSettings { BaseProperties = { Duration = 0.4f }, FadeProperties = { UseAnimation = true } };
        // Here the fade settings are replaced by a new object, which runs from 1 to 0 for closing.
        menu.CloseAnimation = new AnimationSettings { BaseProperties = { Duration = 0.4f }, FadeProperties = new AnimationFadeProperties { UseAnimation = true, FadeFrom = 1, FadeTo = 0 } };
        for (int i = 0; i < 3; i++)
        {
            var tab = Controls.Object("Tab" + i, root.Transform, new Vector2(200, 60));
            // The tabs sit at x = -250, 0 and 250 and are 200 wide, so gaps of 50 keep a click on
            // one tab from hitting its neighbour.
            tab.RectTransform!.AnchoredPosition = new Vector2(-250 + 250 * i, 250);
            tab.AddComponent<Image>();
            var main = Controls.Object("Main", tab.Transform, Vector2.Zero);
            var selected = Controls.Object("Selected", tab.Transform, Vector2.Zero);
            menu.Menu.Add(new MenuComponent.ComponentMenuModel
            {
                Name = "Tab" + i,
                StartActive = i == 0,
                Button = tab,
                Main = main,
                Selected = selected,
                Target = i < 2 ? Ui.Template("Content" + i) : null,
            });
        }
        root.SetActive(true);
        Ui.Step();
        return (menu, container);
    }

    [Fact]
    public void The_first_tab_marked_to_start_is_selected_and_a_tab_without_content_is_hidden()
    {
        var (menu, container) = Tabs();
        Assert.Same(menu.Menu[0], menu.ActiveMenu);
        Assert.Equal("Content0(Clone)", Assert.Single(container.Transform.Children).SceneObject.Name);
        // Main is the art of an unselected tab and Selected that of the chosen one, so exactly one
        // of the two is active on each tab checked.
        Assert.False(menu.Menu[0].Main!.ActiveSelf);
        Assert.True(menu.Menu[0].Selected!.ActiveSelf);
        Assert.True(menu.Menu[1].Main!.ActiveSelf);
        // The third tab has no Target, so its whole button is deactivated.
        Assert.False(menu.Menu[2].Button!.ActiveSelf);
    }

    [Fact]
    public void Another_tab_swaps_the_art_at_once_and_the_contents_overlap_while_the_old_one_closes()
    {
        var (menu, container) = Tabs();
        // Waits out the 0.4 s opening fade, so the overlap seen below comes from the switch alone.
        Ui.Seconds(0.5f);
        var old = menu.ActiveTarget!;
        Ui.Click(menu.Menu[1].Button!);
        Assert.Equal(1, Ui.Clicks);
        Assert.True(menu.Menu[0].Main!.ActiveSelf);
        Assert.True(menu.Menu[1].Selected!.ActiveSelf);
        // The new content is created at once while the old one still fades out, so the container
        // briefly has two children. After 0.6 s, more than the 0.4 s close, only the new one is
        // left.
        Assert.Equal(2, container.Transform.ChildCount);
        Ui.Seconds(0.6f);
        Assert.False(old.Exists());
        Assert.Equal("Content1(Clone)", Assert.Single(container.Transform.Children).SceneObject.Name);
    }

    [Fact]
    public void Clicking_the_selected_tab_again_changes_nothing()
    {
        var (menu, container) = Tabs();
        var shown = menu.ActiveTarget;
        Ui.Click(menu.Menu[0].Button!);
        // Long enough for a restarted close to finish; a reopened tab would show as a different
        // ActiveTarget.
        Ui.Seconds(0.5f);
        Assert.Same(shown, menu.ActiveTarget);
        Assert.Single(container.Transform.Children);
    }

    [Fact]
    public void A_copied_menu_switches_its_own_tabs()
    {
        var (menu, _) = Tabs();
        var copy = SceneObject.Instantiate(menu.SceneObject, Ui.Canvas.Transform).GetComponent<MenuComponent>()!;
        Ui.Step();
        // The copied entries must point to the copy's own buttons. A reference left on the source
        // menu would not be a child of the copy, and its clicks would switch the wrong menu.
        Assert.All(copy.Menu, t => Assert.True(t.Button!.Transform.IsChildOf(copy.Transform)));
    }
}

public class ThemeServiceTests : FreshWorldTest
{
    [Fact]
    public void Packs_are_found_by_id_or_app_identifier_else_the_first_one_is_given()
    {
        using var game = new GameHost();
        var service = new SceneObject("Themes").AddComponent<ThemeService>();
        // The service already has a pack when it is created. It is first in the list and therefore
        // the one given for an unknown id.
        var builtIn = service.ThemePacksAvailable[0];
        var roman = new ThemePackModel { Name = "Roman", Id = "roman-id", AppIdentifier = "Roman" };
        service.ThemePacksAvailable.Add(roman);
        Assert.Same(builtIn, service.GetThemePack("Default", false));
        Assert.Same(roman, service.GetThemePack("roman-id", false));
        Assert.Same(builtIn, service.GetThemePack("nobody", false));
        // The seed makes the draws repeatable.
        RandomSources.Seed(7);
        var seen = Enumerable.Range(0, 200).Select(_ => service.GetThemePack("", true)).ToList();
        // With two packs an even choice gives about 100 of 200. The standard deviation is about 7,
        // so 70 to 130 leaves room for more than four on each side.
        Assert.InRange(seen.Count(p => ReferenceEquals(p, roman)), 70, 130);
        service.ThemePacksAvailable.Clear();
        // With an empty list there is no first pack to fall back on, so the result is null.
        Assert.Null(service.GetThemePack("Default", false));
    }
}
