using CatCup.Engine;

namespace CatCup.Content.Catalogue;

/// <summary>
/// Builds the song catalogue and applies the authoring rules: ids from positions, each song's
/// difficulty value from the table, its cover painted from its title and themes.
/// </summary>
public static class CatalogueBuilder
{
    public static MusicDatabase Build(IEnumerable<CatalogueSong> songs, ISongRecordProvider provider, MusicDifficultyConfig table)
    {
        var infos = new List<MusicInfo>();
        foreach (var song in songs)
        {
            var songItem = provider.FindSong(song.SongName);
            if (songItem == null)
            {
                // Leaving the song out keeps every later song playable; ids close up behind it.
                Log.Error($"Catalogue song \"{song.Title}\" has no song record \"{song.SongName}\"; it is left out of the catalogue");
                continue;
            }

            // Every song gets its painted cover here, so a song added to the list never shows an empty picture.
            var (cover, blurred) = SongCovers.Make(song.Title, song.LevelColors);
            infos.Add(new MusicInfo
            {
                Name = song.Title,
                Sprite = cover,
                BlurSprite = blurred,
                Price = song.Price,
                MusicDifficultyDataConfig = table,
                MusicDifficulty = new MusicDifficulty { Key = song.DifficultyKey },
                SongItem = songItem,
                ThreeStarsScore = song.ThreeStarsScore,
                TwoStarsScore = song.TwoStarsScore,
                OneStarsScore = song.OneStarsScore,
                LevelColors = [.. song.LevelColors],
                LivesPerLevel = song.LivesPerLevel,
            });
        }

        var database = new MusicDatabase([.. infos]);
        database.UpdateMusicsIdByIndex();
        database.UpdateMusicsDifficulty();
        return database;
    }
}
