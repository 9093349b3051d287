using CatCup.Engine;
using CatCup.Engine.Desktop;
using CatCup.Engine.Desktop.Input;
using CatCup.Testing;

namespace CatCup.App;

internal static class ScriptedPlayer
{
    /// <summary>
    /// The scripted player of the whole game, on the player's driver, its input fed through the window's scripted
    /// hand: it plays a level from whatever the saved state is. A lost level, a player stuck for its patience and a
    /// run that stops before the level ended each fail the run, with a log line saying why.
    /// </summary>
    public static int Play(World world, DesktopHost host, ScriptedHand hand, AppOptions options, LevelFrameStats level, Action<GameAutoplayer> made)
    {
        var steering = new GameSteering(world) { Enabled = false };
        world.AddSystem(FramePhase.EarlyUpdate, steering);
        if (options.ShotsDir is { } dir)
        {
            Directory.CreateDirectory(dir);
        }

        // A log line costs its text: a picture asked for during the song is logged when the song is over.
        GameAutoplayer? autoplayer = null;
        var inSong = new List<string>(4);
        autoplayer = new GameAutoplayer(new PlayerDriver(new WindowFrames(world, host, hand)), steering, shot: name =>
        {
            if (autoplayer?.InSong == true && inSong.Count < inSong.Capacity)
            {
                inSong.Add(name);
            }
            else
            {
                LogShots();
                Log.Info($"autoplay: {name}");
            }

            if (options.ShotsDir is { } shots)
            {
                host.RequestScreenshot(Path.Combine(shots, name + ".png"));
            }
        });
        void LogShots()
        {
            foreach (var earlier in inSong)
            {
                Log.Info($"autoplay: {earlier}");
            }

            inSong.Clear();
        }

        made(autoplayer);
        int exit;
        try
        {
            var won = autoplayer.Play() == AutoplayResult.Won;
            LogShots();
            Log.Info(won ? "autoplay: level won" : "autoplay: level lost");
            level.Report();
            exit = won ? 0 : Program.ExitMissedNotes;
        }
        catch (Exception e) when (e is AutoplayStuckException or UnreachableControlException)
        {
            LogShots();
            Log.Error($"autoplay: stuck: {e.Message} Screens passed: {autoplayer.Trail}.");
            if (options.ShotsDir is { } shots)
            {
                // The screen it was stuck on, for the report.
                host.RequestScreenshot(Path.Combine(shots, "stuck.png"));
                host.Frame();
            }

            return Program.ExitStuck;
        }
        catch (GameStoppedException e)
        {
            LogShots();
            Log.Error($"autoplay: {e.Message} Screens passed: {autoplayer.Trail}.");
            return Program.ExitStuck;
        }

        if (!options.ExitOnFinish)
        {
            while (host.Frame())
            {
            }
        }

        return exit;
    }
}
