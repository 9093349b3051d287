using System.Diagnostics;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;

namespace CatCup.Bench;

/// <summary>
/// The song cache per song of the song book: planning (compose and chart), render, Opus encode, decode, the
/// stored size; the cache worker's store (rendered and encoded a second at a time on its threads) and the
/// streamed decode the mixer reads from; and the whole book's cache on disk.
/// </summary>
public sealed class SongCacheBench : IBenchmark
{
    public string Name => "songcache";

    public string Description => "song cache: plan, render, encode, decode seconds and stored MB per song";

    public int Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"catcup-songcache-bench-{Environment.ProcessId}");
        try
        {
            var cache = new SongCache(folder);

            // Warm up the JIT on a short song so the first figures are not compile times.
            OpusSongCodec.Decode(OpusSongCodec.Encode(SongRenderer.Render(SongBook.All[0] with { Form = "intro" }).Samples));
            Console.WriteLine($"song                 length   plan    render  encode  decode  x-real(dec)  store({SongLibrary.RenderThreads}t)  x-real(stream)  MB stored");
            long total = 0;
            double seconds = 0;
            foreach (var description in SongBook.All)
            {
                var watch = Stopwatch.StartNew();
                var plan = cache.Plan(description);
                var planned = watch.Elapsed.TotalSeconds;
                watch.Restart();
                var samples = SongRenderer.RenderSamples(description, plan.Composition, null, default, SongRenderer.BackgroundThreads);
                var rendered = watch.Elapsed.TotalSeconds;
                watch.Restart();
                var encoded = OpusSongCodec.Encode(samples);
                var encodedIn = watch.Elapsed.TotalSeconds;
                watch.Restart();
                OpusSongCodec.Decode(encoded);
                var decoded = watch.Elapsed.TotalSeconds;
                watch.Restart();
                cache.EnsureStored(plan, SongLibrary.RenderThreads);
                var stored = watch.Elapsed.TotalSeconds;
                watch.Restart();
                var stream = cache.TryOpenStream(plan)!;
                var block = new float[2048 * 2];
                while (stream.Read(block) > 0)
                {
                }

                var streamed = watch.Elapsed.TotalSeconds;
                var size = new FileInfo(plan.Path).Length;
                total += size;
                seconds += plan.DurationSeconds;
                Console.WriteLine(
                    $"{description.Name,-20} {plan.DurationSeconds,6:F1}s {planned,6:F3}s {rendered,7:F2}s {encodedIn,6:F2}s {decoded,6:F2}s {plan.DurationSeconds / decoded,9:F0}    {stored,8:F2}s {plan.DurationSeconds / streamed,12:F0}   {size / 1e6,8:F2}");
            }

            Console.WriteLine($"songcache: {SongBook.All.Count} songs, {seconds / 60:F1} min, {total / 1e6:F1} MB on disk ({total / 1e6 / (seconds / 60):F2} MB per minute; a 12-song catalogue of 3-minute songs: {total / 1e6 / (seconds / 60) * 36:F0} MB)");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        return 0;
    }
}
