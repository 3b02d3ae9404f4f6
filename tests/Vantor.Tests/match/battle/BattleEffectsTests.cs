/*
 * Runs the battle's visual effects on a bare engine host, without a match: camera shake, loss
 * labels, the conquest flag and pooled particle effects. Each test builds its objects in the
 * scene, steps the host by fixed frames of a sixtieth of a second and reads their state, so the
 * frame counts stand for durations. The table tests at the end need no host and check the plain
 * rules that pick shake strength, explosion size and slider range.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Vantor.Zolt;

namespace Vantor.Tests.match.battle;

public sealed class BattleEffectsTests : FreshWorldTest
{
    private const float Dt = 1f / 60f;
    private readonly GameHost game = new();

    /// <summary>
    /// The host goes first, while the world that the base class looks after is still in place.
    /// </summary>
    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    private void Step(int frames = 1) => game.Host.StepFrames(frames, Dt);

    /// <summary>
    /// The camera stands at a heading of 10 while defaultRot has 0, so the tests can tell a return
    /// to the pose before the shake from a return to the default.
    /// </summary>
    private CameraShake Shake()
    {
        var o = new SceneObject("Camera");
        o.Transform.LocalRotation = MathUtil.Euler(72, 10, 0);
        var s = o.AddComponent<CameraShake>();
        s.random = new GameRandom(5);
        s.defaultRot = MathUtil.Euler(72, 0, 0);
        return s;
    }

    [Fact]
    public void Shakes_in_one_frame_add_up_in_one_routine_and_leave_the_camera_where_it_was()
    {
        var s = Shake();
        Quaternion rest = s.Transform.LocalRotation;
        s.ShakeCamera(0.2f, 0.05f);
        s.ShakeCamera(0.2f, 0.05f);
        // Both strengths and durations add up: 0.2 + 0.2 and 0.05 + 0.05. The 0.1 s total lasts
        // about six frames, so the four stepped below fall within it.
        Assert.Equal(0.4f, s.startAmount, 4);
        Assert.Equal(0.1f, s.startDuration, 4);
        Assert.True(s.isRunning);
        // Each frame lowers the two angles by at most the strength; the roll stays 0.
        for (int i = 0; i < 4; i++)
        {
            Step();
            Vector3 e = MathUtil.ToEuler(s.Transform.LocalRotation);
            Assert.InRange(MathUtil.Wrap360(e.X), 72 - 0.41f, 72.001f);
            Assert.InRange(MathUtil.Wrap360(e.Y), 10 - 0.41f, 10.001f);
        }
        // Strength is held within 0..1 however many shakes pile up.
        s.ShakeCamera(5, 0.01f);
        Assert.Equal(1, s.shakeAmount);
        // Ten seconds, far beyond the summed durations, so the routine has ended by itself.
        Step(600);
        Assert.False(s.isRunning);
        // The dot product of two unit quaternions is 1 when they are the same rotation, which
        // avoids comparing Euler angles.
        Assert.True(Quaternion.Dot(rest, s.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void A_disabled_shake_only_puts_the_camera_back_to_rest()
    {
        var s = Shake();
        s.Enabled = false;
        s.ShakeCamera(0.5f, 0.02f);
        Assert.False(s.isRunning);
        Assert.Equal(0, s.shakeAmount);
        // Rest here means defaultRot, heading 0, and not the heading of 10 that the camera had
        // before the call.
        Assert.True(Quaternion.Dot(s.defaultRot, s.Transform.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData(3, "-3")]
    [InlineData(12, "-12")]
    public void A_loss_label_reads_minus_its_value_rises_fades_and_goes(int value, string text)
    {
        var labels = new SceneObject("Labels").AddComponent<TroopLostFeedBackSystem>();
        Step();
        var label = labels.Create(new Vector3(1, 0, 1), value, true)!;
        Assert.Equal(text, label.text!.Text);
        // After one second the label is partly faded but still there; the 70 frames that follow
        // take it past two seconds, when it must be gone.
        Step(60);
        Assert.True(label.Transform.Position.Y > 0.5f);
        Assert.InRange(label.Alpha, 0.01f, 0.99f);
        Step(70);
        Assert.False(label.Exists());
    }

    [Fact]
    public void Fast_battles_on_one_territory_add_up_in_one_label_and_its_shadow_fades_with_it()
    {
        var labels = new SceneObject("Labels").AddComponent<TroopLostFeedBackSystem>();
        Step();
        var brazil = new Vector3(1, 0, 1);
        var peru = new Vector3(4, 0, 1);
        // Five runs within a label's life, as fast bots play them.
        foreach (var (a, d) in new[] { (1, 10), (2, 4), (0, 7), (3, 9), (1, 2) })
        {
            // The first loss belongs to the first position. Brazil sums 1 + 2 + 0 + 3 + 1 = 7 and
            // Peru 10 + 4 + 7 + 9 + 2 = 32.
            labels.ShowArmiesLost(brazil, peru, a, d, false);
            Step(10);
        }
        var shown = SceneObject.FindObjectsByType<TroopLostObject>();
        // Ordinal order compares characters, so "-32" comes before "-7" because 3 sorts before 7.
        Assert.Equal(["-32", "-7"], shown.Select(l => l.text!.Text).Order(StringComparer.Ordinal));
        var peruLabel = shown.Single(l => l.text!.Text == "-32");
        // The last battle restarted its rise from the territory.
        Assert.True(peruLabel.Transform.Position.Y < 1, $"the label stands at {peruLabel.Transform.Position.Y}");
        // The label is now 100 frames past the last battle and 140 past the first; it is still
        // visible because the last loss renewed its life.
        Step(90);
        Assert.InRange(peruLabel.Alpha, 0.01f, 0.6f);
        // The shadow's alpha may not exceed the label's own, apart from a small rounding margin.
        Assert.True(peruLabel.text!.Shadow.A <= peruLabel.Alpha + 1e-3f, "a dark shadow outlives the number");
        Step(60);
        Assert.Empty(SceneObject.FindObjectsByType<TroopLostObject>());
        // Once gone, the next loss starts a label of its own.
        labels.ShowArmiesLost(brazil, peru, 0, 1, false);
        Assert.Equal("-1", Assert.Single(SceneObject.FindObjectsByType<TroopLostObject>()).text!.Text);
    }

    [Fact]
    public void Losses_of_zero_make_no_label()
    {
        var labels = new SceneObject("Labels").AddComponent<TroopLostFeedBackSystem>();
        Step();
        labels.ShowArmiesLost(Vector3.Zero, Vector3.One, 0, 2, true);
        var shown = SceneObject.FindObjectsByType<TroopLostObject>();
        Assert.Equal(["-2"], shown.Select(l => l.text!.Text));
        labels.ShowArmiesLost(Vector3.Zero, Vector3.One, 0, 0, true);
        // The single label is the "-2" from the first call, still present because no frame has run
        // since; the second call added none.
        Assert.Single(SceneObject.FindObjectsByType<TroopLostObject>());
    }

    /// <summary>
    /// Both sides are ordered from the highest die and compared pair by pair, and dice without an
    /// opponent count for nothing. In the first row 6 beats 5, 3 ties with 3 and the 2 is left
    /// over, so each side loses one.
    /// </summary>
    [Theory]
    // attack dice, defence dice, attacker's loss, defender's loss
    [InlineData(new[] { 6, 3, 2 }, new[] { 5, 3 }, 1, 1)] // the tie goes to the defender
    [InlineData(new[] { 1, 6 }, new[] { 5 }, 0, 1)]       // compared from the highest, unsorted input
    [InlineData(new[] { 4 }, new[] { 4, 6 }, 1, 0)]
    [InlineData(new[] { 6, 6, 6 }, new[] { 1, 1, 1 }, 0, 3)]
    public void Online_losses_come_from_the_dice_pairs(int[] attack, int[] defence, int attackLoss, int defenceLoss)
    {
        Assert.Equal((attackLoss, defenceLoss), TroopLostFeedBackSystem.LossesFromDice(attack, defence));
    }

    [Fact]
    public void An_online_conquest_shows_only_the_dice_losses_not_the_armies_moved_in()
    {
        // The server's answer: 5 armies attacked a lone defender and won; one army moved in,
        // so counting armies before and after would show the attacker losing one.
        var labels = new SceneObject("Labels").AddComponent<TroopLostFeedBackSystem>();
        Step();
        labels.ShowArmiesLostFromDice(Vector3.Zero, Vector3.UnitX, [6, 4, 2], [3], true);
        Assert.Equal(["-1"], SceneObject.FindObjectsByType<TroopLostObject>().Select(l => l.text!.Text));
        // The one label stands at the second position, the defender's; the attacker's 6 beat the 3
        // and its other two dice met no opponent.
        Assert.Equal(Vector3.UnitX.X, SceneObject.FindObjectsByType<TroopLostObject>()[0].Transform.Position.X, 3);
    }

    [Fact]
    public void A_flag_lands_on_unscaled_time_then_fades_on_game_time_and_returns_to_its_pool()
    {
        var flag = conquestEffect.Build("Flag", null);
        var fx = flag.GetComponent<conquestEffect>()!;
        fx.winnerColor = Color.Red;
        flag.Transform.Position = new Vector3(2, 0.35f, 3);
        // Stopping game time separates the two clocks: the fall must still finish, while the wait
        // and the fade must not begin to run out.
        game.Host.Clock.TimeScale = 0;
        flag.SetActive(true);
        // The tint is already there before any frame has run, so switching the flag on applies
        // winnerColor; the colour has to be set before that.
        Assert.Equal(Color.Red.R, fx.tintFlag[0].Color.R);
        Step(120); // 2 s unscaled: the 2.75 drop takes about 1.4 s
        Assert.True(fx.Landed);
        Assert.InRange(flag.Transform.Position.Y, 0.36f, 0.411f); // stops within 0.05 of its point
        Step(120);
        Assert.True(flag.ActiveSelf); // the 0.25 s wait runs on game time, which is stopped
        game.Host.Clock.TimeScale = 1;
        Step(60);
        Assert.False(flag.ActiveSelf);
        // An inactive object counts as idle, so switching the flag off is what makes it available
        // again.
        Assert.Same(flag, Engine.Effects.EffectPool.FirstIdle([flag]));
    }

    [Fact]
    public void Pooled_effects_play_when_switched_on_and_clear_when_switched_off()
    {
        var big = BattleEffects.Explosion("Big", null, 2.4f);
        // The argument true includes inactive children, which matters because the effect has not
        // been switched on yet.
        var parts = big.GetComponentsInChildren<Engine.Effects.ParticleBurst>(true);
        Assert.NotEmpty(parts);
        big.SetActive(true);
        Assert.All(parts, p => Assert.True(p.IsPlaying));
        big.SetActive(false);
        // Switching off must drop live particles at once, or the next use would begin with
        // leftovers of the last.
        Assert.All(parts, p => Assert.Equal(0, p.AliveCount));
        // The shot's tracers fly along the object's forward axis.
        var shot = BattleEffects.Shot("Shot", null);
        shot.Transform.LookAt(new Vector3(10, 0, 0), Vector3.UnitY);
        shot.SetActive(true);
        var tracer = shot.GetComponent<Engine.Effects.ParticleBurst>()!;
        Assert.True(Vector3.Dot(tracer.Direction, Vector3.UnitX) > 0.99f);
    }
}

/// <summary>
/// Plain lookups from a number of armies or a magnitude to an effect setting; the rows sit on both
/// sides of each limit, so moving a limit by one fails a test.
/// </summary>
public sealed class BattleRuleTableTests
{
    /// <summary>
    /// The bands end at 10 and 20 inclusive: 10 armies still give 0.1, 11 give 0.2 and 21 give 0.5.
    /// </summary>
    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(10, 0.1f)]
    [InlineData(11, 0.2f)]
    [InlineData(20, 0.2f)]
    [InlineData(21, 0.5f)]
    [InlineData(300, 0.5f)]
    public void The_shake_grows_in_bands_of_the_attacking_armies(int armies, float amount) =>
        Assert.Equal(amount, BattleEffects.ShakeAmount(armies));

    [Theory]
    [InlineData(1, BattleEffects.ExplosionSize.Small)]
    [InlineData(10, BattleEffects.ExplosionSize.Small)]
    [InlineData(11, BattleEffects.ExplosionSize.Medium)]  // a Roman loss of 2
    [InlineData(15, BattleEffects.ExplosionSize.Medium)]  // a classic conquest from 15 armies
    [InlineData(20, BattleEffects.ExplosionSize.Medium)]
    [InlineData(21, BattleEffects.ExplosionSize.Big)]     // every Roman conquest
    public void Explosions_take_the_pool_of_their_magnitude(int magnitude, BattleEffects.ExplosionSize size) =>
        Assert.Equal(size, BattleEffects.SizeFor(magnitude));

    /// <summary>
    /// One army has to stay behind, so 3 armies allow 2 and 4 allow 3, where the cap begins. With 2
    /// armies just one could move, which leaves nothing to choose, and the result is 0 rather than
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(30, 3)]
    public void After_a_conquest_the_slider_offers_one_to_at_most_three(int originArmies, int max) =>
        Assert.Equal(max, BattleEffects.ConquestSliderMax(originArmies));
}
