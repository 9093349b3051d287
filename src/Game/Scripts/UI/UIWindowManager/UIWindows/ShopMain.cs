/*
 * Writes the wallet's two balances into the labels before the window is shown, and again on each
 * wallet change while it is enabled. One delegate made in the constructor serves both events, so
 * either change refreshes both labels.
 */
using CatCup.Engine.UI;

/// <summary>The frame of the skin shop: both balances, kept current while shown, and the way back.</summary>
public class ShopMain : UIWindowBase
{
    public Button? _backButton;

    public Text? _textStars;

    public Text? _textCoins;

    private readonly Action _onBackButtonClick;
    private readonly Action _updateText;

    public ShopMain()
    {
        _onBackButtonClick = OnBackButtonClick;
        _updateText = UpdateText;
    }

    public override void Show()
    {
        // Needed because balance changes made while the window was disabled did not reach it.
        UpdateText();
        base.Show();
    }

    public void UpdateText()
    {
        // With only one label set, neither is written.
        if (_textStars != null && _textCoins != null)
        {
            UpdateUIText(_textStars, _textCoins, UIWindowManager.Wallet);
        }
    }

    protected override void OnEnable()
    {
        _backButton?.onClick.AddListener(_onBackButtonClick);
        UIWindowManager.Wallet.CoinsChanged += _updateText;
        UIWindowManager.Wallet.StarsChanged += _updateText;
    }

    protected override void OnDisable()
    {
        _backButton?.onClick.RemoveListener(_onBackButtonClick);
        UIWindowManager.Wallet.CoinsChanged -= _updateText;
        UIWindowManager.Wallet.StarsChanged -= _updateText;
    }
}
