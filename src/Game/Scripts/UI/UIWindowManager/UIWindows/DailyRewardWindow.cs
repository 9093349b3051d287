using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>
/// Offers a fixed number of coins for a rewarded video. The menu shows its button only once a day has passed since
/// the last claim; a completed video stamps the claim, adds the coins, saves the shop record and goes back.
/// </summary>
public class DailyRewardWindow : UIWindowBase
{
    public const string DoYouWantToGetTerm = "Do you want to get";

    public Button? _exitButton;

    public EventTrigger? _pressAnyKeyPanel;

    public Button? _dailyRewardButton;

    public Text? _dailyRewardButtonText;

    /// <summary>The coins granted per claim.</summary>
    public float _dailyReward = 50f;

    private readonly Action _onBackButtonClick;
    private readonly Action _onAbsButtonClick;
    private readonly Action<BaseEventData> _onPressAnyKeyPanel;

    public DailyRewardWindow()
    {
        _onBackButtonClick = OnBackButtonClick;
        _onAbsButtonClick = OnAbsButtonClick;
        _onPressAnyKeyPanel = OnPressAnyKeyPanel;
    }

    public override void Show()
    {
        if (_dailyRewardButtonText != null)
        {
            var amount = _dailyReward.ToString(CultureInfo.InvariantCulture);
            _dailyRewardButtonText.text = UIWindowManager.Translate(DoYouWantToGetTerm).Replace("$", amount, StringComparison.Ordinal);
        }

        base.Show();
    }

    /// <summary>Starts the rewarded video; the click does not wait for it.</summary>
    public void OnAbsButtonClick() => OnAbsButtonClickAsync().Forget(this);

    public void OnPressAnyKeyPanel(BaseEventData eventData) => UIWindowManager.Open(UIWindowType.MainMenu);

    protected override void OnGetReward()
    {
        var playerData = UIWindowManager.PlayerDataShop;
        playerData.UpdateTime = World.Clock.LocalNow;
        UIWindowManager.Wallet.AddCoins(_dailyReward);
        UIWindowManager.SaveService.Save(SaveConstants.PlayerDataShop, playerData);
        OnBackButtonClick();
    }

    protected override void OnEnable()
    {
        _exitButton?.onClick.AddListener(_onBackButtonClick);
        _dailyRewardButton?.onClick.AddListener(_onAbsButtonClick);
        _pressAnyKeyPanel?.AddListener(EventTriggerType.PointerDown, _onPressAnyKeyPanel);
    }

    protected override void OnDisable()
    {
        _exitButton?.onClick.RemoveListener(_onBackButtonClick);
        _dailyRewardButton?.onClick.RemoveListener(_onAbsButtonClick);
        _pressAnyKeyPanel?.RemoveListener(EventTriggerType.PointerDown, _onPressAnyKeyPanel);
    }
}
