using System.Globalization;
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>The frame of the song catalogue: the star balance, kept current while shown, and the way back.</summary>
public class MusicWindow : UIWindowBase, ICatalogueWindow
{
    public Button? _backButton;

    public Text? _starsText;

    private readonly Action _onBackButtonClick;
    private readonly Action _updateStarsText;

    public MusicWindow()
    {
        _onBackButtonClick = OnBackButtonClick;
        _updateStarsText = UpdateStarsText;
    }

    /// <summary>Runs each time the window is shown, before it activates; the catalogue refreshes its cards here.</summary>
    public event Action? UpdateWindowAction;

    public override void Show()
    {
        UpdateStarsText();
        base.Show();
    }

    public override void OnUpdateWindow()
    {
        UpdateWindowAction?.Invoke();
        base.OnUpdateWindow();
    }

    /// <summary>The chosen song is prepared: the level starts from the main menu.</summary>
    public void OnPlayMusicClick() => UIWindowManager.Open(UIWindowType.MainMenu);

    public void UpdateStarsText()
    {
        if (_starsText != null)
        {
            _starsText.text = UIWindowManager.Wallet.Stars.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        _backButton?.onClick.AddListener(_onBackButtonClick);
        UIWindowManager.Wallet.StarsChanged += _updateStarsText;
    }

    protected override void OnDisable()
    {
        _backButton?.onClick.RemoveListener(_onBackButtonClick);
        UIWindowManager.Wallet.StarsChanged -= _updateStarsText;
    }
}
