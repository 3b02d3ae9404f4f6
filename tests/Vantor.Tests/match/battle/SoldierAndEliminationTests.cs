/*
 * Tests the soldier view of a battle, the spear throw, the animation setting, the fatality scene
 * and the elimination popup, each built on its own and driven by a host stepped 0.05 s at a time.
 * The soldier tests start a battle through Attack and use ShowingFor to run it until IsShowing
 * drops, the flag that tells when the roll may go on. The figures outlast that flag: showingInMap
 * stays true until Clear has scaled them away. The popup tests need a GameController instance and
 * a stub match that says who plays on the device.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.match.battle;

public sealed class SoldierAndEliminationTests : FreshWorldTest
{
    private const float Dt = 0.05f;
    private readonly GameHost game = new();
    /// <summary>
    /// The attacker's and the defender's territory centres, 4 units apart along x.
    /// </summary>
    private static readonly Vector3 A = new(0, 0.35f, 0), D = new(4, 0.35f, 0);

    /// <summary>
    /// The map type is global state, so it is set for each test; the tests for other maps override
    /// it in their own body.
    /// </summary>
    public SoldierAndEliminationTests() => World.SetMapType(MapType.CLASSIC);

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    private float Now => (float)game.Host.Clock.Time;

    /// <summary>Seconds until the view stops showing, stepping from now.</summary>
    private float ShowingFor(SoldierAnimationSystem s)
    {
        // The loop gives up after 400 steps, so a view that never finishes yields about 20 s and
        // fails the comparison instead of hanging the run.
        float start = Now;
        for (int i = 0; i < 400 && s.IsShowing; i++) game.Host.Step(Dt);
        return Now - start;
    }

    /// <summary>
    /// Fixes the positions, the team colours, a start delay of 0 and a duration of 3 s, so that
    /// tests state only powers, outcome, armies and losses. The defender's loss comes last in the
    /// call, apart from the attacker's.
    /// </summary>
    private static void Attack(SoldierAnimationSystem s, int atkPower, int defPower, bool win, bool conquest, int atkArmy, int defArmy,
        int atkLoss, int defLoss) =>
        s.ShowAnimationInMap(atkPower, defPower, win, conquest, atkArmy, defArmy, atkLoss, A, D, 0, 3, Color.Red, Color.Blue, defLoss);

    // Whether the shown figures draw after the board's names and counters (over them).
    private static bool[] OverLabels(SoldierAnimationSystem s) =>
        s.atackerObjects.Concat(s.defensorObjects)
            .Where(m => m.Transform.Parent!.SceneObject.ActiveSelf)
            .SelectMany(m => m.GetComponentsInChildren<ShapeRenderer>())
            .Select(r => r.RenderQueue >= BoardWorld.AboveLabelsQueue).Distinct().ToArray();

    [Fact]
    public void Figures_fight_over_the_labels_and_wait_for_the_next_roll_under_them()
    {
        var s = SoldierAnimationSystem.Build(null, roman: false);
        game.Host.Step(Dt);
        // The second pass shows that figures left under the labels rise above them again when the
        // next roll starts.
        for (int battle = 0; battle < 2; battle++)
        {
            Attack(s, 3, 2, win: false, conquest: false, atkArmy: 5, defArmy: 4, atkLoss: 1, defLoss: 0);
            game.Host.Step(Dt);
            // OverLabels returns the distinct answers, so a single true means that all visible
            // figures agree; a mix would give two entries and no visible figure an empty array.
            Assert.Equal([true], OverLabels(s));
            ShowingFor(s);
            Assert.True(s.showingInMap, "the figures stay for the next roll of the sequence");
            Assert.Equal([false], OverLabels(s));
        }
    }

    [Fact]
    public void The_first_battle_scales_in_and_the_authority_waits_for_the_figures_and_three_tenths_of_the_duration()
    {
        var s = SoldierAnimationSystem.Build(null, roman: false);
        game.Host.Step(Dt);
        // 3 attacker groups and 2 defender groups, two figures each; the defender holds (not a win).
        Attack(s, 3, 2, win: false, conquest: false, atkArmy: 5, defArmy: 4, atkLoss: 2, defLoss: 0);
        Assert.True(s.IsShowing);
        // The model for n groups sits at index n - 1, so three attacker groups use index 2. Its
        // scale is zero right after the call because the first battle grows the figures in.
        Assert.Equal(Vector3.Zero, s.atackerObjects[2].Transform.Parent!.LocalScale);
        // With two figures per group the sum below is 0.6 + 0.6 + 0.9 = 2.1 s; the tolerance is
        // about two steps.
        float f = SoldierArt.FiguresPerGroup;
        // No start delay; 0.1 s per attacker figure, 0.15 s per defender figure, then 0.3 × 3 s.
        Assert.Equal(3 * f * 0.1f + 2 * f * 0.15f + 0.9f, ShowingFor(s), 0.11f);
        Assert.Equal(s.soldierSize, s.atackerObjects[2].Transform.Parent!.LocalScale.X, 3);
        Assert.True(s.showingInMap);
        // Just the model that matches the defender's two groups is switched on; the one-group
        // model stays hidden.
        Assert.True(s.defensorObjects[1].Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(s.defensorObjects[0].Transform.Parent!.SceneObject.ActiveSelf);

        // A second battle from the same territory starts at once and raises the fallen again.
        Attack(s, 1, 1, win: true, conquest: false, atkArmy: 4, defArmy: 3, atkLoss: 0, defLoss: 1);
        // One group a side and a win: 0.2 + 0.4 + 0.9 = 1.5 s. The second term uses 0.2 s per
        // figure here, against 0.15 s when the defender held.
        Assert.Equal(f * 0.1f + f * 0.2f + 0.9f, ShowingFor(s), 0.11f);

        // Clearing scales the models away and hides them; the flag the authority reads is untouched.
        s.Clear();
        // 0.6 s of steps lets the scaling finish; the flag and the models are checked only after
        // that.
        for (int i = 0; i < 12; i++) game.Host.Step(Dt);
        Assert.False(s.showingInMap);
        Assert.False(s.atackerObjects[0].Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_conquest_fells_every_defender_a_fifth_of_a_second_apart()
    {
        var s = SoldierAnimationSystem.Build(null, roman: false);
        game.Host.Step(Dt);
        Attack(s, 2, 2, win: true, conquest: true, atkArmy: 3, defArmy: 0, atkLoss: 0, defLoss: 2);
        ShowingFor(s);
        // The animators are gathered from the two-group model alone, which makes two groups times
        // the figures in each.
        var defenders = s.defensorObjects[1].GetComponentsInChildren<Animator>();
        Assert.Equal(2 * SoldierArt.FiguresPerGroup, defenders.Length);
        Assert.All(defenders, a => Assert.Equal(SoldierArt.Death, a.CurrentState));
        // Each fallen figure is recorded exactly once, which the count confirms.
        Assert.Equal(defenders.Length, s.oldDied.Count);
    }

    [Fact]
    public void An_epic_attacker_left_with_one_army_dies()
    {
        var s = SoldierAnimationSystem.Build(null, roman: false);
        game.Host.Step(Dt);
        // Power 4 selects the model at index 3, which is a single champion: the animator sits on
        // the model itself, not on figures below it. An army of 1 after the losses is what makes
        // the attacker die.
        Attack(s, 4, 4, win: false, conquest: false, atkArmy: 1, defArmy: 30, atkLoss: 3, defLoss: 0);
        ShowingFor(s);
        Assert.Equal(SoldierArt.Death, s.atackerObjects[3].GetComponent<Animator>()!.CurrentState);
        // The defender lost less than the attacker, so its champion strikes back.
        Assert.Contains(s.defensorObjects[3].GetComponent<Animator>()!.CurrentState, new[] { SoldierArt.Shot, SoldierArt.Reload });
    }

    [Theory]
    [InlineData(0f, 40f)]  // attacker left of its target: 25 + 15
    [InlineData(8f, 10f)]  // attacker right of it: 25 − 15
    public void On_the_roman_map_the_attackers_turn_away_from_facing_their_target(float attackerX, float degrees)
    {
        // Overrides the classic map set by the constructor, before the view is built.
        World.SetMapType(MapType.ROMA);
        var s = SoldierAnimationSystem.Build(null, roman: true);
        game.Host.Step(Dt);
        var at = new Vector3(attackerX, 0, 0);
        s.ShowAnimationInMap(1, 1, true, false, 4, 3, 0, at, D, 0, 3, Color.Red, Color.Blue, 1);
        var model = s.atackerObjects[0].Transform;
        // Height is dropped from both directions, since the target lies 0.35 above the attacker
        // and the tilt would otherwise add to the turn being measured.
        Vector3 toTarget = Vector3.Normalize((D - at) with { Y = 0 });
        Assert.Equal(degrees, MathUtil.Angle(model.Forward with { Y = 0 }, toTarget), 1);
    }

    [Fact]
    public void A_thrown_spear_flies_as_a_copy_that_shrinks_and_goes()
    {
        var team = new SoldierMaterial();
        var fig = SoldierArt.Figure("Roman", new SceneObject("Root").Transform, roman: true, team);
        var spear = fig.GetComponent<SpearAnimation>()!;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0, 0, 10);
        game.Host.Step(Dt);
        // The method is called by its name as text, so renaming it on the component would not show
        // up as a compile error.
        fig.SendMessage("InitializePillum", target);
        // 12 steps make 0.6 s, just enough for the spear in the hand to be hidden and its copy to
        // be in the air.
        for (int i = 0; i < 12; i++) game.Host.Step(Dt); // past the 0.55 s wind-up
        Assert.False(spear.PillumObj!.ActiveSelf);
        var flying = SceneObject.Find("Pillum(Clone)");
        Assert.True(flying.Exists());
        // The target stands at z = 10, so a copy on its way must be further along z than the spear
        // it came from.
        Assert.True(flying.Transform.Position.Z > spear.PillumObj.Transform.Position.Z);
        for (int i = 0; i < 30; i++) game.Host.Step(Dt);
        Assert.False(flying.Exists());
        // Only the reset brings the spear back to the hand; the end of the flight does not.
        fig.SendMessage("ResetPillum", target);
        Assert.True(spear.PillumObj.ActiveSelf);
    }

    [Fact]
    public void The_setting_starts_on_dice_and_each_toggle_writes_its_two_keys()
    {
        var host = new SceneObject("Settings", null, rect: true);
        var setting = AnimationsToggle.Build(host.Transform);
        game.Host.Step(Dt);
        Assert.True(setting.tDados!.IsOn);
        Assert.True(LocalData.HasKey(LocalServer.KeyFastMode));
        // A missing key and a stored false both read as false here, so the negative checks below
        // say only that the option is not on.
        bool Key(string k) => LocalData.storage.TryGetValue(k, out var v) && v is true;

        setting.tNenhuma!.IsOn = true;
        Assert.True(Key(LocalServer.KeyNoAnimations));
        Assert.False(Key(LocalServer.KeySoldierAnimation));
        // Dice have no key of their own: they are the choice when both keys are off.
        setting.tDados.IsOn = true;
        Assert.False(Key(LocalServer.KeyNoAnimations));
        Assert.False(Key(LocalServer.KeySoldierAnimation));
        setting.tGuerreiros!.IsOn = true;
        Assert.True(Key(LocalServer.KeySoldierAnimation));
        Assert.False(Key(LocalServer.KeyNoAnimations));

        // A new settings screen shows the stored choice.
        var again = AnimationsToggle.Build(host.Transform);
        game.Host.Step(Dt);
        Assert.True(again.tGuerreiros!.IsOn);
    }

    private static Player P(int id, string name, int colour) => new(id, name, VantorColor.LIST[colour], true, id, null, 0);

    [Fact]
    public void The_elimination_text_names_the_eliminated_first_in_their_colour_and_escapes_names()
    {
        // The first argument of Describe is the attacker and the second the player put out, yet
        // the text starts with the second. The angle brackets in that name check that a player
        // cannot inject markup into the rich text.
        var red = P(1, "Rúbia", 0);
        var blue = P(2, "<b>Azul</b>", 1);
        string text = EliminatedPlayer.Describe(red, blue);
        // Names are drawn in their colour lightened to read on the style's grounds.
        string redHex = ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(red.zoltColor!.color)),
            blueHex = ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(blue.zoltColor!.color));
        Assert.Equal("<color=" + blueHex + ">&lt;b&gt;Azul&lt;/b&gt; </color>" + LanguageManager.TextById(EliminatedPlayer.TextKey)
            + "<color=" + redHex + ">Rúbia </color>", text);
    }

    [Theory]
    [InlineData(29.9f, true)]
    [InlineData(30f, false)]
    [InlineData(70f, false)]
    public void A_camera_closer_than_thirty_degrees_gets_the_close_fatality_scene(float fov, bool near)
    {
        // The tag makes this the main camera, whose field of view picks the scene. The limit is
        // exclusive: 29.9 is close, 30 is not.
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        var fx = RomanFatality.Build(cam.Transform, roman: false);
        var label = new SceneObject("Name").AddComponent<WorldLabel>();
        game.Host.Step(Dt);
        // The routine runs up to its first wait as soon as it is started, so the panels, colours
        // and labels can be checked without a step.
        fx.StartRoutine(fx.Show(Color.Red, Color.Blue));
        Assert.Equal(near, fx.nearPanel!.ActiveSelf);
        Assert.Equal(!near, fx.panel!.ActiveSelf);
        Assert.Equal(Color.Blue.B, fx.defensorMaterials[0].color.B);
        Assert.False(label.Enabled); // the board's labels step aside while it plays
        // 102 steps are 5.1 s, after which both panels must be gone and the labels back.
        for (int i = 0; i < 102; i++) game.Host.Step(Dt);
        Assert.False(fx.panel.ActiveSelf);
        Assert.False(fx.nearPanel.ActiveSelf);
        Assert.True(label.Enabled);
    }

    [Fact]
    public void The_popup_offers_watch_and_back_only_to_the_eliminated_device()
    {
        var popup = EliminatedPlayer.Build();
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = gc;
        var me = P(1, "Eu", 0);
        var other = P(2, "Outro", 1);
        // The popup decides by comparing the player put out with the one this stub gives as the
        // device's own.
        gc.gameState = new MatchStub(me);
        game.Host.Step(Dt);
        // The player put out is the second argument: here it is the device's own, so watch and
        // back are offered; with the two swapped only the OK button remains.
        popup.SetText(other, me);
        Assert.True(popup.btAssistir!.ActiveSelf);
        Assert.True(popup.btVoltarInicio!.ActiveSelf);
        Assert.False(popup.btOk!.ActiveSelf);
        popup.SetText(me, other);
        Assert.True(popup.btOk.ActiveSelf);
        Assert.False(popup.btAssistir.ActiveSelf);

        popup.StartRoutine(popup.Show(me, other));
        Assert.True(popup.cg!.SceneObject.ActiveSelf);
        for (int i = 0; i < 12; i++) game.Host.Step(Dt);
        Assert.Equal(1, popup.cg.Alpha, 2);
        // Choosing to watch fades the popup out and leaves the exit button up, so the spectator
        // still has a way out of the match.
        popup.AssistirButton();
        for (int i = 0; i < 12; i++) game.Host.Step(Dt);
        Assert.False(popup.cg.SceneObject.ActiveSelf);
        Assert.True(popup.btSair!.ActiveSelf);
    }

    [Fact]
    public void Back_to_the_menu_changes_no_scene_on_the_americas_map()
    {
        World.SetMapType(MapType.AMERICAS);
        var changes = 0;
        // The handler is attached before the call, and a step follows it so that a change put off
        // to the next frame would be counted too.
        game.Host.Scenes.ActiveSceneChanged += (_, _) => changes++;
        EliminatedPlayer.BackToMenu();
        game.Host.Step(Dt);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The smallest match the popup can work with: one player, no selection and no territory, so a
    /// lookup of any id gives null.
    /// </summary>
    private sealed class MatchStub(Player me) : IBoardMatchState
    {
        public bool IsMyTurn => true;
        public int phase { get; set; }
        public Player? thisPlayer => me;
        public IReadOnlyList<Player> Players => [me];
        public bool isNewAttack => true;
        public TerritoryState? currentSelected => null;
        public TerritoryState? GetTS(int territoryId) => null;
    }
}
