using UI.Shop.Product;

/// <summary>A button that reports the product it was last given when it is clicked.</summary>
public class ProductButton : BaseButton
{
    protected Product? _currentProduct;

    public event Action<Product>? OnClicked;

    public Product? CurrentProduct => _currentProduct;

    public virtual void Init(Product currentProduct) => _currentProduct = currentProduct;

    protected override void OnClick()
    {
        // A face that was never given a product has nothing to report.
        if (_currentProduct != null)
        {
            OnClicked?.Invoke(_currentProduct);
        }
    }
}
