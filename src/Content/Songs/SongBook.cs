/*
 * Gathers the Description of each song class into one fixed list, built once.
 */
using CatCup.Content.Music.Composition;

namespace CatCup.Content.Songs;

/// <summary>Every synthesized song of the game, in catalogue order: easiest first.</summary>
public static class SongBook
{
    /// <summary>
    /// A song class does not join by itself: it needs an entry here, at the place its difficulty
    /// gives it.
    /// </summary>
    public static IReadOnlyList<SongDescription> All { get; } =
    [
        MoonlitDrift.Description,
        RainyWindowNap.Description,
        NeonAlleyCat.Description,
        FishboneShanty.Description,
        MilkMoon.Description,
        WhiskerWaltz.Description,
        CatnipHouse.Description,
        FunkyPaws.Description,
        EightBitTabby.Description,
        NineLivesRush.Description,
        CupOfSunshine.Description,
        TailChase.Description,
    ];
}
