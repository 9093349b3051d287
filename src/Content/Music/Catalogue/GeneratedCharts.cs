using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Music.Catalogue;

/// <summary>
/// Songs that play a chart generated from the onsets of their own audio, drawn anew at every start,
/// instead of the chart derived from their notes.
/// </summary>
public static class GeneratedCharts
{
    /// <summary>The song whose chart comes from the onset generator: 120 bpm, so half beats keep the authored 0.25 s gap.</summary>
    public const string OnsetSongName = "Cup of Sunshine";

    /// <summary>Onset analysis is picky enough at 1.5 that hats and sustained pads rarely make a peak.</summary>
    public const float OnsetSensitivity = 1.5f;

    /// <summary>
    /// The song records with every clip in memory (for tools and runs that play the records directly), the onset
    /// song's analysis done on the thread pool before they arrive. The clips stay loaded for the process's life.
    /// </summary>
    public static async Task<IReadOnlyList<SongItem>> LoadAsync(
        IEnumerable<SongDescription> descriptions, SongCache cache, GlobalRandom random, IClock clock, CancellationToken cancellationToken = default)
    {
        var library = await SongLibrary.LoadAsync(descriptions, cache, random, clock, cancellationToken).ConfigureAwait(false);
        foreach (var song in library.Songs)
        {
            // Held for good: these callers never hand a clip back.
            _ = song.clip?.KeepLoaded();
        }

        await Task.WhenAll(library.Songs.Select(s => s.clip?.LoadAudioDataAsync() ?? Task.FromResult(false))).ConfigureAwait(false);
        await library.OnsetsReady.ConfigureAwait(false);
        return library.Songs;
    }

    /// <summary>
    /// Gives the onset song among <paramref name="songs"/> its onset data and generator. The analysis takes
    /// a fraction of a second per song, so it runs on the thread pool, never inside a frame.
    /// </summary>
    public static Task PrepareAsync(IEnumerable<SongItem> songs, GlobalRandom random, IClock clock, CancellationToken cancellationToken = default)
    {
        var song = songs.FirstOrDefault(s => s.name == OnsetSongName);
        if (song == null)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() => UseOnsetGenerator(song, random, clock), cancellationToken);
    }

    /// <summary>
    /// Stores the onsets of the song's audio in the record and lets an onset generator draw its chart at every
    /// start, in the platform kinds of the record's authored chart. The audio read is <paramref name="audio"/> when
    /// given (the song's own samples through another clip, read front to back once), else the record's clip; only
    /// the onsets are kept.
    /// </summary>
    public static void UseOnsetGenerator(SongItem song, GlobalRandom random, IClock clock, AudioClip? audio = null)
    {
        song.onsetSensitivity = OnsetSensitivity;
        var onsets = audio is null ? song.GenerateOnset() : Onsets(audio);
        if (onsets.Length == 0)
        {
            // Nothing to draw from (no clip, or one shorter than a frame): keep the authored chart.
            Log.Warning($"Song \"{song.name}\" has no onsets; it keeps its authored chart");
            return;
        }

        song.onsetData = onsets;
        song.onsetMin = onsets.Min();
        song.onsetMax = onsets.Max();
        var onsetGenerator = new SequenceGenerator(random, clock)
        {
            algorithm = SequenceGenerator.Algorithm.OnsetRandom,
            reseed = true,
            targetTrackCount = 4,

            // Relative to the song's strongest onset: the weakest fifth of the peaks are not notes.
            usePercentage = true,
            onsetMinThresholdPercentage = 0.2f,
            onsetMaxThresholdPercentage = 1f,

            // Whole and half beats only, one note per grid step.
            allowHalfStep = true,
            allowQuarterStep = false,
            closeBeatDistance = 0.25f,
        };

        // The generated notes take the rides, holds and theme changes of the song's own chart.
        var style = SongBook.All.FirstOrDefault(d => d.Name == song.name)?.Chart ?? new ChartStyle();
        song.generator = new ComposedOnsetGenerator(onsetGenerator, style.IntroBeats, style.MinGapSeconds);
        song.useGenerator = true;
        song.runtimeGenerate = true;
    }

    private static float[] Onsets(AudioClip clip)
    {
        var analysis = new AudioAnalysis(clip);
        analysis.DetectOnsets(OnsetSensitivity);
        return analysis.GetOnsets();
    }
}
