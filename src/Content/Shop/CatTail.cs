
/*
 * Tail choices for CatModel.Tail; Curl and Bushy share one path.
 */
namespace CatCup.Content.Shop;

public enum CatTail
{
    Curl,
    Bushy,
    Pom,
    Bob,
    Droop,
}
