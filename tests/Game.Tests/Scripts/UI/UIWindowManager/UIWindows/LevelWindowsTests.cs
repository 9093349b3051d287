/*
 * Plays the menu and the in-game HUD through LevelRig and checks what the player would see, along
 * with lives, song state and saved data. xUnit makes a new test object for each case, so each gets
 * its own rig and disposes it. Tests prepare clock, balances or tutorial before Start, because the
 * menu reads them when Start opens it. They then act by tap, click or a raised event and compare
 * the current window and its texts.
 */
using CatCup.Engine;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Game.Tests.Scripts.UI.UIWindowManager.UIWindows;

/// <summary>
/// Shares its collection with GameWindowTests, so xUnit does not run the two classes in parallel
/// with each other.
/// </summary>
[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class MenuTests : IDisposable
{
    private readonly LevelRig _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Tap_anywhere_refills_the_lives_starts_the_song_and_opens_the_hud_once()
    {
        _level.Start();
        Assert.Same(_level.Menu, _level.Current);
        // No lives are available until the tap, so the 1 checked below comes from the refill,
        // matching the rig's default of one life per level.
        Assert.Equal(0, _level.Lives.RemainingLives);

        _level.Tap();
        // Hits the same pixel again, now with the HUD open, and must neither refill twice nor
        // change the window.
        _level.Tap();

        Assert.Equal(1, _level.Lives.RemainingLives);
        Assert.True(_level.Song.IsPlayingNow);
        Assert.Same(_level.Hud, _level.Current);
        Assert.False(_level.Menu._pressAnyKeyPanel!.gameObject.activeSelf);

        // The song is playing, so the HUD's tap-to-resume panel hides itself at once.
        Assert.False(_level.Hud._pressAnyKeyPanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(-23.9, false)]
    [InlineData(-24.0, true)]
    [InlineData(null, true)]
    public void Daily_reward_button_shows_once_a_day_has_passed_since_the_last_claim(double? hoursSinceClaim, bool shown)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        _level.Rig.Run.Clock.SetLocalNow(now);
        // At -23.9 hours the last claim was at 12:06 the day before, six minutes short of a day,
        // so the button stays hidden. At -24 it was at exactly 12:00, and the limit counts as
        // passed. Null becomes DateTime.MinValue, long enough ago to show the button.
        _level.Rig.Shop.UpdateTime = hoursSinceClaim is { } hours ? now.AddHours(hours) : DateTime.MinValue;

        _level.Start();

        Assert.Equal(shown, _level.Menu._dailyRewardButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Reopening_the_menu_rereads_the_balances()
    {
        // Both balances end in a half on purpose: 2.5 shows as 2, and 3.5 after adding one coin
        // shows as 4. That fits rounding halves to the even number; cutting off the fraction would
        // give 3 the second time.
        _level.Rig.Shop.Coins = 2.5f;
        _level.Start();
        Assert.Equal("2", _level.Menu._textCoins!.text);

        _level.Wallet.AddCoins(1f);
        _level.Wallet.AddStars(4);
        // The wallet has changed but the label has not: the menu refreshes its texts on opening,
        // not on each change.
        Assert.Equal("2", _level.Menu._textCoins.text);
        _level.Rig.Manager.Open(UIWindowType.MainMenu);

        Assert.Equal("4", _level.Menu._textCoins.text);
        Assert.Equal(_level.Wallet.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture), _level.Menu._textStars!.text);
    }

    [Fact]
    public void Clearing_wipes_the_preferences_and_save_files_but_not_the_screen()
    {
        _level.Preferences.SetInt("user_age", 30);
        _level.Rig.Saves.Save(SaveConstants.SettingsData, _level.Rig.Settings);
        _level.Rig.Saves.Save(SaveConstants.PlayerDataShop, _level.Rig.Shop);
        _level.Start();
        // Kept to prove that clearing leaves the displayed balance alone until something redraws
        // it.
        var coins = _level.Menu._textCoins!.text;

        _level.Click(_level.Menu._clearPlayerPrefs);

        Assert.False(_level.Preferences.HasKey("user_age"));
        Assert.False(_level.Rig.Saves.HasSave(SaveConstants.SettingsData));
        Assert.False(_level.Rig.Saves.HasSave(SaveConstants.PlayerDataShop));
        Assert.Same(_level.Menu, _level.Current);
        Assert.Equal(coins, _level.Menu._textCoins.text);
    }
    [Fact]
    public void Menu_starts_its_tutorial_when_shown_and_cancels_it_when_left()
    {
        var tutorial = new JournalingTutorial();
        // Must be set before Start, since opening the menu there already asks for the tutorial.
        _level.Menu._clickOnMusicButtonTutorial = tutorial;
        _level.Start();
        Assert.Equal(["show"], tutorial.Calls);

        _level.Tap();

        Assert.Equal(["show", "cancel"], tutorial.Calls);
    }

    private sealed class JournalingTutorial : IMenuTutorial
    {
        public List<string> Calls { get; } = [];

        // Never finishes by itself, like a tutorial waiting for its tap: the menu must not wait for it.
        public Task TryShowTutorialWithDelay()
        {
            Calls.Add("show");
            return new TaskCompletionSource().Task;
        }

        public void CancelTutorial() => Calls.Add("cancel");
    }
}

[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly LevelRig _level = new(livesPerLevel: 3);

    public void Dispose() => _level.Dispose();

    [Fact]
    public void Finished_song_publishes_the_score_saves_the_result_then_opens_the_win_window_with_it()
    {
        _level.Start().StartLevel();
        // The score is set by hand and the event raised directly, so the test needs no played
        // notes and no wait for the song's end.
        _level.Stats.score = 420;

        _level.Song.onSongFinished.Invoke();

        Assert.Same(_level.Win, _level.Current);
        Assert.Equal("420", _level.Win._currentScoreText!.text);
        Assert.Equal(420, _level.Rig.Saves.Reload<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!.Musics![1].Score);
        // The whole journal is compared, so an additional save of settings or shop data during the
        // level would fail here.
        Assert.Equal(["save PlayerDataMusicScore"], _level.Rig.Saves.Journal);
    }

    [Fact]
    public void A_lost_life_dims_one_wing_once_even_after_pause_and_continue()
    {
        _level.Start().StartLevel();
        _level.Click(_level.Hud.pauseButton);
        Assert.Same(_level.Pause, _level.Current);
        Assert.False(_level.Song.IsPlayingNow);
        _level.Click(_level.Pause._nextButton);
        Assert.Same(_level.Hud, _level.Current);
        Assert.True(_level.Song.IsPlayingNow);

        Assert.True(_level.Lives.TryReduceLive());

        // The first wing-coloured icon dims: exactly one, so the handlers were not doubled by the reopening.
        Assert.Equal([LevelRig.Clear, Color.white, Color.white], WingColours());
        Assert.True(_level.Hud._wingsOfLifeTimer!.gameObject.activeSelf);
        Assert.Equal("3", _level.Hud._wingsOfLifeTimer._timer!.text);

        // The icons are rebuilt from the count at the next showing.
        _level.Click(_level.Hud.pauseButton);
        _level.Click(_level.Pause._nextButton);
        // After one loss of three, two wings are filled from the front and the last is clear. The
        // live update above dimmed the first wing instead, so the order tells a rebuild from an
        // update.
        Assert.Equal([Color.white, Color.white, LevelRig.Clear], WingColours());
    }

    [Fact]
    public void Immortality_countdown_hides_the_timer_when_it_ends()
    {
        _level.Start().StartLevel();
        _level.Lives.TryReduceLive();
        // The countdown starts at 3, so 1.5 seconds leave about 1.5, shown as 2. The further 2
        // seconds bring the total to 3.5, past the end.
        _level.Rig.Run.RunSeconds(1.5f);
        Assert.Equal("2", _level.Hud._wingsOfLifeTimer!._timer!.text);

        _level.Rig.Run.RunSeconds(2f);

        Assert.False(_level.Hud._wingsOfLifeTimer.gameObject.activeSelf);
    }

    private Color[] WingColours() => [.. _level.Hud._playerLivesView!.AllLives.Select(image => image.color)];
}
