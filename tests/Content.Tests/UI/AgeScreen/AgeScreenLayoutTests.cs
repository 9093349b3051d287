/*
 * Runs the age screen on its own, with preferences held in memory and a small scope that supplies
 * them and the texts. Build creates the screen over the fields the tests also use, so a test can
 * store an age beforehand or read what the screen stored. xUnit makes a new instance for each
 * test, so no age carries over.
 */
using System.Numerics;
using CatCup.Content.UI;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.UI.AgeScreen;

public sealed class AgeScreenLayoutTests
{
    private readonly HeadlessRunner _run = new();
    private readonly MemoryPreferences _preferences = new();

    [Fact]
    public void Confirming_a_framed_age_stores_it_announces_it_once_and_removes_the_screen()
    {
        var screen = Build();
        var list = screen._snapScrollingAge!;
        var content = UiObjects.RectOf(list.gameObject);
        Assert.Equal(100, list.EntryCount);
        Assert.False(screen._applyButton!.interactable);
        Assert.Equal(AgeScreenLayout.InfoMessage, screen._infoMessage!.text);

        // Age 5 is entry 95 with the default ninety-nine ages.
        content.anchoredPosition = list.PanelPositions[95];
        _run.Step(_run.World.Time.FixedDeltaTime);
        var selected = list.GetCurrentElement();
        Assert.Equal(5, selected.Age);
        Assert.Equal("5", selected._ageText!.text);
        Assert.True(screen._applyButton.interactable);
        var frame = screen.transform.Find("Drum")!.Find("Selection")!;
        Assert.Equal(frame.position.Y, selected.transform.position.Y, 1);

        var announced = new List<int>();
        void Record(int age) => announced.Add(age);
        // The event is static and would keep the handler after this test, so the finally block
        // removes it even when the click throws.
        OlvemarkManager.OnApplyUserAge += Record;
        try
        {
            screen._applyButton.onClick.Invoke();
            _run.Step();
        }
        finally
        {
            OlvemarkManager.OnApplyUserAge -= Record;
        }

        Assert.Equal([5], announced);
        Assert.Equal(5, _preferences.GetInt("user_age"));
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void With_an_age_stored_the_screen_removes_itself_before_it_is_drawn()
    {
        // Must come before Build, since the screen has to find the age when it starts.
        _preferences.SetInt("user_age", 12);

        var screen = Build();
        _run.Step();

        Assert.True(screen.IsDestroyed);
        Assert.True(OlvemarkManager.TryGetUserAge(_preferences, out var age));
        Assert.Equal(12, age);
    }

    private OlvemarkManager Build()
    {
        var builder = new ScopeBuilder();
        builder.RegisterInstance(_preferences).As<IPreferences>();
        var localization = new LocalizationService();
        foreach (var (language, terms) in GameTexts.Translations)
        {
            localization.AddLanguage(language, terms);
        }

        // Chosen after the languages are added, so its terms are already known.
        localization.CurrentLanguage = "English";
        builder.RegisterInstance(localization);
        return AgeScreenLayout.Build(_run.World, builder.Build());
    }
}
