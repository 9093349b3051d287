/*
 * Checks the catalogue at two levels: the authored songs themselves, and what CatalogueBuilder
 * makes of songs, song records and a difficulty table. The authored data is tested for order,
 * price and difficulty, with density measured on really composed charts. A small handmade list
 * covers a song whose record is missing.
 */
using CatCup.Content.Catalogue;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Content.Tests.Catalogue;

public class CatalogueBuilderTests
{
    private static readonly EGameColor[] Blue = [EGameColor.Blue];

    [Fact]
    public void The_authored_catalogue_gets_ids_from_positions_and_difficulty_values_from_the_table()
    {
        // One record per authored song, so the builder has no reason to drop any and the ids must
        // run from 1 to the song count.
        var provider = new SongRecordList(CatalogueSongs.All.Select(s => new SongItem { name = s.SongName }));
        var table = DifficultyTable.Create();

        var database = CatalogueBuilder.Build(CatalogueSongs.All, provider, table);

        Assert.Equal(Enumerable.Range(1, CatalogueSongs.All.Count), database.MusicInfos.Select(m => m.Id));
        // Single also fails the test if a song's key is absent from the table or appears twice in
        // it.
        Assert.All(database.MusicInfos, m => Assert.Equal(
            table.DifficultyParametrs.Single(p => p.Key == m.MusicDifficulty.Key).Value, m.GetDifficultyValue()));
        Assert.All(database.MusicInfos, m => Assert.True(m.ThreeStarsScore > m.TwoStarsScore && m.TwoStarsScore > m.OneStarsScore));
        Assert.All(database.MusicInfos, m => Assert.NotEmpty(m.LevelColors));
        Assert.Equal(0, database.MusicInfos[0].Price); // the first song is always playable
    }

    [Fact]
    public void The_catalogue_plays_the_song_book_in_order_and_grows_harder_and_dearer_along_it()
    {
        var songs = CatalogueSongs.All;

        Assert.Equal(SongBook.All.Select(s => s.Name), songs.Select(s => s.SongName));
        // Comparing a sequence with its sorted self proves that it never falls; equal neighbours
        // pass.
        Assert.Equal(songs.Select(s => s.DifficultyKey).Order(), songs.Select(s => s.DifficultyKey));
        // Distinct yields keys in order of first appearance, so this requires all four keys to be
        // used and no others.
        Assert.Equal([0, 1, 2, 3], songs.Select(s => s.DifficultyKey).Distinct());
        Assert.Equal(songs.Select(s => s.LivesPerLevel).Order(), songs.Select(s => s.LivesPerLevel));
        Assert.All(songs, s => Assert.InRange(s.LivesPerLevel, 3, 5));

        // Harder along the catalogue: more to play each minute (platforms, sparks and coins), never fewer lanes.
        var charts = SongBook.All.Select(d => (d.Chart.Lanes, PerMinute: PerMinute(d))).ToList();
        Assert.Equal(charts.Select(c => c.Lanes).Order(), charts.Select(c => c.Lanes));
        Assert.Equal(charts.Select(c => c.PerMinute).Order(), charts.Select(c => c.PerMinute));

        // Only the first song is free; every later one costs more stars than the one before, and a few levels'
        // stars (one to three each) buy the next.
        Assert.Equal(0, songs[0].Price);
        // Zipping the list with itself shifted by one pairs each song with its successor; prices
        // 0, 2, 3 pass, while 0, 0 or 0, 4 fail.
        Assert.All(songs.Zip(songs.Skip(1)), pair => Assert.InRange(pair.Second.Price - pair.First.Price, 1, 3));
        Assert.All(songs, s => Assert.Equal(s.LevelColors.Length, s.LevelColors.Distinct().Count()));
        Assert.All(songs, s => Assert.True(s.LevelColors.Length >= 2, s.Title));
    }

    /// <summary>
    /// Chart entries per minute of music, so long and short songs compare fairly: 300 entries in
    /// 120 seconds give 150. The song is composed in full because the chart is derived from the
    /// composition.
    /// </summary>
    private static double PerMinute(SongDescription song)
    {
        var composition = Composer.Compose(song);
        return ChartDeriver.Derive(composition, song.Chart).Count * 60 / composition.DurationSeconds;
    }

    [Fact]
    public void A_song_without_a_record_is_left_out_with_an_error_and_the_rest_close_up()
    {
        // Capture has to begin before Build, which logs the error asserted at the end.
        using var capture = LogCapture.Start();
        CatalogueSong[] songs =
        [
            new("One", "one", 0, 0, 3, 2, 1, Blue, 3),
            new("Two", "missing", 0, 1, 3, 2, 1, Blue, 3),
            new("Three", "three", 5, 3, 3, 2, 1, Blue, 3),
        ];
        // There is deliberately no record named "missing", which is the one song "Two" asks for.
        var provider = new SongRecordList([new SongItem { name = "one" }, new SongItem { name = "three" }]);

        var database = CatalogueBuilder.Build(songs, provider, DifficultyTable.Create());

        // Ids count the kept songs, not the authored positions: "Three" is third in the input but
        // gets id 2.
        Assert.Equal([("One", 1), ("Three", 2)], database.MusicInfos.Select(m => (m.Name, m.Id)));
        // The survivor keeps its own difficulty value although its position has shifted.
        Assert.Equal(2f, database.MusicInfos[1].GetDifficultyValue());
        Assert.True(capture.Contains(LogLevel.Error, "\"Two\" has no song record \"missing\""));
    }

    [Fact]
    public void The_difficulty_table_holds_the_four_keys_with_rising_multipliers()
    {
        var table = DifficultyTable.Create();

        Assert.Equal([0, 1, 2, 3], table.DifficultyParametrs.Select(p => p.Key));
        // Checked in table order, so the multipliers must not fall as the keys go up.
        Assert.Equal(table.DifficultyParametrs.Select(p => p.Value).Order(), table.DifficultyParametrs.Select(p => p.Value));
        Assert.All(table.DifficultyParametrs, p => Assert.True(p.Value > 0f));
    }
}
