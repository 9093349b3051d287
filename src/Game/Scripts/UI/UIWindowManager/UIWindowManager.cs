using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using Game;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

/// <summary>
/// Lists the scene's windows, hands them the shared services, opens the start window and switches windows by kind.
/// Exactly one window is on screen after start-up.
/// </summary>
public class UIWindowManager : Behaviour
{
    // The song that unlocks the second information text once it has a score.
    private const int BrumoDataSongId = 11;

    [Inject]
    private IWallet _wallet = null!;

    [Inject]
    private ISaveService _saveService = null!;

    [Inject]
    private PlayerDataShop _playerDataShop = null!;

    [Inject]
    private PlayerDataMusicScore _playerDataMusicScore = null!;

    [Inject]
    private SongManager _songManager = null!;

    [Inject]
    private PlayerSpawner _playerSpawner = null!;

    [Inject]
    private IAdvertisementService _advertisementService = null!;

    [Inject]
    private IMusicCollectionService _musicCollectionService = null!;

    [Inject]
    private IPlayerLives _playerLives = null!;

    [Inject]
    private LocalizationService _localization = null!;

    /// <summary>The kind opened at start when no information is due.</summary>
    public UIWindowType _startWindow = UIWindowType.MainMenu;

    /// <summary>Every window of the scene, in lookup order.</summary>
    public List<UIWindowBase>? _allWindows;

    public UIWindowBase? _currentWindow;

    public PopupMessage? _popupMessage;

    public IWallet Wallet => _wallet;

    public PlayerDataShop PlayerDataShop => _playerDataShop;

    public ISaveService SaveService => _saveService;

    public SongManager SongManager => _songManager;

    protected override void Awake()
    {
        if (_allWindows is not null)
        {
            foreach (var window in _allWindows)
            {
                window.Init(this, _wallet, _playerSpawner.PlayerMain, _advertisementService, _musicCollectionService, _playerLives);
            }
        }

        Open(InfoIsDue() ? UIWindowType.InfoWindow : _startWindow);
    }

    public void Open(UIWindowType uIWindowType)
    {
        _currentWindow?.Hide();
        _currentWindow = FindWindow(uIWindowType);
        if (_currentWindow is null)
        {
            Log.Error($"{uIWindowType} not exist in UIWindowManager,in _allWindows", this);
            return;
        }

        _currentWindow.Show();
    }

    public void ShowPopupMessage(string message)
    {
        if (_popupMessage is null)
        {
            Log.Warning($"No popup in the scene for the message \"{message}\"", this);
            return;
        }

        _popupMessage.Show(message);
    }

    /// <summary>The term's text in the current language.</summary>
    public string Translate(string term) => _localization.GetTranslation(term);

    private bool InfoIsDue()
    {
        if (!_playerDataShop.BrumoInfoShowed)
        {
            return true;
        }

        return !_playerDataShop.BrumoDataInfoShowed
            && _playerDataMusicScore.Musics is { } musics
            && musics.TryGetValue(BrumoDataSongId, out var song)
            && song.Score >= 1;
    }

    private UIWindowBase? FindWindow(UIWindowType type)
    {
        if (_allWindows is null)
        {
            return null;
        }

        foreach (var window in _allWindows)
        {
            if (window.WindowType == type)
            {
                return window;
            }
        }

        return null;
    }
}
