/*
 * Builds a song's note list on request, either from chance alone or from the song's stored onset
 * strengths. OnGenerateSequence checks the clip and the track count, seeds the shared random
 * source, and then hands a fresh list to one of two private methods, which both create their notes
 * through NewNote. SongItem.GetNotes calls it when a song generates at start; there a null result
 * falls back to the authored chart, while an empty list is played as it is. The song record is
 * only read.
 */
using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// Chart generator: Random puts single notes, pairs and rests on every whole beat of the clip; OnsetRandom
/// puts one note on each stored onset that passes the strength bounds and the beat-grid filters.
/// </summary>
public class SequenceGenerator : SequenceGeneratorBase
{
    public enum Algorithm
    {
        Random = 0,
        OnsetRandom = 1,
    }

    public Algorithm algorithm = Algorithm.Random;
    public bool reseed = true;
    /// <summary>
    /// Used only while reseed is off; every call then restarts the random source from this same
    /// value.
    /// </summary>
    public int seed;
    public int targetTrackCount = 4;
    public bool usePercentage;
    public float onsetMinThreshold;
    public float onsetMaxThreshold;
    public float onsetMinThresholdPercentage;
    public float onsetMaxThresholdPercentage;
    public bool allowHalfStep = true;
    public bool allowQuarterStep = true;
    /// <summary>
    /// In beats, measured from the last placed note and inclusive: at 0.5, a note on beat 2 blocks
    /// 2.25 and 2.5, and 2.75 is the first free beat. At 0 it still drops a second onset on the
    /// same quarter beat.
    /// </summary>
    public float closeBeatDistance;

    private readonly GlobalRandom _random;
    private readonly IClock _clock;

    public SequenceGenerator(GlobalRandom random, IClock clock)
    {
        _random = random;
        _clock = clock;
    }

    public override List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem)
    {
        if (songItem == null || songItem.clip == null)
        {
            Log.Error("Failed to generate, the clip or the songItem is null");
            return null;
        }

        // Lanes past the note-name table have no note name; such an asset would otherwise fail mid-song.
        if (targetTrackCount < 1 || targetTrackCount > SongItem.maxTrackNumberForMapping)
        {
            Log.Error($"Failed to generate, the target track count {targetTrackCount} is not between 1 and {SongItem.maxTrackNumberForMapping}");
            return null;
        }

        // Has to come before the first draw, since both algorithms take their lanes from this
        // source.
        _random.InitState(reseed ? _clock.TickCount : seed);
        // Held as a float because NewNote and GenerateRandom compute 60 / bpm: at 120 that gives
        // 0.5, where integer division would give 0.
        float bpm = songItem.bpm;
        // A 10.1 s clip at 120 bpm has 20.2 beats, rounded to 20.25, so the random loop visits
        // beats 0 to 20.
        var totalBeats = SongItem.RoundToNearestBeat(songItem.clip.length * bpm / 60);
        var notes = new List<SongItem.MidiNote>();
        return algorithm == Algorithm.OnsetRandom
            ? GenerateFromOnsets(songItem, bpm, notes)
            : GenerateRandom(bpm, totalBeats, notes);
    }

    /// <summary>Rounds <see cref="closeBeatDistance"/> to a non-negative quarter beat after an edit.</summary>
    public void OnValidate()
    {
        closeBeatDistance = SongItem.RoundToNearestBeat(closeBeatDistance);
        if (closeBeatDistance < 0)
        {
            closeBeatDistance = 0;
        }
    }

    private List<SongItem.MidiNote> GenerateRandom(float bpm, float totalBeats, List<SongItem.MidiNote> notes)
    {
        if (totalBeats <= 0)
        {
            return notes;
        }

        var lastLane = -1;
        for (float beat = 0; beat < totalBeats; beat += 1)
        {
            // With Value uniform from 0 to 1, about 10% of beats are pairs, 18% rests and 72%
            // singles.
            var pair = _random.Value > 0.9f;
            var rest = false;
            var lane = -1;
            if (!pair)
            {
                rest = _random.Value < 0.2f;
                if (!rest)
                {
                    // Always four lanes to choose from, whatever the track count: wider charts get their
                    // outer lanes from pair beats only, narrower ones lose the singles drawn past them.
                    do
                    {
                        lane = _random.Range(0, 4);
                    }
                    while (lane == lastLane);
                }
            }

            var placed = 0;
            for (var j = 0; j < targetTrackCount; j++)
            {
                if (pair)
                {
                    // Drawn even after two notes are placed, so a pair beat always takes one draw
                    // per lane. Lanes are tried in ascending order, and the beat may end with two
                    // notes, one or none.
                    var v = _random.Value;
                    if (placed < 2 && v <= 0.5f)
                    {
                        notes.Add(NewNote(j, beat * (60 / bpm), beat, bpm));
                        placed++;
                    }
                }
                else if (!rest && j == lane && placed == 0)
                {
                    notes.Add(NewNote(j, beat * (60 / bpm), beat, bpm));
                    placed++;
                }
            }

            if (!pair && !rest)
            {
                // Pairs and rests leave this unchanged, so a single differs in lane from the
                // previous single even across them.
                lastLane = lane;
            }
        }

        return notes;
    }

    private List<SongItem.MidiNote>? GenerateFromOnsets(SongItem songItem, float bpm, List<SongItem.MidiNote> notes)
    {
        var onsets = songItem.onsetData;
        if (onsets == null || onsets.Length == 0)
        {
            Log.Warning("Onset data is empty, nothing generated.");
            return null;
        }

        var clip = songItem.clip!;
        // -1 means nothing is placed yet. Only a placed note moves it, so rejected onsets do not
        // block later ones.
        float lastBeat = -1;
        for (var i = 0; i < onsets.Length; i++)
        {
            var time = AudioAnalysis.getTimeFromIndex(clip, i);
            var beat = SongItem.RoundToNearestBeat(time * bpm / 60);
            if (lastBeat != -1 && beat - lastBeat <= closeBeatDistance)
            {
                continue;
            }

            var value = onsets[i];
            float lower;
            float upper;
            if (usePercentage)
            {
                // Turns the strength into a share of onsetMax, so 3 with a maximum of 4 is tested
                // as 0.75.
                value /= songItem.onsetMax;
                lower = onsetMinThresholdPercentage;
                upper = onsetMaxThresholdPercentage;
            }
            else
            {
                lower = onsetMinThreshold;
                upper = onsetMaxThreshold;
            }

            // The lower bound is exclusive and the upper inclusive; with both at 0 no onset
            // passes. The negated form also rejects NaN.
            if (!(lower < value && value <= upper))
            {
                continue;
            }

            // Beats are multiples of 0.25, which floats hold exactly, so the equality tests below
            // are reliable.
            var fraction = beat % 1;
            if (fraction == 0.5f && !allowHalfStep)
            {
                continue;
            }

            if ((fraction == 0.25f || fraction == 0.75f) && !allowQuarterStep)
            {
                continue;
            }

            // Keeps the onset's own time but the rounded beat: 1.03 s at 120 bpm is stored with
            // beat 2.
            notes.Add(NewNote(_random.Range(0, targetTrackCount), time, beat, bpm));
            lastBeat = beat;
        }

        return notes;
    }

    /// <summary>
    /// The lane indexes a six-entry table, which the track count check in OnGenerateSequence keeps
    /// in range.
    /// </summary>
    private static SongItem.MidiNote NewNote(int lane, float time, float beat, float bpm) => new()
    {
        noteName = SongItem.noteNameMapping[lane],
        noteOctave = 3,
        time = time,
        noteLength = 60 / bpm,
        beatIndex = beat,
        beatLengthIndex = 1,
    };
}
