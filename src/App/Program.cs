/*
 * Turns the command line into one run of the game and returns its exit code. Main sets up logging
 * first, then the world, audio and scenes, and last the host, which takes the world with its start
 * scene already loaded. An ordinary run leaves the frame loop to the host, while a scripted run of
 * the start scene opens the window and lets ScriptedPlayer step the frames. The kit's callbacks
 * and Main share a RunOutcome, through which the callbacks reach the host and leave an exit code.
 */
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Desktop;
using CatCup.Engine.Desktop.Audio;
using CatCup.Engine.Desktop.Input;
using CatCup.Engine.IO;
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
        // Using declarations are disposed in reverse order, so the sink on the next line goes
        // before the file it writes to.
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
        // Made before the host because the kit's callbacks capture it; its Host stays null until
        // the host is constructed.
        var run = new RunOutcome();
        PlaceholderScene.Register(world, audio);
        GalleryScene.Register(world);
        KitScenes.Register(world, audio, KitRunOptions.From(options, paths, run));

        using var crashReporter = new LogCrashReporter();
        GameRegistration.Register(world, audio, paths, crashReporter, options);

        var scene = options.Scene is { } named ? KitScenes.Resolve(named) : StartScene.Name;
        if (!world.Scenes.IsRegistered(scene))
        {
            Log.Error($"Scene \"{scene}\" does not exist; starting in \"{StartScene.Name}\".");
            scene = StartScene.Name;
        }

        var level = new LevelFrameStats();
        // Autoplay in a kit scene leaves this false: the kit's own options carry it there, and the
        // host runs its normal loop.
        var gameAutoplay = options.Autoplay && scene == StartScene.Name;
        var hand = gameAutoplay ? new ScriptedHand() : null;
        // The AfterFrame lambda captures this variable, which ScriptedPlayer fills through its
        // last argument; frames before that count as outside a song.
        GameAutoplayer? autoplayer = null;
        world.Scenes.LoadScene(scene);
        // With a screenshot song second of 0 or more the host gets no path, as the kit demo's Mark
        // callback requests the picture.
        var host = run.Host = new DesktopHost(world, new DesktopHostOptions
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
            AfterFrame = gameAutoplay ? (_, stats) => level.Add(autoplayer?.InSong ?? false, stats) : null,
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
                    run.ExitCode = ScriptedPlayer.Play(world, host, hand, options, level, made => autoplayer = made);
                }
                finally
                {
                    host.Close();
                }
            }
        }

        Log.Info($"Exiting after {host.FrameCount} frames.");
        // A host failure outranks the run's own result; otherwise a scripted level gives 0 when
        // won, 5 when lost and 7 when stuck.
        return code != DesktopHost.ExitOk ? code : run.ExitCode;
    }

    private static FileLogSink? OpenLogFile(AppPaths paths)
    {
        try
        {
            return new FileLogSink(paths.LogsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Returning null lets the run go on with the console log alone.
            Log.Warning($"No log file in {paths.LogsPath}: {e.Message}");
            return null;
        }
    }
}
