/*
 * Tests the shop's rules without any UI: buying, selecting, ownership, look-ups and the duplicate
 * key check. Saves, coin changes and selections are written to one journal, so comparing that list
 * proves both what happened and in which order. Wallet and shop share one record, through which a
 * payment and the ownership it buys meet. Buying does not select; that takes a separate TrySelect
 * call, which saves again.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;
using UI.Shop.Product;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class ShopTests : IDisposable
{
    private readonly JournalingSaveService _saves = new();
    /// <summary>
    /// 300 is exactly the price of Gold_Cup, so buying it tests the boundary where the balance just
    /// suffices.
    /// </summary>
    private readonly PlayerDataShop _record = new() { Coins = 300f };
    private readonly Wallet _wallet;
    private readonly global::Shop _shop;

    public ShopTests()
    {
        var database = new ProductDatabase(
            [new Cat { Key = "Default_Cat", Price = 0 }, new Cat { Key = "Ginger", Price = 150 }],
            [new Cup { Key = "Default_Cup", Price = 0 }, new Cup { Key = "Gold_Cup", Price = 300 }]);
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([]);
        _wallet = new Wallet(_record, _saves, progress, new MusicCollectionService(new MusicDatabase(), progress));
        // The handlers add to the list the save service also writes to, which is what makes the
        // order of saves and events visible.
        _wallet.CoinsChanged += () => _saves.Journal.Add("coins changed");
        _shop = new global::Shop(_record, _saves, database);
        // The text is built when the event fires, so it shows whether the record already held the
        // new selection at that moment.
        _shop.SelectedNewProduct += () => _saves.Journal.Add($"selected {_record.SelectedCat} {_record.SelectedCup}");
    }

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// Nothing is granted by the test: the two defaults come with a newly created record.
    /// </summary>
    [Fact]
    public void A_new_record_owns_only_the_two_defaults()
    {
        Assert.True(_shop.IsBought("Default_Cat"));
        Assert.True(_shop.IsBought("Default_Cup"));
        Assert.False(_shop.IsBought("Ginger"));
        Assert.False(_shop.IsBought("Gold_Cup"));
    }

    /// <summary>
    /// The wallet's payment writes the first save and then raises "coins changed"; the second save
    /// follows once the cup is owned. A "selected" entry would appear in the journal if buying also
    /// selected, so its absence matters as much as the order.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_owns_the_cup_in_the_file_without_selecting_it()
    {
        Assert.True(_shop.TryBuy("Gold_Cup", _wallet, TypeProduct.Cup));

        Assert.Equal(0f, _wallet.Coins);
        Assert.True(_shop.IsBought("Gold_Cup"));
        Assert.Equal(["save PlayerDataShop", "coins changed", "save PlayerDataShop"], _saves.Journal);
        var stored = _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal(0f, stored.Coins);
        Assert.True(stored.ProductStates["Gold_Cup"]);
        Assert.Equal("Default_Cup", stored.SelectedCup);
    }

    /// <summary>
    /// Each row breaks one condition: one coin short (299 against 300), a cat asked for as a cup, a
    /// cup asked for as a cat, an unknown key, a number cast to a kind, and a product already
    /// owned. Apart from the first row the balance would cover the price, so money cannot be the
    /// reason for refusal.
    /// </summary>
    [Theory]
    [InlineData("Gold_Cup", TypeProduct.Cup, 299f)]
    [InlineData("Ginger", TypeProduct.Cup, 300f)]
    [InlineData("Gold_Cup", TypeProduct.Cat, 300f)]
    [InlineData("Nobody", TypeProduct.Cat, 300f)]
    [InlineData("Ginger", (TypeProduct)7, 300f)]
    [InlineData("Default_Cat", TypeProduct.Cat, 300f)]
    public void A_buy_that_fails_changes_saves_and_logs_nothing(string key, TypeProduct kind, float coins)
    {
        // The balance varies by row, so the test builds its own record, wallet and shop. Their
        // events are not hooked up, so the journal could only show saves.
        var record = new PlayerDataShop { Coins = coins };
        var progress = new PlayerDataMusicScore();
        var wallet = new Wallet(record, _saves, progress, new MusicCollectionService(new MusicDatabase(), progress));
        var shop = new global::Shop(record, _saves, new ProductDatabase(
            [new Cat { Key = "Default_Cat", Price = 0 }, new Cat { Key = "Ginger", Price = 150 }],
            [new Cup { Key = "Gold_Cup", Price = 300 }]));
        using var log = LogCapture.Start();

        Assert.False(shop.TryBuy(key, wallet, kind));

        Assert.Equal(coins, wallet.Coins);
        // Keys are sorted so the check does not depend on the order in which the record holds
        // them.
        Assert.Equal(["Default_Cat", "Default_Cup"], record.ProductStates.Keys.Order());
        Assert.Empty(_saves.Journal);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Selecting_an_owned_cup_saves_it_then_notifies_every_time()
    {
        _shop.TryBuy("Gold_Cup", _wallet, TypeProduct.Cup);
        // Removes the entries of the purchase, leaving only those of the two selections.
        _saves.Journal.Clear();

        Assert.True(_shop.TrySelect("Gold_Cup", TypeProduct.Cup));
        // Selecting the cup that is already selected is not skipped: it succeeds, saves and
        // notifies again, so listeners must cope with repeats.
        Assert.True(_shop.TrySelect("Gold_Cup", TypeProduct.Cup));

        Assert.Equal(["save PlayerDataShop", "selected Default_Cat Gold_Cup", "save PlayerDataShop", "selected Default_Cat Gold_Cup"], _saves.Journal);
        Assert.Equal("Gold_Cup", _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.SelectedCup);
    }

    /// <summary>
    /// The rows cover a cat that is not owned, an owned cat named as a cup, an owned cup under a
    /// cast kind value, and an owned key without a product. Ownership alone is therefore not
    /// enough; the key must also be found in the list of that kind.
    /// </summary>
    [Theory]
    [InlineData("Ginger", TypeProduct.Cat)]
    [InlineData("Default_Cat", TypeProduct.Cup)]
    [InlineData("Default_Cup", (TypeProduct)2)]
    [InlineData("Removed_Cup", TypeProduct.Cup)]
    public void Only_an_owned_product_of_the_named_kind_can_be_selected(string key, TypeProduct kind)
    {
        // A key still owned in the record after its product left the list.
        _record.ProductStates["Removed_Cup"] = true;

        Assert.False(_shop.TrySelect(key, kind));

        Assert.Equal(("Default_Cat", "Default_Cup"), (_record.SelectedCat, _record.SelectedCup));
        Assert.Empty(_saves.Journal);
    }

    /// <summary>
    /// Keys are case-sensitive, so "ginger" finds nothing. CanBuy is true here for a cup the record
    /// already owns, so a true result does not promise that TryBuy will succeed. GetAllProducts
    /// lists cats before cups.
    /// </summary>
    [Fact]
    public void Look_ups_search_only_the_list_of_the_named_kind()
    {
        Assert.Equal("Ginger", _shop.GetProductByKey("Ginger", TypeProduct.Cat)?.Key);
        Assert.Null(_shop.GetProductByKey("Ginger", TypeProduct.Cup));
        Assert.Null(_shop.GetProductByKey("ginger", TypeProduct.Cat));
        Assert.True(_shop.CanBuy("Default_Cup", TypeProduct.Cup));
        Assert.False(_shop.CanBuy("Default_Cup", (TypeProduct)5));
        Assert.Equal(["Default_Cat", "Ginger", "Default_Cup", "Gold_Cup"], _shop.GetAllProducts().Select(p => p.Key));
        Assert.Equal(["Default_Cup", "Gold_Cup"], _shop.AllСups.Select(p => p.Key));
        Assert.Equal(["Default_Cat", "Ginger"], _shop.AllCats.Select(p => p.Key));
    }

    /// <summary>
    /// Ginger and Tabby both clash, yet one error is expected, naming Ginger: the check stops
    /// reporting after the first. Since the capture spans both calls, the single entry also proves
    /// that the distinct database logged nothing.
    /// </summary>
    [Fact]
    public void The_duplicate_key_check_names_the_first_key_used_by_a_cat_and_a_cup()
    {
        using var log = LogCapture.Start();
        var clashing = new ProductDatabase([new Cat { Key = "Ginger" }, new Cat { Key = "Tabby" }], [new Cup { Key = "Ginger" }, new Cup { Key = "Tabby" }]);
        var distinct = new ProductDatabase([new Cat { Key = "Ginger" }], [new Cup { Key = "Tabby" }]);

        Assert.True(clashing.CheckDuplicateKeys());
        Assert.False(distinct.CheckDuplicateKeys());

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("In ProductDatabase found duplicate key: Ginger.Rename some key", error.Message);
    }
}
