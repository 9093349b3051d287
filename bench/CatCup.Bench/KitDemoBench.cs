using System.Diagnostics;
using CatCup.Content.Scenes.Kit;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;

namespace CatCup.Bench;

/// <summary>
/// The whole kit demo scene played headless by its autoplayer on the simulated DSP clock: a first play
/// warms the pools and the counters' texts, then a second play of the same song is measured. Reports bytes
/// allocated per frame (target 0), the frames that allocated at all (and whether they changed the score,
/// whose text is a string per value), time per frame and the notes hit. The finishing frame, which logs
/// the summary line, is reported apart.
/// </summary>
public sealed class KitDemoBench : IBenchmark
{
    private const float Delta = 1f / 60f;

    public string Name => "kitdemo";

    public string Description => "kit demo scene with the autoplayer, headless: bytes and ns per frame of a second play (args: [song 1-3] [trace])";

    public int Run(string[] args)
    {
        var song = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Clamp(n, 1, SongBook.All.Count) - 1 : 1;
        var trace = args.Contains("trace");
        var data = Directory.CreateTempSubdirectory("catcup-bench-kitdemo-").FullName;
        try
        {
            return Measure(song, data, trace) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Measure(int songIndex, string data, bool trace)
    {
        var runner = new HeadlessRunner();
        var device = new SimulatedAudioDevice();
        using var audio = new AudioSystem(device, runner.Clock);
        runner.World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));
        var stage = KitDemoScene.Build(runner.World, audio, new KitDemoOptions { DataFolder = data, SongIndex = songIndex, Autoplay = true });
        runner.Step(Delta);
        var load = Stopwatch.StartNew();
        stage.Session.Loading!.Wait();
        Console.WriteLine(FormattableString.Invariant($"kitdemo: song rendered in {load.Elapsed.TotalSeconds:F2} s"));

        // First play, through the countdown: pools grow, texts are made.
        var first = 0;
        while (stage.Session.Result is null)
        {
            runner.Step(Delta);
            first++;
        }

        var total = stage.Session.Result.Value.Total;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        stage.Song.PlaySong();
        var frames = 0;
        var allocating = 0;
        var otherThanScore = 0;
        long bytes = 0;
        long finishBytes = 0;
        var watch = new Stopwatch();
        while (stage.Song.SongHasStarted)
        {
            var score = stage.Song.comboSystem!.StatsSystem.score;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            runner.Step(Delta);
            watch.Stop();
            var d = GC.GetAllocatedBytesForCurrentThread() - b0;
            frames++;
            if (!stage.Song.SongHasStarted)
            {
                // The finishing frame logs the summary line; it is not steady play.
                finishBytes = d;
                continue;
            }

            if (d > 0)
            {
                bytes += d;
                allocating++;
                var scoreChanged = stage.Song.comboSystem.StatsSystem.score != score;
                otherThanScore += scoreChanged ? 0 : 1;
                if (trace)
                {
                    Console.WriteLine(FormattableString.Invariant($"  frame {frames} (position {stage.Song.songPosition:F2}): {d} bytes{(scoreChanged ? ", score changed" : "")}"));
                }
            }
        }

        var hit = stage.Session.Hit;
        Console.WriteLine(FormattableString.Invariant(
            $"kitdemo: \"{stage.Session.Song!.name}\", first play {first} frames; second play {frames} frames, {watch.Elapsed.TotalNanoseconds / frames:F0} ns/frame, {bytes / (double)frames:F2} bytes/frame ({bytes} bytes in {allocating} frames, {otherThanScore} of them without a score change; the finishing frame {finishBytes} bytes), {hit} of {total} notes hit, {stage.Session.Missed} missed, score {stage.Song.comboSystem!.StatsSystem.score}, pool {stage.Tracks.pooledNotes.Count}"));
        return otherThanScore == 0 && hit == total && stage.Session.Missed == 0;
    }
}
