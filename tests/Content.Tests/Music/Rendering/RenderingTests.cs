/*
 * Checks what the song renderer makes of a description: equal samples on repeated runs, chart
 * notes that fall on audible attacks, level, variety between songs, and a catalogue whose entries
 * find their clips. xUnit builds one SongBookRenders for the class and hands it to the
 * constructor, so a song is rendered on first request and reused by later tests. The repeatability
 * tests render afresh and compare hashes with the earlier result. The attack test hears the mix
 * after a codec round trip, but the lead straight from the renderer.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using CatCup.Content.Catalogue;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Music.Synth;
using CatCup.Content.Songs;

namespace CatCup.Content.Tests.Music;

public class RenderingTests : IClassFixture<SongBookRenders>
{
    private readonly SongBookRenders _renders;

    public RenderingTests(SongBookRenders renders) => _renders = renders;

    /// <summary>
    /// Puts the test song ahead of the game's songs; a theory receives just the name and fetches
    /// the render from the fixture by it.
    /// </summary>
    public static TheoryData<string> AllSongs()
    {
        var data = new TheoryData<string> { TestSongs.Short.Name };
        foreach (var song in SongBook.All)
        {
            data.Add(song.Name);
        }

        return data;
    }

    [Fact]
    public async Task The_same_description_renders_the_same_samples_bit_for_bit()
    {
        var first = SongRenderer.Render(TestSongs.Short);
        var second = await SongRenderer.RenderAsync(TestSongs.Short);
        var threaded = SongRenderer.Render(TestSongs.Short, threads: 3);
        // Changing the seed alone must change the sound, otherwise the equalities below could hold
        // for a renderer that ignores its input.
        var reseeded = SongRenderer.Render(TestSongs.Short with { Seed = 8 });

        Assert.Equal(Hash(first.Samples), Hash(second.Samples));
        Assert.Equal(Hash(first.Samples), Hash(threaded.Samples));
        Assert.Equal(first.Chart, second.Chart);
        Assert.NotEqual(Hash(first.Samples), Hash(reseeded.Samples));
    }

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Every_song_renders_the_same_samples_again_on_several_threads(string name)
    {
        var song = _renders.Get(name).Song;

        var again = SongRenderer.Render(song.Description, threads: 4);

        Assert.Equal(Hash(song.Samples), Hash(again.Samples));
        Assert.Equal(song.Chart, again.Chart);
    }

    [Fact]
    public async Task Rendering_can_be_cancelled()
    {
        using var cancel = new CancellationTokenSource();
        // The token is cancelled before rendering begins, so the outcome does not depend on
        // timing. ThrowsAny also accepts the derived TaskCanceledException.
        await cancel.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => SongRenderer.RenderAsync(SongBook.All[0], cancel.Token));
    }

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Every_chart_note_lands_on_an_attack_in_the_played_mix_and_in_the_lead(string name)
    {
        var (song, lead) = _renders.Get(name);
        var mix = new OnsetProbe(_renders.Decoded(name));
        var leadProbe = new OnsetProbe(lead);

        Assert.NotEmpty(song.Chart);
        foreach (var note in song.Chart)
        {
            foreach (var probe in new[] { mix, leadProbe })
            {
                var (onset, rise) = probe.Find(note.Time);
                Assert.True(Math.Abs(onset - note.Time) < 0.005, $"{name}: note at {note.Time:F3} s has its onset at {onset:F4} s");
                Assert.True(rise > 3, $"{name}: the sound at {note.Time:F3} s rises only {rise:F2} times");
            }
        }
    }

    [Fact]
    public void A_chart_note_off_its_attack_is_caught_by_the_onset_probe()
    {
        // Guards the check above: between two lead notes there is no attack to find.
        var (song, lead) = _renders.Get(TestSongs.Short.Name);
        var probe = new OnsetProbe(lead);
        var note = song.Chart.First(n => n.Kind == ChartNoteKind.LongPress);

        // The test song runs at 120 BPM, so 0.5 s is one beat into the held note. The narrow
        // search keeps the probe from reaching a neighbouring attack.
        var (onset, _) = probe.Find(note.Time + 0.5, searchSeconds: 0.02);

        // Rise takes a sample index, hence seconds times the sample rate; 3 is the same limit a
        // real note must exceed.
        Assert.True(probe.Rise((int)(onset * OnsetProbe.SampleRate)) < 3);
    }

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Songs_are_level_and_never_clip(string name)
    {
        var samples = _renders.Get(name).Song.Samples;
        var peak = samples.Max(Math.Abs);
        var rms = Math.Sqrt(samples.Average(s => s * (double)s));

        Assert.True(peak <= MasterBus.Ceiling, $"peak {peak}");
        // The upper bound is twice the lower, so any two songs lie within about 6 dB of each
        // other.
        Assert.InRange(rms, 0.1, 0.2);
    }

    [Fact]
    public void The_games_songs_differ_in_tempo_key_and_band_and_last_one_and_a_half_to_three_minutes()
    {
        Assert.True(SongBook.All.Count >= 12);
        // A distinct count equal to the total means no two songs share a value. Key and scale
        // count as a pair, so two songs may share a key if their scales differ.
        Assert.Equal(SongBook.All.Count, SongBook.All.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal(SongBook.All.Count, SongBook.All.Select(s => (s.Key, s.Scale)).Distinct().Count());
        Assert.Equal(SongBook.All.Count, SongBook.All.Select(s => s.Band).Distinct().Count());
        Assert.InRange(SongBook.All.Min(s => s.Bpm), 75, 90);
        Assert.InRange(SongBook.All.Max(s => s.Bpm), 160, 175);
        Assert.Contains(SongBook.All, s => s.BeatsPerBar == 3);
        Assert.Contains(SongBook.All, s => s.BeatsPerBar == 6);
        foreach (var description in SongBook.All)
        {
            var duration = _renders.Get(description.Name).Song.DurationSeconds;
            Assert.InRange(duration, 90, 180);
        }
    }

    [Fact]
    public void Every_catalogue_song_finds_its_synthesized_record()
    {
        var records = new SongRecordList(SongBook.All.Select(d => SynthSongs.ToSongItem(_renders.Get(d.Name).Song)));

        var database = CatalogueBuilder.Build(CatalogueSongs.All, records, DifficultyTable.Create());

        Assert.Equal(CatalogueSongs.All.Count, database.MusicInfos.Length);
        Assert.All(database.MusicInfos, info => Assert.True(info.SongItem.clip is { samples: > 0 } && info.SongItem.notes.Count > 0, info.Name));
    }

    /// <summary>
    /// Views the floats as raw bytes, four per sample, so a single differing bit changes the hash,
    /// and a failure prints two short strings instead of whole recordings.
    /// </summary>
    private static string Hash(float[] samples) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples.AsSpan())));
}
