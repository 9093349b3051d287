/*
 * Connects a list of products to the shop and the wallet. Awake takes the array for _typeProduct,
 * prepares the action button and builds the cards; OnEnable and OnDisable then attach and detach
 * the handlers. Focus events from the scroll swap card backgrounds by index, while requests from
 * the button go to IShop, and a success redraws the button. Card order must match product order,
 * because the scroll's index is used directly as a position in the card list.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using UI.Shop.Product;

/// <summary>
/// One product list of the skin shop: builds a card per product of its kind once, highlights the focused card and
/// turns the action button's requests into purchases and selections.
/// </summary>
public class ShopPresenter : Behaviour
{
    [Inject]
    private IObjectResolver? _resolver = null;

    public CardProduct? _cardProductTemplate;

    public Transform? _container;

    public UniversalButton? _universalButton;

    public ScrollSnap? _scrollSnap;

    [NonCopied]
    private Product[]? _products;

    public TypeProduct _typeProduct;

    [Inject]
    private IShop _shop = null!;

    [Inject]
    private IWallet _wallet = null!;

    [NonCopied]
    private List<CardProduct> _allCardProducts = [];

    [NonCopied]
    private Action<Product, TypeProduct>? _onClickedBuyButton;

    [NonCopied]
    private Action<Product, TypeProduct>? _onClickedSelectedButton;

    [NonCopied]
    private Action<Transform, int>? _onItemSelected;

    [NonCopied]
    private Action<Transform, int>? _onItemDeSelected;

    /// <summary>The cards, in product order.</summary>
    public IReadOnlyList<CardProduct> AllCardProducts => _allCardProducts;

    /// <summary>
    /// The handler fields are filled first because OnEnable and OnDisable pass these same delegates
    /// to attach and detach. The products must be fetched before the cards are built, and the
    /// button must know its kind before UpdateButton, which compares the product with that kind's
    /// selected key.
    /// </summary>
    protected override void Awake()
    {
        _onClickedBuyButton = OnClickedBuyButton;
        _onClickedSelectedButton = OnClickedSelectedButton;
        _onItemSelected = OnItemSelected;
        _onItemDeSelected = OnItemDeSelected;

        SetProductsByTypeProduct(_typeProduct);
        _universalButton?.Init(_typeProduct);
        CreateProductsCards(_products, _container);

        // An empty list has no product to start the button on; the screen stays empty rather than failing.
        if (_products is not { Length: > 0 })
        {
            Log.Error($"The {_typeProduct} list of the shop has no products", this);
            return;
        }

        _universalButton?.UpdateButton(_products[0]);
        // Marks the starting card by hand, without waiting for a focus event; with no scroll
        // assigned, index 0 is used.
        CardAt(_scrollSnap?.CurrentIndex ?? 0)?.SetSelectImage();
    }

    protected override void OnEnable()
    {
        if (_universalButton != null)
        {
            _universalButton.BuyButtonClicked += _onClickedBuyButton;
            _universalButton.SelectedButtonClicked += _onClickedSelectedButton;
        }

        _scrollSnap?.OnItemFocused.AddListener(_onItemSelected!);
        _scrollSnap?.OnItemUnfocused.AddListener(_onItemDeSelected!);
    }

    protected override void OnDisable()
    {
        if (_universalButton != null)
        {
            _universalButton.BuyButtonClicked -= _onClickedBuyButton;
            _universalButton.SelectedButtonClicked -= _onClickedSelectedButton;
        }

        _scrollSnap?.OnItemFocused.RemoveListener(_onItemSelected!);
        _scrollSnap?.OnItemUnfocused.RemoveListener(_onItemDeSelected!);
    }

    private void SetProductsByTypeProduct(TypeProduct typeProduct)
    {
        // A value outside the two kinds leaves _products null, which Awake reports in the same way
        // as an empty list.
        switch (typeProduct)
        {
            case TypeProduct.Cup:
                _products = _shop.AllСups;
                break;
            case TypeProduct.Cat:
                _products = _shop.AllCats;
                break;
        }
    }

    /// <summary>
    /// Appends to _allCardProducts without clearing it, so a second call would add a second set of
    /// cards. With no template, no cards exist and CardAt returns null for every index.
    /// </summary>
    private void CreateProductsCards(Product[]? products, Transform? container)
    {
        if (products is null || _cardProductTemplate == null)
        {
            return;
        }

        foreach (var product in products)
        {
            // Through the scope when there is one, so the copies' localized captions get the language.
            var card = _resolver?.Instantiate(_cardProductTemplate, container) ?? Instantiate(_cardProductTemplate, container);
            card.Init(product);
            _allCardProducts.Add(card);
        }
    }

    // A failed purchase or selection leaves the screen as it was.
    private void OnClickedBuyButton(Product product, TypeProduct typeProduct)
    {
        if (_shop.TryBuy(product.Key, _wallet, typeProduct))
        {
            // The button reads ownership only when it is updated, so without this call it would
            // keep offering a product that has just been bought.
            _universalButton?.UpdateButton(product);
        }
    }

    /// <summary>
    /// Also runs straight after a buy click. If that purchase failed, the product is not owned,
    /// TrySelect returns false and the buy face stays.
    /// </summary>
    private void OnClickedSelectedButton(Product product, TypeProduct typeProduct)
    {
        if (_shop.TrySelect(product.Key, typeProduct))
        {
            _universalButton?.UpdateButton(product);
        }
    }

    /// <summary>
    /// Changes only the card's background; the action button follows focus through its own
    /// listener.
    /// </summary>
    private void OnItemSelected(Transform item, int index) => CardAt(index)?.SetSelectImage();

    private void OnItemDeSelected(Transform item, int index) => CardAt(index)?.SetDeSelectImage();

    /// <summary>
    /// With three cards, indexes 0 to 2 give a card, while -1 and 3 give null and the callers do
    /// nothing.
    /// </summary>
    private CardProduct? CardAt(int index) => index >= 0 && index < _allCardProducts.Count ? _allCardProducts[index] : null;
}
