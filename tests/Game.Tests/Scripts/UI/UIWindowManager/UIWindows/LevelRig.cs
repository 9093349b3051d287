/*
 * Assembles a playable level on top of WindowsRig so that tests can drive it with mouse clicks.
 * The constructor adds registrations and windows, hangs the stats, combo and save components on
 * the song's object and links the end-of-level events, but injects nothing. Start then has
 * WindowsRig build the scope and open the menu, and injects the song's object afterwards. From
 * there Tap and Click send screen pixels to the shown window, while Lives, Wallet and Current read
 * the outcome. Those three need Start first, because the scope and the manager do not exist before
 * it.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Tunewick;
using Game;
using Game.Player;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager.UIWindows;

/// <summary>
/// The "Windows" scene with the level's windows laid out on screen, a spawned player, a playable song with its
/// stats and the score save, all bound as the scene binds them; taps are scripted mouse clicks.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public LevelRig(int livesPerLevel = 1)
    {
        Rig = new WindowsRig(livesPerLevel);
        var world = Rig.World;
        // Reloading the scene the windows stand in only counts: the rebuilt scene is another test's matter.
        world.Scenes.Register(world.Scenes.GetActiveScene().name, (_, _) => Reloads++);

        // These registrations must precede Rig.Start, which builds the scope from this same
        // builder. The property initialisers have already run, so Preferences and Tutorial exist
        // here.
        Rig.Builder.RegisterInstance(Preferences).As<IPreferences>();
        // A different object from Rig.Tutorial, which WindowsRig hands to the game scope's
        // registrations.
        Rig.Builder.RegisterInstance(Tutorial);
        Rig.Builder.RegisterInstance(new ProductDatabase());
        Rig.Builder.Register<Shop>().As<IShop>();
        Rig.Builder.RegisterInstance(world.CreateGameObject("Camera").AddComponent<FollowCamera>());

        // WindowsRig has already created and registered this SongManager, so the level extends it
        // instead of making a second one. The components added below share its game object, which
        // lets Start inject them with one call.
        Song = world.FindObjectOfType<SongManager>()!;
        Stats = Song.gameObject.AddComponent<StatsSystem>();
        Song.comboSystem = Song.gameObject.AddComponent<ComboSystem>();
        Song.audioSource = Rig.Audio.CreateSource("song");
        Song.defaultSong = RhythmRig.MakeSong(30f);
        SaveHandler = Song.gameObject.AddComponent<SaveDataHandler>();

        Menu = Rig.AddWindow<Menu>(UIWindowType.MainMenu);
        // Spans x 0 to 1080 and y 0 to 1500, so Tap at (540, 700) lands on it while the controls
        // from y 1600 upwards stay clear.
        Menu._pressAnyKeyPanel = WindowsRig.Place(Menu, "Tap to play", 0, 0, 1080, 1500).gameObject.AddComponent<EventTrigger>();
        Menu._dailyRewardButton = AddButton(Menu, "Daily", 0, 1700);
        Menu._clearPlayerPrefs = AddButton(Menu, "Clear", 400, 1700);
        Menu._textStars = WindowsRig.Place(Menu, "Stars", 0, 1600).gameObject.AddComponent<Text>();
        Menu._textCoins = WindowsRig.Place(Menu, "Coins", 400, 1600).gameObject.AddComponent<Text>();

        Hud = Rig.AddWindow<GameWindow>(UIWindowType.GameWindow);
        Hud.pauseButton = AddButton(Hud, "Pause", 0, 1700);
        // The same rectangle as the menu's panel, so one Tap position serves both windows.
        var hudPanel = WindowsRig.Place(Hud, "Tap to resume", 0, 0, 1080, 1500);
        Hud._pressAnyKeyPanel = hudPanel.gameObject.AddComponent<EventTrigger>();
        hudPanel.gameObject.AddComponent<PressAnyKeyPanel>();
        var timer = WindowsRig.Place(Hud, "Timer", 400, 1700);
        Hud._wingsOfLifeTimer = timer.gameObject.AddComponent<WingsOfLifeTimer>();
        Hud._wingsOfLifeTimer._timer = timer.gameObject.AddComponent<Text>();
        // Starts hidden; tests read this active flag to see whether the countdown after a lost
        // life is showing.
        timer.gameObject.SetActive(false);
        var wings = Hud.CreateUiChild("Wings");
        Hud._playerLivesView = wings.gameObject.AddComponent<PlayerLivesView>();
        var wingTemplate = world.CreateGameObject("Wing");
        wingTemplate.AddComponent<Image>();
        wingTemplate.SetActive(false);
        Hud._playerLivesView._wingIconTemplate = wingTemplate;
        Hud._playerLivesView._defaultColor = Color.white;
        Hud._playerLivesView._transparentColor = Clear;
        var bar = Hud.CreateUiChild("Score bar");
        Hud._levelScoreProgressBar = bar.gameObject.AddComponent<LevelScoreProgressBar>();
        Hud._levelScoreProgressBar._progressLevel = bar.gameObject.AddComponent<Slider>();

        Win = Rig.AddWindow<WinWindow>(UIWindowType.WinWindow);
        // Several windows reuse these two spots, which works because AddWindow stores them
        // inactive. Within a window the 200-wide buttons span x 0 to 200 and 400 to 600, so they
        // do not overlap.
        Win._nextButton = AddButton(Win, "Next", 0, 100);
        Win._rewardButton = AddButton(Win, "Multiply score", 400, 100);
        Win._currentScoreText = WindowsRig.Place(Win, "Score", 0, 1600).gameObject.AddComponent<Text>();
        Win._currentWinnings = WindowsRig.Place(Win, "Winnings", 400, 1600).gameObject.AddComponent<Text>();
        var roulette = Win.CreateUiChild("Roulette");
        Win._roulette = roulette.gameObject.AddComponent<Roulette>();
        Win._roulette._slider = roulette.gameObject.AddComponent<Slider>();
        Win._starsParent = Win.CreateUiChild("Stars").transform;
        for (int i = 0; i < 3; i++)
        {
            Win._starsParent.gameObject.CreateUiChild($"Star {i}").gameObject.SetActive(false);
        }

        Reward = Rig.AddWindow<RewardWindow>(UIWindowType.Reward);
        Reward._nextButton = AddButton(Reward, "Next", 0, 100);
        Reward._winningCoinsAmount = WindowsRig.Place(Reward, "Coins", 0, 1600).gameObject.AddComponent<Text>();

        Lose = Rig.AddWindow<LoseWindow>(UIWindowType.LoseWindow);
        Lose._repeatButton = AddButton(Lose, "Repeat", 0, 100);
        Lose._absButton = AddButton(Lose, "Continue", 400, 100);

        Pause = Rig.AddWindow<PauseWindow>(UIWindowType.PauseWindow);
        Pause._exitButton = AddButton(Pause, "Exit", 0, 100);
        Pause._nextButton = AddButton(Pause, "Continue", 400, 100);

        // The rig's spawner, given a player and put where the scene's injection reaches it before the manager wakes.
        Spawner = world.FindObjectOfType<PlayerSpawner>(includeInactive: true)!;
        // Set while the spawner's object is still inactive, so the template is in place before
        // SetActive(true) below.
        Spawner._playerMainTemplate = MakePlayerTemplate(world);
        Spawner.transform.SetParent(Rig.Canvas.transform);
        Spawner.gameObject.SetActive(true);

        // The scene's bindings of the level's end, in their order.
        Song.onSongFinished.AddListener(Stats.SaveScore);
        // Saving hangs on the stats' own event, not on the song's, so the score is written once
        // the stats have published it.
        Stats.onSongEnd.AddListener(SaveHandler.SaveScore);
        // Added after Stats.SaveScore so that the win window opens with the score already
        // published; swapping the two would break that order.
        Song.onSongFinished.AddListener(Hud.OnMusicFinished);
        Song.onSongLost.AddListener(Hud.OnLose);
    }

    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public WindowsRig Rig { get; }

    public MemoryPreferences Preferences { get; } = new();

    public TutorialData Tutorial { get; } = new();

    public SongManager Song { get; }

    public StatsSystem Stats { get; }

    public SaveDataHandler SaveHandler { get; }

    public Menu Menu { get; }

    public GameWindow Hud { get; }

    public WinWindow Win { get; }

    public RewardWindow Reward { get; }

    public LoseWindow Lose { get; }

    public PauseWindow Pause { get; }

    /// <summary>
    /// Goes up by one for each reload request. The objects of this rig stay as they are, so a test
    /// can go on reading them.
    /// </summary>
    public int Reloads { get; private set; }

    public PlayerSpawner Spawner { get; }

    public PlayerMain Player => Spawner.PlayerMain!;

    /// <summary>
    /// Resolving before Start throws InvalidOperationException, as Rig.Scope does not exist yet.
    /// </summary>
    public IPlayerLives Lives => Rig.Scope.Resolve<IPlayerLives>();

    public IWallet Wallet => Rig.Scope.Resolve<IWallet>();

    public UIWindowBase? Current => Rig.Manager._currentWindow;

    public LevelRig Start()
    {
        Rig.Start();
        // The song's object is not under the canvas, so the injection in Rig.Start does not reach
        // it. This must follow that call, which creates the scope.
        Rig.Scope.InjectGameObject(Song.gameObject);
        return this;
    }

    /// <summary>Starts the level from the menu's tap panel.</summary>
    public LevelRig StartLevel()
    {
        // Relies on the menu being the shown window; the tap itself knows nothing of which panel
        // it meets.
        Tap();
        return this;
    }

    /// <summary>A tap in the middle of the screen, where the tap panels lie.</summary>
    public void Tap() => Rig.Click(new Vector2(540, 700));

    /// <summary>
    /// Clicks the pixel at the button's centre instead of invoking its handler, so the button has
    /// to be visible and uncovered.
    /// </summary>
    public void Click(Button? button) => Rig.Click(button!);

    public void Dispose() => Rig.Dispose();

    /// <summary>
    /// Takes the lower-left corner in pixels; Place supplies the 200 by 100 size and the Image that
    /// the pointer hits.
    /// </summary>
    private static Button AddButton(Component window, string name, float x, float y) =>
        WindowsRig.Place(window, name, x, y).gameObject.AddComponent<Button>();

    private static PlayerMain MakePlayerTemplate(World world)
    {
        var root = world.CreateGameObject("Player");
        // Deactivated before any component is added, so the template and the children created
        // under it stay dormant.
        root.SetActive(false);
        var main = root.AddComponent<PlayerMain>();
        var mover = root.CreateChild("Mover");
        main._playerMover = mover.AddComponent<PlayerMover>();
        main._playerBehaviour = mover.CreateChild("Cat").AddComponent<PlayerBehaviour>();
        return main;
    }
}
