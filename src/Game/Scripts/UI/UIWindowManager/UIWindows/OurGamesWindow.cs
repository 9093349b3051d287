using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Services;
using CatCup.Engine.UI;

/// <summary>Links to the studio's other games: one button per game opens its store page in the browser.</summary>
public class OurGamesWindow : UIWindowBase
{
    public List<OurGameButtonData> _games = [];

    public Button? _backButton;

    private IUrlOpener? _urlOpener;

    private readonly Action _onBackButtonClick;

    // The listener added for each entry, so that exactly that one is removed again.
    private readonly List<(Button Button, Action Listener)> _linkListeners = [];

    public OurGamesWindow() => _onBackButtonClick = OnBackButtonClick;

    [Inject]
    public void Construct(IUrlOpener urlOpener) => _urlOpener = urlOpener;

    protected override void OnEnable()
    {
        _backButton?.onClick.AddListener(_onBackButtonClick);
        foreach (var game in _games)
        {
            if (game.button == null)
            {
                continue;
            }

            var url = game.AndroidUrl;
            Action listener = () => OpenLink(url);
            game.button.onClick.AddListener(listener);
            _linkListeners.Add((game.button, listener));
        }
    }

    protected override void OnDisable()
    {
        _backButton?.onClick.RemoveListener(_onBackButtonClick);
        foreach (var (button, listener) in _linkListeners)
        {
            button.onClick.RemoveListener(listener);
        }

        _linkListeners.Clear();
    }

    // The opener refuses anything but http and https links and logs the refusal.
    private void OpenLink(string url)
    {
        if (_urlOpener is null)
        {
            Log.Warning($"No link opener for '{url}'", this);
            return;
        }

        _urlOpener.Open(url);
    }

    /// <summary>One linked game as the scene sets it.</summary>
    [Serializable]
    public class OurGameButtonData
    {
        public Button? button;

        public string AndroidUrl = string.Empty;

        // Kept with the entry for builds on the other store; this build opens the Android page.
        public string IosUrl = string.Empty;
    }
}
