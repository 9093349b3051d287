using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;

/// <summary>
/// The platform's process-wide objects, made once by the host and handed to every new root scope, so a
/// scene reload rebuilds the scopes but never starts a platform SDK twice.
/// </summary>
public sealed class PlatformServices
{
    public required ITrackingAuthorization Tracking { get; init; }

    public required ICrashReporter CrashReporter { get; init; }

    public required IMediationSdk MediationSdk { get; init; }

    public required MediationSettings MediationSettings { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IPreferences Preferences { get; init; }

    public required AudioSystem Audio { get; init; }

    public required LocalizationService Localization { get; init; }

    /// <summary>Opens the other-games links (http and https only).</summary>
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The one seedable random sequence of the game: platform styles, the player's spins, charts drawn at start.</summary>
    public required GlobalRandom Random { get; init; }

    /// <summary>The application's persistent data folder, where the record files live.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>Registrations that replace the game scope's own after them (a test's stand-ins); null in the App.</summary>
    public Action<ScopeBuilder>? GameScopeOverrides { get; init; }
}
