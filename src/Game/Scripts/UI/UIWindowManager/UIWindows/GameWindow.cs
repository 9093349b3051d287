using CatCup.Engine.Tasks;
using CatCup.Engine.UI;
using Tunewick;

namespace UI.UIWindowManager.UIWindows;

/// <summary>
/// The HUD over a running level: pause, tap to resume, the score bar, the wings and the immortality countdown.
/// The song clock's finish and loss events are bound to it in the scene and turn the level's end into a window.
/// </summary>
public class GameWindow : UIWindowBase
{
    public Button? pauseButton;

    /// <summary>Full-screen panel; a pointer-down on it resumes the player.</summary>
    public EventTrigger? _pressAnyKeyPanel;

    public LevelScoreProgressBar? _levelScoreProgressBar;

    public WingsOfLifeTimer? _wingsOfLifeTimer;

    public PlayerLivesView? _playerLivesView;

    // The stats system subscribed on enable, so disabling removes the handler from that same one.
    private StatsSystem? _statsSystem;

    private IPlayerLives? _subscribedLives;

    public void OnMusicFinished() => UIWindowManager.Open(UIWindowType.WinWindow);

    public void OnLose() => UIWindowManager.Open(UIWindowType.LoseWindow);

    public void OnPauseButtonClick()
    {
        PlayerMain?.PausePlayer();
        UIWindowManager.Open(UIWindowType.PauseWindow);
        PlayerLives.PauseTimerImmortal();
    }

    protected override void OnEnable()
    {
        var song = MusicCollectionService.GetLastMusic();
        AdvertisementService.HideBanner();
        pauseButton?.onClick.AddListener(OnPauseButtonClick);
        _pressAnyKeyPanel?.AddListener(EventTriggerType.PointerDown, OnPressAnyKeyPanel);
        if (song != null)
        {
            _levelScoreProgressBar?.Init(song);
        }

        _statsSystem = PlayerMain?.StatsSystem;
        if (_statsSystem != null)
        {
            _statsSystem.ScoreUpdated += OnScoreUpdated;
        }

        _subscribedLives = PlayerLives;
        _subscribedLives.StartImmortal += OnStartImmortal;
        _subscribedLives.EndImmortal += OnEndImmortal;
        _subscribedLives.SecondsLeft += OnSecondsLeft;
        _pressAnyKeyPanel?.gameObject.SetActive(true);
        if (song != null)
        {
            _playerLivesView?.Init(PlayerLives, song);
        }
    }

    protected override void OnDisable()
    {
        pauseButton?.onClick.RemoveListener(OnPauseButtonClick);
        if (_pressAnyKeyPanel != null && !_pressAnyKeyPanel.IsDestroyed)
        {
            _pressAnyKeyPanel.RemoveListener(EventTriggerType.PointerDown, OnPressAnyKeyPanel);
        }

        if (_statsSystem != null)
        {
            _statsSystem.ScoreUpdated -= OnScoreUpdated;
            _statsSystem = null;
        }

        if (_subscribedLives != null)
        {
            _subscribedLives.StartImmortal -= OnStartImmortal;
            _subscribedLives.EndImmortal -= OnEndImmortal;
            _subscribedLives.SecondsLeft -= OnSecondsLeft;
            _subscribedLives = null;
        }
    }

    private void OnPressAnyKeyPanel(BaseEventData data)
    {
        _pressAnyKeyPanel?.gameObject.SetActive(false);
        PlayerMain?.ResumePlayer();
        PlayerMain?.RotateToForward();
    }

    private void OnScoreUpdated(int score)
    {
        if (_levelScoreProgressBar == null || _levelScoreProgressBar.WonAllStars)
        {
            return;
        }

        // A landing every few frames: the glide is started without a task to wait for, so it costs no allocation.
        _levelScoreProgressBar.GlideTo(score, 1.0f);
    }

    private void OnStartImmortal(int seconds)
    {
        _wingsOfLifeTimer?.gameObject.SetActive(true);
        _playerLivesView?.TryReduceWing();
        PlayerMain?.ShowWings();
    }

    private void OnSecondsLeft(int seconds) => _wingsOfLifeTimer?.UpdateTextTimer(seconds);

    private void OnEndImmortal()
    {
        _wingsOfLifeTimer?.gameObject.SetActive(false);
        PlayerMain?.HideWings();
    }
}
