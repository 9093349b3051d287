using CatCup.Content.Scenes.Windows;
using CatCup.Content.UI.AgeScreen;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Shop;
using CatCup.Content.UI.Windows;
using CatCup.Engine.Localization;

namespace CatCup.Content.UI;

/// <summary>Every text of the game scene in both languages: the windows' terms and the ones code looks up.</summary>
public static class GameTexts
{
    /// <summary>Terms looked up by the rhythm code rather than by a window.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Rhythm { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["Russian"] = new Dictionary<string, string> { [LocalizationConstants.PerfectX] = "Идеально x" },
            ["English"] = new Dictionary<string, string> { [LocalizationConstants.PerfectX] = "Perfect x" },
        };

    /// <summary>The house video's screen, which lives beside the advertising SDK for the whole run.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Advertising { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["Russian"] = new Dictionary<string, string> { [HouseAdOverlay.Title] = "Реклама", [HouseAdOverlay.SkipLabel] = "Пропустить" },
            ["English"] = new Dictionary<string, string> { [HouseAdOverlay.Title] = HouseAdOverlay.Title, [HouseAdOverlay.SkipLabel] = HouseAdOverlay.SkipLabel },
        };

    /// <summary>Adds every table; adding again replaces the same texts, so each load of the scene may call it.</summary>
    public static void AddTo(LocalizationService localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        WindowTexts.AddTo(localization);
        foreach (var table in new[] { MenuWindowsLayout.Translations, ShopWindowLayout.Translations, SettingsWindowLayout.Translations, MusicCardTemplate.Translations, AgeScreenLayout.Translations, Advertising, Rhythm })
        {
            foreach (var (language, terms) in table)
            {
                localization.AddLanguage(language, terms);
            }
        }
    }
}
