/*
 * Pins down the numbering and the shape of the easing functions. Tests over the whole enum check
 * what the kinds share, which is the 0 and 1 end points and clamping, while tables of sample
 * points fix the individual formulas. Spring, punch and elastic curves are checked by sampling,
 * since their overshoot and settling matter more than single values. The calls are static and
 * share no state, so the tests can run in any order.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Builds the cases from the enum itself, so a newly added kind is put through the end point
    /// test without editing a list.
    /// </summary>
    public static TheoryData<EaseType> AllKinds()
    {
        var d = new TheoryData<EaseType>();
        foreach (EaseType k in Enum.GetValues<EaseType>()) d.Add(k);
        return d;
    }

    [Fact]
    public void There_are_33_kinds_numbered_0_to_32()
    {
        // GetValues returns the members sorted by number, so comparing with 0 to 32 catches gaps,
        // duplicates and additions at once. The numbers matter because an ease can also be
        // evaluated by its plain integer.
        var values = Enum.GetValues<EaseType>().Select(k => (int)k).ToArray();
        Assert.Equal(Enumerable.Range(0, 33), values);
        Assert.Equal(21, (int)EaseType.Linear);
        Assert.Equal(22, (int)EaseType.Spring);
        Assert.Equal(30, (int)EaseType.OutElastic);
        Assert.Equal(32, (int)EaseType.Punch);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_starts_at_0_and_ends_at_1(EaseType kind)
    {
        Assert.Equal(0f, Ease.Evaluate(kind, 0f), 5);
        Assert.Equal(1f, Ease.Evaluate(kind, 1f), 5);
        // Out of range progress is clamped, never extrapolated.
        Assert.Equal(0f, Ease.Evaluate(kind, -0.5f), 5);
        Assert.Equal(1f, Ease.Evaluate(kind, 1.5f), 5);
    }

    /// <summary>
    /// The in-out kinds squeeze the in curve into the first half: InOutQuad at 0.25 is half of
    /// InQuad at 0.5, 0.25 / 2 = 0.125. Bounce is built from its out form: OutBounce(0.2) = 7.5625
    /// * 0.04 = 0.3025, and InBounce(0.5) = 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.InSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.14645f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.InCirc, 0.5f, 0.13397f)]
    [InlineData(EaseType.OutCirc, 0.5f, 0.86603f)]
    [InlineData(EaseType.InOutCirc, 0.25f, 0.06699f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.OutBounce, 0.2f, 0.3025f)]
    [InlineData(EaseType.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.InOutBounce, 0.75f, 0.8828125f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.OutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(EaseType.InOutElastic, 0.75f, 0.9880306f)]
    public void Standard_kinds_match_the_reference_equations(EaseType kind, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(kind, t), 4);
    }

    [Theory]
    [InlineData(EaseType.Spring)]
    [InlineData(EaseType.Punch)]
    public void Spring_and_punch_overshoot_and_settle(EaseType kind)
    {
        var samples = Enumerable.Range(0, 101).Select(i => Ease.Evaluate(kind, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.02f, "overshoots the target");
        Assert.True(samples.Min() >= -0.01f, "never swings behind the start");
        // One decimal of precision accepts roughly 0.95 to 1.05 here, so a small remaining swing
        // is allowed.
        Assert.Equal(1f, samples[95], 1); // settled near the end
        // Continuous: no jumps between neighbouring samples.
        for (int i = 1; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.2f);
    }

    [Fact]
    public void Punch_hits_faster_than_spring()
    {
        Assert.True(Ease.Evaluate(EaseType.Punch, 0.1f) > Ease.Evaluate(EaseType.Spring, 0.1f) + 0.3f);
    }

    [Fact]
    public void Out_elastic_period_sets_where_it_first_reaches_and_peaks()
    {
        // With period p the curve first reaches the target at p/4 and peaks at p/2.
        Assert.Equal(1f, Ease.Evaluate(EaseType.OutElastic, 0.0625f, 0.1f, 0.25f), 5);
        // The envelope is 2^(-10t), and at t = 0.125 the sine is at its crest, so the peak is 1 +
        // 2^-1.25, about 1.42.
        Assert.Equal(1f + MathF.Pow(2, -1.25f), Ease.Evaluate(EaseType.OutElastic, 0.125f, 0.1f, 0.25f), 4);
        // The standard period of 0.3 peaks elsewhere.
        Assert.Equal(1f, Ease.Evaluate(EaseType.OutElastic, 0.075f), 5);
    }

    [Fact]
    public void Elastic_amplitude_below_one_acts_as_one_and_above_one_swings_wider()
    {
        for (float t = 0.05f; t < 1; t += 0.05f)
            Assert.Equal(Ease.Evaluate(EaseType.OutElastic, t, 1f, 0.25f), Ease.Evaluate(EaseType.OutElastic, t, 0.1f, 0.25f), 6);
        // Takes the highest of 400 evenly spaced samples, because the peak's position is not
        // assumed for an amplitude above one.
        float Peak(float a) => Enumerable.Range(1, 400).Max(i => Ease.Evaluate(EaseType.OutElastic, i / 400f, a, 0.25f));
        Assert.True(Peak(2f) > Peak(1f) + 0.1f);
        Assert.Equal(1f, Ease.Evaluate(EaseType.OutElastic, 1f, 2f, 0.25f), 5);
    }

    [Fact]
    public void Stored_numbers_evaluate_and_unknown_numbers_are_linear()
    {
        // The integer overload must agree with the enum for 16, while 99 names no kind and falls
        // back to returning the progress.
        Assert.Equal(Ease.Evaluate(EaseType.OutExpo, 0.3f), Ease.Evaluate(16, 0.3f));
        Assert.Equal(0.3f, Ease.Evaluate(99, 0.3f), 5);
    }
}
