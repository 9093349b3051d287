using System.Globalization;
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;

/// <summary>
/// The screen of a house rewarded video: a dimmed full-screen panel with a countdown and a skip button, shown
/// while the video plays. It lives beside the SDK for the whole process.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string Title = "Advertisement";
    public const string SkipLabel = "Skip";

    private HouseAdMediationSdk? _sdk;
    private GameObject? _panel;
    private Text? _countdown;
    private Text? _title;
    private Text? _skipLabel;
    private LocalizationService? _localization;
    private Button? _skip;
    private int _shownSeconds = -1;

    // The countdown texts, made once, so a countdown allocates nothing while it plays.
    private readonly string[] _secondTexts = [.. Enumerable.Range(0, 61).Select(s => s.ToString(CultureInfo.InvariantCulture))];

    public GameObject? Panel => _panel;

    public Text? Countdown => _countdown;

    public Button? SkipButton => _skip;

    /// <summary>
    /// Builds the overlay on a canvas above everything else and keeps it across scene loads; its texts are looked
    /// up in <paramref name="localization"/> each time it shows.
    /// </summary>
    public static HouseAdOverlay Create(World world, HouseAdMediationSdk sdk, LocalizationService? localization = null)
    {
        var canvas = world.CreateCanvas("HouseAdOverlay", sortingOrder: short.MaxValue);
        world.DontDestroyOnLoad(canvas.gameObject);

        var panel = canvas.CreateUiChild("Panel", stretch: true);
        panel.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f);

        var title = panel.CreateUiChild("Title");
        title.anchoredPosition = new Vector2(0f, 80f);
        title.sizeDelta = new Vector2(600f, 80f);
        var titleText = title.gameObject.AddComponent<Text>();
        titleText.text = Title;

        var countdown = panel.CreateUiChild("Countdown");
        countdown.sizeDelta = new Vector2(200f, 80f);
        var countdownText = countdown.gameObject.AddComponent<Text>();

        var skip = panel.CreateUiChild("Skip");
        skip.anchoredPosition = new Vector2(0f, -120f);
        skip.sizeDelta = new Vector2(240f, 80f);
        skip.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.2f);
        var button = skip.gameObject.AddComponent<Button>();
        var label = skip.CreateUiChild("Label", stretch: true);
        var skipText = label.gameObject.AddComponent<Text>();
        skipText.text = SkipLabel;

        var overlay = canvas.gameObject.AddComponent<HouseAdOverlay>();
        overlay._sdk = sdk;
        overlay._panel = panel.gameObject;
        overlay._countdown = countdownText;
        overlay._skip = button;
        overlay._title = titleText;
        overlay._skipLabel = skipText;
        overlay._localization = localization;
        button.onClick.AddListener(overlay.Skip);
        panel.gameObject.SetActive(false);
        return overlay;
    }

    // Runs on unscaled time: a lost level freezes the game at time scale 0, not the ad.
    protected override void Update()
    {
        if (_sdk is null || _panel is null)
        {
            return;
        }

        bool showing = _sdk.IsShowing;
        if (_panel.activeSelf != showing)
        {
            _panel.SetActive(showing);
            _shownSeconds = -1;
            if (showing)
            {
                // The game's texts come with its scene, after this overlay was made: looked up when it shows.
                Translate(_title, Title);
                Translate(_skipLabel, SkipLabel);
            }
        }

        if (!showing || _countdown is null)
        {
            return;
        }

        int seconds = (int)MathF.Ceiling(_sdk.RemainingSeconds);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.text = seconds >= 0 && seconds < _secondTexts.Length
                ? _secondTexts[seconds]
                : seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy() => _skip?.onClick.RemoveListener(Skip);

    private void Skip() => _sdk?.Skip();

    private void Translate(Text? text, string term)
    {
        if (text is not null && _localization is not null)
        {
            text.text = _localization.GetTranslation(term);
        }
    }
}
