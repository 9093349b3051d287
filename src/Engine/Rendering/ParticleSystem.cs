namespace CatCup.Engine.Rendering;

/// <summary>
/// The play state of a particle effect, simulated headless on scaled time: it emits for
/// <see cref="duration"/> seconds (again and again when <see cref="loop"/>), and once emission has ended
/// its last particles live <see cref="startLifetime"/> seconds more; then it is stopped and raises
/// <see cref="stopped"/>. What the particles look like is the renderer's business.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<ParticleSystem> _children = [];
    private float _emitTime;
    private float _fadeTime;
    private bool _emitting;
    private bool _playing;
    private bool _paused;

    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    /// <summary>How long a particle lives after it was emitted, in seconds.</summary>
    public float startLifetime { get; set; } = 5f;

    /// <summary>Playing: emitting or with particles still alive; false while paused.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isPaused => _playing && _paused;

    public bool isStopped => !_playing;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _emitTime;

    /// <summary>Raised once each time the effect comes to rest after playing.</summary>
    public event Action<ParticleSystem>? stopped;

    /// <summary>Starts (or resumes) this effect and, with <paramref name="withChildren"/>, the effects below it.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, Op.Play);

    /// <summary>Ends emission; the effect stops once its live particles have died (at once when cleared).</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForEach(withChildren, stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? Op.StopAndClear : Op.Stop);
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, Op.Pause);

    /// <summary>Removes the live particles; a playing effect keeps emitting.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, Op.Clear);

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        // A disabled effect keeps nothing alive and reports no stop (as on the phone engine).
        _playing = false;
        _emitting = false;
        _paused = false;
    }

    protected override void Update()
    {
        if (!_playing || _paused)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (_emitting)
        {
            _emitTime += dt;
            if (_emitTime >= duration)
            {
                if (loop && duration > 0f)
                {
                    _emitTime %= duration;
                }
                else
                {
                    _emitTime = duration;
                    _emitting = false;
                    _fadeTime = 0f;
                }
            }

            return;
        }

        _fadeTime += dt;
        if (_fadeTime >= startLifetime)
        {
            FinishStop();
        }
    }

    private void PlaySelf()
    {
        if (_playing && _paused)
        {
            _paused = false;
            return;
        }

        if (!_playing || !_emitting)
        {
            _emitTime = 0f;
        }

        _playing = true;
        _emitting = true;
        _paused = false;
    }

    private void StopSelf(bool clear)
    {
        if (!_playing)
        {
            return;
        }

        _emitting = false;
        _fadeTime = 0f;
        if (clear || startLifetime <= 0f)
        {
            FinishStop();
        }
    }

    private void FinishStop()
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        _emitTime = 0f;
        stopped?.Invoke(this);
    }

    private void ForEach(bool withChildren, Op op)
    {
        if (!withChildren)
        {
            Apply(op);
            return;
        }

        GetComponentsInChildren(true, _children);
        foreach (var p in _children)
        {
            p.Apply(op);
        }

        _children.Clear();
    }

    private void Apply(Op op)
    {
        switch (op)
        {
            case Op.Play: PlaySelf(); break;
            case Op.Stop: StopSelf(clear: false); break;
            case Op.StopAndClear: StopSelf(clear: true); break;
            case Op.Pause: _paused = _playing; break;
            case Op.Clear:
                if (_playing && !_emitting)
                {
                    FinishStop();
                }

                break;
        }
    }

    private enum Op
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        Clear,
    }
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}
