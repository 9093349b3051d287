using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.IO;
using CatCup.Engine.Services;

namespace CatCup.App;

internal static class GameRegistration
{
    /// <summary>
    /// The start scene and the game scene with the process-wide platform stand-ins. The songs are planned on the
    /// thread pool when the game scene is first loaded; their audio is decoded (or rendered) when it is played.
    /// </summary>
    public static void Register(World world, AudioSystem audio, AppPaths paths, ICrashReporter crashReporter, AppOptions options)
    {
        var random = new GlobalRandom();
        var startupWatch = new StartupWatch(world);
        world.AddSystem(FramePhase.EndOfFrame, startupWatch);
        var parts = new GamePlatformParts
        {
            Audio = audio,
            CrashReporter = crashReporter,
            DataFolder = paths.PersistentDataPath,
            Preferences = new FilePreferences(new LocalFileSystem(), paths),
            Links = new SystemUrlOpener(),
            Random = random,
        };
        var songs = new GameSongOptions
        {
            TestButtons = options.TestButtons,
            SongSeconds = options.SongSeconds,
            Made = content => content.Library?.AllStored.ContinueWith(
                stored =>
                {
                    startupWatch.SongsStored();
                },
                TaskScheduler.Default),
        };
        GameComposition.Register(world, parts, GameComposition.Songs(world, paths.PersistentDataPath, random, songs));
    }
}
