using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

/// <summary>
/// The main menu's tutorial: after the first won level it leaves only the music button usable, shows a paw on it
/// and, a moment later, the spotlight.
/// </summary>
public class ClickOnMusicButtonTutorial : Behaviour, IMenuTutorial
{
    private const float SpotlightScale = 55f;

    private TutorialData? _tutorialData;

    private BlackoutEffect? _blackoutEffect;

    public Button[] _forDisableButtons = [];

    public PressAnyKeyPanel? _pressAnyKeyPanel;

    public ScaleAnimationLoop? _pawTutorial;

    public float _delayBeforeShowTutorial = 0.5f;

    private CancellationTokenSource? _tutorial;

    private IMusicCollectionService? _catalogue;

    private IWallet? _wallet;

    [Inject]
    public void Construct(TutorialData tutorialData, BlackoutEffect blackoutEffect)
    {
        _tutorialData = tutorialData;
        _blackoutEffect = blackoutEffect;
    }

    /// <summary>The catalogue and wallet that tell whether the tutorial's song can be bought now.</summary>
    [Inject]
    public void ConstructPurchase(IMusicCollectionService catalogue, IWallet wallet)
    {
        _catalogue = catalogue;
        _wallet = wallet;
    }

    /// <summary>True when the spotlight was shown; false when the flags say no or the wait was cancelled.</summary>
    public async Task<bool> TryShowTutorialWithDelay()
    {
        if (_tutorialData is null || _tutorialData.TutorialIsAlreadyShown || !_tutorialData.FirstLevelIsCompleted || !PurchasePossible())
        {
            _pawTutorial?.gameObject.SetActive(false);
            SetActiveOtherButtons(true);
            return false;
        }

        SetActiveOtherButtons(false);
        _pawTutorial?.gameObject.SetActive(true);

        // A second showing without a cancel in between must not leave the first wait alive.
        CancelSource();
        var source = _tutorial = new CancellationTokenSource();
        if (await World.Tasks.Delay(_delayBeforeShowTutorial, ignoreTimeScale: false, source.Token).SuppressCancellation())
        {
            return false;
        }

        if (_pawTutorial is null || _blackoutEffect is null)
        {
            return false;
        }

        _blackoutEffect.ShowEffect(_pawTutorial.transform, SpotlightScale);
        return true;
    }

    Task IMenuTutorial.TryShowTutorialWithDelay() => TryShowTutorialWithDelay();

    public void CancelTutorial()
    {
        _blackoutEffect?.HideEffect();
        CancelSource();
    }

    protected override void OnDestroy() => CancelSource();

    private void CancelSource()
    {
        if (_tutorial is null)
        {
            return;
        }

        _tutorial.Cancel();
        _tutorial = null;
    }

    private void SetActiveOtherButtons(bool active)
    {
        foreach (var button in _forDisableButtons)
        {
            if (button is not null)
            {
                button.enabled = active;
            }
        }

        _pressAnyKeyPanel?.gameObject.SetActive(active);
    }

    // Without a catalogue to ask (a menu built alone) the flags decide by themselves.
    private bool PurchasePossible() =>
        _catalogue is null || _wallet is null || TutorialSong.CanBeBought(_catalogue, _wallet, TutorialSong.Find(_catalogue));
}
