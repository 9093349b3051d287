using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

/// <summary>
/// The catalogue's tutorial: spotlights one card's demo button, waits for the demo to be played, then spotlights
/// that card's buy button.
/// </summary>
public class MusicTutorial : SpotlightTutorial, ICatalogueTutorial
{
    // The list glides to the card at its own pace; past this the card is placed at once.
    private const float MaxScrollSeconds = 2f;

    public ScrollRect? _scrollRect;

    private MusicCard? _cardForTutorial;

    /// <summary>
    /// Wait between the demo click and the buy spotlight; it follows the game's time scale.
    /// </summary>
    private float _delayBetweenEffects;

    /// <summary>
    /// Raised with false when the tutorial locks the controls and with true when it releases them,
    /// after the buttons and scrolling have changed.
    /// </summary>
    public event Action<bool>? TutorialSetActive;

    /// <summary>
    /// Call before TryShowTutorial: without a card, a tutorial that is due logs an error and
    /// unlocks the controls instead.
    /// </summary>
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

        // A spotlight on a card the list has not brought into view would leave nothing to press.
        if (await BringCardIntoView(card, token).SuppressCancellation())
        {
            return false;
        }

        if (!OnScreen(demo))
        {
            Log.Error($"The catalogue tutorial's demo button of \"{card.NameMusic}\" is off screen; the catalogue stays free", this);
            card.HidePawOnDemoMusicButton();
            SetActiveOtherButtons(true);
            return false;
        }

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

    /// <summary>
    /// Hides both paws because the run may be stopped at either step.
    /// </summary>
    public void CancelTutorial()
    {
        _cardForTutorial?.HidePawOnDemoMusicButton();
        _cardForTutorial?.HidePawOnBuyButton();
        _blackoutEffect?.HideEffect();
        CancelSource();
    }

    private async Task BringCardIntoView(MusicCard card, CancellationToken token)
    {
        var snap = _scrollRect?.GetComponent<ScrollSnap>();
        if (snap is null)
        {
            return;
        }

        var index = ItemIndexOf(snap, card.transform);
        if (index < 0)
        {
            Log.Error($"The catalogue tutorial's card \"{card.NameMusic}\" is not in the card list", this);
            return;
        }

        snap.GoToScreen(index);
        var started = World.Time.UnscaledTime;
        while (snap.IsSettling && World.Time.UnscaledTime - started < MaxScrollSeconds)
        {
            await World.Tasks.NextFrame(token);
        }

        // Also where a drag cut the glide short: with the scroll view locked the card then stays in view.
        snap.GoToScreen(index, immediate: true);
    }

    private bool OnScreen(Component target)
    {
        var rect = UiObjects.RectOf(target.gameObject).GetScreenRect();
        var screen = World.Screen;
        return rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= screen.width && rect.yMax <= screen.height;
    }

    private static int ItemIndexOf(ScrollSnap snap, Transform card)
    {
        for (var i = 0; i < snap.ItemCount; i++)
        {
            for (var t = card; t != null; t = t.parent)
            {
                if (t == snap.GetItem(i))
                {
                    return i;
                }
            }
        }

        return -1;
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
