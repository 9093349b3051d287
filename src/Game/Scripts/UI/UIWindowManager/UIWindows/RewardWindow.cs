/*
 * Shows the coins of the level and, on "next", starts an interstitial, records the first completed
 * level and requests a reload of the active scene. Construct has to run before the button is
 * pressed, because the handler uses the injected data and save service without a null check.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;
using Tunewick;

namespace UI.UIWindowManager.UIWindows;

/// <summary>Shows what the won level granted; "next" marks the first level completed and restarts the game.</summary>
public class RewardWindow : UIWindowBase
{
    private const int ReloadPriority = 100;

    public Text? _winningCoinsAmount;

    public Button? _nextButton;

    private TutorialData _tutorialData = null!;

    private ISaveService _saveService = null!;

    [NonCopied]
    private readonly NumberTexts _texts = new();

    [Inject]
    public void Construct(TutorialData tutorialData, ISaveService saveService)
    {
        _tutorialData = tutorialData;
        _saveService = saveService;
    }

    public override void Show()
    {
        base.Show();
        if (_winningCoinsAmount != null)
        {
            // The win window stores the amount it paid out in CoinsOnCurrentLevel, so a multiplied
            // payout appears here already multiplied.
            _winningCoinsAmount.text = _texts.Get(MathfEx.RoundToInt(UIWindowManager.PlayerDataShop.CoinsOnCurrentLevel));
        }
    }

    protected override void OnEnable() => _nextButton?.onClick.AddListener(OnNextButtonClick);

    protected override void OnDisable()
    {
        _nextButton?.onClick.RemoveListener(OnNextButtonClick);
        // The win window shows the banner and does not hide it in its own OnDisable.
        AdvertisementService.HideBanner();
    }

    private void OnNextButtonClick()
    {
        // Not awaited: saving and the reload request go ahead without waiting for the ad to end.
        AdvertisementService.ShowInterstitialIfNeededAsync().Forget(this);
        if (!_tutorialData.FirstLevelIsCompleted)
        {
            // The tutorials run from the next start on.
            _tutorialData.FirstLevelIsCompleted = true;
            _saveService.Save(SaveConstants.TutorialData, _tutorialData);
        }

        var scenes = World.Scenes;
        scenes.LoadSceneAsync(scenes.GetActiveScene().name, additive: false, priority: ReloadPriority);
    }
}
