using System.Numerics;

namespace CatCup.Engine.Tweening;

/// <summary>
/// Plays tweens, ticked once per frame. A tween on game time advances by the scaled frame time and stands still at
/// time scale 0; one set to unscaled time advances by the real frame time. A tween first moves in the frame after
/// the one it was made in, in the order tweens were made. Ticking allocates nothing.
/// </summary>
public sealed class TweenRunner : ITickable
{
    private readonly List<Tween> _tweens;
    private GameTime? _time;

    /// <param name="time">The world's frame time; when omitted it is learnt from the first tick.</param>
    /// <param name="capacity">Tweens held without growing the list.</param>
    public TweenRunner(GameTime? time = null, int capacity = 256)
    {
        _time = time;
        _tweens = new List<Tween>(Math.Max(capacity, 4));
    }

    /// <summary>Live top-level tweens (sequence children count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive && tween.Parent is null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    private int CurrentFrame => _time?.FrameCount ?? int.MinValue;

    /// <summary>Tweens a float, Vector2, Vector3, Vector4, Quaternion or Color from its value at the start to <paramref name="endValue"/>.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var math = TweenMath<T>.Instance
            ?? throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened.");
        return Add(new Tweener<T>(this, math, getter, setter, endValue, duration));
    }

    /// <summary>Moves a point to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> height.</summary>
    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new JumpTween(this, getter, setter, endValue, jumpPower, numJumps, duration));
    }

    /// <summary>
    /// Turns a rotation by <paramref name="degrees"/> about <paramref name="axis"/> in its own frame (more than a full
    /// turn is kept), relative to the rotation it has when the tween starts.
    /// </summary>
    public RotateByTween RotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axis, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new RotateByTween(this, getter, setter, axis, degrees, duration));
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every top-level tween whose id is <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null && Equals(tween.Id, id))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void Tick(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        var frame = time.FrameCount;

        // Tweens made by callbacks during this tick sit beyond count and first move next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsPlaying || tween.Parent is not null || tween.Stamp >= frame)
            {
                continue;
            }

            if (IsGone(tween.Target))
            {
                // Its object was destroyed: nothing left to animate, and nothing to report.
                KillQuietly(tween);
                continue;
            }

            var delta = tween.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            if (delta <= 0f)
            {
                continue;
            }

            try
            {
                tween.Step(delta);
            }
            catch (Exception e)
            {
                // A failing setter or callback ends its own tween, never the frame.
                Log.Exception(e, tween.Target);
                KillQuietly(tween);
            }
        }

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null)
            {
                _tweens[kept++] = tween;
            }
            else
            {
                tween.Listed = false;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private static bool IsGone(object? target) => target switch
    {
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        _ => false,
    };

    private static void KillQuietly(Tween tween)
    {
        try
        {
            tween.Kill();
        }
        catch (Exception e)
        {
            Log.Exception(e, tween.Target);
        }
    }

    /// <summary>Plays a replayed tween again: it first moves next frame, and keeps its place when still listed.</summary>
    internal void Relist(Tween tween) => Add(tween);

    private T Add<T>(T tween)
        where T : Tween
    {
        tween.Stamp = CurrentFrame;
        if (!tween.Listed)
        {
            tween.Listed = true;
            _tweens.Add(tween);
        }

        return tween;
    }
}
