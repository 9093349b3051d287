/*
 * Pins the easing curves to known values, calling Easing.Evaluate directly with no frame loop. One
 * test compares each listed curve at its ends, middle and outside the range; the other walks the
 * enum itself, so a member absent from the list is still evaluated.
 */
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// An In curve and its Out partner add up to 1 at the middle: 0.5 squared is 0.25 for InQuad,
    /// and 0.75 for OutQuad. The InOut curves meet at 0.5. Back and Elastic leave the 0 to 1 range
    /// on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InSine, 0.292893)]
    [InlineData(Ease.OutSine, 0.707107)]
    [InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InQuart, 0.0625)]
    [InlineData(Ease.OutQuart, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.5)]
    [InlineData(Ease.InQuint, 0.03125)]
    [InlineData(Ease.OutQuint, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.5)]
    [InlineData(Ease.InExpo, 0.03125)]
    [InlineData(Ease.OutExpo, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.5)]
    [InlineData(Ease.InCirc, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.5)]
    [InlineData(Ease.InBack, -0.087698)]
    [InlineData(Ease.OutBack, 1.087698)]
    [InlineData(Ease.InOutBack, 0.5)]
    [InlineData(Ease.InElastic, -0.015625)]
    [InlineData(Ease.OutElastic, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.5)]
    [InlineData(Ease.InBounce, 0.234375)]
    [InlineData(Ease.OutBounce, 0.765625)]
    [InlineData(Ease.InOutBounce, 0.5)]
    public void Every_ease_runs_from_exactly_0_to_exactly_1_through_its_known_midpoint(Ease ease, double half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The table holds rounded decimals, so five places are compared, while the ends must match
        // exactly.
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        // Input outside 0 to 1 is held at the nearer end instead of extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void Every_ease_has_a_formula()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            var quarter = Easing.Evaluate(ease, 0.25f);
            Assert.True(float.IsFinite(quarter), ease.ToString());
        }
    }
}
