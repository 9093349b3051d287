/*
 * Plays each requested song from the menu to its end in a headless host and measures every
 * simulation step from outside. Run builds one catalogue from a fixed seed and calls PlayOne per
 * song; PlayOne writes the saves, starts the host, clicks through the menu, and then steps the
 * world until the game window gives way to another. Time and bytes are counted only once the song
 * is past ten seconds. A song that does not reach the win window makes the exit code 1, but the
 * remaining songs are still played.
 */
using System.Diagnostics;
using System.Globalization;
using CatCup.Content.Catalogue;
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing;
using CatCup.Testing.Catalogue;
using Game;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Bench;

/// <summary>
/// Whole levels of the composed game scene, headless: each catalogue song is made current, started by the main
/// menu's tap and played to its win window by the scripted hand that steers by dragging, with the HUD, the score
/// bar and every window in place. Reports bytes and CPU time per frame of steady play (after the first ten
/// seconds, which fill the pools), and the note pool's largest size over the song.
/// </summary>
public sealed class GameLevelBench : IBenchmark
{
    public string Name => "gamelevel";

    public string Description => "whole levels of the composed game scene headless: bytes and CPU per frame, note pool size (args: [song ids...])";

    public int Run(string[] args)
    {
        var random = new GlobalRandom();
        random.InitState(11);
        var catalogue = PlaythroughCatalogue.Build(random, new SimulatedClock());
        var trace = args.Contains("trace");
        // The word "trace" may stand anywhere; it has to go before the rest is parsed as song ids,
        // where it would throw.
        args = [.. args.Where(a => a != "trace")];
        var ids = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [.. catalogue.MusicInfos.Select(m => m.Id)];
        Trace = trace;
        var failed = 0;
        foreach (var id in ids)
        {
            failed += PlayOne(catalogue, id) ? 0 : 1;
        }

        return failed == 0 ? 0 : 1;
    }

    private static bool Trace { get; set; }

    private static bool PlayOne(MusicDatabase catalogue, int id)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        // Each song gets its own host and preferences, so nothing carries over from the level
        // before; the fixed seed keeps runs comparable.
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Preferences = preferences, Seed = 11 });
        var run = host.Run;
        var world = host.World;

        // A returning player with this song current, so the menu is the first window.
        var saves = new BinarySerializerSaveService(host.DataFolder);
        // These saves go into the host's data folder before StartUp, because they decide which
        // window opens first and which song is current.
        saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue.MusicInfos);
        progress.SetCurrentSongId(id);
        saves.Save(SaveConstants.PlayerDataMusicScore, progress);

        var steering = host.Steering;
        using var quiet = Log.AddSink(_ => { });
        host.StartUp();
        // The click below needs the menu, so any other first window counts as a failure of this
        // song.
        if (host.Current is not Menu)
        {
            Console.WriteLine($"gamelevel: song {id}: the menu never opened");
            return false;
        }

        var manager = world.FindObjectOfType<UIWindowManager>()!;
        var menu = manager._allWindows!.OfType<Menu>().Single();
        var song = manager.SongManager;
        var tracks = song.trackManager!;
        host.Player.Click(menu._pressAnyKeyPanel!);
        steering.Enabled = true;

        var frames = 0;
        long cpuTicks = 0;
        long bytes = 0;
        var allocating = 0;
        var largestPool = 0;
        var worstTicks = 0L;
        // The cap of 36,000 counts steady frames only, as the counter stands still during the
        // first ten seconds.
        while (manager._currentWindow is GameWindow && frames < 60 * 600)
        {
            var steady = song.songPosition > 10f;
            var scoreBefore = song.comboSystem!.StatsSystem.score;
            var spawnedBefore = tracks.NoteObjectList.Count;
            var stateBefore = world.FindObjectOfType<PlayerSpawner>()?.PlayerMain?.PlayerBehaviour?.CurrentState;
            // The lookups above come before this reading and the trace below after the second one,
            // so their own allocations are not charged to the game. Only this thread's allocations
            // are counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            run.Step();
            var ticks = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Taken on every frame, the first ten seconds included, since the pool's largest size
            // may be reached while it fills.
            largestPool = Math.Max(largestPool, tracks.pooledNotes.Count);
            if (steady && Trace && allocated > 0)
            {
                var state = world.FindObjectOfType<PlayerSpawner>()?.PlayerMain?.PlayerBehaviour?.CurrentState;
                Console.WriteLine(FormattableString.Invariant(
                    $"  t={song.songPosition:F2} {allocated} bytes; score {(song.comboSystem.StatsSystem.score != scoreBefore ? "changed" : "same")}, spawned {tracks.NoteObjectList.Count - spawnedBefore:+0;-0;0}, state {stateBefore?.GetType().Name} -> {state?.GetType().Name}"));
            }

            if (steady)
            {
                frames++;
                bytes += allocated;
                allocating += allocated > 0 ? 1 : 0;
                worstTicks = Math.Max(worstTicks, ticks);
                cpuTicks += ticks;
            }
        }

        // The loop also ends on a loss or at the cap; just the win window counts as success.
        var won = manager._currentWindow is WinWindow;
        var stats = song.comboSystem!.StatsSystem;
        var info = catalogue.MusicInfos.Single(m => m.Id == id);
        // Ticks become milliseconds through the stopwatch's frequency: 1,200,000,000 ticks at
        // 1,000,000,000 per second over 2,000 frames are 0.6 ms each. Math.Max(1, frames) avoids
        // dividing by zero when a level ends before its tenth second.
        Console.WriteLine(FormattableString.Invariant(
            $"gamelevel: {id,2} {info.Name,-18} {(won ? "won " : "LOST")} {frames} steady frames: {(double)bytes / Math.Max(1, frames):F1} bytes per frame ({allocating} frames allocated), CPU {cpuTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames):F3} ms per frame (worst {worstTicks * 1000.0 / Stopwatch.Frequency:F2} ms); note pool at most {largestPool} of {info.SongItem!.notes.Count} notes; score {stats.score}, misses {stats.missed}"));
        return won;
    }
}
