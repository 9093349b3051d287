/*
 * Plays the wings particles and pauses them once a delay has passed. Each Play replaces the
 * cancellation source, so only the latest call's delay can reach the pause.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tasks;

/// <summary>The wings shown during the lives' immortality period; they freeze at full shape after <see cref="_stopTime"/>.</summary>
public class WingsEffect : Behaviour
{
    public float _stopTime;

    public ParticleSystem? _wingsEffect;

    [NonCopied]
    private CancellationTokenSource? _cancellationTokenSource;

    public void Play() => PlayAsync().Forget(this);

    public void Stop()
    {
        _wingsEffect?.Play();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }

    private async ValueTask PlayAsync()
    {
        gameObject.SetActive(true);
        _wingsEffect?.Stop();
        _wingsEffect?.Play();
        // Ends the wait of an earlier Play: with a stop time of 2, a second call at 1.5 s pauses
        // at 3.5 s, not at 2.
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
        // True means the wait was cancelled, by a newer Play or by destruction, so the particles
        // are not touched.
        if (await World.Tasks.Delay(_stopTime, cancellationToken: _cancellationTokenSource.Token).SuppressCancellation())
        {
            return;
        }

        _wingsEffect?.Pause();
    }
}
