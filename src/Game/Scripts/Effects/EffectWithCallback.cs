using CatCup.Engine;
using CatCup.Engine.Rendering;

/// <summary>A pooled particle effect that reports when it is done: when its particles stop, or 5 s after it was enabled.</summary>
public class EffectWithCallback : Behaviour
{
    /// <summary>Seconds of scaled game time after which an enabled effect reports itself done.</summary>
    public const float MaxLifetime = 5f;

    public ParticleSystem? _effect;

    // The pending 5-second wait, counted per frame rather than as a task: trail effects are enabled many
    // times a second while sliding, and a timer costs no allocation. Disabling cancels it.
    [NonCopied]
    private bool _waiting;

    [NonCopied]
    private float _waited;

    [NonCopied]
    private Action<ParticleSystem>? _onParticlesStopped;

    public event Action<EffectWithCallback>? Stopped;

    public void Play() => _effect?.Play();

    protected override void Awake()
    {
        if (_effect != null)
        {
            _onParticlesStopped = OnParticlesStopped;
            _effect.Stopped += _onParticlesStopped;
        }
    }

    protected override void OnEnable()
    {
        _waiting = true;
        _waited = 0f;
    }

    protected override void OnDisable() => _waiting = false;

    protected override void Update()
    {
        if (!_waiting)
        {
            return;
        }

        _waited += Time.DeltaTime;
        if (_waited >= MaxLifetime)
        {
            _waiting = false;
            Stopped?.Invoke(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_effect != null && _onParticlesStopped != null)
        {
            _effect.Stopped -= _onParticlesStopped;
        }
    }

    private void OnParticlesStopped(ParticleSystem system) => Stopped?.Invoke(this);
}
