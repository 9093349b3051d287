using Audio;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>The level lost: "repeat" restarts the game, a completed rewarded "Continue" returns to the level paused.</summary>
public class LoseWindow : UIWindowBase
{
    public Button? _repeatButton;

    /// <summary>"Continue" through a rewarded video.</summary>
    public Button? _absButton;

    public override void Show()
    {
        AudioController.Instance?.PlaySound(ESoundType.Lose);
        base.Show();
    }

    protected override void OnGetReward()
    {
        // A second video that completes after the first one already continued must not pause the running level.
        if (IsDestroyed || !gameObject.activeSelf)
        {
            return;
        }

        Time.TimeScale = 1f;
        PlayerMain?.PausePlayer();
        PlayerMain?.RotateToScreen();

        // The lives are not restored: the next missed landing ends the level.
        UIWindowManager.Open(UIWindowType.GameWindow);
    }

    protected override void OnEnable()
    {
        _repeatButton?.onClick.AddListener(OnRepeatButtonClick);
        _absButton?.onClick.AddListener(OnAbsButtonClick);
    }

    protected override void OnDisable()
    {
        _repeatButton?.onClick.RemoveListener(OnRepeatButtonClick);
        _absButton?.onClick.RemoveListener(OnAbsButtonClick);
    }

    private void OnRepeatButtonClick()
    {
        AdvertisementService.ShowInterstitialIfNeededAsync().Forget(this);
        Time.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.GetActiveScene().name);
    }

    private void OnAbsButtonClick() => OnAbsButtonClickAsync().Forget(this);
}
