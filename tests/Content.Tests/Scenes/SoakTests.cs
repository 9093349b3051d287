using CatCup.Testing.Soak;
using Xunit.Abstractions;

namespace CatCup.Content.Tests.Scenes;

/// <summary>A short soak: a new player plays the whole game level after level for a few minutes of game time.</summary>
/// <remarks>Alone in its collection, so the managed heap it samples holds no other test's worlds.</remarks>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Minutes_of_play_through_the_windows_leave_no_exception_no_growth_and_records_that_match_the_play()
    {
        using var folder = new DataFolder();
        var report = SoakRun.Play(new SoakOptions { Minutes = 5, DataFolder = folder.Path, Content = SoakContent.ShortSongs() });
        output.WriteLine(report.ToString());

        Assert.Null(report.Stopped);
        Assert.Equal(0, report.Exceptions);
        Assert.Empty(report.Errors.Keys);
        Assert.Empty(report.Warnings.Keys);
        Assert.Empty(report.Mismatches);
        Assert.Empty(report.Growth());

        // Every road through the windows was taken.
        Assert.True(report.Won >= 5 && report.Multiplied >= 1 && report.VideosSkipped >= 1 && report.Lost >= 2 && report.Continued >= 1 && report.ContinuedAndWon == report.Continued, report.ToString());
        Assert.True(report.Paused >= 1 && report.SongsBought >= 1 && report.ProductsBought >= 1 && report.SettingsChanged >= 1 && report.DailyRewards >= 2, report.ToString());

        // A level left behind would hold its scope's whole graph: far more than a few hundred KiB a level.
        Assert.True(report.MemoryGrowth() < 2 * 1024 * 1024, report.ToString());
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
