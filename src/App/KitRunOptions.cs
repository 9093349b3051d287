using CatCup.Content.Scenes.Kit;
using CatCup.Engine.IO;

namespace CatCup.App;

/// <summary>The kit's scenes as the command line sets them up; the kit demo's outcome sets the run's exit code.</summary>
internal static class KitRunOptions
{
    public static KitScenesOptions From(AppOptions options, AppPaths paths, RunOutcome run)
    {
        var kitDemo = new KitDemoOptions
        {
            DataFolder = paths.PersistentDataPath,
            SongIndex = options.SongIndex,
            SongSeconds = options.SongSeconds,
            Autoplay = options.Autoplay,
            MarkSeconds = options.ScreenshotAtSongSeconds,
            Mark = options.ScreenshotAtSongSeconds >= 0f && options.ScreenshotPath is { } shot ? () => run.Host?.RequestScreenshot(shot) : null,
            LoadFailed = () =>
            {
                // A scripted run would otherwise wait for a song that never comes.
                run.ExitCode = Program.ExitSongNotLoaded;
                if (options.ExitOnFinish)
                {
                    run.Host?.RequestExit();
                }
            },
            Finished = result =>
            {
                // A scripted run that missed notes is a failed run.
                if (options.Autoplay && result.Missed > 0)
                {
                    run.ExitCode = Program.ExitMissedNotes;
                }

                if (options.ExitOnFinish)
                {
                    run.Host?.RequestExit();
                }
            },
        };
        return new KitScenesOptions { DataFolder = paths.PersistentDataPath, Autoplay = options.Autoplay, FrameRate = options.TargetFrameRate, KitDemo = kitDemo };
    }
}
