/*
 * Fills one card from a product through Init, which keeps the product and copies its sprite, price
 * and name into whichever image and texts are assigned, after which the owner of the cards swaps
 * the background sprite as focus comes and goes.
 */
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.Shop.Product;

/// <summary>One shop card: icon, name and price of a product, and a background that shows whether it is in focus.</summary>
public class CardProduct : Behaviour
{
    public Image? _icon;

    public Text? _priceText;

    public Text? _name;

    public Image? _backgroundImage;

    public Sprite? _selectImage;

    public Sprite? _unSelectImage;

    [NonCopied]
    private Product? _product;

    public Product? Product => _product;

    public void Init(Product product)
    {
        _product = product;
        if (_icon != null)
        {
            _icon.sprite = product.Sprite;
        }

        if (_priceText != null)
        {
            _priceText.text = product.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (_name != null)
        {
            _name.text = product.Name;
        }
    }

    public void SetSelectImage() => SetSelectedImege(_selectImage);

    public void SetDeSelectImage() => SetSelectedImege(_unSelectImage);

    /// <summary>
    /// A null sprite is written too, so an unset _selectImage or _unSelectImage replaces the
    /// previous background instead of keeping it.
    /// </summary>
    public void SetSelectedImege(Sprite? sprite)
    {
        if (_backgroundImage != null)
        {
            _backgroundImage.sprite = sprite;
        }
    }
}
