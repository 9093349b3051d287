using System.Numerics;

namespace CatCup.Engine.Tweening;

/// <summary>Tweens one value through a getter and a setter, from its value at the start to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly ITweenMath<T> _math;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _endValue;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _relative;
    private bool _valuesFixed;

    internal Tweener(TweenRunner runner, ITweenMath<T> math, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        _math = math;
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
    }

    /// <summary>
    /// Plays this tween again towards <paramref name="endValue"/> over <paramref name="duration"/> seconds, from the
    /// value the target has when it starts; ease, loops, target and callbacks stay. A running play is killed first.
    /// </summary>
    public Tweener<T> Replay(T endValue, float duration)
    {
        _endValue = endValue;
        _valuesFixed = false;
        Rearm(duration);
        return this;
    }

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends at (known once it has started).</summary>
    public T EndValue => _end;

    /// <summary>The end value is taken as a change from the start value. Call before <see cref="From()"/>.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        ThrowIfStarted();
        _relative = relative;
        return this;
    }

    /// <summary>Plays backwards: from the end value to the current value, which the target jumps to at once.</summary>
    public Tweener<T> From()
    {
        ThrowIfStarted();
        var current = _getter();
        _start = _relative ? _math.Add(current, _endValue) : _endValue;
        _end = current;
        _valuesFixed = true;
        _setter(_start);
        return this;
    }

    /// <summary>Starts from <paramref name="startValue"/> instead of the current value; the target jumps there at once.</summary>
    public Tweener<T> From(T startValue)
    {
        ThrowIfStarted();
        var current = _getter();
        _start = _relative ? _math.Add(current, startValue) : startValue;
        _end = _relative ? _math.Add(current, _endValue) : _endValue;
        _valuesFixed = true;
        _setter(_start);
        return this;
    }

    private protected override void Startup()
    {
        if (!_valuesFixed)
        {
            var current = _getter();
            _start = current;
            _end = _relative ? _math.Add(current, _endValue) : _endValue;
        }

        _change = _math.Difference(_start, _end);
    }

    private protected override void Render(double loopTime, int loop)
    {
        var eased = Eased(LoopFraction(loopTime, loop));
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            _setter(_math.Lerp(_math.Offset(_start, _change, loop), _math.Offset(_end, _change, loop), eased));
        }
        else
        {
            _setter(_math.Lerp(_start, _end, eased));
        }
    }
}

/// <summary>
/// Moves a point to an end point in hops: the tween's ease moves it along the straight line from start to end, and
/// each hop adds a parabola of <see cref="JumpPower"/> height on y. Hops are evenly spaced in time, so the point
/// lands on the end point exactly when the tween completes.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _endValue;
    private Vector3 _start;
    private Vector3 _change;

    internal JumpTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
        NumJumps = Math.Max(1, numJumps);
    }

    /// <summary>Apex height of each hop above the line from start to end; below 0 the hops dip.</summary>
    public float JumpPower { get; private set; }

    public int NumJumps { get; private set; }

    /// <summary>
    /// Plays this jump again from wherever the point is when it starts, to <paramref name="endValue"/>; ease,
    /// loops, target and callbacks stay. A running play is killed first.
    /// </summary>
    public JumpTween Replay(Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        _endValue = endValue;
        JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
        NumJumps = Math.Max(1, numJumps);
        Rearm(duration);
        return this;
    }

    private protected override void Startup()
    {
        _start = _getter();
        _change = _endValue - _start;
    }

    private protected override void Render(double loopTime, int loop)
    {
        var t = LoopFraction(loopTime, loop);
        var from = _start;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            from += _change * loop;
        }

        var position = Vector3Math.Instance.Lerp(from, from + _change, Eased(t));
        if (LoopType != LoopType.Incremental || loop == 0)
        {
            // Exact end point at t = 1, not start + change rounded.
            position = t == 1f ? _endValue : t == 0f ? _start : position;
        }

        var hop = t * NumJumps;
        hop -= MathF.Floor(hop);
        position.Y += 4f * JumpPower * hop * (1f - hop);
        _setter(position);
    }
}

/// <summary>Turns a rotation about an axis of its own frame by an angle that may exceed a full turn.</summary>
public sealed class RotateByTween : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Vector3 _axis;
    private Quaternion _start;

    internal RotateByTween(TweenRunner runner, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axis, float degrees, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        Degrees = float.IsFinite(degrees) ? degrees : 0f;
    }

    public float Degrees { get; private set; }

    /// <summary>
    /// Turns again by <paramref name="degrees"/> about the same axis, from the rotation it has when it starts;
    /// ease, loops, target and callbacks stay. A running play is killed first.
    /// </summary>
    public RotateByTween Replay(float degrees, float duration)
    {
        Degrees = float.IsFinite(degrees) ? degrees : 0f;
        Rearm(duration);
        return this;
    }

    private protected override void Startup() => _start = _getter();

    private protected override void Render(double loopTime, int loop)
    {
        var turns = Eased(LoopFraction(loopTime, loop));
        if (LoopType == LoopType.Incremental)
        {
            turns += loop;
        }

        var radians = Degrees * turns * (MathF.PI / 180f);
        _setter(Quaternion.Normalize(_start * Quaternion.CreateFromAxisAngle(_axis, radians)));
    }
}
