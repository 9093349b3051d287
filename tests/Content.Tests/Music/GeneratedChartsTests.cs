/*
 * Follows the onset song from its rendered audio to generated notes: PrepareAsync attaches a
 * SequenceGenerator, and each later GetNotes call draws a chart from the stored onsets. The
 * expected notes are all plain ones at octave 3. A second test checks that a song without onsets
 * is left with no generator and a warning in the log.
 */
using CatCup.Content.Music.Catalogue;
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
        // Prepared together with the onset song to show that an unrelated song gets no generator.
        var other = new SongItem { name = "Other", bpm = 100 };
        var authored = song.notes.Select(n => n.time).ToArray();
        var clock = new SimulatedClock();

        await GeneratedCharts.PrepareAsync([other, song], new GlobalRandom(1), clock);

        Assert.True(song.useGenerator && song.runtimeGenerate);
        Assert.Equal(SequenceGenerator.Algorithm.OnsetRandom, Assert.IsType<SequenceGenerator>(song.generator).algorithm);
        Assert.Equal(song.GenerateOnset(), song.onsetData);
        Assert.Equal(song.onsetData!.Max(), song.onsetMax);
        Assert.False(other.useGenerator);

        var first = song.GetNotes();
        // Moving the clock between the draws must change the lanes but not the times, which come
        // from the onsets.
        clock.Advance(1.5);
        var second = song.GetNotes();

        var beats = song.clip!.length * song.bpm / 60;
        Assert.InRange(first.Count, 0.8 * beats, 1.6 * beats);
        Assert.Equal(first.Select(n => n.time), second.Select(n => n.time));
        Assert.NotEqual(first.Select(n => n.noteName), second.Select(n => n.noteName));
        Assert.All(first, n =>
        {
            // One octave throughout means that the generated notes differ in lane and time only.
            Assert.Equal(3, n.noteOctave);
            Assert.Contains(n.beatIndex % 1, new[] { 0f, 0.5f });
        });

        // The onsets are the music's attacks: most generated notes sit on a note of the authored chart.
        var near = first.Count(n => authored.Any(t => Math.Abs(t - n.time) < 0.05));
        // More than 60 percent must lie within 50 ms of an authored note: out of 100 generated
        // notes, at least 61.
        Assert.True(near > 0.6 * first.Count, $"{near} of {first.Count} generated notes near an authored note");
    }

    [Fact]
    public void Song_without_onsets_keeps_its_authored_chart()
    {
        using var log = LogCapture.Start();
        var song = new SongItem { name = GeneratedCharts.OnsetSongName, bpm = 120 };

        GeneratedCharts.UseOnsetGenerator(song, new GlobalRandom(1), new SimulatedClock());

        Assert.False(song.useGenerator);
        Assert.Null(song.generator);
        Assert.True(log.Contains(LogLevel.Warning, "keeps its authored chart"));
    }
}
