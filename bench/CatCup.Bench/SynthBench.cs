using System.Diagnostics;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;

namespace CatCup.Bench;

/// <summary>
/// Song synthesis: what each chart asks of the player, render speed (seconds of audio per second, one
/// thread, the render threads, and the whole catalogue on all cores), allocation, levels, and for every
/// chart note the distance from its time to the detected onset in the mix and in the lead alone.
/// `--charts` prints the charts only.
/// `--export-wav DIR` also writes each song as a float WAV to listen to.
/// </summary>
public static class SynthBench
{
    public static int Run(string[] args)
    {
        string? exportDir = null;
        var chartsOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--export-wav" && i + 1 < args.Length)
            {
                exportDir = args[++i];
            }

            chartsOnly |= args[i] == "--charts";
        }

        PrintCharts();
        if (chartsOnly)
        {
            return 0;
        }

        // Warm up the JIT on a short render so the first song's figure is not a compile time.
        SongRenderer.Render(SongBook.All[0] with { Form = "intro" });

        Console.WriteLine($"render: one thread; async: {SongRenderer.BackgroundThreads} threads as RenderAsync uses");
        Console.WriteLine("song                 bpm  length  render   x-real  async  MB alloc  peak   rms    notes  tap long swipe spark coin  mix-onset ms (mean/max)  lead-onset ms (mean/max)");
        var audioSeconds = 0.0;
        var singleSeconds = 0.0;
        var threadedSeconds = 0.0;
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

            audioSeconds += song.DurationSeconds;
            singleSeconds += watch.Elapsed.TotalSeconds;
            threadedSeconds += threaded.Elapsed.TotalSeconds;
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

        // The whole catalogue: one song after another on one thread, each song on the render threads, and
        // every song at once, one thread each, on all cores.
        var all = Stopwatch.StartNew();
        Parallel.ForEach(SongBook.All, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, d => SongRenderer.Render(d));
        all.Stop();
        Console.WriteLine(
            $"catalogue: {SongBook.All.Count} songs, {audioSeconds:F0} s of audio; one thread {singleSeconds:F1} s ({audioSeconds / singleSeconds:F0} x real time), " +
            $"{SongRenderer.BackgroundThreads} render threads per song {threadedSeconds:F1} s ({audioSeconds / threadedSeconds:F0} x), " +
            $"all {Environment.ProcessorCount} cores, songs side by side {all.Elapsed.TotalSeconds:F1} s ({audioSeconds / all.Elapsed.TotalSeconds:F0} x)");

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

    /// <summary>What each song asks of the player, from its composition alone (no rendering).</summary>
    private static void PrintCharts()
    {
        Console.WriteLine("song                 bpm meter key  length  lanes notes  /min  intro tap long swipe spark coin themes");
        foreach (var d in SongBook.All)
        {
            var composition = Composer.Compose(d);
            var chart = ChartDeriver.Derive(composition, d.Chart);
            var kinds = chart.GroupBy(n => n.Kind).ToDictionary(g => g.Key, g => g.Count());
            int Count(ChartNoteKind k) => kinds.GetValueOrDefault(k);
            var meter = d.StepsPerBeat == 2 ? $"{d.BeatsPerBar}/8" : $"{d.BeatsPerBar}/4";
            var key = d.Key + (d.Scale == ScaleKind.Minor ? "m" : string.Empty);
            var themes = chart.Count(n => n.Length >= ChartConvention.ThemeChangeLength);
            Console.WriteLine(
                $"{d.Name,-20} {d.Bpm,3} {meter,5} {key,-4} {composition.DurationSeconds,6:F1}s {d.Chart.Lanes,5} {chart.Count,5} {chart.Count * 60 / composition.DurationSeconds,5:F0} {Count(ChartNoteKind.Intro),5} {Count(ChartNoteKind.Tap),4} {Count(ChartNoteKind.LongPress),4} {Count(ChartNoteKind.Swipe),5} {Count(ChartNoteKind.Spark),5} {Count(ChartNoteKind.Coin),4} {themes,6}");
        }

        Console.WriteLine();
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
