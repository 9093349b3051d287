/*
 * Turns the linear fraction of a motion's time into an eased one. Easing.Evaluate settles both
 * ends itself and passes the fractions strictly between 0 and 1 to EvaluateInside, whose switch
 * holds the formula for each Ease member. The in-out powers and the bounces share the helpers
 * InOut and OutBounce. No state is kept, so a result depends on the arguments alone. A new Ease
 * member needs its own arm in the switch, or it throws for fractions between the ends.
 */
namespace CatCup.Engine.Tweening;

/// <summary>Easing curves over normalised time; each maps 0 to 0 and 1 to 1.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one loop goes round.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

public static class Easing
{
    /// <summary>
    /// Lets the Back curves leave the 0 to 1 range: OutBack at 0.5 gives 1 - 0.3377 + 0.4254, about
    /// 1.088, so callers must accept values past the end.
    /// </summary>
    private const double BackOvershoot = 1.70158;
    private const double BackInOutOvershoot = BackOvershoot * 1.525;
    /// <summary>
    /// Radians per unit of 10t, so the sine repeats every 3 units, or 0.3 of the normalised time.
    /// </summary>
    private const double ElasticPeriod = 2.0 * Math.PI / 3.0;
    /// <summary>
    /// Here the sine runs on 20t and repeats every 4.5 units, or 0.225 of the normalised time.
    /// </summary>
    private const double ElasticInOutPeriod = 2.0 * Math.PI / 4.5;

    /// <summary>The eased value at normalised time <paramref name="t"/>, clamped to [0, 1]; exact at both ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also catches NaN, which fails every comparison and so gives 0.
        if (!(t > 0f))
        {
            return 0f;
        }

        // Some formulas miss the ends, so 1 is returned directly: OutExpo at 1 would give 1 -
        // 1/1024, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }

        return (float)EvaluateInside(ease, t);
    }

    private static double EvaluateInside(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1.0 - Math.Cos(t * Math.PI / 2.0),
        Ease.OutSine => Math.Sin(t * Math.PI / 2.0),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1.0) / 2.0,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1.0 - ((1.0 - t) * (1.0 - t)),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1.0 - Math.Pow(1.0 - t, 3),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => Math.Pow(t, 4),
        Ease.OutQuart => 1.0 - Math.Pow(1.0 - t, 4),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => Math.Pow(t, 5),
        Ease.OutQuint => 1.0 - Math.Pow(1.0 - t, 5),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InExpo => Math.Pow(2.0, (10.0 * t) - 10.0),
        Ease.OutExpo => 1.0 - Math.Pow(2.0, -10.0 * t),
        Ease.InOutExpo => t < 0.5
            ? Math.Pow(2.0, (20.0 * t) - 10.0) / 2.0
            : (2.0 - Math.Pow(2.0, (-20.0 * t) + 10.0)) / 2.0,
        Ease.InCirc => 1.0 - Math.Sqrt(1.0 - (t * t)),
        Ease.OutCirc => Math.Sqrt(1.0 - ((t - 1.0) * (t - 1.0))),
        Ease.InOutCirc => t < 0.5
            ? (1.0 - Math.Sqrt(1.0 - (4.0 * t * t))) / 2.0
            : (Math.Sqrt(1.0 - Math.Pow((-2.0 * t) + 2.0, 2)) + 1.0) / 2.0,
        Ease.InBack => ((BackOvershoot + 1.0) * t * t * t) - (BackOvershoot * t * t),
        Ease.OutBack => 1.0 + ((BackOvershoot + 1.0) * Math.Pow(t - 1.0, 3)) + (BackOvershoot * Math.Pow(t - 1.0, 2)),
        Ease.InOutBack => t < 0.5
            ? Math.Pow(2.0 * t, 2) * ((((BackInOutOvershoot + 1.0) * 2.0 * t) - BackInOutOvershoot)) / 2.0
            : ((Math.Pow((2.0 * t) - 2.0, 2) * (((BackInOutOvershoot + 1.0) * ((t * 2.0) - 2.0)) + BackInOutOvershoot)) + 2.0) / 2.0,
        Ease.InElastic => -Math.Pow(2.0, (10.0 * t) - 10.0) * Math.Sin(((t * 10.0) - 10.75) * ElasticPeriod),
        Ease.OutElastic => (Math.Pow(2.0, -10.0 * t) * Math.Sin(((t * 10.0) - 0.75) * ElasticPeriod)) + 1.0,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2.0, (20.0 * t) - 10.0) * Math.Sin(((20.0 * t) - 11.125) * ElasticInOutPeriod)) / 2.0
            : (Math.Pow(2.0, (-20.0 * t) + 10.0) * Math.Sin(((20.0 * t) - 11.125) * ElasticInOutPeriod) / 2.0) + 1.0,
        Ease.InBounce => 1.0 - OutBounce(1.0 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5
            ? (1.0 - OutBounce(1.0 - (2.0 * t))) / 2.0
            : (1.0 + OutBounce((2.0 * t) - 1.0)) / 2.0,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
    };

    /// <summary>
    /// Both halves meet at 0.5. With power 2, 0.25 gives 2 * 0.0625 = 0.125 and 0.75 gives 1 - 0.25
    /// / 2 = 0.875.
    /// </summary>
    private static double InOut(double t, int power) => t < 0.5
        ? Math.Pow(2.0, power - 1) * Math.Pow(t, power)
        : 1.0 - (Math.Pow((-2.0 * t) + 2.0, power) / 2.0);

    /// <summary>
    /// Four parabolas joined at height 1. Because n equals d squared, the first reaches 1 exactly
    /// at t = 1 / d.
    /// </summary>
    private static double OutBounce(double t)
    {
        const double n = 7.5625;
        const double d = 2.75;
        if (t < 1.0 / d)
        {
            return n * t * t;
        }

        if (t < 2.0 / d)
        {
            // Centres t on this arc's lowest point; at either edge it is 0.5 / d away, giving 0.25
            // + 0.75 = 1.
            t -= 1.5 / d;
            return (n * t * t) + 0.75;
        }

        if (t < 2.5 / d)
        {
            t -= 2.25 / d;
            return (n * t * t) + 0.9375;
        }

        // At t = 1 the distance left is 0.125 / d, giving 0.015625 + 0.984375 = 1.
        t -= 2.625 / d;
        return (n * t * t) + 0.984375;
    }
}
