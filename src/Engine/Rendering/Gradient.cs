/*
 * Turns a time or a blend factor into a colour or a number. A Gradient keeps colour keys and alpha
 * keys in two separate arrays sorted by time; SetKeys replaces both, and Evaluate searches each on
 * its own and joins the results. The MinMax structs hold two ends and draw no random number
 * themselves: the caller supplies the factor.
 */
namespace CatCup.Engine.Rendering;

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>Colour and alpha keys over [0, 1], blended linearly; ends hold their nearest key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1, alpha included.</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new(from, 0f), new(to, 1f)], [new(from.a, 0f), new(to.a, 1f)]);

    /// <summary>
    /// Returns a copy, so editing the result can't upset the sort order that Evaluate relies on.
    /// </summary>
    public GradientColorKey[] colorKeys => [.. _colorKeys];

    public GradientAlphaKey[] alphaKeys => [.. _alphaKeys];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        // An empty array becomes one white key, because Evaluate reads the first and last key
        // unconditionally. The sort is stable, so keys with equal times keep the caller's order.
        _colorKeys = colorKeys.Length > 0 ? [.. colorKeys.OrderBy(k => k.time)] : [new(Color.white, 0f)];
        _alphaKeys = alphaKeys.Length > 0 ? [.. alphaKeys.OrderBy(k => k.time)] : [new(1f, 0f)];
    }

    public Color Evaluate(float time)
    {
        var keys = _colorKeys;
        // Stands when the search below finds no interval: a single key later than the time, or a
        // NaN time.
        var rgb = keys[0].color;
        if (time >= keys[^1].time)
        {
            rgb = keys[^1].color;
        }
        else
        {
            for (var i = 1; i < keys.Length; i++)
            {
                // The first later key ends the interval: with keys at 0.2 and 0.6, time 0.3 blends
                // by 0.1 / 0.4 = 0.25. Two keys sharing a time make a hard step, and at that exact
                // time the later one wins.
                if (time < keys[i].time)
                {
                    var a = keys[i - 1];
                    var span = keys[i].time - a.time;
                    rgb = time <= a.time || span <= 0f ? a.color : Color.LerpUnclamped(a.color, keys[i].color, (time - a.time) / span);
                    break;
                }
            }
        }

        var alphas = _alphaKeys;
        var alpha = alphas[0].alpha;
        if (time >= alphas[^1].time)
        {
            alpha = alphas[^1].alpha;
        }
        else
        {
            for (var i = 1; i < alphas.Length; i++)
            {
                if (time < alphas[i].time)
                {
                    var a = alphas[i - 1];
                    var span = alphas[i].time - a.time;
                    alpha = time <= a.time || span <= 0f ? a.alpha : a.alpha + ((alphas[i].alpha - a.alpha) * (time - a.time) / span);
                    break;
                }
            }
        }

        // The alpha stored in the colour keys is dropped here; only the alpha keys count.
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}

/// <summary>A constant, or a uniformly random value between two constants.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public MinMaxFloat(float constant)
        : this(constant, constant)
    {
    }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    /// <summary>The value at <paramref name="t"/> in [0, 1] between the two constants.</summary>
    public float Evaluate(float t) => min + ((max - min) * t);
}

/// <summary>A constant colour, or a uniformly random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public MinMaxColor(Color constant)
        : this(constant, constant)
    {
    }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Evaluate(float t) => Color.LerpUnclamped(min, max, t);
}
