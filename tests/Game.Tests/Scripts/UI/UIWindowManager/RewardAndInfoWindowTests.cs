/*
 * Drives the daily reward, information and game-link windows through a WindowsRig, whose manager,
 * shop data, saves, clock, adverts and popup are what the assertions read. xUnit constructs the
 * class anew for each test case, so every case gets its own rig and disposes it at the end.
 * Windows, their fields and any registrations go in before the rig starts, and the tests then act
 * through clicks or direct Open calls. Results are mostly checked in pairs: which window the
 * manager holds as current, and what reached the wallet, the save journal or the link opener.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with each other, so these
/// tests take turns with the others that name it.
/// </summary>
[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class DailyRewardWindowTests : IDisposable
{
    /// <summary>
    /// Ten in the morning, so that 14 hours after a claim is exactly midnight; the theory on the
    /// local clock uses that step.
    /// </summary>
    private static readonly DateTime ClaimTime = new(2026, 3, 10, 10, 0, 0);

    private readonly WindowsRig _rig = new();
    private readonly ProbeWindow _menu;
    private readonly DailyRewardWindow _window;

    /// <summary>
    /// Starts from 10 coins and a reward of 50, which is why a successful claim is expected to
    /// leave 60. The probe takes the main menu's place so that a return to it can be asserted.
    /// </summary>
    public DailyRewardWindowTests()
    {
        _menu = _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _window = _rig.AddWindow<DailyRewardWindow>(UIWindowType.DailyReward);
        _window.gameObject.AddComponent<Image>();
        // The press-anywhere panel sits on the window's own object, so a tap that misses both
        // buttons still reaches it.
        _window._pressAnyKeyPanel = _window.gameObject.AddComponent<EventTrigger>();
        _window._dailyRewardButton = WindowsRig.Place(_window, "Reward", 400, 900).gameObject.AddComponent<Button>();
        _window._dailyRewardButtonText = _window._dailyRewardButton.gameObject.AddComponent<Text>();
        _window._exitButton = WindowsRig.Place(_window, "Exit", 0, 1700).gameObject.AddComponent<Button>();
        _window._dailyReward = 50f;
        _rig.Localization.AddLanguage("English", new Dictionary<string, string> { [DailyRewardWindow.DoYouWantToGetTerm] = "Get $ coins?" });
        _rig.Localization.CurrentLanguage = "English";
        _rig.Shop.Coins = 10f;
        _rig.Run.Clock.SetLocalNow(ClaimTime);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Start must come first, and the single step gives the opened window a frame before the test
    /// clicks. Tests that need another translation, amount or claim time set it before calling
    /// this.
    /// </summary>
    private void OpenDaily()
    {
        _rig.Start();
        _rig.Manager.Open(UIWindowType.DailyReward);
        _rig.Run.Step();
    }

    [Fact]
    public void A_completed_video_grants_the_coins_once_stamps_saves_and_returns_to_the_menu()
    {
        OpenDaily();
        // Queued before the click, because the click is what asks for the video and takes this
        // answer.
        _rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);

        _rig.Click(_window._dailyRewardButton!);

        Assert.Equal(["Continue"], _rig.Ads.Tags);
        Assert.Equal(60f, _rig.Manager.Wallet.Coins);
        // One journal entry means that the coins and the claim time went out in the same save; the
        // reloaded copy then shows that both were in it.
        Assert.Equal(["save PlayerDataShop"], _rig.Saves.Journal);
        var stored = _rig.Saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal(60f, stored.Coins);
        // The tolerance means the stamp need not equal ClaimTime exactly. Tests that check the
        // one-day limit count from the stored UpdateTime instead.
        Assert.Equal(ClaimTime, stored.UpdateTime, TimeSpan.FromSeconds(1));
        Assert.Same(_menu, _rig.Manager._currentWindow);
        Assert.False(_rig.Shop.IsRewardAvailable(_rig.Run.Clock));
        Assert.Equal(string.Empty, _rig.Popup._message!.text);
    }

    [Fact]
    public void The_menu_hides_its_daily_button_after_a_claim_until_the_same_time_next_day()
    {
        // The real menu in place of the probe.
        _menu._windowType = UIWindowType.Settings;
        // With the probe moved to the Settings kind, only this window is listed as MainMenu, so
        // opening that kind finds the real menu.
        var menu = _rig.AddWindow<Menu>(UIWindowType.MainMenu, "RealMenu");
        menu._dailyRewardButton = WindowsRig.Place(menu, "Daily", 400, 400).gameObject.AddComponent<Button>();
        _rig.Builder.RegisterInstance(new MemoryPreferences()).As<IPreferences>();
        // A stamp this old is far more than a day behind the clock, so the reward is due and the
        // button starts visible.
        _rig.Shop.UpdateTime = DateTime.MinValue;
        _rig.Start();
        Assert.True(menu._dailyRewardButton.gameObject.activeSelf);

        _rig.Click(menu._dailyRewardButton);
        Assert.Same(_window, _rig.Manager._currentWindow);
        _rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);
        _rig.Click(_window._dailyRewardButton!);

        Assert.Same(menu, _rig.Manager._currentWindow);
        Assert.False(menu._dailyRewardButton.gameObject.activeSelf);
        var claimed = _rig.Shop.UpdateTime;
        // One minute short of a full day keeps the button hidden, and exactly one day brings it
        // back. The menu is reopened after each clock change because opening runs its refresh
        // again, even when it is already current.
        _rig.Run.Clock.SetLocalNow(claimed.AddDays(1).AddMinutes(-1));
        _rig.Manager.Open(UIWindowType.MainMenu);
        Assert.False(menu._dailyRewardButton.gameObject.activeSelf);
        _rig.Run.Clock.SetLocalNow(claimed.AddDays(1));
        _rig.Manager.Open(UIWindowType.MainMenu);
        Assert.True(menu._dailyRewardButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(AdvertisementStatus.NotLoaded)]
    [InlineData(AdvertisementStatus.Failed)]
    public void A_video_that_does_not_complete_grants_nothing_and_keeps_the_window_open(AdvertisementStatus status)
    {
        // Three days back, the reward is due, and the old stamp differs clearly from ClaimTime, so
        // a wrongly written claim would show in the last assertions.
        _rig.Shop.UpdateTime = ClaimTime.AddDays(-3);
        OpenDaily();
        _rig.Ads.Answers.Enqueue(status);

        _rig.Click(_window._dailyRewardButton!);

        Assert.Equal("The video did not load", _rig.Popup._message!.text);
        Assert.Equal(10f, _rig.Manager.Wallet.Coins);
        Assert.Empty(_rig.Saves.Journal);
        Assert.Equal(ClaimTime.AddDays(-3), _rig.Shop.UpdateTime);
        Assert.Same(_window, _rig.Manager._currentWindow);
    }

    [Fact]
    public void A_tap_on_the_background_goes_back_without_a_video_or_coins()
    {
        OpenDaily();

        // This point lies away from the buttons placed at (400, 900) and (0, 1700), so the
        // background panel takes the tap.
        _rig.Click(new System.Numerics.Vector2(900, 300));

        Assert.Same(_menu, _rig.Manager._currentWindow);
        Assert.Empty(_rig.Ads.Tags);
        Assert.Equal(10f, _rig.Manager.Wallet.Coins);
        Assert.Empty(_rig.Saves.Journal);
    }

    /// <summary>
    /// The rows cover one dollar sign, none and two. Without a sign the translation is shown as it
    /// is, and 12.5 keeps its fraction, unlike the wallet texts, which are rounded.
    /// </summary>
    [Theory]
    [InlineData("Get $ coins?", 50f, "Get 50 coins?")]
    [InlineData("Free coins!", 50f, "Free coins!")]
    [InlineData("$ + $", 12.5f, "12.5 + 12.5")]
    public void The_reward_label_writes_the_amount_in_place_of_every_dollar(string translation, float reward, string shown)
    {
        // Adding English again gives the term from the constructor a new translation; both this
        // and the amount must be in place before the label is written on opening.
        _rig.Localization.AddLanguage("English", new Dictionary<string, string> { [DailyRewardWindow.DoYouWantToGetTerm] = translation });
        _window._dailyReward = reward;

        OpenDaily();

        Assert.Equal(shown, _window._dailyRewardButtonText!.text);
    }

    /// <summary>
    /// Minutes are added to the stored claim stamp: 1439 is still too early, while 1440 is exactly
    /// one day and already enough.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(60 * 14, false)] // midnight has passed, a day has not
    [InlineData((60 * 24) - 1, false)]
    [InlineData(60 * 24, true)]
    [InlineData(60 * 30, true)]
    public void After_a_claim_the_reward_returns_a_full_day_later_on_the_local_clock(int minutesLater, bool available)
    {
        OpenDaily();
        _rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);
        _rig.Click(_window._dailyRewardButton!);

        _rig.Run.Clock.SetLocalNow(_rig.Shop.UpdateTime.AddMinutes(minutesLater));

        Assert.Equal(available, _rig.Shop.IsRewardAvailable(_rig.Run.Clock));
    }

    [Fact]
    public void Setting_the_clock_back_before_the_claim_keeps_the_reward_away_until_a_day_after_it()
    {
        OpenDaily();
        _rig.Ads.Answers.Enqueue(AdvertisementStatus.Completed);
        _rig.Click(_window._dailyRewardButton!);
        var claimed = _rig.Shop.UpdateTime;

        // Five days before the claim the elapsed time is negative, which counts as less than a
        // day. The stamp itself stays put, so the reward returns one day after the claim and not
        // after the clock change.
        _rig.Run.Clock.SetLocalNow(claimed.AddDays(-5));
        Assert.False(_rig.Shop.IsRewardAvailable(_rig.Run.Clock));
        _rig.Run.Clock.SetLocalNow(claimed.AddDays(1));
        Assert.True(_rig.Shop.IsRewardAvailable(_rig.Run.Clock));
    }
}

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class InformationWindowTests : IDisposable
{
    private readonly WindowsRig _rig = new();
    private readonly ProbeWindow _menu;
    private readonly InformationWindow _window;

    public InformationWindowTests()
    {
        _menu = _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _window = _rig.AddWindow<InformationWindow>(UIWindowType.InfoWindow);
        _window._infoText = WindowsRig.Place(_window, "Info", 100, 800, 800, 400).gameObject.AddComponent<Text>();
        // The first message is the text already on the component, while the data message
        // overwrites it with a translation. Reading "Welcome" later therefore shows that nothing
        // was written over it.
        _window._infoText.text = "Welcome";
        _window._backButton = WindowsRig.Place(_window, "Back", 0, 1700).gameObject.AddComponent<Button>();
        _rig.Localization.AddLanguage("English", new Dictionary<string, string> { [LocalizationConstants.BrumoVideoRelease] = "Brumo has new data" });
        _rig.Localization.CurrentLanguage = "English";
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// In the first row both messages could be shown, but the general one wins and only its flag is
    /// set. In the second row that flag is already set, so the data message is shown and marks its
    /// own flag.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, "Welcome")]
    [InlineData(true, false, true, true, "Brumo has new data")]
    public void A_start_shows_the_due_text_and_saves_its_flag_once(
        bool infoShowed, bool dataInfoShowed, bool infoAfter, bool dataInfoAfter, string shown)
    {
        _rig.Shop.BrumoInfoShowed = infoShowed;
        _rig.Shop.BrumoDataInfoShowed = dataInfoShowed;
        // A score above zero on song 11 is a condition for the data message; it is set in both
        // rows, so the first row also proves the order of the two messages.
        _rig.Progress.Musics![11].Score = 5;

        _rig.Start();

        Assert.Same(_window, _rig.Manager._currentWindow);
        Assert.Equal(shown, _window._infoText!.text);
        Assert.Equal(["save PlayerDataShop"], _rig.Saves.Journal);
        var stored = _rig.Saves.Reload<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal((infoAfter, dataInfoAfter), (stored.BrumoInfoShowed, stored.BrumoDataInfoShowed));

        _rig.Click(_window._backButton!);
        Assert.Same(_menu, _rig.Manager._currentWindow);
    }
}

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class OurGamesWindowTests : IDisposable
{
    private readonly WindowsRig _rig = new();
    private readonly RecordingUrlOpener _opener = new();
    private readonly OurGamesWindow _window;

    public OurGamesWindowTests()
    {
        _rig.AddWindow<ProbeWindow>(UIWindowType.MainMenu);
        _window = _rig.AddWindow<OurGamesWindow>(UIWindowType.OurGamesWindow);
        _window._backButton = WindowsRig.Place(_window, "Back", 0, 1700).gameObject.AddComponent<Button>();
        // Entries 0 and 3 have schemes that are opened, entries 1 and 2 do not. The different
        // IosUrl below would show up in the opener's list if the wrong field were used.
        string[] links = ["https://games.example/cat-drums", "javascript:alert(1)", "file:///etc/passwd", "http://games.example/dog-bass"];
        for (var i = 0; i < links.Length; i++)
        {
            _window._games.Add(new OurGamesWindow.OurGameButtonData
            {
                button = WindowsRig.Place(_window, $"Game {i}", 100, 200 + (i * 300)).gameObject.AddComponent<Button>(),
                AndroidUrl = links[i],
                IosUrl = "https://other.example/ignored",
            });
        }

        // Registered before Start, so that the window receives the recording opener and the test
        // can read each address it was asked to open.
        _rig.Builder.RegisterInstance(_opener).As<IUrlOpener>();
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_link_opens_once_however_often_the_window_was_opened()
    {
        // Three rounds of hiding and showing would leave extra listeners if hiding did not remove
        // them, and one click would then record the address more than once.
        for (var i = 0; i < 3; i++)
        {
            _rig.Manager.Open(UIWindowType.MainMenu);
            _rig.Manager.Open(UIWindowType.OurGamesWindow);
        }

        _rig.Click(_window._games[0].button!);

        Assert.Equal(["https://games.example/cat-drums"], _opener.Opened);
    }

    [Fact]
    public void Links_other_than_http_or_https_are_refused_with_a_warning()
    {
        _rig.Manager.Open(UIWindowType.OurGamesWindow);
        // Capturing starts after the window is open, so the warnings counted below come from the
        // clicks.
        using var log = LogCapture.Start();

        foreach (var game in _window._games)
        {
            _rig.Click(game.button!);
        }

        Assert.Equal(["https://games.example/cat-drums", "http://games.example/dog-bass"], _opener.Opened);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused to open", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hidden_window_opens_no_link()
    {
        _rig.Manager.Open(UIWindowType.OurGamesWindow);
        _rig.Manager.Open(UIWindowType.MainMenu);

        // Invoking the event directly bypasses the pointer route, so the empty list shows that the
        // handler does not act while the window is hidden, not merely that the button cannot be
        // reached.
        _window._games[0].button!.onClick.Invoke();

        Assert.Empty(_opener.Opened);
    }
}
