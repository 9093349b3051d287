using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Testing;
using Tunewick;

namespace CatCup.Content.Tests.Scenes;

/// <summary>
/// The whole start-up on the game host: the App's composition with a small catalogue of short songs and a data
/// folder of the test's own that survives the rig's runs.
/// </summary>
internal sealed class StartupRig : IDisposable
{
    /// <param name="contentReady">When given, the game's content is read in the background until this completes, as the App reads its songs.</param>
    /// <param name="clipSamples">When given, every song's clip decodes on demand through it (on the thread pool), as the App's songs do.</param>
    /// <param name="songSeconds">When above 0, a song without a clip gets this many seconds of silence.</param>
    /// <param name="overrides">Stand-ins that replace the game scope's own services.</param>
    public StartupRig(
        DataFolder folder,
        int songs = 3,
        ITrackingAuthorization? tracking = null,
        IPreferences? preferences = null,
        int livesPerLevel = 3,
        Task? contentReady = null,
        Func<CancellationToken, float[]>? clipSamples = null,
        MusicDatabase? catalogue = null,
        float songSeconds = 0f,
        Action<ScopeBuilder>? overrides = null)
    {
        Folder = folder;
        if (catalogue is null)
        {
            catalogue = new MusicDatabase([.. Enumerable.Range(1, songs).Select(id => Song(id, livesPerLevel, clipSamples))]);
            catalogue.UpdateMusicsIdByIndex();
        }

        Host = new GameHost(new GameHostOptions
        {
            DataFolder = folder.Path,
            Catalogue = catalogue,
            Preferences = preferences,
            Tracking = tracking,
            ContentReady = contentReady,
            SongSeconds = songSeconds,
            GameScopeOverrides = overrides,
        });
    }

    public const int SongFrames = AudioSystem.DefaultSampleRate * 10;

    public GameHost Host { get; }

    public HeadlessRunner Run => Host.Run;

    public World World => Host.World;

    public DataFolder Folder { get; }

    public AudioSystem Audio => Host.Audio;

    public HouseAdMediationSdk Sdk => Host.Ads;

    public RecordingUrlOpener Links => Host.Links;

    public GlobalRandom Random => Host.Random;

    public PlatformServices Platform => Host.Platform;

    public GameContent Content => Host.Content;

    public Scene? GameScene => Host.GameScene;

    public LifetimeScope? GameScope => Host.GameScope;

    public LifetimeScope? RootScope => Host.RootScope;

    public LoadingScreen Overlay => Host.Overlay!;

    public Image Bar => Overlay._filledImage!;

    public CanvasGroup Group => Overlay._canvasGroup!;

    /// <summary>Ten seconds of song; its clip decodes on demand when <paramref name="samples"/> is given.</summary>
    public static MusicInfo Song(int id, int livesPerLevel = 3, Func<CancellationToken, float[]>? samples = null)
    {
        var item = new SongItem { name = $"Song {id}", bpm = 120 };
        if (samples != null)
        {
            item.clip = AudioClip.OnDemand(item.name, SongFrames, 2, AudioSystem.DefaultSampleRate, samples);
        }

        for (var i = 0; i < 8; i++)
        {
            item.notes.Add(new SongItem.MidiNote { noteName = SongItem.NoteName.C, noteOctave = 4, time = 1f + (i * 0.5f) });
        }

        return new MusicInfo { Name = item.name, Price = id == 1 ? 0 : 3, SongItem = item, LevelColors = [EGameColor.Blue], LivesPerLevel = livesPerLevel, ThreeStarsScore = 30, TwoStarsScore = 20, OneStarsScore = 10 };
    }

    /// <summary>Loads the start scene and steps until the overlay is switched off and a window is open.</summary>
    public bool StartUp()
    {
        Host.StartUp();
        return true;
    }

    public T Resolve<T>()
        where T : notnull => Host.Resolve<T>();

    public void Dispose() => Host.Dispose();
}

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class DataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "catcup-tests", Guid.NewGuid().ToString("N"));

    public DataFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public BinarySerializerSaveService Saves => new(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
