using Tunewick;

namespace CatCup.Content.Music.Chart;

/// <summary>The lane and template rules that read our charts (see <see cref="ChartConvention"/>).</summary>
public static class ChartMappings
{
    /// <summary>Lane i takes the notes named after lane i, whatever their octave (the octave is the platform kind).</summary>
    public static MidiTrackMapping Lanes(int laneCount)
    {
        if (laneCount < 1 || laneCount > ChartConvention.MaxLanes)
        {
            throw new ArgumentOutOfRangeException(nameof(laneCount), laneCount, $"A chart has 1 to {ChartConvention.MaxLanes} lanes.");
        }

        var mapping = new MidiTrackMapping { ignoreOctave = true };
        for (var lane = 0; lane < laneCount; lane++)
        {
            mapping.mapping.Add(new MidiTrackMapping.Track
            {
                noteTarget = (SongItem.NoteName)ChartConvention.LaneNoteName(lane),
                noteOctave = ChartConvention.TapOctave,
            });
        }

        return mapping;
    }

    /// <summary>
    /// Rules that pick a template by octave alone: <paramref name="templateOf"/> gives the position in
    /// <see cref="NotePrefabMapping.notesPrefab"/> of each kind's template. Octave 3 (the generator's
    /// notes) reads as a tap; a kind without a template falls back to the tap's.
    /// </summary>
    public static void ApplyKindRules(NotePrefabMapping mapping, Func<ChartNoteKind, int?> templateOf)
    {
        var tap = templateOf(ChartNoteKind.Tap) ?? 0;
        mapping.ignoreOctave = false;
        mapping.ignoreName = true;
        mapping.mapping.Clear();

        void Rule(int octave, ChartNoteKind kind) => mapping.mapping.Add(new NotePrefabMapping.NoteMap
        {
            noteOctave = octave + mapping.referenceRootOctave - 4,
            notePrefabIndex = templateOf(kind) ?? tap,
        });

        Rule(ChartConvention.TapOctave, ChartNoteKind.Tap);
        Rule(3, ChartNoteKind.Tap);
        Rule(ChartConvention.LongPressOctave, ChartNoteKind.LongPress);
        Rule(ChartConvention.SwipeRightOctave, ChartNoteKind.Swipe);
        Rule(ChartConvention.SwipeLeftOctave, ChartNoteKind.Swipe);
        Rule(ChartConvention.SwipeUpOctave, ChartNoteKind.Swipe);
        Rule(ChartConvention.SwipeDownOctave, ChartNoteKind.Swipe);
        Rule(ChartConvention.SparkOctave, ChartNoteKind.Spark);
        Rule(ChartConvention.CoinOctave, ChartNoteKind.Coin);
        Rule(ChartConvention.IntroOctave, ChartNoteKind.Intro);
    }
}
