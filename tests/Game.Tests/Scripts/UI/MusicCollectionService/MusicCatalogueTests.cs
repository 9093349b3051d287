/*
 * Checks the song database and the collection service built on it: numbering, difficulty values,
 * look-ups, live progress and clip loading. The database tests change songs in place and read them
 * back, while the service tests go through the Service helper, which pairs a catalogue with newly
 * created progress. Log capture separates look-ups that report a missing song from those that
 * quietly return null.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Game.Tests.Scripts.UI;

public class MusicCatalogueTests
{
    /// <summary>
    /// Ids count from 1 in list order and replace whatever was there. For c, a, b with old ids 1,
    /// 7, 7 the result is 1, 2, 3, and the list itself is not reordered.
    /// </summary>
    [Fact]
    public void Renumbering_gives_every_song_the_id_of_its_position()
    {
        var a = new MusicInfo { Name = "a", Id = 7 };
        var b = new MusicInfo { Name = "b", Id = 7 };
        var c = new MusicInfo { Name = "c", Id = 1 };
        var database = new MusicDatabase([c, a, b]);

        database.UpdateMusicsIdByIndex();

        Assert.Equal([1, 2, 3], database.MusicInfos.Select(m => m.Id));
        Assert.Equal("c", database.MusicInfos[0].Name);
    }

    /// <summary>
    /// A new table holds keys 0 to 3, all with value 0. Key 2 picks up the edited 1.5, while key 9
    /// has no entry, so that song keeps its own 0.7 and an error names it.
    /// </summary>
    [Fact]
    public void Difficulty_values_are_copied_from_the_table_entry_of_the_songs_key()
    {
        using var capture = LogCapture.Start();
        var table = new MusicDifficultyConfig();
        Assert.Equal([(0, 0f), (1, 0f), (2, 0f), (3, 0f)], table.DifficultyParametrs.Select(p => (p.Key, p.Value)));
        table.DifficultyParametrs[2].Value = 1.5f;
        var known = new MusicInfo { Name = "Known", MusicDifficultyDataConfig = table, MusicDifficulty = new MusicDifficulty { Key = 2 } };
        var unknown = new MusicInfo { Name = "Odd", MusicDifficultyDataConfig = table, MusicDifficulty = new MusicDifficulty { Key = 9, Value = 0.7f } };

        new MusicDatabase([known, unknown]).UpdateMusicsDifficulty();

        Assert.Equal(1.5f, known.GetDifficultyValue());
        Assert.Equal(0.7f, unknown.GetDifficultyValue());
        Assert.True(capture.Contains(LogLevel.Error, "Not exits difficulty parametr 9 in Odd:"));
    }

    [Fact]
    public void Look_ups_find_the_first_song_with_the_id_and_log_only_for_songs_by_id()
    {
        using var capture = LogCapture.Start();
        var first = new MusicInfo { Name = "first", Id = 2 };
        var service = Service([new MusicInfo { Id = 1 }, first, new MusicInfo { Name = "second", Id = 2 }], out _);

        Assert.Same(first, service.GetMusicByID(2));
        Assert.Same(first.SongItem, service.GetSongItem(2));
        Assert.Null(service.GetSongItem(42));
        // Checked before the next call, because GetMusicByID logs an error for a missing id while
        // GetSongItem returns null silently.
        Assert.Empty(capture.Entries);
        Assert.Null(service.GetMusicByID(42));
        Assert.Equal("Music key : 42 not exist", Assert.Single(capture.Of(LogLevel.Error)).Message);
    }

    /// <summary>
    /// The service hands out the progress object's own collection, not a copy, so changes made
    /// after its creation are visible. The purchase window starts at 5 and reads 6 after one
    /// increase.
    /// </summary>
    [Fact]
    public void The_service_shows_the_live_song_progress()
    {
        var service = Service(RecordSamplesCatalogue(6), out var progress);
        progress.SetCurrentSongId(2);

        progress.Musics![3].IsFullOpen = true;
        progress.IncreasePossibleOpenSongs();

        Assert.True(service.MusicDatas[3].IsFullOpen);
        Assert.Same(progress.Musics, service.MusicDatas);
        Assert.Equal(6, service.PossibleOpenSongs);
        Assert.Equal(2, service.GetLastMusic()!.Id);
    }

    [Fact]
    public async Task Loading_a_clip_completes_at_once_with_the_songs_own_clip_and_fails_for_an_unknown_id()
    {
        var clip = AudioClip.Create("song", 10, 1, 44100);
        var song = new MusicInfo { Id = 1, SongItem = new SongItem { clip = clip } };
        var service = Service([song], out _);

        var task = service.LoadAudioClipAsync(1);
        // An unknown id must not throw at the call; the failure is carried by the returned task
        // and surfaces when it is awaited.
        var missing = service.LoadAudioClipAsync(5);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(clip, await task);
        Assert.True(missing.IsFaulted);
        await Assert.ThrowsAsync<KeyNotFoundException>(() => missing);
    }

    private static MusicInfo[] RecordSamplesCatalogue(int count) =>
        Enumerable.Range(1, count).Select(id => new MusicInfo { Id = id, Price = id <= 2 ? 0 : 10 }).ToArray();

    /// <summary>
    /// Progress is created from distinct ids because one test passes two songs with id 2; the
    /// database still receives the full list, duplicates included.
    /// </summary>
    private static MusicCollectionService Service(MusicInfo[] songs, out PlayerDataMusicScore progress)
    {
        progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(songs.DistinctBy(s => s.Id));
        return new MusicCollectionService(new MusicDatabase(songs), progress);
    }
}
