using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;
using Game.Player;

/// <summary>
/// The base of every window: its kind, the shared services handed over by the manager, the wallet texts, the back
/// action and the rewarded-video flow. Windows add their handlers on enable and remove them on disable.
/// </summary>
public abstract class UIWindowBase : Behaviour
{
    /// <summary>The window's kind, set in the scene.</summary>
    public UIWindowType _windowType;

    public UIWindowType WindowType => _windowType;

    protected UIWindowManager UIWindowManager { get; private set; } = null!;

    protected IWallet Wallet { get; private set; } = null!;

    /// <summary>The spawned player's facade; none when the spawner had no player to spawn.</summary>
    protected PlayerMain? PlayerMain { get; private set; }

    protected IAdvertisementService AdvertisementService { get; private set; } = null!;

    protected IMusicCollectionService MusicCollectionService { get; private set; } = null!;

    protected IPlayerLives PlayerLives { get; private set; } = null!;

    public void Init(
        UIWindowManager uIWindowManager,
        IWallet wallet,
        PlayerMain? playerMain,
        IAdvertisementService advertisementService,
        IMusicCollectionService musicCollectionService,
        IPlayerLives playerLives)
    {
        UIWindowManager = uIWindowManager;
        Wallet = wallet;
        PlayerMain = playerMain;
        AdvertisementService = advertisementService;
        MusicCollectionService = musicCollectionService;
        PlayerLives = playerLives;
        Hide();
    }

    /// <summary>Refresh hook: runs while the window is still inactive, before its handlers are added.</summary>
    public virtual void OnUpdateWindow()
    {
    }

    public virtual void Show()
    {
        OnUpdateWindow();
        gameObject.SetActive(true);
    }

    public virtual void Hide() => gameObject.SetActive(false);

    protected virtual void OnGetReward()
    {
    }

    protected static void UpdateUIText(Text textStars, Text textCoins, IWallet wallet)
    {
        textStars.text = wallet.Stars.ToString(CultureInfo.InvariantCulture);
        textCoins.text = MathfEx.RoundToInt(wallet.Coins).ToString(CultureInfo.InvariantCulture);
    }

    // There is no window history: back always leads to the main menu.
    protected void OnBackButtonClick() => UIWindowManager.Open(UIWindowType.MainMenu);

    /// <summary>The rewarded video "Continue"; callers start it from a click and do not await it.</summary>
    protected async Task OnAbsButtonClickAsync()
    {
        var status = await AdvertisementService.ShowRewardedAsync("Continue");
        if (status == AdvertisementStatus.Completed)
        {
            OnGetReward();
            return;
        }

        var message = UIWindowManager.Translate(LocalizationConstants.ProblemsLoadingVideo);
        Log.Info($"status = {status}", this);
        UIWindowManager.ShowPopupMessage(message);
    }
}
