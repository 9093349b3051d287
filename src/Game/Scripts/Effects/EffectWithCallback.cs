using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tasks;

/// <summary>A pooled particle effect that reports when it is done: when its particles stop, or 5 s after it was enabled.</summary>
public class EffectWithCallback : Behaviour
{
    private const float MaxLifetime = 5f;

    public ParticleSystem? _effect;

    [NonCopied]
    private CancellationTokenSource? _cancellation;

    public event Action<EffectWithCallback>? Stopped;

    public void Play() => _effect?.Play();

    protected override void Awake()
    {
        if (_effect != null)
        {
            _effect.Stopped += OnParticlesStopped;
        }
    }

    protected override void OnEnable()
    {
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = new CancellationTokenSource();
        StopLater(_cancellation.Token).Forget(this);
    }

    protected override void OnDisable()
    {
        _cancellation?.Cancel();
    }

    protected override void OnDestroy()
    {
        if (_effect != null)
        {
            _effect.Stopped -= OnParticlesStopped;
        }

        _cancellation?.Dispose();
        _cancellation = null;
    }

    private void OnParticlesStopped(ParticleSystem system) => Stopped?.Invoke(this);

    private async ValueTask StopLater(CancellationToken token)
    {
        if (await World.Tasks.Delay(MaxLifetime, cancellationToken: token).SuppressCancellation())
        {
            return;
        }

        Stopped?.Invoke(this);
    }
}
