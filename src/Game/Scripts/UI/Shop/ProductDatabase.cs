using CatCup.Engine;
using UI.Shop.Product;

/// <summary>The cat and cup skins in display order.</summary>
public class ProductDatabase
{
    private Cat[] _cats;

    private Cup[] _cups;

    private Product[]? _allProducts;

    public ProductDatabase()
        : this([], [])
    {
    }

    /// <summary>Loads the record: the merged list is built from the authored ones.</summary>
    public ProductDatabase(Cat[] cats, Cup[] cups)
    {
        _cats = cats;
        _cups = cups;
        MergeArrays();
    }

    public Cat[] Cats => _cats;

    public Cup[] Cups => _cups;

    /// <summary>The cats followed by the cups.</summary>
    public Product[] AllProducts => _allProducts ??= BuildAll();

    /// <summary>Authoring check: logs the first key used twice and returns true; false when every key is distinct.</summary>
    public bool CheckDuplicateKeys()
    {
        if (_allProducts == null)
        {
            MergeArrays();
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var product in _allProducts!)
        {
            if (!seen.Add(product.Key))
            {
                Log.Error("In ProductDatabase found duplicate key: " + product.Key + ".Rename some key");
                return true;
            }
        }

        return false;
    }

    private void MergeArrays() => _allProducts = BuildAll();

    private Product[] BuildAll()
    {
        var all = new Product[_cats.Length + _cups.Length];
        _cats.CopyTo(all, 0);
        _cups.CopyTo(all, _cats.Length);
        return all;
    }
}
