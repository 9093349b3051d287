using System.Numerics;

namespace CatCup.Engine.Animation;

/// <summary>What a curve of an <see cref="AnimatorClip"/> moves on its target.</summary>
public enum ClipProperty
{
    /// <summary>Added to the rest position (local units).</summary>
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Degrees turned from the rest rotation, as Euler angles of <see cref="QuaternionEx.Euler(float, float, float)"/>.</summary>
    RotationX,
    RotationY,
    RotationZ,

    /// <summary>Times the rest scale (1 keeps it).</summary>
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The object shows while the curve is above 0.5.</summary>
    Active,
}

/// <summary>
/// Curves that pose transforms of a model over time: each curve moves one property of one target relative to
/// the pose the target had when the clip was made (its rest pose). An animator samples clips by time or by a
/// parameter; a copied object gets clips that move its own transforms.
/// </summary>
public sealed class AnimatorClip : ICopyRemappable
{
    private const int PropertyCount = 10;

    private readonly List<Track> _tracks = [];

    public AnimatorClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.length = MathF.Max(1e-3f, length);
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public bool loop { get; }

    public int trackCount => _tracks.Count;

    /// <summary>Adds a curve over the clip's time (0 to <see cref="length"/>) for one property of a target.</summary>
    public AnimatorClip Animate(Transform target, ClipProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(curve);
        var track = _tracks.Find(t => ReferenceEquals(t.Target, target));
        if (track is null)
        {
            track = new Track(target, target.localPosition, target.localRotation, target.localScale, target.gameObject.activeSelf);
            _tracks.Add(track);
        }

        track.Curves[(int)property] = curve;
        return this;
    }

    /// <summary>Puts every target back in its rest pose.</summary>
    public void Rest()
    {
        foreach (var track in _tracks)
        {
            if (track.Target.IsDestroyed)
            {
                continue;
            }

            track.Target.SetLocalPositionAndRotation(track.RestPosition, track.RestRotation);
            track.Target.localScale = track.RestScale;
            if (track.Curves[(int)ClipProperty.Active] is not null && track.Target.gameObject.activeSelf != track.RestActive)
            {
                track.Target.gameObject.SetActive(track.RestActive);
            }
        }
    }

    /// <summary>Poses every target at <paramref name="time"/> seconds into the clip (wrapped when it loops).</summary>
    public void Sample(float time)
    {
        if (loop)
        {
            time %= length;
            if (time < 0f)
            {
                time += length;
            }
        }

        foreach (var track in _tracks)
        {
            if (track.Target.IsDestroyed)
            {
                continue;
            }

            var c = track.Curves;
            var offset = new Vector3(Value(c[0], time, 0f), Value(c[1], time, 0f), Value(c[2], time, 0f));
            var turn = QuaternionEx.Euler(Value(c[3], time, 0f), Value(c[4], time, 0f), Value(c[5], time, 0f));
            var scale = new Vector3(Value(c[6], time, 1f), Value(c[7], time, 1f), Value(c[8], time, 1f));
            track.Target.SetLocalPositionAndRotation(track.RestPosition + offset, track.RestRotation * turn);
            track.Target.localScale = track.RestScale * scale;
            if (c[9] is { } active)
            {
                var show = active.Evaluate(time) > 0.5f;
                if (track.Target.gameObject.activeSelf != show)
                {
                    track.Target.gameObject.SetActive(show);
                }
            }
        }
    }

    object ICopyRemappable.CopyWith(Func<object, object?> remap)
    {
        var copy = new AnimatorClip(name, length, loop);
        foreach (var track in _tracks)
        {
            var target = remap(track.Target) as Transform ?? track.Target;
            var moved = new Track(target, track.RestPosition, track.RestRotation, track.RestScale, track.RestActive);
            Array.Copy(track.Curves, moved.Curves, PropertyCount);
            copy._tracks.Add(moved);
        }

        return copy;
    }

    private static float Value(AnimationCurve? curve, float time, float otherwise) => curve?.Evaluate(time) ?? otherwise;

    private sealed class Track(Transform target, Vector3 restPosition, Quaternion restRotation, Vector3 restScale, bool restActive)
    {
        public Transform Target { get; } = target;

        public Vector3 RestPosition { get; } = restPosition;

        public Quaternion RestRotation { get; } = restRotation;

        public Vector3 RestScale { get; } = restScale;

        public bool RestActive { get; } = restActive;

        public AnimationCurve?[] Curves { get; } = new AnimationCurve?[PropertyCount];
    }
}
