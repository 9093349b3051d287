/*
 * Drives a complete game from the outside and returns a SoakReport. Play builds the host, PlayAll
 * starts the game and then repeats an errand in the menu, a level and a sample until enough game
 * time has passed. Each action goes through Click, Focus or Step, which advance the simulated
 * frames and add them to _gameSeconds. The ledger is updated next to the click it mirrors, so that
 * CheckMenu and the final Compare can hold the game to it. Expect and Until end the run by
 * throwing SoakStopped, while Check only notes a mismatch and lets play go on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CatCup.Content.Config;
using CatCup.Content.Scenes;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using Tunewick;
using UI.Shop.Product;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Testing.Soak;

/// <summary>How long and on what a soak run plays.</summary>
public sealed class SoakOptions
{
    /// <summary>Game time to play; the run ends with the first level finished after it.</summary>
    public double Minutes { get; init; } = 60;

    /// <summary>The run's own data folder, empty at the start: a new player.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The game's authored content for the run's world, made once as the App makes it.</summary>
    public required Func<World, GlobalRandom, GameContent> Content { get; init; }

    /// <summary>
    /// Feeds both the game host and the player's own random choices, so the two vary together from
    /// one number.
    /// </summary>
    public int Seed { get; init; } = 7;

    /// <summary>Told of every sample as it is taken (progress output for long runs).</summary>
    public Action<SoakSample>? Sampled { get; init; }
}

/// <summary>
/// The whole game played for a long stretch of game time on a headless world: the App's scenes on a simulated
/// clock and a simulated audio device, the house ads, a new player's data folder. A scripted player clicks through
/// the real windows level after level, winning, losing, continuing by video, pausing, buying songs and skins and
/// changing settings, and keeps its own account of what it earned and spent. After every reload it samples the
/// managed heap and the counts of everything that must not pile up; at the end it compares the saved records with
/// its account.
/// </summary>
public sealed class SoakRun
{
    private const float Dt = HeadlessRunner.DefaultDelta;

    /// <summary>Levels between two days of the player's calendar.</summary>
    private const int DaysEvery = 12;

    /// <summary>
    /// Minutes is read again before each level, and Sampled is called from Sample on the thread
    /// that plays.
    /// </summary>
    private readonly SoakOptions _options;
    private readonly SoakReport _report = new();
    private readonly GameHost _host;
    private readonly Random _rng;
    /// <summary>
    /// Taken when the run is constructed, so Play must be called on the thread that will step the
    /// game; OnLog drops entries from other threads.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Stays null until the first menu has appeared; WaitForStart uses that to skip CheckMenu on
    /// the first start.
    /// </summary>
    private SoakLedger? _ledger;
    /// <summary>
    /// The window manager of the current game scene. A reload brings a new one, so WaitForStart
    /// replaces this, and anything reached through the old one must not be kept across a reload.
    /// </summary>
    private UIWindowManager? _manager;
    /// <summary>
    /// The last value the running level reported through ScoreUpdated. It is zeroed at the start of
    /// a level but not at a continue, so a continued level keeps its score.
    /// </summary>
    private int _score;
    /// <summary>
    /// Simulated time spent in frames, not wall time. The day jumps made on the clock in Errand are
    /// not added, so they do not shorten the run.
    /// </summary>
    private double _gameSeconds;

    private SoakRun(SoakOptions options)
    {
        _options = options;
        _rng = new Random(options.Seed);
        _host = new GameHost(new GameHostOptions { DataFolder = options.DataFolder, Content = options.Content, Seed = options.Seed });
    }

    /// <summary>
    /// A plan decides how the level is steered and which buttons are pressed, but not its outcome:
    /// PlayLevel branches on the window that really appears, so a level meant to be won can still
    /// be handled as lost.
    /// </summary>
    private enum Plan
    {
        Win,
        WinByVideo,
        WinWithPause,
        LoseAndRepeat,
        LoseAndContinue,
        PauseAndAbandon,
    }

    private World World => _host.World;

    private HeadlessRunner Runner => _host.Run;

    private GameSteering Steering => _host.Steering;

    private HouseAdMediationSdk Ads => _host.Ads;

    private RecordingUrlOpener Links => _host.Links;

    private AudioSystem Audio => _host.Audio;

    private PlatformServices Platform => _host.Platform;

    private GameContent? Content => _host.Content;

    /// <summary>
    /// Searched afresh at each use, inactive objects included, because the overlay may be hidden
    /// when it is asked for.
    /// </summary>
    private HouseAdOverlay AdOverlay => World.FindObjectOfType<HouseAdOverlay>(includeInactive: true)!;

    private SoakLedger Ledger => _ledger!;

    /// <summary>
    /// Null before the first manager is found, which the messages of Expect and Until allow for.
    /// </summary>
    private UIWindowBase? Current => _manager?._currentWindow;

    public static SoakReport Play(SoakOptions options)
    {
        var watch = Stopwatch.StartNew();
        var soak = new SoakRun(options);
        // Disposed only after the finally block has run, so warnings and errors logged while the
        // host shuts down still reach the report.
        using var sink = Log.AddSink(soak.OnLog);

        // The reactive library's tracker counts live subscriptions; it is process-wide, so it is on only meanwhile.
        var tracking = R3.ObservableTracker.EnableTracking;
        R3.ObservableTracker.EnableTracking = true;
        try
        {
            soak.PlayAll();
        }
        catch (SoakStopped stop)
        {
            // A stop is a result and not a failure of the caller: the report comes back with the
            // reason and whatever was gathered so far. Other exception types pass through to the
            // caller after the cleanup.
            soak._report.Stopped = stop.Message;
        }
        finally
        {
            // The host is disposed before tracking gets its earlier value back, so the tracker
            // still sees the subscriptions released during shutdown.
            soak.End();
            R3.ObservableTracker.EnableTracking = tracking;
        }

        soak._report.WallSeconds = watch.Elapsed.TotalSeconds;
        return soak._report;
    }

    private void PlayAll()
    {
        World.Scenes.LoadScene(StartScene.Name);
        WaitForStart(previous: null);
        _ledger = new SoakLedger(Content!.Music, Content.StartGame);
        // The baseline before any level, against which later samples can be compared.
        Sample(0);
        var level = 0;
        // Tested only between levels, so a level under way is always played out. With Minutes at
        // 1, a level starting at 59 seconds still runs to its end; with 0, only the baseline
        // sample is taken.
        while (_gameSeconds < _options.Minutes * 60)
        {
            level++;
            Errand(level);
            PlayLevel(level, PlanFor(level));
            _report.Levels = level;
            Sample(level);
        }

        // A separate save service reads the records back from the data folder, so the comparison
        // is with what was stored and not with the game's live objects. A stopped run never gets
        // here.
        var saves = new BinarySerializerSaveService(_options.DataFolder);
        _report.Mismatches.AddRange(Ledger.Compare(
            saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop),
            saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore),
            saves.Load<SettingsData>(SaveConstants.SettingsData),
            saves.Load<TutorialData>(SaveConstants.TutorialData)));
    }

    /// <summary>
    /// Repeats every 14 levels, since remainder 5 also depends on parity: level 5 is odd and wins
    /// by video, level 12 is even and is abandoned, level 19 wins by video again. Level 1 is set
    /// apart because its remainder of 1 would otherwise make it a video win.
    /// </summary>
    private static Plan PlanFor(int level) => level switch
    {
        1 => Plan.Win,
        _ => (level % 7) switch
        {
            0 => Plan.LoseAndContinue,
            1 => Plan.WinByVideo,
            2 => Plan.LoseAndRepeat,
            3 => Plan.WinWithPause,
            4 => Plan.Win,
            5 => level % 2 == 0 ? Plan.PauseAndAbandon : Plan.WinByVideo,
            _ => Plan.Win,
        },
    };

    // ----- the menu's side trips -----

    private void Errand(int level)
    {
        var menu = Window<Menu>();
        if (level % DaysEvery == 0)
        {
            // The player comes back the next day; the menu offers the daily reward when it is next shown.
            Runner.Clock.Advance(24 * 3600);
            // Going to the settings and back makes the menu be shown again after the clock jump;
            // without it the reward button would still have the state of the day before.
            Click(menu._settingsButton!);
            Click(Window<SettingsWindow>()._backButton!);
        }

        if (menu._dailyRewardButton!.gameObject.activeSelf)
        {
            ClaimDailyReward(menu);
        }

        // The tutorial takes the place of the level's usual errand, and this path returns before
        // CheckMenu.
        if (Ledger.TutorialActive)
        {
            Catalogue(tutorial: true);
            return;
        }

        // A cycle of five, with two of the cases split again by the last digit: level 12 visits
        // the cats and level 7 the cups, level 13 changes the language and level 8 the sounds.
        // Multiples of five, such as 15, only check the menu.
        switch (level % 5)
        {
            case 1:
                Catalogue(tutorial: false);
                break;
            case 2:
                Shop(level % 10 == 2 ? TypeProduct.Cat : TypeProduct.Cup);
                break;
            case 3:
                Settings(level);
                break;
            case 4:
                OtherGames();
                break;
        }

        CheckMenu();
    }

    private void ClaimDailyReward(Menu menu)
    {
        Click(menu._dailyRewardButton!);
        var window = Window<DailyRewardWindow>();
        Expect(Current == window, "the daily reward window");
        Click(window._dailyRewardButton!);
        Until(() => Current is Menu, 15f, "the menu after the daily reward's video");
        // Entered before Errand reaches CheckMenu, which would otherwise compare the menu with
        // totals that lack the reward.
        Ledger.DailyReward(window._dailyReward);
        _report.DailyRewards++;
    }

    /// <summary>Buys the next song it can afford (the tutorial's song first, after playing its demo) or picks an open one to play.</summary>
    private void Catalogue(bool tutorial)
    {
        Click(Window<Menu>()._musicButton!);
        Expect(Current is MusicWindow, "the catalogue");
        var presenter = Find<MusicPresenter>()!;
        var snap = presenter.GetComponentInChildren<ScrollSnap>()!;
        var cards = presenter.MusicCards;
        RunSeconds(1f);
        if (tutorial)
        {
            // Here the song is fixed, so a purchase that Buy refuses stops the run: the tutorial
            // could not be completed and later levels would mean nothing.
            var card = cards[TutorialSong.ListedIndex];
            FocusWhileTheTutorialHoldsTheList();
            Click(card.PlayMusicDemoButton!);
            RunSeconds(presenter._playingTimeDemoMusic + 1f);
            if (!Buy(card))
            {
                throw new SoakStopped($"the catalogue tutorial asks to buy song {card.MusicID}, which cannot be bought (stars {Ledger.Stars}, open: {Ledger.Open.Contains(card.MusicID)})");
            }

            Choose(snap, cards, TutorialSong.ListedIndex);
            return;
        }

        for (var i = 0; i < cards.Count; i++)
        {
            var id = cards[i].MusicID;
            // Three conditions pick the song: the ledger does not have it open, its card shows the
            // half-open state, and the stars suffice. The first match in list order wins, and
            // Buy's own test then agrees because it reads the same ledger.
            if (!Ledger.Open.Contains(id) && IsHalfOpen(cards[i]) && Ledger.Song(id).Price <= Ledger.Stars)
            {
                Focus(snap, i);
                Expect(Buy(cards[i]), $"song {id} bought");
                Choose(snap, cards, i);
                return;
            }
        }

        // With nothing to buy, an open song is drawn from the seeded generator. This relies on at
        // least one song being open.
        var open = Enumerable.Range(0, cards.Count).Where(i => Ledger.Open.Contains(cards[i].MusicID)).ToList();
        Choose(snap, cards, open[_rng.Next(open.Count)]);
    }

    /// <summary>
    /// A card without a status or without a half-open object counts as not half open.
    /// </summary>
    private static bool IsHalfOpen(MusicCard card) => card._musicCardStatus?._halfOpenStatus?.activeSelf == true;

    /// <summary>
    /// Refuses without clicking when the ledger says the song is already open or too dear.
    /// Otherwise the click comes first and the ledger follows, and the next CheckMenu shows whether
    /// the game charged the same.
    /// </summary>
    private bool Buy(MusicCard card)
    {
        var id = card.MusicID;
        if (Ledger.Open.Contains(id) || Ledger.Song(id).Price > Ledger.Stars)
        {
            return false;
        }

        Click(card.BuyMusicButton!);
        Ledger.BoughtSong(id);
        _report.SongsBought++;
        return true;
    }

    private void Choose(ScrollSnap snap, IReadOnlyList<MusicCard> cards, int index)
    {
        Focus(snap, index);
        Click(cards[index]._playGameButton!);
        Until(() => Current is Menu, 10f, "the menu after choosing a song");
        Ledger.Chose(cards[index].MusicID);
        _report.SongsChosen++;
    }

    /// <summary>Buys the first skin of the list it can afford and wears it, or wears another one it owns.</summary>
    private void Shop(TypeProduct type)
    {
        Click(Window<Menu>()._shopButton!);
        var shop = Window<ShopMain>();
        Expect(Current == shop, "the shop");
        var tab = type == TypeProduct.Cup ? CatCup.Content.UI.Windows.ShopWindowBuilder.CupsTerm : CatCup.Content.UI.Windows.ShopWindowBuilder.CatsTerm;
        Click(shop.GetComponentsInChildren<Button>(true).Single(b => b.name == tab));
        var presenter = shop.GetComponentsInChildren<ShopPresenter>(true).Single(p => p._typeProduct == type);
        // An index into this array is also used as the position to swipe to, so the products must
        // be in the same order as the items of the shop's list.
        var products = type == TypeProduct.Cup ? Content!.Products.Cups.Cast<Product>().ToArray() : Content!.Products.Cats.Cast<Product>().ToArray();
        var selected = type == TypeProduct.Cup ? Ledger.SelectedCup : Ledger.SelectedCat;
        // Gives -1 when every product is either owned or costs more than the coins at hand, which
        // leads to the branch that changes the worn skin.
        var buy = Array.FindIndex(products, p => !Ledger.Owned.Contains(p.Key) && p.Price <= Ledger.Coins);
        if (buy >= 0)
        {
            Focus(presenter._scrollSnap!, buy);
            Click(presenter._universalButton!._buyButton!);
            Ledger.BoughtProduct(products[buy], type);
            _report.ProductsBought++;
        }
        else
        {
            // The worn skin is left out, so a pick is a real change. If nothing else is owned the
            // list is empty and the shop is simply closed.
            var owned = Enumerable.Range(0, products.Length).Where(i => Ledger.Owned.Contains(products[i].Key) && products[i].Key != selected).ToList();
            if (owned.Count > 0)
            {
                var index = owned[_rng.Next(owned.Count)];
                Focus(presenter._scrollSnap!, index);
                Click(presenter._universalButton!._selectButton!);
                Ledger.Selected(products[index], type);
                _report.ProductsSelected++;
            }
        }

        Click(shop._backButton!);
        Expect(Current is Menu, "the menu after the shop");
    }

    private void Settings(int level)
    {
        Click(Window<Menu>()._settingsButton!);
        var settings = Window<SettingsWindow>();
        Expect(Current == settings, "the settings");
        // Settings is reached with levels ending in 3 or 8: 3 and 13 switch the language, 8 and 18
        // the sounds. The ledger is flipped along with the click, and the checks below compare the
        // live services with it.
        if (level % 10 == 3)
        {
            Click(settings._languageSlider!);
            Ledger.Language = Ledger.Language == SettingsServiceUI.Russian ? SettingsServiceUI.English : SettingsServiceUI.Russian;
        }
        else
        {
            Click(settings._soundsSlider!);
            Ledger.Sounds = !Ledger.Sounds;
        }

        _report.SettingsChanged++;
        Click(settings._backButton!);
        Expect(Current is Menu, "the menu after the settings");
        Check(Platform.Localization.CurrentLanguage == Ledger.Language, $"language on screen {Platform.Localization.CurrentLanguage}, expected {Ledger.Language}");
        Check(Audio.MasterVolume == (Ledger.Sounds ? 1f : 0f), $"master volume {Audio.MasterVolume} with sounds {(Ledger.Sounds ? "on" : "off")}");
    }

    private void OtherGames()
    {
        Click(Window<Menu>()._ourGamesButton!);
        var games = Window<OurGamesWindow>();
        Expect(Current == games, "the other games window");
        // Counted before the click, since the recorder keeps the links of the whole run and only
        // the difference tells whether this button opened one.
        var opened = Links.Opened.Count;
        if (games._games.FirstOrDefault(g => g.button != null) is { } game)
        {
            Click(game.button!);
            Check(Links.Opened.Count == opened + 1, "a game's button opened no link");
        }

        Click(games._backButton!);
        Expect(Current is Menu, "the menu after the other games");
    }

    /// <summary>Swipes the list until item <paramref name="index"/> is in the middle, as a player would.</summary>
    private void Focus(ScrollSnap snap, int index)
    {
        // A swipe takes a varying number of frames, so its time is worked out from the runner's
        // frame counter instead of a fixed amount as in Click.
        var frames = Runner.FramesRun;
        try
        {
            _host.Player.SwipeTo(snap, index);
        }
        catch (UnreachableControlException e)
        {
            throw new SoakStopped(e.Message);
        }

        _gameSeconds += (Runner.FramesRun - frames) * Dt;
    }

    private void FocusWhileTheTutorialHoldsTheList()
    {
        // The tutorial switches the list's scrolling off and glides it to its card itself.
        RunSeconds(2.5f);
    }

    // ----- a level -----

    private void PlayLevel(int level, Plan plan)
    {
        var menu = Window<Menu>();
        var song = _manager!.SongManager;
        // Held in a local because a reload inside the try replaces _manager; the finally block
        // must unsubscribe from the same object that was subscribed to.
        var stats = song.comboSystem!.StatsSystem;
        _score = 0;
        stats.ScoreUpdated += OnScore;
        try
        {
            Steering.MissEvery = plan is Plan.LoseAndRepeat or Plan.LoseAndContinue ? 1 : 0;
            Steering.Enabled = true;
            Click(menu._pressAnyKeyPanel!);
            Expect(Current is GameWindow, "the game window after the tap");
            var length = song.defaultSong!.clip!.length;
            if (plan is Plan.WinWithPause or Plan.PauseAndAbandon)
            {
                // Waits for 3 seconds or 40 percent of the song, whichever is sooner: a 5 second
                // song is paused after 2 seconds, a 60 second one after 3. Leaving the game window
                // also ends the wait, so a level that is already over skips the pause.
                Until(() => song.songPosition > Math.Min(3f, length * 0.4f) || Current is not GameWindow, length + 10f, "the middle of the song");
                if (Current is GameWindow && Pause(plan == Plan.PauseAndAbandon))
                {
                    return;
                }
            }

            Until(() => Current is WinWindow or LoseWindow, length + 30f, $"the end of level {level}");
            var continued = false;
            if (Current is LoseWindow && plan == Plan.LoseAndContinue)
            {
                continued = true;
                Continue();
                Until(() => Current is WinWindow or LoseWindow, length + 30f, $"the end of level {level} after the continue");
            }

            // Steering is switched off and one frame is run without it before any button of the
            // end window is clicked.
            Steering.Enabled = false;
            Step();
            // Reached by any plan that ends in a loss, including a second loss after a continue,
            // which then adds to Lost again.
            if (Current is LoseWindow lose)
            {
                _report.Lost++;
                Reload(() => Click(lose._repeatButton!));
                return;
            }

            if (continued)
            {
                _report.ContinuedAndWon++;
            }

            Won(plan);
        }
        finally
        {
            stats.ScoreUpdated -= OnScore;
            Steering.Enabled = false;
        }
    }

    private void OnScore(int score) => _score = score;

    /// <summary>Pauses the running level; true when it was abandoned (and the game reloaded).</summary>
    private bool Pause(bool abandon)
    {
        Steering.Enabled = false;
        Step();
        Click(Window<GameWindow>().pauseButton!);
        var pause = Window<PauseWindow>();
        Expect(Current == pause, "the pause window");
        _report.Paused++;
        RunSeconds(1f);
        Check(_manager!.SongManager.songPaused, "the song plays on under the pause window");
        if (abandon)
        {
            _report.Abandoned++;
            Reload(() => Click(pause._exitButton!));
            return true;
        }

        Click(pause._nextButton!);
        Expect(Current is GameWindow, "the game window after the pause");
        Steering.Enabled = true;
        return false;
    }

    /// <summary>
    /// Turns a lost level into one that can be won: the loss is counted, the video is watched, and
    /// the steering comes back with its misses switched off. It is enabled before the tap, so it
    /// already works when the song resumes.
    /// </summary>
    private void Continue()
    {
        Steering.Enabled = false;
        Step();
        Click(Window<LoseWindow>()._absButton!);
        Until(() => Current is GameWindow, 15f, "the game window after the continue video");
        _report.Lost++;
        _report.Continued++;
        var hud = Window<GameWindow>();
        Check(_manager!.SongManager.songPaused, "the level runs on before the tap after a continue");
        Steering.MissEvery = 0;
        Steering.Enabled = true;
        Click(hud._pressAnyKeyPanel!);
    }

    private void Won(Plan plan)
    {
        var win = Window<WinWindow>();
        var stars = Ledger.Won(_score);
        Check(win._currentScoreText!.text == _score.ToString(CultureInfo.InvariantCulture), $"the win window shows score {win._currentScoreText.text}, the level scored {_score}");
        var lit = Enumerable.Range(0, win._starsParent!.childCount).Count(i => win._starsParent.GetChild(i).gameObject.activeSelf);
        Check(lit == stars, $"the win window lights {lit} stars for score {_score}, expected {stars}");
        // Read while the win window is still up, before the clicks below pay the level's coins
        // out.
        var levelCoins = Resolve<IWallet>().CoinsCurrentLevel;
        RunSeconds(0.5f);
        var reward = Window<RewardWindow>();
        float paid;
        // Counts the video wins so far in threes: the first two are watched to the end and the
        // third is skipped, then the fourth is watched again. Both branches raise one of the two
        // counters, which keeps the cycle moving.
        if (plan == Plan.WinByVideo && (_report.Multiplied + _report.VideosSkipped) % 3 == 2)
        {
            // The player skips the video: no reward, the popup says so, and "next" pays the level's coins.
            Click(win._rewardButton!);
            Until(() => Ads.IsShowing, 5f, "the multiplying video");
            RunSeconds(1f);
            Click(AdOverlay.SkipButton!);
            var popup = _manager!._popupMessage!;
            // The popup's scale stands for its visibility here: past half size it counts as shown,
            // and its text can be compared.
            Until(() => popup.transform.localScale.X > 0.5f, 5f, "the popup after a skipped video");
            Check(popup._message!.text == _manager.Translate(LocalizationConstants.ProblemsLoadingVideo), $"the popup after a skipped video says \"{popup._message.text}\"");
            Check(Current == win, "a skipped video left the win window");
            _report.VideosSkipped++;
            RunSeconds(1f);
            Click(win._nextButton!);
            Expect(Current == reward, "the reward window");
            paid = levelCoins;
        }
        else if (plan == Plan.WinByVideo)
        {
            Click(win._rewardButton!);
            Until(() => Current == reward, 15f, "the reward window after the multiplying video");
            // The multiplied amount is taken from the win window's own text, so the reward window,
            // the menu and the saved records are then held to the number the player was shown.
            paid = int.Parse(win._currentWinnings!.text, CultureInfo.InvariantCulture);
            _report.Multiplied++;
        }
        else
        {
            Click(win._nextButton!);
            Expect(Current == reward, "the reward window");
            paid = levelCoins;
        }

        // Must come before the reload, because WaitForStart ends in CheckMenu, which already
        // expects the paid coins and the new stars.
        Ledger.PaidOut(paid, stars);
        _report.Won++;
        var shown = MathfEx.RoundToInt(paid).ToString(CultureInfo.InvariantCulture);
        Check(reward._winningCoinsAmount!.text == shown, $"the reward window shows {reward._winningCoinsAmount.text} coins, {shown} were paid");
        Reload(() => Click(reward._nextButton!));
        Ledger.RewardClosed();
    }

    // ----- reloads, samples, the end -----

    private void Reload(Action press)
    {
        // Remembered before the press, so that WaitForStart can tell the new scene's manager from
        // the one being torn down.
        var previous = _manager;
        press();
        WaitForStart(previous);
    }

    /// <summary>Waits for a new game scene's menu under a gone overlay, answering the age screen and the welcome on the way.</summary>
    private void WaitForStart(UIWindowManager? previous)
    {
        Until(
            () =>
            {
                var manager = World.FindObjectOfType<UIWindowManager>(includeInactive: true);
                var overlay = World.FindObjectOfType<LoadingScreen>(includeInactive: true);
                // The old manager can still be found for some frames after the press, hence the
                // comparison with previous. A new one counts only when it has a current window and
                // the loading overlay exists and is hidden.
                return manager != null && manager != previous && !manager.IsDestroyed && manager._currentWindow != null
                    && overlay?._canvasGroup?.gameObject.activeSelf == false;
            },
            60f,
            "the game after a reload");
        _manager = World.FindObjectOfType<UIWindowManager>(includeInactive: true);
        if (World.FindObjectOfType<OlvemarkManager>() is { } age)
        {
            var frames = Runner.FramesRun;
            try
            {
                _host.AnswerAge(30);
            }
            catch (UnreachableControlException e)
            {
                throw new SoakStopped(e.Message);
            }

            _gameSeconds += (Runner.FramesRun - frames) * Dt;
            Until(() => World.FindObjectOfType<OlvemarkManager>() == null, 5f, "the age screen to go");
        }

        // The welcome lies over the menu and has to be closed before the menu can be expected.
        if (Current is InformationWindow info)
        {
            Click(info._backButton!);
        }

        Expect(Current is Menu, "the main menu");
        if (_ledger != null)
        {
            CheckMenu();
        }
    }

    private void CheckMenu()
    {
        var menu = Window<Menu>();
        var coins = MathfEx.RoundToInt(Ledger.Coins).ToString(CultureInfo.InvariantCulture);
        Check(menu._textCoins!.text == coins, $"the menu shows {menu._textCoins.text} coins, expected {coins}");
        Check(menu._textStars!.text == Ledger.Stars.ToString(CultureInfo.InvariantCulture), $"the menu shows {menu._textStars.text} stars, expected {Ledger.Stars}");
    }

    private void Sample(int level)
    {
        // The second collection frees objects that were only kept until their finalizers had run,
        // so the heap figure holds what is really still referenced.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The note pool's templates differ per platform style and the player's model per worn skin: counted apart.
        var (apartObjects, apartComponents) = (0, 0);
        // Each object has exactly one transform, so counting transforms counts objects; inactive
        // ones are included, since pooled notes may be switched off.
        void CountApart(Component root)
        {
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
            {
                apartObjects++;
                apartComponents += t.gameObject.GetComponents<Component>().Length;
            }
        }

        foreach (var note in _manager!.SongManager.trackManager!.pooledNotes)
        {
            CountApart(note);
        }

        if (Find<Game.PlayerSpawner>()?.PlayerMain is { } player)
        {
            CountApart(player);
        }

        var subscriptions = 0;
        // The tracker is asked to visit its active subscriptions and the callback only counts the
        // visits. This gives a meaningful number because Play has switched tracking on.
        R3.ObservableTracker.ForEachActiveTask(_ => subscriptions++);
        var sample = new SoakSample
        {
            Level = level,
            Song = Ledger.CurrentSong,
            GameSeconds = _gameSeconds,
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: true),
            Census = World.TakeCensus(),
            PooledNotes = _manager.SongManager.trackManager.pooledNotes.Count,
            ApartObjects = apartObjects,
            ApartComponents = apartComponents,
            MixerSources = Audio.Mixer.SourceCount,
            LogSinks = Log.SinkCount,
            LanguageListeners = Platform.Localization.ListenerCount,
            AdListeners = Ads.ListenerCount,
            AdSettings = Ads.MetaData.Count + Ads.Segments.Count,
            Subscriptions = subscriptions,
            AgeListeners = OlvemarkManager.ApplyUserAgeListenerCount,
        };
        _report.Samples.Add(sample);
        _options.Sampled?.Invoke(sample);
    }

    /// <summary>
    /// Runs after a stop as well as after a full run, so the report always gets the time that was
    /// reached.
    /// </summary>
    private void End()
    {
        _report.GameSeconds = _gameSeconds;
        _host.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        // Log sinks are process-wide; the run's own entries come from its thread (its awaits resume there).
        if (Environment.CurrentManagedThreadId != _thread || entry.Level == LogLevel.Info)
        {
            return;
        }

        if (entry.Exception is not null)
        {
            _report.Exceptions++;
        }

        var kind = entry.Level == LogLevel.Warning ? _report.Warnings : _report.Errors;
        // Entries are tallied by message text, so a warning repeated on each level is one key with
        // a growing count. Whatever is neither information nor a warning goes to the errors.
        kind[entry.Message] = kind.GetValueOrDefault(entry.Message) + 1;
    }

    // ----- stepping and clicking -----

    private void Step()
    {
        // Any exception from a frame is counted and ends the run, and that frame's time is not
        // added.
        try
        {
            Runner.Step(Dt);
        }
        catch (Exception e)
        {
            _report.Exceptions++;
            throw new SoakStopped($"a frame threw {e.GetType().Name}: {e.Message}");
        }

        _gameSeconds += Dt;
    }

    /// <summary>
    /// Runs whole frames until the time is covered, so the wait can overshoot by a fraction of a
    /// frame; zero seconds runs none.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            Step();
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no time, and once
    /// more after the last frame, so one that comes true just then still counts. The limit is in
    /// game time.
    /// </summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        if (!condition())
        {
            throw new SoakStopped($"{what} never came (window {Current?.GetType().Name ?? "none"})");
        }
    }

    /// <summary>A press and release at the centre of what the player sees of <paramref name="target"/>.</summary>
    private void Click(Component target)
    {
        try
        {
            _host.Player.Click(target);
        }
        catch (UnreachableControlException e)
        {
            // A control that the player cannot reach stops the run without counting as an
            // exception; the catch below counts what the game itself threw during the click.
            throw new SoakStopped(e.Message);
        }
        catch (Exception e)
        {
            _report.Exceptions++;
            throw new SoakStopped($"a frame threw {e.GetType().Name}: {e.Message}");
        }

        // The press and the release take one frame each.
        _gameSeconds += 2 * Dt;
    }

    private void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new SoakStopped($"expected {what}, the screen shows {Current?.GetType().Name ?? "no window"}");
        }
    }

    private void Check(bool condition, string mismatch)
    {
        if (!condition)
        {
            // Levels is raised only after a level is finished, so adding 1 names the one in
            // progress: during level 3 it still holds 2.
            _report.Mismatches.Add($"level {_report.Levels + 1}: {mismatch}");
        }
    }

    /// <summary>
    /// Finds the window by type whether or not it is on screen, which is why callers compare it
    /// with Current. Exactly one of each type must exist, or Single throws.
    /// </summary>
    private T Window<T>()
        where T : UIWindowBase => _manager!._allWindows!.OfType<T>().Single();

    private T Resolve<T>()
        where T : notnull => Find<ShopInstaller>()!.Container!.Resolve<T>();

    /// <summary>
    /// Looks only in the windows scene, under each root in turn with inactive objects included, and
    /// returns the first match. Null means that the scene is not loaded or has no such component.
    /// </summary>
    private T? Find<T>()
        where T : Component
    {
        var scene = World.Scenes.GetSceneByName(WindowsScene.Name);
        if (scene is null)
        {
            return null;
        }

        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Private to the run: Play catches it and puts its message into the report.
    /// </summary>
    private sealed class SoakStopped(string message) : Exception(message);
}
