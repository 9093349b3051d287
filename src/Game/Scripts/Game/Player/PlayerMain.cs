/*
 * Passes pause, resume, rotation and wings calls on to the player's parts, and ties a fall to a
 * pause. Init must run first: it hands the song manager to the mover and the behaviour and listens
 * for PlayerFell, whose handler calls PausePlayer. PausePlayer and ResumePlayer mirror each other
 * over song, tween and steering. Parts left unset are skipped.
 */
using CatCup.Engine;
using Tunewick;

namespace Game.Player;

/// <summary>The player's facade for the windows: pause, resume, turns and the immortality wings.</summary>
public class PlayerMain : Behaviour
{
    public PlayerBehaviour? _playerBehaviour;

    public PlayerView? _playerView;

    public PlayerMover? _playerMover;

    public WingsEffect? _wings;

    [NonCopied]
    private bool _subscribed;

    public PlayerView? PlayerView => _playerView;

    public PlayerBehaviour? PlayerBehaviour => _playerBehaviour;

    public PlayerMover? PlayerMover => _playerMover;

    public SongManager? SongManager => _playerBehaviour?.SongManager;

    public StatsSystem? StatsSystem => SongManager?.comboSystem?.StatsSystem;

    public void Init(SongManager songManager, IWallet wallet, IPlayerLives playerLives)
    {
        // The mover is set up before the check below, so steering has its song manager even when
        // the behaviour is missing.
        _playerMover?.Init(songManager);
        if (_playerBehaviour == null)
        {
            Log.Error($"PlayerMain on \"{name}\" has no PlayerBehaviour; the player cannot play.", this);
            return;
        }

        _playerBehaviour.Init(songManager, wallet, playerLives);
        // A second Init must not add the handler again, or one fall would run PausePlayer twice
        // and OnDestroy would remove just one of the two.
        if (!_subscribed)
        {
            _playerBehaviour.PlayerFell += OnPlayerFell;
            _subscribed = true;
        }
    }

    public void PausePlayer()
    {
        _playerBehaviour?.PauseSong();
        _playerBehaviour?.PauseTween();
        _playerMover?.LockMove();
    }

    public void ResumePlayer()
    {
        _playerBehaviour?.ResumeSong();
        _playerBehaviour?.PlayTween();
        _playerMover?.UnLockMove();
    }

    public void RotateToScreen() => _playerBehaviour?.RotationToScreen();

    public void RotateToForward() => _playerBehaviour?.RotateToForward();

    public void ShowWings() => _wings?.Play();

    public void HideWings() => _wings?.Stop();

    protected override void OnDestroy()
    {
        if (_subscribed && _playerBehaviour != null)
        {
            _playerBehaviour.PlayerFell -= OnPlayerFell;
            _subscribed = false;
        }
    }

    private void OnPlayerFell() => PausePlayer();
}
