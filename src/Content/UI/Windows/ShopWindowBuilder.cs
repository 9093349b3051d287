/*
 * Builds the skin shop as one inactive window holding two parallel lists, cats and cups, whose
 * cards come from a single shared template. Build creates the balances and back button, then the
 * template, then a list per kind, and last the tabs, since their handlers need both lists. Each
 * list is a ShopPresenter wired to its own scroll view, snap and action button. Code outside the
 * builder reaches the parts through the fields filled in here, so a field left unset is a missing
 * link at run time.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Windows;

/// <summary>
/// The skin shop window: the balances, a back button, and one snap list per kind of skin (cats, cups) with its
/// action button, shown one at a time by two tabs. Built inactive, as windows are stored; the scope injects it.
/// </summary>
public static class ShopWindowBuilder
{
    public const string CatsTerm = "Cats";
    public const string CupsTerm = "Cups";
    public const string SelectTerm = "Select";
    public const string SelectedTerm = "Selected";
    public const string BackTerm = "Back";

    /// <summary>
    /// Shared by the card template and the list: the width is also the snap's item size and the
    /// height sets the view's, so both follow a change made here.
    /// </summary>
    public static readonly Vector2 CardSize = new(380f, 480f);

    public static readonly Color PanelColor = UiPalette.Window;
    public static readonly Color CardColor = UiPalette.Panel;
    public static readonly Color ButtonColor = UiPalette.Action;
    public static readonly Color SelectedColor = UiPalette.Reward;

    /// <summary>
    /// Builds the window under <paramref name="canvas"/>; the highlight sprites mark the focused card (by default a
    /// rounded card, gold-rimmed when focused).
    /// </summary>
    public static ShopMain Build(Component canvas, Sprite? selectImage = null, Sprite? unSelectImage = null)
    {
        var root = canvas.CreateUiChild("ShopMain", stretch: true);
        // Deactivated before the window component is added, so the fields below are filled in
        // before the window is first shown.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = PanelColor;
        var window = root.gameObject.AddComponent<ShopMain>();
        window._windowType = UIWindowType.ShopMain;

        window._textStars = WindowWidgets.Balance(root, "Stars", UiIcon.Star, UiPalette.Gold, new Vector2(0.25f, 0.94f));
        window._textCoins = WindowWidgets.Balance(root, "Coins", UiIcon.Coin, UiPalette.Coin, new Vector2(0.75f, 0.94f));
        window._backButton = Localized(UiKit.Button(root.gameObject, "Back", BackTerm, UiPalette.Secondary, new Vector2(0.5f, 0.06f), new Vector2(360f, 120f)), BackTerm).WithIcon(UiIcon.Back);

        var template = CardTemplate(canvas.World, selectImage, unSelectImage);
        var cats = List(root.gameObject, "Cats", TypeProduct.Cat, template);
        var cups = List(root.gameObject, "Cups", TypeProduct.Cup, template);
        // The tab handlers have not run yet, so the starting state is set by hand: cups hidden
        // here and the cats tab lit below. The two must agree.
        cups.gameObject.SetActive(false);

        var catsTab = Tab(root.gameObject, CatsTerm, new Vector2(0.3f, 0.84f));
        var cupsTab = Tab(root.gameObject, CupsTerm, new Vector2(0.7f, 0.84f));
        // Each call wires one direction only, so both are needed to go back and forth.
        Switch(catsTab, cupsTab, cats, cups);
        Switch(cupsTab, catsTab, cups, cats);
        catsTab.targetGraphic!.color = UiPalette.Action;
        return window;
    }

    private static Button Localized(Button button, string term)
    {
        // The search includes inactive objects because the window root is already inactive. A
        // button without a caption is returned untranslated.
        var caption = button.gameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (caption != null)
        {
            caption.gameObject.AddComponent<LocalizedText>().term = term;
        }

        return button;
    }

    private static Button Tab(GameObject parent, string term, Vector2 anchor) =>
        Localized(UiKit.Button(parent, term, term, UiPalette.Secondary, anchor, new Vector2(360f, 110f)), term);

    // Only one kind's list is shown, its tab lit; a list builds its cards the first time it is shown.
    private static void Switch(Button tab, Button other, Component show, Component hide) =>
        tab.onClick.AddListener(() =>
        {
            hide.gameObject.SetActive(false);
            show.gameObject.SetActive(true);
            tab.targetGraphic!.color = UiPalette.Action;
            other.targetGraphic!.color = UiPalette.Secondary;
        });

    /// <summary>
    /// Makes the card that presenters receive as their template. Name and price start empty and are
    /// exposed through fields, as is the icon image, which has no sprite yet.
    /// </summary>
    private static CardProduct CardTemplate(World world, Sprite? selectImage, Sprite? unSelectImage)
    {
        var root = world.CreateTemplate("ProductCard");
        root.AddComponent<RectTransform>().sizeDelta = CardSize;
        var card = root.AddComponent<CardProduct>();
        card._backgroundImage = root.AddComponent<Image>();
        card._selectImage = selectImage ?? UiPanels.FocusedCard;
        card._unSelectImage = unSelectImage ?? UiPanels.Card;

        // The card pictures carry their own colours; the image only slices them.
        card._backgroundImage.sprite = card._unSelectImage;
        card._backgroundImage.type = ImageType.Sliced;
        // A larger multiplier draws the sliced corners smaller, so it grows with the picture's
        // radius: a radius of 80 would give 2, halving the corners.
        card._backgroundImage.pixelsPerUnitMultiplier = UiPanels.Radius / 40f;

        var icon = root.CreateUiChild("Icon").Place(new Vector2(0.5f, 0.6f), new Vector2(280f, 280f));
        card._icon = icon.gameObject.AddComponent<Image>();
        card._icon.preserveAspect = true;
        card._icon.raycastTarget = false;

        var name = root.CreateUiChild("Name").Place(new Vector2(0.5f, 0.18f), new Vector2(360f, 70f));
        card._name = UiKit.Label(name.gameObject, "Text", string.Empty, 40, Color.white);
        card._name.alignment = TextAnchor.MiddleCenter;
        var price = root.CreateUiChild("Price").Place(new Vector2(0.5f, 0.06f), new Vector2(360f, 60f));
        // The 48-wide coin is centred 34 left of the middle, so it covers -58 to -10 of the price
        // row.
        UiKit.Icon(price.gameObject, "Coin", UiIcon.Coin, UiPalette.Coin, new Vector2(0.5f, 0.5f), new Vector2(48f, 48f), new Vector2(-34f, 0f));
        card._priceText = UiKit.Label(price.gameObject, "Text", string.Empty, 36, UiPalette.Gold);
        card._priceText.bold = true;
        card._priceText.alignment = TextAnchor.MiddleLeft;
        // With the label stretched over the 360-wide row, this leaves 180 units; shifted by 86
        // they run from -4 to 176, just right of the coin. Move the coin and the text together.
        card._priceText.rectTransform.sizeDelta = new Vector2(-180f, 0f);
        card._priceText.rectTransform.anchoredPosition = new Vector2(86f, 0f);
        return card;
    }

    /// <summary>
    /// Builds one kind's scroll view, action button and presenter; the same ScrollSnap goes to both
    /// the button and the presenter, so they follow the same focused card.
    /// </summary>
    private static ShopPresenter List(GameObject parent, string name, TypeProduct kind, CardProduct template)
    {
        var root = parent.CreateUiChild(name, stretch: true);

        // A centred 380-wide card leaves 350 on each side: a 40 gap and 310 of the neighbouring
        // card. The extra 80 in height gives 40 above and below.
        var view = root.CreateUiChild("View").Place(new Vector2(0.5f, 0.5f), new Vector2(1080f, CardSize.Y + 80f));
        // Invisible, but it gives the view a graphic for pointers to hit, so a drag can also start
        // in the gaps between cards.
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = view.gameObject.CreateUiChild("Content");
        // Anchored and pivoted at the left edge, so the content grows rightwards from the first
        // card as its width increases.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 0.5f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = scroll;
        // One step is itemSize plus spacing, 380 + 40 = 420 units; itemSize has to match the
        // card's real width or the snap would stop off centre.
        snap.itemSize = CardSize.X;
        snap.spacing = 40f;

        var action = root.CreateUiChild("Action").Place(new Vector2(0.5f, 0.22f), new Vector2(420f, 130f));
        var universal = action.gameObject.AddComponent<UniversalButton>();
        universal._scrollSnap = snap;
        // The three faces share one place and size, so they overlap exactly. Buy passes an empty
        // term, which keeps LocalizedText off its caption and leaves the text to code through
        // _textButton.
        var buy = Face<BuyButton>(action.gameObject, "Buy", string.Empty, ButtonColor, out var buyCaption);
        buy.WithIcon(UiIcon.Coin, UiPalette.Coin);
        buy._textButton = buyCaption;
        universal._buyButton = buy;
        universal._selectButton = Face<ProductButton>(action.gameObject, "Select", SelectTerm, ButtonColor, out _);
        universal._selectedButton = Face<ProductButton>(action.gameObject, "Selected", SelectedTerm, SelectedColor, out _);

        var presenter = root.gameObject.AddComponent<ShopPresenter>();
        presenter._cardProductTemplate = template;
        presenter._container = content.transform;
        presenter._universalButton = universal;
        presenter._scrollSnap = snap;
        presenter._typeProduct = kind;
        return presenter;
    }

    /// <summary>
    /// Makes a button of the shared size, adds the T component to the same object and hands back
    /// the caption. The caption is bound for translation only when the term is not empty.
    /// </summary>
    private static T Face<T>(GameObject parent, string name, string term, Color color, out Text caption)
        where T : ProductButton, new()
    {
        var button = UiKit.Button(parent, name, term, color, new Vector2(0.5f, 0.5f), new Vector2(420f, 130f));
        caption = button.gameObject.GetComponentsInChildren<Text>(true)[0];
        if (term.Length > 0)
        {
            caption.gameObject.AddComponent<LocalizedText>().term = term;
        }

        return button.gameObject.AddComponent<T>();
    }
}
