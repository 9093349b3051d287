/*
 * Checks that a LocalizedText writes the translation of its term into the Text on the same object,
 * driven by language changes in the localization service and by its own enabled flag.
 */
using CatCup.Engine.Localization;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class LocalizedTextTests
{
    [Fact]
    public void The_label_follows_the_language_while_enabled_and_catches_up_when_enabled_again()
    {
        var ui = new UiFixture();
        var localization = new LocalizationService(new Dictionary<string, Dictionary<string, string>>
        {
            ["Russian"] = new() { ["Perfect x"] = "Идеально x" },
            ["English"] = new() { ["Perfect x"] = "Perfect x" },
        });
        var label = ui.Canvas.CreateUiChild("Combo").gameObject.AddComponent<Text>();
        var localized = label.gameObject.AddComponent<LocalizedText>();
        localized.term = "Perfect x";
        // The label has to be filled by this call itself, as no frame is stepped anywhere in the
        // test.
        localized.Construct(localization);
        Assert.Equal("Идеально x", label.text);

        localization.CurrentLanguage = "English";
        Assert.Equal("Perfect x", label.text);

        // While disabled, the component must ignore the switch to Russian, so the label keeps its
        // English text; enabling it again has to fetch the current language, since no further
        // change is announced.
        localized.enabled = false;
        localization.CurrentLanguage = "Russian";
        Assert.Equal("Perfect x", label.text);
        localized.enabled = true;
        Assert.Equal("Идеально x", label.text);
    }
}
