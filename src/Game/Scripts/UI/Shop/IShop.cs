using UI.Shop.Product;

/// <summary>Owning and selecting cat and cup skins.</summary>
public interface IShop
{
    Cat[] AllCats { get; }

    // The name is written with a Cyrillic capital Es; callers and the player view use it as it is.
    Cup[] AllСups { get; }

    /// <summary>A new cat or cup has been selected and saved.</summary>
    event Action SelectedNewProduct;

    /// <summary>Buys the product with coins from <paramref name="wallet"/>; buying does not select.</summary>
    bool TryBuy(string key, IWallet wallet, TypeProduct typeProduct);

    bool IsBought(string key);

    /// <summary>Whether the kind's list holds a product with this key; ownership and price play no part.</summary>
    bool CanBuy(string key, TypeProduct typeProduct);

    Product[] GetAllProducts();

    Product? GetProductByKey(string key, TypeProduct typeProduct);

    /// <summary>Makes an owned product the selected cat or cup, saves and raises <see cref="SelectedNewProduct"/>.</summary>
    bool TrySelect(string key, TypeProduct typeProduct);
}
