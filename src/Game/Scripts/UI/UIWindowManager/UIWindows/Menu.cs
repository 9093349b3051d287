using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

/// <summary>
/// The hub window: balances, the buttons to the other menu windows, the daily reward once a day, and the
/// background panel whose first tap starts the level.
/// </summary>
public class Menu : UIWindowBase
{
    private ISaveService _saveService = null!;

    private IPlayerLives _playerLives = null!;

    private IPreferences _preferences = null!;

    public Button? _shopButton;

    public Button? _musicButton;

    public Button? _settingsButton;

    public Button? _ourGamesButton;

    /// <summary>Covers the menu's background: the tap-to-play area.</summary>
    public EventTrigger? _pressAnyKeyPanel;

    public Button? _dailyRewardButton;

    public Text? _textStars;

    public Text? _textCoins;

    public IMenuTutorial? _clickOnMusicButtonTutorial;

    /// <summary>Test control: wipes every save file and the preferences.</summary>
    public Button? _clearPlayerPrefs;

    [Inject]
    public void Construct(ISaveService saveService, IPlayerLives playerLives, IPreferences preferences)
    {
        _saveService = saveService;
        _playerLives = playerLives;
        _preferences = preferences;
    }

    public override void Show()
    {
        base.Show();
        if (_textStars != null && _textCoins != null)
        {
            UpdateUIText(_textStars, _textCoins, UIWindowManager.Wallet);
        }

        _dailyRewardButton?.gameObject.SetActive(UIWindowManager.PlayerDataShop.IsRewardAvailable(World.Clock));
        _clickOnMusicButtonTutorial?.TryShowTutorialWithDelay().Forget(this);
    }

    /// <summary>The editor command "ClearSaves" and the test button.</summary>
    public void OnClearPlayerPrefs()
    {
        // The records in memory stay; whatever is saved again before the next start survives the wipe.
        _preferences.DeleteAll();
        _preferences.Save();
        _saveService.ClearAllSaves();
    }

    protected override void OnEnable()
    {
        _shopButton?.onClick.AddListener(OnShopButtonClick);
        _musicButton?.onClick.AddListener(OnMusicButtonClick);
        _settingsButton?.onClick.AddListener(OnSettingsButton);
        _ourGamesButton?.onClick.AddListener(OnOurGamesButton);
        _dailyRewardButton?.onClick.AddListener(OnDailyRewardButton);
        AdvertisementService.ShowBanner();
        _pressAnyKeyPanel?.AddListener(EventTriggerType.PointerDown, OnPressAnyKeyPanel);
        _clearPlayerPrefs?.onClick.AddListener(OnClearPlayerPrefs);
    }

    protected override void OnDisable()
    {
        _shopButton?.onClick.RemoveListener(OnShopButtonClick);
        _musicButton?.onClick.RemoveListener(OnMusicButtonClick);
        _settingsButton?.onClick.RemoveListener(OnSettingsButton);
        _ourGamesButton?.onClick.RemoveListener(OnOurGamesButton);
        if (_pressAnyKeyPanel != null && !_pressAnyKeyPanel.IsDestroyed)
        {
            _pressAnyKeyPanel.RemoveListener(EventTriggerType.PointerDown, OnPressAnyKeyPanel);
        }

        _dailyRewardButton?.onClick.RemoveListener(OnDailyRewardButton);
        _clickOnMusicButtonTutorial?.CancelTutorial();
        _clearPlayerPrefs?.onClick.RemoveListener(OnClearPlayerPrefs);
    }

    private void OnMusicButtonClick() => UIWindowManager.Open(UIWindowType.MusicWindow);

    private void OnShopButtonClick() => UIWindowManager.Open(UIWindowType.ShopMain);

    private void OnSettingsButton() => UIWindowManager.Open(UIWindowType.Settings);

    private void OnOurGamesButton() => UIWindowManager.Open(UIWindowType.OurGamesWindow);

    private void OnDailyRewardButton() => UIWindowManager.Open(UIWindowType.DailyReward);

    private void OnPressAnyKeyPanel(BaseEventData data)
    {
        _playerLives.ResetHealth();

        // Stays off until the scene reloads after the level, so a second tap cannot start it again.
        _pressAnyKeyPanel?.gameObject.SetActive(false);
        StartLevel().Forget(this);
    }

    private async Task StartLevel()
    {
        var songManager = UIWindowManager.SongManager;
        if (!songManager.DefaultSongReady)
        {
            // The song's audio is still being decoded: the menu waits for it without holding up a frame.
            Log.Info($"Waiting for \"{songManager.defaultSong?.name}\" to load before the level starts.");
            await songManager.DefaultSongReadyAsync();
            if (IsDestroyed)
            {
                return;
            }
        }

        // The scene reloads after the level, so the catalogue's last preview is not heard again: free its samples.
        MusicCollectionService?.UnloadAudioClip();
        songManager.PlaySong();
        UIWindowManager.Open(UIWindowType.GameWindow);
    }
}
