/*
 * Checks the easing curves through Easing.Evaluate, which takes a curve and a time and gives the
 * eased value. Hand-computed points pin the shape of single curves, a sweep over the whole enum
 * holds the curves to shared rules at the ends and between samples, and Shake gets its own check
 * because it ends at zero and swings to both sides. No state passes between the tests.
 */
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class TweeningEasingTests
{
    // Points worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.Spring, 0.4f, 1.32504f)]
    [InlineData(Ease.Shake, 0.5f, 0f)]
    [InlineData(Ease.Shake, 5f / 12f, 0.9659258f)]
    [InlineData(Ease.Shake, 7f / 12f, -0.9659258f)]
    public void Curves_pass_through_known_points(Ease e, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(e, t), 4);

    /// <summary>
    /// The loop reads the enum itself, so a new curve is held to these rules without being listed
    /// here.
    /// </summary>
    [Fact]
    public void Every_curve_starts_at_zero_ends_exactly_at_one_and_in_out_curves_cross_the_middle()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            // The comparison is exact, since a tween has to land on its end value without a
            // rounding rest. Shake comes back to where it began.
            Assert.Equal(e == Ease.Shake ? 0f : 1f, Easing.Evaluate(e, 1f));
            // Times outside 0 to 1 count as the nearest end, so -3 gives the start value and 7 the
            // end value.
            Assert.Equal(Easing.Evaluate(e, 0f), Easing.Evaluate(e, -3f));
            Assert.Equal(Easing.Evaluate(e, 1f), Easing.Evaluate(e, 7f));
            // The check picks curves by their name, so an in-out curve has to keep the InOut
            // prefix to be covered.
            if (e.ToString().StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(e, 0.5f), 5);
            // No curve jumps: neighbouring samples stay close (the elastic ones swing widest).
            for (int i = 0; i < 1000; i++)
                Assert.True(MathF.Abs(Easing.Evaluate(e, (i + 1) / 1000f) - Easing.Evaluate(e, i / 1000f)) < 0.05f, $"{e} jumps at {i / 1000f}");
        }
    }

    [Fact]
    public void Shake_stays_within_one_and_swings_both_ways()
    {
        float min = 0, max = 0;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(Ease.Shake, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // The lower limit leaves room for peaks that fall between samples or stay under 1. The
        // points tested at 5/12 and 7/12 already reach about 0.966 on either side.
        Assert.InRange(max, 0.95f, 1f);
        Assert.InRange(min, -1f, -0.95f);
    }
}
