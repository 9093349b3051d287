/*
 * Plays each catalogue song twice through ScorePlaythrough, once with every landing centred and
 * once with one in ten off centre, and holds both scores against the song's star thresholds. xUnit
 * builds the fixture once for the class and hands it to each test case, so the cases share one
 * catalogue, and SongIds supplies the ids by which they look songs up in it.
 */
using CatCup.Content.Catalogue;
using CatCup.Engine;

using CatCup.Testing.Catalogue;

namespace CatCup.Content.Tests.Catalogue;

/// <summary>The catalogue built once, with every song's real chart, for the playthroughs of the class.</summary>
public sealed class PlaythroughCatalogueFixture
{
    public PlaythroughCatalogueFixture()
    {
        var random = new GlobalRandom();
        random.InitState(3);
        Catalogue = PlaythroughCatalogue.Build(random, new SimulatedClock());
    }

    public MusicDatabase Catalogue { get; }
}

public class StarScoresTests : IClassFixture<PlaythroughCatalogueFixture>
{
    private readonly MusicDatabase _catalogue;

    public StarScoresTests(PlaythroughCatalogueFixture fixture) => _catalogue = fixture.Catalogue;

    /// <summary>
    /// Ids must run from 1 to the song count without holes: Single in the test throws when an id is
    /// missing or used twice.
    /// </summary>
    public static TheoryData<int> SongIds() => [.. Enumerable.Range(1, CatalogueSongs.All.Count)];

    [Theory]
    [MemberData(nameof(SongIds))]
    public void A_perfect_run_earns_three_stars_and_one_off_centre_landing_in_ten_earns_fewer(int id)
    {
        var info = _catalogue.MusicInfos.Single(m => m.Id == id);

        var perfect = ScorePlaythrough.Play(_catalogue, id, offCentreEvery: 0);
        var imperfect = ScorePlaythrough.Play(_catalogue, id, offCentreEvery: 10);

        Assert.True(perfect.Finished && imperfect.Finished, $"{info.Name}: the song did not play to its end");
        Assert.Equal(0, perfect.Breaks);
        Assert.True(perfect.Score >= info.ThreeStarsScore, $"{info.Name}: perfect {perfect.Score} < {info.ThreeStarsScore}");

        // Each off-centre landing broke the combo; none cost a life, so the level was never in danger.
        Assert.InRange(imperfect.Breaks, imperfect.OffCentre - 1, imperfect.OffCentre);
        Assert.Equal((info.LivesPerLevel, false), (imperfect.LivesLeft, imperfect.Lost));
        // InRange includes both ends, hence the minus one: a score equal to the three-star
        // threshold must fail here.
        Assert.InRange(imperfect.Score, info.TwoStarsScore, info.ThreeStarsScore - 1);
        Assert.True(imperfect.Score > info.OneStarsScore);
    }
}
