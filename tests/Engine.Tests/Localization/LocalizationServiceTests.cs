/*
 * Covers term lookup in LocalizationService, from choosing a language to falling back when a term,
 * a language or a whole table is unusable. Most tests share the small table built by Create, in
 * which one term exists in Russian but not in English. Problems are expected to surface as log
 * entries and never as exceptions, so the tests start a LogCapture before the call that should
 * log.
 */
using CatCup.Engine.Localization;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.Localization;

using LogCapture = CatCup.Engine.Services.LogCapture;

public class LocalizationServiceTests
{
    /// <summary>
    /// Order matters here: Russian comes first and so becomes the default language. Problem Loading
    /// Video is left out of English to give the missing-term test something to miss.
    /// </summary>
    private static LocalizationService Create() => new(
        new Dictionary<string, Dictionary<string, string>>
        {
            ["Russian"] = new() { ["Perfect x"] = "Идеально x", ["Problem Loading Video"] = "Видео не загрузилось" },
            ["English"] = new() { ["Perfect x"] = "Perfect x" },
        });

    [Fact]
    public void Terms_are_translated_in_the_current_language_which_defaults_to_the_first()
    {
        var localization = Create();

        Assert.Equal(["Russian", "English"], localization.Languages);
        Assert.Equal("Russian", localization.CurrentLanguage);
        Assert.Equal("Идеально x", localization.GetTranslation("Perfect x"));
    }

    /// <summary>
    /// GetTranslation warns on the first miss and stays silent on the second, so the count is 1.
    /// TryGetTranslation also hands back the term itself, but reports the miss through its result
    /// and logs no warning.
    /// </summary>
    [Fact]
    public void A_missing_term_shows_as_itself_and_is_warned_about_once_per_language()
    {
        using var capture = LogCapture.Start();
        var localization = Create();
        localization.CurrentLanguage = "English";

        Assert.Equal("Problem Loading Video", localization.GetTranslation("Problem Loading Video"));
        Assert.Equal("Problem Loading Video", localization.GetTranslation("Problem Loading Video"));
        Assert.False(localization.TryGetTranslation("Brumo data", out var fallback));

        Assert.Equal("Brumo data", fallback);
        Assert.Equal(1, capture.Count(LogLevel.Warning, "Problem Loading Video"));
        Assert.Equal(0, capture.Count(LogLevel.Warning, "Brumo data"));
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_and_later_lookups_follow_it()
    {
        var localization = Create();
        var changes = new List<string>();
        localization.LanguageChanged += changes.Add;

        localization.CurrentLanguage = "English";
        // Assigning the language already in use must not raise the event again, or listeners would
        // refresh for nothing.
        localization.CurrentLanguage = "English";

        Assert.Equal(["English"], changes);
        Assert.Equal("Perfect x", localization.GetTranslation("Perfect x"));
    }

    [Fact]
    public void An_unknown_language_is_logged_and_keeps_the_current_one()
    {
        using var capture = LogCapture.Start();
        var localization = Create();
        var changes = new List<string>();
        localization.LanguageChanged += changes.Add;

        // The assignment does not throw; it logs a warning with the rejected name, raises no event
        // and leaves the old language in place.
        localization.CurrentLanguage = "Klingon";

        Assert.Equal("Russian", localization.CurrentLanguage);
        Assert.Empty(changes);
        Assert.True(capture.Contains(LogLevel.Warning, "Klingon"));
    }

    [Fact]
    public void A_json_table_loads_and_a_broken_one_falls_back_to_terms()
    {
        var loaded = LocalizationService.FromJson("""{ "English": { "Do you want to get": "Get $ coins?" } }""");
        Assert.Equal("Get $ coins?", loaded.GetTranslation("Do you want to get"));

        using var capture = LogCapture.Start();
        // The text breaks off after the colon. FromJson still returns a usable service, one with
        // no languages, in which each lookup yields its own term.
        var broken = LocalizationService.FromJson("{ \"English\": ");
        Assert.Empty(broken.Languages);
        Assert.Equal("Do you want to get", broken.GetTranslation("Do you want to get"));
        Assert.True(capture.Contains(LogLevel.Error, "Translation table cannot be read"));
    }
}
