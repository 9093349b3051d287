using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Testing;

/// <summary>How a scripted run of the game ended.</summary>
public enum AutoplayResult
{
    Won,
    Lost,
}

/// <summary>The scripted player found no way on: the screen it was on and the control it wanted.</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);

/// <summary>
/// A scripted player of the whole game, from whatever the saved state is: it answers the age screen, reads the
/// information, follows the tutorial's spotlight (it clicks what is lit), looks into the catalogue, the shop and the
/// settings, then plays the current song to its end with the steering hand. Every step is the driver's input, so
/// a control a player could not press stops it too. When the screen and its plan have not moved on for
/// <see cref="Patience"/> seconds of game time it throws, naming the screen and what it wanted.
/// </summary>
public sealed class GameAutoplayer
{
    private readonly PlayerDriver _driver;
    private readonly GameSteering _steering;
    private readonly Action<string> _shot;
    private readonly HashSet<string> _shots = new(16);
    private Stage _stage;
    private string _wanted = "nothing yet";
    private float _since;

    // What the level's waits look at, and the waits themselves made once: the frames of a level allocate nothing.
    private readonly Func<bool> _levelEndedOrHalfway;
    private readonly Func<bool> _levelEnded;
    private GameWindow? _game;
    private UIWindowManager? _manager;
    private float _half;
    private SongManager? _song;

    /// <param name="shot">Asked for a picture of the current screen, by name ("menu", "level", "win"...), once per name.</param>
    /// <param name="tour">Whether it looks into the catalogue, the shop and the settings before it plays.</param>
    public GameAutoplayer(PlayerDriver driver, GameSteering steering, Action<string>? shot = null, bool tour = true)
    {
        _driver = driver;
        _steering = steering;
        _shot = shot ?? (_ => { });
        _stage = tour ? Stage.Catalogue : Stage.Play;
        _levelEndedOrHalfway = () => LevelLeft() || _manager!.SongManager.songPosition >= _half;
        _levelEnded = () => LevelLeft() || (_game!._pressAnyKeyPanel != null && _game._pressAnyKeyPanel.gameObject.activeInHierarchy);
    }

    private enum Stage
    {
        Catalogue,
        Shop,
        Settings,
        Play,
    }

    /// <summary>Game seconds without a new screen or a step of the plan before it gives up.</summary>
    public float Patience { get; init; } = 20f;

    /// <summary>Game seconds a new screen is given before the player acts on it.</summary>
    public float SettleSeconds { get; init; } = 1f;

    /// <summary>
    /// The age it answers: an adult's close to where the drum rests ("-", with 99 just above it), so a few slow drags
    /// reach it; a young age lies some eighty entries away, half a minute of drags on a window's clock.
    /// </summary>
    public int Age { get; init; } = 90;

    /// <summary>True while a level it started runs.</summary>
    public bool Playing { get; private set; }

    /// <summary>
    /// True from the level's start (its tap) until its song has played to the end: the frames of steady play,
    /// without the song's end (the score saved, the end window opening).
    /// </summary>
    public bool InSong => Playing && _song is { SongHasStarted: true };

    /// <summary>Every screen it passed, in order, repeats left out.</summary>
    public List<GameScreen> Screens { get; } = new(64);

    /// <summary>The last screens it passed, for a log line.</summary>
    public string Trail => (Screens.Count > 12 ? "... > " : string.Empty) + string.Join(" > ", Screens.TakeLast(12));

    private World World => _driver.World;

    /// <summary>Plays until a level ends; throws <see cref="AutoplayStuckException"/> when it makes no progress.</summary>
    public AutoplayResult Play()
    {
        _since = _driver.Seconds;

        // Only a screen not met before at this step of the plan is progress: going round in a circle is not.
        var met = new HashSet<(GameScreen, Stage)>(64);
        while (true)
        {
            var screen = GameScreen.Read(World);
            if (Screens.Count == 0 || Screens[^1] != screen)
            {
                Screens.Add(screen);
                if (!screen.IsLevel)
                {
                    // A new screen is looked at as a player would: after its tutorial had a moment to show.
                    _driver.Wait(SettleSeconds);
                    continue;
                }
            }

            if (met.Add((screen, _stage)))
            {
                _since = _driver.Seconds;
            }
            else if (_driver.Seconds - _since > Patience)
            {
                throw new AutoplayStuckException($"No progress for {Patience:F0} s of game time on the screen {screen}; it wanted {_wanted.TrimEnd('.')}.");
            }

            if (Act(screen) is { } result)
            {
                return result;
            }
        }
    }

    private AutoplayResult? Act(GameScreen screen)
    {
        var manager = World.FindObjectOfType<UIWindowManager>();
        if (screen.Window is GameScreen.Loading || manager?._currentWindow is not { } window)
        {
            Want("the game to finish loading");
            _driver.Wait(0.25f);
            return null;
        }

        if (screen.Window is GameScreen.Age)
        {
            Want("the age screen's drum and apply button");
            Try(() => _driver.AnswerAge(Age, settleSeconds: 0.4f));
            _driver.Wait(0.5f);
            return null;
        }

        if (screen.Advert)
        {
            Want("the advertisement to end");
            _driver.Wait(0.5f);
            return null;
        }

        // A spotlight left on a control that has gone (a song bought) points nowhere: the window's own way on counts then.
        if (GameScreen.SpotlitControl(World) is { } lit && (lit.gameObject.activeInHierarchy || _driver.CanClick(lit)))
        {
            FollowSpotlight(lit);
            return null;
        }

        switch (window)
        {
            case InformationWindow info:
                Press(info._backButton, "the information's back button");
                break;
            case Menu menu when _stage == Stage.Catalogue:
                Shot("menu");
                Press(menu._musicButton, "the menu's music button");
                break;
            case Menu menu when _stage == Stage.Shop:
                Press(menu._shopButton, "the menu's shop button");
                break;
            case Menu menu when _stage == Stage.Settings:
                Press(menu._settingsButton, "the menu's settings button");
                break;
            case Menu menu:
                if (Press(menu._pressAnyKeyPanel, "the menu's tap panel, to play"))
                {
                    _steering.Enabled = true;
                    Playing = true;
                    _song = World.FindObjectOfType<UIWindowManager>()?.SongManager;
                }

                break;
            case MusicWindow music when music._backButton is { } back && !_driver.CanClick(back) && PlayableCard() is { } play:
                // A tutorial that keeps the way back shut leads on through a song to play.
                Press(play, "a card's play button");
                break;
            case MusicWindow music:
                Tour(Stage.Catalogue, "catalogue", music._backButton, "the catalogue's back button");
                break;
            case ShopMain shop:
                Tour(Stage.Shop, "shop", shop._backButton, "the shop's back button");
                break;
            case SettingsWindow settings:
                Tour(Stage.Settings, "settings", settings._backButton, "the settings' back button");
                break;
            case GameWindow game:
                PlayLevel(game, manager);
                break;
            case PauseWindow pause:
                Press(pause._nextButton, "the pause window's resume button");
                break;
            case WinWindow:
                return Finish("win", AutoplayResult.Won);
            case LoseWindow:
                return Finish("lose", AutoplayResult.Lost);
            case RewardWindow reward:
                Press(reward._nextButton, "the reward window's next button");
                break;
            case DailyRewardWindow daily:
                Press(daily._dailyRewardButton, "the daily reward's button");
                break;
            case OurGamesWindow games:
                Press(games._backButton, "the other games' back button");
                break;
            default:
                Want($"a way out of the window {window.GetType().Name}");
                _driver.Wait(0.25f);
                break;
        }

        return null;
    }

    private void FollowSpotlight(Component lit)
    {
        var name = $"the spotlighted '{lit.gameObject.name}'";
        if (_driver.WhyNotClickable(lit, name) is { } why)
        {
            // The spotlight narrows over half a second; a lit control may be pressable a moment later.
            Want(why);
            _driver.Wait(0.25f);
            return;
        }

        Want(name);
        var target = lit.transform;
        _driver.Click(lit, name);

        // A tutorial answers the press in its own time (a demo plays before the next light): let it.
        _driver.Until(() => GameScreen.SpotlitControl(World) is not { } now || now.transform != target, 10f);
    }

    private Button? PlayableCard()
    {
        foreach (var card in World.FindObjectsOfType<MusicCard>())
        {
            if (card.PlayGameButton is { } play && _driver.CanClick(play))
            {
                return play;
            }
        }

        return null;
    }

    private void Tour(Stage stage, string shot, Component? back, string backName)
    {
        if (_stage == stage)
        {
            Shot(shot);
            _stage = stage + 1;
        }

        Press(back, backName);
    }

    private void PlayLevel(GameWindow game, UIWindowManager manager)
    {
        if (game._pressAnyKeyPanel is { } panel && panel.gameObject.activeInHierarchy)
        {
            Press(panel, "the level's tap panel, to go on");
            return;
        }

        Want("the level to end");
        _game = game;
        _manager = manager;
        var song = manager.SongManager;
        _half = song.defaultSong?.clip is { } clip ? clip.length * 0.5f : 0f;
        if (!_shots.Contains("level") && _half > 0f)
        {
            _driver.Until(_levelEndedOrHalfway, _half + Patience);
            if (manager._currentWindow == game)
            {
                Shot("level");
            }
        }

        // The level's frames are measured: the wait looks at fields only.
        var from = song.songPosition;
        _driver.Until(_levelEnded, Patience);
        if (song.songPosition > from)
        {
            // A song that plays on is progress.
            _since = _driver.Seconds;
        }
    }

    private bool LevelLeft() => _manager!._currentWindow != _game;

    private AutoplayResult Finish(string shot, AutoplayResult result)
    {
        _steering.Enabled = false;
        Playing = false;
        Shot(shot);
        _driver.Step();
        return result;
    }

    private bool Press(Component? control, string name)
    {
        Want(name);
        if (control == null)
        {
            _wanted = $"{name}, which this window lacks";
            _driver.Wait(0.25f);
            return false;
        }

        if (_driver.WhyNotClickable(control, name) is { } why)
        {
            Want(why);
            _driver.Wait(0.25f);
            return false;
        }

        _driver.Click(control, name);

        // Let the window change draw before the next look.
        _driver.Wait(0.3f);
        return true;
    }

    private void Shot(string name)
    {
        if (_shots.Add(name))
        {
            _shot(name);
            _driver.Step();
        }
    }

    private void Try(Action move)
    {
        try
        {
            move();
        }
        catch (UnreachableControlException e)
        {
            Want(e.Message);
        }
    }

    private void Want(string what) => _wanted = what;
}
