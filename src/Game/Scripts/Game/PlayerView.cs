/*
 * Applies the selected cat and cup to the player's renderers and repeats this when the shop
 * reports a new selection. Init stores the shop data, points the camera at this transform and
 * dresses the player once. Subscribing happens in Init or OnEnable, whichever first finds the view
 * active with a shop; _subscribed keeps it to one handler, and OnDisable removes it.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using UI.Shop.Product;

namespace Game;

/// <summary>Dresses the player in the selected cat and cup and makes the follow camera track it.</summary>
public class PlayerView : Behaviour
{
    public SkinnedMeshRenderer? _catMesh;

    public SkinnedMeshRenderer? _cupMesh;

    public PlayerEyes _eyesMeshs = new();

    [NonCopied]
    private ProductDatabase? _productDatabase;

    [NonCopied]
    private PlayerDataShop? _playerDataShop;

    [NonCopied]
    private IShop? _shop;

    [NonCopied]
    private bool _subscribed;

    /// <summary>
    /// Holds just the last cat key warned about: missing keys A, B, A selected in turn warn three
    /// times.
    /// </summary>
    [NonCopied]
    private string? _reportedCat;

    [NonCopied]
    private string? _reportedCup;

    /// <summary>
    /// Looked up afresh at each read, and a read can log a warning through Find.
    /// </summary>
    public Cat? SelectedCat => Find(_productDatabase?.Cats, _playerDataShop?.SelectedCat, ref _reportedCat, "cat");

    public Cup? SelectedCup => Find(_productDatabase?.Cups, _playerDataShop?.SelectedCup, ref _reportedCup, "cup");

    public void Init(IShop shop, PlayerDataShop playerDataShop, ProductDatabase productDatabase, FollowCamera camera)
    {
        _shop = shop;
        _playerDataShop = playerDataShop;
        _productDatabase = productDatabase;
        if (camera != null)
        {
            camera.Follow = transform;
        }

        UpdatePlayerSkins();
        // The spawner calls Init while the player is inactive, so OnEnable subscribes later. On an
        // active view OnEnable has already run without a shop, so Init must do it.
        if (isActiveAndEnabled)
        {
            Subscribe();
        }
    }

    public void UpdatePlayerSkins()
    {
        var cat = SelectedCat;
        var cup = SelectedCup;
        if (cat != null && _catMesh != null)
        {
            _catMesh.sharedMesh = cat.Mesh;
            _catMesh.sharedMaterials = cat.Materials;
        }

        if (cup != null && _cupMesh != null)
        {
            _cupMesh.sharedMesh = cup.Mesh;
            _cupMesh.sharedMaterials = cup.Materials;
        }

        if (cat != null)
        {
            _eyesMeshs.SetFaceMaterials(cat.EyesMaterials);
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (_subscribed && _shop != null)
        {
            _shop.SelectedNewProduct -= UpdatePlayerSkins;
        }

        // Cleared so that the next OnEnable subscribes again.
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed || _shop == null)
        {
            return;
        }

        _shop.SelectedNewProduct += UpdatePlayerSkins;
        _subscribed = true;
    }

    // A saved key that names no product (a damaged or outdated record) falls back to the first skin, logged once per key.
    private T? Find<T>(T[]? products, string? key, ref string? reported, string kind)
        where T : Product
    {
        if (products == null || products.Length == 0)
        {
            return null;
        }

        foreach (var product in products)
        {
            if (string.Equals(product.Key, key, StringComparison.Ordinal))
            {
                return product;
            }
        }

        // A null key with nothing reported yet compares equal here, so it falls back to the first
        // product without a warning.
        if (!string.Equals(reported, key, StringComparison.Ordinal))
        {
            reported = key;
            Log.Warning($"The selected {kind} \"{key}\" is not in the product list; showing \"{products[0].Key}\" instead.", this);
        }

        return products[0];
    }
}
