/*
 * Builds the shop window with the real product list and works it with simulated mouse clicks. The
 * constructor lays out the window, fills a scope with the services the shop needs, injects the
 * scene objects and only then wakes the window manager, which opens the shop. The tests share that
 * state: they click at the centres of drawn elements, step the frames, and read the outcome from
 * the window and from the player record.
 */
using System.Numerics;
using CatCup.Content.Shop;
using CatCup.Content.UI.Shop;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Content.Tests.UI;

/// <summary>The built shop window under a scripted mouse, over the real skin list: tabs, lists and faces answer where drawn.</summary>
public sealed class ShopWindowLayoutTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Registered in the scope as this very object, so a purchase can be read from it directly.
    /// </summary>
    private readonly PlayerDataShop _record = new() { Coins = 180f, Stars = 3 };
    private readonly LifetimeScope _scope;
    private readonly ShopMain _window;
    private readonly UIWindowManager _manager;

    public ShopWindowLayoutTests()
    {
        // Matches the reference resolution below, so layout units and mouse positions are both in
        // pixels.
        _run.World.Screen.SetResolution(1080, 1920);
        var canvas = _run.World.CreateCanvas("Windows");
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        _window = ShopWindowLayout.Build(canvas, Sprite.Create(new Texture2D("ui/card-on", 4, 4)), Sprite.Create(new Texture2D("ui/card-off", 4, 4)));

        var localization = new LocalizationService();
        foreach (var (language, terms) in ShopWindowLayout.Translations)
        {
            localization.AddLanguage(language, terms);
        }

        var progress = new PlayerDataMusicScore();
        // Prepares the song progress with no songs, which suits the empty music database
        // registered below.
        progress.CreatePlayerDataMusics([]);
        var builder = new ScopeBuilder();
        builder.RegisterInstance(new MemorySaves()).As<ISaveService>();
        builder.RegisterInstance(_record);
        builder.RegisterInstance(progress);
        builder.RegisterInstance(new MusicDatabase());
        builder.RegisterInstance(Products.Build());
        builder.RegisterInstance(_run.World.Tasks);
        builder.RegisterInstance(localization);
        builder.RegisterInstance(new NoAds()).As<IAdvertisementService>();
        builder.Register<MusicCollectionService>().As<IMusicCollectionService>();
        builder.Register<Wallet>().As<IWallet>();
        builder.Register<PlayerLives>().As<IPlayerLives>();
        builder.Register<global::Shop>().As<IShop>();
        builder.RegisterInstance(_run.World.CreateGameObject("Song").AddComponent<SongManager>());
        var spawner = _run.World.CreateGameObject("PlayerSpawner");
        // Switched off before the component is added, so the spawner does not wake; here it only
        // has to be resolvable.
        spawner.SetActive(false);
        builder.RegisterInstance(spawner.AddComponent<global::Game.PlayerSpawner>());
        _scope = builder.Build();

        var managerObject = _run.World.CreateGameObject("UIWindowManager");
        // Stays inactive while its fields are set and its dependencies injected. Woken earlier, it
        // would start without a window list or services.
        managerObject.SetActive(false);
        _manager = managerObject.AddComponent<UIWindowManager>();
        _manager._startWindow = UIWindowType.ShopMain;
        _manager._allWindows = [_window];
        _scope.InjectGameObject(canvas.gameObject);
        // The manager is not under the canvas, so injecting the canvas does not reach it.
        _scope.InjectGameObject(managerObject);
        _record.BrumoInfoShowed = _record.BrumoDataInfoShowed = true;
        // Wakes the manager with everything in place; the step after it lets the start window
        // open.
        managerObject.SetActive(true);
        _run.Step();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Searches hidden lists too, since the cups are inactive until their tab is clicked. Single
    /// fails the test if a kind has no list or more than one.
    /// </summary>
    private ShopPresenter List(TypeProduct kind) => _window.GetComponentsInChildren<ShopPresenter>(true).Single(p => p._typeProduct == kind);

    private static Vector2 Centre(Component target)
    {
        var rect = UiObjects.RectOf(target.gameObject).GetScreenRect();
        // A rectangle at (100, 200) with size 80 by 40 gives (140, 220).
        return rect.position + (rect.size / 2f);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the button go down and come
    /// up at the same point.
    /// </summary>
    private void Click(Vector2 at)
    {
        _run.Input.MoveMouse(at).MouseDown();
        _run.Step();
        _run.Input.MouseUp();
        _run.Step();
    }

    /// <summary>
    /// Runs two seconds of frames at 60 a second, so that scrolling comes to rest before positions
    /// are read.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 120; i++)
        {
            _run.Step();
        }
    }

    [Fact]
    public void The_shop_opens_on_the_cats_with_the_balances_and_the_default_selected()
    {
        var cats = List(TypeProduct.Cat);

        Assert.Equal(("3", "180"), (_window._textStars!.text, _window._textCoins!.text));
        Assert.True(cats.gameObject.activeInHierarchy);
        Assert.False(List(TypeProduct.Cup).gameObject.activeInHierarchy);
        // Compares with a freshly built product list, so the expected number of cards follows the
        // catalogue.
        Assert.Equal(Products.Build().Cats.Length, cats.AllCardProducts.Count);
        Assert.True(cats._universalButton!._selectedButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_cup_is_bought_through_its_tab_list_and_buy_face()
    {
        // The tab is found by its object name, which equals the term of its caption, and not by
        // the translated text.
        var tab = _window.GetComponentsInChildren<Button>(true).Single(b => b.name == ShopWindowLayout.CupsTerm);
        Click(Centre(tab));
        var cups = List(TypeProduct.Cup);
        Assert.True(cups.gameObject.activeInHierarchy);

        // Screens count from zero, so this is the second cup. The buy face belongs to the framed
        // product, so its centre is read only after the list has settled.
        cups._scrollSnap!.GoToScreen(1);
        Settle();
        var buy = cups._universalButton!._buyButton!;
        Assert.True(buy.gameObject.activeSelf);
        Click(Centre(buy));

        // The cup costs 150 of the 180 coins. The record, the selection and the balance on screen
        // must all follow from the one click.
        Assert.Equal(30f, _record.Coins);
        Assert.Equal("Mint_Cup", _record.SelectedCup);
        Assert.Equal("30", _window._textCoins!.text);
        Assert.True(cups._universalButton._selectedButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// Keeps the object it is given and no copy, so a later change to a saved record also shows in
    /// what Load returns.
    /// </summary>
    private sealed class MemorySaves : ISaveService
    {
        private readonly Dictionary<string, object?> _records = [];

        public void Save<T>(string filename, T data) => _records[filename] = data;

        /// <summary>
        /// An unknown name gives a new record, so null comes back only where null was saved.
        /// Loading under another type than the saved one fails at the cast.
        /// </summary>
        public T? Load<T>(string filename)
            where T : new() => _records.TryGetValue(filename, out var record) ? (T?)record : new T();

        public bool HasSave(string filename) => _records.ContainsKey(filename);

        public void ClearAllSaves() => _records.Clear();
    }

    /// <summary>
    /// Answers each request at once with Failed, so nothing in these tests can be gained by
    /// watching an advertisement.
    /// </summary>
    private sealed class NoAds : IAdvertisementService
    {
        public Task InitializeAsync() => Task.CompletedTask;

        public void ShowBanner()
        {
        }

        public void HideBanner()
        {
        }

        public Task<AdvertisementStatus> ShowInterstitialAsync() => Task.FromResult(AdvertisementStatus.Failed);

        public Task<AdvertisementStatus> ShowInterstitialIfNeededAsync() => Task.FromResult(AdvertisementStatus.Failed);

        public Task<AdvertisementStatus> ShowRewardedAsync(string tag) => Task.FromResult(AdvertisementStatus.Failed);
    }
}
