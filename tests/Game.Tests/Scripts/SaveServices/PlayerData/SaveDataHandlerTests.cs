/*
 * Tests the end of a level, where SaveDataHandler turns a score into stars, keeps the best score,
 * moves to the next song and saves the progress. The constructor connects the handler to a scope
 * that holds a real file service on a temporary folder and the very progress and shop objects kept
 * in the fields, so the tests read its effects straight from them. xUnit creates a new instance of
 * the class for each test case, so no state carries over.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.SaveServices.PlayerData;

public sealed class SaveDataHandlerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly PlayerDataMusicScore _progress = new();
    private readonly PlayerDataShop _shop = new();
    private readonly LifetimeScope _scope;
    private readonly SaveDataHandler _handler;

    public SaveDataHandlerTests()
    {
        // Thresholds grow with the id so that songs grade differently: song 1 needs 3000 and 1500
        // points, song 2 needs 6000 and 3000. Only songs 1 and 2 are free, so 3 to 5 start not
        // fully open.
        var catalogue = Enumerable.Range(1, 5)
            .Select(id => new MusicInfo { Id = id, Price = id <= 2 ? 0 : 10, ThreeStarsScore = 3000 * id, TwoStarsScore = 1500 * id })
            .ToArray();
        _progress.CreatePlayerDataMusics(catalogue);

        var builder = new ScopeBuilder();
        builder.RegisterInstance(new BinarySerializerSaveService(_folder.Path)).As<ISaveService>();
        builder.RegisterInstance(new MusicDatabase(catalogue));
        builder.RegisterInstance(_progress);
        builder.RegisterInstance(_shop);
        builder.Register<MusicCollectionService>().As<IMusicCollectionService>();
        _scope = builder.Build();

        var world = new World(new SimulatedClock());
        _handler = world.CreateGameObject("Level result").AddComponent<SaveDataHandler>();
        // The world creates the component, not the scope, so its dependencies arrive through this
        // call, which must come before SaveScore.
        _scope.Inject(_handler);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(3000, 3)]
    [InlineData(5000, 3)]
    [InlineData(2999, 2)]
    [InlineData(1500, 2)]
    [InlineData(1499, 1)]
    [InlineData(0, 1)]
    public void A_finished_song_earns_stars_by_its_own_thresholds(int score, int stars)
    {
        // Song 1 is current after creation. Reaching a threshold exactly counts, and even a score
        // of 0 earns one star.
        _handler.SaveScore(score);

        Assert.Equal(stars, _shop.StarsOnCurrentLevel);
        Assert.Equal(score, _shop.ScoreOnCurrentLevel);
    }

    [Fact]
    public void The_result_is_graded_against_the_song_just_played_and_only_the_progress_is_saved()
    {
        _progress.Musics![3].IsFullOpen = true;
        _progress.Musics[4].IsFullOpen = true;
        _progress.SetCurrentSongId(3);
        _progress.Musics[3].Score = 8000;

        _handler.SaveScore(6000); // two stars on song 3 (9000 / 4500), three on song 4

        Assert.Equal(2, _shop.StarsOnCurrentLevel);
        Assert.Equal(4, _progress.GetCurrentSongId());
        // The 8000 set beforehand is higher than the new 6000, so it stays.
        Assert.Equal(8000, _progress.Musics[3].Score);
        Assert.Equal([SaveConstants.PlayerDataMusicScore], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        var saved = new BinarySerializerSaveService(_folder.Path).Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        RecordSamples.AssertSame(_progress, saved);
    }

    [Fact]
    public void A_new_best_is_kept_and_a_locked_next_song_sends_the_player_back_to_song_one()
    {
        _progress.SetCurrentSongId(2);

        _handler.SaveScore(6000);

        Assert.Equal(6000, _progress.Musics![2].Score);
        Assert.Equal(3, _shop.StarsOnCurrentLevel);
        // Song 3 costs 10 and was not opened here, so the step from song 2 wraps to song 1.
        Assert.Equal(1, _progress.GetCurrentSongId());
    }
}
