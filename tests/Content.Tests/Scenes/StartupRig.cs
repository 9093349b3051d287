using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Tests.Scenes;

/// <summary>
/// The whole start-up on a headless world: the start and game scenes as the game registers them, a small
/// catalogue of short songs and a data folder of the test's own that survives the rig's runs.
/// </summary>
internal sealed class StartupRig : IDisposable
{
    private readonly LogCrashReporter _crashReporter = new();
    private readonly IDisposable _context;

    /// <param name="contentReady">When given, the game's content is read in the background until this completes, as the App reads its songs.</param>
    /// <param name="clipSamples">When given, every song's clip decodes on demand through it (on the thread pool), as the App's songs do.</param>
    public StartupRig(
        DataFolder folder,
        int songs = 3,
        ITrackingAuthorization? tracking = null,
        bool registerWindows = true,
        IPreferences? preferences = null,
        int livesPerLevel = 3,
        Task? contentReady = null,
        Func<CancellationToken, float[]>? clipSamples = null,
        MusicDatabase? catalogue = null)
    {
        Folder = folder;
        _context = World.Tasks.Install();
        Audio = new AudioSystem(new SimulatedAudioDevice(), Run.Clock);
        Platform = HeadlessPlatform.Create(Audio, _crashReporter, folder.Path, Random, Sdk, preferences, Links, tracking);
        if (catalogue is null)
        {
            catalogue = new MusicDatabase([.. Enumerable.Range(1, songs).Select(id => Song(id, livesPerLevel, clipSamples))]);
            catalogue.UpdateMusicsIdByIndex();
        }

        Random.InitState(7);
        Content = GameContent.Create(World, catalogue, Random);
        Content.TestButtons = true;
        if (registerWindows)
        {
            var ready = contentReady ?? Task.CompletedTask;
            GameScenes.Register(World, Platform, async () =>
            {
                await ready;
                return () => Content;
            });
        }
        else
        {
            World.Scenes.Register(StartScene.Name, (_, w) => StartScene.Build(w, Platform));
        }

        World.Scenes.Register(EmptyScene, (_, _) => { });
    }

    public const int SongFrames = AudioSystem.DefaultSampleRate * 10;

    private const string EmptyScene = "Empty";

    public HeadlessRunner Run { get; } = new();

    public World World => Run.World;

    public DataFolder Folder { get; }

    public AudioSystem Audio { get; }

    public HouseAdMediationSdk Sdk { get; } = new();

    public RecordingUrlOpener Links { get; } = new();

    public GlobalRandom Random { get; } = new();

    public PlatformServices Platform { get; }

    public GameContent Content { get; }

    public Scene? GameScene => World.Scenes.GetSceneByName(WindowsScene.Name);

    public LifetimeScope? GameScope => Find<ShopInstaller>(GameScene)?.Container;

    public LifetimeScope? RootScope => Find<Installers.BootstrapInstaller>(World.Scenes.GetSceneByName(StartScene.Name))?.Container;

    public LoadingScreen Overlay => Find<LoadingScreen>(World.Scenes.GetSceneByName(StartScene.Name))!;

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

    /// <summary>Loads the start scene and steps until the overlay is switched off (or two simulated minutes pass).</summary>
    public bool StartUp()
    {
        World.Scenes.LoadScene(StartScene.Name);
        return Run.RunUntil(() => !Group.gameObject.activeSelf, maxFrames: 7200);
    }

    public T Resolve<T>()
        where T : notnull => GameScope!.Resolve<T>();

    public void Dispose()
    {
        // Replacing the scenes destroys their scopes and everything those built.
        World.Scenes.LoadScene(EmptyScene);
        _crashReporter.Dispose();
        _context.Dispose();
        Audio.Dispose();
    }

    private static T? Find<T>(Scene? scene)
        where T : Component
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            var found = root.GetComponentInChildren<T>(true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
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
