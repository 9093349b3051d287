using CatCup.Content.Config;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Localization;

namespace CatCup.Content.Scenes;

/// <summary>
/// The one composition of the game on a world, called by the App and by the headless host alike: the desktop's
/// ad network ticking every frame with its overlay, the platform services, and the start and game scenes.
/// </summary>
public static class GameComposition
{
    /// <summary>The App's window, in pixels, unless told otherwise.</summary>
    public const int WindowWidth = 540;

    public const int WindowHeight = 960;

    /// <summary>Registers the game's scenes on <paramref name="world"/>; <paramref name="prepare"/> reads the content (see <see cref="GameScenes.Register(World, PlatformServices, Func{Task{Func{GameContent}}})"/>).</summary>
    public static ComposedGame Register(World world, GamePlatformParts parts, Func<Task<Func<GameContent>>> prepare)
    {
        var ads = new HouseAdMediationSdk();
        world.AddSystem(FramePhase.EarlyUpdate, ads);
        var platform = new PlatformServices
        {
            Tracking = parts.Tracking,
            CrashReporter = parts.CrashReporter,
            MediationSdk = ads,
            MediationSettings = GameConfigs.Mediation(),
            Haptics = new LogHaptics(),
            Preferences = parts.Preferences,
            Audio = parts.Audio,
            Localization = new LocalizationService(),
            UrlOpener = parts.Links,
            Random = parts.Random,
            PersistentDataPath = parts.DataFolder,
            GameScopeOverrides = parts.GameScopeOverrides,
        };
        HouseAdOverlay.Create(world, ads, platform.Localization);
        GameScenes.Register(world, platform, prepare);
        return new ComposedGame(platform, ads);
    }

    /// <summary>
    /// The App's content: the songs of the song book, planned on the thread pool and kept in the data folder's song
    /// cache; their audio is decoded (or rendered) when first played.
    /// </summary>
    public static Func<Task<Func<GameContent>>> Songs(World world, string dataFolder, GlobalRandom random, GameSongOptions options) => async () =>
    {
        var make = await GameContent.PrepareAsync(world, SongBook.All, new SongCache(dataFolder), random);
        return () =>
        {
            var content = make();
            content.TestButtons = options.TestButtons;
            if (options.SongSeconds > 0f)
            {
                CutSongs(content, options.SongSeconds);
            }

            options.Made?.Invoke(content);
            return content;
        };
    };

    /// <summary>
    /// Scripted runs only: every level ends after <paramref name="seconds"/> of its song. The song's clip is
    /// replaced by its first seconds, streamed like the whole song, so a cut run holds what a player's run holds.
    /// </summary>
    public static void CutSongs(GameContent content, float seconds)
    {
        foreach (var music in content.Music.MusicInfos)
        {
            if (music.SongItem?.clip is not { } clip)
            {
                continue;
            }

            music.SongItem.clip = clip.Cut((int)Math.Min(clip.samples, seconds * clip.frequency));
        }
    }
}
