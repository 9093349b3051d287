using CatCup.Engine.Tasks;

/// <summary>
/// Lives of one level and the immortality countdown after each lost life. The countdown runs on the
/// frame loop's tasks in game time, so it stands still while the time scale is 0.
/// </summary>
public class PlayerLives : IPlayerLives, IDisposable
{
    private int _remainingLives;

    private int _remainingSeconds;

    private bool _immortal;

    private int _immortalTime;

    private readonly IMusicCollectionService _musicCollectionService;

    private readonly FrameScheduler _tasks;

    private CancellationTokenSource? _cancellationTokenSource;

    public PlayerLives(IMusicCollectionService musicCollectionService, FrameScheduler tasks)
    {
        _musicCollectionService = musicCollectionService;
        _tasks = tasks;
        _immortalTime = 3;
    }

    public event Action<int>? StartImmortal;

    public event Action? EndImmortal;

    public event Action<int>? SecondsLeft;

    public bool LifeIsAvailable => _remainingLives > 0;

    public int RemainingLives => _remainingLives;

    public void ResetHealth()
    {
        var music = _musicCollectionService.GetLastMusic();
        if (music == null)
        {
            // The look-up has logged the missing song; the lives stay as they are.
            return;
        }

        _remainingLives = music.LivesPerLevel;
    }

    public void UnPauseTimerImmortal() => StartCounter(_remainingSeconds).Forget(this);

    public void PauseTimerImmortal() => _cancellationTokenSource?.Cancel();

    public bool TryReduceLive()
    {
        if (_immortal)
        {
            return true;
        }

        if (_remainingLives <= 0)
        {
            return false;
        }

        _remainingLives--;
        SetImmortal(_immortalTime).Forget(this);
        return true;
    }

    public void Dispose()
    {
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }

    private async Task SetImmortal(int secondsImmortality)
    {
        _immortal = true;
        RenewCancellation();
        StartImmortal?.Invoke(secondsImmortality);
        await StartCounter(secondsImmortality);
    }

    private async Task StartCounter(int seconds)
    {
        _remainingSeconds = seconds;
        while (_remainingSeconds > 0)
        {
            SecondsLeft?.Invoke(_remainingSeconds);
            var token = RenewCancellation();
            try
            {
                await _tasks.Delay(1f, ignoreTimeScale: false, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // A pause in the very frame the second ran out must still stop this step.
            if (token.IsCancellationRequested)
            {
                return;
            }

            _remainingSeconds--;
        }

        EndImmortal?.Invoke();
        _immortal = false;
    }

    private CancellationToken RenewCancellation()
    {
        // The old source is cancelled, not disposed: a wait may still be registered on its token until the next tick.
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource = new CancellationTokenSource();
        return _cancellationTokenSource.Token;
    }
}
