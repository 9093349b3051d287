using Audio;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;
using Tunewick;

namespace UI.UIWindowManager.UIWindows;

/// <summary>
/// The level won: the score and stars the score save stored, the bonus roulette over the level's coins, and the
/// one payout of the level, plain ("next") or multiplied by a completed rewarded video.
/// </summary>
public class WinWindow : UIWindowBase
{
    /// <summary>"Multiply score": a rewarded video for the roulette amount.</summary>
    public Button? _rewardButton;

    public Button? _nextButton;

    public Text? _currentScoreText;

    /// <summary>The roulette amount, refreshed every frame.</summary>
    public Text? _currentWinnings;

    public Roulette? _roulette;

    /// <summary>Parent of the star images; its first children light up, one per star.</summary>
    public Transform? _starsParent;

    private float _coinsWithoutReward;

    private int _coinsOnReward;

    private int _currentScore;

    // A level pays out once, whichever of "next" and the rewarded videos comes first.
    private bool _paidOut;

    [NonCopied]
    private readonly NumberTexts _winningsTexts = new();

    public override void Show()
    {
        AudioController.Instance?.PlaySound(ESoundType.Win);
        var shop = UIWindowManager.PlayerDataShop;
        _coinsWithoutReward = shop.CoinsOnCurrentLevel;
        _currentScore = shop.ScoreOnCurrentLevel;
        _paidOut = false;
        SetStars(shop.StarsOnCurrentLevel);
        base.Show();
        if (_currentScoreText != null)
        {
            _currentScoreText.text = _winningsTexts.Get(_currentScore);
        }
    }

    /// <summary>The editor command "AddStars".</summary>
    public void TestAddStars()
    {
        Wallet.AddStars(100);
        UIWindowManager.SaveService.Save(SaveConstants.PlayerDataShop, UIWindowManager.PlayerDataShop);
    }

    /// <summary>The editor command "ResetWallet".</summary>
    public void ResetWallet() => Wallet.ResetCoinsCurrentLevel();

    protected override void OnEnable()
    {
        AdvertisementService.ShowBanner();
        _rewardButton?.onClick.AddListener(OnRewardButtonClick);
        _nextButton?.onClick.AddListener(OnNextButtonClick);
    }

    protected override void OnDisable()
    {
        _rewardButton?.onClick.RemoveListener(OnRewardButtonClick);
        _nextButton?.onClick.RemoveListener(OnNextButtonClick);
    }

    protected override void Update() => UpdateTextWinCoinsText();

    private void SetStars(int starsCount)
    {
        if (_starsParent == null)
        {
            return;
        }

        for (int i = 0; i < _starsParent.childCount; i++)
        {
            _starsParent.GetChild(i).gameObject.SetActive(i < starsCount);
        }
    }

    private void OnNextButtonClick()
    {
        if (_paidOut)
        {
            return;
        }

        AddAndSaveCoins(_coinsWithoutReward);
        UIWindowManager.Open(UIWindowType.Reward);
    }

    private void OnRewardButtonClick() => OnRewardButtonClicksAsync().Forget(this);

    private async Task OnRewardButtonClicksAsync()
    {
        var status = await AdvertisementService.ShowRewardedAsync("Multiply score");
        if (status != AdvertisementStatus.Completed)
        {
            UIWindowManager.ShowPopupMessage(UIWindowManager.Translate(LocalizationConstants.ProblemsLoadingVideo));
            return;
        }

        // A video that completes after the level was paid out (a second press, or "next" meanwhile) grants nothing more.
        if (_paidOut || IsDestroyed || !gameObject.activeSelf)
        {
            return;
        }

        _roulette?.Stop();
        AddAndSaveCoins(_coinsOnReward);
        UIWindowManager.Open(UIWindowType.Reward);
    }

    private void AddAndSaveCoins(float value)
    {
        _paidOut = true;
        var shop = UIWindowManager.PlayerDataShop;
        shop.CoinsOnCurrentLevel = value;
        Wallet.AddCoins(value);
        Wallet.AddStars(shop.StarsOnCurrentLevel);
        UIWindowManager.SaveService.Save(SaveConstants.PlayerDataShop, shop);
    }

    private void UpdateTextWinCoinsText()
    {
        float amount = _roulette != null ? _roulette.GetTotalAmount(_coinsWithoutReward) : _coinsWithoutReward;
        _coinsOnReward = MathfEx.RoundToInt(amount);
        if (_currentWinnings != null)
        {
            _currentWinnings.text = _winningsTexts.Get(_coinsOnReward);
        }
    }
}
