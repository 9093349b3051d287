/*
 * Turns a target's name into a new target: Create builds six of them itself and hands other names
 * to SaveTargets.Create, whose null for an unknown key becomes an ArgumentException.
 */
using CatCup.Fuzz.Tests.Fuzzing;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>Every reader under fuzzing, by name.</summary>
public static class FuzzTargets
{
    /// <summary>
    /// A name added here needs a case in Create or in SaveTargets.Create, or creating it throws.
    /// </summary>
    public static readonly string[] Names =
        ["PlayerDataShop", "PlayerDataMusicScore", "SettingsData", "TutorialData", "YoungMode", "preferences", "chart-json", "song-cache", "wav", "ogg"];

    public static IFuzzTarget Create(string name) => name switch
    {
        "YoungMode" => new YoungModeTarget(),
        "preferences" => new PreferencesTarget(),
        "chart-json" => new ChartJsonTarget(),
        "song-cache" => new SongCacheTarget(),
        "wav" => new WavTarget(),
        "ogg" => new OggTarget(),
        _ => SaveTargets.Create(name) ?? throw new ArgumentException($"no fuzz target \"{name}\""),
    };
}
