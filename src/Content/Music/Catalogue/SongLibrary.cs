using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Music.Catalogue;

/// <summary>
/// The game's songs: records planned from their notes (charts and lengths, no audio), clips decoded from the
/// cache only while something keeps them loaded, missing cache entries rendered in the background, and the
/// onset song's analysis done on the thread pool, keeping only its onsets.
/// </summary>
public sealed class SongLibrary
{
    private SongLibrary(IReadOnlyList<SongItem> songs, Task allStored, Task onsetsReady)
    {
        Songs = songs;
        AllStored = allStored;
        OnsetsReady = onsetsReady;
    }

    public IReadOnlyList<SongItem> Songs { get; }

    /// <summary>Completes once every song is in the cache (rendered and stored where it was missing or damaged).</summary>
    public Task AllStored { get; }

    /// <summary>Completes once the onset song draws its charts from its onsets (at once without that song).</summary>
    public Task OnsetsReady { get; }

    /// <summary>Renders started at once at most: a render already spreads over several threads.</summary>
    public static int StoreWorkers => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>Plans the songs on the thread pool and starts the background work; no audio is waited for.</summary>
    public static async Task<SongLibrary> LoadAsync(
        IEnumerable<SongDescription> descriptions, SongCache cache, GlobalRandom random, IClock clock, CancellationToken cancellationToken = default)
    {
        var plans = await SynthSongs.PlanAsync(descriptions, cache, cancellationToken).ConfigureAwait(false);
        var songs = new List<SongItem>(plans.Count);
        var onsets = Task.CompletedTask;
        foreach (var plan in plans)
        {
            if (plan.Description.Name != GeneratedCharts.OnsetSongName)
            {
                songs.Add(SynthSongs.ToSongItem(plan, cache));
                continue;
            }

            SongItem? song = null;
            var analysis = new Lazy<Task>(() => Task.Run(() => Analyse(song!, plan, cache, random, clock, cancellationToken), cancellationToken));

            // The song is ready to play once its chart generator is: its first load waits for the analysis.
            song = SynthSongs.ToSongItem(plan, cache, cancel =>
            {
                var samples = cache.LoadSamples(plan, cancel);
                analysis.Value.Wait(cancel);
                return samples;
            });
            songs.Add(song);
            onsets = analysis.Value;
        }

        return new SongLibrary(songs, StoreAllAsync(plans, cache, cancellationToken), onsets);
    }

    private static void Analyse(SongItem song, SongPlan plan, SongCache cache, GlobalRandom random, IClock clock, CancellationToken cancellationToken)
    {
        try
        {
            GeneratedCharts.UseOnsetGenerator(song, random, clock, cache.LoadSamples(plan, cancellationToken));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The song keeps its authored chart.
            Log.Error($"Song \"{song.name}\" could not be analysed: {e.Message}");
            Log.Exception(e);
        }
    }

    private static Task StoreAllAsync(IReadOnlyList<SongPlan> plans, SongCache cache, CancellationToken cancellationToken) =>
        Parallel.ForEachAsync(
            plans,
            new ParallelOptions { MaxDegreeOfParallelism = StoreWorkers, CancellationToken = cancellationToken },
            (plan, cancel) =>
            {
                try
                {
                    cache.EnsureStored(plan, cancel);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Its clip renders again when it is first played.
                    Log.Error($"Song \"{plan.Description.Name}\" could not be rendered: {e.Message}");
                    Log.Exception(e);
                }

                return ValueTask.CompletedTask;
            });
}
