/*
 * Supplies the arithmetic that generic tweens run on, one stateless singleton per supported value
 * type. TweenMath<T> picks the singleton by comparing T with the known types, and TweenRunner.To
 * hands it to the new Tweener<T>. The tweener uses Add to turn a relative end value into an
 * absolute one, Difference at startup to get the change of one loop, and Lerp for each rendered
 * value. Offset comes in only for incremental loops after the first, shifting both ends before the
 * Lerp.
 */
using System.Numerics;

namespace CatCup.Engine.Tweening;

/// <summary>The arithmetic a tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Interpolates; exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1, extrapolating outside.</summary>
    T Lerp(T a, T b, float t);

    /// <summary>The value <paramref name="by"/> further than <paramref name="value"/> (relative tweens).</summary>
    T Add(T value, T by);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Difference(T from, T to);

    /// <summary><paramref name="value"/> moved <paramref name="times"/> times by <paramref name="change"/> (incremental loops).</summary>
    T Offset(T value, T change, int times);
}

internal static class TweenMath<T>
{
    /// <summary>
    /// Resolved once per closed T, then reused. Null means T has no arithmetic, which
    /// TweenRunner.To turns into a NotSupportedException; a new value type needs a branch in
    /// Resolve.
    /// </summary>
    public static readonly ITweenMath<T>? Instance = Resolve();

    private static ITweenMath<T>? Resolve()
    {
        // Held as object because the compiler allows no direct conversion from a sealed class such
        // as FloatMath to ITweenMath<T>; the type test makes the final cast succeed, and null
        // passes through it.
        object? math = null;
        if (typeof(T) == typeof(float))
        {
            math = FloatMath.Instance;
        }
        else if (typeof(T) == typeof(Vector2))
        {
            math = Vector2Math.Instance;
        }
        else if (typeof(T) == typeof(Vector3))
        {
            math = Vector3Math.Instance;
        }
        else if (typeof(T) == typeof(Vector4))
        {
            math = Vector4Math.Instance;
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            math = QuaternionMath.Instance;
        }
        else if (typeof(T) == typeof(Color))
        {
            math = ColorMath.Instance;
        }

        return (ITweenMath<T>?)math;
    }
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new();

    /// <summary>
    /// The test for 1 keeps the end exact: from 1e8 to 1, b - a rounds to -1e8 and the formula
    /// would give 0.
    /// </summary>
    public float Lerp(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + ((b - a) * t);

    public float Add(float value, float by) => value + by;

    public float Difference(float from, float to) => to - from;

    /// <summary>
    /// With value 2, change 3 and times 2 this gives 8, so a loop from 2 to 5 becomes 8 to 11 on
    /// its third pass.
    /// </summary>
    public float Offset(float value, float change, int times) => value + (change * times);
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : t == 0f ? a : a + ((b - a) * t);

    public Vector2 Add(Vector2 value, Vector2 by) => value + by;

    public Vector2 Difference(Vector2 from, Vector2 to) => to - from;

    public Vector2 Offset(Vector2 value, Vector2 change, int times) => value + (change * times);
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + ((b - a) * t);

    public Vector3 Add(Vector3 value, Vector3 by) => value + by;

    public Vector3 Difference(Vector3 from, Vector3 to) => to - from;

    public Vector3 Offset(Vector3 value, Vector3 change, int times) => value + (change * times);
}

internal sealed class Vector4Math : ITweenMath<Vector4>
{
    public static readonly Vector4Math Instance = new();

    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 1f ? b : t == 0f ? a : a + ((b - a) * t);

    public Vector4 Add(Vector4 value, Vector4 by) => value + by;

    public Vector4 Difference(Vector4 from, Vector4 to) => to - from;

    public Vector4 Offset(Vector4 value, Vector4 change, int times) => value + (change * times);
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    /// <summary>
    /// Unclamped because an ease may overshoot 0 to 1.
    /// </summary>
    public Color Lerp(Color a, Color b, float t) => t == 1f ? b : t == 0f ? a : Color.LerpUnclamped(a, b, t);

    public Color Add(Color value, Color by) => new(value.r + by.r, value.g + by.g, value.b + by.b, value.a + by.a);

    /// <summary>
    /// Channels may be negative: red from 0.75 to 0.25 gives -0.5. Alpha is treated like the
    /// others.
    /// </summary>
    public Color Difference(Color from, Color to) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);

    public Color Offset(Color value, Color change, int times) =>
        new(value.r + (change.r * times), value.g + (change.g * times), value.b + (change.b * times), value.a + (change.a * times));
}

/// <summary>Rotations: relative changes apply in the start rotation's local frame, interpolation takes the short way.</summary>
internal sealed class QuaternionMath : ITweenMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();

    /// <summary>
    /// Slerp takes the shorter arc, so a 270 degree turn plays as 90 degrees the other way;
    /// RotateByTween builds its rotation from the angle instead.
    /// </summary>
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => t == 1f ? b : t == 0f ? a : Quaternion.Slerp(a, b, t);

    public Quaternion Add(Quaternion value, Quaternion by) => Quaternion.Normalize(value * by);

    /// <summary>
    /// The inverse stands on the left so that Add(from, result) gives back to; swapping the factors
    /// would express the change in the parent frame.
    /// </summary>
    public Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public Quaternion Offset(Quaternion value, Quaternion change, int times)
    {
        // Rotations compose by multiplication, so the change is applied once per loop: 10 degrees
        // plus three 90 degree changes about one axis gives 280. Cost grows with the loop index.
        for (var i = 0; i < times; i++)
        {
            value *= change;
        }

        return Quaternion.Normalize(value);
    }
}
