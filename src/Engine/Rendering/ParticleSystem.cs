using System.Numerics;
using CatCup.Engine.Animation;

namespace CatCup.Engine.Rendering;

public enum ParticleSystemShapeType
{
    /// <summary>Every particle starts at the emitter and flies along its local z axis.</summary>
    None,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> across local z, spreading up to <see cref="ParticleSystem.shapeAngle"/> from the axis.</summary>
    Cone,
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>What happens to the emitter's object once the system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

/// <summary>
/// <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle, repeated
/// <paramref name="cycleCount"/> times (0: every <paramref name="repeatInterval"/> until the cycle ends).
/// </summary>
public readonly record struct ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f);

/// <summary>One live particle; position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float age;
    public float startSize;
    public Color startColor;

    /// <summary>Size and colour now, after the over-lifetime curves.</summary>
    public float size;
    public Color color;

    public readonly float normalizedAge => startLifetime > 0f ? age / startLifetime : 1f;
}

/// <summary>
/// Emits, moves and ages particles on the game clock, headless; the backend only draws
/// <see cref="particles"/>. A cycle lasts <see cref="duration"/> seconds (repeating when
/// <see cref="loop"/>), emitting <see cref="rateOverTime"/> per second plus its <see cref="bursts"/>.
/// After <see cref="Stop"/> or the end of a non-looping cycle the system runs until its last particle
/// dies, then it is stopped and raises <see cref="Stopped"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    // Settings (an editor would set these).
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public MinMaxColor startColor = Color.white;
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;

    /// <summary>Multiplies the start size over the particle's life (time 0 to 1); null keeps it.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Tints (and textures) the drawn particles; null draws them in their own colours.</summary>
    public Material? material;

    public bool useAutoRandomSeed = true;
    public uint randomSeed;

    private Particle[] _particles = [];
    private int _count;
    private State _state;
    private bool _emitting;
    private float _time;
    private float _rateRemainder;
    private int[] _burstFired = [];
    private uint _rng;
    private bool _seeded;

    // Made with the system, not at its first play: a pooled effect's first play in a level allocates nothing.
    private readonly List<ParticleSystem> _family = new(4);
    [NonCopied]
    private int _familyDepth;

    private enum FamilyCall
    {
        Play,
        Stop,
        Pause,
        Clear,
    }

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>Raised once each time the system comes to a stop: its last particle died after Stop or the end of the cycle, or Stop cleared it.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Simulating: emitting, or letting its last particles die out.</summary>
    public bool isPlaying => _state == State.Playing;

    public bool isPaused => _state == State.Paused;

    public bool isStopped => _state == State.Stopped;

    public bool isEmitting => _state == State.Playing && _emitting;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Whether it still plays or has live particles.</summary>
    public bool IsAlive() => _state != State.Stopped || _count > 0;

    /// <summary>Starts, resumes after a pause, or restarts the cycle of a system that stopped emitting; a system that is emitting goes on.</summary>
    public void Play(bool withChildren = true) => ForFamily(withChildren, FamilyCall.Play, default);

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForFamily(withChildren, FamilyCall.Stop, stopBehavior);

    /// <summary>Freezes the simulation where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause(bool withChildren = true) => ForFamily(withChildren, FamilyCall.Pause, default);

    /// <summary>Removes every live particle; the play state is unchanged.</summary>
    public void Clear(bool withChildren = true) => ForFamily(withChildren, FamilyCall.Clear, default);

    /// <summary>Emits <paramref name="count"/> particles now; a stopped system simulates them without emitting more.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        if (_state == State.Stopped)
        {
            _state = State.Playing;
            _emitting = false;
        }

        Spawn(count);
        RefreshLooks();
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> as a frame would (tests and warm starts).</summary>
    public void Simulate(float seconds)
    {
        if (_state == State.Playing)
        {
            Step(seconds);
        }
    }

    protected override void Awake()
    {
        // The buffers for what the system keeps alive at once and its bursts come with the object (a pool's copies are made before
        // play), so the first emission in a level does not allocate.
        if (_particles.Length == 0)
        {
            _particles = new Particle[BufferSize(0)];
        }

        if (_burstFired.Length != bursts.Length)
        {
            _burstFired = new int[bursts.Length];
        }

        // Room for the systems under it, so that playing them all does not grow the list at the first play.
        gameObject.GetComponentsInChildren(true, _family);
        _family.Clear();
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            _count = 0;
            _state = State.Stopped;
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        // A deactivated effect is put away silently; it reports nothing.
        _count = 0;
        _state = State.Stopped;
        _emitting = false;
    }

    protected override void LateUpdate()
    {
        if (_state != State.Playing)
        {
            return;
        }

        var dt = (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * simulationSpeed;
        Step(dt);
    }

    internal override void OnEnableInternal() => World.Renderables.Add(this);

    internal override void OnDisableInternal() => World.Renderables.Remove(this);

    private void PlaySelf()
    {
        switch (_state)
        {
            case State.Paused:
                _state = State.Playing;
                return;
            case State.Playing when _emitting:
                return;
        }

        if (_state == State.Stopped && !useAutoRandomSeed)
        {
            _seeded = false;
        }

        EnsureSeeded();
        _state = State.Playing;
        _emitting = true;
        _time = 0f;
        _rateRemainder = 0f;
        ResetBursts();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (_state == State.Stopped)
        {
            return;
        }

        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        if (_count == 0)
        {
            FinishStop();
        }
        else
        {
            // Paused particles could never die out; a stop lets them.
            _state = State.Playing;
        }
    }

    private void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        MoveAndAge(dt);
        if (_emitting)
        {
            EmitOver(dt);
        }

        RefreshLooks();
        if (!_emitting && _count == 0)
        {
            FinishStop();
        }
    }

    private void MoveAndAge(float dt)
    {
        var gravity = Vector3.Zero;
        if (gravityModifier != 0f)
        {
            gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
            if (simulationSpace == ParticleSystemSimulationSpace.Local)
            {
                gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
            }
        }

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var cycle = MathF.Max(duration, 0.001f);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            var step = MathF.Min(remaining, cycle - _time);
            var end = _time + step;
            _rateRemainder += rateOverTime * step;
            var byRate = (int)_rateRemainder;
            _rateRemainder -= byRate;
            Spawn(byRate + DueBursts(end));
            _time = end;
            remaining -= step;
            if (_time >= cycle)
            {
                if (loop)
                {
                    _time = 0f;
                    ResetBursts();
                }
                else
                {
                    _time = cycle;
                    _emitting = false;
                }
            }
        }
    }

    private int DueBursts(float end)
    {
        if (_burstFired.Length != bursts.Length)
        {
            _burstFired = new int[bursts.Length];
        }

        var total = 0;
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var interval = MathF.Max(burst.repeatInterval, 0.0001f);
            while (burst.cycleCount <= 0 || _burstFired[b] < burst.cycleCount)
            {
                var at = burst.time + (_burstFired[b] * interval);
                if (at >= end)
                {
                    break;
                }

                total += burst.count;
                _burstFired[b]++;
            }
        }

        return total;
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != bursts.Length)
        {
            _burstFired = new int[bursts.Length];
        }
        else
        {
            Array.Clear(_burstFired);
        }
    }

    /// <summary>Particles alive at once when the emission runs steadily: the rate over the longest life, plus every burst.</summary>
    private int ExpectedAlive()
    {
        var alive = (double)Math.Max(0f, rateOverTime) * Math.Max(0f, startLifetime.max);
        foreach (var burst in bursts)
        {
            alive += burst.count * (double)Math.Max(1, burst.cycleCount);
        }

        return (int)Math.Min(Math.Max(maxParticles, 1), Math.Ceiling(alive * 1.25) + 1);
    }

    private int BufferSize(int needed)
    {
        var first = _particles.Length == 0 ? ExpectedAlive() : 0;
        return Math.Min(Math.Max(maxParticles, 1), Math.Max(Math.Max(Math.Max(16, first), _particles.Length * 2), needed));
    }

    private void Spawn(int count)
    {
        count = Math.Min(count, Math.Max(0, maxParticles) - _count);
        if (count <= 0)
        {
            return;
        }

        if (_count + count > _particles.Length)
        {
            // The first buffer holds what the system keeps alive at once, so a playing effect grows it once, not
            // by doubling through its first seconds.
            Array.Resize(ref _particles, BufferSize(_count + count));
        }

        var world = simulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = world ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? transform.rotation : Quaternion.Identity;
        for (var n = 0; n < count; n++)
        {
            ShapePoint(out var position, out var direction);
            ref var p = ref _particles[_count++];
            p.age = 0f;
            p.startLifetime = MathF.Max(startLifetime.Evaluate(NextFloat()), 0.0001f);
            p.startSize = startSize.Evaluate(NextFloat());
            p.startColor = startColor.Evaluate(NextFloat());
            var speed = startSpeed.Evaluate(NextFloat());
            p.position = world ? Vector3.Transform(position, toWorld) : position;
            p.velocity = (world ? Vector3.Transform(direction, rotation) : direction) * speed;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case ParticleSystemShapeType.Sphere:
                {
                    direction = RandomUnitVector();
                    position = direction * (shapeRadius * MathF.Cbrt(NextFloat()));
                    return;
                }

            case ParticleSystemShapeType.Cone:
                {
                    // A point on the base disc; its direction leans out in proportion to its distance from the axis.
                    var radial = MathF.Sqrt(NextFloat());
                    var theta = NextFloat() * MathF.Tau;
                    var (sin, cos) = MathF.SinCos(theta);
                    position = new Vector3(cos * radial * shapeRadius, sin * radial * shapeRadius, 0f);
                    var lean = Math.Clamp(shapeAngle, 0f, 90f) * MathfEx.Deg2Rad * radial;
                    var (leanSin, leanCos) = MathF.SinCos(lean);
                    direction = new Vector3(cos * leanSin, sin * leanSin, leanCos);
                    return;
                }

            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                return;
        }
    }

    private void RefreshLooks()
    {
        var sizeCurve = sizeOverLifetime;
        var colorCurve = colorOverLifetime;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.normalizedAge;
            p.size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(t);
            p.color = colorCurve is null ? p.startColor : p.startColor * colorCurve.Evaluate(t);
        }
    }

    private void FinishStop()
    {
        _state = State.Stopped;
        _emitting = false;

        // Last: listeners may deactivate or destroy this object.
        Stopped?.Invoke(this);
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                World.Destroy(gameObject);
                break;
        }
    }

    // The system and, when asked, the systems of its active descendants. Reentrant calls (a Stopped
    // listener that plays again) get their own list so an outer loop is never disturbed.
    private List<ParticleSystem> Family(bool withChildren)
    {
        var list = _familyDepth == 0 ? _family : new List<ParticleSystem>(4);
        list.Clear();
        if (withChildren && IsAttached && transform.childCount > 0)
        {
            gameObject.GetComponentsInChildren(false, list);
        }

        if (!list.Contains(this))
        {
            list.Insert(0, this);
        }

        return list;
    }

    // A call on the system and its family by name rather than by lambda: a lambda's cached delegate is made at
    // its first call, and that first call may be an effect's first play in a level.
    private void ForFamily(bool withChildren, FamilyCall call, ParticleSystemStopBehavior behavior)
    {
        if (!withChildren || !IsAttached || transform.childCount == 0)
        {
            Apply(call, behavior);
            return;
        }

        var list = Family(true);
        _familyDepth++;
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i].Apply(call, behavior);
            }
        }
        finally
        {
            _familyDepth--;
        }
    }

    private void Apply(FamilyCall call, ParticleSystemStopBehavior behavior)
    {
        switch (call)
        {
            case FamilyCall.Play:
                PlaySelf();
                break;
            case FamilyCall.Stop:
                StopSelf(behavior);
                break;
            case FamilyCall.Pause when _state == State.Playing:
                _state = State.Paused;
                break;
            case FamilyCall.Clear:
                _count = 0;
                break;
        }
    }

    private void EnsureSeeded()
    {
        if (_seeded)
        {
            return;
        }

        var seed = useAutoRandomSeed ? (uint)(_id * 2654435761L) : randomSeed;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
        _seeded = true;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, and the particles' looks never touch the game's global random sequence.
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnitVector()
    {
        var z = (NextFloat() * 2f) - 1f;
        var theta = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (sin, cos) = MathF.SinCos(theta);
        return new Vector3(r * cos, r * sin, z);
    }
}
