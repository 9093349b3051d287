/*
 * Tests the generator that turns a song into a chart, by random draws or from onset strengths. The
 * random charts are checked against ExpectedRandom, which replays the same draws from the same
 * seed, so the order and number of draws are part of what is tested. The onset tests fill
 * onsetData by hand and check the strength bounds, the beat grid and the distance between notes
 * one at a time. Failures return null with a log line, while a valid song that yields no notes
 * returns an empty list.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Game.Tests.ChartGeneration;

public class SequenceGeneratorTests
{
    private const int Rate = 44100;
    /// <summary>
    /// One onset value covers 1024 samples, about 0.0232 s, so frame 40 starts near 0.929 s.
    /// </summary>
    private static readonly float FrameSeconds = 1024f / Rate;

    [Fact]
    public void Missing_song_or_clip_logs_an_error_and_generates_nothing()
    {
        using var log = LogCapture.Start();
        var generator = Generator(seed: 1);

        Assert.Null(generator.OnGenerateSequence(null!));
        // This song has a tempo but no clip. It must log the same error as the null song, which
        // makes two in all.
        Assert.Null(generator.OnGenerateSequence(new SongItem { bpm = 120 }));
        Assert.Equal(2, log.Count(LogLevel.Error, "Failed to generate, the clip or the songItem is null"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Track_count_outside_the_note_name_table_generates_nothing(int tracks)
    {
        using var log = LogCapture.Start();
        var generator = Generator(seed: 1);
        // Lanes are looked up in a table of note names, so 0 is just below the allowed range and 7
        // just above it; the random cases cover both ends, 1 and 6.
        generator.targetTrackCount = tracks;

        Assert.Null(generator.OnGenerateSequence(Song(seconds: 10, bpm: 120)));
        Assert.True(log.Contains(LogLevel.Error, "Failed to generate"));
    }

    /// <summary>
    /// Each row is a seed, a track count and a clip length in samples. The long clips last 120 s,
    /// which is 240 beats at 120 bpm; the short ones end within a beat.
    /// </summary>
    public static TheoryData<int, int, int> RandomCases() => new()
    {
        { 1, 4, 120 * Rate },
        { 2, 4, 120 * Rate },
        { 3, 3, 120 * Rate },
        { 4, 6, 120 * Rate },
        { 5, 1, 120 * Rate },
        // 5.1247 s at 120 bpm rounds to 10.25 beats.
        { 6, 4, 226000 },
        { 7, 6, 226000 },
    };

    [Theory]
    [MemberData(nameof(RandomCases))]
    public void Random_chart_draws_singles_pairs_and_rests_in_order(int seed, int tracks, int clipFrames)
    {
        var song = Song(frames: clipFrames, bpm: 120);
        var generator = Generator(seed);
        generator.targetTrackCount = tracks;

        var notes = generator.OnGenerateSequence(song)!;

        // The length in beats is rounded to the nearest quarter before the walk: 226,000 samples
        // are 5.1247 s or 10.249 beats, which becomes 10.25.
        var expected = ExpectedRandom(seed, SongItem.RoundToNearestBeat(song.clip!.length * 120 / 60), tracks);
        // The sequences are compared in order, with each note name turned back into its lane by
        // its place in the table.
        Assert.Equal(expected, notes.Select(n => (n.beatIndex, Array.IndexOf(SongItem.noteNameMapping, n.noteName))));
        Assert.All(notes, n =>
        {
            Assert.Equal(3, n.noteOctave);
            // A beat lasts 0.5 s at this tempo, so beat 3 falls at 1.5 s, and the length of 0.5 s
            // below is one beat.
            Assert.Equal(n.beatIndex * (60f / 120), n.time);
            Assert.Equal(0.5f, n.noteLength);
            Assert.Equal(1, n.beatLengthIndex);
        });
    }

    [Fact]
    public void Random_chart_walks_every_whole_beat_below_the_rounded_length()
    {
        // Over many seeds every beat 0 to 10 of a 10.25-beat clip gets a note, and beat 11 never does.
        var song = Song(frames: 226000, bpm: 120);
        // A single chart has rests, so a missing beat would prove nothing. The union over 50 seeds
        // shows which beats can get a note at all.
        var beats = new HashSet<float>();
        for (var seed = 0; seed < 50; seed++)
        {
            beats.UnionWith(Generator(seed).OnGenerateSequence(song)!.Select(n => n.beatIndex));
        }

        Assert.Equal(Enumerable.Range(0, 11).Select(b => (float)b), beats.Order());
    }

    [Fact]
    public void Random_chart_of_a_clip_shorter_than_an_eighth_beat_is_empty()
    {
        // 2000 samples are about 0.045 s or 0.09 beats, which rounds to 0, so there is no beat to
        // walk. The result is an empty list, not null.
        Assert.Empty(Generator(seed: 1).OnGenerateSequence(Song(frames: 2000, bpm: 120))!);
    }

    [Fact]
    public void Reseeding_uses_the_clock_tick_count_and_a_fixed_seed_repeats_the_chart()
    {
        var clock = new SimulatedClock();
        clock.Advance(12.345);
        var reseeded = new SequenceGenerator(new GlobalRandom(0), clock) { reseed = true };
        // The tick count of the advanced clock is used as the fixed seed here, so both generators
        // should draw the same chart although only one of them reads a clock.
        var fixedSeed = new SequenceGenerator(new GlobalRandom(0), new SimulatedClock()) { reseed = false, seed = ((IClock)clock).TickCount };
        var song = Song(seconds: 30, bpm: 100);

        var first = Beats(fixedSeed.OnGenerateSequence(song)!);

        Assert.Equal(first, Beats(reseeded.OnGenerateSequence(song)!));
        // The second run repeats the first, so the seed must be applied at each generation and not
        // just once.
        Assert.Equal(first, Beats(fixedSeed.OnGenerateSequence(song)!));
        // One second changes the tick count, and with it the seed of the reseeding generator.
        clock.Advance(1);
        Assert.NotEqual(first, Beats(reseeded.OnGenerateSequence(song)!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Onset_chart_without_onset_data_warns_and_generates_nothing(bool empty)
    {
        using var log = LogCapture.Start();
        var song = Song(seconds: 10, bpm: 120);
        // Null and an empty array are treated alike: both give a warning and no chart.
        song.onsetData = empty ? [] : null;

        Assert.Null(OnsetGenerator().OnGenerateSequence(song));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Onset data is empty, nothing generated."));
    }

    [Fact]
    public void New_onset_generator_accepts_no_strength()
    {
        var song = Song(seconds: 10, bpm: 120);
        // The data is present and strong, yet the default bounds let nothing through. The outcome
        // is an empty list, unlike the null for missing data.
        song.onsetData = [.. Enumerable.Repeat(1f, 400)];
        var generator = Generator(seed: 1);
        generator.algorithm = SequenceGenerator.Algorithm.OnsetRandom;

        Assert.Empty(generator.OnGenerateSequence(song)!);
    }

    [Theory]
    // Strengths on frames 0, 40, 80, ... (a beat and more apart at 120 bpm); bounds lower < v <= upper.
    [InlineData(false, "1 2 3 4 0", 1, 3, "2 3")]
    [InlineData(false, "1 2 3 4 0", 0, 4, "1 2 3 4")]
    [InlineData(true, "1 2 3 4 0", 0.25f, 0.75f, "2 3")]
    [InlineData(true, "1 2 3 4 0", 0.5f, 1, "3 4")]
    public void Onset_chart_keeps_strengths_inside_its_bounds(bool usePercentage, string strengths, float lower, float upper, string kept)
    {
        var values = Floats(strengths);
        var song = Song(seconds: 10, bpm: 120);
        // Five strengths spread over 200 frames lie 40 frames or about 1.86 beats apart, so the
        // grid and distance rules cannot drop any and only the bounds decide.
        song.onsetData = new float[values.Length * 40];
        for (var i = 0; i < values.Length; i++)
        {
            song.onsetData[i * 40] = values[i];
        }

        // Percentages are taken of this maximum: 0.25 to 0.75 becomes above 1 and up to 3, which
        // keeps 2 and 3, and 0.5 to 1 becomes above 2 and up to 4, which keeps 3 and 4.
        song.onsetMax = 4;
        var generator = OnsetGenerator();
        generator.usePercentage = usePercentage;
        if (usePercentage)
        {
            generator.onsetMinThresholdPercentage = lower;
            generator.onsetMaxThresholdPercentage = upper;
        }
        else
        {
            generator.onsetMinThreshold = lower;
            generator.onsetMaxThreshold = upper;
        }

        var notes = generator.OnGenerateSequence(song)!;

        // A note does not store its frame, so it is worked out from the time. Rounding absorbs the
        // float error of the division.
        var frames = notes.Select(n => (int)MathF.Round(n.time / FrameSeconds)).ToArray();
        Assert.Equal(Floats(kept), frames.Select(f => song.onsetData[f]));
    }

    [Theory]
    [InlineData(0, true, true, 0.25f)]
    [InlineData(1, true, true, 1.25f)]
    [InlineData(0, false, false, 1)]
    [InlineData(0.5f, false, false, 1)]
    [InlineData(0, true, false, 0.5f)]
    public void Onset_chart_keeps_one_note_per_grid_step_beyond_the_close_distance(float closeBeatDistance, bool half, bool quarter, float step)
    {
        // Every frame is a strong onset: the chart then shows the grid and distance rules alone.
        var song = Song(seconds: 20, bpm: 120);
        // 800 frames cover about 18.6 s or 37 beats, enough for more than 10 notes even at the
        // widest step of 1.25.
        song.onsetData = [.. Enumerable.Repeat(1f, 800)];
        var generator = OnsetGenerator();
        // The next note must lie strictly beyond this distance on an allowed grid line. A distance
        // of 1 with quarters allowed gives 1.25, while 0.5 on whole beats gives 1.
        generator.closeBeatDistance = closeBeatDistance;
        generator.allowHalfStep = half;
        generator.allowQuarterStep = quarter;

        var notes = generator.OnGenerateSequence(song)!;

        Assert.True(notes.Count > 10);
        Assert.Equal(0, notes[0].beatIndex);
        for (var i = 1; i < notes.Count; i++)
        {
            Assert.Equal(step, notes[i].beatIndex - notes[i - 1].beatIndex);
        }

        Assert.All(notes, n =>
        {
            // time is the start of the first frame that rounds to the note's quarter beat, not quantised.
            var frame = (int)MathF.Round(n.time / FrameSeconds);
            Assert.Equal(AudioAnalysis.getTimeFromIndex(song.clip!, frame), n.time);
            Assert.Equal(n.beatIndex, SongItem.RoundToNearestBeat(n.time * 120 / 60));
            // The frame before must still round to an earlier beat. For beat 0.25, frame 2 at
            // 0.093 beats rounds to 0 and frame 3 at 0.139 beats rounds to 0.25, so the note's
            // time is about 0.070 s and not the exact 0.125 s.
            Assert.True(frame == 0 || SongItem.RoundToNearestBeat(AudioAnalysis.getTimeFromIndex(song.clip!, frame - 1) * 2) < n.beatIndex);
            Assert.Equal(3, n.noteOctave);
            Assert.Equal(0.5f, n.noteLength);
            Assert.Equal(1, n.beatLengthIndex);
        });
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Onset_chart_draws_one_lane_per_note_among_the_target_tracks(int tracks)
    {
        var song = Song(seconds: 30, bpm: 120);
        // A strong frame every seventh gives many candidates, about 0.33 beats apart, of which the
        // generator keeps only some.
        song.onsetData = [.. Enumerable.Range(0, 1200).Select(i => i % 7 == 0 ? 1f : 0f)];
        var generator = OnsetGenerator();
        generator.targetTrackCount = tracks;

        var notes = generator.OnGenerateSequence(song)!;

        // The seed matches OnsetGenerator. Replaying one draw per kept note gives the same lanes
        // only if rejected onsets use up no draws.
        var random = new GlobalRandom(42);
        Assert.Equal(notes.Select(_ => SongItem.noteNameMapping[random.Range(0, tracks)]), notes.Select(n => n.noteName));
    }

    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(1.125f, 1)]
    [InlineData(-0.3f, 0)]
    [InlineData(-0.1f, 0)]
    public void Validation_rounds_the_close_distance_to_a_non_negative_quarter_beat(float value, float expected)
    {
        var generator = Generator(seed: 0);
        generator.closeBeatDistance = value;

        // The value is rounded in units of a quarter and ties go to the even count: 0.375 is 1.5
        // quarters and becomes 2, or 0.5, while 1.125 is 4.5 quarters and becomes 4, or 1.
        // Negative values end at 0.
        generator.OnValidate();

        Assert.Equal(expected, generator.closeBeatDistance);
    }

    [Fact]
    public void Song_uses_the_generated_chart_only_when_generating_at_start()
    {
        var song = Song(seconds: 10, bpm: 120);
        song.notes.Add(new SongItem.MidiNote { time = 1 });
        song.generator = Generator(seed: 3);
        song.useGenerator = true;

        // useGenerator alone changes nothing: the one stored note is returned until
        // runtimeGenerate is set as well.
        Assert.Single(song.GetNotes());
        song.runtimeGenerate = true;
        // 10 s at 120 bpm are 20 beats, and 4 is the track count the generator has when none is
        // set.
        Assert.Equal(ExpectedRandom(3, 20, 4).Count, song.GetNotes().Count);
    }

    /// <summary>
    /// The random source starts from another seed than the generator's own. A chart that matches
    /// ExpectedRandom(seed) therefore shows that the generator reseeds the source before drawing.
    /// </summary>
    private static SequenceGenerator Generator(int seed) =>
        new(new GlobalRandom(seed + 1000), new SimulatedClock()) { reseed = false, seed = seed };

    private static SequenceGenerator OnsetGenerator()
    {
        var generator = Generator(seed: 42);
        generator.algorithm = SequenceGenerator.Algorithm.OnsetRandom;
        // The bounds are opened to take strengths above 0 and up to 10, since a new generator
        // accepts none.
        generator.onsetMinThreshold = 0;
        generator.onsetMaxThreshold = 10;
        return generator;
    }

    /// <summary>
    /// A positive frames value overrides seconds and allows lengths that are not whole seconds.
    /// With neither given the clip would have no samples.
    /// </summary>
    private static SongItem Song(int seconds = 0, int bpm = 120, int frames = 0) => new()
    {
        name = "test",
        bpm = bpm,
        clip = AudioClip.Create("test", frames > 0 ? frames : seconds * Rate, 1, Rate),
    };

    /// <summary>The draws of the random algorithm, in their order, over a generator seeded with <paramref name="seed"/>.</summary>
    private static List<(float Beat, int Lane)> ExpectedRandom(int seed, float totalBeats, int tracks)
    {
        var random = new GlobalRandom(seed);
        var notes = new List<(float, int)>();
        var lastLane = -1;
        // The end is exclusive: 10.25 beats walk 0 to 10, and exactly 20 beats walk 0 to 19.
        for (float beat = 0; beat < totalBeats; beat++)
        {
            // Each read of Value takes a new draw, so the else branch tests a second number and
            // not this one. About one beat in ten goes for a pair, and about one in five of the
            // others rests.
            if (random.Value > 0.9f)
            {
                var placed = 0;
                for (var lane = 0; lane < tracks; lane++)
                {
                    // The draw stands first in the condition, so each lane uses one even after two
                    // notes are placed. Swapping the two tests would shift all later draws. A beat
                    // that takes this branch can still end with one note or none.
                    if (random.Value <= 0.5f && placed < 2)
                    {
                        notes.Add((beat, lane));
                        placed++;
                    }
                }
            }
            else if (random.Value >= 0.2f)
            {
                int lane;
                do
                {
                    // Single notes are drawn from four lanes whatever the track count, and drawn
                    // again if they repeat the last lane. With 6 tracks, lanes 4 and 5 are thus
                    // reached only through pairs.
                    lane = random.Range(0, 4);
                }
                while (lane == lastLane);

                // With 3 tracks a draw of lane 3 places nothing, so the beat stays empty.
                if (lane < tracks)
                {
                    notes.Add((beat, lane));
                }

                // The lane is remembered even when it was dropped, so the next single avoids it
                // too. Rests and pairs leave the memory as it was.
                lastLane = lane;
            }
        }

        return notes;
    }

    /// <summary>
    /// Tuples compare by value, so two charts are equal when their beats and note names agree in
    /// order.
    /// </summary>
    private static (float, SongItem.NoteName)[] Beats(List<SongItem.MidiNote> notes) => [.. notes.Select(n => (n.beatIndex, n.noteName))];

    /// <summary>
    /// The invariant culture keeps a decimal point readable on machines that use a comma.
    /// </summary>
    private static float[] Floats(string values) =>
        [.. values.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
}
