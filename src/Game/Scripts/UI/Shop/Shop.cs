using UI.Shop.Product;

/// <summary>Ownership and selection of skins, kept in the shared shop record and saved at once.</summary>
public class Shop : IShop
{
    private readonly ProductDatabase _productDatabase;

    private readonly ISaveService _saveService;

    private readonly PlayerDataShop _playerData;

    // The record's own map, not a copy: an owned key is present, always with true.
    private readonly Dictionary<string, bool> _productStates;

    public Shop(PlayerDataShop playerData, ISaveService saveService, ProductDatabase productDatabase)
    {
        _playerData = playerData;
        _saveService = saveService;
        _productDatabase = productDatabase;
        _productStates = playerData.ProductStates;
    }

    public event Action? SelectedNewProduct;

    public Cat[] AllCats => _productDatabase.Cats;

    public Cup[] AllСups => _productDatabase.Cups;

    public bool CanBuy(string key, TypeProduct typeProduct) => GetProductByKey(key, typeProduct) != null;

    public Product? GetProductByKey(string key, TypeProduct typeProduct) => typeProduct switch
    {
        TypeProduct.Cat => FindByKey(_productDatabase.Cats, key),
        TypeProduct.Cup => FindByKey(_productDatabase.Cups, key),
        _ => null,
    };

    public Product[] GetAllProducts() => _productDatabase.AllProducts;

    public bool IsBought(string key) => key != null && _productStates.ContainsKey(key);

    public bool TryBuy(string key, IWallet wallet, TypeProduct typeProduct)
    {
        if (!CanBuy(key, typeProduct))
        {
            return false;
        }

        // An owned product is never charged again.
        if (IsBought(key))
        {
            return false;
        }

        var product = GetProductByKey(key, typeProduct)!;
        if (!TryBuyByTypeProduct(typeProduct, wallet, product))
        {
            return false;
        }

        _productStates[product.Key] = true;
        _playerData.ProductStates = _productStates;
        _saveService.Save(SaveConstants.PlayerDataShop, _playerData);
        return true;
    }

    public bool TrySelect(string key, TypeProduct typeProduct)
    {
        if (!IsBought(key))
        {
            return false;
        }

        // Only a product of the kind's own list may be selected: a cat key stored as the cup would leave the
        // player view nothing to dress the cup with, at every start from then on.
        if (!CanBuy(key, typeProduct))
        {
            return false;
        }

        if (typeProduct == TypeProduct.Cup)
        {
            _playerData.SelectedCup = key;
        }
        else
        {
            _playerData.SelectedCat = key;
        }

        _saveService.Save(SaveConstants.PlayerDataShop, _playerData);
        SelectedNewProduct?.Invoke();
        return true;
    }

    private static bool TryBuyByTypeProduct(TypeProduct typeProduct, IWallet wallet, Product product) => typeProduct switch
    {
        TypeProduct.Cat or TypeProduct.Cup => wallet.TryPayCoins(product.Price),
        _ => false,
    };

    private static T? FindByKey<T>(T[] products, string key)
        where T : Product
    {
        foreach (var product in products)
        {
            if (string.Equals(product.Key, key, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }
}
