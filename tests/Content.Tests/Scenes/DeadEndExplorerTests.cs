/*
 * Runs DeadEndExplorer from one named saved state per case, at most 120 steps, and judges the
 * report it returns, using the report's table as the failure text. A second walk replaces the
 * settings service through GameScopeOverrides with GrumblingSettings, so that pressing the sound
 * switch logs a warning. That warning must come back as a fault of the walk and not as a dead end.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Testing;
using Xunit.Abstractions;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The short walk of the game from saved states: every screen a player reaches leads on, nothing logs a warning.</summary>
public class DeadEndExplorerTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("fresh")]
    [InlineData("tutorial-pending")]
    [InlineData("all-songs-bought")]
    [InlineData("no-money")]
    [InlineData("damaged-PlayerDataMusicScore")]
    public void Every_screen_reached_from_the_saved_state_leads_back_to_the_menu_or_into_a_level(string state)
    {
        var report = new DeadEndExplorer(new ExplorerOptions { MaxSteps = 120 }).Explore([SavedState.Named(state)]);
        output.WriteLine(report.Table());

        Assert.True(report.Passed, report.Table());

        // The walk went past the menu: into the catalogue and through a level to its end.
        Assert.Contains(report.Screens.Keys, s => s.StartsWith("MusicWindow", StringComparison.Ordinal));
        // Screen keys are matched by prefix, so a key may carry more text after the window's name.
        // Both endings of a level have to be reached in the same walk.
        Assert.Contains(report.Screens.Keys, s => s.StartsWith("WinWindow", StringComparison.Ordinal));
        Assert.Contains(report.Screens.Keys, s => s.StartsWith("LoseWindow", StringComparison.Ordinal));
    }

    [Fact]
    public void A_warning_logged_by_an_input_is_a_fault_naming_the_input_and_the_screen()
    {
        var report = new DeadEndExplorer(new ExplorerOptions
        {
            MaxSteps = 120,
            GameScopeOverrides = scope => scope.RegisterInstance(new GrumblingSettings()).As<ISettingsServiceUI>(),
        }).Explore([SavedState.Named("all-songs-bought")]);
        output.WriteLine(report.Table());

        // SoundOff and SoundOn log the same text, yet the whole walk may report just one fault for
        // it.
        var fault = Assert.Single(report.Faults);
        Assert.Equal("SettingsWindow", fault.Screen);
        Assert.Matches(@"^click 'Windows/SettingsWindow/[^']+' on SettingsWindow logged Warning: the sound switch grumbles$", fault.What);
        Assert.Empty(report.DeadEnds);
    }

    /// <summary>
    /// The two sound methods log and the rest do nothing, so the language and vibration controls
    /// cannot add a second fault to the report.
    /// </summary>
    private sealed class GrumblingSettings : ISettingsServiceUI
    {
        public void SoundOff() => Log.Warning("the sound switch grumbles");

        public void SoundOn() => Log.Warning("the sound switch grumbles");

        public void VibrationOff()
        {
        }

        public void VibrationOn()
        {
        }

        public void SetRussianLanguage()
        {
        }

        public void SetEnglishLanguage()
        {
        }
    }
}
