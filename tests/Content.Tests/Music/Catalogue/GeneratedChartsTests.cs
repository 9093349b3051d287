/*
 * Checks how a song gets notes generated from its audio and how ComposedOnsetGenerator shapes them
 * with the rides, holds and theme changes of the authored chart. Two tests render the real onset
 * song and attach its generator through GeneratedCharts. The ride test instead feeds the composed
 * generator a fixed half-beat sequence, so the end of a ride can be worked out by hand. The last
 * test covers a song that yields no onsets.
 */
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Content.Tests.Music;

public class GeneratedChartsTests
{
    [Fact]
    public async Task Onset_song_plays_a_new_chart_drawn_from_its_audio_at_every_start()
    {
        var description = SongBook.All.Single(s => s.Name == GeneratedCharts.OnsetSongName);
        var song = SynthSongs.ToSongItem(SongRenderer.Render(description));
        var other = new SongItem { name = "Other", bpm = 100 };
        // Copied before preparation, so the comparison at the end uses the chart exactly as it was
        // rendered.
        var authored = song.notes.Select(n => n.time).ToArray();
        var clock = new SimulatedClock();

        await GeneratedCharts.PrepareAsync([other, song], new GlobalRandom(1), clock);

        Assert.True(song.useGenerator && song.runtimeGenerate);
        var composed = Assert.IsType<ComposedOnsetGenerator>(song.generator);
        Assert.Equal(SequenceGenerator.Algorithm.OnsetRandom, Assert.IsType<SequenceGenerator>(composed.Onsets).algorithm);
        // Runs the onset analysis a second time and compares it element by element with the stored
        // result, so the analysis has to be repeatable.
        Assert.Equal(song.GenerateOnset(), song.onsetData);
        Assert.Equal(song.onsetData!.Max(), song.onsetMax);
        Assert.False(other.useGenerator);

        var first = song.GetNotes();
        // Between the two draws only the clock is moved by the test. The times must stay equal
        // while the lanes differ; NotEqual compares whole sequences, so one changed note name is
        // enough.
        clock.Advance(1.5);
        var second = song.GetNotes();

        // Seconds times beats per minute over 60: a 120 s clip at 120 bpm has 240 beats, which
        // allows 192 to 384 notes.
        var beats = song.clip!.length * song.bpm / 60;
        Assert.InRange(first.Count, 0.8 * beats, 1.6 * beats);
        Assert.Equal(first.Select(n => n.time), second.Select(n => n.time));
        Assert.NotEqual(first.Select(n => n.noteName), second.Select(n => n.noteName));
        Assert.All(first, n => Assert.Contains(n.beatIndex % 1, new[] { 0f, 0.5f }));

        // The onsets are the music's attacks: most generated notes sit on a note of the authored chart.
        var near = first.Count(n => authored.Any(t => Math.Abs(t - n.time) < 0.05));
        Assert.True(near > 0.6 * first.Count, $"{near} of {first.Count} generated notes near an authored note");
    }

    [Fact]
    public void Generated_notes_take_the_rides_holds_and_theme_changes_of_the_songs_own_chart()
    {
        var description = SongBook.All.Single(s => s.Name == GeneratedCharts.OnsetSongName);
        var song = SynthSongs.ToSongItem(SongRenderer.Render(description, threads: 4));
        GeneratedCharts.UseOnsetGenerator(song, new GlobalRandom(2), new SimulatedClock());
        var templates = new NotePrefabMapping();
        // Using the enum value as the template number lets GetNoteType's result be cast straight
        // back to a kind below.
        ChartMappings.ApplyKindRules(templates, kind => (int)kind);

        var notes = song.GetNotes();
        var kinds = notes.Select(n => (ChartNoteKind)templates.GetNoteType(n)).ToList();

        // Both sides are in ascending order, so equality means that each kind occurs at least
        // once.
        Assert.Equal(Enum.GetValues<ChartNoteKind>(), kinds.Distinct().Order());
        Assert.Equal(ChartNoteKind.Intro, kinds[0]);
        Assert.Single(kinds, k => k == ChartNoteKind.Intro);
        var authoredThemes = song.notes.Count(n => n.noteLength >= ChartConvention.ThemeChangeLength);
        // The authored count has no octave condition, but the generated one has: each theme change
        // must land on a plain octave 3 note, not on part of a ride or a hold.
        Assert.Equal(authoredThemes, notes.Count(n => n.noteLength >= ChartConvention.ThemeChangeLength && n.noteOctave == 3));

        // Rides stay on their lane: every spark and coin sits on the lane of the ride before it.
        var rideLane = notes[0].noteName;
        for (var i = 0; i < notes.Count; i++)
        {
            // A swipe or the intro sets the lane that later sparks and coins are compared with;
            // taps and holds leave it as it is.
            if (kinds[i] is ChartNoteKind.Swipe or ChartNoteKind.Intro)
            {
                rideLane = notes[i].noteName;
            }
            else if (kinds[i] is ChartNoteKind.Spark or ChartNoteKind.Coin)
            {
                Assert.Equal(rideLane, notes[i].noteName);
            }
        }

        // A hold never runs into the next note's jump.
        var gap = description.Chart.MinGapSeconds;
        // The gap counts from the end of the hold, not its start: a hold at 10.0 s lasting 0.5 s
        // with a 0.3 s gap allows the next note from 10.8 s. The 1e-3 absorbs float rounding.
        Assert.All(notes.Zip(notes.Skip(1)).Where(p => p.First.noteOctave == ChartConvention.LongPressOctave), p => Assert.True(p.Second.time - (p.First.time + p.First.noteLength) >= gap - 1e-3));
    }

    /// <summary>
    /// Gives 60 notes from 0 s to 14.75 s, a half beat apart at 120 bpm, whatever song is passed.
    /// Note names cycle through 0, 2, 4 and 6, and octave 3 lets the test tell untouched notes from
    /// those turned into a ride.
    /// </summary>
    private sealed class EveryHalfBeat : SequenceGeneratorBase
    {
        public override List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem) =>
            [.. Enumerable.Range(0, 60).Select(i => new SongItem.MidiNote { noteName = (SongItem.NoteName)(i % 4 * 2), noteOctave = 3, time = i * 0.25f, beatIndex = i * 0.5f })];
    }

    /// <summary>
    /// The first two cases end the ride at an authored note at 5 s. In the third, -1 leaves that
    /// note out, so the length limit decides: the swipe at 1 s plus MaxRideBeats at 0.5 s per beat.
    /// </summary>
    [Theory]
    [InlineData(ChartConvention.CoinOctave, 5f)]
    [InlineData(ChartConvention.TapOctave, 5f)]
    [InlineData(-1, 1f + (ComposedOnsetGenerator.MaxRideBeats * 0.5f))]
    public void A_ride_ends_at_the_first_authored_note_after_its_swipe_or_after_the_longest_ride(int endOctave, float end)
    {
        // 120 bpm; the authored ride starts at 1 s and ends with a coin, with a tap where its coin was, or not at all.
        var song = new SongItem { name = "Ride", bpm = 120 };
        song.notes.Add(new SongItem.MidiNote { noteOctave = ChartConvention.SwipeRightOctave, time = 1f });
        song.notes.Add(new SongItem.MidiNote { noteOctave = ChartConvention.SparkOctave, time = 2f });
        if (endOctave >= 0)
        {
            song.notes.Add(new SongItem.MidiNote { noteOctave = endOctave, time = 5f });
        }

        var notes = new ComposedOnsetGenerator(new EveryHalfBeat(), introBeats: 0f, minGapSeconds: 0.2f).OnGenerateSequence(song)!;

        var coin = notes.FindIndex(n => n.noteOctave == ChartConvention.CoinOctave);
        // The 0.3 s is a tolerance, a little over the 0.25 s between source notes, so the coin may
        // sit one source note away from the computed end.
        Assert.Equal(end, notes[coin].time, 0.3f);
        // The bounds leave out the swipe at 1 s and the coin itself; whatever lies between them
        // must be a spark.
        Assert.All(notes.Where(n => n.time > 1f && n.time < notes[coin].time - 0.01f), n => Assert.Equal(ChartConvention.SparkOctave, n.noteOctave));
        Assert.All(notes.Skip(coin + 1), n => Assert.Equal(3, n.noteOctave));
    }

    [Fact]
    public void Song_without_onsets_keeps_its_authored_chart()
    {
        // Capture has to start before the generator is attached, since the warning is logged
        // during that call.
        using var log = LogCapture.Start();
        // The song has the right name but is given neither clip nor notes, so the name alone must
        // not switch generation on.
        var song = new SongItem { name = GeneratedCharts.OnsetSongName, bpm = 120 };

        GeneratedCharts.UseOnsetGenerator(song, new GlobalRandom(1), new SimulatedClock());

        Assert.False(song.useGenerator);
        Assert.Null(song.generator);
        Assert.True(log.Contains(LogLevel.Warning, "keeps its authored chart"));
    }
}
