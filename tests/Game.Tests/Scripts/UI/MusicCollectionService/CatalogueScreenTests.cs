/*
 * Drives the song catalogue screen without a display and checks its cards, purchases, previews,
 * song choice and tutorial hand-over. CatalogueRig builds the songs, saved progress, wallet, shop
 * and presenter around shared instances, so a test can change the progress and see it on the
 * cards. A test calls Show, invokes button click events directly, advances simulated time through
 * Run, then reads card state, the save journal or the counters of the fakes. Show has to come
 * first, because it raises the window's refresh hook and then activates the screen.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Scripts.SaveServices;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game.ColorsChanger;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Game.Tests.Scripts.UI;

public sealed class CatalogueScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each test, so progress, wallet and journal start
    /// fresh. Twenty stars pay for exactly two songs at ten each.
    /// </summary>
    private readonly CatalogueRig _rig = new(stars: 20);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Songs 1 and 2 cost nothing and start open. The purchase window starts at 5, so songs 3 and 4
    /// are half open, while 5 and 6 stay closed until it widens.
    /// </summary>
    [Fact]
    public void Cards_show_each_songs_saved_state_and_a_song_without_progress_is_not_listed()
    {
        _rig.Show();

        // All seven songs have a card object in the container, but MusicCards holds just the six
        // with saved progress.
        Assert.Equal(7, _rig.Container.childCount);
        Assert.Equal([1, 2, 3, 4, 5, 6], _rig.Presenter.MusicCards.Select(c => c.MusicID));
        Assert.Equal(
            ["open", "open", "half", "half", "closed", "closed"],
            _rig.Presenter.MusicCards.Select(CatalogueRig.StateOf));
        // Song 7 has no progress, so its card can only be reached as the last child of the
        // container; Card(7) would throw.
        Assert.Equal("closed", CatalogueRig.StateOf(_rig.Container.GetChild(6).gameObject.GetComponent<MusicCard>()!));
        var song3 = _rig.Card(3);
        Assert.Equal("Song 3", song3._nameMusicText!.text);
        Assert.Equal("10", song3._musicCardStatus!._priceText!.text);
        Assert.Same(_rig.Songs[2].BlurSprite, song3._musicCardStatus._imageBlur!.sprite);
        Assert.Equal("Score : 0", _rig.Card(1)._musicCardStatus!._scoreText!.text);
    }

    /// <summary>
    /// The thresholds are 1000, 1500 and 2000 points. A score of 1200 lights one star, and 2000
    /// lights three, because reaching a threshold exactly counts.
    /// </summary>
    [Fact]
    public void Stars_follow_the_best_score_on_each_showing_and_never_switch_off()
    {
        _rig.Progress.Musics![1].Score = 1200;
        _rig.Show();
        Assert.Equal(1, _rig.LitStars(1));

        _rig.Progress.Musics[1].Score = 2000;
        _rig.Hide();
        _rig.Show();
        Assert.Equal(3, _rig.LitStars(1));
        Assert.Equal("Score : 2000", _rig.Card(1)._musicCardStatus!._scoreText!.text);

        // Dropping the score to 0 shows that a refresh only adds stars: the three already lit stay
        // lit.
        _rig.Progress.Musics[1].Score = 0;
        _rig.Hide();
        _rig.Show();
        Assert.Equal(3, _rig.LitStars(1));
    }

    /// <summary>
    /// Buying song 4 takes the balance from 20 to 10 and moves the purchase window from 5 to 6,
    /// which turns song 5 from closed to half open.
    /// </summary>
    [Fact]
    public void Buying_opens_the_card_makes_the_next_purchasable_and_saves_the_tutorial_flag_only_once()
    {
        _rig.Show();

        _rig.Card(4).BuyMusicButton!.onClick.Invoke();

        Assert.Equal("open", CatalogueRig.StateOf(_rig.Card(4)));
        Assert.Equal("Score : 0", _rig.Card(4)._musicCardStatus!._scoreText!.text);
        Assert.Equal("half", CatalogueRig.StateOf(_rig.Card(5)));
        Assert.Equal(10, _rig.Wallet.Stars);
        // The journal fixes the order: the wallet is saved first, then the progress, then the
        // tutorial flag.
        Assert.Equal(["save PlayerDataShop", "save PlayerDataMusicScore", "save TutorialData"], _rig.Saves.Journal);
        Assert.True(_rig.Saves.Reload<TutorialData>(SaveConstants.TutorialData)!.TutorialIsAlreadyShown);

        // Clearing the journal isolates the second purchase, which must save wallet and progress
        // but not the tutorial flag again.
        _rig.Saves.Journal.Clear();
        _rig.Card(5).BuyMusicButton!.onClick.Invoke();

        Assert.Equal(["save PlayerDataShop", "save PlayerDataMusicScore"], _rig.Saves.Journal);
        Assert.Equal("half", CatalogueRig.StateOf(_rig.Card(6)));
    }

    /// <summary>
    /// Nine stars are one short of the price of ten, so cards, balance, purchase window, tutorial
    /// flag and journal must all stay as they were.
    /// </summary>
    [Fact]
    public void A_purchase_with_too_few_stars_changes_nothing_and_the_screen_logs_nothing()
    {
        using var rig = new CatalogueRig(stars: 9);
        rig.Show();
        // Capturing starts after Show, so that only lines logged by the click and the following
        // three frames are counted.
        using var capture = LogCapture.Start();

        rig.Card(4).BuyMusicButton!.onClick.Invoke();
        rig.Run.RunFrames(3);

        Assert.Equal(["open", "open", "half", "half", "closed", "closed"], rig.Presenter.MusicCards.Select(CatalogueRig.StateOf));
        Assert.Equal(9, rig.Wallet.Stars);
        Assert.Equal(5, rig.Progress.GetPossibleOpenSongs());
        Assert.False(rig.Tutorial.TutorialIsAlreadyShown);
        Assert.Empty(rig.Saves.Journal);
        // The song shop's own refusal is the only line.
        Assert.Equal("Not enough money", Assert.Single(capture.Entries).Message);
    }

    /// <summary>
    /// A demo lasts five seconds. It still plays at 4.9 and has stopped at 5.1; the second run is
    /// ended by a click after one second, well before the timer would do it.
    /// </summary>
    [Fact]
    public void A_demo_stops_after_its_length_and_a_second_demo_click_stops_it_at_once()
    {
        _rig.Show();
        var demo = _rig.Card(2).PlayMusicDemoButton!;

        demo.onClick.Invoke();
        Assert.True(_rig.Preview.isPlaying);
        Assert.Same(_rig.Songs[1].SongItem.clip, _rig.Preview.clip);
        _rig.Run.RunSeconds(4.9f);
        Assert.True(_rig.Preview.isPlaying);
        _rig.Run.RunSeconds(0.2f);
        Assert.False(_rig.Preview.isPlaying);

        demo.onClick.Invoke();
        Assert.True(_rig.Preview.isPlaying);
        _rig.Run.RunSeconds(1f);
        demo.onClick.Invoke();
        Assert.False(_rig.Preview.isPlaying);
    }

    /// <summary>
    /// The play button shares the preview source with the demo, so a stop still pending from the
    /// demo could cut off a song the player has resumed.
    /// </summary>
    [Fact]
    public void The_play_button_cancels_a_pending_demo_stop_and_pauses_then_resumes_its_song()
    {
        _rig.Show();
        _rig.Card(2).PlayMusicDemoButton!.onClick.Invoke();
        _rig.Run.RunSeconds(1f);

        var play = _rig.Card(2)._playMusicButton!;
        play.onClick.Invoke();
        Assert.False(_rig.Preview.isPlaying);
        play.onClick.Invoke();
        // Six seconds go past the point where the demo would have stopped. The clip is thirty
        // seconds long, so it cannot have ended by itself.
        _rig.Run.RunSeconds(6f);
        Assert.True(_rig.Preview.isPlaying);

        // Playing another card swaps the clip on the same source and starts it, rather than
        // pausing what was playing.
        _rig.Card(3)._playMusicButton!.onClick.Invoke();
        Assert.Same(_rig.Songs[2].SongItem.clip, _rig.Preview.clip);
        Assert.True(_rig.Preview.isPlaying);
    }

    /// <summary>
    /// Hiding leaves the preview running; it is the next showing that pauses it, which is why
    /// playback is checked on both sides of Show.
    /// </summary>
    [Fact]
    public void Showing_the_catalogue_pauses_the_preview()
    {
        _rig.Show();
        _rig.Card(2)._playMusicButton!.onClick.Invoke();
        _rig.Hide();
        Assert.True(_rig.Preview.isPlaying);

        _rig.Show();

        Assert.False(_rig.Preview.isPlaying);
    }

    [Fact]
    public void Choosing_a_song_makes_it_current_saves_it_and_opens_the_menu_after_its_themes()
    {
        _rig.Show();

        _rig.Card(2).PlayGameButton!.onClick.Invoke();
        // Opening the menu depends on continuations that resume on the frame loop, so frames have
        // to run before the results are read.
        _rig.Run.RunFrames(2);

        Assert.Same(_rig.Songs[1], _rig.Collection.CurrentMusicInfo);
        Assert.Equal(2, _rig.Saves.Reload<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!.GetCurrentSongId());
        Assert.Equal(["save PlayerDataMusicScore"], _rig.Saves.Journal);
        Assert.NotEqual(-1, _rig.PlatformStyles.LastMappingIndex);
        Assert.Equal(1, _rig.Window.MenuOpened);
    }

    /// <summary>
    /// Two rounds of showing and hiding must leave one refresh subscription, not two. Button clicks
    /// are tied to the screen being visible, while the refresh hook outlives hiding.
    /// </summary>
    [Fact]
    public void A_hidden_catalogue_ignores_clicks_but_is_still_refreshed_by_its_window_through_one_hook()
    {
        _rig.Show();
        _rig.Hide();
        _rig.Show();
        _rig.Hide();
        Assert.Equal(1, _rig.Window.Hooks);
        Assert.Equal(2, _rig.Spotlight.Hidden);

        _rig.Card(4).BuyMusicButton!.onClick.Invoke();
        Assert.Equal(20, _rig.Wallet.Stars);

        // The progress is changed behind the hidden screen's back; raising the window hook alone
        // must bring the card up to date.
        _rig.Progress.Musics![4].IsFullOpen = true;
        _rig.Window.RaiseUpdate();
        Assert.Equal("open", CatalogueRig.StateOf(_rig.Card(4)));
    }

    /// <summary>
    /// The presenter hands over its second card and the five-second demo length, waits half a
    /// second, then asks the tutorial whether to show.
    /// </summary>
    [Fact]
    public void The_tutorial_gets_the_second_card_is_tried_after_half_a_second_and_switches_the_card_buttons()
    {
        _rig.Show();
        Assert.Same(_rig.Presenter.MusicCards[1], _rig.MusicTutorial.Card);
        Assert.Equal(5f, _rig.MusicTutorial.DemoLength);

        // The two steps bracket the wait: no attempt at 0.45 seconds, one at 0.55.
        _rig.Run.RunSeconds(0.45f);
        Assert.Equal(0, _rig.MusicTutorial.Tries);
        _rig.Run.RunSeconds(0.1f);
        Assert.Equal(1, _rig.MusicTutorial.Tries);

        _rig.MusicTutorial.Raise(false);
        Assert.All(_rig.Presenter.MusicCards, c => Assert.False(c.BuyMusicButton!.enabled || c.PlayGameButton!.enabled || c.PlayMusicDemoButton!.enabled || c._playMusicButton!.enabled));
        _rig.MusicTutorial.Raise(true);
        Assert.All(_rig.Presenter.MusicCards, c => Assert.True(c.BuyMusicButton!.enabled && c._playMusicButton!.enabled));

        _rig.Hide();
        Assert.Equal(1, _rig.MusicTutorial.Cancels);
        _rig.Show();
        _rig.Hide();
        _rig.Run.RunSeconds(0.6f);
        Assert.Equal(2, _rig.MusicTutorial.Tries); // closing within the wait still lets the tutorial decide
        // The screen is hidden by now and no longer listens to the tutorial, so this signal must
        // leave the buttons enabled.
        _rig.MusicTutorial.Raise(false);
        Assert.True(_rig.Card(1).BuyMusicButton!.enabled);
    }

    /// <summary>
    /// Unlike hiding, destroying the presenter during the half-second wait must end the pending
    /// attempt, even though time runs on past it.
    /// </summary>
    [Fact]
    public void A_catalogue_taken_away_during_the_tutorial_wait_does_not_start_the_tutorial()
    {
        _rig.Show();
        _rig.Run.World.DestroyImmediate(_rig.Presenter.gameObject);

        _rig.Run.RunSeconds(1f);

        Assert.Equal(0, _rig.MusicTutorial.Tries);
    }
}

/// <summary>A catalogue of seven songs, progress saved for the first six, a wallet with some stars and a small card template.</summary>
internal sealed class CatalogueRig : IDisposable
{
    /// <summary>
    /// Starts inactive and is switched only by Show and Hide, which stand in for the window.
    /// </summary>
    private readonly GameObject _screen;

    // Clicks here come from the test, outside a frame: their continuations still resume on the frame loop.
    private readonly IDisposable _frameContext;

    /// <summary>
    /// Property initialisers have already run here, so Run, Saves, Progress and the fakes exist
    /// before the body uses them. The body then goes from data to services to scene objects, each
    /// step needing the one before.
    /// </summary>
    public CatalogueRig(int stars)
    {
        Songs = Enumerable.Range(1, 7).Select(id => new MusicInfo
        {
            Name = "Song " + id,
            Id = id,
            Price = id <= 2 ? 0 : 10,
            BlurSprite = Sprite.Create(new Texture2D("blur " + id, 4, 4)),
            ThreeStarsScore = 2000f,
            TwoStarsScore = 1500f,
            OneStarsScore = 1000f,
            SongItem = new SongItem { clip = AudioClip.Create("clip " + id, 44100 * 30, 1, 44100) },
        }).ToArray();
        // Leaving song 7 out gives the tests a song that is in the catalogue but has no saved
        // progress.
        Progress.CreatePlayerDataMusics(Songs.Take(6));
        var database = new MusicDatabase(Songs);
        Collection = new MusicCollectionService(database, Progress);
        Wallet = new Wallet(new PlayerDataShop { Stars = stars }, Saves, Progress, Collection);
        PlatformStyles.notePrefabsMapping.Add(new NotePrefabMapping());
        Audio = new AudioSystem(new SimulatedAudioDevice(44100, 512), Run.Clock);
        Preview = Audio.CreateSource("Preview");

        var world = Run.World;
        // Installed before the presenter exists, so that its awaits resume inside Run's frames and
        // the tests control when they finish.
        _frameContext = world.Tasks.Install();
        var canvas = world.CreateCanvas("Windows");
        // The card list hangs under the canvas, not under the screen, so switching the screen off
        // does not switch the cards' parent off.
        Container = canvas.CreateUiChild("List").transform;
        var colors = world.CreateGameObject("Colors").AddComponent<ColorsHandler>();

        _screen = canvas.CreateUiChild("Catalogue").gameObject;
        // The screen stays off while the presenter is added and wired; activating it earlier would
        // start it with empty fields.
        _screen.SetActive(false);
        Presenter = _screen.AddComponent<MusicPresenter>();
        Presenter._musicCardTemplate = CardTemplate(world);
        Presenter._audioSource = Preview;
        Presenter._cotainerMusics = Container;
        Presenter._musicWindow = Window;
        Presenter._musicTutorial = MusicTutorial;
        // The shop gets the same database, progress, wallet and save service as the rest of the
        // rig, so a purchase shows up in all of them.
        Presenter.Construct(Progress, Collection, new MusicShop(Saves, database, Progress, Wallet), colors, PlatformStyles, Saves);
        Presenter.InjectTutorial(Spotlight, Tutorial);
    }

    public HeadlessRunner Run { get; } = new();

    public MusicInfo[] Songs { get; }

    public PlayerDataMusicScore Progress { get; } = new();

    public TutorialData Tutorial { get; } = new();

    public JournalingSaveService Saves { get; } = new();

    public MusicCollectionService Collection { get; }

    public Wallet Wallet { get; }

    public PrefabMappingDatabase PlatformStyles { get; } = new();

    public AudioSystem Audio { get; }

    public AudioSource Preview { get; }

    public Transform Container { get; }

    public MusicPresenter Presenter { get; }

    public FakeWindow Window { get; } = new();

    public FakeTutorial MusicTutorial { get; } = new();

    public FakeSpotlight Spotlight { get; } = new();

    /// <summary>
    /// Reads which of the three status objects is switched on. Should none or several be on, the
    /// result is "mixed", so a faulty combination cannot pass as a valid state.
    /// </summary>
    public static string StateOf(MusicCard card)
    {
        var status = card._musicCardStatus!;
        var shown = new[] { status._fullOpenStatus!, status._halfOpenStatus!, status._closeStatus! }.Where(g => g.activeSelf).ToArray();
        return shown.Length != 1 ? "mixed"
            : shown[0] == status._fullOpenStatus ? "open"
            : shown[0] == status._halfOpenStatus ? "half"
            : "closed";
    }

    /// <summary>
    /// Throws unless exactly one listed card has the id, which also catches duplicate cards after
    /// repeated showings.
    /// </summary>
    public MusicCard Card(int id) => Presenter.MusicCards.Single(c => c.MusicID == id);

    public int LitStars(int id)
    {
        var stars = Card(id)._starsParent!;
        return Enumerable.Range(0, stars.childCount).Count(i => stars.GetChild(i).gameObject.activeSelf);
    }

    /// <summary>What the window does when it is shown: the refresh hook first, then it activates.</summary>
    public void Show()
    {
        Window.RaiseUpdate();
        _screen.SetActive(true);
    }

    public void Hide() => _screen.SetActive(false);

    public void Dispose()
    {
        _frameContext.Dispose();
        Audio.Dispose();
        Saves.Dispose();
    }

    /// <summary>
    /// Builds the smallest card the presenter can copy, with the score inside the open view and the
    /// price and blur inside the half-open view.
    /// </summary>
    private static MusicCard CardTemplate(World world)
    {
        var root = world.CreateTemplate("Card");
        root.AddComponent<RectTransform>();
        var card = root.AddComponent<MusicCard>();
        card._playMusicButton = root.CreateUiChild("Play").gameObject.AddComponent<Button>();
        card._playGameButton = root.CreateUiChild("PlayGame").gameObject.AddComponent<Button>();
        card._playMusicDemoButton = root.CreateUiChild("Demo").gameObject.AddComponent<Button>();
        card._buyMusicButton = root.CreateUiChild("Buy").gameObject.AddComponent<Button>();
        card._nameMusicText = root.CreateUiChild("Name").gameObject.AddComponent<Text>();
        card._image = root.CreateUiChild("Cover").gameObject.AddComponent<Image>();
        var status = root.CreateUiChild("Status").gameObject;
        var view = status.AddComponent<MusicCardStatus>();
        view._fullOpenStatus = status.CreateUiChild("Full").gameObject;
        view._halfOpenStatus = status.CreateUiChild("Half").gameObject;
        view._closeStatus = status.CreateUiChild("Closed").gameObject;
        view._scoreText = view._fullOpenStatus.CreateUiChild("Score").gameObject.AddComponent<Text>();
        view._priceText = view._halfOpenStatus.CreateUiChild("Price").gameObject.AddComponent<Text>();
        view._imageBlur = view._halfOpenStatus.CreateUiChild("Blur").gameObject.AddComponent<Image>();
        card._musicCardStatus = view;
        var stars = root.CreateUiChild("Stars");
        for (int i = 0; i < 3; i++)
        {
            // Stars start unlit, so a lit one in a test was switched on by the presenter.
            stars.gameObject.CreateUiChild("Star" + i).gameObject.SetActive(false);
        }

        card._starsParent = stars.transform;
        return card;
    }

    internal sealed class FakeWindow : ICatalogueWindow
    {
        private Action? _update;

        /// <summary>
        /// Custom accessors count subscriptions as they come and go, letting a test see a handler
        /// that was added twice or not removed.
        /// </summary>
        public event Action? UpdateWindowAction
        {
            add
            {
                _update += value;
                Hooks++;
            }

            remove
            {
                _update -= value;
                Hooks--;
            }
        }

        public int Hooks { get; private set; }

        public int MenuOpened { get; private set; }

        public void OnPlayMusicClick() => MenuOpened++;

        public void RaiseUpdate() => _update?.Invoke();
    }

    internal sealed class FakeTutorial : ICatalogueTutorial
    {
        public event Action<bool>? TutorialSetActive;

        public MusicCard? Card { get; private set; }

        public float DemoLength { get; private set; }

        public int Tries { get; private set; }

        public int Cancels { get; private set; }

        public void Init(MusicCard musicCard, float playingTimeDemoMusic)
        {
            Card = musicCard;
            DemoLength = playingTimeDemoMusic;
        }

        /// <summary>
        /// Counts the attempt and answers at once with false, so the presenter's await does not add
        /// a delay of its own to the timing tests.
        /// </summary>
        public Task<bool> TryShowTutorial()
        {
            Tries++;
            return Task.FromResult(false);
        }

        public void CancelTutorial() => Cancels++;

        public void Raise(bool active) => TutorialSetActive?.Invoke(active);
    }

    internal sealed class FakeSpotlight : ISpotlight
    {
        public int Hidden { get; private set; }

        public void HideEffect() => Hidden++;
    }
}
