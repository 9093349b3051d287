/*
 * Checks the charts that ChartDeriver makes from a composition: timing, reachable lanes, rides,
 * holds and theme markers. Most tests read finished songs from the shared SongBookRenders fixture;
 * those that need chosen pitches or another style call Derive on a composition directly. The last
 * two follow a chart through SynthSongs.ToSongItem into the notes the game reads, and check that
 * ChartMappings finds the same lane and kind for them again.
 */
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using CatCup.Content.Songs;
using Tunewick;

namespace CatCup.Content.Tests.Music;

public class ChartTests : IClassFixture<SongBookRenders>
{
    private readonly SongBookRenders _renders;

    public ChartTests(SongBookRenders renders) => _renders = renders;

    public static TheoryData<string> AllSongs() => RenderingTests.AllSongs();

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Chart_times_and_lengths_agree_with_the_tempo_and_stay_inside_the_clip(string name)
    {
        var song = _renders.Get(name).Song;
        var secondsPerBeat = 60f / song.Description.Bpm;
        // Negative infinity lets a first note at time 0 pass the strict comparison; after that,
        // two notes may not share a time.
        var previous = float.NegativeInfinity;
        foreach (var note in song.Chart)
        {
            // The 3 is a number of decimals, not a tolerance in seconds. At 120 bpm a beat lasts
            // 0.5 s, so a note on beat 6 must be at 3.000 s.
            Assert.Equal(note.BeatIndex * secondsPerBeat, note.Time, 3);
            Assert.Equal(note.BeatLength * secondsPerBeat, note.Length, 3);
            // Keeps notes on quarter beats: beat 2.25 gives 9 and passes, beat 2.3 gives 9.2
            // against 9 and fails.
            Assert.Equal(note.BeatIndex * 4, MathF.Round(note.BeatIndex * 4), 3);
            Assert.True(note.Time > previous, $"{name}: note at {note.Time} does not follow {previous}");
            // The upper bound keeps the last second of the clip free of note starts.
            Assert.InRange(note.Time, 0, (float)song.DurationSeconds - 1f);
            previous = note.Time;
        }
    }

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Platforms_leave_the_cat_time_to_jump_and_lanes_change_only_as_far_as_it_can_reach(string name)
    {
        var song = _renders.Get(name).Song;
        var style = song.Description.Chart;
        ChartNote? last = null;
        foreach (var note in song.Chart)
        {
            Assert.InRange(note.Lane, 0, style.Lanes - 1);
            Assert.Equal(ChartConvention.LaneNoteName(note.Lane), note.NoteName);
            // The first note has nothing before it to measure from, and sparks and coins may
            // follow more closely than a jump allows. A platform that comes after a spark or coin
            // is still held to the minimum gap.
            if (last is { } previous && note.Kind is not (ChartNoteKind.Spark or ChartNoteKind.Coin))
            {
                var gap = note.Time - previous.Time;
                Assert.True(gap >= style.MinGapSeconds - 1e-3, $"{name}: only {gap:F3} s before the note at {note.Time:F3}");
                if (previous.Kind == ChartNoteKind.LongPress)
                {
                    // After a slide the time to jump starts where the slide ends, so the gap
                    // between the two starts is not enough on its own.
                    Assert.True(note.Time - (previous.Time + previous.Length) >= style.MinGapSeconds - 1e-3, $"{name}: the slide ending at {previous.Time + previous.Length:F3} leaves no jump");
                }

                // Under 0.45 s the cat can move one lane at most: lane 1 to 3 in 0.4 s fails, in
                // 0.5 s it passes. After a spark or coin the lane step is not checked.
                if (gap < 0.45f && previous.Kind is not (ChartNoteKind.Spark or ChartNoteKind.Coin))
                {
                    Assert.True(Math.Abs(note.Lane - previous.Lane) <= 1, $"{name}: lane {previous.Lane} to {note.Lane} in {gap:F3} s");
                }
            }

            // Updated for sparks and coins too, so gaps are measured to the direct neighbour and
            // not to the last platform.
            last = note;
        }

        // The loop has already kept lanes within 0 to Lanes - 1, so an equal count of distinct
        // lanes proves that none is left out.
        Assert.True(song.Chart.Select(n => n.Lane).Distinct().Count() == style.Lanes, $"{name} does not use every lane");
        Assert.Contains(song.Chart, n => n.Kind == ChartNoteKind.LongPress);
    }

    public static TheoryData<string> GameSongs() => [.. SongBook.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(GameSongs))]
    public void Every_game_song_opens_with_an_intro_ride_and_plays_every_kind_of_platform_and_theme_change(string name)
    {
        var song = _renders.Get(name).Song;
        var chart = song.Chart;

        Assert.Equal(Enum.GetValues<ChartNoteKind>(), chart.Select(n => n.Kind).Distinct().Order());
        Assert.Equal(ChartNoteKind.Intro, chart[0].Kind);
        Assert.Single(chart, n => n.Kind == ChartNoteKind.Intro);

        // The intro ride is a run of sparks on its lane ended by a coin, then the platforms begin.
        var coin = chart.ToList().FindIndex(n => n.Kind == ChartNoteKind.Coin);
        // The intro is note 0 and the first coin ends it, so notes 1 to coin - 1 are its sparks:
        // with the coin at index 5 that takes four notes.
        Assert.All(chart.Skip(1).Take(coin - 1), n => Assert.Equal((ChartNoteKind.Spark, chart[0].Lane), (n.Kind, n.Lane)));
        Assert.Equal(chart[0].Lane, chart[coin].Lane);
        Assert.True(chart[coin].BeatIndex >= chart[0].BeatIndex + song.Description.Chart.IntroBeats - 1e-3);

        // A themed section counts only if a note falls inside it, because without one there is
        // nothing to carry the change. The span leaves out its end: 4 bars of 4 beats from beat 16
        // cover beat 16 up to, but not including, 32.
        var themed = song.Composition.Sections.Count(s => s.NewTheme && chart.Any(n => n.BeatIndex >= s.StartBeat && n.BeatIndex < s.StartBeat + (s.Bars * song.Composition.BeatsPerBar)));
        Assert.Equal(themed, chart.Count(n => n.Length >= ChartConvention.ThemeChangeLength));
        Assert.True(themed >= 2, $"{name} changes its colours only {themed} times");
    }

    [Fact]
    public void A_fast_run_becomes_a_ride_of_sparks_on_the_swipe_lane_ended_by_a_coin()
    {
        var chart = _renders.Get(TestSongs.Short.Name).Song.Chart.ToList();
        var swipe = chart.FindIndex(n => n.Kind == ChartNoteKind.Swipe);

        Assert.True(swipe >= 0);
        // "xxxx" on beat 4: the swipe, three sixteenth-note sparks, then the next lead note as a coin.
        Assert.Equal(4f, chart[swipe].BeatIndex);
        Assert.All(chart.Skip(swipe + 1).Take(3), n => Assert.Equal((ChartNoteKind.Spark, chart[swipe].Lane), (n.Kind, n.Lane)));
        Assert.Equal((ChartNoteKind.Coin, chart[swipe].Lane, 6f), (chart[swipe + 4].Kind, chart[swipe + 4].Lane, chart[swipe + 4].BeatIndex));
        // The octave of a swipe tells its direction, so a range of octaves is accepted here and
        // not one value.
        Assert.InRange(chart[swipe].Octave, ChartConvention.SwipeRightOctave, ChartConvention.SwipeDownOctave);
    }

    // Lead notes two seconds apart, so the cat can reach any lane and only the pitch decides.
    [Theory]
    [InlineData(4, new[] { 67, 60, 66, 61, 65, 62, 64, 63 }, new[] { 3, 0, 3, 0, 2, 1, 2, 1 })]
    [InlineData(6, new[] { 70, 66, 62, 68, 64, 60 }, new[] { 5, 3, 1, 4, 2, 0 })]
    [InlineData(4, new[] { 60, 72, 60, 72 }, new[] { 1, 3, 1, 3 })]
    public void A_platforms_lane_is_its_pitchs_rank_among_the_charted_notes(int lanes, int[] pitches, int[] expected)
    {
        // Beats 2, 4, 6 and so on at 60 bpm fall on the same number of seconds.
        var lead = pitches.Select((midi, i) => new NoteEvent(2.0 * (i + 1), 0.5, midi, 1f, Patches.SquareLead, PartRole.Lead, 0)).ToList();
        var composition = new Composition("Ranks", 60, 4, 2.0 * (pitches.Length + 2), 1.0, lead, [new SectionSpan("A", 0, 0, pitches.Length, false)]);

        var chart = ChartDeriver.Derive(composition, new ChartStyle(Lanes: lanes, Rides: false));

        // Short notes with rides off and no new theme must stay plain taps, so nothing but pitch
        // is left to shape the result.
        Assert.All(chart, n => Assert.Equal(ChartNoteKind.Tap, n.Kind));
        // In the first case eight pitches share four lanes, two to each: 60 and 61 take lane 0, 62
        // and 63 lane 1, up to 66 and 67 on lane 3. Equal pitches share a lane, so in the last
        // case both 60s take lane 1 and both 72s lane 3.
        Assert.Equal(expected, chart.Select(n => n.Lane));
    }

    [Fact]
    public void Without_rides_a_fast_run_is_thinned_to_the_minimum_gap()
    {
        var composition = Composer.Compose(TestSongs.Short);
        // At 120 bpm the sixteenth notes of the run are 0.125 s apart, so a 0.5 s minimum gap
        // forces some to be dropped. The with expression changes a copy and leaves the shared test
        // song as it was.
        var chart = ChartDeriver.Derive(composition, TestSongs.Short.Chart with { Rides = false, MinGapSeconds = 0.5f });

        Assert.DoesNotContain(chart, n => n.Kind is ChartNoteKind.Swipe or ChartNoteKind.Spark or ChartNoteKind.Coin);
        Assert.All(chart.Zip(chart.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time >= 0.5f - 1e-4));
    }

    [Fact]
    public void A_section_with_a_new_theme_opens_with_a_tap_long_enough_to_switch_the_stage_colours()
    {
        var song = _renders.Get(TestSongs.Short.Name).Song;
        // Single also requires that the test song has exactly one themed section, which is why
        // exactly one marker is expected below.
        var themed = song.Composition.Sections.Single(s => s.NewTheme);
        var markers = song.Chart.Where(n => n.Length >= ChartConvention.ThemeChangeLength).ToList();

        var marker = Assert.Single(markers);
        Assert.Equal(ChartNoteKind.Tap, marker.Kind);
        Assert.Equal((float)themed.StartBeat, marker.BeatIndex);
    }

    [Fact]
    public void The_lane_and_template_rules_place_every_note_on_its_lane_with_its_kind()
    {
        var song = _renders.Get(TestSongs.Short.Name).Song;
        var item = SynthSongs.ToSongItem(song);
        var lanes = ChartMappings.Lanes(4);
        var templates = new NotePrefabMapping();
        ChartMappings.ApplyKindRules(templates, kind => (int)kind);

        for (var i = 0; i < item.notes.Count; i++)
        {
            var note = item.notes[i];
            // All four lanes are tried, not just the expected one, so a note that matches two
            // lanes fails as surely as one that matches none.
            var matching = Enumerable.Range(0, 4).Where(lane => lanes.CompareMidiMapping(lanes.mapping[lane], note)).ToList();
            // Compares by index, which relies on ToSongItem keeping the order of the chart.
            Assert.Equal([song.Chart[i].Lane], matching);
            Assert.Equal((int)song.Chart[i].Kind, templates.GetNoteType(note));
        }

        // A plain octave 3 note, as the onset generator produces, has to fall under the tap rule
        // although it comes from no authored chart.
        var generated = new SongItem.MidiNote { noteName = SongItem.NoteName.E, noteOctave = 3 };
        Assert.Equal((int)ChartNoteKind.Tap, templates.GetNoteType(generated));
    }

    [Fact]
    public void The_song_record_carries_the_clip_tempo_and_chart_of_one_render()
    {
        var song = _renders.Get(TestSongs.Short.Name).Song;

        var item = SynthSongs.ToSongItem(song);

        Assert.Equal((TestSongs.Short.Name, 120, 1f), (item.name, item.bpm, item.speedModifier));
        Assert.NotNull(item.clip);
        // The clip counts samples per channel, so the expected number is the song's frames and not
        // the length of the interleaved array.
        Assert.Equal((2, 44100, song.Frames), (item.clip.channels, item.clip.frequency, item.clip.samples));
        Assert.Equal(song.Chart.Count, item.notes.Count);
        var first = item.notes[0];
        Assert.Equal((song.Chart[0].Time, song.Chart[0].BeatIndex, song.Chart[0].Octave), (first.time, first.beatIndex, first.noteOctave));
        Assert.All(item.GetNotes(), n => Assert.False(n.created));

        // Passing a style charts the same render anew: with rides off only tap and long-press
        // octaves may remain.
        var plain = SynthSongs.ToSongItem(song, TestSongs.Short.Chart with { Rides = false });
        Assert.All(plain.notes, n => Assert.Contains(n.noteOctave, new[] { ChartConvention.TapOctave, ChartConvention.LongPressOctave }));
    }
}
