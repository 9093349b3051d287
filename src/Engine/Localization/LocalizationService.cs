using System.Text.Json;

namespace CatCup.Engine.Localization;

/// <summary>
/// Translations of terms per language ("Russian", "English", ...). Texts are looked up by term in the current
/// language when they are shown; a term without a translation shows as itself and is logged once.
/// </summary>
public sealed class LocalizationService
{
    private readonly Dictionary<string, Dictionary<string, string>> _languages = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly HashSet<(string Language, string Term)> _reportedMissing = [];
    private string _current = string.Empty;

    public LocalizationService()
    {
    }

    /// <param name="languages">Terms and texts per language; the first language is current unless one is named.</param>
    public LocalizationService(Dictionary<string, Dictionary<string, string>> languages, string? currentLanguage = null)
    {
        ArgumentNullException.ThrowIfNull(languages);
        foreach (var (language, terms) in languages)
        {
            AddLanguage(language, terms);
        }

        if (currentLanguage is not null)
        {
            CurrentLanguage = currentLanguage;
        }
    }

    /// <summary>Raised with the new language after <see cref="CurrentLanguage"/> changed.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Handlers on <see cref="LanguageChanged"/>: texts subscribe while enabled, so this follows what is on screen.</summary>
    public int ListenerCount => LanguageChanged?.GetInvocationList().Length ?? 0;

    public IReadOnlyList<string> Languages => _order;

    /// <summary>
    /// The language texts are looked up in. Setting a language that has no table is logged and changes nothing;
    /// setting the current one again raises no event.
    /// </summary>
    public string CurrentLanguage
    {
        get => _current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _current)
            {
                return;
            }

            if (!_languages.ContainsKey(value))
            {
                Log.Warning($"Language '{value}' has no translations; the language stays '{_current}'.");
                return;
            }

            _current = value;
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Reads a table of the form { "English": { "Perfect x": "Perfect x" }, "Russian": { ... } }. A table that
    /// cannot be read is logged and gives a service without languages, whose texts show as their terms.
    /// </summary>
    public static LocalizationService FromJson(string json, string? currentLanguage = null)
    {
        try
        {
            var languages = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json)
                ?? throw new JsonException("the table is null");
            return new LocalizationService(languages, currentLanguage);
        }
        catch (JsonException e)
        {
            Log.Error($"Translation table cannot be read: {e.Message}");
            return new LocalizationService();
        }
    }

    /// <summary>Adds a language, or adds and replaces terms of one already known.</summary>
    public void AddLanguage(string language, IReadOnlyDictionary<string, string> terms)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(terms);
        if (!_languages.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _languages.Add(language, table);
            _order.Add(language);
        }

        foreach (var (term, text) in terms)
        {
            if (term is not null && text is not null)
            {
                table[term] = text;
            }
        }

        if (_current.Length == 0)
        {
            _current = language;
        }
    }

    public bool HasLanguage(string language) => _languages.ContainsKey(language);

    public bool TryGetTranslation(string term, out string translation)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (_languages.TryGetValue(_current, out var table) && table.TryGetValue(term, out var text))
        {
            translation = text;
            return true;
        }

        translation = term;
        return false;
    }

    /// <summary>The term's text in the current language, or the term itself when it has none.</summary>
    public string GetTranslation(string term)
    {
        if (TryGetTranslation(term, out var translation) || term.Length == 0)
        {
            return translation;
        }

        if (_reportedMissing.Add((_current, term)))
        {
            Log.Warning($"No translation of '{term}' in '{_current}'.");
        }

        return term;
    }
}
