using System.Diagnostics;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;

namespace CatCup.Bench;

/// <summary>
/// Song synthesis: render speed (seconds of audio per second, one thread), allocation, levels, and for
/// every chart note the distance from its time to the detected onset in the mix and in the lead alone.
/// `--export-wav DIR` also writes each song as a float WAV to listen to.
/// </summary>
public static class SynthBench
{
    public static int Run(string[] args)
    {
        string? exportDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--export-wav" && i + 1 < args.Length)
            {
                exportDir = args[++i];
            }
        }

        // Warm up the JIT on a short render so the first song's figure is not a compile time.
        SongRenderer.Render(SongBook.All[0] with { Form = "intro" });

        Console.WriteLine($"render: one thread; async: {SongRenderer.BackgroundThreads} threads as RenderAsync uses");
        Console.WriteLine("song                 bpm  length  render   x-real  async  MB alloc  peak   rms    notes  tap long swipe spark coin  mix-onset ms (mean/max)  lead-onset ms (mean/max)");
        foreach (var description in SongBook.All)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var song = SongRenderer.Render(description);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var threaded = Stopwatch.StartNew();
            SongRenderer.Render(description, threads: SongRenderer.BackgroundThreads);
            threaded.Stop();

            var (peak, rms) = Levels(song.Samples);
            var mix = Distances(new OnsetProbe(song.Samples), song.Chart);
            var leadStem = SongRenderer.RenderSamples(description, song.Composition, PartRole.Lead);
            var lead = Distances(new OnsetProbe(leadStem), song.Chart);
            var kinds = song.Chart.GroupBy(n => n.Kind).ToDictionary(g => g.Key, g => g.Count());
            int Count(ChartNoteKind k) => kinds.GetValueOrDefault(k);

            Console.WriteLine(
                $"{description.Name,-20} {description.Bpm,4} {song.DurationSeconds,6:F1}s {watch.Elapsed.TotalSeconds,6:F3}s {song.DurationSeconds / watch.Elapsed.TotalSeconds,7:F1} {threaded.Elapsed.TotalSeconds,5:F2}s {allocated / 1e6,9:F1} {peak,6:F3} {rms,6:F3} {song.Chart.Count,6} {Count(ChartNoteKind.Tap),4} {Count(ChartNoteKind.LongPress),4} {Count(ChartNoteKind.Swipe),5} {Count(ChartNoteKind.Spark),5} {Count(ChartNoteKind.Coin),4}  {mix.Mean,8:F2} / {mix.Max,6:F2}            {lead.Mean,8:F2} / {lead.Max,6:F2}");

            if (exportDir is not null)
            {
                Directory.CreateDirectory(exportDir);
                var path = Path.Combine(exportDir, $"{description.Name.Replace(' ', '-').ToLowerInvariant()}.wav");
                using var file = File.Create(path);
                WavFile.Write(file, song.Samples, RenderedSong.Channels, song.SampleRate);
                Console.WriteLine($"  wrote {path}");
            }
        }

        // The cache: first start renders and stores, later starts read the file back and verify it.
        var folder = Path.Combine(Path.GetTempPath(), $"catcup-synth-bench-{Environment.ProcessId}");
        try
        {
            var description = SongBook.All[0];
            var store = Stopwatch.StartNew();
            new SongCache(folder).GetAsync(description).GetAwaiter().GetResult();
            store.Stop();
            var load = Stopwatch.StartNew();
            new SongCache(folder).GetAsync(description).GetAwaiter().GetResult();
            load.Stop();
            var size = new FileInfo(new SongCache(folder).PathFor(description)).Length;
            Console.WriteLine($"cache ({description.Name}, {size / 1e6:F1} MB): render and store {store.Elapsed.TotalSeconds:F2}s, load and verify {load.Elapsed.TotalSeconds:F2}s");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    private static (double Peak, double Rms) Levels(float[] samples)
    {
        var peak = 0.0;
        var sum = 0.0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * (double)s;
        }

        return (peak, Math.Sqrt(sum / samples.Length));
    }

    private static (double Mean, double Max) Distances(OnsetProbe probe, IReadOnlyList<ChartNote> chart)
    {
        var sum = 0.0;
        var max = 0.0;
        foreach (var note in chart)
        {
            var (onset, _) = probe.Find(note.Time);
            var ms = Math.Abs(onset - note.Time) * 1000.0;
            sum += ms;
            max = Math.Max(max, ms);
        }

        return (chart.Count == 0 ? 0 : sum / chart.Count, max);
    }
}
