using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;

namespace Tunewick;

/// <summary>
/// The player's entry point after every landing: grows or breaks the combo, adds points times the combo and
/// shows the combo as the localized "Perfect x" text followed by the number.
/// </summary>
public class ComboSystem : Behaviour
{
    private bool isShowing;

    public StringEvent onComboUpdate = new();

    /// <summary>Show (true) or hide (false) the combo display.</summary>
    public BoolEvent onVisibilityChange = new();

    /// <summary>Raised after every break.</summary>
    public SceneEvent onComboBreak = new();

    [NonCopied]
    private StatsSystem? statsSystem;

    [NonCopied]
    private LocalizationService? _localization;

    // The combo texts of the current translation, one per combo value, made when first shown.
    [NonCopied]
    private string? _textsTranslation;

    [NonCopied]
    private NumberTexts? _comboTexts;

    /// <summary>The stats component beside this one.</summary>
    public StatsSystem StatsSystem => statsSystem!;

    [Inject]
    public void Construct(LocalizationService localization) => _localization = localization;

    public void AddCombo(int addCombo)
    {
        if (!HasStats())
        {
            return;
        }

        statsSystem!.AddCombo(addCombo);
        if (!isShowing)
        {
            isShowing = true;
            onVisibilityChange.Invoke(true);
        }

        UpdateComboDisplay();
    }

    /// <summary>Counts a miss and sets the combo to 1, so the breaking landing still scores its points once.</summary>
    public void BreakCombo()
    {
        if (!HasStats())
        {
            return;
        }

        statsSystem!.AddMissed(1);
        statsSystem.combo = 1;
        isShowing = false;
        onVisibilityChange.Invoke(false);
        UpdateComboDisplay();
        onComboBreak.Invoke();
    }

    public void AddScore(int score)
    {
        if (!HasStats())
        {
            return;
        }

        statsSystem!.score = StatsSystem.AddPoints(statsSystem.score, score, statsSystem.combo);
        statsSystem.UpdateScoreDisplay();
    }

    public void ClearStats()
    {
        if (!HasStats())
        {
            return;
        }

        statsSystem!.combo = 0;
        statsSystem.maxCombo = 0;
        UpdateComboDisplay();
    }

    public void UpdateComboDisplay()
    {
        // A text nobody shows is not made: the game scene shows the combo by no text, and every new value
        // would cost a string on the landing frame.
        if (statsSystem == null || onComboUpdate.ListenerCount == 0)
        {
            return;
        }

        // Looked up each time it is shown, so a language change shows at the next refresh.
        var translation = _localization?.GetTranslation(LocalizationConstants.PerfectX) ?? LocalizationConstants.PerfectX;
        if (_comboTexts == null || !ReferenceEquals(translation, _textsTranslation))
        {
            _textsTranslation = translation;
            _comboTexts = new NumberTexts(translation);
        }

        onComboUpdate.Invoke(_comboTexts.Get(statsSystem.combo));
    }

    protected override void Awake()
    {
        statsSystem = GetComponent<StatsSystem>();
        if (statsSystem == null)
        {
            Log.Error($"ComboSystem on \"{name}\" needs a StatsSystem on the same object; combo and score stay unchanged.", this);
        }
    }

    protected override void Start()
    {
        UpdateComboDisplay();
        var songManager = GetComponent<SongManager>();
        songManager?.onSongStartPlay.AddListener(ClearStats);
    }

    private bool HasStats() => statsSystem != null;
}
