
/*
 * Coat choices read throughout CatModel; Plain adds no marks in Coat.
 */
namespace CatCup.Content.Shop;

public enum CatPattern
{
    Plain,
    Stripes,
    Spots,
    Patches,
    Points,
    Socks,
}
