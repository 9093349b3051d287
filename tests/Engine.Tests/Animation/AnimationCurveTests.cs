/*
 * Pins down the values AnimationCurve gives between its keys, outside them and with no keys at
 * all. Curves come from the factory methods or from explicit keyframes, and expected values are
 * worked out by hand from the cubic Hermite form.
 */
using CatCup.Engine.Animation;

namespace CatCup.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Ease_in_out_over_the_unit_square_is_the_smooth_step(float t)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal((3f * t * t) - (2f * t * t * t), curve.Evaluate(t), 5);
    }

    [Fact]
    public void Linear_and_constant_curves_hold_their_end_values_outside_their_keys()
    {
        var line = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        var flat = AnimationCurve.Constant(0f, 1f, 4f);

        Assert.Equal(15f, line.Evaluate(2f), 5);
        Assert.Equal(12.5f, line.Evaluate(1.5f), 5);
        Assert.Equal(10f, line.Evaluate(-5f));
        Assert.Equal(20f, line.Evaluate(9f));
        // NaN falls back to the first key's value, as any time before the first key does.
        Assert.Equal(10f, line.Evaluate(float.NaN));
        Assert.Equal(4f, flat.Evaluate(0.3f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void A_curve_passes_through_every_key_and_an_infinite_tangent_holds_a_step()
    {
        var curve = new AnimationCurve(
            new Keyframe(2f, 5f, 0f, float.PositiveInfinity),
            new Keyframe(0f, 0f, 1f, 1f),
            new Keyframe(1f, 3f, 2f, 2f),
            new Keyframe(3f, -1f));

        // The keys were passed in the order 2, 0, 1, 3, and the curve sorts them by time.
        Assert.Equal([0f, 1f, 2f, 3f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(1f), 5);
        Assert.Equal(5f, curve.Evaluate(2f), 5);
        Assert.Equal(5f, curve.Evaluate(2.99f));

        // Hermite with slopes 1 and 2 over [0, 1]: h10 * 1 + h01 * 3 + h11 * 2 at s = 0.5.
        Assert.Equal((0.125f * 1f) + (0.5f * 3f) + (-0.125f * 2f), curve.Evaluate(0.5f), 5);
        // A taken time is refused with -1. A free one returns its sorted index, so 0.5 lands at 1,
        // between 0 and 1.
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal(1, curve.AddKey(0.5f, 9f));
        Assert.Equal(9f, curve.Evaluate(0.5f), 5);
    }
}
