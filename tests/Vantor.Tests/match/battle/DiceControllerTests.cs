/*
 * Tests the dice of a battle by stepping a game host in 0.05 s ticks and reading which dice are
 * shown, their faces, scales and animator states. The constructor builds a controller whose only
 * throw lasts 1.3 s, so times can be worked out in advance; the test with the scene throws builds
 * a second controller that keeps its own animations. Battle takes the counts and then the values,
 * defence before attack: dices1 holds the defender's dice, dices2 the attacker's. The later tests
 * call the angle, mirroring and face helpers of DiceController and DieRenderer without rolling a
 * battle.
 */
using System.Numerics;
using DiceAnimatedSystem;
using Engine;
using Engine.Board;
using Vantor.Zolt;

namespace Vantor.Tests.match.battle;

public sealed class DiceControllerTests : FreshWorldTest
{
    private const float Dt = 0.05f;
    private readonly GameHost game = new();
    private readonly DiceController dice;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the trimmed animation list,
    /// the seeds and the scales a test sets do not reach the next one.
    /// </summary>
    public DiceControllerTests()
    {
        // The list is cut down to its second entry first; index 0 below is then that same entry,
        // and its length becomes the 1.3 s that the expected times rest on.
        dice = DiceArt.Build(null, null);
        // One throw of a known length, so the report time is fixed.
        dice.diceAnimations = [dice.diceAnimations[1]];
        dice.diceAnimations[0].time = 1.3f;
        game.Host.Step(Dt);
    }

    /// <summary>
    /// The host goes before the base class tears down the world it ran in.
    /// </summary>
    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    private float Now => (float)game.Host.Clock.Time;

    /// <summary>
    /// The die's model is the first child of its holder. Its full size is a scale of 100, not 1,
    /// which is what the shrink checks compare against.
    /// </summary>
    private static Transform Body(Dice slot) => DiceController.Holder(slot)!.GetChild(0);

    private static Animator Anim(Dice slot) => DiceController.Holder(slot)!.SceneObject.GetComponent<Animator>()!;

    [Fact]
    public void Three_attacker_dice_against_one_are_thrown_half_a_second_apart_and_reported_after_the_last_throw()
    {
        float start = Now;
        // The attacker's values go in unsorted and come back highest first, so slot 0 of each side
        // holds its best die and the pairs are matched by slot.
        var result = dice.Battle(1, 3, [4], [2, 6, 3]);
        Assert.Equal([6, 3, 2], result.values2);
        Assert.True(dice.IsRollingDices);
        var shown = new Dictionary<string, float>();
        float? reported = null;
        // The null-coalescing assignment keeps the time of the first report, and the loop below
        // stops on it. Its 80 steps cap the wait at 4 s.
        dice.resultEvent.AddListener(_ => reported ??= Now - start);
        for (int i = 0; i < 80 && reported is null; i++)
        {
            // Visibility is read before the clock moves, so dice that Battle switches on at once
            // are recorded at exactly 0. A die's first sighting is kept and later ones are
            // ignored.
            foreach (var slot in dice.dices1.Concat(dice.dices2))
                if (slot.dice!.ActiveSelf && !shown.ContainsKey(slot.dice.Name)) shown[slot.dice.Name] = Now - start;
            game.Host.Step(Dt);
        }
        Assert.Equal(0, shown["DefenseDie0"], 3);
        Assert.Equal(0, shown["AttackDie0"], 3);
        // The tolerance is a little more than one 0.05 s step, since a die can only be seen to
        // appear on a step boundary.
        Assert.Equal(0.5f, shown["AttackDie1"], 0.06f);
        Assert.Equal(1.0f, shown["AttackDie2"], 0.06f);
        Assert.False(shown.ContainsKey("DefenseDie1"));
        // max(3 × 0.5, last throw at 1.0 + 1.3 − 0.5) = 1.8 s.
        Assert.NotNull(reported);
        Assert.Equal(1.8f, reported!.Value, 0.06f);
        Assert.False(dice.IsRollingDices);
        // The face is carried by the texture offset: the attacker's first slot shows the 6 from
        // the sorted values, and ValueOf turns the defender's offset back into its 4.
        Assert.Equal(DieRenderer.OffsetOf(6), dice.dices2[0].material.mainTextureOffset);
        Assert.Equal(4, DieRenderer.ValueOf(dice.dices1[0].material.mainTextureOffset));

        // Clean-up from 1.5 s: wait 1 s, the third and then the second attacker die shrink away, one pair clashes.
        while (Now - start < 2.6f) game.Host.Step(Dt);
        // At 2.6 s the clean-up is 1.1 s old: the 1 s wait is over and the third die has begun to
        // shrink, while the second is still at full size. This pins the order, not just the end
        // state.
        Assert.True(Body(dice.dices2[2]).LocalScale.X < 100);
        Assert.Equal(100, Body(dice.dices2[1]).LocalScale.X, 3);
        while (Now - start < 3.5f) game.Host.Step(Dt);
        Assert.Equal(0, Body(dice.dices2[2]).LocalScale.X, 3);
        Assert.Equal(0, Body(dice.dices2[1]).LocalScale.X, 3);
        // Once the surplus dice are gone the first attacker die must have left its throw state,
        // which shows that the clash starts only after both have shrunk.
        Assert.NotEqual(DiceArt.Throw, Anim(dice.dices2[0]).CurrentState);
        Assert.True(dice.dices1[0].dice!.GetComponentInChildren<diceAnimController>()!.lostBattle);
        // The attacker's 6 beats the 4: its die runs into the defender's, whose die breaks.
        while (Now - start < 4.5f) game.Host.Step(Dt);
        Assert.Equal(DiceArt.Break, Anim(dice.dices1[0]).CurrentState);
        Assert.Equal(DiceArt.Rest, Anim(dice.dices2[0]).CurrentState);
    }

    [Theory]
    // One pair, a tie; two pairs and a surplus die; the longest clean-up: two surplus attacker dice.
    [InlineData(new[] { 5 }, new[] { 5 })]
    [InlineData(new[] { 6, 1 }, new[] { 2, 5, 4 })]
    [InlineData(new[] { 4 }, new[] { 6, 3, 2 })]
    [InlineData(new[] { 3, 3, 3 }, new[] { 6, 6, 6 })]
    public void With_the_scene_throws_every_pair_has_clashed_before_the_roll_is_reported(int[] defence, int[] attack)
    {
        // The authority clears the dice as soon as the roll is reported: the clash must be over by then.
        var real = DiceArt.Build(null, null);
        game.Host.Step(Dt);
        // Only the dice that have an opponent clash: 2 defenders against 3 attackers make 2 pairs,
        // and the third attacker die is surplus.
        int pairs = Math.Min(defence.Length, attack.Length);
        // A set counts a pair once however many times its die enters a matching state, while
        // lastSettled moves on with each entry, so the final margin is measured from the latest
        // one.
        var settled = new HashSet<int>();
        float lastSettled = -1;
        for (int i = 0; i < pairs; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each
            // handler would add the final value of i, and the set would hold one entry instead of
            // one per pair.
            int pair = i;
            // The defender die breaks or resists when the attacker die strikes it.
            Anim(real.dices1[i]).StateEntered += (_, state) =>
            {
                if (state is not (DiceArt.Break or DiceArt.Resist)) return;
                settled.Add(pair);
                lastSettled = Now;
            };
        }
        float? reported = null;
        real.resultEvent.AddListener(_ => reported ??= Now);
        // The fixed seed makes the throws drawn from the scene's animations the same on each run,
        // so the timing is repeatable.
        real.random = new GameRandom(4);
        real.Battle(defence.Length, attack.Length, defence, attack);
        for (int i = 0; i < 200 && reported is null; i++) game.Host.Step(Dt);
        Assert.NotNull(reported);
        Assert.Equal(pairs, settled.Count);
        // ... and the break or the resist has had time to show.
        Assert.True(reported!.Value - lastSettled >= 0.3f, $"reported {reported.Value - lastSettled:F2} s after the last strike");
    }

    [Fact]
    public void A_tie_goes_to_the_defender_which_shows_its_resist_mark()
    {
        dice.Battle(1, 1, [5], [5]);
        // 5 s of steps, enough for the report, the clash and the attacker die's shrinking to
        // finish before the end state is read.
        for (int i = 0; i < 100; i++) game.Host.Step(Dt);
        var mark = DiceController.ResistMark(dice.dices1[0])!;
        Assert.True(mark.SceneObject.ActiveSelf);
        Assert.Equal(1, mark.LocalScale.X, 2);
        Assert.False(dice.dices1[0].dice!.GetComponentInChildren<diceAnimController>()!.lostBattle);
        // Equal values count as a loss for the attacker: its animator gets the flag and its die
        // shrinks to nothing, while the defender's stays at 100.
        Assert.True(Anim(dice.dices2[0]).GetBool("atkLost"));
        Assert.Equal(0, Body(dice.dices2[0]).LocalScale.X, 2);
        Assert.Equal(100, Body(dice.dices1[0]).LocalScale.X, 2);

        // The next roll hides the mark again.
        dice.Battle(1, 1, [1], [6]);
        Assert.False(mark.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clearing_stops_the_roll_and_hides_every_die()
    {
        dice.Battle(2, 2, [3, 1], [5, 2]);
        game.Host.Step(Dt);
        dice.ClearDices();
        Assert.False(dice.IsRollingDices);
        Assert.All(dice.dices1.Concat(dice.dices2), s => Assert.False(s.dice!.ActiveSelf));
        Assert.All(dice.dices1.Concat(dice.dices2), s => Assert.Null(Anim(s).Controller));
        int reports = 0;
        // The listener is added after the clearing, so it would catch a report from a roll still
        // running. By the rule in the first test two dice would report at about 1.3 s, well inside
        // these 3 s.
        dice.resultEvent.AddListener(_ => reports++);
        for (int i = 0; i < 60; i++) game.Host.Step(Dt);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void Values_are_sorted_and_the_throws_keep_their_draw_order()
    {
        // Three entries give the draw a range of 0 to 2; with the single throw set up by the
        // constructor each draw would be 0 and the order could not be seen.
        dice.diceAnimations = [dice.diceAnimations[0], dice.diceAnimations[0], dice.diceAnimations[0]];
        dice.random = new GameRandom(3);
        // A second generator with the same seed replays the draws. The values are reordered to 6,
        // 5, 2, but the animation indices must stay as drawn, and nothing else may draw from the
        // generator before them.
        var expected = new GameRandom(3);
        var g = dice.RollWithValue([5, 2, 6]);
        Assert.Equal([6, 5, 2], g.values);
        Assert.Equal([expected.Range(0, 3), expected.Range(0, 3), expected.Range(0, 3)], g.animations);
    }

    [Theory]
    [InlineData(0, -0.3f, false)]
    [InlineData(0, 0f, true)]
    [InlineData(90, -0.3f, true)]
    [InlineData(90, 0.3f, true)]
    [InlineData(-90, 0.3f, false)]
    [InlineData(180, 0.3f, false)]
    [InlineData(-170, -0.3f, true)]
    public void The_attack_angle_chooses_which_way_the_groups_face(float theta, float q, bool nonPositive)
    {
        // The second argument matters by its sign, with 0 counted as non-negative: at 0 degrees, 0
        // gives true and -0.3 gives false, while at 90 degrees both signs give true.
        Assert.Equal(nonPositive, DiceController.WantsNonPositiveZ(theta, q));
    }

    [Theory]
    [InlineData(0, 5, 0)]      // target up the map: the attacker is below
    [InlineData(0, -5, -180)]  // target down the map: the attacker is above
    [InlineData(5, 0, 90)]
    [InlineData(-5, 0, -90)]
    [InlineData(0.5f, 5, -5.71f)] // a small step right does not count as right
    public void The_attack_angle_is_measured_on_the_board_plane(float dx, float dz, float theta)
    {
        // The origin lies away from zero so that only the difference between the points can give
        // the angle. For the step (0.5, 5) that is atan(0.5 / 5), about 5.71 degrees, with a
        // negative sign.
        var o = new Vector3(3, 0.4f, -2);
        Assert.Equal(theta, DiceController.AttackAngle(o, o + new Vector3(dx, 0, dz)), 1);
    }

    [Fact]
    public void Orienting_mirrors_only_when_the_sign_is_wrong()
    {
        // With no camera the quaternion's y reads 0 (non-negative): θ = 0 wants z at or below 0.
        dice.Transform.LocalScale = new Vector3(1, 1, 1);
        // The first call flips z from 1 to -1; the repeat finds the sign already right and must
        // leave it, or each roll would mirror the dice again.
        dice.Orient(0);
        Assert.Equal(-1, dice.Transform.LocalScale.Z);
        dice.Orient(0);
        Assert.Equal(-1, dice.Transform.LocalScale.Z);
        dice.Orient(-90);
        Assert.Equal(1, dice.Transform.LocalScale.Z);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Each_face_layout_keeps_opposite_faces_at_seven(int top)
    {
        // Index 0 is the top and index 1 the bottom; the sides pair up as 2 with 4 and 3 with 5. A
        // top of 6 therefore needs a 1 at index 1.
        var f = DieRenderer.Faces(top);
        Assert.Equal(top, f[0]);
        Assert.Equal(7, f[0] + f[1]);
        Assert.Equal(7, f[2] + f[4]);
        Assert.Equal(7, f[3] + f[5]);
        Assert.Equal(21, f.Sum());
    }
}
