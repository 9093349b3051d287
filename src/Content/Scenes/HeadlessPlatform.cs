using CatCup.Content.Config;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;

namespace CatCup.Content.Scenes;

/// <summary>
/// The platform of a game run without a window or a person: the App's desktop stand-ins (house ads, no tracking
/// prompt, logged haptics and crashes), preferences in memory and links that are only recorded. Tests, tools and
/// benchmarks that build the game's scenes headless take it from here, so they run the App's platform.
/// </summary>
public static class HeadlessPlatform
{
    public static PlatformServices Create(
        AudioSystem audio,
        ICrashReporter crashReporter,
        string dataFolder,
        GlobalRandom random,
        HouseAdMediationSdk? ads = null,
        IPreferences? preferences = null,
        IUrlOpener? links = null,
        ITrackingAuthorization? tracking = null) => new()
        {
            Tracking = tracking ?? new DesktopTrackingAuthorization(),
            CrashReporter = crashReporter,
            MediationSdk = ads ?? new HouseAdMediationSdk(),
            MediationSettings = GameConfigs.Mediation(),
            Haptics = new LogHaptics(),
            Preferences = preferences ?? new MemoryPreferences(),
            Audio = audio,
            Localization = new LocalizationService(),
            UrlOpener = links ?? new RecordingUrlOpener(),
            Random = random,
            PersistentDataPath = dataFolder,
        };
}
