using CatCup.Content.Music.Composition;

namespace CatCup.Content.Songs;

/// <summary>Every synthesized song of the game, in catalogue order: easiest first.</summary>
public static class SongBook
{
    public static IReadOnlyList<SongDescription> All { get; } =
    [
        MoonlitDrift.Description,
        RainyWindowNap.Description,
        MilkMoon.Description,
        NeonAlleyCat.Description,
        FishboneShanty.Description,
        WhiskerWaltz.Description,
        CatnipHouse.Description,
        FunkyPaws.Description,
        EightBitTabby.Description,
        CupOfSunshine.Description,
        NineLivesRush.Description,
        TailChase.Description,
    ];
}
