using CatCup.Engine.DI;
using CatCup.Engine.Localization;

namespace CatCup.Engine.UI;

/// <summary>
/// Shows a term's translation on the <see cref="Text"/> of its object, and shows it again whenever the
/// language changes while the component is enabled. The localization comes by injection.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private readonly Action<string> _onLanguageChanged;
    private string _term = string.Empty;
    private LocalizationService? _localization;

    [NonCopied]
    private LocalizationService? _subscribed;

    public LocalizedText() => _onLanguageChanged = _ => Refresh();

    /// <summary>The term looked up; setting it refreshes the text.</summary>
    public string term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            Refresh();
        }
    }

    /// <summary>The label; the text on the same object when not set.</summary>
    public Text? text { get; set; }

    /// <summary>Put in front of and behind the translation (for example a trailing " x").</summary>
    public string prefix { get; set; } = string.Empty;

    public string suffix { get; set; } = string.Empty;

    public LocalizationService? Localization => _localization;

    [Inject]
    public void Construct(LocalizationService localization)
    {
        _localization = localization;
        if (isActiveAndEnabled)
        {
            Subscribe();
        }

        Refresh();
    }

    /// <summary>Writes the current language's text now.</summary>
    public void Refresh()
    {
        var label = text ??= IsAttached ? gameObject.GetComponent<Text>() : null;
        if (label == null || _localization == null || _term.Length == 0)
        {
            return;
        }

        var translated = _localization.GetTranslation(_term);
        label.text = prefix.Length == 0 && suffix.Length == 0 ? translated : prefix + translated + suffix;
    }

    protected override void OnEnable()
    {
        Subscribe();
        Refresh();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed == _localization)
        {
            return;
        }

        Unsubscribe();
        if (_localization != null)
        {
            _localization.LanguageChanged += _onLanguageChanged;
            _subscribed = _localization;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed != null)
        {
            _subscribed.LanguageChanged -= _onLanguageChanged;
            _subscribed = null;
        }
    }
}
