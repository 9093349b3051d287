using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Scripts.SaveServices;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager;

/// <summary>
/// The "Windows" scene in small: a screen-sized canvas with inactive windows, the manager and the popup, injected
/// by a scope made by the game scope's own registrations over the rig's records, with stand-in ads and
/// vibration; a scripted mouse clicks screen pixels.
/// </summary>
internal sealed class WindowsRig : IDisposable
{
    private readonly ScopeBuilder _builder = new();
    private readonly List<UIWindowBase> _windows = [];
    private LifetimeScope? _scope;

    public WindowsRig(int livesPerLevel = 1)
    {
        World.Screen.SetResolution(1080, 1920);
        Canvas = World.CreateCanvas("Windows");
        Canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var catalogue = Enumerable.Range(1, 12).Select(id => new MusicInfo { Id = id, LivesPerLevel = livesPerLevel }).ToArray();
        Progress.CreatePlayerDataMusics(catalogue);
        Audio = new AudioSystem(new SimulatedAudioDevice(), Run.Clock);
        Localization.AddLanguage("Russian", new Dictionary<string, string> { [LocalizationConstants.ProblemsLoadingVideo] = "Видео не загрузилось" });
        Localization.AddLanguage("English", new Dictionary<string, string> { [LocalizationConstants.ProblemsLoadingVideo] = "The video did not load" });

        // Not injected here: a spawner without a template has no player, which the windows must put up with.
        var spawner = World.CreateGameObject("PlayerSpawner");
        spawner.SetActive(false);
        Spawner = spawner.AddComponent<global::Game.PlayerSpawner>();
        GameScopeRegistrations.Register(
            _builder,
            new GameScopeParts
            {
                Saves = Saves,
                Music = new MusicDatabase(catalogue),
                Shop = Shop,
                Settings = Settings,
                Tutorial = Tutorial,
                Progress = Progress,
                SongManager = World.CreateGameObject("Song").AddComponent<SongManager>(),
                PlayerSpawner = Spawner,
            },
            ScopeOverrides.Replace<IAdvertisementService>(Ads).Then(ScopeOverrides.Replace<IVibrationService>(Vibration)));

        // What the root scope gives the game scope.
        _builder.RegisterInstance(Run.World.Tasks);
        _builder.RegisterInstance(new GlobalRandom(7));
        _builder.RegisterInstance(Audio);
        _builder.RegisterInstance(Localization);
        Run.Step();
    }

    public HeadlessRunner Run { get; } = new();

    public World World => Run.World;

    public Canvas Canvas { get; }

    public JournalingSaveService Saves { get; } = new();

    public PlayerDataShop Shop { get; } = new() { BrumoInfoShowed = true, BrumoDataInfoShowed = true };

    public PlayerDataMusicScore Progress { get; } = new();

    public SettingsData Settings { get; } = new();

    public TutorialData Tutorial { get; } = new();

    public ScriptedAdvertisement Ads { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    public AudioSystem Audio { get; }

    public LocalizationService Localization { get; } = new();

    public global::Game.PlayerSpawner Spawner { get; }

    public global::UIWindowManager Manager { get; private set; } = null!;

    public PopupMessage Popup { get; private set; } = null!;

    /// <summary>More registrations for the scope; used before <see cref="Start"/>.</summary>
    public ScopeBuilder Builder => _builder;

    public LifetimeScope Scope => _scope ?? throw new InvalidOperationException("Start the rig first.");

    /// <summary>A full-screen window of <paramref name="type"/>, stored inactive like the scene's windows.</summary>
    public T AddWindow<T>(UIWindowType type, string? name = null)
        where T : UIWindowBase, new()
    {
        var rect = Canvas.CreateUiChild(name ?? type.ToString(), stretch: true);
        rect.gameObject.SetActive(false);
        var window = rect.gameObject.AddComponent<T>();
        window._windowType = type;
        _windows.Add(window);
        return window;
    }

    /// <summary>An object with an image at a rectangle of screen pixels (the canvas scale is 1).</summary>
    public static RectTransform Place(Component parent, string name, float x, float y, float width = 200, float height = 100)
    {
        var rect = parent.CreateUiChild(name);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        rect.gameObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>Builds the scope, injects the scene and wakes the manager, which opens the start window.</summary>
    public void Start(UIWindowType startWindow = UIWindowType.MainMenu)
    {
        _scope = _builder.Build();
        var popupRect = Place(Canvas, "Popup", 0, 1700, 1080, 200);
        popupRect.gameObject.AddComponent<Text>().raycastTarget = false;
        popupRect.gameObject.GetComponent<Image>()!.raycastTarget = false;
        popupRect.transform.localScale = Vector3.Zero;
        var view = popupRect.gameObject.AddComponent<ScaleAnimationIncreaseAndHide>();
        Popup = popupRect.gameObject.AddComponent<PopupMessage>();
        Popup._message = popupRect.gameObject.GetComponent<Text>();
        Popup._popupView = view;

        var managerObject = World.CreateGameObject("UIWindowManager");
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<global::UIWindowManager>();
        Manager._startWindow = startWindow;
        Manager._allWindows = [.. _windows];
        Manager._popupMessage = Popup;
        _scope.InjectGameObject(Canvas.gameObject);
        _scope.InjectGameObject(managerObject);
        managerObject.SetActive(true);
        Run.Step();
    }

    public void Click(Vector2 at) => Run.Click(at);

    public void Click(Component target) => Click(Centre(target));

    public static Vector2 Centre(Component target) => target.ScreenCentre();

    public void Dispose()
    {
        _scope?.Dispose();
        Audio.Dispose();
        Saves.Dispose();
    }
}

/// <summary>A window that journals its hooks and exposes what the base offers its windows.</summary>
internal sealed class ProbeWindow : UIWindowBase
{
    public List<string> Journal { get; } = [];

    public Button? Button { get; set; }

    public int Rewards { get; private set; }

    public int Clicks { get; private set; }

    public override void OnUpdateWindow() => Journal.Add($"update active={gameObject.activeSelf}");

    public void WriteWallet(Text stars, Text coins) => UpdateUIText(stars, coins, Wallet);

    public Task Reward() => OnAbsButtonClickAsync();

    public global::Game.Player.PlayerMain? Player => PlayerMain;

    public void Back() => OnBackButtonClick();

    protected override void OnGetReward() => Rewards++;

    protected override void OnEnable()
    {
        Journal.Add("enable");
        Button?.onClick.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        Journal.Add("disable");
        Button?.onClick.RemoveListener(OnClick);
    }

    private void OnClick() => Clicks++;
}
