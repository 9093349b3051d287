/*
 * Lets window tests run against a headless world with in-memory services. The constructor only
 * registers services; a test then builds its windows under Canvas, adjusts Record or the
 * translations, and calls Start, which builds the scope, injects the windows and wakes the
 * manager. From there Click and Settle drive the frames, and the outcome is read from Record,
 * Saves, Links and Manager. Dispose releases the scope.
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

namespace CatCup.Content.Tests.UI;

/// <summary>
/// Built windows on a screen-sized canvas with the window manager and the services a game scope would give them,
/// over the real skin list; a scripted mouse clicks screen pixels.
/// </summary>
internal sealed class ContentWindowsRig : IDisposable
{
    private readonly ScopeBuilder _builder = new();
    /// <summary>
    /// Null until Start has run, so Dispose also works for a test that fails before that.
    /// </summary>
    private LifetimeScope? _scope;

    public ContentWindowsRig()
    {
        Run.World.Screen.SetResolution(1080, 1920);
        Canvas = Run.World.CreateCanvas("Windows");
        Canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var progress = new PlayerDataMusicScore();
        // Prepared over no songs, to agree with the empty MusicDatabase registered below.
        progress.CreatePlayerDataMusics([]);
        _builder.RegisterInstance(Saves).As<ISaveService>();
        // The services get the same objects the test holds, so a change on either side is visible
        // on the other without loading or saving.
        _builder.RegisterInstance(Record);
        _builder.RegisterInstance(progress);
        _builder.RegisterInstance(new MusicDatabase());
        _builder.RegisterInstance(Products.Build());
        _builder.RegisterInstance(Run.World.Tasks);
        _builder.RegisterInstance(Localization);
        _builder.RegisterInstance(Ads).As<IAdvertisementService>();
        _builder.RegisterInstance(Links).As<IUrlOpener>();
        _builder.Register<MusicCollectionService>().As<IMusicCollectionService>();
        _builder.Register<Wallet>().As<IWallet>();
        _builder.Register<PlayerLives>().As<IPlayerLives>();
        _builder.Register<global::Shop>().As<IShop>();
        _builder.RegisterInstance(Run.World.CreateGameObject("Song").AddComponent<SongManager>());
        var spawner = Run.World.CreateGameObject("PlayerSpawner");
        // Switched off before the component is added, so the spawner can be resolved without its
        // start-up code running.
        spawner.SetActive(false);
        _builder.RegisterInstance(spawner.AddComponent<global::Game.PlayerSpawner>());
    }

    public HeadlessRunner Run { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Both notices count as already shown, so they stay out of the way; a test that wants one
    /// clears its flag.
    /// </summary>
    public PlayerDataShop Record { get; } = new() { BrumoInfoShowed = true, BrumoDataInfoShowed = true };

    public MemorySaves Saves { get; } = new();

    public LocalizationService Localization { get; } = new();

    public ScriptedAds Ads { get; } = new();

    public RecordingUrlOpener Links { get; } = new();

    /// <summary>
    /// Not usable before Start, which creates the manager.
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
        // Waking the manager opens the start window, so it stays inactive until its windows are
        // listed and its services injected.
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<UIWindowManager>();
        Manager._startWindow = startWindow;
        Manager._allWindows = [.. windows];
        // Windows receive their services through their place under the canvas, so they must be
        // built before Start is called.
        _scope.InjectGameObject(Canvas.gameObject);
        _scope.InjectGameObject(managerObject);
        managerObject.SetActive(true);
        Run.Step();
    }

    public void Click(Vector2 at) => Run.Click(at);

    /// <summary>
    /// Runs a fixed 120 frames instead of waiting for a condition, so it ends even when something
    /// never comes to rest.
    /// </summary>
    public void Settle()
    {
        for (var i = 0; i < 120; i++)
        {
            Run.Step();
        }
    }

    public void Dispose() => _scope?.Dispose();
}

/// <summary>
/// Keeps the saved object itself, not a serialised copy: Load returns the same reference, and later
/// changes to it show without another Save.
/// </summary>
internal sealed class MemorySaves : ISaveService
{
    private readonly Dictionary<string, object?> _records = [];

    /// <summary>
    /// Lists the names in the order of the calls, repeats included. ClearAllSaves empties the
    /// records but leaves this list as it is.
    /// </summary>
    public List<string> Saved { get; } = [];

    public void Save<T>(string filename, T data)
    {
        _records[filename] = data;
        Saved.Add(filename);
    }

    /// <summary>
    /// An unknown name gives a new T that is not stored, so two such loads return two objects.
    /// Asking for a type the record cannot be cast to throws.
    /// </summary>
    public T? Load<T>(string filename)
        where T : new() => _records.TryGetValue(filename, out var record) ? (T?)record : new T();

    public bool HasSave(string filename) => _records.ContainsKey(filename);

    public void ClearAllSaves() => _records.Clear();
}

/// <summary>Answers every rewarded request with <see cref="Answer"/>.</summary>
internal sealed class ScriptedAds : IAdvertisementService
{
    /// <summary>
    /// Fails unless a test says otherwise, so no reward is granted by accident. It is read when the
    /// request comes in, so set it before the click.
    /// </summary>
    public AdvertisementStatus Answer { get; set; } = AdvertisementStatus.Failed;

    public Task InitializeAsync() => Task.CompletedTask;

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public Task<AdvertisementStatus> ShowInterstitialAsync() => Task.FromResult(AdvertisementStatus.Failed);

    public Task<AdvertisementStatus> ShowInterstitialIfNeededAsync() => Task.FromResult(AdvertisementStatus.Failed);

    /// <summary>
    /// The task is already completed, so a caller awaiting it carries on at once, with no frame in
    /// between.
    /// </summary>
    public Task<AdvertisementStatus> ShowRewardedAsync(string tag) => Task.FromResult(Answer);
}
