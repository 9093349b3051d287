
/*
 * Ear choices for CatModel.Ears, where Pointy, Tall and Tufted share its default cone branch.
 */
namespace CatCup.Content.Shop;

public enum CatEars
{
    Pointy,
    Tall,
    Round,
    Folded,
    Tufted,
}
