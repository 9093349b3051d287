/*
 * Binds one catalogue song to a card's widgets and turns button clicks into events that carry the
 * song's id, or the card itself for a purchase. Init must come first: until it has stored the
 * song, the id reads 0, the name is empty and no stars are granted. SetStatusCardBySavings then
 * picks the state view and lights the stars, and can be called again whenever the saved progress
 * changes. The card decides nothing about playing or buying; that is left to the subscribers of
 * its events.
 */
using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>One song's card in the catalogue: preview, demo, buy and play buttons over the song's state.</summary>
public class MusicCard : Behaviour
{
    public Button? _playMusicButton;

    public Button? _playGameButton;

    public Button? _playMusicDemoButton;

    public Button? _buyMusicButton;

    public Text? _nameMusicText;

    public Image? _image;

    public MusicCardStatus? _musicCardStatus;

    public Transform? _starsParent;

    public ScaleAnimationLoop? _pawTutorialOnBuy;

    public ScaleAnimationLoop? _pawTutorialOnPlayGame;

    public ScaleAnimationLoop? _pawTutorialOnDemoMusic;

    /// <summary>Shown over the card while its song's audio is still being decoded or rendered.</summary>
    public GameObject? _loadingView;

    /// <summary>
    /// Null until Init. The id, the name, the half-open view and the star count each check for that
    /// instead of failing.
    /// </summary>
    private MusicInfo? _musicInfo;

    // Bound once so that the handlers added on enabling are the very ones removed on disabling.
    [NonCopied]
    private Action? _onPlayMusic;

    [NonCopied]
    private Action? _onPlayGame;

    [NonCopied]
    private Action? _onPlayMusicDemo;

    [NonCopied]
    private Action? _onBuyMusic;

    public event Action<int>? PlayMusicClicked;

    public event Action<int>? PlayGameClicked;

    public event Action<int>? PlayMusicDemoClicked;

    /// <summary>
    /// Hands over the card rather than the id, unlike the other three click events; the listener
    /// reads MusicID from it.
    /// </summary>
    public event Action<MusicCard>? BuyMusicClicked;

    public string NameMusic => _musicInfo?.Name ?? string.Empty;

    /// <summary>
    /// Reads 0 before Init, a value that the 1-based numbering in
    /// MusicDatabase.UpdateMusicsIdByIndex does not give out.
    /// </summary>
    public int MusicID => _musicInfo?.Id ?? 0;

    public Button? PlayMusicDemoButton => _playMusicDemoButton;

    public Button? BuyMusicButton => _buyMusicButton;

    public Button? PlayGameButton => _playGameButton;

    public void Init(MusicInfo musicInfo)
    {
        _musicInfo = musicInfo;
        if (_nameMusicText != null)
        {
            _nameMusicText.text = musicInfo.Name;
        }

        if (_image != null)
        {
            _image.sprite = musicInfo.Sprite;
        }

        // Closed has to be the starting state, because SetStatusCardBySavings leaves the view
        // alone when the song is neither open nor purchasable.
        _musicCardStatus?.Close();
    }

    /// <summary>Moves the card to fully or half open from the saved progress; a closed card stays closed otherwise. Stars only ever switch on.</summary>
    public void SetStatusCardBySavings(MusicCardStateData musicCardStateData, bool isHalfOpen)
    {
        // Full open is tested first and wins. A bought song with id 2 also lies below a
        // purchasable count of 4, and without this order its card would go back to showing the
        // price.
        if (musicCardStateData.IsFullOpen)
        {
            _musicCardStatus?.OpenFull(musicCardStateData);
        }
        else if (isHalfOpen && _musicInfo != null)
        {
            _musicCardStatus?.OpenHalf(_musicInfo);
        }

        int stars = StarsFor(musicCardStateData.Score);
        if (stars > 0)
        {
            SetStars(stars);
        }
    }

    /// <summary>
    /// Switches the Button components themselves, not their game objects, so the objects stay
    /// active while the buttons are disabled.
    /// </summary>
    public void SetActiveButtons(bool active)
    {
        SetEnabled(_playMusicButton, active);
        SetEnabled(_playGameButton, active);
        SetEnabled(_playMusicDemoButton, active);
        SetEnabled(_buyMusicButton, active);
    }

    /// <summary>Shows or hides the card's loading view: its song is on its way and the card waits for it.</summary>
    public void SetLoading(bool loading) => _loadingView?.SetActive(loading);

    public bool IsLoading => _loadingView != null && _loadingView.activeSelf;

    /// <summary>
    /// Shows the paw on the play-game button as well, since SetPaws switches both together.
    /// </summary>
    public void ShowPawOnBuyButton() => SetPaws(true);

    public void HidePawOnBuyButton() => SetPaws(false);

    public void ShowPawOnDemoMusicButton() => _pawTutorialOnDemoMusic?.gameObject.SetActive(true);

    public void HidePawOnDemoMusicButton() => _pawTutorialOnDemoMusic?.gameObject.SetActive(false);

    protected override void OnEnable()
    {
        _playMusicButton?.onClick.AddListener(_onPlayMusic ??= OnPlayMusicButton);
        _playMusicDemoButton?.onClick.AddListener(_onPlayMusicDemo ??= OnPlayMusicDemoButton);
        _playGameButton?.onClick.AddListener(_onPlayGame ??= OnPlayGameButton);
        _buyMusicButton?.onClick.AddListener(_onBuyMusic ??= OnBuyMusicButton);
    }

    protected override void OnDisable()
    {
        Remove(_playMusicButton, _onPlayMusic);
        Remove(_playMusicDemoButton, _onPlayMusicDemo);
        Remove(_playGameButton, _onPlayGame);
        Remove(_buyMusicButton, _onBuyMusic);
    }

    /// <summary>
    /// A handler is still null when its button was missing in OnEnable, because the ?. there also
    /// skips the assignment inside the argument.
    /// </summary>
    private static void Remove(Button? button, Action? handler)
    {
        if (button != null && handler != null)
        {
            button.onClick.RemoveListener(handler);
        }
    }

    private static void SetEnabled(Button? button, bool active)
    {
        if (button != null)
        {
            button.enabled = active;
        }
    }

    /// <summary>
    /// Tests the thresholds from the highest down and takes the first that the score reaches, so
    /// they must not decrease from one star to three. With thresholds 100, 200 and 300, a score of
    /// 200 gives 2 stars, 199 gives 1 and 99 gives 0.
    /// </summary>
    private int StarsFor(float score)
    {
        if (_musicInfo == null)
        {
            return 0;
        }

        if (_musicInfo.ThreeStarsScore <= score)
        {
            return 3;
        }

        if (_musicInfo.TwoStarsScore <= score)
        {
            return 2;
        }

        return _musicInfo.OneStarsScore <= score ? 1 : 0;
    }

    private void SetStars(int starsCount)
    {
        if (_starsParent == null)
        {
            return;
        }

        // Capped by the number of star objects: 3 stars over a parent with 2 children light those
        // 2 and do not index past the end.
        int count = Math.Min(starsCount, _starsParent.childCount);
        for (int i = 0; i < count; i++)
        {
            _starsParent.GetChild(i).gameObject.SetActive(true);
        }
    }

    private void SetPaws(bool active)
    {
        _pawTutorialOnBuy?.gameObject.SetActive(active);
        _pawTutorialOnPlayGame?.gameObject.SetActive(active);
    }

    private void OnPlayMusicButton() => PlayMusicClicked?.Invoke(MusicID);

    private void OnPlayMusicDemoButton() => PlayMusicDemoClicked?.Invoke(MusicID);

    private void OnPlayGameButton() => PlayGameClicked?.Invoke(MusicID);

    private void OnBuyMusicButton() => BuyMusicClicked?.Invoke(this);
}
