namespace CatCup.Content.Catalogue;

/// <summary>
/// The catalogue in order, easiest first; a song's id is its position (from 1). Star scores come from
/// `calibrate` in the benchmarks (see <see cref="StarScores"/>): a perfect run earns three stars, a run
/// that lands every tenth platform off its centre two. Lives grow with the difficulty; prices in stars
/// grow along the catalogue, so each purchase takes a few more won levels.
/// </summary>
public static class CatalogueSongs
{
    public static IReadOnlyList<CatalogueSong> All { get; } =
    [
        new("Moonlit Drift", "Moonlit Drift", Price: 0, DifficultyKey: 0, ThreeStarsScore: 980000, TwoStarsScore: 142000, OneStarsScore: 53500,
            [EGameColor.Purple, EGameColor.Blue, EGameColor.Pink], LivesPerLevel: 3),
        new("Rainy Window Nap", "Rainy Window Nap", Price: 2, DifficultyKey: 0, ThreeStarsScore: 441000, TwoStarsScore: 53000, OneStarsScore: 19800,
            [EGameColor.Blue, EGameColor.Green, EGameColor.Purple], LivesPerLevel: 3),
        new("Neon Alley Cat", "Neon Alley Cat", Price: 3, DifficultyKey: 0, ThreeStarsScore: 556000, TwoStarsScore: 43800, OneStarsScore: 16400,
            [EGameColor.Purple, EGameColor.Pink, EGameColor.Blue], LivesPerLevel: 3),
        new("Fishbone Shanty", "Fishbone Shanty", Price: 4, DifficultyKey: 1, ThreeStarsScore: 489000, TwoStarsScore: 40200, OneStarsScore: 15100,
            [EGameColor.Blue, EGameColor.Green, EGameColor.SunSet], LivesPerLevel: 3),
        new("Milk Moon", "Milk Moon", Price: 5, DifficultyKey: 1, ThreeStarsScore: 689000, TwoStarsScore: 43000, OneStarsScore: 16100,
            [EGameColor.Blue, EGameColor.Purple], LivesPerLevel: 3),
        new("Whisker Waltz", "Whisker Waltz", Price: 6, DifficultyKey: 1, ThreeStarsScore: 343000, TwoStarsScore: 34400, OneStarsScore: 12900,
            [EGameColor.Pink, EGameColor.Peach, EGameColor.Purple], LivesPerLevel: 3),
        new("Catnip House", "Catnip House", Price: 7, DifficultyKey: 2, ThreeStarsScore: 205000, TwoStarsScore: 26100, OneStarsScore: 9780,
            [EGameColor.Green, EGameColor.Purple, EGameColor.Pink], LivesPerLevel: 4),
        new("Funky Paws", "Funky Paws", Price: 8, DifficultyKey: 2, ThreeStarsScore: 582000, TwoStarsScore: 33100, OneStarsScore: 12400,
            [EGameColor.SunSet, EGameColor.Peach, EGameColor.Pink], LivesPerLevel: 4),
        new("Eight-Bit Tabby", "Eight-Bit Tabby", Price: 9, DifficultyKey: 2, ThreeStarsScore: 287000, TwoStarsScore: 30600, OneStarsScore: 11400,
            [EGameColor.Green, EGameColor.Blue, EGameColor.Pink, EGameColor.Peach], LivesPerLevel: 4),
        new("Nine Lives Rush", "Nine Lives Rush", Price: 10, DifficultyKey: 3, ThreeStarsScore: 449000, TwoStarsScore: 44400, OneStarsScore: 16600,
            [EGameColor.Green, EGameColor.Blue, EGameColor.Purple], LivesPerLevel: 5),
        new("Cup of Sunshine", "Cup of Sunshine", Price: 12, DifficultyKey: 3, ThreeStarsScore: 440000, TwoStarsScore: 20100, OneStarsScore: 7570,
            [EGameColor.SunSet, EGameColor.Peach, EGameColor.Pink], LivesPerLevel: 5),
        new("Tail Chase", "Tail Chase", Price: 14, DifficultyKey: 3, ThreeStarsScore: 250000, TwoStarsScore: 20400, OneStarsScore: 7650,
            [EGameColor.Purple, EGameColor.Green, EGameColor.SunSet, EGameColor.Blue], LivesPerLevel: 5),
    ];
}
