/*
 * Resolves the economy services from the registrations the game scope uses and checks that they
 * share state and stop with the scope. BuildScope registers in-memory records, a small catalogue
 * and the task runner of the headless world. One test spends through two different shops and
 * compares the wallet with the shop record; the other disposes the scope during a countdown and
 * lets the world run on.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;
using UI.Shop.Product;

namespace CatCup.Game.Tests.Scripts.Installers;

/// <summary>The economy services of the game scope's own registrations, built from its records.</summary>
public sealed class EconomyCompositionTests : IDisposable
{
    private readonly JournalingSaveService _saves = new();
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with these
    /// balances.
    /// </summary>
    private readonly PlayerDataShop _shopRecord = new() { Coins = 200f, Stars = 10 };

    public void Dispose() => _saves.Dispose();

    private LifetimeScope BuildScope()
    {
        // The same catalogue fills the progress record and the music database, so their song ids
        // match.
        var catalogue = new[] { new MusicInfo { Id = 1, LivesPerLevel = 1 }, new MusicInfo { Id = 2, Price = 10 } };
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue);
        var builder = new ScopeBuilder();
        GameScopeRegistrations.Register(builder, new GameScopeParts
        {
            Saves = _saves,
            Music = new MusicDatabase(catalogue),
            Shop = _shopRecord,
            Settings = new SettingsData(),
            Tutorial = new TutorialData(),
            Progress = progress,
            Products = new ProductDatabase([new Cat { Key = "Default_Cat" }, new Cat { Key = "Ginger", Price = 150 }], [new Cup { Key = "Default_Cup" }]),
        });

        // What the root scope gives the game scope.
        builder.RegisterInstance(_run.World.Tasks);
        return builder.Build();
    }

    [Fact]
    public void Every_service_of_the_scope_works_on_the_same_wallet_and_records()
    {
        using var scope = BuildScope();
        var wallet = scope.Resolve<IWallet>();

        // The two purchases draw on different balances: Ginger takes 150 of the 200 coins and
        // leaves 50, song 2 takes all 10 stars.
        Assert.True(scope.Resolve<IShop>().TryBuy("Ginger", scope.Resolve<IWallet>(), TypeProduct.Cat));
        Assert.True(scope.Resolve<IMusicShop>().TryBuy(2, out _));

        Assert.Same(wallet, scope.Resolve<IWallet>());
        Assert.Equal((50f, 0), (wallet.Coins, wallet.Stars));
        // The record must show the same balances as the wallet, since it is the object the test
        // passed in.
        Assert.Equal((50f, 0), (_shopRecord.Coins, _shopRecord.Stars));
        Assert.True(_shopRecord.ProductStates.ContainsKey("Ginger"));
    }

    [Fact]
    public void Ending_the_scope_stops_a_running_immortality_countdown()
    {
        var scope = BuildScope();
        var lives = scope.Resolve<IPlayerLives>();
        int ended = 0;
        lives.EndImmortal += () => ended++;
        lives.ResetHealth();
        // Losing a life starts the immortality countdown, so there is something running when the
        // scope ends.
        Assert.True(lives.TryReduceLive());

        scope.Dispose();
        // The world and its task runner outlive the scope, so a countdown left running could still
        // raise EndImmortal in these five seconds.
        _run.RunSeconds(5f);

        Assert.Equal(0, ended);
    }
}
