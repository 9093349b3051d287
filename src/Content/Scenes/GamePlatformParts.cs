using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Services;

namespace CatCup.Content.Scenes;

/// <summary>What differs between the App's run of the game and a headless one: the objects of the platform under it.</summary>
public sealed class GamePlatformParts
{
    public required AudioSystem Audio { get; init; }

    public required ICrashReporter CrashReporter { get; init; }

    /// <summary>The folder of the record files and the song cache.</summary>
    public required string DataFolder { get; init; }

    public required IPreferences Preferences { get; init; }

    public required IUrlOpener Links { get; init; }

    public ITrackingAuthorization Tracking { get; init; } = new DesktopTrackingAuthorization();

    public GlobalRandom Random { get; init; } = new();

    /// <summary>Replaces registrations of the game scope after its own (a test's stand-in); null in the App.</summary>
    public Action<ScopeBuilder>? GameScopeOverrides { get; init; }
}
