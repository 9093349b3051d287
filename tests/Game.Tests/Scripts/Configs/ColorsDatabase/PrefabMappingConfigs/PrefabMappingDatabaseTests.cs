/*
 * Checks the order in which PrefabMappingDatabase hands out platform styles. The drawing tests
 * fill a database through the Database helper, give it a seeded GlobalRandom before the first draw
 * so that runs repeat, and turn each drawn mapping into its index in notePrefabsMapping. The last
 * test leaves the list empty and expects null and a logged error instead.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Tunewick;

namespace CatCup.Game.Tests.Scripts.Configs;

public class PrefabMappingDatabaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Consecutive_draws_never_give_the_same_style_and_every_style_comes_up(int seed)
    {
        var database = Database(3);
        database.UseRandom(new GlobalRandom(seed));

        // IndexOf returns the first equal element, so the indices tell the styles apart only while
        // two blank mappings compare as unequal.
        var draws = Enumerable.Range(0, 300).Select(_ => database.notePrefabsMapping.IndexOf(database.GetPlatformPrefabMapping()!)).ToArray();

        // Pairs each draw with its successor: draws 0, 2, 1 give (0, 2) and (2, 1), and 300 draws
        // give 299 pairs.
        Assert.All(draws.Zip(draws.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0, 1, 2], draws.Distinct().Order());
        Assert.Equal(draws[^1], database.LastMappingIndex);
    }

    [Fact]
    public void The_first_draw_of_a_fresh_record_may_give_any_style()
    {
        var firsts = Enumerable.Range(0, 60).Select(seed =>
        {
            // A new database for each seed keeps an earlier draw from ruling out a style.
            var database = Database(3);
            database.UseRandom(new GlobalRandom(seed));
            return database.notePrefabsMapping.IndexOf(database.GetPlatformPrefabMapping()!);
        });

        Assert.Equal([0, 1, 2], firsts.Distinct().Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Fewer_authored_styles_are_drawn_among_themselves_without_hanging(int styles)
    {
        var database = Database(styles);
        database.UseRandom(new GlobalRandom(3));

        var draws = Enumerable.Range(0, 20).Select(_ => database.notePrefabsMapping.IndexOf(database.GetPlatformPrefabMapping()!)).ToArray();

        Assert.All(draws, i => Assert.InRange(i, 0, styles - 1));
        // A single style has to repeat, so only two styles get the neighbour check, which forces
        // them to alternate.
        if (styles == 2)
        {
            Assert.All(draws.Zip(draws.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        }
    }

    [Fact]
    public void A_database_without_styles_logs_and_gives_none()
    {
        using var log = LogCapture.Start();

        Assert.Null(Database(0).GetPlatformPrefabMapping());
        Assert.True(log.Contains(LogLevel.Error, "no platform style"));
    }

    private static PrefabMappingDatabase Database(int styles)
    {
        var database = new PrefabMappingDatabase();
        for (var i = 0; i < styles; i++)
        {
            database.notePrefabsMapping.Add(new NotePrefabMapping());
        }

        return database;
    }
}
