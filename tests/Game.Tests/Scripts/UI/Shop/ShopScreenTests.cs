/*
 * Drives the cat shop window in a headless world and checks what a player would see: card
 * backgrounds, the visible button face, prices and the balance. The constructor builds the record,
 * wallet, shop and save journal; each test then calls OpenCatList to build the UI over them, so a
 * test that needs a special record edits it before that call. Focus moves the snap list, Press
 * fires a click, and ShownFace and Backgrounds reduce the screen to short strings. Window, wallet
 * and shop share one record, so a result can be compared on screen, in memory and in the saved
 * copy.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;
using UI.Shop.Product;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class ShopScreenTests : IDisposable
{
    /// <summary>
    /// Backgrounds recognises a card's state by comparing its sprite with these two, so the card
    /// template must be given these same sprites.
    /// </summary>
    private static readonly Sprite Highlight = Sprite.Create(new Texture2D("ui/card-on", 4, 4));
    private static readonly Sprite Normal = Sprite.Create(new Texture2D("ui/card-off", 4, 4));

    private readonly HeadlessRunner _run = new();
    private readonly JournalingSaveService _saves = new();
    /// <summary>
    /// 200 coins fall between the prices: enough for Ginger at 150 or Calico at 100, too few for
    /// Sphinx at 400.
    /// </summary>
    private readonly PlayerDataShop _record = new() { Coins = 200f };
    private readonly Wallet _wallet;
    private readonly global::Shop _shop;
    private readonly List<string> _log = [];
    private readonly IDisposable _sink;
    private int _redressed;

    public ShopScreenTests()
    {
        var database = new ProductDatabase(
            [
                new Cat { Key = "Default_Cat", Name = "Tabby", Price = 0 },
                new Cat { Key = "Ginger", Name = "Ginger", Price = 150 },
                new Cat { Key = "Sphinx", Name = "Sphinx", Price = 400 },
                new Cat { Key = "Calico", Name = "Calico", Price = 100 },
            ],
            [new Cup { Key = "Default_Cup", Price = 0 }, new Cup { Key = "Gold_Cup", Price = 300 }]);
        // The wallet cannot be constructed without song progress and a collection, but no test
        // here earns level coins, so both stay empty.
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([]);
        _wallet = new Wallet(_record, _saves, progress, new MusicCollectionService(new MusicDatabase(), progress));
        _shop = new global::Shop(_record, _saves, database);
        // Counts how often a selection was announced, so a test can tell one announcement from
        // none or from a repeat.
        _shop.SelectedNewProduct += () => _redressed++;
        // Only this test's thread: tests run in parallel.
        var thread = Environment.CurrentManagedThreadId;
        // Sinks are registered on the static Log, so Dispose has to release this one or it would
        // go on collecting after the test.
        _sink = Log.AddSink(e =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                _log.Add(e.Message);
            }
        });
    }

    /// <summary>
    /// This and the next two properties are filled by OpenCatList and are null until then, so faces
    /// cannot be pressed or read earlier.
    /// </summary>
    private ShopPresenter Presenter { get; set; } = null!;

    private UniversalButton Action { get; set; } = null!;

    private ScrollSnap Snap { get; set; } = null!;

    private BuyButton BuyFace => Action._buyButton!;

    private ProductButton SelectFace => Action._selectButton!;

    private ProductButton SelectedFace => Action._selectedButton!;

    public void Dispose()
    {
        _sink.Dispose();
        _saves.Dispose();
    }

    /// <summary>A cat list as the shop window holds it: scroll-snap view, card template, action button with three faces.</summary>
    private void OpenCatList()
    {
        var world = _run.World;
        world.Screen.SetResolution(1080, 1920);
        var canvas = world.CreateCanvas("Shop");
        var root = canvas.CreateUiChild("CatList", stretch: true);
        // The root stays inactive while its components are added and wired, and is activated only
        // at the end, when fields and services are in place.
        root.gameObject.SetActive(false);

        var view = root.CreateUiChild("View");
        // Anchors and pivot share one corner, so sizeDelta is the real size: the view is 1080 by
        // 600 whatever the stretched parent measures.
        view.anchorMin = view.anchorMax = view.pivot = Vector2.Zero;
        view.sizeDelta = new Vector2(1080, 600);
        view.anchoredPosition = new Vector2(0, 800);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = view.CreateUiChild("Content");
        scroll.content = content;
        Snap = view.gameObject.AddComponent<ScrollSnap>();
        Snap.itemSize = 400;

        var template = world.CreateTemplate("Card");
        template.AddComponent<RectTransform>();
        var card = template.AddComponent<CardProduct>();
        card._backgroundImage = template.AddComponent<Image>();
        card._icon = template.CreateUiChild("Icon").gameObject.AddComponent<Image>();
        card._name = template.CreateUiChild("Name").gameObject.AddComponent<Text>();
        card._priceText = template.CreateUiChild("Price").gameObject.AddComponent<Text>();
        card._selectImage = Highlight;
        card._unSelectImage = Normal;

        var buttonRect = root.CreateUiChild("Action");
        Action = buttonRect.gameObject.AddComponent<UniversalButton>();
        Action._scrollSnap = Snap;
        Action._buyButton = Face<BuyButton>(buttonRect, "Buy");
        Action._buyButton._textButton = Action._buyButton.gameObject.AddComponent<Text>();
        Action._selectButton = Face<ProductButton>(buttonRect, "Select");
        Action._selectedButton = Face<ProductButton>(buttonRect, "Selected");

        Presenter = root.gameObject.AddComponent<ShopPresenter>();
        Presenter._cardProductTemplate = card;
        Presenter._container = content.transform;
        Presenter._universalButton = Action;
        Presenter._scrollSnap = Snap;
        Presenter._typeProduct = TypeProduct.Cat;

        // Injection comes after the components have been added, since it needs them to exist, and
        // before activation, since they may use the services from then on. The registered record
        // is the instance that shop and wallet already hold; a second one would let the screen and
        // the balance drift apart.
        var builder = new ScopeBuilder();
        builder.RegisterInstance(_shop).As<IShop>();
        builder.RegisterInstance(_wallet).As<IWallet>();
        builder.RegisterInstance(_record);
        builder.Build().InjectGameObject(root.gameObject);
        root.gameObject.SetActive(true);
        // Runs one frame so the window has started before a test reads it.
        _run.Step();
    }

    /// <summary>
    /// Builds one button face. The Button goes on the same object as the face component because
    /// Press looks for it there.
    /// </summary>
    private static T Face<T>(Component parent, string name)
        where T : ProductButton, new()
    {
        var face = parent.CreateUiChild(name);
        face.gameObject.AddComponent<Image>();
        face.gameObject.AddComponent<Button>();
        return face.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Joins the names of all active faces, so comparing with a single name also proves that the
    /// other two are hidden: two visible faces would give "buy,select" and none an empty string.
    /// </summary>
    private string ShownFace() => string.Join(",", new (string Name, Component Face)[] { ("buy", BuyFace), ("select", SelectFace), ("selected", SelectedFace) }
        .Where(f => f.Face.gameObject.activeSelf).Select(f => f.Name));

    /// <summary>
    /// Jumps without the scroll animation, then steps a frame so the screen can react before the
    /// test looks at it.
    /// </summary>
    private void Focus(int index)
    {
        Snap.GoToScreen(index, immediate: true);
        _run.Step();
    }

    /// <summary>
    /// Invokes the click handlers directly, without pointer input or hit testing, so it does not
    /// prove that the face is visible; tests check ShownFace for that.
    /// </summary>
    private static void Press(Component face) => face.gameObject.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Gives "on" or "off" per card, and "-" for a card whose background is neither sprite, which
    /// shows that the presenter has not touched it yet.
    /// </summary>
    private string[] Backgrounds() => [.. Presenter.AllCardProducts.Select(c => c._backgroundImage!.sprite == Highlight ? "on" : c._backgroundImage.sprite == Normal ? "off" : "-")];

    [Fact]
    public void Opening_builds_one_card_per_cat_and_starts_on_the_selected_default()
    {
        OpenCatList();

        Assert.Equal(["Tabby", "Ginger", "Sphinx", "Calico"], Presenter.AllCardProducts.Select(c => c._name!.text));
        Assert.Equal(["0", "150", "400", "100"], Presenter.AllCardProducts.Select(c => c._priceText!.text));
        Assert.Equal(4, Snap.ItemCount);
        Assert.Equal("on", Backgrounds()[0]);
        Assert.Equal("selected", ShownFace());
    }

    /// <summary>
    /// Opening highlights card 0, Focus(2) turns it off and lights card 2, and Focus(3) does the
    /// same for cards 2 and 3. Card 1 was never entered or left, so it stays "-": a focus change
    /// dresses only the two cards involved.
    /// </summary>
    [Fact]
    public void Moving_the_focus_restores_the_old_card_and_highlights_the_new_one()
    {
        OpenCatList();
        Focus(2);
        Focus(3);

        Assert.Equal(["off", "-", "off", "on"], Backgrounds());
    }

    /// <summary>
    /// One press both buys and selects: 200 - 150 leaves 50, and the selection is announced once.
    /// The reloaded record must hold balance, ownership and selection together, so the last save
    /// has to come after all three changes.
    /// </summary>
    [Fact]
    public void Buying_with_enough_coins_pays_owns_selects_and_redresses_the_cat()
    {
        OpenCatList();
        Focus(1);
        Assert.Equal("buy", ShownFace());
        Assert.Equal("150", BuyFace._textButton!.text);

        Press(BuyFace);

        Assert.Equal("selected", ShownFace());
        Assert.Equal(50f, _wallet.Coins);
        Assert.Equal(1, _redressed);
        var stored = _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal("Ginger", stored.SelectedCat);
        Assert.True(stored.ProductStates.ContainsKey("Ginger"));
        Assert.Equal(50f, stored.Coins);
    }

    [Fact]
    public void Buying_with_too_few_coins_changes_nothing_and_logs_nothing()
    {
        OpenCatList();
        Focus(2);
        // Drops whatever opening the window logged, so the final check covers the press alone.
        _log.Clear();

        Press(BuyFace);

        Assert.Equal("buy", ShownFace());
        Assert.Equal(200f, _wallet.Coins);
        Assert.Empty(_saves.Journal);
        Assert.Equal(0, _redressed);
        Assert.Equal("Default_Cat", _record.SelectedCat);
        Assert.Empty(_log);
    }

    [Fact]
    public void An_owned_cat_shows_select_and_selecting_it_saves_the_choice()
    {
        // Ownership is written straight into the record before the window opens, so no purchase
        // happens and the balance must still be 200 at the end.
        _record.ProductStates["Calico"] = true;
        OpenCatList();
        Focus(3);
        Assert.Equal("select", ShownFace());

        Press(SelectFace);

        Assert.Equal("selected", ShownFace());
        Assert.Equal(1, _redressed);
        Assert.Equal("Calico", _saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!.SelectedCat);
        Assert.Equal(200f, _wallet.Coins);

        // Back on the old default: owned but no longer selected.
        Focus(0);
        Assert.Equal("select", ShownFace());
    }

    /// <summary>
    /// The empty journal covers the opening as well as the press: showing the window must not save
    /// either.
    /// </summary>
    [Fact]
    public void The_selected_face_does_nothing_when_pressed()
    {
        OpenCatList();
        Press(SelectedFace);

        Assert.Equal("selected", ShownFace());
        Assert.Empty(_saves.Journal);
        Assert.Equal(0, _redressed);
    }
}
