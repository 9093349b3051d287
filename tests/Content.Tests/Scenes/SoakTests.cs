using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Soak;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;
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
        var report = SoakRun.Play(new SoakOptions { Minutes = 4, DataFolder = folder.Path, Content = ShortSongs, Sampled = s => output.WriteLine($"L{s.Level} song {s.Song} {s.ManagedBytes / 1024} KiB: " + string.Join(" ", s.Counts().Select(c => c.Value))) });
        output.WriteLine(report.ToString());

        Assert.Null(report.Stopped);
        Assert.Equal(0, report.Exceptions);
        Assert.Empty(report.Errors.Keys);
        Assert.Empty(report.Warnings.Keys);
        Assert.Empty(report.Mismatches);
        Assert.Empty(report.Growth());

        // Every road through the windows was taken.
        Assert.True(report.Won >= 5 && report.Multiplied >= 1 && report.Lost >= 2 && report.Continued >= 1, report.ToString());
        Assert.True(report.Paused >= 1 && report.SongsBought >= 1 && report.ProductsBought >= 1 && report.SettingsChanged >= 1 && report.DailyRewards >= 2, report.ToString());

        // A level left behind would hold its scope's whole graph: far more than a few hundred KiB a level.
        Assert.True(report.MemoryGrowth() < 2 * 1024 * 1024, report.ToString());
    }

    private static GameContent ShortSongs(World world, GlobalRandom random)
    {
        var catalogue = new MusicDatabase([.. Enumerable.Range(1, 3).Select(id => StartupRig.Song(id, livesPerLevel: 1))]);
        catalogue.UpdateMusicsIdByIndex();
        foreach (var music in catalogue.MusicInfos)
        {
            music.SongItem!.clip = AudioClip.Create($"silence {music.Name}", 8000 * (int)GameRig.SongSeconds, 1, 8000);
        }

        return GameContent.Create(world, catalogue, random);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
