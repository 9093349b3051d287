/*
 * Chooses which of three button faces is active by comparing a product with the saved selection
 * and the owned keys. Init must come first, as it sets the kind used for the comparison and the
 * product array that focus indexes refer to. After that UpdateButton runs on each valid focus
 * change and whenever the presenter calls it. Clicks on the buy and select faces are passed on as
 * events carrying the kind; nothing is bought or selected here.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using UI.Shop.Product;

/// <summary>
/// The action button under one product list. It follows the list's focus and shows one of three faces for the
/// focused product: buy (not owned), select (owned) or selected (nothing to do).
/// </summary>
public class UniversalButton : Behaviour
{
    public BuyButton? _buyButton;

    public ProductButton? _selectButton;

    // Its clicks are not listened to: the selected product needs nothing.
    public ProductButton? _selectedButton;

    public ScrollSnap? _scrollSnap;

    [Inject]
    private IShop _shop = null!;

    [Inject]
    private PlayerDataShop _playerData = null!;

    [NonCopied]
    private Product[]? _products;

    private TypeProduct _typeProduct;

    [NonCopied]
    private Action<Transform, int>? _onItemSelected;

    [NonCopied]
    private Action<Product>? _onBuyButtonClick;

    [NonCopied]
    private Action<Product>? _onSelectButtonClick;

    /// <summary>A purchase of the product of the kind is requested.</summary>
    public event Action<Product, TypeProduct>? BuyButtonClicked;

    /// <summary>A selection of the product of the kind is requested.</summary>
    public event Action<Product, TypeProduct>? SelectedButtonClicked;

    public void Init(TypeProduct typeProduct)
    {
        _typeProduct = typeProduct;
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
    /// Selection is tested before ownership because a selected product is normally owned as well
    /// and would otherwise get the select face. For example, with cat "a" selected and "b" owned,
    /// "a" shows selected, "b" shows select and an unowned "c" shows buy. The selected face is
    /// given no product, since its clicks lead nowhere.
    /// </summary>
    public void UpdateButton(Product product)
    {
        ResetAllButtons();
        if (CheckSelected(_typeProduct, product))
        {
            SetFace(_selectedButton, true);
            return;
        }

        // A key's presence alone means owned; the stored bool is not read.
        if (_playerData.ProductStates.ContainsKey(product.Key))
        {
            SetFace(_selectButton, true);
            _selectButton?.Init(product);
        }
        else
        {
            SetFace(_buyButton, true);
            _buyButton?.Init(product);
        }
    }

    /// <summary>
    /// Lasts only until the next UpdateButton, which may turn the face on again.
    /// </summary>
    public void SwitchOffBuyButton() => SetFace(_buyButton, false);

    public void SwitchOffSelectButton() => SetFace(_selectButton, false);

    protected override void Awake()
    {
        _onItemSelected = OnItemSelected;
        _onBuyButtonClick = OnBuyButtonClick;
        _onSelectButtonClick = OnSelectButtonClick;
    }

    protected override void OnEnable()
    {
        _scrollSnap?.OnItemFocused.AddListener(_onItemSelected!);
        if (_buyButton != null)
        {
            _buyButton.OnClicked += _onBuyButtonClick;
        }

        if (_selectButton != null)
        {
            _selectButton.OnClicked += _onSelectButtonClick;
        }
    }

    protected override void OnDisable()
    {
        _scrollSnap?.OnItemFocused.RemoveListener(_onItemSelected!);
        if (_buyButton != null)
        {
            _buyButton.OnClicked -= _onBuyButtonClick;
        }

        if (_selectButton != null)
        {
            _selectButton.OnClicked -= _onSelectButtonClick;
        }
    }

    private static void SetFace(Component? face, bool active) => face?.gameObject.SetActive(active);

    private void OnItemSelected(Transform item, int index)
    {
        // An index outside the list, such as 3 for three products, or a focus event before Init,
        // leaves the current face in place.
        if (_products is null || index < 0 || index >= _products.Length)
        {
            Log.Warning($"No product at index {index} of the {_typeProduct} list", this);
            return;
        }

        UpdateButton(_products[index]);
    }

    /// <summary>
    /// One click buys and then selects. The order matters, because the shop refuses to select a
    /// product that is not yet owned. With 80 coins and a price of 50, the first event leaves 30
    /// and records the key, and the second makes the product the selected one.
    /// </summary>
    private void OnBuyButtonClick(Product product)
    {
        BuyButtonClicked?.Invoke(product, _typeProduct);
        SelectedButtonClicked?.Invoke(product, _typeProduct);
    }

    private void OnSelectButtonClick(Product product) => SelectedButtonClicked?.Invoke(product, _typeProduct);

    private bool CheckSelected(TypeProduct typeProduct, Product product) => typeProduct switch
    {
        TypeProduct.Cup => _playerData.SelectedCup == product.Key,
        TypeProduct.Cat => _playerData.SelectedCat == product.Key,
        _ => false,
    };

    /// <summary>
    /// Clears every face first, so UpdateButton only has to turn one on.
    /// </summary>
    private void ResetAllButtons()
    {
        SetFace(_selectButton, false);
        SetFace(_buyButton, false);
        SetFace(_selectedButton, false);
    }
}
