using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace UI.Shop.Product;

/// <summary>A skin for sale: an authored record with its look and its price in coins.</summary>
public class Product
{
    private string _key = string.Empty;

    private string _name = string.Empty;

    private Sprite? _sprite;

    private Mesh? _mesh;

    private Material[] _materials = [];

    /// <summary>Price in coins.</summary>
    public int Price;

    // The init accessors are the content's editor: they set the authored values once, when the products are built.

    /// <summary>Identity of the product, unique across cats and cups together.</summary>
    public string Key { get => _key; init => _key = value; }

    public string Name { get => _name; init => _name = value; }

    /// <summary>The icon on the shop card.</summary>
    public Sprite? Sprite { get => _sprite; init => _sprite = value; }

    /// <summary>The skinned mesh of the cat body or the cup.</summary>
    public Mesh? Mesh { get => _mesh; init => _mesh = value; }

    public Material[] Materials { get => _materials; init => _materials = value; }

    public override string ToString() => _key;
}
