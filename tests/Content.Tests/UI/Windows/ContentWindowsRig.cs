/*
 * Prepares window tests: a headless portrait world, a canvas, a dependency scope and a window
 * manager. The constructor only registers services; Start builds the scope, injects the canvas and
 * the manager, and then wakes the manager. A test therefore builds its windows on Canvas, adds
 * translations and sets the record first, calls Start once, and clicks afterwards. Record, Saves,
 * Ads, Links and Localization are the instances given to the registrations, so tests set inputs
 * and read results through them.
 */
using System.Numerics;
using CatCup.Content.Shop;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Content.Tests.UI.Windows;

/// <summary>
/// Built windows on a screen-sized canvas with the window manager, injected by the game scope's own registrations
/// over the real skin list; a scripted mouse clicks screen pixels.
/// </summary>
internal sealed class ContentWindowsRig : IDisposable
{
    private readonly ScopeBuilder _builder = new();
    private LifetimeScope? _scope;

    public ContentWindowsRig()
    {
        // The screen matches the scaler's reference resolution, so one layout unit is one screen
        // pixel.
        Run.World.Screen.SetResolution(1080, 1920);
        Canvas = Run.World.CreateCanvas("Windows");
        Canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([]);
        var spawner = Run.World.CreateGameObject("PlayerSpawner");
        // Deactivated before the component is added, so that the spawner does not wake up; it is
        // here only to fill the registration.
        spawner.SetActive(false);
        // The replacement for the advertisement service lets a test decide how a video ends.
        GameScopeRegistrations.Register(
            _builder,
            new GameScopeParts
            {
                Saves = Saves,
                Music = new MusicDatabase(),
                Shop = Record,
                Settings = new SettingsData(),
                Tutorial = new TutorialData(),
                Progress = progress,
                Products = Products.Build(),
                SongManager = Run.World.CreateGameObject("Song").AddComponent<SongManager>(),
                PlayerSpawner = spawner.AddComponent<global::Game.PlayerSpawner>(),
            },
            ScopeOverrides.Replace<IAdvertisementService>(Ads));

        // What the root scope gives the game scope.
        _builder.RegisterInstance(Run.World.Tasks);
        // The fixed seed makes random choices repeat from run to run.
        _builder.RegisterInstance(new GlobalRandom(7));
        _builder.RegisterInstance(Localization);
        _builder.RegisterInstance(Links).As<IUrlOpener>();
    }

    /// <summary>
    /// Property initialisers run before the constructor body, which is why the constructor can
    /// already use Run, Saves, Record and Ads.
    /// </summary>
    public HeadlessRunner Run { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Both information texts count as shown, so a start goes to the requested window. A test that
    /// wants one of the texts clears its flag.
    /// </summary>
    public PlayerDataShop Record { get; } = new() { BrumoInfoShowed = true, BrumoDataInfoShowed = true };

    public MemorySaveService Saves { get; } = new();

    public LocalizationService Localization { get; } = new();

    public ScriptedAdvertisement Ads { get; } = new() { InterstitialAnswer = AdvertisementStatus.Failed };

    public RecordingUrlOpener Links { get; } = new();

    /// <summary>
    /// Null until Start has run.
    /// </summary>
    public UIWindowManager Manager { get; private set; } = null!;

    public static Vector2 Centre(Component target) => target.ScreenCentre();

    public void AddTranslations(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> translations)
    {
        foreach (var (language, terms) in translations)
        {
            Localization.AddLanguage(language, terms);
        }
    }

    /// <summary>Injects the canvas and wakes the manager over <paramref name="windows"/>, which opens the start window.</summary>
    public void Start(UIWindowType startWindow, params UIWindowBase[] windows)
    {
        _scope = _builder.Build();
        var managerObject = Run.World.CreateGameObject("UIWindowManager");
        // The manager stays inactive until its start window, its window list and its injected
        // services are in place; activating it earlier would wake it without them.
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<UIWindowManager>();
        Manager._startWindow = startWindow;
        Manager._allWindows = [.. windows];
        // Windows must already be on the canvas here, since this is the only time it is injected.
        _scope.InjectGameObject(Canvas.gameObject);
        _scope.InjectGameObject(managerObject);
        managerObject.SetActive(true);
        Run.Step();
    }

    public void Click(Vector2 at) => Run.Click(at);

    /// <summary>
    /// Runs 120 frames so that movement such as a scroll comes to rest before positions are read or
    /// clicked.
    /// </summary>
    public void Settle()
    {
        for (var i = 0; i < 120; i++)
        {
            Run.Step();
        }
    }

    /// <summary>
    /// The scope is null when a test ends before calling Start.
    /// </summary>
    public void Dispose() => _scope?.Dispose();
}

