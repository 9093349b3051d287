namespace CatCup.Content.Catalogue;

/// <summary>The catalogue in order; a song's id is its position (from 1).</summary>
public static class CatalogueSongs
{
    public static IReadOnlyList<CatalogueSong> All { get; } =
    [
        new("Milk Moon", "Milk Moon", Price: 0, DifficultyKey: 0, ThreeStarsScore: 3000, TwoStarsScore: 1500, OneStarsScore: 500,
            [EGameColor.Blue, EGameColor.Purple], LivesPerLevel: 3),
        new("Cup of Sunshine", "Cup of Sunshine", Price: 0, DifficultyKey: 1, ThreeStarsScore: 4000, TwoStarsScore: 2000, OneStarsScore: 700,
            [EGameColor.SunSet, EGameColor.Peach, EGameColor.Pink], LivesPerLevel: 3),
        new("Nine Lives Rush", "Nine Lives Rush", Price: 3, DifficultyKey: 2, ThreeStarsScore: 6000, TwoStarsScore: 3000, OneStarsScore: 1000,
            [EGameColor.Green, EGameColor.Blue, EGameColor.Purple], LivesPerLevel: 2),
    ];
}
