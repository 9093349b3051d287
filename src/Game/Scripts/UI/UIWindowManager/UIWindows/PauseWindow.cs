/*
 * Both buttons set the time scale back to 1 and resume the player; "next" then opens the game
 * window and lifts the pause of the immortality timer, while "exit" reloads the active scene. The
 * handlers are attached only while the window is enabled.
 */
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>The paused level: continue it, or abandon it and restart the game.</summary>
public class PauseWindow : UIWindowBase
{
    /// <summary>Abandons the level.</summary>
    public Button? _exitButton;

    /// <summary>Continues the level.</summary>
    public Button? _nextButton;

    protected override void OnEnable()
    {
        _exitButton?.onClick.AddListener(OnExitButtonClick);
        _nextButton?.onClick.AddListener(OnNextButtonClick);
    }

    protected override void OnDisable()
    {
        _exitButton?.onClick.RemoveListener(OnExitButtonClick);
        _nextButton?.onClick.RemoveListener(OnNextButtonClick);
    }

    private void OnNextButtonClick()
    {
        Time.TimeScale = 1f;
        PlayerMain?.ResumePlayer();
        UIWindowManager.Open(UIWindowType.GameWindow);
        PlayerLives.UnPauseTimerImmortal();
    }

    private void OnExitButtonClick()
    {
        // The time scale is a static value, not part of the scene, so it is set back explicitly
        // before the reload.
        Time.TimeScale = 1f;
        PlayerMain?.ResumePlayer();
        World.Scenes.LoadScene(World.Scenes.GetActiveScene().name);
    }
}
