/*
 * Supplies filled records and song catalogues to the save tests and compares records field by
 * field. A test typically saves a record from Shop or MusicScore, loads it again and passes both
 * to AssertSame. A field lost on the way would come back as its default and fail that comparison,
 * which is why the sample values must stay different from the defaults.
 */
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.SaveServices;

/// <summary>Records filled with values that differ from every constructor default.</summary>
internal static class RecordSamples
{
    /// <summary>
    /// The extra 89 ticks in UpdateTime are 8.9 microseconds, so a format that keeps only
    /// milliseconds fails AssertSame.
    /// </summary>
    public static PlayerDataShop Shop() => new()
    {
        Coins = 1234.5f,
        Stars = 17,
        CoinsOnCurrentLevel = 42.25f,
        ScoreOnCurrentLevel = 9001,
        StarsOnCurrentLevel = 2,
        SelectedCat = "Ginger_Cat",
        SelectedCup = "Tea_Cup",
        UpdateTime = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(89),
        BrumoInfoShowed = true,
        BrumoDataInfoShowed = true,
        ProductStates = new() { ["Default_Cat"] = true, ["Default_Cup"] = true, ["Ginger_Cat"] = true, ["Tea_Cup"] = true },
    };

    /// <summary>
    /// Needs at least three songs, since it indexes songs 2 and 3. The offer count ends at 5 + 1 =
    /// 6.
    /// </summary>
    public static PlayerDataMusicScore MusicScore(int songs)
    {
        var score = new PlayerDataMusicScore();
        score.CreatePlayerDataMusics(Catalogue(songs));
        score.Musics![2].Score = 777;
        score.Musics[3].IsFullOpen = true;
        score.IncreasePossibleOpenSongs();
        score.SetCurrentSongId(3);
        return score;
    }

    public static MusicInfo[] Catalogue(int songs, params int[] prices)
    {
        var infos = new MusicInfo[songs];
        for (int i = 0; i < songs; i++)
        {
            // Given prices apply by position and the rest use the default rule: Catalogue(5, 0, 0,
            // 99) yields 0, 0, 99, 20, 30.
            infos[i] = new MusicInfo { Name = $"Song {i + 1}", Id = i + 1, Price = i < prices.Length ? prices[i] : (i < 2 ? 0 : 10 * (i - 1)) };
        }

        return infos;
    }

    public static void AssertSame(PlayerDataShop expected, PlayerDataShop actual)
    {
        Assert.Equal(expected.Coins, actual.Coins);
        Assert.Equal(expected.Stars, actual.Stars);
        Assert.Equal(expected.CoinsOnCurrentLevel, actual.CoinsOnCurrentLevel);
        Assert.Equal(expected.ScoreOnCurrentLevel, actual.ScoreOnCurrentLevel);
        Assert.Equal(expected.StarsOnCurrentLevel, actual.StarsOnCurrentLevel);
        Assert.Equal(expected.SelectedCat, actual.SelectedCat);
        Assert.Equal(expected.SelectedCup, actual.SelectedCup);
        Assert.Equal(expected.UpdateTime.Ticks, actual.UpdateTime.Ticks);
        // DateTime equality ignores Kind, so comparing the ticks alone would not notice a lost
        // one.
        Assert.Equal(expected.UpdateTime.Kind, actual.UpdateTime.Kind);
        Assert.Equal(expected.BrumoInfoShowed, actual.BrumoInfoShowed);
        Assert.Equal(expected.BrumoDataInfoShowed, actual.BrumoDataInfoShowed);
        // A dictionary promises no order, so both sides are sorted by key first.
        Assert.Equal(expected.ProductStates.OrderBy(p => p.Key), actual.ProductStates.OrderBy(p => p.Key));
    }

    public static void AssertSame(PlayerDataMusicScore expected, PlayerDataMusicScore actual)
    {
        Assert.Equal(expected.GetCurrentSongId(), actual.GetCurrentSongId());
        Assert.Equal(expected.GetPossibleOpenSongs(), actual.GetPossibleOpenSongs());
        // Entries are flattened into tuples, which compare by value, so separately loaded objects
        // with the same content match.
        Assert.Equal(
            expected.Musics!.OrderBy(m => m.Key).Select(m => (m.Key, m.Value.IsFullOpen, m.Value.IsHalfOpen, m.Value.Score)),
            actual.Musics!.OrderBy(m => m.Key).Select(m => (m.Key, m.Value.IsFullOpen, m.Value.IsHalfOpen, m.Value.Score)));
    }
}
