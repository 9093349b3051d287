using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

/// <summary>
/// What the menu's and the catalogue's tutorials share: the flags and the purchase check that decide whether one
/// runs, the buttons it locks while its spotlight shows, and its one pending wait.
/// </summary>
public abstract class SpotlightTutorial : Behaviour
{
    private protected const float SpotlightScale = 55f;

    private protected TutorialData? _tutorialData;

    private protected BlackoutEffect? _blackoutEffect;

    public Button[] _forDisableButtons = [];

    private protected CancellationTokenSource? _tutorial;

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

    /// <summary>False when it was shown before, no level is won yet, or the tutorial's song cannot be bought now.</summary>
    private protected bool ShouldShow() =>
        _tutorialData is not null && !_tutorialData.TutorialIsAlreadyShown && _tutorialData.FirstLevelIsCompleted && PurchasePossible();

    protected override void OnDestroy() => CancelSource();

    private protected void CancelSource()
    {
        if (_tutorial is null)
        {
            return;
        }

        _tutorial.Cancel();
        _tutorial = null;
    }

    /// <summary>Unlocks or locks the other buttons; each tutorial adds what else it holds still.</summary>
    private protected virtual void SetActiveOtherButtons(bool active)
    {
        foreach (var button in _forDisableButtons)
        {
            if (button is not null)
            {
                button.enabled = active;
            }
        }
    }

    // Without a catalogue to ask (a window built alone) the flags decide by themselves.
    private bool PurchasePossible() =>
        _catalogue is null || _wallet is null || TutorialSong.CanBeBought(_catalogue, _wallet, TutorialSong.Find(_catalogue));
}
