using CatCup.Content.Music.Composition;

namespace CatCup.Content.Songs;

/// <summary>Every synthesized song of the game, in catalogue order.</summary>
public static class SongBook
{
    public static IReadOnlyList<SongDescription> All { get; } =
    [
        MilkMoon.Description,
        CupOfSunshine.Description,
        NineLivesRush.Description,
    ];
}
