using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

/// <summary>
/// The catalogue's tutorial: spotlights one card's demo button, waits for the demo to be played, then spotlights
/// that card's buy button.
/// </summary>
public class MusicTutorial : SpotlightTutorial, ICatalogueTutorial
{
    public ScrollRect? _scrollRect;

    private MusicCard? _cardForTutorial;

    private float _delayBetweenEffects;

    public event Action<bool>? TutorialSetActive;

    public void Init(MusicCard musicCard, float playingTimeDemoMusic)
    {
        _cardForTutorial = musicCard;
        _delayBetweenEffects = playingTimeDemoMusic;
    }

    /// <summary>True when the tutorial ran to the buy spotlight.</summary>
    public async Task<bool> TryShowTutorial()
    {
        var card = _cardForTutorial;
        if (!ShouldShow())
        {
            card?.HidePawOnBuyButton();
            SetActiveOtherButtons(true);
            return false;
        }

        var demo = card?.PlayMusicDemoButton;
        if (card is null || demo is null || _blackoutEffect is null)
        {
            // Without its card the tutorial would lock the screen with nothing left to press.
            Log.Error("The catalogue tutorial has no card with a demo button to point at", this);
            SetActiveOtherButtons(true);
            return false;
        }

        CancelSource();
        var source = _tutorial = new CancellationTokenSource();
        var token = source.Token;

        card.ShowPawOnDemoMusicButton();
        SetActiveOtherButtons(false);
        _blackoutEffect.ShowEffect(demo.transform, SpotlightScale);
        demo.enabled = true;

        if (await demo.OnClickAsync(token).SuppressCancellation())
        {
            return false;
        }

        demo.enabled = false;
        card.HidePawOnDemoMusicButton();
        _blackoutEffect.HideEffect();

        if (await World.Tasks.Delay(_delayBetweenEffects, ignoreTimeScale: false, token).SuppressCancellation())
        {
            return false;
        }

        card.ShowPawOnBuyButton();
        if (card.BuyMusicButton is not null)
        {
            card.BuyMusicButton.enabled = true;
            _blackoutEffect.ShowEffect(card.BuyMusicButton.transform, SpotlightScale);
        }

        if (card.PlayGameButton is not null)
        {
            card.PlayGameButton.enabled = true;
        }

        return true;
    }

    public void CancelTutorial()
    {
        _cardForTutorial?.HidePawOnDemoMusicButton();
        _cardForTutorial?.HidePawOnBuyButton();
        _blackoutEffect?.HideEffect();
        CancelSource();
    }

    private protected override void SetActiveOtherButtons(bool active)
    {
        base.SetActiveOtherButtons(active);
        if (_scrollRect is not null)
        {
            _scrollRect.enabled = active;
        }

        TutorialSetActive?.Invoke(active);
    }
}
