/*
 * Builds each gallery window in a headless world, once in English and once in Russian, and
 * compares its captions with the game's own translation table.
 */
using CatCup.Content.Scenes;
using CatCup.Content.UI;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.Scenes;

public class GallerySceneTests
{
    public static TheoryData<string, string> Screens
    {
        get
        {
            var screens = new TheoryData<string, string>();
            foreach (var window in GalleryScene.Names)
            {
                // Each window name gives two cases, so three names would make six.
                screens.Add(window, "English");
                screens.Add(window, "Russian");
            }

            return screens;
        }
    }

    // The gallery's pictures stand for the game's windows: a caption the game translates must read the same here.
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_caption_shows_the_games_own_text_in_the_chosen_language(string window, string language)
    {
        var world = new HeadlessRunner().World;
        GalleryScene.Build(world, window, language);
        var table = GameTexts.Translations[language];

        Assert.All(world.FindObjectsOfType<LocalizedText>(includeInactive: true), localized =>
        {
            // The term is looked up first, so a missing translation fails with its own message and
            // not as a text mismatch.
            Assert.True(table.TryGetValue(localized.term, out var text), $"no {language} text for \"{localized.term}\"");
            // Prefix and suffix are not translated; they surround the table's text unchanged.
            Assert.Equal(localized.prefix + text + localized.suffix, localized.text!.text);
        });
    }
}
