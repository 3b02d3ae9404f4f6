/*
 * Checks what a curve returns on, between and outside its keys, with flat, sloped and infinite
 * tangents and with no keys.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class AnimationCurveTests
{
    /// <summary>
    /// Flat tangents at both keys reduce the cubic to 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Ease_in_out_is_a_flat_ended_s_held_outside_its_keys(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void Keys_are_met_exactly_and_tangents_shape_the_way_between()
    {
        var linear = AnimationCurve.Linear(0, 2, 4, 10);
        Assert.Equal(6, linear.Evaluate(2), 5);
        var bump = new AnimationCurve(new Keyframe(1, 0, 0, 0), new Keyframe(0, 0), new Keyframe(0.5f, 1));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, bump.Keys.Select(k => k.Time)); // sorted on creation
        Assert.Equal(1, bump.Evaluate(0.5f), 5);
        Assert.InRange(bump.Evaluate(0.25f), 0.4f, 0.6f);
        // An infinite tangent turns the segment into a step: the left key's value holds until the
        // next key.
        var stepped = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1, float.PositiveInfinity, 0));
        Assert.Equal(0, stepped.Evaluate(0.9f));
        Assert.Equal(0, new AnimationCurve().Evaluate(0.3f));
    }
}
