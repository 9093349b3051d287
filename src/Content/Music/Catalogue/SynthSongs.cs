using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Content.Music.Catalogue;

/// <summary>Turns synthesized songs into the kit's song records: clip, tempo and chart from one composition.</summary>
public static class SynthSongs
{
    /// <summary>
    /// The song record of a render. <paramref name="chart"/> redraws the chart in another style from the
    /// same notes (for example without rides, for lanes that judge only taps, holds and swipes).
    /// </summary>
    public static SongItem ToSongItem(RenderedSong song, ChartStyle? chart = null)
    {
        var notes = chart is null ? song.Chart : ChartDeriver.Derive(song.Composition, chart);
        return Record(song.Description, AudioClip.FromSamples(song.Description.Name, RenderedSong.Channels, song.SampleRate, song.Samples), notes);
    }

    /// <summary>
    /// The song record of a planned song whose clip is streamed: kept loaded, it is decoded from the cache (rendered
    /// and stored first when missing) as the mixer plays it, a read-ahead at a time.
    /// </summary>
    public static SongItem ToSongItem(SongPlan plan, SongCache cache) => ToSongItem(plan, cancel => cache.OpenStream(plan, cancel));

    /// <summary>The song record of a planned song whose clip streams from the reader <paramref name="open"/> makes.</summary>
    public static SongItem ToSongItem(SongPlan plan, Func<CancellationToken, IAudioStreamSource> open) =>
        Record(plan.Description, AudioClip.Streamed(plan.Description.Name, plan.Frames, RenderedSong.Channels, DspMath.SampleRate, open), plan.Chart);

    /// <summary>
    /// The song records of the given descriptions, planned on the thread pool: charts and lengths come from the
    /// notes, so no audio is read here; each clip loads when kept loaded. A song that cannot be composed is
    /// logged and left out; the others still arrive.
    /// </summary>
    public static async Task<IReadOnlyList<SongItem>> LoadAsync(IEnumerable<SongDescription> descriptions, SongCache cache, CancellationToken cancellationToken = default)
    {
        var plans = await PlanAsync(descriptions, cache, cancellationToken).ConfigureAwait(false);
        return [.. plans.Select(p => ToSongItem(p, cache))];
    }

    /// <summary>The plans of the songs that can be composed, in order; the others are logged and left out.</summary>
    public static Task<IReadOnlyList<SongPlan>> PlanAsync(IEnumerable<SongDescription> descriptions, SongCache cache, CancellationToken cancellationToken = default) =>
        Task.Run<IReadOnlyList<SongPlan>>(
            () =>
            {
                var plans = new List<SongPlan>();
                foreach (var description in descriptions)
                {
                    cancellationToken.ThrowIfCancellationRequested();
                    try
                    {
                        plans.Add(cache.Plan(description));
                    }
                    catch (FormatException e)
                    {
                        Log.Error($"Song \"{description.Name}\" could not be composed: {e.Message}");
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        // A fault in one song must not take the whole catalogue with it.
                        Log.Error($"Song \"{description.Name}\" could not be planned: {e.Message}");
                        Log.Exception(e);
                    }
                }

                return plans;
            },
            cancellationToken);


    /// <summary>
    /// The song record with its chart but a silent clip of the song's length, for tools that play the
    /// chart without listening to it (score calibration); nothing is rendered.
    /// </summary>
    public static SongItem ToSilentSongItem(SongDescription description)
    {
        var composition = Composer.Compose(description);
        const int rate = 1000;
        var clip = AudioClip.Create(description.Name, (int)Math.Ceiling(composition.DurationSeconds * rate), 1, rate);
        return Record(description, clip, ChartDeriver.Derive(composition, description.Chart));
    }

    private static SongItem Record(SongDescription description, AudioClip clip, IReadOnlyList<ChartNote> notes)
    {
        var item = new SongItem
        {
            name = description.Name,
            author = description.Author,
            bpm = description.Bpm,
            speedModifier = 1f,
            clip = clip,
        };
        foreach (var note in notes)
        {
            item.notes.Add(new SongItem.MidiNote
            {
                noteName = (SongItem.NoteName)note.NoteName,
                noteOctave = note.Octave,
                time = note.Time,
                noteLength = note.Length,
                beatIndex = note.BeatIndex,
                beatLengthIndex = note.BeatLength,
            });
        }

        return item;
    }
}
