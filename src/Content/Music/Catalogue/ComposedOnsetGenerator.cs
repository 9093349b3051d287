using CatCup.Content.Music.Chart;
using Tunewick;

namespace CatCup.Content.Music.Catalogue;

/// <summary>
/// A chart drawn from the song's audio at every start, dressed in the platform kinds of the song's own
/// chart: the onset generator gives the times and lanes, and the authored chart (the song record's notes)
/// lends its intro ride, swipe rides, long presses and theme changes to the generated notes that fall on
/// them. Without an authored chart the generated notes stay plain taps.
/// </summary>
public sealed class ComposedOnsetGenerator(SequenceGeneratorBase onsets, float introBeats, float minGapSeconds) : SequenceGeneratorBase
{
    /// <summary>How close a generated note must be to an authored one to take its kind, in seconds.</summary>
    public const float Near = 0.03f;

    /// <summary>The longest ride, in beats, when the authored chart gives it no end.</summary>
    public const float MaxRideBeats = 16f;

    public SequenceGeneratorBase Onsets => onsets;

    public override List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem)
    {
        var notes = onsets.OnGenerateSequence(songItem);
        if (notes is not { Count: > 0 } || songItem.bpm <= 0)
        {
            return notes;
        }

        var secondsPerBeat = 60f / songItem.bpm;
        var authored = songItem.notes;
        var themes = new Queue<float>(authored.Where(n => n.noteOctave == ChartConvention.TapOctave && n.noteLength >= ChartConvention.ThemeChangeLength).Select(n => n.time));
        var k = introBeats > 0f ? Ride(notes, 0, ChartConvention.IntroOctave, notes[0].time + (introBeats * secondsPerBeat)) : 0;
        while (k < notes.Count)
        {
            var note = notes[k];
            var swipe = authored.FindIndex(n => n.noteOctave is >= ChartConvention.SwipeRightOctave and <= ChartConvention.SwipeDownOctave && Math.Abs(n.time - note.time) < Near);
            if (swipe >= 0)
            {
                // The authored ride ends at its coin, the first note after the swipe that is no spark; the
                // generated notes until then are its sparks. A chart that gives the ride no end still ends it.
                var after = authored.FindIndex(swipe + 1, n => n.noteOctave != ChartConvention.SparkOctave);
                var end = after >= 0 ? authored[after].time : authored[swipe].time + (MaxRideBeats * secondsPerBeat);
                k = Ride(notes, k, authored[swipe].noteOctave, end);
                continue;
            }

            var hold = authored.Find(n => n.noteOctave == ChartConvention.LongPressOctave && Math.Abs(n.time - note.time) < Near);
            if (hold != null)
            {
                // Held as long as the authored note, but never into the next note's jump.
                var next = k + 1 < notes.Count ? notes[k + 1].time : float.MaxValue;
                var beats = MathF.Floor(Math.Min(hold.noteLength, next - note.time - minGapSeconds) / secondsPerBeat * 4f) / 4f;
                if (beats >= 1f && beats * secondsPerBeat >= 0.5f)
                {
                    note.noteOctave = ChartConvention.LongPressOctave;
                    note.beatLengthIndex = beats;
                    note.noteLength = beats * secondsPerBeat;
                    k++;
                    continue;
                }
            }

            if (themes.Count > 0 && themes.Peek() <= note.time + Near)
            {
                // The first tap at or after the authored theme change moves the stage on to the next theme.
                while (themes.Count > 0 && themes.Peek() <= note.time + Near)
                {
                    themes.Dequeue();
                }

                note.noteLength = ChartConvention.ThemeChangeLength;
            }

            k++;
        }

        return notes;
    }

    /// <summary>Makes note <paramref name="start"/> a ride, the notes before <paramref name="end"/> its sparks and the next its coin; the index after them.</summary>
    private static int Ride(List<SongItem.MidiNote> notes, int start, int octave, float end)
    {
        var lane = notes[start].noteName;
        notes[start].noteOctave = octave;
        var k = start + 1;
        while (k < notes.Count && notes[k].time < end - Near)
        {
            notes[k].noteOctave = ChartConvention.SparkOctave;
            notes[k].noteName = lane;
            k++;
        }

        if (k < notes.Count)
        {
            notes[k].noteOctave = ChartConvention.CoinOctave;
            notes[k].noteName = lane;
            k++;
        }

        return k;
    }
}
