/*
 * Runs the smaller windows through the window manager and checks what a click on them leaves
 * behind. The constructor builds the four windows on the rig's canvas; each test then calls Start,
 * which chooses between a first and a later run, and opens the window it needs. Results are read
 * from the rig's record, saves, opened links and current window.
 */
using CatCup.Content.UI;
using CatCup.Content.UI.Windows;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.UI.Windows;

/// <summary>The built catalogue frame, other-games, daily reward and information windows, clicked where they are drawn.</summary>
public sealed class SmallWindowBuildersTests : IDisposable
{
    private readonly ContentWindowsRig _rig = new();
    private readonly global::UI.UIWindowManager.UIWindows.MusicWindow _music;
    private readonly OurGamesWindow _ourGames;
    private readonly global::UI.UIWindowManager.UIWindows.DailyRewardWindow _daily;
    private readonly global::UI.UIWindowManager.UIWindows.InformationWindow _info;

    public SmallWindowBuildersTests()
    {
        _rig.AddTranslations(GameTexts.Translations);
        // Chosen after the translations are loaded and before any window is built, because the
        // tests compare English texts.
        _rig.Localization.CurrentLanguage = "English";
        _music = MusicWindowBuilder.Build(_rig.Canvas);
        _ourGames = OurGamesWindowBuilder.Build(_rig.Canvas);
        _daily = DailyRewardWindowBuilder.Build(_rig.Canvas);
        _info = InformationWindowBuilder.Build(_rig.Canvas);
        // A balance other than zero shows that the reward is added and does not replace it: 5 + 50
        // = 55.
        _rig.Record.Coins = 5f;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Wakes the manager, so a test calls it once, before opening anything. With firstRun the
    /// information flag is cleared, and the manager shows that window before the menu.
    /// </summary>
    private void Start(bool firstRun = false)
    {
        _rig.Record.BrumoInfoShowed = !firstRun;
        // The catalogue frame stands in for the main menu: the windows' back action needs one.
        _music._windowType = UIWindowType.MainMenu;
        _rig.Start(UIWindowType.MainMenu, _music, _ourGames, _daily, _info);
    }

    [Fact]
    public void The_daily_window_offers_the_amount_and_a_completed_video_grants_it()
    {
        Start();
        _rig.Manager.Open(UIWindowType.DailyReward);
        _rig.Run.Step();
        Assert.Equal("Get 50 coins?", _daily._dailyRewardButtonText!.text);

        // The answer has to be set before the click that asks for the video.
        _rig.Ads.Answer = AdvertisementStatus.Completed;
        _rig.Click(ContentWindowsRig.Centre(_daily._dailyRewardButton!));

        Assert.Equal(55f, _rig.Record.Coins);
        // The whole list is compared, so a second save would fail the test.
        Assert.Equal(["PlayerDataShop"], _rig.Saves.Saved);
        Assert.Same(_music, _rig.Manager._currentWindow);
    }

    [Fact]
    public void Every_other_game_button_opens_its_store_page()
    {
        Start();
        _rig.Manager.Open(UIWindowType.OurGamesWindow);
        _rig.Run.Step();

        foreach (var game in _ourGames._games)
        {
            // The window has to stay open after each click, or the next button could not be hit.
            _rig.Click(ContentWindowsRig.Centre(game.button!));
        }

        // The links must match in number and order, one for each button from first to last.
        Assert.Equal(OurGamesWindowBuilder.OurGames.Select(g => g.AndroidUrl), _rig.Links.Opened);
    }

    [Fact]
    public void The_first_start_shows_the_translated_first_text_and_back_leaves_it()
    {
        Start(firstRun: true);

        // The main menu was requested, but the cleared flag puts the information window first.
        Assert.Same(_info, _rig.Manager._currentWindow);
        Assert.Equal(GameTexts.English[InformationWindowBuilder.FirstInfoTerm], _info._infoText!.text);
        Assert.True(_rig.Record.BrumoInfoShowed);

        _rig.Click(ContentWindowsRig.Centre(_info._backButton!));
        Assert.Same(_music, _rig.Manager._currentWindow);
    }

    [Fact]
    public void The_second_text_stays_on_the_label_once_shown()
    {
        Start();
        // Cleared after the start, while the first text still counts as shown, so opening the
        // window selects the second one.
        _rig.Record.BrumoDataInfoShowed = false;

        _rig.Manager.Open(UIWindowType.InfoWindow);
        // Showing the text sets its flag. Many frames are run so that a label which chose its text
        // again after that would be caught.
        _rig.Settle();

        Assert.Equal(GameTexts.English[LocalizationConstants.BrumoVideoRelease], _info._infoText!.text);
        Assert.True(_rig.Record.BrumoDataInfoShowed);
    }
}
