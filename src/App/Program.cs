using CatCup.Content.Config;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Desktop;
using CatCup.Engine.Desktop.Audio;
using CatCup.Engine.Desktop.Input;
using CatCup.Engine.IO;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Testing;

namespace CatCup.App;

public static class Program
{
    public const int ExitUsage = 2;

    /// <summary>The scripted player missed notes.</summary>
    public const int ExitMissedNotes = 5;

    /// <summary>The kit demo's song could not be loaded.</summary>
    public const int ExitSongNotLoaded = 6;

    /// <summary>The scripted player of the game could not go on, or the run ended before it was done.</summary>
    public const int ExitStuck = 7;

    public static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"catcup: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        var console = new ConsoleLogSink();
        using var consoleSink = Log.AddSink(console.Write);
        var paths = new AppPaths(options.DataDir);
        using var file = OpenLogFile(paths);
        using var fileSink = file is null ? null : Log.AddSink(file.Write);
        Log.Info($"Data folder: {paths.PersistentDataPath}");

        if (!DisplayCheck.HasDisplay())
        {
            Log.Error(DisplayCheck.NoDisplayMessage);
            return DesktopHost.ExitNoDisplay;
        }

        var world = new World(new SystemClock());
        using var audio = new AudioSystem(Sdl3AudioDevice.OpenOrFallback(), new SystemClock());
        using var tasksContext = world.Tasks.Install();
        DesktopHost? host = null;
        var exitCode = 0;
        PlaceholderScene.Register(world, audio);
        GalleryScene.Register(world);
        var kitDemo = new KitDemoOptions
        {
            DataFolder = paths.PersistentDataPath,
            SongIndex = options.SongIndex,
            SongSeconds = options.SongSeconds,
            Autoplay = options.Autoplay,
            MarkSeconds = options.ScreenshotAtSongSeconds,
            Mark = options.ScreenshotAtSongSeconds >= 0f && options.ScreenshotPath is { } shot ? () => host?.RequestScreenshot(shot) : null,
            LoadFailed = () =>
            {
                // A scripted run would otherwise wait for a song that never comes.
                exitCode = ExitSongNotLoaded;
                if (options.ExitOnFinish)
                {
                    host?.RequestExit();
                }
            },
            Finished = result =>
            {
                // A scripted run that missed notes is a failed run.
                if (options.Autoplay && result.Missed > 0)
                {
                    exitCode = ExitMissedNotes;
                }

                if (options.ExitOnFinish)
                {
                    host?.RequestExit();
                }
            },
        };
        KitScenes.Register(world, audio, new KitScenesOptions { DataFolder = paths.PersistentDataPath, Autoplay = options.Autoplay, FrameRate = options.TargetFrameRate, KitDemo = kitDemo });

        using var crashReporter = new LogCrashReporter();
        RegisterGame(world, audio, paths, crashReporter, options);

        var scene = options.Scene is { } named ? KitScenes.Resolve(named) : StartScene.Name;
        if (!world.Scenes.IsRegistered(scene))
        {
            Log.Error($"Scene \"{scene}\" does not exist; starting in \"{StartScene.Name}\".");
            scene = StartScene.Name;
        }

        var level = new LevelFrameStats();
        var gameAutoplay = options.Autoplay && scene == StartScene.Name;
        var hand = gameAutoplay ? new ScriptedHand() : null;
        GameAutoplayer? autoplayer = null;
        world.Scenes.LoadScene(scene);
        host = new DesktopHost(world, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            VSync = options.VSync,
            TargetFrameRate = options.TargetFrameRate,
            Frames = options.Frames,
            Clicks = options.Clicks,
            Keys = options.Keys,
            Captures = options.Captures,
            ReadKeyboard = !options.Autoplay,
            ReadPointer = !options.Autoplay,
            Hand = hand,
            ScreenshotPath = options.ScreenshotAtSongSeconds >= 0f ? null : options.ScreenshotPath,
            AfterFrame = gameAutoplay ? (_, stats) => level.Add(autoplayer?.Playing ?? false, stats) : null,
        });
        int code;
        if (hand is null)
        {
            code = host.Run();
        }
        else
        {
            code = host.Open();
            if (code == DesktopHost.ExitOk)
            {
                try
                {
                    exitCode = Autoplay(world, host, hand, options, level, made => autoplayer = made);
                }
                finally
                {
                    host.Close();
                }
            }
        }

        Log.Info($"Exiting after {host.FrameCount} frames.");
        return code != DesktopHost.ExitOk ? code : exitCode;
    }

    /// <summary>
    /// The start scene and the game scene with the process-wide platform stand-ins. The songs are planned on the
    /// thread pool when the game scene is first loaded; their audio is decoded (or rendered) when it is played.
    /// </summary>
    private static void RegisterGame(World world, AudioSystem audio, AppPaths paths, ICrashReporter crashReporter, AppOptions options)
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
                    Log.Info($"Song cache: every song stored {StartupWatch.SinceStart:F2} s after launch");
                    startupWatch.Trim();
                },
                TaskScheduler.Default),
        };
        GameComposition.Register(world, parts, GameComposition.Songs(world, paths.PersistentDataPath, random, songs));
    }

    /// <summary>
    /// The scripted player of the whole game, on the player's driver, its input fed through the window's scripted
    /// hand: it plays a level from whatever the saved state is. A lost level, a player stuck for its patience and a
    /// run that stops before the level ended each fail the run, with a log line saying why.
    /// </summary>
    private static int Autoplay(World world, DesktopHost host, ScriptedHand hand, AppOptions options, LevelFrameStats level, Action<GameAutoplayer> made)
    {
        var steering = new GameSteering(world) { Enabled = false };
        world.AddSystem(FramePhase.EarlyUpdate, steering);
        if (options.ShotsDir is { } dir)
        {
            Directory.CreateDirectory(dir);
        }

        var autoplayer = new GameAutoplayer(new PlayerDriver(new WindowFrames(world, host, hand)), steering, shot: name =>
        {
            Log.Info($"autoplay: {name}");
            if (options.ShotsDir is { } shots)
            {
                host.RequestScreenshot(Path.Combine(shots, name + ".png"));
            }
        });
        made(autoplayer);
        int exit;
        try
        {
            var won = autoplayer.Play() == AutoplayResult.Won;
            Log.Info(won ? "autoplay: level won" : "autoplay: level lost");
            level.Report();
            exit = won ? 0 : ExitMissedNotes;
        }
        catch (Exception e) when (e is AutoplayStuckException or UnreachableControlException)
        {
            Log.Error($"autoplay: stuck: {e.Message} Screens passed: {autoplayer.Trail}.");
            if (options.ShotsDir is { } shots)
            {
                // The screen it was stuck on, for the report.
                host.RequestScreenshot(Path.Combine(shots, "stuck.png"));
                host.Frame();
            }

            return ExitStuck;
        }
        catch (GameStoppedException e)
        {
            Log.Error($"autoplay: {e.Message} Screens passed: {autoplayer.Trail}.");
            return ExitStuck;
        }

        if (!options.ExitOnFinish)
        {
            while (host.Frame())
            {
            }
        }

        return exit;
    }

    /// <summary>The window's frames for the player's driver: its presses go through the window's scripted hand.</summary>
    private sealed class WindowFrames(World world, DesktopHost host, ScriptedHand hand) : IGameFrames
    {
        public World World => world;

        public float Seconds => world.Time.UnscaledTime;

        public void Pointer(System.Numerics.Vector2 at, bool down) => hand.Pointer(at, down);

        public void Key(KeyCode key, bool down) => hand.Key(key, down);

        public void Step()
        {
            if (!host.Frame())
            {
                throw new GameStoppedException($"The run stopped after {host.FrameCount} frames (--frames ran out or the window closed) before the scripted player was done.");
            }
        }
    }

    private static FileLogSink? OpenLogFile(AppPaths paths)
    {
        try
        {
            return new FileLogSink(paths.LogsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {paths.LogsPath}: {e.Message}");
            return null;
        }
    }
}
