using System.Globalization;
using CatCup.Engine.UI;
using UI.Shop.Product;

/// <summary>The buy face of the action button: it writes the product's price on itself.</summary>
public class BuyButton : ProductButton
{
    public Text? _textButton;

    public override void Init(Product currentProduct)
    {
        base.Init(currentProduct);
        if (_textButton != null)
        {
            _textButton.text = string.Format(CultureInfo.InvariantCulture, "{0}", currentProduct.Price);
        }
    }
}
