using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>
/// Shows the two one-time information texts, each at most once per installation: the first as the scene holds it,
/// then, once due, the "Brumo data" text. Each flag is saved as soon as its text has been shown.
/// </summary>
public class InformationWindow : UIWindowBase
{
    public Button? _backButton;

    public Text? _infoText;

    private readonly Action _onBackButtonClick;

    public InformationWindow() => _onBackButtonClick = OnBackButtonClick;

    public override void Show()
    {
        base.Show();
        var playerData = UIWindowManager.PlayerDataShop;
        if (!playerData.BrumoInfoShowed)
        {
            playerData.BrumoInfoShowed = true;
        }
        else if (!playerData.BrumoDataInfoShowed)
        {
            playerData.BrumoDataInfoShowed = true;
            if (_infoText != null)
            {
                _infoText.text = UIWindowManager.Translate(LocalizationConstants.BrumoVideoRelease);
            }
        }

        UIWindowManager.SaveService.Save(SaveConstants.PlayerDataShop, playerData);
    }

    protected override void OnEnable() => _backButton?.onClick.AddListener(_onBackButtonClick);

    protected override void OnDisable() => _backButton?.onClick.RemoveListener(_onBackButtonClick);
}
