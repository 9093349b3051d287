using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Scenes;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Tunewick;

namespace CatCup.Testing.Soak;

/// <summary>Content for soak runs: the game's own songs, or a catalogue of short silent ones for many quick levels.</summary>
public static class SoakContent
{
    /// <summary>The songs of the game, rendered or read from the song cache under <paramref name="cacheFolder"/>, as the App loads them.</summary>
    public static Func<World, GlobalRandom, GameContent> GameSongs(string cacheFolder) => (world, random) =>
    {
        var songs = GeneratedCharts.LoadAsync(SongBook.All, new SongCache(cacheFolder), random, world.Clock).GetAwaiter().GetResult();
        return GameContent.Create(world, songs, random);
    };

    /// <summary>
    /// <paramref name="count"/> songs of eight notes half a second apart, walking across the lanes, over
    /// <paramref name="seconds"/> of silence;
    /// the first is free, the others cost 3 stars, and <paramref name="livesPerLevel"/> misses lose a level.
    /// </summary>
    public static Func<World, GlobalRandom, GameContent> ShortSongs(int count = 3, int seconds = 7, int livesPerLevel = 1) => (world, random) =>
    {
        var catalogue = new MusicDatabase([.. Enumerable.Range(1, count).Select(id => ShortSong(id, seconds, livesPerLevel))]);
        catalogue.UpdateMusicsIdByIndex();
        return GameContent.Create(world, catalogue, random);
    };

    private static MusicInfo ShortSong(int id, int seconds, int livesPerLevel)
    {
        var item = new SongItem { name = $"Short {id}", bpm = 120, clip = AudioClip.Create($"silence {id}", 8000 * seconds, 1, 8000) };
        int[] lanes = [0, 1, 2, 1, 0, 1, 2, 3];
        for (var i = 0; i < lanes.Length; i++)
        {
            item.notes.Add(new SongItem.MidiNote
            {
                noteName = (SongItem.NoteName)ChartConvention.LaneNoteName(lanes[i]),
                noteOctave = ChartConvention.TapOctave,
                time = 1f + (i * 0.5f),
            });
        }

        return new MusicInfo
        {
            Name = item.name,
            Price = id == 1 ? 0 : 3,
            SongItem = item,
            LevelColors = [EGameColor.Blue, EGameColor.Pink],
            LivesPerLevel = livesPerLevel,
            ThreeStarsScore = 30,
            TwoStarsScore = 20,
            OneStarsScore = 10,
        };
    }
}
