/*
 * Tests buying a song: which checks refuse it, what it changes, and in which order the records are
 * saved. The shop, wallet and progress share one save service whose journal records every save,
 * and the constructor adds balance notifications to the same journal so their relative order can
 * be asserted. Refusals are told apart by log level and message.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class MusicShopTests : IDisposable
{
    private readonly JournalingSaveService _saves = new();
    private readonly PlayerDataShop _record = new() { Stars = 10 };
    private readonly PlayerDataMusicScore _progress = new();
    /// <summary>
    /// Indexed from 0, whereas the saved progress is looked up by id: song 3 is _catalogue[2] but
    /// Musics[3].
    /// </summary>
    private readonly MusicInfo[] _catalogue;
    private readonly Wallet _wallet;
    private readonly MusicShop _musicShop;

    public MusicShopTests()
    {
        // Songs 1 and 2 are free; 3 to 6 cost ten stars each, except song 4, which became free after it was created.
        _catalogue = Enumerable.Range(1, 6).Select(id => new MusicInfo { Id = id, Price = id <= 2 ? 0 : 10 }).ToArray();
        _progress.CreatePlayerDataMusics(_catalogue);
        // Has to follow the creation of the progress: a song that is free at that moment starts
        // open, and this one must be locked yet cost nothing.
        _catalogue[3].Price = 0;
        var database = new MusicDatabase(_catalogue);
        _wallet = new Wallet(_record, _saves, _progress, new MusicCollectionService(database, _progress));
        // Writes the balance between the save entries, which shows that listeners hear of it after
        // the wallet is saved and before the progress is.
        _wallet.StarsChanged += () => _saves.Journal.Add($"stars {_wallet.Stars}");
        _musicShop = new MusicShop(_saves, database, _progress, _wallet);
    }

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// A balance of 10 against a price of 10 is enough and leaves 0. The purchase window grows from
    /// 5 to 6, which makes song 5 available to buy but does not open it.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_opens_the_song_widens_the_window_and_saves_both_records()
    {
        Assert.Equal(5, _progress.GetPossibleOpenSongs());

        Assert.True(_musicShop.TryBuy(3, out var bought));

        Assert.Same(_catalogue[2], bought);
        Assert.Equal(0, _wallet.Stars);
        Assert.Equal(["save PlayerDataShop", "stars 0", "save PlayerDataMusicScore"], _saves.Journal);
        var stored = _saves.Reload<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        Assert.Equal(6, stored.GetPossibleOpenSongs());
        Assert.True(stored.Musics![3].IsFullOpen);
        Assert.False(stored.Musics[5].IsFullOpen);
        Assert.Equal(0, _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Stars);
    }

    /// <summary>
    /// A price of 0 still runs the whole purchase: the balance stays at 10, yet the wallet is saved
    /// and its listeners are notified.
    /// </summary>
    [Fact]
    public void A_song_that_became_free_is_bought_without_lowering_the_balance()
    {
        Assert.True(_musicShop.TryBuy(4, out _));

        Assert.Equal(10, _wallet.Stars);
        Assert.Equal(["save PlayerDataShop", "stars 10", "save PlayerDataMusicScore"], _saves.Journal);
        Assert.True(_progress.Musics![4].IsFullOpen);
    }

    /// <summary>
    /// One row per refusal: an id missing from the catalogue, a song without saved progress, 9
    /// stars against a price of 10, and a song that is already open.
    /// </summary>
    [Theory]
    [InlineData(99, 10, LogLevel.Error, "id = 99 Not exist in MusicDatabase.MusicInfos")]
    [InlineData(5, 10, LogLevel.Error, "Music with id : 5 closed in savings")]
    [InlineData(3, 9, LogLevel.Info, "Not enough money")]
    [InlineData(1, 10, LogLevel.Warning, "Music with id : 1 is already open")]
    public void A_purchase_that_fails_spends_nothing_and_saves_nothing(int id, int stars, LogLevel level, string message)
    {
        // Song 5 stays in the catalogue but loses its progress record, which sets up the second
        // row.
        _progress.Musics!.Remove(5);
        _record.Stars = stars;
        // A new wallet is built once the row's balance is set. It has no StarsChanged listener, so
        // the journal would show saves only.
        var wallet = new Wallet(_record, _saves, _progress, new MusicCollectionService(new MusicDatabase(_catalogue), _progress));
        var musicShop = new MusicShop(_saves, new MusicDatabase(_catalogue), _progress, wallet);
        using var log = LogCapture.Start();

        Assert.False(musicShop.TryBuy(id, out var bought));

        Assert.Null(bought);
        Assert.Equal(stars, wallet.Stars);
        Assert.Equal(5, _progress.GetPossibleOpenSongs());
        Assert.False(_progress.Musics[3].IsFullOpen);
        Assert.Empty(_saves.Journal);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.StartsWith(message, entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the progress entry itself, so later changes show through it; an id without an entry
    /// gives null and an error.
    /// </summary>
    [Fact]
    public void Card_data_is_the_live_saved_state_or_null_with_an_error()
    {
        using var log = LogCapture.Start();

        Assert.Same(_progress.Musics![2], _musicShop.GetCardData(_catalogue[1]));
        Assert.Null(_musicShop.GetCardData(new MusicInfo { Id = 42 }));

        Assert.True(log.Contains(LogLevel.Error, "42 not exits in PlayerDataMusicScore"));
    }
}
