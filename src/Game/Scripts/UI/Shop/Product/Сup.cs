/// <summary>A cup skin.</summary>
public class Cup : UI.Shop.Product.Product
{
}
