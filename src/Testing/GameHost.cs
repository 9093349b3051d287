using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Services;
using Tunewick;
using StartSceneBuilder = CatCup.Content.Scenes.StartScene;

namespace CatCup.Testing;

/// <summary>What a <see cref="GameHost"/> runs on; every default is the App's.</summary>
public sealed class GameHostOptions
{
    /// <summary>The data folder to run on; null makes a fresh one, removed when the host is disposed.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A catalogue of the test's own, its content made at once; null reads the App's songs through the data folder's song cache.</summary>
    public MusicDatabase? Catalogue { get; init; }

    /// <summary>Content of the caller's own, made on the frame loop at the first load of the game scene; used when no catalogue is given.</summary>
    public Func<World, GlobalRandom, GameContent>? Content { get; init; }

    /// <summary>The player's preferences (the stored age among them); null keeps them in memory.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>The tracking prompt; null is the desktop's.</summary>
    public ITrackingAuthorization? Tracking { get; init; }

    /// <summary>When given, the content is read in the background until this completes (a fault fails the load).</summary>
    public Task? ContentReady { get; init; }

    /// <summary>The screen in pixels: the App's window unless told otherwise.</summary>
    public int Width { get; init; } = GameComposition.WindowWidth;

    /// <summary>The screen's height in pixels.</summary>
    public int Height { get; init; } = GameComposition.WindowHeight;

    /// <summary>Replaces registrations of the game scope after its own: a test's stand-in for one service.</summary>
    public Action<ScopeBuilder>? GameScopeOverrides { get; init; }

    /// <summary>Whether the main menu carries the control that wipes every save, as the App's --test-buttons.</summary>
    public bool TestButtons { get; init; } = true;

    /// <summary>When above 0, songs end after this many seconds; in a given catalogue a song without a clip gets this much silence.</summary>
    public float SongSeconds { get; init; }

    /// <summary>The seed of the game's one random sequence.</summary>
    public int Seed { get; init; } = 7;
}

/// <summary>
/// The whole game on one headless world, composed by the App's own function: the start and game scenes, the desktop's
/// ad network and overlay, a simulated audio device played in step with the frames, the App's window size and a
/// scripted hand that steers the cat when enabled. Time is the simulated clock; every wait is bounded.
/// </summary>
public sealed class GameHost : IGameFrames, IDisposable
{
    private const string EmptyScene = "Empty";

    private readonly LogCrashReporter _crashReporter = new();
    private readonly IDisposable _tasksContext;
    private readonly bool _ownsFolder;
    private GameContent? _content;
    private bool _disposed;

    /// <summary>Composes the game; nothing runs until <see cref="StartUp"/> or a step.</summary>
    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        _ownsFolder = Options.DataFolder is null;
        DataFolder = Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "catcup-host", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Preferences = Options.Preferences ?? new MemoryPreferences();
        _tasksContext = World.Tasks.Install();
        World.Screen.SetResolution(Options.Width, Options.Height);
        World.Screen.safeArea = new Rect(0f, 0f, Options.Width, Options.Height);
        Audio = new AudioSystem(new SimulatedAudioDevice(), Run.Clock);
        World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump((SimulatedAudioDevice)Audio.Device));
        Random.InitState(Options.Seed);

        var parts = new GamePlatformParts
        {
            Audio = Audio,
            CrashReporter = _crashReporter,
            DataFolder = DataFolder,
            Preferences = Preferences,
            Links = Links,
            Tracking = Options.Tracking ?? new DesktopTrackingAuthorization(),
            Random = Random,
            GameScopeOverrides = Options.GameScopeOverrides,
        };
        var composed = GameComposition.Register(World, parts, Prepare());
        Platform = composed.Platform;
        Ads = composed.Ads;
        Steering = new GameSteering(World) { Enabled = false };
        World.AddSystem(FramePhase.EarlyUpdate, Steering);
        World.Scenes.Register(EmptyScene, (_, _) => { });
        Player = new PlayerDriver(this);
    }

    /// <summary>The options the host was made with.</summary>
    public GameHostOptions Options { get; }

    /// <summary>Steps the world on its simulated clock.</summary>
    public HeadlessRunner Run { get; } = new();

    /// <summary>The headless world the game runs on.</summary>
    public World World => Run.World;

    /// <summary>The player's hands: the only way a test moves through the game.</summary>
    public PlayerDriver Player { get; }

    /// <summary>A scripted hand that drags the cat onto its platforms while a level runs (off until enabled).</summary>
    public GameSteering Steering { get; }

    /// <summary>The folder of the record files and the song cache.</summary>
    public string DataFolder { get; }

    /// <summary>The player's preferences (the stored age among them).</summary>
    public IPreferences Preferences { get; }

    /// <summary>The mixer on a simulated device, played in step with the frames.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The desktop's ad network, ticked every frame.</summary>
    public HouseAdMediationSdk Ads { get; }

    /// <summary>The links the game asked to open.</summary>
    public RecordingUrlOpener Links { get; } = new();

    /// <summary>The game's one random sequence, seeded from the options.</summary>
    public GlobalRandom Random { get; } = new();

    /// <summary>The platform services the composition made (localization, preferences, ads, ...).</summary>
    public PlatformServices Platform { get; }

    /// <summary>The game's content; with a given catalogue from the start, otherwise once the game scene has read it.</summary>
    public GameContent Content => _content ?? throw new InvalidOperationException("The game's content is not read yet: start the game first.");

    /// <summary>The start scene, while loaded.</summary>
    public Scene? StartScene => World.Scenes.GetSceneByName(StartSceneBuilder.Name);

    /// <summary>The game scene, while loaded.</summary>
    public Scene? GameScene => World.Scenes.GetSceneByName(WindowsScene.Name);

    /// <summary>The game scene's scope, once built.</summary>
    public LifetimeScope? GameScope => FindIn<ShopInstaller>(GameScene)?.Container;

    /// <summary>The start scene's root scope, once built.</summary>
    public LifetimeScope? RootScope => FindIn<Installers.BootstrapInstaller>(StartScene)?.Container;

    /// <summary>The loading overlay of the start scene.</summary>
    public LoadingScreen? Overlay => FindIn<LoadingScreen>(StartScene);

    /// <summary>Whether the loading overlay is up.</summary>
    public bool OverlayShown => Overlay?._canvasGroup is { } group && group.gameObject.activeSelf;

    /// <summary>The game scene's window manager, once built.</summary>
    public UIWindowManager? Manager => FindIn<UIWindowManager>(GameScene);

    /// <summary>The window open now.</summary>
    public UIWindowBase? Current => Manager?._currentWindow;

    /// <summary>Loads the start scene and steps until the overlay is gone and a window is open; throws after <paramref name="seconds"/> of game time.</summary>
    public void StartUp(float seconds = 120f)
    {
        World.Scenes.LoadScene(StartSceneBuilder.Name);
        Run.Step();
        WaitForGame(seconds);
    }

    /// <summary>Steps until the overlay is gone and a window is open (after a reload, say); throws after <paramref name="seconds"/>.</summary>
    public void WaitForGame(float seconds = 120f)
    {
        if (!Until(() => !OverlayShown && Current != null, seconds))
        {
            var message = Overlay?._message is { } text && text.gameObject.activeInHierarchy ? $": it says \"{text.text}\"" : string.Empty;
            throw new TimeoutException($"The game did not start within {seconds} s of game time{(OverlayShown ? $"; the loading overlay is still up{message}" : "; no window opened")}.");
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each); false after <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds = 30f) =>
        Run.RunUntil(condition, maxFrames: (int)Math.Ceiling(seconds / HeadlessRunner.DefaultDelta));

    /// <summary>Runs <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Run.RunSeconds(seconds);

    float IGameFrames.Seconds => World.Time.UnscaledTime;

    void IGameFrames.Pointer(System.Numerics.Vector2 at, bool down)
    {
        var input = World.Input;
        input.SetMousePosition(at);
        input.SetMouseButton(0, down);
        input.SetTouch(0, at, down);
    }

    void IGameFrames.Key(KeyCode key, bool down) => World.Input.SetKey(key, down);

    void IGameFrames.Step() => Run.Step();

    /// <summary>The first component of <typeparamref name="T"/>, active or not: in the game scene, then the start scene, then the kept objects.</summary>
    public T? Find<T>()
        where T : Component =>
        FindIn<T>(GameScene) ?? FindIn<T>(StartScene) ?? FindIn<T>(World.Scenes.KeptScene);

    /// <summary>The game scene's one window of <typeparamref name="T"/>.</summary>
    public T Window<T>()
        where T : UIWindowBase =>
        (Manager ?? throw new InvalidOperationException("The game scene is not built."))._allWindows!.OfType<T>().Single();

    /// <summary>A service of the game scope.</summary>
    public T Resolve<T>()
        where T : notnull => (GameScope ?? throw new InvalidOperationException("The game scope is not built.")).Resolve<T>();

    /// <summary>Unloads the scenes (their scopes dispose what they built), closes the audio and removes a folder of the host's own.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        World.Scenes.LoadScene(EmptyScene);
        _crashReporter.Dispose();
        _tasksContext.Dispose();
        Audio.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static T? FindIn<T>(Scene? scene)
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

    private Func<Task<Func<GameContent>>> Prepare()
    {
        if (Options.Catalogue is null && Options.Content is { } make)
        {
            var ready = Options.ContentReady ?? Task.CompletedTask;
            return async () =>
            {
                await ready;
                return () =>
                {
                    var content = make(World, Random);
                    content.TestButtons = Options.TestButtons;
                    return _content = content;
                };
            };
        }

        if (Options.Catalogue is not { } catalogue)
        {
            var songs = GameComposition.Songs(World, DataFolder, Random, new GameSongOptions
            {
                TestButtons = Options.TestButtons,
                SongSeconds = Options.SongSeconds,
                Made = content => _content = content,
            });
            return async () =>
            {
                if (Options.ContentReady is { } ready)
                {
                    await ready;
                }

                return await songs();
            };
        }

        _content = GameContent.Create(World, catalogue, Random);
        _content.TestButtons = Options.TestButtons;
        if (Options.SongSeconds > 0f)
        {
            foreach (var music in _content.Music.MusicInfos)
            {
                var frames = (int)(Options.SongSeconds * 8000);
                music.SongItem!.clip ??= AudioClip.Create($"silence {music.Name}", frames, 1, 8000);
            }
        }

        var content = _content;
        var contentReady = Options.ContentReady ?? Task.CompletedTask;
        return async () =>
        {
            await contentReady;
            return () => content;
        };
    }
}
