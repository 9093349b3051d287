/*
 * Exercises the built shop window through ContentWindowsRig, from its opening state to a purchase.
 * The constructor builds the window, loads translations, sets the balances and then starts the
 * manager on the shop. The tests find lists by product kind and tabs by object name, click at
 * screen positions, and compare the record with what the window displays.
 */
using System.Numerics;
using CatCup.Content.Shop;
using CatCup.Content.UI;
using CatCup.Content.UI.Art;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Content.Tests.UI.Windows;

/// <summary>The built shop window under a scripted mouse, over the real skin list: tabs, lists and faces answer where drawn.</summary>
public sealed class ShopWindowBuilderTests : IDisposable
{
    private readonly ContentWindowsRig _rig;
    private readonly ShopMain _window;

    private PlayerDataShop Record => _rig.Record;

    public ShopWindowBuilderTests()
    {
        _rig = new ContentWindowsRig();
        _window = ShopWindowBuilder.Build(_rig.Canvas, Sprite.Create(new Texture2D("ui/card-on", 4, 4)), Sprite.Create(new Texture2D("ui/card-off", 4, 4)));
        _rig.AddTranslations(GameTexts.Translations);
        // The balances are set before the start, so the window opens with them. The cup bought
        // below costs 150, so 180 coins cover it and leave 30.
        Record.Coins = 180f;
        Record.Stars = 3;
        _rig.Start(UIWindowType.ShopMain, _window);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Inactive children are included because the list of a closed tab is hidden. Single throws
    /// unless exactly one presenter has the kind.
    /// </summary>
    private ShopPresenter List(TypeProduct kind) => _window.GetComponentsInChildren<ShopPresenter>(true).Single(p => p._typeProduct == kind);

    [Fact]
    public void The_shop_opens_on_the_cats_with_the_balances_and_the_default_selected()
    {
        var cats = List(TypeProduct.Cat);

        Assert.Equal(("3", "180"), (_window._textStars!.text, _window._textCoins!.text));
        Assert.True(cats.gameObject.activeInHierarchy);
        Assert.False(List(TypeProduct.Cup).gameObject.activeInHierarchy);
        // The expected number comes from the product list, so adding a cat does not break the
        // test.
        Assert.Equal(Products.Build().Cats.Length, cats.AllCardProducts.Count);
        Assert.True(cats._universalButton!._selectedButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_cup_is_bought_through_its_tab_list_and_buy_face()
    {
        // A tab's object is named after its translation term, which makes the lookup independent
        // of the language.
        var tab = _window.GetComponentsInChildren<Button>(true).Single(b => b.name == ShopWindowBuilder.CupsTerm);
        var catsTab = _window.GetComponentsInChildren<Button>(true).Single(b => b.name == ShopWindowBuilder.CatsTerm);
        // The open tab has the Action colour and the closed one Secondary; after the click the
        // pair must be swapped.
        Assert.Equal((UiPalette.Action, UiPalette.Secondary), (catsTab.targetGraphic!.color, tab.targetGraphic!.color));
        _rig.Click(ContentWindowsRig.Centre(tab));
        var cups = List(TypeProduct.Cup);
        Assert.True(cups.gameObject.activeInHierarchy);
        Assert.Equal((UiPalette.Secondary, UiPalette.Action), (catsTab.targetGraphic.color, tab.targetGraphic.color));

        // Screens count from zero, so 1 is the second cup. The scroll must settle before the
        // button is examined, since its face depends on the card in view.
        cups._scrollSnap!.GoToScreen(1);
        _rig.Settle();
        var buy = cups._universalButton!._buyButton!;
        Assert.True(buy.gameObject.activeSelf);
        _rig.Click(ContentWindowsRig.Centre(buy));

        // A single click both buys and selects: 180 - 150 = 30 in the record, the cup stored as
        // selected, and then the same result in the label and the button's face.
        Assert.Equal(30f, Record.Coins);
        Assert.Equal("Mint_Cup", Record.SelectedCup);
        Assert.Equal("30", _window._textCoins!.text);
        Assert.True(cups._universalButton._selectedButton!.gameObject.activeSelf);
    }
}
