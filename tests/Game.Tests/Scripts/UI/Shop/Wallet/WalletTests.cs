/*
 * Tests the wallet's three amounts: coins, stars and the coins collected in the current level.
 * Each is held by the wallet and mirrored in the record, and the event handlers journal both
 * values beside the saves, so one list shows order and agreement. Payments save and then notify,
 * while additions and level coins only notify and reach the file with some later save. The worth
 * of a level coin comes from the current song in the progress data and its entry in the catalogue.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;
using static System.FormattableString;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class WalletTests : IDisposable
{
    private readonly JournalingSaveService _saves = new();
    /// <summary>
    /// The 55 level coins are there to be cleared by the wallet's constructor; with 0 that step
    /// could not be seen.
    /// </summary>
    private readonly PlayerDataShop _record = new() { Coins = 12.4f, Stars = 7, CoinsOnCurrentLevel = 55f };
    private readonly PlayerDataMusicScore _progress = new();
    private readonly MusicInfo[] _catalogue;
    private readonly Wallet _wallet;

    public WalletTests()
    {
        // Twelve songs with ids 1 to 12 and difficulty 1, so song n sits at index n - 1.
        _catalogue = Enumerable.Range(1, 12)
            .Select(id => new MusicInfo { Id = id, Price = 0, MusicDifficulty = new MusicDifficulty { Value = 1f } })
            .ToArray();
        _progress.CreatePlayerDataMusics(_catalogue);
        _wallet = new Wallet(_record, _saves, _progress, new MusicCollectionService(new MusicDatabase(_catalogue), _progress));
        // Both values are read when the event fires, so a notification sent before the record was
        // updated would show two different numbers. Invariant keeps the decimal point the same
        // under every culture.
        _wallet.CoinsChanged += () => _saves.Journal.Add(Invariant($"coins {_wallet.Coins} record {_record.Coins}"));
        _wallet.StarsChanged += () => _saves.Journal.Add(Invariant($"stars {_wallet.Stars} record {_record.Stars}"));
        _wallet.CoinsCurrentLevelChanged += () => _saves.Journal.Add(Invariant($"level {_wallet.CoinsCurrentLevel} record {_record.CoinsOnCurrentLevel}"));
    }

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// The handlers are attached after construction, so the empty journal proves only that nothing
    /// was saved, not that no event was raised.
    /// </summary>
    [Fact]
    public void A_new_wallet_starts_from_the_record_and_clears_the_level_coins_without_saving()
    {
        Assert.Equal(12.4f, _wallet.Coins);
        Assert.Equal(7, _wallet.Stars);
        Assert.Equal(0f, _wallet.CoinsCurrentLevel);
        Assert.Equal(0f, _record.CoinsOnCurrentLevel);
        Assert.Empty(_saves.Journal);
    }

    /// <summary>
    /// The expected rest is written as 12.4f - 12f because that float subtraction does not give
    /// exactly 0.4f. A price of 0 counts as a payment: it succeeds, saves and notifies.
    /// </summary>
    [Theory]
    [InlineData(12, 12.4f - 12f)]
    [InlineData(0, 12.4f)]
    public void Paying_coins_lowers_the_balance_saves_the_record_and_then_notifies(int price, float left)
    {
        Assert.True(_wallet.TryPayCoins(price));

        Assert.Equal(left, _wallet.Coins);
        Assert.Equal(["save PlayerDataShop", Invariant($"coins {left} record {left}")], _saves.Journal);
        Assert.Equal(left, _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Coins);
    }

    /// <summary>
    /// Price equal to balance is allowed: 7 - 7 leaves 0, and the save must already contain it.
    /// </summary>
    [Fact]
    public void Paying_the_whole_star_balance_leaves_zero_in_the_file()
    {
        Assert.True(_wallet.TryPayStars(7));

        Assert.Equal(0, _wallet.Stars);
        Assert.Equal(["save PlayerDataShop", "stars 0 record 0"], _saves.Journal);
        Assert.Equal(0, _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Stars);
    }

    [Fact]
    public void Paying_no_stars_still_saves_and_notifies()
    {
        Assert.True(_wallet.TryPayStars(0));

        Assert.Equal(["save PlayerDataShop", "stars 7 record 7"], _saves.Journal);
    }

    /// <summary>
    /// 13 and 8 are the smallest whole prices above 12.4 coins and 7 stars. Being short is an
    /// ordinary outcome, so it returns false without a log entry, unlike a negative price.
    /// </summary>
    [Theory]
    [InlineData("coins", 13)]
    [InlineData("stars", 8)]
    [InlineData("coins", int.MaxValue)]
    public void A_short_balance_refuses_to_pay_and_changes_saves_notifies_and_logs_nothing(string currency, int price)
    {
        using var log = LogCapture.Start();

        bool paid = currency == "coins" ? _wallet.TryPayCoins(price) : _wallet.TryPayStars(price);

        Assert.False(paid);
        Assert.Equal((12.4f, 7), (_wallet.Coins, _wallet.Stars));
        Assert.Equal((12.4f, 7), (_record.Coins, _record.Stars));
        Assert.Empty(_saves.Journal);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Subtracting -5 would raise 12.4 coins to 17.4, so a negative price must be refused before
    /// any arithmetic. It is a caller's mistake and is logged as an error with the price in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("coins")]
    [InlineData("stars")]
    public void A_negative_price_is_refused_instead_of_crediting_the_balance(string currency)
    {
        using var log = LogCapture.Start();

        bool paid = currency == "coins" ? _wallet.TryPayCoins(-5) : _wallet.TryPayStars(-5);

        Assert.False(paid);
        Assert.Equal((12.4f, 7), (_wallet.Coins, _wallet.Stars));
        Assert.Empty(_saves.Journal);
        Assert.True(log.Contains(LogLevel.Error, "-5"));
    }

    /// <summary>
    /// Adding 0 is accepted and still notifies, which is why each line appears twice. No save entry
    /// appears, so a caller who needs the new balance kept must see to a save.
    /// </summary>
    [Fact]
    public void Adding_updates_balance_and_record_and_notifies_without_saving()
    {
        _wallet.AddCoins(0.5f);
        _wallet.AddCoins(0f);
        _wallet.AddStars(3);
        _wallet.AddStars(0);

        Assert.Equal(["coins 12.9 record 12.9", "coins 12.9 record 12.9", "stars 10 record 10", "stars 10 record 10"], _saves.Journal);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain "less
    /// than zero" test would let it through. Stars are whole numbers, so -1 is used in each row;
    /// the two errors are one per call.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Adding_a_negative_or_non_finite_amount_logs_an_error_and_changes_nothing(float amount)
    {
        using var log = LogCapture.Start();

        _wallet.AddCoins(amount);
        _wallet.AddStars(-1);

        Assert.Equal((12.4f, 7), (_wallet.Coins, _wallet.Stars));
        Assert.Equal((12.4f, 7), (_record.Coins, _record.Stars));
        Assert.Empty(_saves.Journal);
        Assert.Equal(2, log.Count(LogLevel.Error, "Only positive numbers can be added"));
    }

    /// <summary>
    /// In this catalogue a coin is worth difficulty * (1 + 0.1 * (id - 1)). Song 11 at 0.5 gives
    /// 0.5 * 2 = 1, and song 6 at 1.5 gives 1.5 * 1.5 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1f, 1.1f)]
    [InlineData(3, 1f, 1.2f)]
    [InlineData(11, 1f, 2f)]
    [InlineData(11, 0.5f, 1f)]
    [InlineData(6, 1.5f, 2.25f)]
    public void A_collected_coin_is_worth_ten_percent_more_for_every_later_song(int songId, float difficulty, float worth)
    {
        // Changed after the wallet was built, so the test also shows that difficulty is read when
        // the coin is collected.
        _catalogue[songId - 1].MusicDifficulty.Value = difficulty;
        _progress.SetCurrentSongId(songId);

        _wallet.AddCoinCurrentLevel();

        Assert.Equal(worth, _wallet.CoinsCurrentLevel);
        Assert.Equal(worth, _record.CoinsOnCurrentLevel);
        Assert.Equal([Invariant($"level {worth} record {worth}")], _saves.Journal);
    }

    /// <summary>
    /// Each coin is worth 1.2 and is added separately, so float rounding errors pile up to
    /// 11.999999 instead of 12. Rounding brings back 12 for display. The ordinary balance stays at
    /// 12.4, because level coins are kept apart from it.
    /// </summary>
    [Fact]
    public void Ten_coins_of_song_three_sum_in_single_precision_and_show_as_twelve()
    {
        _progress.SetCurrentSongId(3);

        for (int i = 0; i < 10; i++)
        {
            _wallet.AddCoinCurrentLevel();
        }

        Assert.Equal(11.999999f, _wallet.CoinsCurrentLevel);
        Assert.Equal(12f, MathF.Round(_record.CoinsOnCurrentLevel, MidpointRounding.ToEven));
        Assert.Equal(12.4f, _wallet.Coins);
        Assert.DoesNotContain("save PlayerDataShop", _saves.Journal);
    }

    [Fact]
    public void A_coin_of_a_song_missing_from_the_catalogue_is_not_credited()
    {
        using var log = LogCapture.Start();
        // Song 40 gets a progress entry, so the catalogue, which ends at 12, is the only place it
        // is missing from.
        _progress.Musics!.Add(40, new MusicCardStateData(true, 0, false));
        _progress.SetCurrentSongId(40);

        _wallet.AddCoinCurrentLevel();

        Assert.Equal(0f, _wallet.CoinsCurrentLevel);
        Assert.Empty(_saves.Journal);
        Assert.True(log.Contains(LogLevel.Error, "Music key : 40 not exist"));
    }

    /// <summary>
    /// No song is chosen here, and the first coin is worth 1, so there is something to clear. Like
    /// collecting, resetting notifies without saving.
    /// </summary>
    [Fact]
    public void Resetting_the_level_coins_clears_both_copies_and_notifies()
    {
        _wallet.AddCoinCurrentLevel();

        _wallet.ResetCoinsCurrentLevel();

        Assert.Equal((0f, 0f), (_wallet.CoinsCurrentLevel, _record.CoinsOnCurrentLevel));
        Assert.Equal(["level 1 record 1", "level 0 record 0"], _saves.Journal);
    }
}
