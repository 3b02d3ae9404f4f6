/*
 * Drives the match screen by clicks at screen points in a headless host, then checks the state
 * that the controller and footer end up in. Each test builds its own Turn, which resumes a saved
 * classic match, steps frames until the human is on turn and offers a Pointer to click with. The
 * new-armies popup is already open by then, so a test that needs the board or the side buttons
 * first puts it away through its "Button". Disposing the Turn fails the test if the host reported
 * an error on the way.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;
using static Vantor.Tests.match.HumanTurnTests;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match;

/// <summary>The match screen's own controls, clicked where a person sees them, on my turn in a resumed classic match.</summary>
public sealed class MatchControlsTests : FreshWorldTest
{
    // Brazil, North Africa, Argentina
    private const int Origin = 29, Target = 33, Friend = 28;

    internal sealed class Turn : IDisposable
    {
        public readonly GameSceneFixture F = new(GameScene.Classic);
        public readonly Pointer Click;
        public GameController Gc => F.Controller;
        public Footer Footer => Gc.footer!;

        public Turn()
        {
            // Seed and no-animations key are set before the match is resumed, so both are in force
            // from its first frame.
            RandomSources.Seed(11);
            LocalData.Set(LocalServer.KeyNoAnimations, true);
            var server = LocalServer.Resume(Gc, Start(Origin, Target, Friend), new GameRandom(11))!;
            Gc.SERVER = server;
            // The draft flag is tested first, so the game state is read only once the draft is
            // over. A missing current player compares as not true and keeps the wait going, up to
            // the limit of 2000.
            Assert.True(F.Host.StepUntil(() => Gc.draftFinished && F.Gs.currentPlayer?.isHuman == true, 2000), "the turn never reached me");
            F.Game.Step(120);
            Click = new Pointer(F);
        }

        /// <summary>The screen point of a territory's centre, whatever lies over it.</summary>
        public Vector2 CentreOf(int id)
        {
            // Single throws unless exactly one live view carries the id, so a destroyed or doubled
            // territory view fails here and not as a click that misses.
            var view = Gc.territoryObjects.Single(v => v.Exists() && v.territoryId == id);
            Vector3 p = CameraHandler.Instance!.cam!.WorldToScreenPoint(view.centerPosition);
            return new Vector2(p.X, p.Y);
        }

        public void Dispose()
        {
            // The fixture collects unhandled exceptions in a list instead of throwing them, so a
            // frame that failed during the test shows up only through this check.
            Assert.Empty(F.Errors);
            F.Dispose();
        }
    }

    [Fact]
    public void The_epic_battle_header_names_the_player_on_turn_in_the_players_colour()
    {
        using var t = new Turn();
        var me = t.F.Gs.currentPlayer!;
        var name = t.Gc.HeaderEpicBattle!.Find("PlayerName")!.SceneObject.GetComponent<Text>()!;
        // The label found by its path must be the very object the footer holds, not merely one
        // with equal text.
        Assert.Same(t.Footer.tipPlayerNameTextEpic, name);
        Assert.Equal(me.GetName, name.Value);
        Assert.Equal(VantorStyle.Current.NameInk(me.zoltColor!.color), name.Color);
    }

    [Fact]
    public void A_territory_under_an_open_popup_takes_no_click()
    {
        using var t = new Turn();
        var panel = t.Gc.panelNewArmies!;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Argentina lies outside the popup's card, under its veil.
        var at = t.CentreOf(Friend);
        var events = EventSystem.Of(t.F.Host);
        var card = t.Gc.panelNewArmies!.SceneObject.Transform.Find("Background")!.SceneObject;
        // With the card ruled out at this point, a refused click can only be the work of what lies
        // around the card.
        Assert.DoesNotContain(card, Over(events, at));
        t.Click.Click(at);
        Assert.False(t.Footer.sliderActive);
        Assert.Null(t.Gc.toOrigin);
        Assert.True(panel.SceneObject.ActiveSelf);

        t.Click.Click(Named<Button>(panel.Transform, "Button"));
        Assert.False(panel.SceneObject.ActiveSelf);
        // The control for the refused click: the point is unchanged and only the popup is gone, so
        // a badly placed point cannot make the test pass.
        t.Click.Click(at);
        Assert.True(t.Footer.sliderActive, "with the popup gone the same point opens the picker");
    }

    [Fact]
    public void The_help_button_opens_the_tutorial_and_its_cross_closes_it()
    {
        using var t = new Turn();
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        var help = Named<Button>(t.Gc.canvasGame!.Transform, "BtTutorial");
        t.Click.Click(help);
        var tutorial = SceneObject.FindFirstObjectByType<TutorialController>()!;
        Assert.True(tutorial.SceneObject.ActiveInHierarchy);
        // Compared at two decimals, so a fade that has reached 0.996 counts as finished while 0.98
        // does not.
        Assert.Equal(1, tutorial.cg!.Alpha, 2);
        t.Click.Click(Named<Button>(tutorial.Transform, "Close"));
        Assert.False(tutorial.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_report_button_opens_the_support_form_and_its_cross_gives_the_chat_back()
    {
        using var t = new Turn();
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        // The Turn does not register the popup templates, so this has to come before the click
        // that opens the form.
        Boot.RegisterTemplates(t.F.Host);
        t.Click.Click(Named<Button>(t.Gc.canvasGame!.Transform, "BtReportError"));
        var form = SceneObject.FindFirstObjectByType<ReportEmail>();
        Assert.True(form.Exists() && form.SceneObject.ActiveInHierarchy, "no support form opened");
        t.Click.Click(Named<Button>(form.Transform, "ButtonClose"));
        t.F.Game.Step(60);
        Assert.False(SceneObject.FindFirstObjectByType<ReportEmail>().Exists());
        Assert.True(t.Gc.canvasUnderPopUp!.ActiveSelf);
    }

    [Fact]
    public void The_fast_mode_button_switches_the_bots_speed_both_ways()
    {
        using var t = new Turn();
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        var gc = t.Gc;
        Assert.True(gc.fastAtackPanel!.ActiveInHierarchy);
        Assert.False(GameController.FastMode);
        Assert.True(gc.BtFastModeOff!.ActiveSelf);
        Assert.False(gc.BtFastModeOn!.ActiveSelf);

        // Each button stands for the present state, not the one it leads to: the "off" button
        // shows while fast mode is off, and clicking it turns the mode on.
        t.Click.Click(gc.fastOffButton!);
        Assert.True(GameController.FastMode);
        Assert.Equal(AI.FastStep, AI.STEP);
        Assert.True(gc.BtFastModeOn.ActiveSelf);
        Assert.False(gc.BtFastModeOff.ActiveSelf);

        t.Click.Click(gc.fastOnButton!);
        Assert.False(GameController.FastMode);
        Assert.Equal(AI.NormalStep, AI.STEP);
        Assert.True(gc.BtFastModeOff.ActiveSelf);
    }

    [Fact]
    public void A_row_of_the_continents_panel_points_its_continent_out_on_the_board()
    {
        using var t = new Turn();
        t.Click.Click(Named<Button>(t.Gc.panelNewArmies!.Transform, "Button"));
        t.Click.Click(Named<Button>(t.Gc.canvasGame!.Transform, "BtContinentes"));
        var panel = t.Footer.panelContinentes!;
        Assert.True(panel.ActiveInHierarchy);
        var headings = panel.Transform.Find("Content/Headings")!.SceneObject.GetComponentsInChildren<Text>().Select(x => x.Value).ToList();
        Assert.Equal(3, headings.Count);
        Assert.All(headings, h => Assert.False(string.IsNullOrWhiteSpace(h)));

        var southAmerica = Territory.Get(Origin)!.continent!;
        // Rows are numbered by position in Continent.LIST, not by continent id: a continent third
        // in the list has the row "Continent2".
        int row = Continent.LIST.ToList().FindIndex(c => c.id == southAmerica.id);
        // Only two frames are left after the click, because the highlight ends by itself and must
        // be caught while it is still running.
        t.Click.Click(Named<Button>(panel.Transform, "Continent" + row), settle: 2);
        var highlight = ContinentesHighlight.Instance!;
        Assert.True(highlight.onAction);
        Assert.Equal(southAmerica.id, highlight.currentContinentID);
        var views = t.Gc.territoryObjects.Where(v => v.continentID == southAmerica.id).ToList();
        Assert.NotEmpty(views);
        // A view counts as pulsing if either flag is set, so the check does not depend on which
        // part of the pulse the second frame falls in.
        Assert.All(views, v => Assert.True(v.first || v.onFade, v.territoryId + " does not pulse"));
        Assert.True(t.F.Host.StepUntil(() => !highlight.onAction, 600), "the pulse never ended");
    }
}
